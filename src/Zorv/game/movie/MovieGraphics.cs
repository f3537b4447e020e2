using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Graphics;

namespace Zorv.Game.Movie;

/// <summary>The graphics backend the players of a world upload movie frames to; headless unless one is set.</summary>
internal static class MovieGraphics
{
    private static readonly ConditionalWeakTable<EngineWorld, IGraphicsBackend> Backends = new();

    public static IGraphicsBackend Of(EngineWorld world) => Backends.GetValue(world, static _ => new NullGraphicsBackend());

    public static void Use(EngineWorld world, IGraphicsBackend graphics) => Backends.AddOrUpdate(world, graphics);
}
