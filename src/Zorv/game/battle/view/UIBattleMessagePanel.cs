using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;

namespace Zorv.Game.Battle.View;

/// <summary>The battle message: the last two lines the page added, always laid out over two lines.</summary>
public sealed class UIBattleMessagePanel : UICustomMonoBehaviour
{
    public const int MaximumLine = 2;

    [SerializeField] private Text? text = null;

    private readonly List<string> _messages = [];
    private PanelParams panelParams = new();

    public sealed class PanelParams
    {
        public string message = "";
        public bool hide = true;
    }

    public PanelParams Params => panelParams;

    public Text? Text => text;

    public void Init() => Hide();

    public void Hide()
    {
        panelParams.hide = true;
        text?.EngineObject.SetActive(false);
    }

    public void UpdateDisplay(PanelParams parameters)
    {
        if (text is null) return;
        if (parameters.hide)
        {
            text.EngineObject.SetActive(false);
            return;
        }
        text.Value = parameters.message;
        // A single line still takes the height of two, so the window does not jump as lines come.
        if (text.PreferredHeight <= text.FontSize) text.Value += "\n";
        text.EngineObject.SetActive(true);
    }

    public override void OnLateValidate() => UpdateDisplay(panelParams);

    public void MessageAdd(string message)
    {
        if (_messages.Count >= MaximumLine) _messages.RemoveAt(0);
        _messages.Add(message);
        panelParams.message = string.Join("\n", _messages);
        panelParams.hide = false;
        UpdateDisplay(panelParams);
    }

    public void MessageClear()
    {
        panelParams.message = "";
        panelParams.hide = true;
        _messages.Clear();
        UpdateDisplay(panelParams);
    }
}
