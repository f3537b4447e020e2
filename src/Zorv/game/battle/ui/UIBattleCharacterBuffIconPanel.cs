using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>One status-effect icon, with an up or down arrow and the level when the effect shows one.</summary>
public class UIBattleCharacterBuffIconPanel : Behaviour
{
    public const int MaxShownLevel = 99;

    public UIBattleCharacterBuffImageData? buffImageData;

    public Image? buffIcon;

    public Image? arrowIcon;

    public UINumberImage? levelNumber;

    public void UpdateDisplay(int type, int level, bool showLevel)
    {
        if (level == 0)
        {
            EngineObject.SetActive(false);
            return;
        }
        if (buffImageData?.SpriteOf(type) is not { } sprite)
        {
            EngineObject.SetActive(false);
            Log.Warning(string.Format("Unable to load buff icon type:{0}", type));
            return;
        }
        if (buffIcon is not null)
        {
            buffIcon.Sprite = sprite;
            buffIcon.SetNativeSize();
        }
        if (showLevel)
        {
            if (arrowIcon is not null)
            {
                arrowIcon.Sprite = level >= 1 ? buffImageData.statusUpSprite : buffImageData.statusDownSprite;
                arrowIcon.SetNativeSize();
            }
            levelNumber?.SetNumber(ShownLevel(level));
        }
        arrowIcon?.EngineObject.SetActive(showLevel);
        levelNumber?.SetActive(showLevel);
        EngineObject.SetActive(true);
    }

    /// <summary>The level's size, at most 99; in 64 bits so that the most negative level has one.</summary>
    public static long ShownLevel(int level) => Math.Min(MaxShownLevel, Math.Abs((long)level));
}
