namespace Platform.Engine.UI;

/// <summary>One option of an open <see cref="Dropdown"/>'s list; a click on it chooses the option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    private Dropdown? _dropdown;
    private int _index;

    public int Index => _index;

    internal void Bind(Dropdown dropdown, int index) => (_dropdown, _index) = (dropdown, index);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && _dropdown is not null && _dropdown) _dropdown.Choose(_index);
    }
}
