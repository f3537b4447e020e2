using System.Collections;
using Platform.Engine;
using Platform.Engine.Async;
using EngineScreen = Platform.Engine.Display.Screen;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Tween;
using Zorv.Core.Observation;
using Zorv.Debug;
using Zorv.Game.Adv;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Avatar;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.View;
using Zorv.Presentation.Sound;
using Zorv.Presentation.UI;

namespace Zorv.Game.Battle.Screen;

/// <summary>
/// The battle app scene's screen: it starts the battle page and from then on plays what the page commands on the
/// stage it owns (actors, effects, treasure drops, scenarios, the continue dim), hands the HUD commands to its view,
/// and at the end leaves the app scene and answers the host. Actors and effects reach it as the live battle stage.
/// </summary>
[ExecutionOrder(-1)]
public sealed class UIBattle : UIBase, IBattleStage
{
    public const string EnemyEntranceAnimation = "start_hp_high";
    public const float EnemyEntranceCancelTime = 0.1f;
    public const float DimDuration = 0.5f;
    public const string GenericEnemySkeletonPrefix = "Hero_";

    private static UIBattle? instance;

    [SerializeField] private EngineObject? loadingRoot = null;
    [SerializeField] private UIBattleView? battleView = null;
    [SerializeField] private Transform? advRoot = null;
    [SerializeField] private Image? gameScreenDim = null;
    [SerializeField] private UIBattleEffect? effect = null;
    [SerializeField] private UIBattleSkillCutin? skillCutin = null;
    [SerializeField] private UIBattleScreenEffect? screenEffect = null;
    [SerializeField] private UIBattlePlayer? battlePlayer = null;
    [SerializeField] private UIBattleEnemy? battleEnemy = null;
    [SerializeField] private UIBattleBackground? background = null;
    [SerializeField] private UIBattleItemDrop? itemDrop = null;
    [SerializeField] private RectTransform? enemyRoot = null;
    [SerializeField] private RectTransform? playerRoot = null;
    [SerializeField] private RectTransform? backgroundRoot = null;
    [SerializeField] private RectTransform? viewRoot = null;
    [SerializeField] private RectTransform? enemyEffectRoot = null;
    [SerializeField] private RectTransform? aspectFrame1 = null;
    [SerializeField] private RectTransform? aspectFrame2 = null;

    private BattleAnimationEventConfig animEventConfig = new();
    private BattleUnityConfig unityConfig = new();
    private BattleMotionConfig motionConfig = new();
    private BattleMotionBlendConfig motionBlendConfig = new();
    /// <summary>The development launcher's menu that shows <see cref="DebugMenu"/>.</summary>
    public const string DebugMenuName = "Battle";

    private BattleViewModel? battleViewModel;
    private Observer<int>? debugMenu;
    private UIBattleAdv? battleAdv;
    private BattleQuestType questType;
    private BattleLogLoader.ConfigLogData? configData;
    private List<BattleLogLoader.CharacterLogData> playerDatas = [];
    private BattleLogLoader.QuestLogData? questData;
    private bool isInitialized;
    private BattleQualityType qualityType;
    private bool isContinue;

    /// <summary>The live battle screen; none between battles.</summary>
    public static UIBattle? Instance => instance;

    public BattleUnityConfig UnityConfig => unityConfig;
    public BattleMotionBlendConfig MotionBlendConfig => motionBlendConfig;
    public BattleMotionConfig MotionConfig => motionConfig;
    public BattleAnimationEventConfig AnimationEventConfig => animEventConfig;
    public UIBattleEffect? Effect => effect;
    public UIBattleSkillCutin? SkillCutin => skillCutin;
    public UIBattleScreenEffect? ScreenEffect => screenEffect;
    public UIBattlePlayer? BattlePlayer => battlePlayer;
    public UIBattleEnemy? BattleEnemy => battleEnemy;
    public UIBattleBackground? Background => background;
    public UIBattleItemDrop? ItemDrop => itemDrop;
    public RectTransform? EnemyRoot => enemyRoot;
    public RectTransform? PlayerRoot => playerRoot;
    public RectTransform? BackgroundRoot => backgroundRoot;
    public RectTransform? ViewRoot => viewRoot;
    public RectTransform? EnemyEffectRoot => enemyEffectRoot;
    public BattleLogLoader.ConfigLogData? ConfigData => configData;
    public BattleLogLoader.QuestLogData? QuestData => questData;
    public bool IsInitialized => isInitialized;
    public BattleQualityType QualityType => qualityType;
    public BattleQuestType QuestType => questType;
    public bool IsContinue => isContinue;
    public UIBattleView? BattleView => battleView;
    public UIBattleAdv? BattleAdv => battleAdv;
    public EngineObject? LoadingRoot => loadingRoot;
    public Image? GameScreenDim => gameScreenDim;
    public RectTransform? AspectFrame1 => aspectFrame1;
    public RectTransform? AspectFrame2 => aspectFrame2;
    public IReadOnlyList<BattleLogLoader.CharacterLogData> PlayerDatas => playerDatas;

    Transform? IBattleStage.EnemyEffectRoot => enemyEffectRoot;

    bool IBattleStage.IsLowQuality => qualityType == BattleQualityType.Low;

    Transform? IBattleStage.BackgroundRoot => backgroundRoot;

    Transform? IBattleStage.EnemyRoot => enemyRoot;

    Transform? IBattleStage.PlayerRoot => playerRoot;

    Transform? IBattleStage.ViewRoot => viewRoot;

    private SpineCustomSkin.Quality SkinQuality => qualityType == BattleQualityType.Low ? SpineCustomSkin.Quality.Low : SpineCustomSkin.Quality.Normal;

    private BattleRepository? Repository => battleViewModel?.BattleRepository;

    protected override void InitializeSystem()
    {
        base.InitializeSystem();
        instance = this;
        BattleStage.Current = this;
        // A configuration that did not load plays with its defaults rather than stopping the battle.
        animEventConfig = BattleResource.LoadAnimationEventConfig() ?? LogDefault(animEventConfig, BattleResource.AnimationEventConfigAddress);
        unityConfig = BattleResource.LoadUnityConfig() ?? LogDefault(unityConfig, BattleResource.UnityConfigAddress);
        motionConfig = BattleResource.LoadMotionConfig() ?? LogDefault(motionConfig, BattleResource.MotionConfigAddress);
        motionBlendConfig = BattleResource.LoadMotionBlendConfig() ?? LogDefault(motionBlendConfig, BattleResource.MotionBlendConfigAddress);
    }

    private static T LogDefault<T>(T fallback, string address)
    {
        Log.Error($"BattleConfig : [{address}] is not found");
        return fallback;
    }

    public override void InitializeUI()
    {
    }

    protected override void Begin()
    {
        base.Begin();
        ColorFadeOutForceIfFadeIn(new Color(0, 0, 0, 1));
        loadingRoot?.SetActive(true);
        CreateAspectFrame();

        var args = GetCurrentAppSceneParameter() as BattleSceneArgs ?? new BattleSceneArgs("", "", false);
        BattleEventSender.AddObject(this);
        battleViewModel = new BattleViewModel();
        var repository = battleViewModel.BattleRepository;
        repository.SetBattleBootData(args.Coockie, args.Url, args.IsRestert);
        battleView?.Init(battleViewModel);
        repository.StartJSBattle();
        BattleJavaScript.SetWebViewWrapper(repository.WebviewWrapper);
#if DEVELOPMENT_BUILD
        debugMenu = SL<IDebugLauncherWindow>()?.AddListener(DebugMenuName, DebugMenu, this, 0);
#endif
    }

    public override void TerminateUI()
    {
        if (battleViewModel is null) return;
        debugMenu?.Destory();
        debugMenu = null;
        BattleJavaScript.Release();
        BattleEventSender.Clear();
        battleViewModel.BattleRepository.EndJsBattle();
        battleViewModel = null;
        if (instance == this) instance = null;
        if (ReferenceEquals(BattleStage.Current, this)) BattleStage.Current = null;
        SL<IZorvNativeSoundRepository>()?.ReleaseAll();
    }

    /// <summary>The development launcher's battle menu, drawn inside the launcher's window.</summary>
    public void DebugMenu(int windowId)
    {
        if (battleViewModel is null) return;
        var gui = PresentationSystem.Current.DevGui;
        if (gui.Button("battle stop restart toggle")) battleViewModel.BattleRepository.WebviewWrapper?.CallJavaScript("execBattleStopRestartToggle");
        if (gui.Button("force battle restart")) BattleJavaScript.BattleRestart();
        if (gui.Button("force battle next"))
        {
            ChangeAppScene(H("exsit"));
            ReturnToNative("Success", "");
        }
        if (gui.Button("dump battle html")) battleViewModel.BattleRepository.WebviewWrapper?.DumpHtml();
        // Nothing records the page calls these two would dump: they stay as the launcher has always shown them.
        gui.Button("dump webview call log");
        gui.Button("dump webview call unity array");
    }

    /// <summary>Letterbox bars around the stage when the screen's aspect ratio differs from the canvas's reference.</summary>
    public void CreateAspectFrame()
    {
        var scaler = EngineObject.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas.GetComponent<CanvasScaler>();
        if (scaler is null || aspectFrame1 is null || aspectFrame2 is null || EngineScreen.Width <= 0 || EngineScreen.Height <= 0) return;
        if (BattleAspectFrame.Measure(scaler.ReferenceResolution, EngineScreen.Width, EngineScreen.Height) is not { } frame) return;
        foreach (var (bar, position) in new[] { (aspectFrame1, frame.Position1), (aspectFrame2, frame.Position2) })
        {
            bar.EngineObject.SetActive(true);
            bar.SizeDelta = frame.Size;
            bar.LocalPosition = position;
        }
    }

    [BattleEvent]
    public void LoadQuestData(string playerList, string settingObject, string configObject)
    {
        questType = BattleQuestType.Quest;
        SetEnemyActive(false);
        configData = BattleLogLoader.LoadConfigData(configObject);
        playerDatas = BattleLogLoader.LoadCharacterList(playerList);
        questData = BattleLogLoader.LoadQuestData(settingObject);
        background?.LoadBackground(questData.BgNumber);
        battleView?.LoadQuestData(playerDatas, configData, questData, false);
        qualityType = QualityOf(configData);
        OnBattleStart();
    }

    [BattleEvent]
    public void LoadViewerData(string playerList, string enemyList, int bgNumber, string configObject)
    {
        configData = BattleLogLoader.LoadConfigData(configObject);
        qualityType = QualityOf(configData);
        SetEnemyActive(false);
        questType = BattleQuestType.Arena;
        playerDatas = BattleLogLoader.LoadCharacterList(playerList);
        background?.LoadBackground(bgNumber);
        AdventEnemyList(enemyList);
        battleView?.LoadQuestData(playerDatas, configData, null, true);
        OnBattleStart();
    }

    private static BattleQualityType QualityOf(BattleLogLoader.ConfigLogData config) =>
        config.UnityBattleQuality == 1 ? BattleQualityType.Low : BattleQualityType.Normal;

    public void OnBattleStart()
    {
        var actor = playerDatas.FirstOrDefault(p => p.ActorFlg);
        if (actor is not null && configData is not null) battlePlayer?.SetSkin(configData.PlayerAvatarPartsName, actor.MotionImageIdMap, SkinQuality);
        GC.Collect();
        BattleJavaScript.BattleRestart();
        loadingRoot?.SetActive(false);
        gameScreenDim?.TweenColor(new Color(0, 0, 0, 0), DimDuration);
        isInitialized = true;
    }

    [BattleEvent]
    public void AdventEnemyList(string enemyList)
    {
        var enemies = BattleLogLoader.LoadCharacterList(enemyList);
        if (configData is not null) battleView?.AdventEnemyList(enemies, configData);
        var actor = enemies.FirstOrDefault(e => e.ActorFlg);
        if (actor is not null && battleEnemy is not null)
        {
            // Shown first: its skin only dresses a skeleton once its components have woken.
            SetEnemyActive(true);
            if (actor.IsBoss) battleEnemy.LoadSkeleton(actor.BossSpineId);
            else
            {
                battleEnemy.LoadSkeleton(GenericEnemySkeletonPrefix + qualityType);
                if (configData is not null) battleEnemy.SetSkin(configData.EnemyAvatarPartsName, actor.MotionImageIdMap, SkinQuality);
            }
        }
        // A hidden actor runs no frames, so its entrance would never end: the page goes on at once instead.
        if (battleEnemy is null || !battleEnemy.EngineObject.ActiveInHierarchy)
        {
            BattleJavaScript.BattleRestart();
            return;
        }
        battleEnemy.PlayAnimation(EnemyEntranceAnimation, 1, false, EnemyEntranceCancelTime, BattleJavaScript.BattleRestart);
    }

    [BattleEvent]
    public void CharaSpineSetAnimation(UIBattleSideType sideType, string animName, bool isLoop)
    {
        if (isContinue) CompleteContinue(false, null);
        var speed = configData?.EnableBattleRepeatMode == true ? unityConfig.BattleRepeatModeSpeed : 1;
        UIBattleCharacter? actor = sideType switch
        {
            UIBattleSideType.Player => battlePlayer,
            UIBattleSideType.Enemy => battleEnemy,
            _ => null,
        };
        if (actor is null) return;
        actor.PlayAnimation(animName, speed, isLoop, motionConfig.GetOffsetTime(animName), () => BattleJavaScript.BattleRestart(sideType));
    }

    [BattleEvent]
    public void CharaSpineChange(int spineId) => battleEnemy?.LoadSkeleton(spineId);

    [BattleEvent]
    public void OpenContinueWindow(bool canContinue, string message)
    {
        gameScreenDim?.TweenColor(new Color(0, 0, 0, 1), DimDuration);
        isContinue = true;
    }

    [BattleEvent]
    public void CompleteContinue(bool success, string? message)
    {
        isContinue = false;
        gameScreenDim?.TweenColor(new Color(0, 0, 0, 0), DimDuration);
        if (background is null) return;
        background.KeepLoopMotion = true;
        background.PlayAnimation(motionConfig.ContinueBGMotion, false, null);
    }

    [BattleEvent]
    public void EndBattle(string nextUrl, int commandCount)
    {
        ChangeAppScene(H("exsit"));
        if (questType == BattleQuestType.Arena) ReturnToNative("Success", "");
        else ReturnToNativeWidthLoadUrl("Success", nextUrl, "");
    }

    [BattleEvent]
    public void WinWave()
    {
        SetEnemyActive(false);
        battleView?.WinWave();
    }

    [BattleEvent]
    public void SoundPlay(string command) => BattleSound.Play(command);

    /// <summary>
    /// The treasure drop with the item's image. An image that fails to load still gives the drop, without the
    /// image, and the page goes on after the wait, so that a missing picture never stops the battle.
    /// </summary>
    [BattleEvent]
    public void TreasurePlay(int rarity, string imagePath)
    {
        if (Repository is not { } repository) return;
        repository.GetWebTexture(imagePath, texture => StartCoroutine(TreasurePlayAsync(texture, rarity)),
            () => StartCoroutine(TreasurePlayAsync(null, rarity)));
    }

    public IEnumerator TreasurePlayAsync(Texture2D? texture, int rarity)
    {
        itemDrop?.PlayEffect(texture, rarity);
        yield return new WaitForSeconds(unityConfig.TreasurePlayWait);
        BattleJavaScript.BattleRestart();
    }

    [BattleEvent]
    public void ScenarioPlay(string json, string imagePathBase)
    {
        if (battleAdv == null)
        {
            var template = BattleResource.LoadAdvPrefab<UIBattleAdv>()
                ?? throw new InvalidOperationException($"ScenarioPlay: [{BattleResource.AdvPrefabAddress}] is not found");
            battleAdv = Instantiate(template, advRoot);
        }
        battleAdv.EngineObject.SetActive(true);
        if (configData is not null) json = AdvScenarioJson.ReplaceUserName(json, configData.UserName);
        battleAdv.LoadJson(json, imagePathBase, Repository?.Cookie);
        var adv = battleAdv;
        adv.StartAdv(() =>
        {
            adv.EngineObject.SetActive(false);
            BattleJavaScript.BattleRestart();
        });
    }

    /// <summary>The dim over the stage, black or clear; the battle flow itself dims only for continue decisions.</summary>
    public void SetScreenDim(bool enable) => gameScreenDim?.TweenColor(new Color(0, 0, 0, enable ? 1 : 0), DimDuration);

    private void SetEnemyActive(bool active) => battleEnemy?.EngineObject.SetActive(active);
}
