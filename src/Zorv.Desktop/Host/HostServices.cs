using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Zorv.Core.Storage;
using Zorv.Presentation.Sound;

namespace Zorv.Desktop.Host;

/// <summary>What the stand-in needs to answer by itself: the game server, its file folder, its sound output and files.</summary>
public sealed record HostServices(Uri GameServer, string FileFolder, IAudioBackend Audio, NativeSoundFileMap Sounds)
{
    /// <summary>The host's sound folder below the served CDN files, laid out as the tag map expects.</summary>
    public const string SoundFolder = "Sounds";

    /// <summary>The desktop host: the platform's content server, a folder in the data folder, the files the server serves.</summary>
    public static HostServices For(DesktopPlatform platform, PresentationSystem presentation, DesktopSettings settings) =>
        new(platform.ServerUrl, Path.Combine(AppFolders.UserDataRoot, "HostFiles"), presentation.Audio,
            new NativeSoundFileMap(SoundFolder, Path.Combine(settings.ProgramFolder, DesktopSettings.ServerFolder, "cdn")));
}
