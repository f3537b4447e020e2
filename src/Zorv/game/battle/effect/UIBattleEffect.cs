using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;

namespace Zorv.Game.Battle.Effect;

/// <summary>
/// Effect movies placed on the stage's layers, at the bones that animation events name. Each play takes a pooled
/// player; a player goes back to the pool when it deactivates itself at its movie's end.
/// </summary>
public sealed class UIBattleEffect : Behaviour
{
    /// <summary>The template of the pooled players; it deactivates itself at its movie's end.</summary>
    [field: SerializeField]
    public Movie.H2MDPlayer? H2MDPlayer { get; set; }

    private PrefabObjectPool<Movie.H2MDPlayer>? effectPool;

    /// <summary>The pooled players made so far.</summary>
    public IReadOnlyList<Movie.H2MDPlayer> Players => effectPool?.Objects ?? [];

    protected override void Awake()
    {
        BattleEventSender.AddObject(this);
        if (H2MDPlayer != null) effectPool = new PrefabObjectPool<Movie.H2MDPlayer>(H2MDPlayer, Transform);
    }

    protected override void OnDestroy() => BattleEventSender.RemoveObject(this);

    public void PlayEffect(float x, float y, UIBattleEffectLayer layer, string id) =>
        PlayEffect(x, y, 1, 1, Quaternion.Identity, layer, id);

    /// <summary>
    /// Plays the motion effect movie <paramref name="id"/> at (x, y) of the layer's root. A movie that does not
    /// load puts the player straight back into the pool, so that missing movies never use players up.
    /// </summary>
    public void PlayEffect(float x, float y, float scaleX, float scaleY, Quaternion rotation, UIBattleEffectLayer layer, string id)
    {
        if (effectPool is null) return;
        var player = effectPool.GetObject();
        player.Speed = BattleStage.UnityConfig.BattleSpeed;
        if (BattleStage.GetEffectRoot(layer) is { } root) player.Transform.SetParent(root, false);
        player.Transform.LocalPosition = new Vector3(x, y, 0);
        player.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        player.Transform.LocalRotation = rotation;
        var movie = BattleResource.LoadH2MDMotionEffect(id);
        player.Load(movie);
        if (movie is null)
        {
            player.EngineObject.SetActive(false);
            return;
        }
        player.Play();
    }
}
