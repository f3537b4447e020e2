/*
 * Init stores the tap callback and leaves the button hidden until SetActive(true); a tap then runs
 * the callback, or does nothing if it is null.
 */
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.View;

/// <summary>The replay's next button.</summary>
public sealed class UIBattleNextButtonPanel : Behaviour
{
    private Action? _onClickNextButton;

    public void Init(Action? onClickNextButton)
    {
        SetActive(false);
        _onClickNextButton = onClickNextButton;
    }

    public void SetActive(bool active) => EngineObject.SetActive(active);

    [Callable]
    public void OnClickNextButton() => _onClickNextButton?.Invoke();
}
