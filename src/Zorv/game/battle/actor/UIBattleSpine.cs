using System.Numerics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;
using Color = Platform.Engine.Color;

namespace Zorv.Game.Battle.Actor;

/// <summary>
/// A skeletal actor of the battle stage, drawn by the UI skeleton renderer on its object. It plays named
/// animations with the configured blends, speed, fade and cancel time: the completion callback comes when the
/// animation is within its cancel time of its end, while the animation itself plays on. The skeleton's event keys
/// name animation event files, whose effects, sounds, shakes and screen effects it sets off.
/// </summary>
public abstract class UIBattleSpine : Behaviour
{
    private const float MinimumWatchTime = 0.1f;

    [SerializeField]
    private bool keepLoopMotion;

    [SerializeField]
    private string debugMotion = "";

    private readonly List<AnimationEventDelayData> delayAnimationEventList = [];
    private UISkeletonRenderer? skeleton;
    private Canvas? canvas;
    private string currentAnimationName = "";
    private string currentLoopAnimationName = "";
    private Action? onFinished;
    private float animationTime;
    private float cancelTime;
    private TrackEntry? trackEntry;
    private string loadedSkeletonId = "";
    private BattleMotionConfig.FadeData? fadeData;

    /// <summary>An event waiting for its delay; it dies with the watch of the animation that raised it.</summary>
    public sealed record AnimationEventDelayData(string EventName, BattleAnimationEvent.EventData E)
    {
        public float Delay { get; set; }
    }

    /// <summary>When a non-looping animation completes, go back to the last looping one.</summary>
    public bool KeepLoopMotion
    {
        get => keepLoopMotion;
        set => keepLoopMotion = value;
    }

    /// <summary>The renderer on this object, with its skeleton made from its data asset.</summary>
    public UISkeletonRenderer Skeleton
    {
        get
        {
            skeleton ??= GetComponent<UISkeletonRenderer>()
                ?? throw new InvalidOperationException($"{Name}: a battle actor needs a {nameof(UISkeletonRenderer)} on its object");
            if (!skeleton.IsValid && skeleton.SkeletonDataAsset is not null) skeleton.Initialize(false);
            return skeleton;
        }
    }

    public Canvas? UICanvas => canvas;

    public string CurrentAnimationName => currentAnimationName;

    public string CurrentLoopAnimationName => currentLoopAnimationName;

    /// <summary>Seconds since the watched animation began, scaled by its time scale.</summary>
    public float AnimationTime => animationTime;

    /// <summary>True while an animation is watched for its cancel point.</summary>
    public bool IsWatching => trackEntry is not null;

    /// <summary>Events of the watched animation waiting for their delay.</summary>
    public IReadOnlyList<AnimationEventDelayData> DelayAnimationEvents => delayAnimationEventList;

    protected sealed override void Awake()
    {
        canvas = EngineObject.GetComponentInParent<Canvas>(includeInactive: true);
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>The skeleton data of an id; null when the actor loads none itself.</summary>
    protected virtual SkeletonDataAsset? OnLoadSkeleton(string id) => null;

    protected virtual void OnInitializedSkeleton(string id)
    {
    }

    /// <summary>The current animation fades the actor out.</summary>
    protected virtual void OnFadeout()
    {
    }

    public void LoadSkeleton(int id) => LoadSkeleton(id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Replaces the skeleton with the one of <paramref name="id"/>; the same id again does nothing. An id without
    /// skeleton data leaves the actor without a skeleton, so that its animations complete at once, and is not
    /// remembered, so that it can be asked for again.
    /// </summary>
    public void LoadSkeleton(string id)
    {
        if (id == loadedSkeletonId) return;
        var renderer = Skeleton;
        var asset = OnLoadSkeleton(id);
        loadedSkeletonId = asset is null ? "" : id;
        if (asset is null) Log.Error($"Skeleton : [{id}] is not found");
        renderer.SkeletonDataAsset = asset;
        renderer.Initialize(true);
        OnInitializedSkeleton(id);
    }

    public void PlayAnimation(string animName, bool isLoop, Action? onFinished) =>
        PlayAnimation(animName, 1, isLoop, BattleStage.MotionConfig.GetOffsetTime(animName), onFinished);

    public void PlayAnimation(string animName, bool isLoop, float cancelTime, Action? onFinished) =>
        PlayAnimation(animName, 1, isLoop, cancelTime, onFinished);

    public void PlayAnimation(string animName, float speed, bool isLoop, Action? onFinished) =>
        PlayAnimation(animName, speed, isLoop, BattleStage.MotionConfig.GetOffsetTime(animName), onFinished);

    /// <summary>
    /// Plays <paramref name="animName"/> on track 0, replacing the watched animation: its callback is dropped and its
    /// delayed events die. A missing animation calls a non-looping callback at once and changes nothing else.
    /// </summary>
    public void PlayAnimation(string animName, float speed, bool isLoop, float cancelTime, Action? onFinished)
    {
        var renderer = Skeleton;
        var animation = renderer.Skeleton?.Data.FindAnimation(animName);
        if (animation is null || renderer.AnimationState is not { } state)
        {
            if (!isLoop) onFinished?.Invoke();
            return;
        }
        var blend = BattleStage.MotionBlendConfig.GetBlend(currentAnimationName, animName);
        currentAnimationName = animName;
        if (isLoop) currentLoopAnimationName = animName;

        var entry = state.SetAnimation(0, animation, isLoop);
        trackEntry = entry;
        entry.MixDuration = blend?.MixDuration ?? 0;
        entry.TimeScale = BattleStage.UnityConfig.BattleSpeed * speed;

        fadeData = BattleStage.MotionConfig.GetFade(animName);
        renderer.Color = Color.White;
        this.cancelTime = cancelTime;
        animationTime = 0;
        this.onFinished = isLoop ? null : onFinished;
        delayAnimationEventList.Clear();

        entry.Event += (_, e) => OnAnimationEvent(e.String);
        if (fadeData is not null) OnFadeout();
        if (!isLoop)
        {
            entry.Complete += _ =>
            {
                if (keepLoopMotion) PlayAnimation(currentLoopAnimationName, true, null);
            };
        }
    }

    /// <summary>The first bone of the live skeleton with that name, or none.</summary>
    public Bone? FindBone(string boneName) => Skeleton.Skeleton?.FindBone(boneName);

    public BoneData? FindBoneData(string boneName) => Skeleton.Skeleton?.Data.FindBone(boneName);

    public string[] GetBoneNames() => Skeleton.Skeleton?.Bones.Select(b => b.Name).ToArray() ?? [];

    public string[] GetAnimationNames() => Skeleton.Skeleton?.Data.GetAnimationNames() ?? [];

    public float GetImportScale() => Skeleton.SkeletonDataAsset?.Scale ?? 1;

    public void PlayDebugMotion() => PlayAnimation(debugMotion, true, null);

    /// <summary>Runs the animation event file <paramref name="eventName"/>: each event now, or after its delay.</summary>
    public void OnAnimationEvent(string eventName)
    {
        var file = BattleResource.LoadAnimationEvent(eventName);
        if (file is null)
        {
            Log.Error($"AnimationEvent : [{eventName}] is not found");
            return;
        }
        foreach (var e in file.Events)
        {
            if (e is null) continue;
            var delay = e.Delay + file.Delay;
            if (delay > 0) delayAnimationEventList.Add(new AnimationEventDelayData(eventName, e) { Delay = delay });
            else RunAnimationEvent(e, eventName);
        }
    }

    protected override void Update()
    {
        if (trackEntry is null) return;
        var clock = World.Clock;
        animationTime += clock.DeltaTime * trackEntry.TimeScale;
        if (animationTime >= Math.Max(trackEntry.AnimationEnd - cancelTime, MinimumWatchTime))
        {
            delayAnimationEventList.Clear();
            trackEntry = null;
            var finished = onFinished;
            onFinished = null;
            finished?.Invoke();
        }
        for (var i = delayAnimationEventList.Count - 1; i >= 0 && i < delayAnimationEventList.Count; i--)
        {
            var delayed = delayAnimationEventList[i];
            delayed.Delay -= clock.UnscaledDeltaTime;
            if (delayed.Delay > 0) continue;
            delayAnimationEventList.RemoveAt(i);
            RunAnimationEvent(delayed.E, delayed.EventName);
        }
        if (fadeData is not null && animationTime - fadeData.StartTime is var t and > 0)
            Skeleton.Color = Color.White with { A = 1 - Math.Clamp(t / fadeData.Duration, 0, 1) };
    }

    private void RunAnimationEvent(BattleAnimationEvent.EventData e, string eventName)
    {
        var id = string.IsNullOrEmpty(e.DataId) ? eventName : e.DataId;
        var stage = BattleStage.Current;
        switch (e.EventType)
        {
            case BattleAnimationEventType.Effect:
                PlayBoneEffect(e, eventName, id, stage);
                break;
            case BattleAnimationEventType.Sound:
                switch (e.SoundType)
                {
                    case BattleAnimationEventSoundType.VoiceEx: BattleSound.PlayCVEX(id); break;
                    case BattleAnimationEventSoundType.Voice: BattleSound.PlayCV(id); break;
                    case BattleAnimationEventSoundType.Se: BattleSound.PlaySE(id); break;
                }
                break;
            case BattleAnimationEventType.Shake:
                if (stage?.Background is { } background)
                {
                    background.KeepLoopMotion = !BattleStage.MotionConfig.IsIgnoreBGLoopMotion(id);
                    background.PlayAnimation(id, false, null);
                }
                break;
            case BattleAnimationEventType.ScreenEffect:
                stage?.ScreenEffect?.PlayEffect(id, ToScreenEffectLayer(e.Layer));
                break;
        }
    }

    private void PlayBoneEffect(BattleAnimationEvent.EventData e, string eventName, string id, IBattleStage? stage)
    {
        var names = BattleStage.AnimationEventConfig.TargetBoneNames;
        var boneName = e.TargetBone >= 0 && e.TargetBone < names.Count ? names[e.TargetBone] : "";
        var bone = FindBone(boneName);
        if (bone is null)
        {
            Log.Error($"Not found effect bone, EventFile = {eventName} BoneName = {boneName}");
            return;
        }
        if (stage?.Effect is not { } effect) return;
        var position = BonePosition(Transform.Parent as RectTransform, bone);
        effect.PlayEffect(position.X, position.Y, bone.WorldScaleX, bone.WorldScaleY, BoneRotation(bone), ToEffectLayer(e.Layer), id);
    }

    /// <summary>
    /// A bone's place in <paramref name="parent"/>'s UI space: the actor's own place there plus the bone's skeleton
    /// position in canvas units.
    /// </summary>
    protected Vector3 BonePosition(RectTransform? parent, Bone bone)
    {
        var actor = parent is null ? Transform.Position : BattleUtility.WorldToUIPosition(parent, Transform.Position);
        var unit = canvas?.ReferencePixelsPerUnit ?? Skeleton.MeshScale;
        return actor + new Vector3(bone.WorldX * unit, bone.WorldY * unit, 0);
    }

    /// <summary>The rotation of the bone's world matrix, about the view axis.</summary>
    protected static Quaternion BoneRotation(Bone bone) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.WorldRotationX * MathF.PI / 180);

    /// <summary>The effect root an event layer names; <see cref="BattleAnimationEventEffectLayer.Auto"/> is this actor's side.</summary>
    public UIBattleEffectLayer ToEffectLayer(BattleAnimationEventEffectLayer layer) => layer switch
    {
        BattleAnimationEventEffectLayer.Auto => this switch
        {
            UIBattleEnemy => UIBattleEffectLayer.Enemy,
            UIBattlePlayer => UIBattleEffectLayer.Player,
            _ => UIBattleEffectLayer.Background,
        },
        _ => MapFixed(layer),
    };

    /// <summary>The layer of a screen effect; <see cref="BattleAnimationEventEffectLayer.Auto"/> shows over the player.</summary>
    public static UIBattleEffectLayer ToScreenEffectLayer(BattleAnimationEventEffectLayer layer) =>
        layer == BattleAnimationEventEffectLayer.Auto ? UIBattleEffectLayer.Player : MapFixed(layer);

    private static UIBattleEffectLayer MapFixed(BattleAnimationEventEffectLayer layer) => layer switch
    {
        BattleAnimationEventEffectLayer.Enemy => UIBattleEffectLayer.Enemy,
        BattleAnimationEventEffectLayer.Player => UIBattleEffectLayer.Player,
        BattleAnimationEventEffectLayer.UI => UIBattleEffectLayer.UI,
        _ => UIBattleEffectLayer.Background,
    };
}
