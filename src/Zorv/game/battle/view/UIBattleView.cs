/*
 * Connects the battle page to the HUD panels in both directions. Init sets up the panels, then
 * registers the view with BattleEventSender, which Terminate undoes; LoadQuestData later fills the
 * player row and chooses between live and view-only controls. Methods marked BattleEvent find a
 * panel by character key and pass the change on, or drive the message, menu and dialogs. Taps on
 * characters, menu, auto and next go through TryToDisturbEvent, which compares two shared
 * timestamps with the clock, and then call BattleJavaScript or, for next, leave the scene. Some
 * page answers clear one timestamp so that the next tap need not wait for it.
 */
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Objects;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.UI;
using Zorv.Presentation.UI;

namespace Zorv.Game.Battle.View;

/// <summary>
/// The battle's HUD: the player and enemy rows of character panels, the message, the menu, the auto indicator, the replay's next button and tap-to-next overlay and
/// the continue dialogs. It plays the page's HUD commands and turns taps into page calls, each guarded against a
/// second tap within a second.
/// </summary>
public sealed class UIBattleView : ZorvMonobehaviour
{
    public const string DialogTitle = "確認";
    public const string DecisionText = "はい";
    public const string CancelText = "いいえ";
    public const string ContinueMessage = "闘石を払って再挑戦することが可能です。\nコンティニューしますか？";
    public const string RetireMessage = "本当に諦めてよろしいですか？";
    /// <summary>
    /// Compared strictly: after a tap at 10.0, one at 10.9 is dropped and one at 11.0 is taken.
    /// </summary>
    public const double GuardSeconds = 1;

    /// <summary>Passed as the character key of <see cref="SkillEffectPlay"/>, every living player or enemy.</summary>
    public const string AllPlayersKey = "1";
    public const string AllEnemiesKey = "2";

    public const string WeakHitType = "damage-point-weak_";
    public const string CriticalHitType = "damage-point-critical_";

    [SerializeField] private UIBattleCharacterGroupPanel? playerGroupPanel = null;
    [SerializeField] private UIBattleCharacterGroupPanel? enemyGroupPanel = null;
    [SerializeField] private UIBattleMessagePanel? messagePanel = null;
    [SerializeField] private EngineObject? menuButton = null;
    [SerializeField] private UIBattleMenuPanel? menuPanel = null;
    [SerializeField] private UIBattleAutoPanel? autoPanel = null;
    [SerializeField] private UIBattleNextButtonPanel? nextPanel = null;
    [SerializeField] private UIBattleViewTapToNextPanel? tapToNextPanel = null;

    private BattleViewModel? _battleViewModel;
    /// <summary>
    /// Keyed by the unique id that came with ImageEventShow, and holding only items a panel really
    /// returned; ImageEventHide needs the id to destroy the right one.
    /// </summary>
    private readonly Dictionary<int, UIBattleCharacterImageEventItem> _imageEventItemDictionary = [];

    // Engine time, which never steps back, so a clock change cannot lock the buttons.
    private double _autoRequestTimeStamp = double.NegativeInfinity;
    /// <summary>
    /// Set by character and menu taps and cleared when the page answers them. The auto stamp, set
    /// by the auto and next taps, is not cleared and runs its full second.
    /// </summary>
    private double _requestTimeStamp = double.NegativeInfinity;
    private bool _isViewOnly;

    public UIBattleCharacterGroupPanel? PlayerGroupPanel => playerGroupPanel;
    public UIBattleCharacterGroupPanel? EnemyGroupPanel => enemyGroupPanel;
    public IReadOnlyDictionary<int, UIBattleCharacterImageEventItem> ImageEvents => _imageEventItemDictionary;
    public UIBattleMessagePanel? MessagePanel => messagePanel;
    public EngineObject? MenuButton => menuButton;
    public UIBattleMenuPanel? MenuPanel => menuPanel;
    public UIBattleAutoPanel? AutoPanel => autoPanel;
    public UIBattleNextButtonPanel? NextPanel => nextPanel;
    public UIBattleViewTapToNextPanel? TapToNextPanel => tapToNextPanel;
    public bool IsViewOnly => _isViewOnly;

    private double Now => World.Clock.UnscaledTimeAsDouble;

    protected override void Initialize()
    {
    }

    protected override void Terminate() => BattleEventSender.RemoveObject(this);

    public void Init(BattleViewModel viewModel)
    {
        _battleViewModel = viewModel;
        // Both stamps start at the present, so taps in the first second after Init are dropped as
        // well.
        _autoRequestTimeStamp = _requestTimeStamp = Now;
        var repository = viewModel.BattleRepository;
        // Only the player row gets a tap callback; the enemy row is given null.
        playerGroupPanel?.Init(OnTapCharacterPanel, repository.GetWebTexture);
        enemyGroupPanel?.Init(null, repository.GetWebTexture);
        messagePanel?.Hide();
        autoPanel?.Init();
        nextPanel?.Init(OnTapNextButton);
        tapToNextPanel?.Init(OnTapNextButton);
        menuButton?.SetActive(false);
        menuPanel?.Hide();
        ResetDisplay();
        BattleEventSender.AddObject(this);
    }

    public void ResetDisplay()
    {
        playerGroupPanel?.ResetDisplay();
        enemyGroupPanel?.ResetDisplay();
        // The keys are copied first because ImageEventHide removes entries from the dictionary
        // being walked.
        foreach (var id in _imageEventItemDictionary.Keys.ToList()) ImageEventHide(id);
        _imageEventItemDictionary.Clear();
    }

    public void LoadQuestData(List<BattleLogLoader.CharacterLogData> playerDatas, BattleLogLoader.ConfigLogData configData,
        BattleLogLoader.QuestLogData? questData, bool isViewOnly)
    {
        menuPanel?.Init(questData?.AreaName ?? "", "", OnTapRetire, OnTapRetireCancel);
        playerGroupPanel?.LoadQuestData(playerDatas, configData, false);
        // A view-only battle hides the auto and menu buttons and shows next; a live one does the
        // reverse. The flag also makes OnTapCharacterPanel ignore taps.
        _isViewOnly = isViewOnly;
        autoPanel?.SetActive(!isViewOnly);
        nextPanel?.SetActive(isViewOnly);
        menuButton?.SetActive(!isViewOnly);
    }

    public void AdventEnemyList(List<BattleLogLoader.CharacterLogData> enemies, BattleLogLoader.ConfigLogData configData)
    {
        enemyGroupPanel?.LoadQuestData(enemies, configData, true);
        // Runs after the enemy row is filled, and only if IsFadeOn reports a fade.
        if (IsFadeOn()) FadeIn(H("ChangeImage"), 0, 1, null);
    }

    public void WinWave() => enemyGroupPanel?.ResetDisplay();

    /// <summary>The player row's panel of the key, else the enemy row's, else none.</summary>
    public UIBattleCharacterPanel? GetNullableCharacterPanel(string key)
    {
        if (playerGroupPanel?.characterPanelDictionary.GetValueOrDefault(key) is { } player) return player;
        return enemyGroupPanel?.characterPanelDictionary.GetValueOrDefault(key);
    }

    /// <summary>
    /// Logs a warning only when the caller gives a prefix; a null prefix keeps a missing character
    /// silent, as for status effects and shields. Callers use ?. on the result, so an unknown key
    /// changes no panel.
    /// </summary>
    private UIBattleCharacterPanel? FindPanel(string key, string? missingWarning)
    {
        var panel = GetNullableCharacterPanel(key);
        if (panel is null && missingWarning is not null) Log.Warning(missingWarning + key);
        return panel;
    }

    [BattleEvent]
    public void CharaSetCurrentHp(string key, string currentHp, bool isVanish) =>
        FindPanel(key, "CharaSetCurrentHp Character not found key:")?.CharaSetCurrentHp(currentHp, isVanish);

    [BattleEvent]
    public void CharaSetCurrentCp(string key, int currentCp) =>
        FindPanel(key, "CharaSetCurrentCp Character not found key:")?.CharaSetCurrentCp(currentCp);

    [BattleEvent]
    public void CharaSetCpEffect(string key, bool enable) =>
        FindPanel(key, "CharaSetCpEffect Character not found key:")?.SetCpGaugeMaxEffect(enable);

    /// <summary>The page's answer to a panel tap: the next tap is taken at once, whether or not the panel exists.</summary>
    [BattleEvent]
    public void CharaSetCpSetting(string key, bool enable)
    {
        // Negative infinity makes the elapsed time infinite, so this stamp stops blocking; an auto
        // or next tap less than a second old still does.
        _requestTimeStamp = double.NegativeInfinity;
        FindPanel(key, "CharaSetCpSetting Character not found key:")?.CharaSetCpSetting(enable);
    }

    [BattleEvent]
    public void DamagePlay(string charaKey, string value, string type, bool isCritical, bool isWeak, bool isCure, bool isAvoid)
    {
        FindPanel(charaKey, "Character not found key:")?.CharaShowHit(value, type, isCritical, isWeak, isCure, isAvoid);
        // The sound depends on the type string, not on isCritical or isWeak, and plays even when
        // no panel has the key.
        switch (type)
        {
            case WeakHitType: BattleSound.PlaySE("week"); break;
            case CriticalHitType: BattleSound.PlaySE("kyusyo"); break;
        }
    }

    [BattleEvent]
    public void CharaAction(string key, bool active) => FindPanel(key, "Character not found key:")?.CharaAction(active);

    [BattleEvent]
    public void SkillEffectPlay(string charaKey, int effectType)
    {
        // The two group keys are matched before any lookup and skip characters that did not
        // survive. A single key has no such filter, and an unknown one gives an empty list, so
        // nothing plays and nothing is logged.
        IEnumerable<UIBattleCharacterPanel> panels = charaKey switch
        {
            AllPlayersKey => LivingPanels(playerGroupPanel),
            AllEnemiesKey => LivingPanels(enemyGroupPanel),
            _ => GetNullableCharacterPanel(charaKey) is { } panel ? [panel] : [],
        };
        foreach (var panel in panels) panel.SkillEffectPlay(effectType);
    }

    private static IEnumerable<UIBattleCharacterPanel> LivingPanels(UIBattleCharacterGroupPanel? group) =>
        group?.characterPanels.Where(p => p != null && p.panelParams is not null && p.isSurvive) ?? [];

    [BattleEvent]
    public void ImageEventShow(int uniqueId, string fileName, string charaKey)
    {
        // Clears the id first, so reusing an id destroys its former image instead of losing the
        // reference to it. If the character is missing, the old image is still gone and the id
        // stays unused.
        ImageEventHide(uniqueId);
        var item = FindPanel(charaKey, "ImageEventShow character not found key:")?.ImageEventShow(fileName);
        if (item is not null) _imageEventItemDictionary[uniqueId] = item;
    }

    [BattleEvent]
    public void ImageEventHide(int uniqueId)
    {
        // The entry leaves the dictionary before its object is destroyed, so a repeated or unknown
        // id simply returns.
        if (!_imageEventItemDictionary.Remove(uniqueId, out var item)) return;
        if (item != null) Destroy(item.EngineObject);
    }

    [BattleEvent]
    public void CharaSetStatusEffect(string key, int type, int level, bool showLevel) =>
        FindPanel(key, null)?.CharaSetStatusEffect(type, level, showLevel);

    [BattleEvent]
    public void CharaSetCurrentShield(string key, string currentShield, string maxShield) =>
        FindPanel(key, null)?.CharaSetCurrentShield(currentShield, maxShield);

    [BattleEvent]
    public void SetAutoCpButton(bool enable) => autoPanel?.UpdateDisplay(enable);

    [BattleEvent]
    public void OpenMenuWindow(int itemCount)
    {
        _requestTimeStamp = double.NegativeInfinity;
        menuPanel?.Show(itemCount);
    }

    [BattleEvent]
    public void MessageAdd(string message) => messagePanel?.MessageAdd(message);

    [BattleEvent]
    public void MessageClear() => messagePanel?.MessageClear();

    [BattleEvent]
    public void EndViewer(int commandCount) => tapToNextPanel?.Show();

    /// <summary>
    /// The message has two uses: the alert text when continuing is not possible, where closing the
    /// alert retires, and otherwise the text of the second confirmation. Decision here asks again
    /// before ExecuteContinue; any other result asks with RetireMessage before ExecuteRetire.
    /// Cancelling either second dialog reopens this one with the same message, so the player gets
    /// out only by confirming one of the two.
    /// </summary>
    [BattleEvent]
    public void OpenContinueWindow(bool canContinue, string message)
    {
        if (!canContinue)
        {
            OpenAlert(message, BattleJavaScript.ExecuteRetire);
            return;
        }
        OpenDialog(H("Confirm"), DialogTitle, ContinueMessage, DecisionText, CancelText, result =>
        {
            if (result == UIDialogResult.Decision)
                OpenContinueReconfirmWindow(DialogTitle, message, BattleJavaScript.ExecuteContinue, () => OpenContinueWindow(true, message));
            else
                OpenContinueReconfirmWindow(DialogTitle, RetireMessage, BattleJavaScript.ExecuteRetire, () => OpenContinueWindow(true, message));
        });
    }

    public void OpenContinueReconfirmWindow(string title, string message, Action onOk, Action onCancel) =>
        OpenDialog(H("Confirm"), title, message, DecisionText, CancelText, result =>
        {
            if (result == UIDialogResult.Decision) onOk();
            else onCancel();
        });

    /// <summary>
    /// Acts only on failure, where closing the alert retires; success changes nothing here.
    /// </summary>
    [BattleEvent]
    public void CompleteContinue(bool success, string message)
    {
        if (!success) OpenAlert(message, BattleJavaScript.ExecuteRetire);
    }

    private void OpenAlert(string message, Action onClose) =>
        OpenDialog(H("Alert"), DialogTitle, message, DecisionText, "", _ => onClose());

    private static void OpenDialog(long dialogId, string title, string message, string decision, string cancel, Action<UIDialogResult> onClose) =>
        SL<IUIDialogRepository>()?.Open(dialogId, title, message, decision, cancel, null, onClose, null);

    /// <summary>True when a tap must be dropped: another one was taken less than a second ago.</summary>
    public bool TryToDisturbEvent()
    {
        var now = Now;
        return now - _autoRequestTimeStamp < GuardSeconds || now - _requestTimeStamp < GuardSeconds;
    }

    public void OnTapCharacterPanel(BattleLogLoader.CharacterLogData logData)
    {
        if (_isViewOnly || TryToDisturbEvent()) return;
        // Stamped before the page call, so an answer that arrived during the call could clear the
        // stamp without it being set again afterwards.
        _requestTimeStamp = Now;
        BattleJavaScript.CharaToggleCpSettingButton(logData.Key);
    }

    [Callable]
    public void OnTapMenu()
    {
        if (TryToDisturbEvent()) return;
        _requestTimeStamp = Now;
        BattleJavaScript.OpenMenuWindow();
    }

    [Callable]
    public void OnTapAuto()
    {
        if (TryToDisturbEvent()) return;
        // Uses the auto stamp, which no page command clears, so even after SetAutoCpButton other
        // guarded taps stay blocked until the second is over.
        _autoRequestTimeStamp = Now;
        BattleJavaScript.ToggleAutoCpButton();
    }

    public void OnTapRetire() => BattleJavaScript.ExecuteRetire();

    public void OnTapRetireCancel()
    {
        BattleJavaScript.CloseMenuWindow();
        menuPanel?.Hide();
    }

    /// <summary>
    /// Serves both the next button and the tap-to-next overlay, so a tap on one within a second of
    /// the other is dropped. The scene change is requested before the result is returned to the
    /// host.
    /// </summary>
    [Callable]
    public void OnTapNextButton()
    {
        if (TryToDisturbEvent()) return;
        _autoRequestTimeStamp = Now;
        ChangeAppScene(H("exsit"));
        ReturnToNative("Success", "");
    }
}
