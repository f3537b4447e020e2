using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Objects;
using Zorv.Presentation.UI;

namespace Zorv.Game.Battle.View;

/// <summary>
/// The battle's HUD: the message, the menu, the auto indicator, the replay's next button and tap-to-next overlay and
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
    public const double GuardSeconds = 1;

    [SerializeField] private UIBattleMessagePanel? messagePanel = null;
    [SerializeField] private EngineObject? menuButton = null;
    [SerializeField] private UIBattleMenuPanel? menuPanel = null;
    [SerializeField] private UIBattleAutoPanel? autoPanel = null;
    [SerializeField] private UIBattleNextButtonPanel? nextPanel = null;
    [SerializeField] private UIBattleViewTapToNextPanel? tapToNextPanel = null;

    private BattleViewModel? _battleViewModel;

    // Engine time, which never steps back, so a clock change cannot lock the buttons.
    private double _autoRequestTimeStamp = double.NegativeInfinity;
    private double _requestTimeStamp = double.NegativeInfinity;
    private bool _isViewOnly;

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
        _autoRequestTimeStamp = _requestTimeStamp = Now;
        messagePanel?.Hide();
        autoPanel?.Init();
        nextPanel?.Init(OnTapNextButton);
        tapToNextPanel?.Init(OnTapNextButton);
        menuButton?.SetActive(false);
        menuPanel?.Hide();
        BattleEventSender.AddObject(this);
    }

    public void LoadQuestData(List<BattleLogLoader.CharacterLogData> playerDatas, BattleLogLoader.ConfigLogData configData,
        BattleLogLoader.QuestLogData? questData, bool isViewOnly)
    {
        menuPanel?.Init(questData?.AreaName ?? "", "", OnTapRetire, OnTapRetireCancel);
        _isViewOnly = isViewOnly;
        autoPanel?.SetActive(!isViewOnly);
        nextPanel?.SetActive(isViewOnly);
        menuButton?.SetActive(!isViewOnly);
    }

    public void AdventEnemyList(List<BattleLogLoader.CharacterLogData> enemies, BattleLogLoader.ConfigLogData configData)
    {
        if (IsFadeOn()) FadeIn(H("ChangeImage"), 0, 1, null);
    }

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
        _autoRequestTimeStamp = Now;
        BattleJavaScript.ToggleAutoCpButton();
    }

    public void OnTapRetire() => BattleJavaScript.ExecuteRetire();

    public void OnTapRetireCancel()
    {
        BattleJavaScript.CloseMenuWindow();
        menuPanel?.Hide();
    }

    [Callable]
    public void OnTapNextButton()
    {
        if (TryToDisturbEvent()) return;
        _autoRequestTimeStamp = Now;
        ChangeAppScene(H("exsit"));
        ReturnToNative("Success", "");
    }
}
