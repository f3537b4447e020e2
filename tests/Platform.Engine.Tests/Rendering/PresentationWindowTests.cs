/*
 * Draws small scenes in a real window and compares pixels of the finished frame with colours
 * worked out by hand. Each test passes a build action to Render, which runs it on the fixture's
 * window thread in a fresh world, steps one frame and returns the picture. PixelCamera makes one
 * world unit equal one pixel, UI places elements by their offset from the parent's centre, and At
 * and AssertNear read and compare the result. The window and its graphics belong to the fixture
 * and outlive each scene.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Engine.Tests.Backend;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.Rendering;

/// <summary>Whole frames through the frame renderer on the raylib window, checked at known pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class PresentationWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Some tests write coordinates as plain numbers, such as 160 and 120 for the centre, which
    /// hold only while the fixture's window is 320 by 240.
    /// </summary>
    private const int W = WindowFixture.Width, H = WindowFixture.Height;

    /// <summary>Builds a scene on the window thread, steps one frame and returns the screen as drawn.</summary>
    private PixelImage Render(Action build) => fixture.Run(() =>
    {
        using var world = new EngineWorld();
        var system = PresentationSystem.Install(world, new PresentationOptions { Graphics = fixture.Graphics, Window = fixture.Window, Font = TestFonts.Japanese });
        try
        {
            build();
            PixelImage? pixels = null;
            // The pixels are read inside the event, while the finished frame is at hand. If no
            // frame is drawn the handler does not run, pixels stays null and the exception below
            // is thrown.
            system.Renderer.FrameDrawn += g => pixels = g.ReadPixels();
            world.Step(1f / 60);
            return pixels ?? throw new InvalidOperationException("no frame was drawn");
        }
        finally
        {
            // Runs even when the build action throws, and before the using statement disposes the
            // world, so the next scene can install its own system on the shared window.
            system.Dispose();
        }
    });

    /// <summary>Pixel at a screen point counted from the bottom-left.</summary>
    private static Color32 At(PixelImage image, int x, int y) => image.GetPixel(x, H - 1 - y);

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; the tolerance absorbs rounding in
    /// blending and in turning float colours into bytes.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 6) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");

    private static Camera PixelCamera(string name)
    {
        var camera = new EngineObject(name).AddComponent<Camera>();
        // The orthographic size is half the visible height, so H / 2 maps one unit to one pixel
        // and puts the world origin at the screen centre.
        camera.OrthographicSize = H / 2f;
        // Cameras look along positive Z, so standing at -10 brings objects at Z 0 into view.
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    [WindowFact(NeedsJapaneseFont = true)]
    public void Camera_stack_draws_the_world_then_an_overlay_UI_with_a_Japanese_text_line()
    {
        var image = Render(() =>
        {
            var main = PixelCamera("Main");
            main.BackgroundColor = new Color(0, 0, 0.5f, 1);
            // The two culling masks split the scene: this camera draws the block and the overlay
            // camera the UI layer. The overlay clears only depth, so the first camera's colours
            // stay underneath.
            main.CullingMask = ObjectLayers.Mask(ObjectLayers.Default);
            var ui = PixelCamera("UICamera");
            (ui.RenderType, ui.ClearFlags, ui.CullingMask) = (CameraRenderType.Overlay, CameraClearFlags.DepthOnly, ObjectLayers.Mask(ObjectLayers.UI));
            main.AddToStack(ui);

            // A red 64-pixel square centred at screen (80, 120).
            var sprite = new EngineObject("Block").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(Texture2D.Solid(64, 64, new Color32(255, 0, 0)), pixelsPerUnit: 1);
            sprite.Transform.Position = new Vector3(-80, 0, 0);

            var canvasObject = new EngineObject("UILayer", typeof(RectTransform));
            // The layer must match the overlay camera's culling mask, or the canvas would not be
            // drawn by it.
            canvasObject.SetLayer(ObjectLayers.UI);
            var canvas = canvasObject.AddComponent<Canvas>();
            (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance) = (RenderMode.ScreenSpaceCamera, ui, 5);
            // Half-transparent green over the block's right half: anchored at the centre, 60 wide, from x 80 to 140.
            var veil = UI<Image>("Veil", canvas.Transform, new Vector2(-50, 0), new Vector2(60, 40));
            veil.Color = new Color(0, 1, 0, 0.5f);
            var label = UI<Text>("Label", canvas.Transform, new Vector2(0, 80), new Vector2(300, 40));
            (label.Value, label.FontSize, label.Color, label.Alignment) = ("日本語の表示、鬱蒼", 24, Color.White, TextAnchor.MiddleCenter);
        });

        // The four points cover each mix of layers. The block spans x 48 to 112 and the veil 80 to
        // 140, so 10 is bare background, 60 is block only, 100 is half red and half green, and 130
        // is the half-green veil over blue 128, which leaves blue 64.
        AssertNear(new Color32(0, 0, 128), At(image, 10, 10));
        AssertNear(new Color32(255, 0, 0), At(image, 60, 120));
        AssertNear(new Color32(128, 128, 0), At(image, 100, 120), tolerance: 10);
        AssertNear(new Color32(0, 128, 64), At(image, 130, 120), tolerance: 10);
        var textPixels = 0;
        // Counts bright pixels in a 240 by 40 window inside the label. The background has no red,
        // so red above 128 means glyph ink. The lower bound fails when no text appears, and the
        // upper one, half the area or 4800, fails when solid blocks are drawn in place of glyphs.
        for (var y = 180; y < 220; y++)
            for (var x = 40; x < 280; x++)
                if (At(image, x, y).R > 128) textPixels++;
        Assert.InRange(textPixels, 200, 240 * 40 / 2);
    }

    [WindowFact]
    public void Post_processing_blurs_only_the_camera_that_has_it_on()
    {
        PixelImage Frame(bool post) => Render(() =>
        {
            var camera = PixelCamera("Main");
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            camera.RenderPostProcessing = post;
            // The pass is attached in both frames, so the camera's flag is the only difference
            // between them.
            camera.PostProcessPasses.Add(new BlurPass { Iterations = 2, Downsample = 0, Spread = 2 });
            var sprite = new EngineObject("Bar").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(Texture2D.Solid(40, 200, Color32.White), pixelsPerUnit: 1);
        });

        var sharp = Frame(post: false);
        var blurred = Frame(post: true);
        // The bar is 40 wide and covers x 140 to 180. The sample at 138 lies just outside its
        // edge: black when sharp, and partly lit once the blur spreads white over it.
        AssertNear(new Color32(0, 0, 0), At(sharp, 160 - 22, 120));
        AssertNear(Color32.White, At(sharp, 160, 120));
        Assert.InRange(At(blurred, 160 - 22, 120).R, 20, 200);
        // The middle, 20 pixels from either edge, must stay bright, so a blur that merely darkened
        // the picture would fail.
        Assert.True(At(blurred, 160, 120).R > 200);
    }

    [WindowFact]
    public void A_particle_system_sorts_between_the_canvases_of_its_camera_by_sorting_order()
    {
        PixelImage Frame(int effectOrder) => Render(() =>
        {
            var camera = PixelCamera("Main");
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            // The panels are centred squares of 100 and 20 pixels and the particle is 60 wide, so
            // all three are visible at once when they are stacked in the right order.
            foreach (var (name, order, size, colour) in new[] { ("Back", 0, 100f, new Color(1, 0, 0, 1)), ("Front", 10, 20f, new Color(0, 0, 1, 1)) })
            {
                var canvas = new EngineObject(name, typeof(RectTransform)).AddComponent<Canvas>();
                (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance, canvas.SortingOrder) = (RenderMode.ScreenSpaceCamera, camera, 5, order);
                UI<Image>("Panel", canvas.Transform, Vector2.Zero, new Vector2(size, size)).Color = colour;
            }
            // A battle effect farther than both canvases: only the sorting order puts it between them.
            var effect = new EngineObject("Effect");
            effect.Transform.Position = new Vector3(0, 0, 50);
            var particles = effect.AddComponent<ParticleSystem>();
            (particles.PlayOnAwake, particles.RateOverTime, particles.StartSpeed, particles.StartSize) = (false, 0, new FloatRange(0), new FloatRange(60));
            (particles.StartColor, particles.Shape) = (new Color(0, 1, 0, 1), new ParticleShape { Kind = ParticleShapeKind.Point });
            // With no continuous rate and no speed, this burst of one leaves a single still
            // particle at the centre.
            particles.Bursts.Add(new ParticleBurst { Time = 0, Count = 1 });
            effect.AddComponent<ParticleSystemRenderer>().SortingOrder = effectOrder;
            // The system does not play by itself, so it is advanced by hand past time 0, which
            // lets the burst emit before the one frame is drawn.
            particles.Simulate(0.1f);
        });

        // From the centre outward the half-widths are 10, 30 and 50: offset 0 shows the front
        // panel, 20 the particle and 40 the back panel. With order 11 the particle covers the
        // centre too, and with -1 the back panel hides it at offset 20.
        var between = Frame(5);
        AssertNear(new Color32(0, 0, 255), At(between, W / 2, H / 2));
        AssertNear(new Color32(0, 255, 0), At(between, W / 2 + 20, H / 2));
        AssertNear(new Color32(255, 0, 0), At(between, W / 2 + 40, H / 2));
        AssertNear(new Color32(0, 255, 0), At(Frame(11), W / 2, H / 2));
        AssertNear(new Color32(255, 0, 0), At(Frame(-1), W / 2 + 20, H / 2));
    }

    [WindowFact]
    public void Two_sprites_of_one_material_show_the_colours_of_their_property_blocks()
    {
        // Declared outside the build action because the shader must last through the frame and is
        // released only afterwards.
        Shader? shader = null;
        var image = Render(() =>
        {
            PixelCamera("Main").BackgroundColor = new Color(0, 0, 0, 1);
            // The texture and vertex colours are white, so the output equals the tint and each
            // square shows directly which value reached the shader.
            shader = fixture.Graphics.LoadShader("tinted", null,
                "#version 330\nin vec2 fragTexCoord; in vec4 fragColor; uniform sampler2D texture0; uniform vec4 tint; out vec4 finalColor;\n" +
                "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * tint; }");
            var shared = new Material(shader);
            shared.SetColor("tint", new Color(0, 1, 0, 1));
            var white = Sprite.Create(Texture2D.Solid(40, 40, Color32.White), pixelsPerUnit: 1);
            // One block is reused for both coloured squares. This works because setting it on a
            // renderer copies its values; otherwise the left square would turn blue as well.
            var block = new MaterialPropertyBlock();
            foreach (var (x, colour) in new[] { (-80f, new Color(1, 0, 0, 1)), (0f, (Color?)null), (80f, new Color(0, 0, 1, 1)) })
            {
                var sprite = new EngineObject("Square").AddComponent<SpriteRenderer>();
                (sprite.Sprite, sprite.Material) = (white, shared);
                sprite.Transform.Position = new Vector3(x, 0, 0);
                // The middle square gets no block and must show the material's green, even though
                // its neighbours override the same property.
                if (colour is not { } c) continue;
                block.SetColor(Shader.PropertyToID("tint"), c);
                sprite.SetPropertyBlock(block);
            }
        });
        // The shader is released on the window thread, as it was loaded there, and after Render
        // has disposed the scene that used it. Run expects a result, hence the unused 0.
        fixture.Run(() =>
        {
            fixture.Graphics.ReleaseShader(shader!);
            return 0;
        });

        AssertNear(new Color32(255, 0, 0), At(image, W / 2 - 80, H / 2));
        AssertNear(new Color32(0, 255, 0), At(image, W / 2, H / 2));
        AssertNear(new Color32(0, 0, 255), At(image, W / 2 + 80, H / 2));
    }

    [WindowFact]
    public void A_masked_gray_portrait_keeps_its_material_inside_the_mask_sprites_own_rectangle()
    {
        // A 128x64 sheet: on the left a disc of radius 28, on the right an opaque square. The mask sprite is the left half only.
        var sheet = new byte[128 * 64 * 4];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 128; x++)
            {
                // Pixels 0 to 63 have their middle at 31.5, which keeps the disc symmetric within
                // the left half.
                var dx = x - 31.5f;
                var dy = y - 31.5f;
                var opaque = x >= 64 || dx * dx + dy * dy < 28 * 28;
                (sheet[(y * 128 + x) * 4], sheet[(y * 128 + x) * 4 + 3]) = (255, (byte)(opaque ? 255 : 0));
            }
        // Builds one portrait scene in variants: masked or not, inside a second mask, or drawn by
        // way of a render texture. Elements keep the same place on the screen in each variant, so
        // the same sample points apply to all.
        PixelImage Frame(bool masked, bool nested = false, bool intoTexture = false) => Render(() =>
        {
            var camera = PixelCamera("Main");
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            if (intoTexture)
            {
                // The masked canvas draws into a render texture, which a screen overlay then shows.
                var target = fixture.Graphics.CreateRenderTexture(W, H);
                (camera.TargetTexture, canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance) = (target, RenderMode.ScreenSpaceCamera, camera, 5);
                var screen = new EngineObject("Screen", typeof(RectTransform)).AddComponent<Canvas>();
                // The picture fills the whole screen at the texture's own size, so a pixel of the
                // render texture lands on the same screen pixel as in the direct variant.
                UI<RawImage>("Picture", screen.Transform, Vector2.Zero, new Vector2(W, H)).Texture = new Texture2D(target.Texture);
            }
            Transform parent = canvas.Transform;
            if (nested)
            {
                // An outer mask that keeps only the right half of the frame.
                var outer = UI<Image>("Outer", canvas.Transform, new Vector2(50, 0), new Vector2(100, 200));
                // The outer mask covers 0 to 100 pixels right of the screen centre. Its own
                // graphic is hidden and only limits what its children may draw.
                outer.EngineObject.AddComponent<Mask>().ShowMaskGraphic = false;
                parent = outer.Transform;
                outer.RectTransform.AnchoredPosition = new Vector2(50, 0);
            }
            // The outer mask's centre lies 50 to the right, so the nested frame moves 50 back to
            // stay at the screen centre.
            var frame = UI<Image>("Frame", parent, nested ? new Vector2(-50, 0) : Vector2.Zero, new Vector2(128, 128));
            // The mask sprite is the sheet's "disc", as a sheet document names it.
            var atlas = SpriteSheetFormat.Parse("""{"sprites":[{"name":"disc","rect":[0,0,64,64]}]}""", "frames.json",
                new OneTexture(Texture2D.Create(128, 64, sheet)), "frames.png");
            // The sprite is 64 pixels drawn at 128, so the disc's radius of 28 becomes 56 on the
            // screen.
            frame.Sprite = atlas.TryGetSprite("disc", out var disc) ? disc : throw new InvalidOperationException("no disc on the sheet");
            if (masked) frame.EngineObject.AddComponent<Mask>().ShowMaskGraphic = false;
            var portrait = UI<Image>("Portrait", frame.Transform, Vector2.Zero, new Vector2(128, 128));
            portrait.Sprite = Sprite.Create(Texture2D.Solid(8, 8, new Color32(255, 0, 0)));
            portrait.Material = new Material(fixture.Graphics.GetBuiltInShader(BuiltInShader.GrayScale), "gray");
        });

        // A pure red portrait comes out as this gray through the GrayScale shader, so red at a
        // sample point would mean that masking had replaced the portrait's material.
        var gray = new Color32(76, 76, 76);
        var black = new Color32(0, 0, 0);
        var plain = Frame(masked: false);
        // Shows that the unmasked portrait reaches this corner, so the black found there later is
        // the mask's doing.
        AssertNear(gray, At(plain, W / 2 + 60, H / 2 + 60));
        var masked = Frame(masked: true);
        AssertNear(gray, At(masked, W / 2, H / 2));
        // Offset 40 is still within the disc's 56 pixels on the screen, whereas the corner at (60,
        // 60) is about 85 from the centre.
        AssertNear(gray, At(masked, W / 2 + 40, H / 2));
        // Outside the disc, and where the sheet's right half would be had the whole texture been the mask.
        AssertNear(black, At(masked, W / 2 + 60, H / 2 + 60));
        AssertNear(black, At(masked, W / 2 - 60, H / 2 - 60));
        var inTexture = Frame(masked: true, intoTexture: true);
        AssertNear(gray, At(inTexture, W / 2, H / 2));
        AssertNear(black, At(inTexture, W / 2 + 60, H / 2 + 60));
        var nested = Frame(masked: true, nested: true);
        // Both masks must agree: -20 is inside the disc but left of the outer mask, +20 is inside
        // both, and the corner is inside the outer mask but beyond the disc.
        AssertNear(black, At(nested, W / 2 - 20, H / 2));
        AssertNear(gray, At(nested, W / 2 + 20, H / 2));
        AssertNear(black, At(nested, W / 2 + 60, H / 2 + 60));
    }

    [WindowFact]
    public void A_camera_after_a_hidden_mask_still_clears_its_colour()
    {
        var image = Render(() =>
        {
            var first = PixelCamera("First");
            first.BackgroundColor = new Color(0, 0, 0, 1);
            var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance) = (RenderMode.ScreenSpaceCamera, first, 5);
            // The last thing the first camera draws is the mask taking its shape back out of the stencil.
            var frame = UI<Image>("Frame", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
            frame.EngineObject.AddComponent<Mask>().ShowMaskGraphic = false;
            UI<Image>("Inside", frame.Transform, Vector2.Zero, new Vector2(100, 100)).Color = new Color(1, 0, 0, 1);
            // The second camera draws after the first because of its higher depth, into the
            // bottom-left quarter of each side, 80 by 60 pixels. Its green can appear there only
            // if the clear is unaffected by the state in which the first camera's mask left the
            // graphics device.
            var second = PixelCamera("Second");
            (second.Depth, second.Rect, second.BackgroundColor) = (1, new Rect(0, 0, 0.25f, 0.25f), new Color(0, 1, 0, 1));
        });
        AssertNear(new Color32(0, 255, 0), At(image, 5, 5));
        // The centre lies outside the second camera's rectangle, so the first camera's masked red
        // must survive the second clear.
        AssertNear(new Color32(255, 0, 0), At(image, W / 2, H / 2));
    }

    [WindowFact]
    public void The_development_UI_draws_over_the_overlay_canvases()
    {
        var image = Render(() =>
        {
            PixelCamera("Main").BackgroundColor = new Color(0, 0, 0, 1);
            var canvas = new EngineObject("Top", typeof(RectTransform)).AddComponent<Canvas>();
            canvas.SortingOrder = 1000;
            UI<Image>("Cover", canvas.Transform, Vector2.Zero, new Vector2(W, H)).Color = new Color(1, 0, 0, 1);
            // Current is the system that Render has just installed, since the build action runs
            // after the installation.
            PresentationSystem.Current.DevGui.Register(new OneWindow());
        });
        AssertNear(new Color32(255, 0, 0), At(image, 5, 5));
        // The window's dark, nearly opaque background over the red.
        AssertNear(new Color32(48, 29, 35), At(image, 60, H - 90));
    }

    /// <summary>
    /// Stands in for an asset store with a single entry. Any other address, or a request for a type
    /// that the texture is not, resolves to null, and the reverse lookup matches the same object
    /// only.
    /// </summary>
    private sealed class OneTexture(Texture2D texture) : Platform.Engine.Templates.IAssetResolver
    {
        public object? Resolve(string address, Type type) => address == "frames.png" && type.IsInstanceOfType(texture) ? texture : null;

        public bool TryGetAddress(object asset, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? address)
        {
            address = ReferenceEquals(asset, texture) ? "frames.png" : null;
            return address is not null;
        }
    }

    /// <summary>
    /// Draws one fixed window with a label when the development UI calls it, which is enough to put
    /// known pixels on the screen.
    /// </summary>
    private sealed class OneWindow : Platform.Engine.DevUI.IDevGuiClient
    {
        public void OnDevGui(Platform.Engine.DevUI.DevGui gui) => gui.Window(0, new Rect(20, 20, 120, 120), "dev", g => g.Label("x"));
    }

    [WindowFact]
    public void A_sky_box_camera_shows_the_face_it_looks_at_from_six_textures_or_one_cube_strip()
    {
        // The two arrays run in parallel, so a face's index gives both its colour and its property
        // name. The cube strip below uses the same order from left to right.
        Color32[] faces = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0), new(255, 0, 255), new(0, 255, 255)];
        string[] sixSided = [SkyboxMaterial.Right, SkyboxMaterial.Left, SkyboxMaterial.Up, SkyboxMaterial.Down, SkyboxMaterial.Front, SkyboxMaterial.Back];
        PixelImage Frame(bool cube, Quaternion look, float exposure = 1) => Render(() =>
        {
            var sky = new Material(fixture.Graphics.GetBuiltInShader(BuiltInShader.Default), "sky");
            if (cube)
            {
                var strip = new byte[6 * 8 * 8 * 4];
                for (var y = 0; y < 8; y++)
                    for (var x = 0; x < 48; x++)
                    {
                        // Integer division picks the tile: the strip is 48 wide with six tiles of
                        // 8, so x = 17 gives face 2, which is blue.
                        var c = faces[x / 8];
                        (strip[(y * 48 + x) * 4], strip[(y * 48 + x) * 4 + 1], strip[(y * 48 + x) * 4 + 2], strip[(y * 48 + x) * 4 + 3]) = (c.R, c.G, c.B, 255);
                    }
                // Point filtering keeps neighbouring tiles from blending into each other at their
                // borders.
                sky.SetTexture(SkyboxMaterial.Cube, Texture2D.Create(48, 8, strip, filter: TextureFilter.Point));
            }
            else
            {
                for (var i = 0; i < 6; i++) sky.SetTexture(sixSided[i], Texture2D.Solid(4, 4, faces[i]));
            }
            sky.SetFloat(SkyboxMaterial.Exposure, exposure);
            PresentationSystem.Current.RenderSettings.Skybox = sky;
            var camera = new EngineObject("Main").AddComponent<Camera>();
            (camera.ClearFlags, camera.Orthographic) = (CameraClearFlags.Skybox, false);
            camera.Transform.Rotation = look;
        });

        // Each pair holds a camera rotation and the index of the face it should see. A turn of +90
        // degrees about Y takes forward from +Z to +X, the right face 0, and -90 degrees about X
        // takes it to +Y, the upper face 2.
        var turns = new[]
        {
            (Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 0), (Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2), 1),
            (Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), 2), (Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 3),
            (Quaternion.Identity, 4), (Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 5),
        };
        foreach (var cube in new[] { false, true })
            foreach (var (look, face) in turns)
                AssertNear(faces[face], At(Frame(cube, look), W / 2, H / 2));
        // Exposure scales the colour: half of the front face's (255, 0, 255) rounds to (128, 0,
        // 128).
        AssertNear(new Color32(128, 0, 128), At(Frame(cube: false, Quaternion.Identity, exposure: 0.5f), W / 2, H / 2));
    }

    private static T UI<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = new EngineObject(name, typeof(RectTransform));
        // Puts the element on the UI layer, because a camera that is limited to that layer would
        // otherwise skip it.
        o.SetLayer(ObjectLayers.UI);
        o.Transform.SetParent(parent, false);
        (o.RectTransform!.AnchoredPosition, o.RectTransform.SizeDelta) = (position, size);
        return o.AddComponent<T>();
    }
}
