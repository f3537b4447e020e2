using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.UI;

/// <summary>Where a character panel's image events appear; the battle view keeps and removes the items.</summary>
public class UIBattleCharacterImageEventPanel : Behaviour
{
    /// <summary>The template of one item, with a <see cref="UIBattleCharacterImageEventItem"/> on its root.</summary>
    public Template? prefab;

    public UIBattleCharacterImageEventItem? ImageEventShow(string fileName)
    {
        if (prefab is null) return null;
        var o = prefab.Instantiate(Transform);
        o.Name = fileName;
        if (o.GetComponent<UIBattleCharacterImageEventItem>() is not { } item)
        {
            Log.Warning($"{nameof(UIBattleCharacterImageEventPanel)}: the image event template has no {nameof(UIBattleCharacterImageEventItem)}");
            Destroy(o);
            return null;
        }
        item.ImageEventShow(fileName);
        return item;
    }
}
