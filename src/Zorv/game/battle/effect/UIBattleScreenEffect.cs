using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Effect;

/// <summary>Full-screen texture flashes on the stage's layers, from a pool of sprites that switch themselves off.</summary>
public sealed class UIBattleScreenEffect : Behaviour
{
    /// <summary>The template of the pooled sprites.</summary>
    [field: SerializeField]
    public UIBattleScreenEffectSprite? EffectSprite { get; set; }

    private PrefabObjectPool<UIBattleScreenEffectSprite>? effectPool;

    public IReadOnlyList<UIBattleScreenEffectSprite> Sprites => effectPool?.Objects ?? [];

    protected override void Awake()
    {
        if (EffectSprite != null) effectPool = new PrefabObjectPool<UIBattleScreenEffectSprite>(EffectSprite, Transform);
    }

    /// <summary>Flashes the screen effect texture <paramref name="id"/>; a missing texture leaves the sprite empty for its time.</summary>
    public void PlayEffect(string id, UIBattleEffectLayer layer)
    {
        if (effectPool is null) return;
        var sprite = effectPool.GetObject();
        sprite.SetTexture(BattleResource.LoadScreenEffectTexture(id));
        if (BattleStage.GetEffectRoot(layer) is { } root) sprite.Transform.SetParent(root, false);
    }
}
