/*
 * Checks where, in what order and in what colour the UI skeleton renderer draws, by reading the
 * draw calls recorded by the null backend. Each test builds its elements under one overlay canvas,
 * steps a frame and then inspects that frame's draws. The fixture yields three draws, for slots a,
 * b and c in that order, and the indices used below rely on it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Color = Platform.Engine.Color;
using EngineBlend = Platform.Engine.Graphics.BlendMode;

namespace Platform.SkeletalEngine.Tests;

public sealed class UISkeletonRendererTests : PresentationWorld
{
    private readonly Canvas canvas;

    public UISkeletonRendererTests()
    {
        canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
    }

    /// <summary>A UI element centred on the 800x600 overlay canvas, with its pivot at the centre.</summary>
    private T NewUI<T>(string name, Transform? parent = null, Vector2 size = default) where T : Component, new()
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent ?? canvas.Transform, false);
        // With both anchors at the same point, SizeDelta is the element's actual size.
        var rect = o.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size);
        return o.AddComponent<T>();
    }

    private UISkeletonRenderer NewSkeleton(Transform? parent = null)
    {
        var renderer = NewUI<UISkeletonRenderer>("Skeleton", parent);
        renderer.SkeletonDataAsset = SkeletonFixtures.Asset(scale: 0.01f);
        renderer.Initialize(false);
        return renderer;
    }

    // The fixture's region "ra" is 100 x 100 pixels imported at 1/100: one unit, shown as reference-pixels-per-unit
    // canvas units, times the canvas's scale factor in screen pixels, around the screen centre (400, 300).
    [Theory]
    [InlineData(100f, 1f, 100f)]
    [InlineData(50f, 1f, 50f)]
    [InlineData(100f, 2f, 200f)]
    public void Skeleton_is_drawn_at_the_pivot_scaled_by_the_canvas_reference_pixels_per_unit(float pixelsPerUnit, float scaleFactor, float shownSize)
    {
        canvas.ReferencePixelsPerUnit = pixelsPerUnit;
        canvas.ScaleFactor = scaleFactor;
        var renderer = NewSkeleton();
        Frames(1);

        Assert.Equal(pixelsPerUnit, renderer.MeshScale);
        var half = shownSize / 2;
        Assert.Equal((400 - half, 400 + half, 300 - half, 300 + half), WorldSkeletonRendererTests.Bounds(Graphics.Draws.First()));
        // Bone "arm" sits 10 pixels right of the root: region "rc" (40 x 40) is centred there.
        var unit = shownSize / 100;
        // At a shown size of 200 a skeleton pixel covers two screen pixels, so "rc" runs from 400
        // - 20 to 400 + 60 across and 40 either side of 300 down.
        Assert.Equal((400 + (10 - 20) * unit, 400 + (10 + 20) * unit, 300 - 20 * unit, 300 + 20 * unit), WorldSkeletonRendererTests.Bounds(Graphics.Draws.Last()));
    }

    [Fact]
    public void Draws_one_call_per_page_and_blend_in_sibling_order_with_the_page_textures()
    {
        var white = Texture2D.Solid(2, 2, Color32.White);
        // Creation order is sibling order, so the two white images must enclose the skeleton's
        // draws.
        NewUI<RawImage>("Before", size: new Vector2(10, 10)).Texture = white;
        var renderer = NewSkeleton();
        NewUI<RawImage>("After", size: new Vector2(10, 10)).Texture = white;
        Frames(1);

        var pages = renderer.SkeletonDataAsset!.Skeleton.Atlases[0].Pages;
        var (p1, p2) = (((Texture2D)pages[0].Texture!).Texture.Id, ((Texture2D)pages[1].Texture!).Texture.Id);
        var draws = Graphics.Draws.ToArray();
        // Page p1 appears twice because its two slots differ in blend and cannot share a batch.
        Assert.Equal([white.Texture.Id, p1, p1, p2, white.Texture.Id], draws.Select(d => d.TextureId ?? -1));
        Assert.Equal([EngineBlend.Normal, EngineBlend.Premultiplied, EngineBlend.Premultiplied, EngineBlend.Premultiplied, EngineBlend.Normal], draws.Select(d => d.Blend));
        // Premultiplied blending keeps the background by one minus source alpha. With vertex alpha
        // 0 the background stays whole and the colour is added, so the additive slot needs no
        // blend mode of its own.
        Assert.All(draws[2].Indices, i => Assert.Equal(0, draws[2].Colours[i].A));
    }

    [Fact]
    public void Colour_and_canvas_group_alpha_tint_the_whole_skeleton()
    {
        var group = NewUI<CanvasGroup>("Group");
        group.Alpha = 0.5f;
        var renderer = NewSkeleton(group.Transform);
        renderer.Color = new Color(1, 1, 1, 0.5f);
        Frames(1);

        var draws = Graphics.Draws.ToArray();
        // Group and renderer alpha multiply to 0.25, and 255 * 0.25 rounds to 64. All channels
        // carry it because the colours are premultiplied.
        Assert.Equal(new Color32(64, 64, 64, 64), draws[0].Colours[draws[0].Indices[0]]);
        // Slot c has its own alpha of 0x80, about one half, which brings 64 down to 32.
        Assert.Equal(new Color32(32, 32, 32, 32), draws[2].Colours[draws[2].Indices[0]]);

        // A fully transparent skeleton must issue no draw calls at all, not invisible ones.
        renderer.Color = new Color(1, 1, 1, 0);
        Frames(1);
        Assert.Empty(Graphics.Draws);
    }
}
