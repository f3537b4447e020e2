namespace Zorv.Game;

/// <summary>The game's web-view requests, each equal to the text the host sends.</summary>
public static class ZorvProjectNativeApi
{
    public const string Battle = "Battle";
    public const string GachaEffect = "GachaEffect";
    public const string OpeningMovie = "playOpeningMovie";
    public const string DownloadAsset = "DownloadAsset";
}
