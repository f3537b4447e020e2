using System.Text.Json.Serialization;
using Platform.Engine.Timeline;

namespace Zorv.Game.Movie;

/// <summary>A timeline track whose clips drive the <see cref="H2MDPlayer"/> bound to it.</summary>
public sealed class H2MDPlayableTrack : TrackAsset
{
    /// <summary>The "type" of this track and of its clips in timeline documents.</summary>
    public const string TypeName = "H2MD";

    [JsonIgnore]
    public override Type? BindingType => typeof(H2MDPlayer);

    /// <summary>Lets timeline documents of <paramref name="registry"/> hold H2MD tracks and clips.</summary>
    public static void Register(TimelineTypeRegistry registry)
    {
        registry.RegisterTrack<H2MDPlayableTrack>(TypeName);
        registry.RegisterClip<H2MDPlayableClip>(TypeName);
    }

    protected override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new H2MDPlayableClip().CreateBehaviour();
}
