/*
 * Covers the screen scale, the bounding rectangle and the distance check. The scale depends on a
 * design size that ScreenUtil reads from the IConfig service, so those tests register a
 * DesignConfig first. The service locator is static, hence it is emptied both before and after
 * each test.
 */
using System.Numerics;
using Platform.Engine;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.Utils;

namespace Zorv.Tests.Core.Utils;

[Collection(KernelCollection.Name)]
public sealed class GeometryAndScreenTests : IDisposable
{
    /// <summary>
    /// Stands in for the application's settings with just two readable values. A null size returns
    /// the caller's own default, which is how the rows with null test the defaults built into
    /// ScreenUtil.
    /// </summary>
    private sealed class DesignConfig(float? width, float? height) : IConfig, IService
    {
        public bool IsConfigValueEnable(long key) => false;

        public string? GetStr(long key, string? def) => def;

        public int GetInt(long key, int def) => def;

        public float GetFloat(long key, float def)
            => key == HashUtils.Create("DesignWidth") ? width ?? def : key == HashUtils.Create("DesignHeight") ? height ?? def : def;

        public bool GetBool(long key, bool def) => def;

        public void InitializeService()
        {
        }

        public void TerminateService()
        {
        }

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated()
        {
        }

        public void Dispose()
        {
        }
    }

    public GeometryAndScreenTests() => ServiceLocator.RemoveAll();

    public void Dispose() => ServiceLocator.RemoveAll();

    /// <summary>
    /// The expected values follow from the screen's width-to-height ratio divided by the design's,
    /// held at 1. For 1800 x 1080 and a 1136 x 640 design that is 1.667 / 1.775 = 0.939; for 2340 x
    /// 1080 it is 2.167 / 1.775, above 1, so the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1080f, 2340f, 0.8194f)] // the default portrait design on a tall screen
    [InlineData(null, null, 1080f, 1800f, 1f)]
    [InlineData(1136f, 640f, 1800f, 1080f, 0.9390f)] // a landscape design on a narrower screen
    [InlineData(1136f, 640f, 2340f, 1080f, 1f)]
    public void Resolution_scale_fits_the_design_into_the_screen(float? designWidth, float? designHeight, float w, float h, float expected)
    {
        ServiceLocator.Add<IConfig>(new DesignConfig(designWidth, designHeight));

        // Compared to three decimals, because the expected numbers are rounded.
        Assert.Equal(expected, ScreenUtil.CalresolutionScale(w, h), 3);
    }

    [Fact]
    public void Resolution_scale_reads_the_engine_screen()
    {
        ServiceLocator.Add<IConfig>(new DesignConfig(null, null));
        using var world = new Platform.Engine.EngineWorld();
        var graphics = new Platform.Engine.Graphics.NullGraphicsBackend();
        graphics.Resize(1080, 2340);
        Platform.Engine.Rendering.PresentationSystem.Install(world, new Platform.Engine.Rendering.PresentationOptions { Graphics = graphics });

        // With no arguments the size comes from the engine's screen, 1080 x 2340 here, so the
        // result matches the first row of the theory above. The vertical and horizontal variants
        // give the same value for this screen.
        Assert.Equal(0.8194f, ScreenUtil.CalresolutionScale(), 3);
        Assert.Equal(0.8194f, ScreenUtil.CalresolutionScaleVertical(), 3);
        Assert.Equal(0.8194f, ScreenUtil.CalresolutionScaleHorizontal(), 3);
    }

    [Fact]
    public void Max_rect_is_the_bounding_size_plus_the_margin()
    {
        // Together the rectangles span x from 0 to 110 and y from 0 to 80; adding the margin of 5
        // to each gives 115 by 85.
        Assert.Equal(new Rect(0, 0, 115, 85), GeometryUtil.GetMaxRect([new Rect(10, 0, 100, 50), new Rect(0, 20, 30, 60)], 5, 5));
        // An empty list still yields the margin, while null yields a zero rectangle without it.
        Assert.Equal(new Rect(0, 0, 5, 7), GeometryUtil.GetMaxRect([], 5, 7));
        Assert.Equal(new Rect(0, 0, 0, 0), GeometryUtil.GetMaxRect(null, 5, 7));
    }

    [Fact]
    public void InDistance_includes_the_boundary()
    {
        // A 3-4-5 triangle puts the point exactly at the limit, which counts as inside. The extra
        // 0.1 raises the squared distance to 25.01, just over 25.
        Assert.True(MathUtil.InDistance(Vector3.Zero, new Vector3(3, 4, 0), 5));
        Assert.False(MathUtil.InDistance(Vector3.Zero, new Vector3(3, 4, 0.1f), 5));
    }
}
