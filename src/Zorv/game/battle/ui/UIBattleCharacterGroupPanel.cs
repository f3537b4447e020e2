using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using static Zorv.Game.Battle.BattleLogLoader;

namespace Zorv.Game.Battle.UI;

/// <summary>A row of character panels, one side of the battle, and its support character's panel.</summary>
public class UIBattleCharacterGroupPanel : Behaviour
{
    public List<UIBattleCharacterPanel> characterPanels = [];

    public UIBattleCharacterPanel? supportCharacterPanel;

    [NonSerialized]
    private Dictionary<string, UIBattleCharacterPanel> _characterPanelDictionary = [];

    /// <summary>The panels of the characters shown, by key.</summary>
    public IReadOnlyDictionary<string, UIBattleCharacterPanel> characterPanelDictionary => _characterPanelDictionary;

    public void Init(Action<CharacterLogData>? onClickPanel, Action<string, Action<Texture2D>>? getWebTexture)
    {
        _characterPanelDictionary = [];
        foreach (var panel in characterPanels) panel?.Init(onClickPanel, getWebTexture);
        supportCharacterPanel?.Init(onClickPanel, getWebTexture);
    }

    /// <summary>Hides the row's panels; the support panel keeps its state.</summary>
    public void ResetDisplay()
    {
        foreach (var panel in characterPanels) panel?.HideDisplay();
    }

    public void LoadQuestData(IReadOnlyList<CharacterLogData> records, ConfigLogData? config, bool resetBuffDisplay)
    {
        ArgumentNullException.ThrowIfNull(records);
        _characterPanelDictionary = [];
        var support = records.Where(r => r.VisibleSupportCharaFlg).ToList();
        var shown = records.Where(r => r.VisibleFlg).ToList();
        for (var i = 0; i < characterPanels.Count; i++)
        {
            if (characterPanels[i] is not { } panel) continue;
            if (i < shown.Count) Show(panel, shown[i], config, resetBuffDisplay);
            else panel.HideDisplay();
        }
        if (supportCharacterPanel is null) return;
        if (support.Count == 0) supportCharacterPanel.HideDisplay();
        else Show(supportCharacterPanel, support[0], config, resetBuffDisplay);
    }

    private void Show(UIBattleCharacterPanel panel, CharacterLogData record, ConfigLogData? config, bool resetBuffDisplay)
    {
        var key = record.Key ?? "";
        panel.ShowDisplay(record, config?.UIImageEffect.GetValueOrDefault(key), resetBuffDisplay);
        // A key sent twice takes the later panel rather than failing the whole row.
        _characterPanelDictionary[key] = panel;
    }
}
