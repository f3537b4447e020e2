/*
 * Builds a battle stage that tests can run without a real screen, and acts as the IBattleStage
 * that battle code finds through BattleStage.Current. The constructor sets up content, sound, the
 * canvas and one root per effect layer, and publishes the stage last. Tests then set
 * configurations, add actors or effect players, and call Run, which turns seconds into a whole
 * number of equal frames. Since Current is static, two of these stages cannot be in use side by
 * side, and Dispose must run before the next one is made.
 */
using System.Numerics;
using Platform.Assets.Bundles;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.SkeletalEngine;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;
using Zorv.Presentation.Sound;
using Zorv.Tests.Core;
using Zorv.Tests.Game.Movie;
using static Zorv.Tests.Game.Battle.BattleAssetWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// A headless battle stage on an overlay canvas: the stage's layer roots, effect players and configurations, a
/// small skeleton at "Battle/Enemy/T1/…" and event files, with host sounds recorded. Frames step engine time.
/// </summary>
internal sealed class StageWorld : IDisposable, IBattleStage
{
    /// <summary>
    /// Bones "body" at (10, 20) and "CenterBoneY"; "short" ends at 0.25 s, "attack" at 1 s with the key "hit" at
    /// 0.1 s naming the event file "ev_sound", "dead" at 2 s, looping "idle" at 1 s, "shake" moves the centre bone.
    /// </summary>
    public const string SkeletonJson = """
        {
          "skeleton": { "spine": "4.1.00" },
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 10, "y": 20 }, { "name": "CenterBoneY", "parent": "root" } ],
          "events": { "hit": { "string": "ev_sound" } },
          "animations": {
            "idle": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 0 } ] } } },
            "short": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.25, "value": 10 } ] } } },
            "attack": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 0 } ] } },
                        "events": [ { "time": 0.1, "name": "hit" } ] },
            "dead": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 2, "value": 0 } ] } } },
            "shake": { "bones": { "CenterBoneY": { "translate": [ { "time": 0 }, { "time": 0.25, "x": 6, "y": -4 }, { "time": 0.5 } ] } } }
          }
        }
        """;

    /// <summary>
    /// Both the content address of the skeleton and the id that tests pass to LoadSkeleton, so the
    /// two cannot drift apart.
    /// </summary>
    public const string SkeletonId = "T1";

    /// <param name="presentation">Drawing for window tests; headless without.</param>
    public StageWorld(IEnumerable<ContentAsset>? extra = null, PresentationOptions? presentation = null)
    {
        // Content is fixed here, so event files or images a test needs must come in through extra.
        Assets = new BattleAssetWorld(
        [
            new(BattleResource.GetEnemySkeletonPath(SkeletonId), SkeletonDataAssetLoader.AssetType, "battle",
                SkeletonDataFile.Write("t1.json", SkeletonJson, []), []),
            new("Battle/H2MDEffect/Motion/eff.h2md", H2MDAsset.AssetType, "battle", TestMovie.Pack(3), []),
            Png("Battle/ScreenEffect/flash.png"),
            EventFile("ev_sound", "{\"events\":[{\"eventType\":\"Sound\",\"dataId\":\"se01\"}]}"),
            .. extra ?? [],
        ], presentation?.Graphics);
        // Registered under the interface, so code that asks the locator for the sound service gets
        // the recorder.
        ServiceLocator.Add<IZorvNativeSoundRepository>(Sound);
        if (presentation is not null) PresentationSystem.Install(Kernel.World, presentation);
        Canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Canvas.ReferencePixelsPerUnit = 100;
        // Covers each defined layer, so the root properties and GetEffectRoot can index without a
        // check. A layer value outside the enum throws KeyNotFoundException.
        foreach (var layer in Enum.GetValues<UIBattleEffectLayer>()) roots[layer] = NewUI(layer + "Root").Transform;
        EnemyEffectRoot = NewUI("EnemyEffectRoot").Transform;
        // Comes last, so code reading BattleStage.Current finds the canvas and roots already made.
        BattleStage.Current = this;
    }

    public BattleAssetWorld Assets { get; }

    public KernelWorld Kernel => Assets.Assets.Kernel;

    public RecordingSound Sound { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Tests replace the whole object to change a setting; the stage hands out whatever is set at
    /// the time of the call.
    /// </summary>
    public BattleUnityConfig UnityConfig { get; set; } = new();

    public BattleMotionConfig MotionConfig { get; set; } = new();

    public BattleMotionBlendConfig MotionBlendConfig { get; set; } = new();

    public BattleAnimationEventConfig AnimationEventConfig { get; set; } = new() { TargetBoneNames = ["root", "body", "weapon"] };

    /// <summary>
    /// Null until AddEffect is called, so a test that needs effects has to add the player first.
    /// </summary>
    public UIBattleEffect? Effect { get; set; }

    public UIBattleScreenEffect? ScreenEffect { get; set; }

    public UIBattleBackground? Background { get; set; }

    public Transform? EnemyEffectRoot { get; }

    public bool IsLowQuality { get; set; }

    private readonly Dictionary<UIBattleEffectLayer, Transform> roots = [];

    public Transform? BackgroundRoot => roots[UIBattleEffectLayer.Background];

    public Transform? EnemyRoot => roots[UIBattleEffectLayer.Enemy];

    public Transform? PlayerRoot => roots[UIBattleEffectLayer.Player];

    public Transform? ViewRoot => roots[UIBattleEffectLayer.UI];

    public Transform GetEffectRoot(UIBattleEffectLayer layer) => roots[layer];

    /// <summary>
    /// Evaluated over the log each time it is read, so a test may act first and look afterwards.
    /// </summary>
    public IEnumerable<string> Errors => Kernel.Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>
    /// Compares by distance, so small errors on several axes add up towards the one limit of 0.01.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The name becomes part of the address and is what a skeleton key's string, or a direct
    /// OnAnimationEvent call, refers to: "ev_sound" is found at
    /// Battle/AnimationEvent/EventFile/ev_sound.asset.
    /// </summary>
    public static ContentAsset EventFile(string name, string json) =>
        DataAsset($"Battle/AnimationEvent/EventFile/{name}.asset", BattleAssetTypes.AnimationEvent, json);

    /// <summary>
    /// Without a parent the object goes under the canvas. Passing false to SetParent keeps its
    /// local values and not its world position.
    /// </summary>
    public EngineObject NewUI(string name, Transform? parent = null)
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        return o;
    }

    /// <summary>An actor at <paramref name="position"/> on the canvas, playing the test skeleton unless told otherwise.</summary>
    public T AddActor<T>(Vector2 position = default, bool withSkeleton = true, SkeletonDataAsset? skeleton = null) where T : UIBattleSpine, new()
    {
        var o = NewUI(typeof(T).Name);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var renderer = o.AddComponent<UISkeletonRenderer>();
        // A skeleton passed in wins even when withSkeleton is false. The renderer and its data are
        // in place before the actor component is added, so the actor can find them from its first
        // moment.
        renderer.SkeletonDataAsset = skeleton ?? (withSkeleton ? BattleResource.LoadEnemySkeleton(SkeletonId) : null);
        return o.AddComponent<T>();
    }

    /// <summary>The effect player: pooled movie players made from an inactive template that switches itself off at the end.</summary>
    public UIBattleEffect AddEffect()
    {
        var template = NewUI("PlayerTemplate");
        template.SetActive(false);
        template.AddComponent<RawImage>();
        template.AddComponent<H2MDUIPlayer>().StopOnDisable = true;
        var o = NewUI("Effect");
        // Kept inactive while the player template is assigned, so whatever runs when the object
        // becomes active already sees H2MDPlayer set. Switching it on earlier would expose a null
        // field.
        o.SetActive(false);
        var effect = o.AddComponent<UIBattleEffect>();
        effect.H2MDPlayer = template.GetComponent<H2MDUIPlayer>();
        o.SetActive(true);
        // Also stores the player as the stage's Effect, so a second call replaces the first there.
        return Effect = effect;
    }

    public UIBattleScreenEffect AddScreenEffect()
    {
        var template = NewUI("SpriteTemplate");
        template.SetActive(false);
        template.AddComponent<RawImage>();
        var sprite = template.AddComponent<UIBattleScreenEffectSprite>();
        var o = NewUI("ScreenEffect");
        // Same order as in AddEffect: the sprite template is assigned while the object is
        // inactive, and only then is it switched on.
        o.SetActive(false);
        var screen = o.AddComponent<UIBattleScreenEffect>();
        screen.EffectSprite = sprite;
        o.SetActive(true);
        return ScreenEffect = screen;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float delta = 0.01f) => Kernel.Step((int)MathF.Round(seconds / delta), delta);

    /// <summary>
    /// Takes the stage out of the static slot first, so nothing can reach it through Current while
    /// its content is torn down. Waiting battle events are cleared too, as they are also held
    /// statically and would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        BattleStage.Current = null;
        BattleEventSender.Clear();
        Assets.Dispose();
    }

    /// <summary>The host sound service with the texts it would send to the host recorded.</summary>
    internal sealed class RecordingSound : ZorvNativeSoundRepository
    {
        /// <summary>
        /// Grows in call order and is not emptied between steps, so tests compare the whole
        /// history.
        /// </summary>
        public List<string> Played { get; } = [];

        /// <summary>
        /// Does not call the base method, so the sound is noted and goes no further.
        /// </summary>
        public override void PlaySound(string soundId) => Played.Add(soundId);
    }
}
