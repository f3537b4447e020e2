/*
 * Plays three named sprites on an image and checks which are shown, in what order, and when the
 * end callback runs. The constructor builds the image and animation, each test starts a run, and
 * Watch steps the world while noting changes of sprite.
 */
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.UI;

[Collection(KernelCollection.Name)]
public sealed class SpriteAnimationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// engine objects are created.
    /// </summary>
    private readonly UIWorld _world = new();
    private readonly Image _image;
    private readonly SpriteAnimation _animation;
    private readonly Sprite[] _frames;

    public SpriteAnimationTests()
    {
        var texture = Texture2D.Solid(4, 4, new Color32(255, 255, 255, 255));
        _frames = [.. Enumerable.Range(0, 3).Select(i => new Sprite(texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), name: $"frame{i}"))];
        var host = new EngineObject("Effect");
        _image = host.AddComponent<Image>();
        _animation = host.AddComponent<SpriteAnimation>();
        _animation.spriteImage = _image;
        _animation.spriteTextures = _frames;
        _animation.animationFrameSeconds = 0.1f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Records a name only when it differs from the last one noted, so a sprite held for several
    /// steps appears once. With 0.1 s per frame and steps of 0.05 s, a sprite lasts about two
    /// steps.
    /// </summary>
    private List<string> Watch(int frames, float delta = 0.05f)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            _world.Step(1, delta);
            if (shown.Count == 0 || shown[^1] != _image.Sprite?.Name) shown.Add(_image.Sprite?.Name ?? "none");
        }
        return shown;
    }

    [Fact]
    public void A_one_shot_run_shows_each_frame_keeps_the_last_and_a_restart_drops_the_first_callback()
    {
        var ends = new List<string>();
        _animation.PlaySpriteAnime(() => ends.Add("first"));
        Assert.Equal("frame0", _image.Sprite!.Name);
        Watch(2);
        _animation.PlaySpriteAnime(() => ends.Add("second"));
        // The restart begins again at frame0. Twelve steps make 0.6 s, twice the 0.3 s a pass
        // needs, so the run is over when the callbacks are checked.
        Assert.Equal(["frame0", "frame1", "frame2"], Watch(12));
        Assert.Equal(["second"], ends);
        Assert.False(_animation.IsRunning);
    }

    [Fact]
    public void A_loop_repeats_until_cleared_then_ends_its_pass_without_calling_back()
    {
        var ends = 0;
        _animation.loop = true;
        _animation.PlaySpriteAnime(() => ends++);
        var shown = Watch(14);
        // Fourteen steps make 0.7 s, just past two passes of 0.3 s; Take(6) ignores the start of a
        // third.
        Assert.Equal(["frame0", "frame1", "frame2", "frame0", "frame1", "frame2"], shown.Take(6));
        _animation.loop = false;
        Watch(12);
        Assert.Equal("frame2", _image.Sprite!.Name);
        Assert.False(_animation.IsRunning);
        Assert.Equal(0, ends);
    }

    /// <summary>
    /// With nothing to show, a one-shot run still calls back once, while a looping run stops
    /// without calling back.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Without_frames_a_run_ends_at_once(bool loop, int expectedEnds)
    {
        var ends = 0;
        _animation.spriteTextures = [];
        _animation.loop = loop;
        _animation.PlaySpriteAnime(() => ends++);
        _world.Step();
        Assert.Equal(expectedEnds, ends);
        Assert.False(_animation.IsRunning);
    }
}
