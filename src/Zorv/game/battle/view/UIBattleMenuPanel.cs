/*
 * Holds the menu's texts and callbacks in one PanelParams and writes the texts to whichever fields
 * are assigned. Init must run first, since it stores the names and callbacks and leaves the panel
 * hidden; Show then adds the reward count and makes it visible. Both button handlers run their
 * callback and hide the panel afterwards.
 */
using System.Globalization;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;

namespace Zorv.Game.Battle.View;

/// <summary>The in-battle menu: stage, area and rewards so far, with the retire and cancel buttons.</summary>
public sealed class UIBattleMenuPanel : UICustomMonoBehaviour
{
    [SerializeField] private Text? stageText = null;
    [SerializeField] private Text? areaText = null;
    [SerializeField] private Text? rewardCountText = null;

    private PanelParams panelParams = new();

    public sealed class PanelParams
    {
        public string stageName = "";
        public string areaName = "";
        public int acquiredRewardCount;
        public Action? onClickRetire;
        public Action? onClickCancel;
    }

    public PanelParams Params => panelParams;

    public void Init(string areaName, string stageName, Action? onClickRetire, Action? onClickCancel)
    {
        // A new object replaces the old one, so the reward count returns to 0 until Show sets it,
        // and a reference taken earlier from Params no longer affects the panel.
        panelParams = new PanelParams { areaName = areaName, stageName = stageName, onClickRetire = onClickRetire, onClickCancel = onClickCancel };
        UpdateDisplay(panelParams);
        Hide();
    }

    public void UpdateDisplay(PanelParams parameters)
    {
        if (stageText is not null) stageText.Value = parameters.stageName;
        if (areaText is not null) areaText.Value = parameters.areaName;
        if (rewardCountText is not null) rewardCountText.Value = parameters.acquiredRewardCount.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnLateValidate() => UpdateDisplay(panelParams);

    public void Show(int acquiredRewardCount)
    {
        // Only the count changes here; the names and callbacks from Init stay, so the menu can be
        // reopened without passing them again.
        panelParams.acquiredRewardCount = acquiredRewardCount;
        UpdateDisplay(panelParams);
        EngineObject.SetActive(true);
    }

    public void Hide() => EngineObject.SetActive(false);

    [Callable]
    public void OnTapRetireButton()
    {
        Log.Info("OnClickRetireButton");
        panelParams.onClickRetire?.Invoke();
        Hide();
    }

    [Callable]
    public void OnTapCancelButton()
    {
        Log.Info("OnTapCancelButton");
        panelParams.onClickCancel?.Invoke();
        Hide();
    }
}
