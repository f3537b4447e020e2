/*
 * Builds the whole demo scene in code, once, from Build; afterwards DemoDirector moves it. Build
 * creates the director first, and the helper methods hand it the objects it is to animate. Three
 * groups of sprites are kept apart both by layer, through each camera's culling mask, and by
 * place, around x = 0, -5000 and 5000. The UI is laid out with UI and TopLeft, which set anchors,
 * layer and parent for a new element. Names of clips, parameters and some sizes are repeated in
 * DemoDirector and must be changed together.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Audio;
using Platform.Engine.AudioComponents;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Rect = Platform.Engine.Rect;

namespace Zorv.Desktop.Demos;

/// <summary>
/// One window showing the presentation layer: a camera stack (world camera, overlay UI camera), sprites from one atlas
/// with sorting orders and a sorting group, a mesh rebuilt every frame with an additive part, the animation player
/// cross-fading two clips, a render texture through a gray-scale material, a second camera blurred by a post pass, and
/// canvas UI with Japanese text, images with alpha, nine-slice and fill, a button, a slider, a canvas group, rect and
/// sprite masks and an animator-driven toast, plus an overlay canvas with live screen facts.
/// </summary>
public static class EngineDemo
{
    public const int Width = 960, Height = 600;
    /// <summary>
    /// A camera sees only the layers in its mask, so a sprite put on the wrong one shows up in
    /// another view or in none.
    /// </summary>
    private const int WorldLayer = ObjectLayers.Default, BlurLayer = 8, TextureLayer = 9;

    /// <summary>
    /// Order matters here: the director must exist before the helpers fill it, the UI camera before
    /// the canvas that draws through it, and the render texture's picture before the panel that
    /// displays it.
    /// </summary>
    public static void Build(EngineWorld world, PresentationSystem system)
    {
        // The cameras below take half this height as their size, so one world unit covers one
        // design pixel, which suits the discs' default of one pixel per unit.
        system.DesignSize = new Vector2(Width, Height);
        var atlas = DemoArt.DiscAtlas();
        var director = new EngineObject("Demo").AddComponent<DemoDirector>();

        var main = NewCamera("Main Camera", depth: 0, new Vector3(0, 0, -10), Height / 2f, ObjectLayers.Mask(WorldLayer));
        main.BackgroundColor = new Color(0.09f, 0.11f, 0.16f, 1);
        var uiCamera = NewCamera("UI Camera", depth: 10, new Vector3(0, 0, -10), Height / 2f, ObjectLayers.Mask(ObjectLayers.UI));
        (uiCamera.RenderType, uiCamera.ClearFlags) = (CameraRenderType.Overlay, CameraClearFlags.DepthOnly);
        // As an overlay, the UI camera draws on top of the main camera's picture. It clears only
        // depth, so the world stays visible behind the UI.
        main.AddToStack(uiCamera);

        BuildWorld(atlas, director);
        BuildBlurView(atlas);
        var picture = BuildRenderTextureView(system, atlas, director);
        BuildUI(uiCamera, atlas, picture, director);
        BuildOverlay(director);
    }

    /// <summary>
    /// The size is half the visible height in world units; the mask comes from ObjectLayers.Mask,
    /// not a bare layer number.
    /// </summary>
    private static Camera NewCamera(string name, float depth, Vector3 position, float size, int mask)
    {
        var camera = new EngineObject(name).AddComponent<Camera>();
        (camera.Depth, camera.OrthographicSize, camera.CullingMask) = (depth, size, mask);
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// The position is local: with a parent it is an offset from it, without one it is the world
    /// position.
    /// </summary>
    private static SpriteRenderer NewSprite(string name, Sprite sprite, Vector3 position, int order = 0, int layer = WorldLayer, Transform? parent = null)
    {
        var o = new EngineObject(name);
        o.SetLayer(layer);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        var renderer = o.AddComponent<SpriteRenderer>();
        (renderer.Sprite, renderer.SortingOrder) = (sprite, order);
        return renderer;
    }

    private static void BuildWorld(Texture2D atlas, DemoDirector director)
    {
        // Four discs of one atlas overlapping by sorting order (gold under red under blue under green).
        int[] orders = [2, 4, 3, 1];
        // The discs are about 60 wide but only 45 apart, so neighbours overlap and their sorting
        // orders become visible.
        for (var i = 0; i < 4; i++) NewSprite($"Disc {i}", DemoArt.Disc(atlas, i), new Vector3(70 + i * 45, 190, 0), orders[i]);
        // A sorting group: its two discs sort as one unit above everything, whatever their own orders.
        var group = new EngineObject("Effect Group").AddComponent<SortingGroup>();
        group.SortingOrder = 100;
        group.Transform.Position = new Vector3(320, 190, 0);
        // Both orders are below those of the loose discs, yet the group's 100 lifts the pair above
        // them. Inside the group the orders still count: A at -50 covers B at -60.
        NewSprite("Group Disc A", DemoArt.Disc(atlas, 3), new Vector3(0, 0, 0), -50, parent: group.Transform);
        NewSprite("Group Disc B", DemoArt.Disc(atlas, 0), new Vector3(30, -10, 0), -60, parent: group.Transform);

        var fan = new EngineObject("Fan").AddComponent<MeshRenderer>();
        fan.Transform.Position = new Vector3(140, 10, 0);
        // Starts empty; DemoDirector.RebuildFan fills in the vertices and both sub-meshes, and
        // returns early if no mesh is set.
        fan.Mesh = new Mesh { Name = "fan" };
        director.Fan = fan;

        var actor = NewSprite("Actor", DemoArt.Disc(atlas, 2), new Vector3(330, 10, 0));
        var player = actor.EngineObject.AddComponent<Platform.Engine.Animations.Animation>();
        // Automatic play is off because the clips are added only now; Play below starts "bob"
        // explicitly. DemoDirector begins with its spinning flag off to match, and its first
        // switch goes to "spin".
        player.PlayAutomatically = false;
        // The clip names are the strings DemoDirector passes to CrossFade. The height curve
        // replaces the actor's starting y of 10 with a swing between -20 and 50. The constant
        // scale curve gives a cross-fade from "spin" a width of 1 to return to.
        player.AddClip(new AnimationClip("bob") { WrapMode = WrapMode.Loop }
            .SetCurve("", "localPosition.y", new AnimationCurve(new Keyframe(0, -20), new Keyframe(0.5f, 50), new Keyframe(1, -20)))
            .SetCurve("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 1)), "bob");
        // Each curve ends in the pose it began with, 360 degrees being the same as 0, so the loop
        // shows no jump.
        player.AddClip(new AnimationClip("spin") { WrapMode = WrapMode.Loop }
            .SetCurve("", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1.5f, 360))
            .SetCurve("", "localScale.x", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.75f, 1.8f), new Keyframe(1.5f, 1)))
            .SetCurve("", "color.a", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.75f, 0.35f), new Keyframe(1.5f, 1))), "spin");
        player.Play("bob");
        director.Actor = player;
    }

    /// <summary>A second base camera in the lower right corner whose picture goes through a blur pass.</summary>
    private static void BuildBlurView(Texture2D atlas)
    {
        // Depth 1 places this view after the main camera's 0, so its picture lands on top in its
        // corner.
        var camera = NewCamera("Blur Camera", depth: 1, new Vector3(-5000, 0, -10), 80, ObjectLayers.Mask(BlurLayer));
        (camera.Rect, camera.BackgroundColor, camera.RenderPostProcessing) = (new Rect(0.72f, 0.05f, 0.25f, 0.3f), new Color(0.2f, 0.2f, 0.25f, 1), true);
        camera.PostProcessPasses.Add(new BlurPass { Iterations = 3, Downsample = 1, Spread = 1.5f });
        for (var i = 0; i < 4; i++) NewSprite($"Blurred {i}", DemoArt.Disc(atlas, i), new Vector3(-5000 - 60 + i * 40, (i % 2) * 30 - 15, 0), layer: BlurLayer);
    }

    /// <summary>A camera drawing into a render texture, shown by a raw image through the gray-scale material.</summary>
    private static Texture2D BuildRenderTextureView(PresentationSystem system, Texture2D atlas, DemoDirector director)
    {
        // With 128 pixels of height and a camera size of 64, one world unit is again one pixel.
        var target = system.Graphics.CreateRenderTexture(128, 128);
        // The lowest depth of the cameras here, so the texture is drawn before the UI that shows
        // it.
        var camera = NewCamera("Texture Camera", depth: -5, new Vector3(5000, 0, -10), 64, ObjectLayers.Mask(TextureLayer));
        (camera.TargetTexture, camera.BackgroundColor) = (target, new Color(0.9f, 0.5f, 0.1f, 1));
        var stripes = DemoArt.Stripes(new Color32(230, 40, 90), new Color32(40, 200, 230));
        NewSprite("Stripes", Sprite.Create(stripes, 0.6f), new Vector3(5000, 0, 0), layer: TextureLayer);
        // Order 1 keeps the disc above the stripes, which have the default 0. The director
        // overwrites its position each frame, circling the same x = 5000.
        director.TextureDisc = NewSprite("Orbiter", DemoArt.Disc(atlas, 1), new Vector3(5000, 0, 0), 1, TextureLayer).Transform;
        return new Texture2D(target.Texture, "camera picture");
    }

    /// <summary>
    /// Builds the left-hand panel from top to bottom. Offsets are in design pixels from the panel's
    /// top-left corner, so moving one element does not move the others.
    /// </summary>
    private static void BuildUI(Camera uiCamera, Texture2D atlas, Texture2D picture, DemoDirector director)
    {
        // Created with a RectTransform from the start, since the elements below anchor themselves
        // to it.
        var canvasObject = new EngineObject("UILayer", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance) = (RenderMode.ScreenSpaceCamera, uiCamera, 5);
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(Width, Height), ScreenMatchMode.Expand);
        // Button clicks and slider drags go through this, and DemoDirector asks it whether the
        // pointer is over the UI.
        new EngineObject("EventSystem").AddComponent<EventSystem>();

        // Anchored to the left side over the full height. The size of -20 is relative to that
        // height, so with the centred pivot a margin of 10 remains above and below: 580 high on a
        // 600 canvas.
        var panel = UI<Image>("Panel", canvas.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(440, -20));
        (panel.Sprite, panel.Type) = (DemoArt.Frame(), ImageType.Sliced);
        var p = panel.Transform;

        var title = TopLeft<Text>("Title", p, 20, 16, 400, 36);
        (title.Value, title.FontSize, title.Alignment, title.Color) = ("エンジン表示デモ", 28, TextAnchor.MiddleCenter, new Color(1, 0.9f, 0.6f));
        var body = TopLeft<Text>("Body", p, 24, 58, 392, 60);
        (body.Value, body.FontSize) = ("日本語の文章を枠の幅で折り返して表示します。漢字・ひらがな・カタカナ、「記号」も。", 17);
        // Comes after the text and font size are set, because the preferred height depends on them
        // and on the width of 392.
        body.RectTransform.SizeDelta = new Vector2(392, body.PreferredHeight);

        Label(p, "透過", 24, 128);
        TopLeft<Image>("Under", p, 24, 150, 60, 60).Color = new Color(0.2f, 0.4f, 1f);
        // Overlaps the blue square by 30 by 40 pixels; at half alpha the blue shows through there.
        TopLeft<Image>("Over", p, 54, 170, 60, 60).Color = new Color(1f, 0.1f, 0.1f, 0.5f);

        Label(p, "ゲージ", 140, 128);
        TopLeft<Image>("Gauge Back", p, 140, 160, 130, 24).Color = new Color(0.15f, 0.15f, 0.15f);
        // Covers the dark back exactly, so the unfilled part reveals it. DemoDirector sets the
        // fill amount each frame.
        var gauge = TopLeft<Image>("Gauge", p, 140, 160, 130, 24);
        (gauge.Type, gauge.Color) = (ImageType.Filled, new Color(0.3f, 0.9f, 0.4f));
        director.Gauge = gauge;

        Label(p, "グレー", 300, 128);
        var grey = TopLeft<RawImage>("Gray Picture", p, 300, 150, 110, 110);
        (grey.Texture, grey.Material) = (picture, Material.BuiltIn(BuiltInShader.GrayScale));

        var button = TopLeft<Image>("Button", p, 24, 236, 130, 44);
        (button.Sprite, button.Type, button.Color) = (DemoArt.Frame(), ImageType.Sliced, new Color(0.6f, 0.9f, 1f));
        var buttonLabel = TopLeft<Text>("Label", button.Transform, 0, 0, 130, 44);
        (buttonLabel.Value, buttonLabel.FontSize, buttonLabel.Alignment) = ("押してね", 18, TextAnchor.MiddleCenter);
        var clicks = TopLeft<Text>("Clicks", p, 164, 246, 130, 30);
        (clicks.Value, clicks.FontSize) = ("クリック: 0", 16);
        var beep = button.EngineObject.AddComponent<AudioSource>();
        // The clip is made from bytes in memory, so no sound file is needed.
        // PresentationSystem.Current must already be set when Build runs.
        beep.Clip = PresentationSystem.Current.Audio.LoadClip("beep", DemoArt.Beep(), AudioFormat.Wav);
        // Captured by the click listener, so the count lives as long as the button does.
        var count = 0;
        button.EngineObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            clicks.Value = $"クリック: {++count}";
            beep.Play();
        });

        // The group's settings reach its children: the button inside is dimmed and takes no
        // clicks, though it has a listener. That listener's text appearing would show that the
        // group is being ignored.
        var disabledGroup = TopLeft<CanvasGroup>("Disabled Group", p, 300, 270, 110, 40);
        (disabledGroup.Alpha, disabledGroup.Interactable) = (0.4f, false);
        var disabled = TopLeft<Image>("Disabled Button", disabledGroup.Transform, 0, 0, 110, 40);
        disabled.EngineObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Value = "押せないはず");
        var disabledLabel = TopLeft<Text>("Label", disabled.Transform, 0, 0, 110, 40);
        (disabledLabel.Value, disabledLabel.FontSize, disabledLabel.Alignment, disabledLabel.Color) = ("無効", 16, TextAnchor.MiddleCenter, Color.Black);

        var sliderBack = TopLeft<Image>("Slider", p, 24, 300, 250, 16);
        sliderBack.Color = new Color(0.25f, 0.25f, 0.3f);
        // Stretched over the slider's back. The Slider receives this rectangle and the handle's
        // below, and positions them by its value.
        var fill = UI<Image>("Fill", sliderBack.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Color = new Color(1f, 0.7f, 0.2f);
        var handle = UI<Image>("Handle", sliderBack.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(12, 12));
        var slider = sliderBack.EngineObject.AddComponent<Slider>();
        (slider.FillRect, slider.HandleRect, slider.MaxValue, slider.WholeNumbers) = (fill.RectTransform, handle.RectTransform, 100, true);
        var sliderText = TopLeft<Text>("Slider Value", p, 284, 294, 150, 30);
        sliderText.FontSize = 16;
        // The label gets its text only from this listener, so it is attached before the value is
        // assigned. MaxValue is already 100 by then, which puts 40 inside the range.
        slider.OnValueChanged.AddListener(v => sliderText.Value = $"音量 {v:0}");
        slider.Value = 40;

        var window = TopLeft<RectMask2D>("Ticker Window", p, 24, 340, 250, 30);
        TopLeft<Image>("Ticker Back", window.Transform, 0, 0, 250, 30).Color = new Color(0, 0, 0, 0.5f);
        // Width 900 and the window's 250 make up the 1150 in DemoDirector's scrolling. Horizontal
        // overflow keeps the text on one line, and the window's mask cuts off what sticks out.
        var ticker = TopLeft<Text>("Ticker", window.Transform, 0, 4, 900, 26);
        (ticker.Value, ticker.FontSize, ticker.HorizontalOverflow) = ("お知らせ：矩形マスクの中を文字が流れます。はみ出した部分は切り取られます。", 17, HorizontalWrapMode.Overflow);
        director.Ticker = ticker.RectTransform;

        var masked = TopLeft<Image>("Round Mask", p, 300, 330, 110, 110);
        masked.Sprite = DemoArt.SoftDisc();
        // The soft disc serves only as the shape of the mask and is not drawn itself.
        masked.EngineObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Centred, so it turns about its middle. Its side of 160 exceeds the diagonal of the 110
        // square, about 156, so no gap opens at any angle.
        var pattern = UI<RawImage>("Pattern", masked.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(160, 160));
        pattern.Texture = DemoArt.Stripes(new Color32(250, 250, 250), new Color32(60, 160, 80));
        director.Pattern = pattern.RectTransform;

        var toast = TopLeft<Image>("Toast", p, 24, 400, 250, 44);
        (toast.Sprite, toast.Type) = (DemoArt.Frame(), ImageType.Sliced);
        var toastText = TopLeft<Text>("Text", toast.Transform, 0, 0, 250, 44);
        (toastText.Value, toastText.FontSize, toastText.Alignment) = ("アニメーターで表示中", 16, TextAnchor.MiddleCenter);
        // The clips below animate "alpha", which needs a CanvasGroup on the same object to act on.
        toast.EngineObject.AddComponent<CanvasGroup>();
        var animator = toast.EngineObject.AddComponent<Animator>();
        // Two states switched by "isPlaying", which DemoDirector sets: true leads to "show", false
        // back to "hidden". While showing, the toast fades in and slides from x = -60 to 24, the
        // place it was laid out at.
        animator.Controller = new AnimatorController { Name = "Toast" }
            .AddState("hidden", new AnimationClip("hidden").SetCurve("", "alpha", AnimationCurve.Linear(0, 0, 0.1f, 0)))
            .AddState("show", new AnimationClip("show")
                .SetCurve("", "alpha", AnimationCurve.Linear(0, 0, 0.4f, 1))
                .SetCurve("", "anchoredPosition.x", AnimationCurve.EaseInOut(0, -60, 0.4f, 24)))
            .AddParameter(new AnimatorParameter("isPlaying", AnimatorParameterType.Bool))
            .AddTransition(new AnimatorTransition("hidden", "show", [new AnimatorCondition("isPlaying", ConditionMode.If)]))
            .AddTransition(new AnimatorTransition("show", "hidden", [new AnimatorCondition("isPlaying", ConditionMode.IfNot)]));
        director.Toast = animator;

        var hint = TopLeft<Text>("Hint", p, 24, 470, 400, 80);
        (hint.Value, hint.FontSize, hint.Color) = ("右上：画面情報（オーバーレイ）\n右下：ブラー付きカメラ　右：スプライトとメッシュ", 15, new Color(0.8f, 0.8f, 0.8f));
    }

    /// <summary>
    /// A second canvas without a camera of its own, so it does not depend on the UI camera; the
    /// facts stay above the rest.
    /// </summary>
    private static void BuildOverlay(DemoDirector director)
    {
        var canvas = new EngineObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        // Anchors and pivot all sit at the top-right corner, so the offset of -10 pulls the box
        // inwards by 10 on both axes.
        var back = UI<Image>("Info Back", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(330, 64));
        back.Color = new Color(0, 0, 0, 0.6f);
        // The backdrop does not catch the pointer, so it does not itself count as UI under the
        // pointer in the facts shown on it.
        back.RaycastTarget = false;
        // Fills the backdrop less 16 by 12, leaving margins of 8 and 6 on each side. DemoDirector
        // writes the text.
        var info = UI<Text>("Info", back.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16, -12));
        info.FontSize = 14;
        director.Info = info;
    }

    /// <summary>
    /// Where the two anchors coincide, size is the element's own size; where they differ, it is
    /// added to the stretched span, so a negative value shrinks it.
    /// </summary>
    private static T UI<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new EngineObject(name, typeof(RectTransform));
        // The UI camera's mask contains only this layer.
        o.SetLayer(ObjectLayers.UI);
        // Parented before the rectangle is set, since anchors and offsets refer to the parent.
        o.Transform.SetParent(parent, false);
        var r = o.RectTransform!;
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta) = (anchorMin, anchorMax, pivot, position, size);
        return o.AddComponent<T>();
    }

    /// <summary>An element placed from its parent's top-left corner, y downwards.</summary>
    private static T TopLeft<T>(string name, Transform parent, float x, float y, float width, float height) where T : Component, new() =>
        UI<T>(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));

    private static void Label(Transform parent, string text, float x, float y)
    {
        var label = TopLeft<Text>("Caption", parent, x, y, 120, 20);
        (label.Value, label.FontSize, label.Color) = (text, 15, new Color(0.85f, 0.85f, 0.85f));
    }
}
