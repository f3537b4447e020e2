using System.Globalization;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Platform.SkeletalEngine;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;

namespace Zorv.Debug.Battle;

/// <summary>
/// Puts the skeleton of an enemy, chosen by its numeric asset id, on a battle character, lists the skeleton's
/// animations and plays the chosen one, for checking enemy skeletons by hand. Only a development build keeps it.
/// </summary>
public sealed class UIDebugCharacterView : Behaviour
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public EngineObject? _debugPage;

    public Text? _showDebugPageButtonText;

    public EngineObject? _debugMenu;

    public Text? _showDebugMenuButtonText;

    public UIBattleCharacter? _character;

    /// <summary>The caption beside the input; the id is read from the input.</summary>
    public Text? _assetId;

    public InputField? _inputAssetId;

    public Dropdown? _dropdown;

    public Text? _logMessageText;

    protected override void Start()
    {
#if !DEVELOPMENT_BUILD
        Destroy(EngineObject);
#endif
    }

    [Callable]
    public void OnClickUpdateAsset()
    {
        var input = _inputAssetId?.Value ?? "";
        if (TryGetSkeletonDataAsset(input) is { } asset) UpdateSkeletonData(asset, input);
    }

    [Callable]
    public void OnMotionNameChanged(int dropDownIndex) => SetAnimation(dropDownIndex);

    [Callable]
    public void OnClickShowDebug() => Toggle(_debugPage, _showDebugPageButtonText, "Spineデバッグ表示", "Spineデバッグ非表示");

    [Callable]
    public void OnClickShowMenu() => Toggle(_debugMenu, _showDebugMenuButtonText, "パネル表示", "パネル非表示");

    /// <summary>The enemy skeleton of the id typed, or none with the reason logged.</summary>
    public SkeletonDataAsset? TryGetSkeletonDataAsset(string input)
    {
        if (!int.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            LogMessage("Cannot parse assetId to integer.", Red);
            return null;
        }
        var asset = BattleResource.IsAssetExist(id) ? BattleResource.LoadEnemySkeleton(id) : null;
        // An address whose data does not load is as unusable to the developer as one that is missing.
        if (asset is null) LogMessage(string.Format(CultureInfo.InvariantCulture, "Cannot load asset id:{0}", id), Red);
        return asset;
    }

    /// <summary>Replaces the character's skeleton, lists its animations in the skeleton's order and plays the first.</summary>
    public void UpdateSkeletonData(SkeletonDataAsset asset, string assetId)
    {
        var renderer = Character.Skeleton;
        renderer.SkeletonDataAsset = asset;
        renderer.Initialize(true);
        var names = renderer.Skeleton?.Data.GetAnimationNames() ?? [];
        var dropdown = Dropdown;
        dropdown.ClearOptions();
        dropdown.AddOptions(names);
        // Skeleton data without animations has no first option to play.
        if (names.Length == 0) LogMessage(string.Format(CultureInfo.InvariantCulture, "No animation in asset id:{0}", assetId), Red);
        else SetAnimation(0);
    }

    /// <summary>Plays the animation named by the dropdown's option, looping on track 0.</summary>
    public void SetAnimation(int animationIndex)
    {
        var name = Dropdown.Options[animationIndex].Text;
        Character.Skeleton.AnimationState?.SetAnimation(0, name, true);
        LogMessage(name + "再生された", Color.White);
    }

    public void LogMessage(string logMessage, Color colour)
    {
        if (_logMessageText is null) return;
        _logMessageText.Value = logMessage;
        _logMessageText.Color = colour;
    }

    private UIBattleCharacter Character => _character ?? throw new InvalidOperationException($"{Name}: no character to act on");

    private Dropdown Dropdown => _dropdown ?? throw new InvalidOperationException($"{Name}: no dropdown of animation names");

    private static void Toggle(EngineObject? target, Text? buttonText, string showText, string hideText)
    {
        if (target is null) return;
        if (buttonText is not null) buttonText.Value = target.ActiveSelf ? showText : hideText;
        target.SetActive(!target.ActiveSelf);
    }
}
