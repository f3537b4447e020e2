using Platform.Engine.Timeline;

namespace Zorv.Game.Movie;

/// <summary>A clip of an <see cref="H2MDPlayableTrack"/>; it has no settings of its own.</summary>
public sealed class H2MDPlayableClip : ClipAsset
{
    public override ClipBehaviour CreateBehaviour() => new H2MDPlayableBehaviour();
}
