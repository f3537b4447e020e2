/*
 * Plays a fake video clip through the movie components and checks who creates, keeps and releases
 * the target texture. CountingClip hands out readers that log each requested frame into the clip's
 * own list, so a test can compare elapsed time with the frames read. Both tests build their object
 * while it is inactive and activate it once the clip and settings are in place.
 */
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Video;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.UI;

/// <summary>A movie of numbered frames that records which frames were read.</summary>
public sealed class CountingClip(int frames, double frameRate) : VideoClip
{
    /// <summary>
    /// Belongs to the clip and not to a reader, so the log outlives the reader that wrote it.
    /// </summary>
    public List<int> Read { get; } = [];

    public override IVideoReader Open() => new Reader(this);

    private sealed class Reader(CountingClip clip) : IVideoReader
    {
        /// <summary>
        /// The frames are 4 by 2 pixels, so a 64 by 32 texture in the test must take its size from
        /// the renderer's setting.
        /// </summary>
        public int Width => 4;

        public int Height => 2;

        public double FrameRate => clip.FrameRate;

        public int FrameCount => clip.Frames;

        public bool ReadFrame(int frame, Span<byte> rgba)
        {
            clip.Read.Add(frame);
            // Each byte of the picture holds the frame number, cut to its low eight bits.
            rgba.Fill((byte)frame);
            return true;
        }

        public void Dispose()
        {
        }
    }

    public int Frames => frames;

    public double FrameRate => frameRate;
}

[Collection(KernelCollection.Name)]
public sealed class UIMovieTests : IDisposable
{
    private readonly UIWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_renderer_gives_a_player_without_a_texture_one_of_its_size_and_shows_it()
    {
        var host = new EngineObject("Movie");
        // Inactive until the clip and the texture size are set, so the components wake with their
        // settings complete.
        host.SetActive(false);
        var image = host.AddComponent<RawImage>();
        var player = host.AddComponent<VideoPlayer>();
        var clip = new CountingClip(4, 10);
        player.Clip = clip;
        var renderer = host.AddComponent<UIMovieRenderer>();
        renderer.textureSize = [64, 32];
        host.SetActive(true);

        var texture = player.TargetTexture!;
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.Same(texture.Texture, image.Texture!.Texture);
        Assert.Same(texture, renderer.MovieTexture);

        // A texture that exists is kept, also when the size changes afterwards.
        renderer.TextureSize = (8, 8);
        Assert.Same(texture, player.TargetTexture);

        // The half step puts later samples mid-frame, away from rounding at frame edges. At 10
        // frames a second the times 0.05, 0.15 to 0.65 give frames 0 to 6, which wrap at 4 frames
        // into the list below.
        _world.Step(1, 0.05f);
        _world.Step(6, 0.1f);
        Assert.Equal([0, 1, 2, 3, 0, 1, 2], clip.Read);

        ObjectBase.Destroy(host);
        _world.Step();
        // The renderer made this texture, so it goes with the object once a step has carried out
        // the destruction.
        Assert.True(texture.IsReleased);
    }

    [Fact]
    public void A_player_that_has_a_texture_keeps_it_and_a_one_shot_movie_holds_its_last_frame()
    {
        var graphics = _world.Presentation.Graphics;
        var own = graphics.CreateRenderTexture(16, 16);
        var host = new EngineObject("Movie");
        host.SetActive(false);
        var player = host.AddComponent<VideoPlayer>();
        var clip = new CountingClip(3, 10);
        player.Clip = clip;
        player.IsLooping = false;
        player.TargetTexture = own;
        host.AddComponent<UIMoviePlayer>();
        host.SetActive(true);
        Assert.Same(own, player.TargetTexture);

        // Eight steps are 0.8 seconds, well past the clip's 3 / 10 = 0.3 seconds, so playback has
        // stopped on the last index, 2.
        _world.Step(8, 0.1f);
        Assert.Equal(2, player.Frame);
        Assert.False(player.IsPlaying);
        ObjectBase.Destroy(host);
        _world.Step();
        // The texture was handed in by the test, so destroying the player must leave it alive.
        Assert.False(own.IsReleased);
    }
}
