using System.Numerics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Effect;

/// <summary>The treasure drop: one pool of drop objects per rarity, each made from that rarity's template.</summary>
public sealed class UIBattleItemDrop : Behaviour
{
    private readonly Dictionary<int, PrefabObjectPool<UIBattleItemDropEffect>> effectPool = [];

    /// <summary>
    /// Shows a drop of <paramref name="rarity"/> with the item's image. A rarity without a drop template is logged and
    /// shows nothing, so that the treasure step still goes on.
    /// </summary>
    public void PlayEffect(Texture2D? image, int rarity)
    {
        if (!effectPool.TryGetValue(rarity, out var pool))
        {
            var template = BattleResource.LoadItemDropPrefab(rarity);
            if (template is null)
            {
                Log.Error($"ItemDrop : [{BattleResource.GetItemDropPrefabAddress(rarity)}] is not found");
                return;
            }
            effectPool[rarity] = pool = new PrefabObjectPool<UIBattleItemDropEffect>(template, Transform);
        }
        var drop = pool.GetObject();
        drop.Transform.LocalPosition = Vector3.Zero;
        drop.SetImage(image);
        drop.SetRarity(rarity);
    }

    /// <summary>The drop objects made for a rarity so far.</summary>
    public IReadOnlyList<UIBattleItemDropEffect> Drops(int rarity) => effectPool.TryGetValue(rarity, out var pool) ? pool.Objects : [];
}
