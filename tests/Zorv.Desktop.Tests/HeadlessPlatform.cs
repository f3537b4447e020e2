using System.Reflection;
using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Services;

namespace Zorv.Desktop.Tests;

/// <summary>
/// A headless world (null graphics and audio) with the desktop platform started over the desktop program's
/// built content and a cache of its own.
/// </summary>
public sealed class HeadlessPlatform : IDisposable
{
    private readonly string cacheRoot = Directory.CreateTempSubdirectory("zorv-desktop-cache-").FullName;

    public HeadlessPlatform(DesktopSettings? settings = null)
    {
        ServiceLocator.RemoveAll();
        World = new EngineWorld();
        Presentation = PresentationSystem.Install(World);
        Platform = DesktopPlatform.Start(Presentation, settings ?? Settings(), cacheRoot);
    }

    /// <summary>The desktop program's output folder, where its build put the content.</summary>
    public static string ProgramFolder { get; } = typeof(HeadlessPlatform).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgramFolder").Value!;

    public EngineWorld World { get; }

    public PresentationSystem Presentation { get; }

    public DesktopPlatform Platform { get; }

    public static DesktopSettings Settings(params string[] args) =>
        DesktopSettings.FromArguments(args, _ => null, ProgramFolder, out _);

    public void Dispose()
    {
        ServiceLocator.RemoveAll();
        Platform.Dispose();
        Presentation.Dispose();
        World.Dispose();
        Directory.Delete(cacheRoot, recursive: true);
    }
}
