using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Movie;
using Zorv.Game.Movie;

namespace Zorv.Tests.Game.Movie;

/// <summary>
/// Small movies whose frames can be told apart on a texture: pixel (x, y) of frame f is
/// (f x 10 + 1 + a per-movie tint, y x 50, x x 50, 255).
/// </summary>
internal static class TestMovie
{
    public const int Width = 3;
    public const int Height = 2;

    public static byte[] Pack(int frames, int fpsNumerator = 10, int fpsDenominator = 1, int tint = 0) =>
        MoviePacker.Pack(Enumerable.Range(0, frames).Select(f => Frame(f, tint)).ToArray(), fpsNumerator, fpsDenominator);

    public static H2MDAsset Asset(int frames, int fpsNumerator = 10, int tint = 0) => H2MDAsset.Create(Pack(frames, fpsNumerator, 1, tint), $"test{frames}");

    public static MovieFrame Frame(int frame, int tint = 0)
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            new byte[] { (byte)(frame * 10 + 1 + tint), (byte)(y * 50), (byte)(x * 50), 255 }.CopyTo(pixels, (y * Width + x) * 4);
        return new MovieFrame(Width, Height, pixels);
    }

    /// <summary>The frame number a texture shows (from its top-left pixel), or -1 for a blank texture.</summary>
    public static int Shown(NullGraphicsBackend graphics, Texture texture, int tint = 0)
    {
        var red = graphics.GetTexturePixels(texture).GetPixel(0, 0).R;
        return red == 0 ? -1 : (red - 1 - tint) / 10;
    }

    /// <summary>True when the texture's rows are in the movie's order (top row first).</summary>
    public static bool IsUpright(NullGraphicsBackend graphics, Texture texture) => graphics.GetTexturePixels(texture).GetPixel(0, 0).G == 0;
}

/// <summary>A headless engine world whose movie players upload to a null graphics backend.</summary>
internal sealed class MovieWorld : IDisposable
{
    public MovieWorld()
    {
        World = new EngineWorld();
        World.Log.MessageReceived += Log.Add;
        PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics });
    }

    public EngineWorld World { get; }

    public NullGraphicsBackend Graphics { get; } = new();

    public List<LogEntry> Log { get; } = [];

    public TestPlayer AddPlayer(string name = "Movie") => new EngineObject(name).AddComponent<TestPlayer>();

    public void Step(float deltaTime, int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(deltaTime);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A player that counts the movies it was told about.</summary>
internal sealed class TestPlayer : H2MDPlayer
{
    public int LoadedCount { get; private set; }

    protected override void OnLoadAsset() => LoadedCount++;
}
