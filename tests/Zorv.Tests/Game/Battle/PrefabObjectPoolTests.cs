/*
 * Checks that PrefabObjectPool hands out active copies of a template under a given parent, and
 * that it treats an inactive copy as free.
 */
using Platform.Engine.Objects;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class PrefabObjectPoolTests : IDisposable
{
    private readonly KernelWorld kernel = new(withServices: false);

    public void Dispose() => kernel.Dispose();

    [Fact]
    public void Makes_an_instance_only_when_every_one_is_in_use_and_reuses_the_first_free_one()
    {
        var template = new EngineObject("Effect").Transform;
        // The template is inactive, so the active copies checked below show that GetObject
        // switches them on.
        template.EngineObject.SetActive(false);
        var parent = new EngineObject("Root").Transform;
        var pool = new PrefabObjectPool<Transform>(template, parent);

        var first = pool.GetObject();
        var second = pool.GetObject();
        Assert.NotSame(first, second);
        Assert.All(pool.Objects, o => Assert.Same(parent, o.Parent));
        Assert.True(first.EngineObject.ActiveSelf && second.EngineObject.ActiveSelf);

        // Switching an object off is what gives it back; there is no release call. The second is
        // freed first, yet the first is handed out first, so the order is that of creation.
        second.EngineObject.SetActive(false);
        first.EngineObject.SetActive(false);
        Assert.Same(first, pool.GetObject());
        Assert.Same(second, pool.GetObject());
        Assert.Equal(2, pool.Objects.Count);
        Assert.NotSame(second, pool.GetObject());
        Assert.Equal(3, pool.Objects.Count);
    }
}
