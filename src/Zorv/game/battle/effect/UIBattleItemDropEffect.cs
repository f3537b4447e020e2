using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Tween;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Effect;

/// <summary>
/// One treasure drop: the rarity's drop movie, which starts by itself, the item's image and a sideways drift to a
/// random place. The template decides how the object goes back to its pool (its movie switching it off at the end).
/// </summary>
public sealed class UIBattleItemDropEffect : Behaviour
{
    [field: SerializeField]
    public Movie.H2MDPlayer? H2MDPlayer { get; set; }

    [field: SerializeField]
    public RawImage? Image { get; set; }

    /// <summary>What drifts sideways; none for no drift.</summary>
    [field: SerializeField]
    public Transform? AnimationTarget { get; set; }

    [field: SerializeField]
    public float AnimationDuration { get; set; } = 1;

    /// <summary>The drift goes to a place within this many UI units either side.</summary>
    [field: SerializeField]
    public float AnimationX { get; set; } = 1;

    [field: SerializeField]
    public Ease Easeing { get; set; } = Ease.Linear;

    public void SetRarity(int rarity) => H2MDPlayer?.Load(BattleResource.LoadItemDropEffect(rarity));

    public void SetImage(Texture2D? texture)
    {
        if (Image != null) Image.Texture = texture;
    }

    protected override void OnEnable()
    {
        if (AnimationTarget == null) return;
        var x = (float)(Random.Shared.NextDouble() * 2 - 1) * AnimationX;
        AnimationTarget.TweenLocalMoveX(x, AnimationDuration).SetEase(Easeing);
    }
}
