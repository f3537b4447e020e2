/*
 * Shows whether auto is on by switching two objects to opposite visibility. Init hides the panel
 * and sets the off look, and IsOn reads the state back from the on object, so an unassigned one
 * reads as off.
 */
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.View;

/// <summary>The auto indicator: its on and off looks.</summary>
public sealed class UIBattleAutoPanel : Behaviour
{
    [SerializeField] private EngineObject? autoOnGameObject = null;
    [SerializeField] private EngineObject? autoOffGameObject = null;

    public bool IsOn => autoOnGameObject?.ActiveSelf == true;

    public void Init()
    {
        SetActive(false);
        UpdateDisplay(false);
    }

    public void SetActive(bool active) => EngineObject.SetActive(active);

    public void UpdateDisplay(bool isOn)
    {
        autoOnGameObject?.SetActive(isOn);
        autoOffGameObject?.SetActive(!isOn);
    }
}
