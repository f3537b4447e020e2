/*
 * Checks what cameras send to the graphics backend and how they convert between world and screen.
 * The drawing tests build a scene from NewCamera, NewSprite and canvases, step the world once and
 * read the recorded commands, either as short words through Frame or directly from Graphics. Every
 * test texture has its own id, which is how a draw is traced back to the object that made it. The
 * coordinate tests need no frame and work on an 800 x 600 screen.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.Rendering;

public sealed class CameraTests : PresentationTest
{
    private static Camera NewCamera(string name, float depth, Vector3 position)
    {
        var camera = new EngineObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.Transform.Position = position;
        return camera;
    }

    private SpriteRenderer NewSprite(string name, Texture2D texture, Vector3 position, int order = 0, int layer = ObjectLayers.Default)
    {
        var o = new EngineObject(name);
        o.SetLayer(layer);
        o.Transform.Position = position;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture);
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>What a frame did, as short words: "clear #RRGGBBAA+depth", "depth", "draw T" (T = texture id), "target N".</summary>
    private List<string> Frame(Func<int?, string> name)
    {
        // Commands are read right after one step, so the list describes that single frame.
        World.Step(1f / 60);
        var log = new List<string>();
        foreach (var command in Graphics.Commands)
        {
            switch (command)
            {
                // A clear with a colour is logged by its colour alone, whether or not it clears
                // depth too; the next case is reached only without a colour. Other commands are
                // left out of the log.
                case ClearCommand { Colour: { } c }: log.Add($"clear {c}"); break;
                case ClearCommand { Depth: true }: log.Add("depth"); break;
                case DrawTrianglesCommand d: log.Add($"draw {name(d.TextureId)}"); break;
            }
        }
        return log;
    }

    [Fact]
    public void Cameras_draw_by_depth_each_followed_by_its_overlay_stack_then_overlay_canvases()
    {
        Texture2D red = Solid(new Color32(255, 0, 0)), green = Solid(new Color32(0, 255, 0)), blue = Solid(new Color32(0, 0, 255)),
            ui = Solid(new Color32(255, 255, 255)), hud = Solid(new Color32(9, 9, 9));
        var names = new Dictionary<int, string> { [red.Texture.Id] = "red", [green.Texture.Id] = "green", [blue.Texture.Id] = "blue", [ui.Texture.Id] = "ui", [hud.Texture.Id] = "hud" };

        var main = NewCamera("Main", 0, new Vector3(0, 0, -10));
        main.BackgroundColor = new Color(0, 0, 0, 0);
        // Each camera sees a single layer, so a texture in the log also tells which camera drew
        // it.
        main.CullingMask = ObjectLayers.Mask(ObjectLayers.Default);
        var background = NewCamera("Background", -1, new Vector3(0, 0, -10));
        background.BackgroundColor = new Color(1, 1, 1, 1);
        background.CullingMask = ObjectLayers.Mask(8);
        // The depth of 50 does not place this camera: as an overlay it draws within the stack of
        // the main camera, right after it.
        var uiCamera = NewCamera("UICamera", 50, new Vector3(0, 0, -10));
        uiCamera.RenderType = CameraRenderType.Overlay;
        uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        uiCamera.CullingMask = ObjectLayers.Mask(ObjectLayers.UI);
        main.AddToStack(uiCamera);
        // Added twice on purpose; the stack must hold it once, or the UI would be drawn twice.
        main.AddToStack(uiCamera);

        NewSprite("Front", red, Vector3.Zero, order: 2);
        NewSprite("Back", green, Vector3.Zero, order: 1);
        NewSprite("Sky", blue, Vector3.Zero, layer: 8);
        var uiCanvas = NewCanvas("UILayer");
        uiCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        uiCanvas.WorldCamera = uiCamera;
        uiCanvas.PlaneDistance = 5;
        NewUI<RawImage>("Panel", uiCanvas.Transform, new Rect(0, 0, 100, 100)).Texture = ui;
        var hudCanvas = NewCanvas("Hud");
        NewUI<RawImage>("Badge", hudCanvas.Transform, new Rect(0, 0, 10, 10)).Texture = hud;

        Assert.Single(main.Stack);
        // Background comes first with depth -1, then the main camera with its sprites by sorting
        // order, then its overlay camera, which clears only depth, and last the canvas that has no
        // camera.
        Assert.Equal(
            ["clear #FFFFFFFF", "draw blue", "clear #00000000", "draw green", "draw red", "depth", "draw ui", "draw hud"],
            Frame(id => names.GetValueOrDefault(id ?? -1, "?")));

        // With its camera inactive, the UI canvas disappears along with the depth clear, while the
        // HUD canvas depends on no camera in the stack and stays.
        uiCamera.EngineObject.SetActive(false);
        background.Enabled = false;
        Assert.Equal(["clear #00000000", "draw green", "draw red", "draw hud"], Frame(id => names.GetValueOrDefault(id ?? -1, "?")));
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, "clear #336699CC")]
    [InlineData(CameraClearFlags.DepthOnly, "depth")]
    [InlineData(CameraClearFlags.Nothing, null)]
    public void Clear_flags_choose_colour_with_alpha_depth_or_nothing(CameraClearFlags flags, string? expected)
    {
        // The scene has nothing to draw, so the log holds the clear alone, or nothing. The
        // channels scale by 255: 0.2 gives 51, hex 33, and 0.8 gives 204, hex CC.
        var camera = NewCamera("Camera", 0, new Vector3(0, 0, -10));
        (camera.ClearFlags, camera.BackgroundColor) = (flags, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.Equal(expected is null ? [] : [expected], Frame(_ => ""));
    }

    [Fact]
    public void Sorting_groups_keep_their_renderers_together_by_the_group_order()
    {
        var a = Solid(new Color32(1, 0, 0));
        var b = Solid(new Color32(2, 0, 0));
        var c = Solid(new Color32(3, 0, 0));
        var names = new Dictionary<int, string> { [a.Texture.Id] = "a", [b.Texture.Id] = "b", [c.Texture.Id] = "c" };
        NewCamera("Camera", 0, new Vector3(0, 0, -10)).ClearFlags = CameraClearFlags.Nothing;
        var effect = new EngineObject("Effect").AddComponent<SortingGroup>();
        effect.SortingOrder = 210;
        NewSprite("Spark", a, Vector3.Zero, order: -5).Transform.SetParent(effect.Transform);
        NewSprite("Glow", b, Vector3.Zero, order: -6).Transform.SetParent(effect.Transform);
        NewSprite("Enemy", c, Vector3.Zero, order: 100);
        // The group's 210 puts both its sprites after the enemy at 100, and their own orders, -6
        // and -5, count only inside the group. Without the group the enemy would be drawn last.
        Assert.Equal(["draw c", "draw b", "draw a"], Frame(id => names[id ?? -1]));
    }

    [Fact]
    public void Post_passes_run_only_with_post_processing_on()
    {
        var camera = NewCamera("Camera", 0, new Vector3(0, 0, -10));
        camera.PostProcessPasses.Add(new BlurPass { Iterations = 1 });
        NewSprite("Thing", Solid(new Color32(200, 10, 10)), Vector3.Zero);

        World.Step(1f / 60);
        Assert.DoesNotContain(Graphics.Draws, d => d.ShaderName == nameof(BuiltInShader.GaussianBlur));
        // With post-processing off, the camera must draw straight to the screen, without an
        // intermediate target.
        Assert.All(Graphics.Commands.OfType<SetRenderTargetCommand>(), c => Assert.Null(c.TargetId));

        camera.RenderPostProcessing = true;
        World.Step(1f / 60);
        // One blur iteration takes two draws.
        Assert.Equal(2, Graphics.Draws.Count(d => d.ShaderName == nameof(BuiltInShader.GaussianBlur)));
        var last = Graphics.Draws.Last();
        // Whatever ran in between, the final image has to end on the screen, which has no target
        // id.
        Assert.Null(last.TargetId);
        Assert.Equal(BlendMode.Normal, last.Blend);
    }

    [Fact]
    public void Orthographic_camera_maps_world_and_screen_both_ways()
    {
        var camera = NewCamera("Camera", 0, new Vector3(1, 2, -10));
        // The point straight ahead maps to the screen centre, and z carries its distance from the
        // camera, 0 - (-10) = 10.
        Assert.Equal(new Vector3(400, 300, 10), camera.WorldToScreenPoint(new Vector3(1, 2, 0)));
        // The view reaches 5 units up from the centre and 5 * 800 / 600, about 6.67, to the side,
        // so this point is the top right corner. Screen y therefore grows upwards.
        var corner = camera.WorldToScreenPoint(new Vector3(1 + 5 * 800f / 600, 7, 0));
        Assert.Equal(800, corner.X, 3);
        Assert.Equal(600, corner.Y, 3);
        // Pixel (200, 450) lies half of the half-width to the left and half of the half-height up,
        // so the offsets are -3.33 and +2.5; the depth of 10 leads back to z = 0.
        var back = camera.ScreenToWorldPoint(new Vector3(200, 450, 10));
        Assert.Equal(1 - 5 * 800f / 600 / 2, back.X, 3);
        Assert.Equal(2 + 2.5f, back.Y, 3);
        Assert.Equal(0, back.Z, 3);
        var ray = camera.ScreenPointToRay(new Vector2(200, 450));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Perspective_rays_go_through_the_screen_point()
    {
        var camera = NewCamera("Camera", 0, new Vector3(0, 10, 0));
        camera.Orthographic = false;
        // A quarter turn about x points the camera's forward axis, +z, straight down, so the
        // centre ray from height 10 meets the ground at the origin.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var ray = camera.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(ray.IntersectPlane(Vector3.UnitY, Vector3.Zero, out var hit));
        Assert.True(hit.Length() < 1e-3f, $"hit {hit}");

        var world = new Vector3(2, 0, 1);
        var screen = camera.WorldToScreenPoint(world);
        // Depth is measured along the view direction, not along the slanted line to the point, so
        // every point on the ground is 10 away.
        Assert.Equal(10, screen.Z, 3);
        var again = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, again) < 1e-3f, $"round trip gave {again}");
        // A ray parallel to the plane never meets it.
        Assert.False(new Ray(new Vector3(0, 10, 0), Vector3.UnitZ).IntersectPlane(Vector3.UnitY, Vector3.Zero, out _));
    }

    [Fact]
    public void Mesh_parts_draw_with_their_own_texture_and_blend_every_frame()
    {
        NewCamera("Camera", 0, new Vector3(0, 0, -10)).ClearFlags = CameraClearFlags.Nothing;
        var body = Solid(new Color32(10, 10, 10));
        var glow = Solid(new Color32(20, 20, 20));
        var mesh = new Mesh();
        var renderer = new EngineObject("Skeleton").AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Transform.Position = new Vector3(1, 0, 0);
        mesh.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            [Color32.White, Color32.White, Color32.White, new Color32(255, 255, 255, 128)]);
        mesh.SetSubMesh(0, [0, 1, 2], body);
        mesh.SetSubMesh(1, [0, 2, 3], glow, BlendMode.Additive);

        World.Step(1f / 60);
        var draws = Graphics.Draws.ToArray();
        Assert.Equal([(body.Texture.Id, BlendMode.Normal), (glow.Texture.Id, BlendMode.Additive)], draws.Select(d => (d.TextureId!.Value, d.Blend)));
        // Recorded positions are in world space: vertex 1 at (1, 0, 0) is shifted by the
        // renderer's own (1, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), draws[0].Positions[1]);
        // The mesh has four vertices, so index 9 is refused when the part is set rather than when
        // it is drawn.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMesh(2, [0, 1, 9], body));
    }

    [Fact]
    public void Materials_are_shared_until_copied_and_reach_the_draw_as_uniforms()
    {
        NewCamera("Camera", 0, new Vector3(0, 0, -10)).ClearFlags = CameraClearFlags.Nothing;
        var gray = Material.BuiltIn(BuiltInShader.GrayScale);
        gray.SetFloat("grayAmount", 0.25f);
        var copy = new Material(gray);
        // Changing the copy must leave the first material at 0.25, which is the value the sprite
        // draws with.
        copy.SetFloat("grayAmount", 1f);
        var sprite = NewSprite("Statue", Solid(new Color32(9, 200, 9)), Vector3.Zero);
        sprite.Material = gray;
        World.Step(1f / 60);

        var draw = Assert.Single(Graphics.Draws);
        Assert.Equal(nameof(BuiltInShader.GrayScale), draw.ShaderName);
        // A single float travels in the X component of a vector uniform.
        Assert.Equal(0.25f, draw.Uniforms.Single(u => u.Name == "grayAmount").Vector.X);
        Assert.Equal(1f, copy.GetFloat("grayAmount"));
    }
}
