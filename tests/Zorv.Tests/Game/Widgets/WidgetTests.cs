/*
 * Drives the UI widgets in a headless UIWorld and compares what they show or raise with values
 * worked out by hand. The constructor opens the world on a null window and scripted input and
 * registers the widget components, so that happens before a test body adds one. A test then builds
 * its objects, fills the fields the widget reads, steps the world by a chosen delta and samples
 * the result after the frames that matter. Frame feeds the mouse for the tap listener test, and
 * OneAsset hands the animator its clip in the download page test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Zorv.Game.Widgets;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation.UI;

namespace Zorv.Tests.Game.Widgets;

[Collection(KernelCollection.Name)]
public sealed class WidgetTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly UIWorld _world;

    public WidgetTests()
    {
        // The window takes the UI world's own screen size, so tests can compute mouse and tap
        // positions from the same two constants.
        _world = new UIWorld(presentation: new PresentationOptions { Window = new NullWindow(UIWorld.ScreenWidth, UIWorld.ScreenHeight), Input = _input });
        // The same type table is later passed to the animation clip parser in the download page
        // test.
        WidgetComponents.RegisterAll(_world.World.World.ComponentTypes);
    }

    public void Dispose() => _world.Dispose();

    private static Texture2D Texture(byte shade) => Texture2D.Solid(2, 2, new Color32(shade, shade, shade, 255));

    // Alpha is drawn from the timer before the frame's delta is added: each frame shows the time the last one reached.
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 1f }, 0.25f, new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f })]
    [InlineData(new[] { 0f, 1f, 0f }, 0.25f, new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0.5f })]
    [InlineData(new[] { 0f, 0.5f, 1f }, 0.4f, new[] { 0f, 0.4f, 0.8f, 0.2f, 0.6f })]
    public void Connecting_alpha_follows_the_curve_over_one_period_and_wraps(float[] keys, float delta, float[] alphas)
    {
        // In the 0.4 row the timer runs 0, 0.4, 0.8, 1.2: the overshoot survives the wrap, so the
        // fourth frame shows 0.2 and not 0. Landing exactly on the period, as the 0.25 rows do on
        // their fifth frame, already counts as wrapped.
        var image = new EngineObject("Connecting").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var pulse = image.EngineObject.AddComponent<ConnectingAnimation>();
        pulse.image = image;
        // Straight lines between keys spaced evenly over the period.
        pulse.animationCurve = [.. keys.Select((v, i) =>
        {
            // Needs at least two keys, since a single one would divide by zero here and index
            // before the array below. Three keys land at 0, 0.5 and 1.
            var t = i / (keys.Length - 1f);
            // Rise to the next key divided by the spacing 1 / (n - 1). The last key has no next
            // one and repeats the slope of the segment before it.
            var slope = (i < keys.Length - 1 ? keys[i + 1] - v : v - keys[i - 1]) * (keys.Length - 1);
            // Incoming and outgoing slopes differ at a corner: for keys 0, 1, 0 the middle key
            // gets 2 in and -2 out, which keeps both halves straight.
            var slopeIn = i > 0 ? (v - keys[i - 1]) * (keys.Length - 1) : slope;
            return new CurveKey { time = t, value = v, inTangent = slopeIn, outTangent = slope };
        })];

        var shown = new List<float>();
        foreach (var _ in alphas)
        {
            _world.Step(1, delta);
            shown.Add(image.Color.A);
        }
        Assert.Equal(alphas, shown, (a, b) => Math.Abs(a - b) < 1e-4f);
        // Compared without tolerance, because the animation may write only the alpha and must
        // leave the colour channels as they were.
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
    }

    /// <summary>
    /// The counter advances before a texture is assigned, so the first one shown is index 1: at
    /// speed 4 the image stays empty for three frames and changes on the fourth. Speed 0 changes on
    /// each frame just as speed 1 does, and an empty texture array leaves the image empty without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(4, 3, new[] { -1, -1, -1, 1, 1, 1, 1, 2, 2, 2, 2, 0 })]
    [InlineData(1, 3, new[] { 1, 2, 0, 1 })]
    [InlineData(0, 2, new[] { 1, 0, 1 })]
    [InlineData(4, 0, new[] { -1, -1, -1, -1, -1 })]
    public void The_flip_book_shows_the_next_texture_every_speed_frames(int speed, int count, int[] shownAfterEachFrame)
    {
        var raw = new EngineObject("Loading").AddComponent<RawImage>();
        var flip = raw.EngineObject.AddComponent<LoadingAnimation>();
        var textures = Enumerable.Range(0, count).Select(i => Texture((byte)(i * 60))).ToArray();
        flip.rawImage = raw;
        flip.animationSpeed = speed;
        flip.textures = textures;

        var shown = new List<int>();
        foreach (var _ in shownAfterEachFrame)
        {
            _world.Step();
            // -1 stands for no texture yet, which keeps it apart from index 0.
            shown.Add(raw.Texture is null ? -1 : Array.IndexOf(textures, raw.Texture));
        }
        Assert.Equal(shownAfterEachFrame, shown);
    }

    /// <summary>
    /// The rows bracket two limits. A 0.3 s hold is still a click and 0.6 s is a long press; a 40
    /// px move still allows the long press, while 50 px cancels both. Down and release are raised
    /// in all the rows, and a long press suppresses the click.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 10f, "down click release")]
    [InlineData(0.6f, 10f, "down long release")]
    [InlineData(0.3f, 50f, "down release")]
    [InlineData(0.6f, 50f, "down release")]
    [InlineData(0.6f, 40f, "down long release")]
    public void A_release_is_a_click_a_hold_is_a_long_press_and_moving_away_is_neither(float holdSeconds, float moveX, string expected)
    {
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        var target = new EngineObject("Target", typeof(RectTransform));
        target.Transform.SetParent(_world.Layer.UI!, false);
        var rect = target.RectTransform!;
        // Anchors at opposite corners with no size delta stretch the target over its parent layer,
        // so a 50 px move from the centre stays on the target and it is the distance that cancels
        // the press.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        target.AddComponent<Image>().RaycastTarget = true;
        var listener = target.AddComponent<UITapEventListener>();
        var events = new List<string>();
        listener.onPressDown.AddListener(() => events.Add("down"));
        listener.onClick.AddListener(() => events.Add("click"));
        listener.onLongPress.AddListener(() => events.Add("long"));
        listener.onPressRelease.AddListener(() => events.Add("release"));

        var start = new Vector2(UIWorld.ScreenWidth / 2f, UIWorld.ScreenHeight / 2f);
        const float step = 0.05f;
        Frame(start, true, step);
        // The press is reported on the very frame the button goes down, before any hold time has
        // passed.
        Assert.Equal(["down"], events);
        // Rounded so that float error in the division cannot drop a frame: 0.3 s gives 6 held
        // frames and 0.6 s gives 12. The first was sent above, so the loop starts at 1.
        var frames = (int)MathF.Round(holdSeconds / step);
        for (var i = 1; i < frames; i++) Frame(start + new Vector2(moveX, 0), true, step);
        Frame(start + new Vector2(moveX, 0), false, step);
        // A second frame with the button up shows that nothing more is raised after the release.
        Frame(start + new Vector2(moveX, 0), false, step);
        Assert.Equal(expected, string.Join(' ', events));
    }

    /// <summary>
    /// The input is set before the step, so the frame being run is the one that sees it.
    /// </summary>
    private void Frame(Vector2 mouse, bool down, float delta)
    {
        _input.MoveMouse(mouse);
        _input.SetMouseButton(MouseButton.Left, down);
        _world.Step(1, delta);
    }

    /// <summary>
    /// Four sprites at 0.1 s make a run of 0.4 s. The second tap comes after 0.3 s; two more steps
    /// pass the end of the first run but not of the second, and three further ones pass that too,
    /// which deactivates the object.
    /// </summary>
    [Fact]
    public void The_tap_effect_moves_to_the_tap_restarts_on_a_new_one_and_hides_when_its_last_run_ends()
    {
        var effect = new EngineObject("TapEffect", typeof(RectTransform));
        effect.Transform.SetParent(_world.Layer.TapEffect!, false);
        var image = effect.AddComponent<Image>();
        var frames = effect.AddComponent<SpriteAnimation>();
        frames.spriteImage = image;
        var texture = Texture(255);
        frames.spriteTextures = [.. Enumerable.Range(0, 4).Select(i => new Sprite(texture, new Rect(0, 0, 2, 2), new(0.5f, 0.5f), name: $"tap{i}"))];
        frames.animationFrameSeconds = 0.1f;
        var tap = effect.AddComponent<UITazuTapEffect>();
        tap.SpriteAnimation = frames;
        tap.MyRect = effect.RectTransform;
        // Starts hidden, so the active state checked after Display can only come from Display.
        effect.SetActive(false);
        _world.Step();

        tap.Display(new Vector2(UIWorld.ScreenWidth / 2f, UIWorld.ScreenHeight / 2f));
        Assert.True(effect.ActiveSelf);
        // Display takes a screen point and turns it into an anchored position, for which the
        // screen centre is zero.
        Assert.Equal(Vector2.Zero, effect.RectTransform!.AnchoredPosition, (a, b) => Vector2.Distance(a, b) < 0.01f);
        _world.Step(3, 0.1f);

        tap.Display(new Vector2(UIWorld.ScreenWidth / 4f, UIWorld.ScreenHeight / 2f));
        var moved = effect.RectTransform.AnchoredPosition;
        Assert.True(moved.X < -1f && Math.Abs(moved.Y) < 0.01f, $"the effect is at {moved}");
        // No step lies between the second tap and this check, so Display itself has to put the
        // first sprite back.
        Assert.Equal("tap0", image.Sprite!.Name);
        // Past the first run's end: the restarted run is still going.
        _world.Step(2, 0.1f);
        Assert.True(effect.ActiveSelf);
        _world.Step(3, 0.1f);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void The_download_page_starts_its_animation_and_passes_the_rate_on_only_while_it_is_fresh()
    {
        var page = new EngineObject("Page").AddComponent<UIDownloadAssetPage>();
        var animator = page.EngineObject.AddComponent<Animator>();
        // A looping scale pulse that gives both animator states something to play; its values are
        // not checked.
        var clip = AnimationClipFormat.Parse("""{"name":"Pulse","wrapMode":"Loop","curves":[{"path":"","property":"localScale.x","keys":[[0,1],[1,2]]}]}""",
            "Pulse.anim", _world.World.World.ComponentTypes, null);
        // The animator starts in idle, so reaching the start state depends on InitializeUI. The
        // state and parameter names here have to match the constants of
        // UIDownloadAssetPageAnimation that the assertions use.
        animator.Controller = AnimatorControllerFormat.Parse("""
            {"name":"Page","parameters":[{"name":"download_progress","type":"Float"}],
             "layers":[{"name":"Base","defaultState":"idle","states":[{"name":"idle","clip":"Pulse.anim"},{"name":"download-asset-anim-0","clip":"Pulse.anim"}]}]}
            """, "Page.controller", new OneAsset(clip));
        page.pageAnimation = page.EngineObject.AddComponent<UIDownloadAssetPageAnimation>();
        page.pageAnimation.animator = animator;
        _world.Step();

        page.InitializeUI();
        _world.Step();
        Assert.Equal(UIDownloadAssetPageAnimation.AnimatorStartState, animator.GetCurrentAnimatorStateInfo(0).Name);

        page.DownloadAssetViewModel.UpdateDownloadRate(0.6f);
        _world.Step();
        Assert.Equal(0.6f, animator.GetFloat(UIDownloadAssetPageAnimation.DownloadProgress));
        // Passing the rate on clears the dirty flag; a further step without an update leaves the
        // animator's value standing.
        Assert.False(page.DownloadAssetViewModel.IsDirty);
        _world.Step();
        Assert.Equal(0.6f, animator.GetFloat(UIDownloadAssetPageAnimation.DownloadProgress));
    }

    /// <summary>
    /// Resolves any address to the one asset it holds, provided the requested type fits, and to
    /// null otherwise. That is enough here because both states name the same clip.
    /// </summary>
    private sealed class OneAsset(object asset) : Platform.Engine.Templates.IAssetResolver
    {
        public object? Resolve(string address, Type type) => type.IsInstanceOfType(asset) ? asset : null;

        /// <summary>
        /// The reverse lookup reports failure for whatever it is given.
        /// </summary>
        public bool TryGetAddress(object held, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? address)
        {
            address = null;
            return false;
        }
    }
}
