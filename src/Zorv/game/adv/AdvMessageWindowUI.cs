using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;

namespace Zorv.Game.Adv;

/// <summary>The message window: the speaker's name and the message typed out at a fixed speed, then the next icon.</summary>
public sealed class AdvMessageWindowUI : Behaviour
{
    [SerializeField]
    private float messageSpeed = 0.1f;

    [SerializeField]
    private Text? nameText = null;

    [SerializeField]
    private Text? messageText = null;

    [SerializeField]
    private EngineObject? nextIcon = null;

    private string message = "";
    private string shown = "";
    private float elapsedTime;

    /// <summary>The speaker's name; the component's own Name is the object's.</summary>
    public string SpeakerName
    {
        set
        {
            if (nameText is not null) nameText.Value = value;
        }
    }

    /// <summary>Starts typing the text from its first character.</summary>
    public string Message
    {
        set
        {
            message = value ?? "";
            Show("");
            elapsedTime = 0;
            nextIcon?.SetActive(false);
        }
    }

    /// <summary>The part of the message on screen.</summary>
    public string ShownMessage => shown;

    public bool IsShowAllMessage() => shown.Length >= message.Length;

    public void ShowAllMessage() => Show(message);

    protected override void Update()
    {
        if (IsShowAllMessage())
        {
            nextIcon?.SetActive(true);
            return;
        }
        // A speed of zero or less types nothing out: the whole message shows at once.
        var count = messageSpeed > 0 ? Math.Min(message.Length, (int)Math.Floor(elapsedTime / messageSpeed)) : message.Length;
        Show(message[..count]);
        elapsedTime += Platform.Engine.Loop.Time.DeltaTime;
    }

    private void Show(string text)
    {
        shown = text;
        if (messageText is not null) messageText.Value = text;
    }
}
