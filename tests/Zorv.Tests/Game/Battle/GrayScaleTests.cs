/*
 * Checks the gray-scale parent and its images, first through material values and then through
 * drawn pixels. GrayScaleTests builds a parent over a few images with Group and looks at which
 * material each image holds: the parent's shared one, or a private copy once it has a mask.
 * GrayScaleWindowTests draws real panels with the shader file from the content folder, steps one
 * frame and samples the screen. In both, the shader and image list are set while the panel object
 * is inactive, and activating it comes last.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;

namespace Zorv.Tests.Game.Battle;

public sealed class GrayScaleTests : IDisposable
{
    private readonly BattleUIWorld world = new();

    public void Dispose() => world.Dispose();

    private static string ShaderSource([CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/Battle/UI/Shaders/UIGrayScale.glsl"));

    /// <summary>A parent over graphics, the given ones masked, made the way a template makes it (fields set, then created).</summary>
    private (UIImageGrayScaleParent Parent, UIImageGrayScale[] Images) Group(Shader? shader, params bool[] masked)
    {
        var o = new EngineObject("Panel");
        // Kept inactive until the fields are filled; otherwise the parent would be set up with no
        // shader and no images.
        o.SetActive(false);
        o.Transform.SetParent(world.Canvas.Transform, false);
        var parent = o.AddComponent<UIImageGrayScaleParent>();
        parent.shader = shader;
        // One image per flag, named by index, and only those flagged true start with a mask.
        var images = masked.Select((m, i) =>
        {
            var image = world.NewImage($"Image{i}", o.Transform);
            var gray = image.EngineObject.AddComponent<UIImageGrayScale>();
            gray.image = image;
            gray.nullableMaskTexture = m ? world.Sprite("mask").Texture : null;
            return gray;
        }).ToArray();
        // The null at the end stands for an empty slot in the list. The parent has to drop it,
        // which is why three images give a count of 3.
        parent.grayScaleImages = [.. images, null!];
        o.SetActive(true);
        return (parent, images);
    }

    [Fact]
    public void Unmasked_graphics_share_the_parent_material_and_a_masked_one_has_its_own_copy_and_all_take_the_power()
    {
        // These checks read only material assignments and values, so a bare version line serves as
        // shader source.
        var (parent, images) = Group(world.Graphics.LoadShader("gray", null, "#version 330"), false, true, false);

        Assert.Equal(3, parent.grayScaleImages.Count);
        Assert.Same(parent.Material, images[0].image!.Material);
        Assert.Same(parent.Material, images[2].image!.Material);
        var own = images[1].image!.Material!;
        Assert.NotSame(parent.Material, own);
        Assert.Same(own, images[1].MaskMaterial);
        // The mask is switched on only in the copy; on the shared material it would also affect
        // the unmasked images.
        Assert.Equal((1f, 0f), (own.GetFloat("_MaskPower"), parent.Material!.GetFloat("_MaskPower")));
        Assert.NotNull(own.GetTexture("_MaskTex"));

        // The copy doesn't follow the shared material by itself, so each change of power has to be
        // written to both.
        parent.SetGray();
        Assert.Equal((1f, 1f), (parent.Material.GetFloat("_GrayPower"), own.GetFloat("_GrayPower")));
        parent.SetColorize();
        Assert.Equal((0f, 0f), (parent.Material.GetFloat("_GrayPower"), own.GetFloat("_GrayPower")));
    }

    [Fact]
    public void A_mask_given_later_makes_the_copy_once_and_later_masks_change_only_the_copy()
    {
        var (parent, images) = Group(world.Graphics.LoadShader("gray", null, "#version 330"), false);
        var gray = images[0];
        // Set before there is a mask, so the copy made later has to start from the current 0.5 and
        // not from 0.
        parent.SetGrayPower(0.5f);

        gray.SetMask(world.Sprite("first").Texture);
        var own = gray.image!.Material!;
        // The copy is captured before this call, so the Same check below fails if a second mask
        // makes a second copy.
        gray.SetMask(world.Sprite("second").Texture);

        Assert.NotSame(parent.Material, own);
        Assert.Same(own, gray.image.Material);
        Assert.Equal((0.5f, 1f), (own.GetFloat("_GrayPower"), own.GetFloat("_MaskPower")));
        Assert.Equal("second", own.GetTextureAsset("_MaskTex")!.Name);
        // The shared material must stay unmasked, because other images under the parent may use
        // it.
        Assert.Equal(0f, parent.Material!.GetFloat("_MaskPower"));
    }

    [Fact]
    public void Without_a_shader_the_graphics_keep_the_default_material_and_the_parent_says_so()
    {
        var (parent, images) = Group(null, false);

        // With no shader there is no material to write to, so this call must pass without
        // throwing.
        parent.SetGray();

        Assert.Null(images[0].image!.Material);
        Assert.Contains(world.Log, e => e.Message.Contains("has no shader"));
    }

    [Fact]
    public void Applying_to_children_takes_every_graphic_but_masks_and_disabled_gray_images()
    {
        var (parent, _) = Group(world.Graphics.LoadShader("gray", null, "#version 330"), false);
        var hidden = world.NewImage("Hidden", parent.Transform);
        // Inactive children are collected too, so they have the right material when they are shown
        // later.
        hidden.EngineObject.SetActive(false);
        // The graphic of a Mask is left out of the collection.
        world.NewImage("Mask", parent.Transform).EngineObject.AddComponent<Mask>();
        var off = world.NewImage("Off", parent.Transform).EngineObject.AddComponent<UIImageGrayScale>();
        // Disabling the component is the way to keep a single image out.
        off.Enabled = false;

        parent.ApplyGrayScaleToChildren();

        // Hidden was given no UIImageGrayScale here, yet it has an entry with its image set, so
        // the call provides the component itself.
        Assert.Equal(["Image0", "Hidden"], parent.grayScaleImages.Select(g => g.Name));
        Assert.All(parent.grayScaleImages, g => Assert.Same(parent.Material, g.image!.Material));
    }
}

/// <summary>The gray-scale shader drawn in a window: two panels in one frame, one in colour with a plain and a masked square, one gray.</summary>
[Collection(KernelCollection.Name)]
public sealed class GrayScaleWindowTests
{
    /// <summary>
    /// CallerFilePath gives the path of this source file at compile time. Four levels up from its
    /// folder is the repository root, so the test needs the source tree on disk.
    /// </summary>
    private static string ShaderSource([CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/Battle/UI/Shaders/UIGrayScale.glsl"));

    /// <summary>
    /// Makes an 80 by 80 red square; SetNativeSize takes the size from the texture, and x is the
    /// offset from the panel's centre.
    /// </summary>
    private static UIImageGrayScale Square(EngineObject panel, float x, Texture2D? mask)
    {
        var o = new EngineObject("Red");
        o.AddComponent<RectTransform>();
        o.Transform.SetParent(panel.Transform, false);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite.Create(Texture2D.Solid(80, 80, new Color32(220, 40, 40, 255)));
        image.SetNativeSize();
        image.RectTransform.AnchoredPosition = new Vector2(x, 0);
        var gray = o.AddComponent<UIImageGrayScale>();
        gray.image = image;
        gray.nullableMaskTexture = mask;
        return gray;
    }

    /// <summary>
    /// Squares are created and listed while the panel is inactive, so activation finds the shader
    /// and the whole list in place.
    /// </summary>
    private static UIImageGrayScaleParent Panel(Canvas canvas, Shader shader, params (float X, Texture2D? Mask)[] squares)
    {
        var panel = new EngineObject("Panel");
        panel.SetActive(false);
        panel.Transform.SetParent(canvas.Transform, false);
        var parent = panel.AddComponent<UIImageGrayScaleParent>();
        parent.shader = shader;
        parent.grayScaleImages = squares.Select(s => Square(panel, s.X, s.Mask)).ToList();
        panel.SetActive(true);
        return parent;
    }

    [WindowFact]
    public void Gray_power_turns_a_panel_gray_and_its_mask_lets_the_background_through_where_it_is_clear()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var kernel = new KernelWorld(withServices: false);
        var system = PresentationSystem.Install(kernel.World, new PresentationOptions { Graphics = graphics, Window = window });
        try
        {
            var canvas = new EngineObject("Canvas").AddComponent<Canvas>();
            var shader = graphics.LoadShader("UIGrayScale", null, ShaderSource());
            // Clear on its left half, opaque on its right.
            var mask = Texture2D.Create(2, 1, [0, 0, 0, 0, 255, 255, 255, 255], filter: TextureFilter.Point);
            // The mask is sampled with point filtering, so its two pixels meet in a hard edge at
            // the middle of the square. Both panels share one shader in one frame, so a power
            // leaking from one panel to the other would show in the colours.
            Panel(canvas, shader, (-100, null), (0, mask)).SetColorize();
            Panel(canvas, shader, (100, null)).SetGray();
            PixelImage? pixels = null;
            // The pixels are read as the frame is drawn. If none is drawn the variable stays null
            // and the test stops with a clear message.
            system.Renderer.FrameDrawn += g => pixels = g.ReadPixels();
            kernel.Step();
            var screen = pixels ?? throw new InvalidOperationException("no frame was drawn");
            Color32 At(int x) => screen.GetPixel(x, TestWindow.Height / 2);

            // With the canvas centre at column 160, the squares cover 20 to 100, 120 to 200 and
            // 220 to 300. Columns 140 and 180 fall in the clear and the opaque half of the masked
            // square, and the corner pixel lies outside them all.
            var (colour, clear, masked, grayed, background) = (At(60), At(140), At(180), At(260), screen.GetPixel(5, 5));

            Assert.True(colour.R > 200 && colour.G < 60, $"colour {colour}");
            Assert.Equal(colour, masked);
            Assert.Equal(background, clear);
            // For red (220, 40, 40) the usual luma weights 0.299, 0.587 and 0.114 give about 94
            // and a plain mean gives 100. Both fit the range, so the test asks for a neutral gray
            // and not for one formula.
            Assert.True(Math.Abs(grayed.R - grayed.G) < 4 && Math.Abs(grayed.G - grayed.B) < 4 && grayed.R is > 70 and < 110, $"gray {grayed}");
        }
        finally
        {
            // Runs before the using declarations are unwound, so the system is gone before the
            // kernel and the graphics backend it draws with.
            system.Dispose();
        }
    }
}
