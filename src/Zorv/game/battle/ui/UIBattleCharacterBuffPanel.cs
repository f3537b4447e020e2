/*
 * Keeps a character's effects in an ordered list and redraws a fixed set of icon slots from it.
 * CharaSetStatusEffect edits the list by type and then calls UpdateDisplay, which gives entry i to
 * slot i; Init empties the list. Entries past the last slot stay in the list undrawn and move up
 * when an earlier one is removed.
 */
namespace Zorv.Game.Battle.UI;

/// <summary>A character's status effects, one icon each in the order they came.</summary>
public class UIBattleCharacterBuffPanel : UICustomMonoBehaviour
{
    public List<UIBattleCharacterBuffIconPanel> buffIcons = [];

    public List<BuffData> currentBuffDatas = [];

    [Serializable]
    public sealed class BuffData
    {
        public int type;
        public int level;
        public bool showLevel;
    }

    public void Init()
    {
        EngineObject.SetActive(true);
        currentBuffDatas.Clear();
        UpdateDisplay();
    }

    /// <summary>Level 0 removes the type; any other level sets it, in place when it is already shown.</summary>
    public void CharaSetStatusEffect(int type, int level, bool showLevel)
    {
        if (level == 0)
        {
            currentBuffDatas.RemoveAll(d => d.type == type);
        }
        else if (currentBuffDatas.Find(d => d.type == type) is { } data)
        {
            data.level = level;
            data.showLevel = showLevel;
        }
        else
        {
            currentBuffDatas.Add(new BuffData { type = type, level = level, showLevel = showLevel });
        }
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        for (var i = 0; i < buffIcons.Count; i++)
        {
            // A missing slot still uses up its index, so the entry at that index is not drawn.
            if (buffIcons[i] is not { } icon) continue;
            if (i < currentBuffDatas.Count) icon.UpdateDisplay(currentBuffDatas[i].type, currentBuffDatas[i].level, currentBuffDatas[i].showLevel);
            else icon.UpdateDisplay(0, 0, false);
        }
    }

    public override void OnLateValidate() => UpdateDisplay();
}
