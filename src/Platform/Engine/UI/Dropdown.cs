using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>
/// A choice of one text option, the chosen one shown by <see cref="CaptionText"/>. A click opens the list: the
/// <see cref="Template"/> object shown with one copy of its first child per option (the copy's <see cref="Text"/>
/// names the option); a click on a copy chooses that option and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<EngineObject> _items = [];

    [Serializable]
    public sealed class OptionData
    {
        public string Text = "";
    }

    [field: SerializeField]
    public Text? CaptionText { get; set; }

    /// <summary>The list, inactive while closed; its first child is the item copied per option and stays inactive.</summary>
    [field: SerializeField]
    public RectTransform? Template { get; set; }

    [field: SerializeField]
    public List<OptionData> Options { get; private set; } = [];

    /// <summary>Called with the index of the newly chosen option.</summary>
    [Serializable]
    public sealed class DropdownEvent : UIEvent<int>;

    [field: SerializeField]
    public DropdownEvent OnValueChanged { get; private set; } = new();

    /// <summary>The chosen option's index, kept within the options; a change calls <see cref="OnValueChanged"/>.</summary>
    [field: SerializeField]
    public int Value
    {
        get;
        set
        {
            value = Math.Clamp(value, 0, Math.Max(Options.Count - 1, 0));
            if (value == field) return;
            field = value;
            RefreshShownValue();
            if (_notify) OnValueChanged.Invoke(value);
        }
    }

    private bool _notify = true;

    public bool IsExpanded => Template is not null && Template.EngineObject.ActiveSelf;

    /// <summary>Removes every option; the choice goes back to the first without a call.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        SetValueWithoutNotify(0);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options.Select(text => new OptionData { Text = text ?? "" }));
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int value)
    {
        _notify = false;
        try
        {
            Value = value;
        }
        finally
        {
            _notify = true;
        }
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null) CaptionText.Value = Options.Count > 0 ? Options[Math.Min(Value, Options.Count - 1)].Text : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (Template is null || Template.ChildCount == 0 || Options.Count == 0) return;
        Hide();
        var item = Template.GetChild(0).EngineObject;
        item.SetActive(false);
        for (var i = 0; i < Options.Count; i++)
        {
            var copy = Instantiate(item, Template);
            copy.Name = $"Item {i}: {Options[i].Text}";
            if (copy.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = Options[i].Text;
            copy.AddComponent<DropdownItem>().Bind(this, i);
            if (copy.RectTransform is { } rect && item.RectTransform is { } pattern)
                rect.AnchoredPosition = pattern.AnchoredPosition - new System.Numerics.Vector2(0, i * pattern.Rect.Height);
            copy.SetActive(true);
            _items.Add(copy);
        }
        Template.EngineObject.SetActive(true);
    }

    public void Hide()
    {
        foreach (var item in _items) Destroy(item);
        _items.Clear();
        Template?.EngineObject.SetActive(false);
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable() => Hide();
}
