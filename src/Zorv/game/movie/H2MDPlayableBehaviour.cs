using Platform.Engine.Timeline;

namespace Zorv.Game.Movie;

/// <summary>
/// Plays the track's player while the playhead is in the clip: the player's object is shown and the movie
/// time follows the clip's local time; outside the clip (or paused) the object is hidden and the player stopped.
/// </summary>
public sealed class H2MDPlayableBehaviour : ClipBehaviour
{
    /// <summary>The player bound to the clip's track, or null.</summary>
    public H2MDPlayer? h2mdPlayer => Binding as H2MDPlayer;

    public override void OnClipStart(double localTime)
    {
        if (h2mdPlayer is not { } player || !player.IsAlive) return;
        player.EngineObject.SetActive(true);
        player.Play();
        player.SetMovieTime((float)localTime);
    }

    public override void PrepareFrame(double localTime)
    {
        if (h2mdPlayer is { H2MDAsset: not null } player && player.IsAlive) player.SetMovieTime((float)localTime);
    }

    public override void OnClipStop(double localTime, ClipStopReason reason)
    {
        if (h2mdPlayer is not { } player || !player.IsAlive) return;
        player.EngineObject.SetActive(false);
        player.Stop();
    }
}
