/*
 * Holds the parameters of the character on show and hands commands on to the status block, hit
 * number, animations and effects. Init must come first, since it stores the tap callback and hides
 * the panel; ShowDisplay then builds new parameters from a record and draws them. The status block
 * gets the same statusParam object that panelParams holds, so HP, CP and shield changes made there
 * are seen here by isSurvive and the debug text.
 */
using Platform.Engine.Animations;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using static Zorv.Game.Battle.BattleLogLoader;
using HitType = Zorv.Game.Battle.UI.UIBattleHitPanel.HitType;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// One character's panel in a row of the battle HUD: the battle view forwards the battle page's commands for the
/// character here, and the panel passes each to the part that shows it.
/// </summary>
public class UIBattleCharacterPanel : UICustomMonoBehaviour
{
    public const string HitDamageCriticalState = "hit-damage-critical";
    public const string HitAvoidState = "hit-avoid";
    public const string HitRecoveryState = "hit-recovery";
    public const string HitDamageNormalState = "hit-damage-normal";

    /// <summary>Receives the status parameters as text, for debugging.</summary>
    public Text? dummyText;
    public UIBattleCharacterStatusPanel? statusPanel;
    public UIBattleHitPanel? hitPanel;
    public Animator? hitAnimation;
    public int panelIndex;
    public UIBattleCharacterImageEventPanel? imageEventPanel;
    public UIBattleCharacterSpecialBlowPanel? specialBlowPanel;
    public UIBattleCharacterSkillFxPanel? skillFxPanel;

    [NonSerialized]
    public PanelParams? panelParams;

    [NonSerialized]
    private Action<CharacterLogData>? _onClickPanel;

    /// <summary>What the panel shows of one character.</summary>
    public sealed class PanelParams(UIBattleCharacterStatusPanel.PanelParams statusParam, CharacterLogData characterLogData)
    {
        public UIBattleCharacterStatusPanel.PanelParams statusParam = statusParam;
        public UIBattleHitPanel.PanelParams hitParams = new(HitType.Recovery, 0);
        public CharacterLogData CharacterLogData = characterLogData;
    }

    /// <summary>
    /// Without a record this is false, the same as for a dead character.
    /// </summary>
    public bool isSurvive => panelParams?.statusParam.isSurvive ?? false;

    public void Init(Action<CharacterLogData>? onClickPanel, Action<string, Action<Texture2D>>? getWebTexture)
    {
        // With no parameters, hits and taps are ignored until the next ShowDisplay.
        panelParams = null;
        _onClickPanel = onClickPanel;
        specialBlowPanel?.Init();
        skillFxPanel?.Stop();
        statusPanel?.Init(panelIndex, getWebTexture);
        hitPanel?.Init();
        HideDisplay();
    }

    public void ShowDisplay(CharacterLogData record, string? h2mdId, bool resetBuffDisplay)
    {
        var p = new PanelParams(new UIBattleCharacterStatusPanel.PanelParams(record, h2mdId), record);
        // The reset has to come before UpdateDisplay, which puts the shield's icon back into the
        // effect list; done afterwards, it would remove that icon. Without the reset, the icons of
        // the previous record carry over.
        if (resetBuffDisplay) statusPanel?.ResetStatusBuffPanel();
        UpdateDisplay(p);
    }

    /// <summary>
    /// Null is allowed: the hit number is hidden, the status block is left as it was, and the panel
    /// is still activated.
    /// </summary>
    public void UpdateDisplay(PanelParams? p)
    {
        panelParams = p;
        RefreshDummyText();
        if (p is not null) statusPanel?.UpdateDisplay(p.statusParam);
        if (p is not null) hitPanel?.UpdateDisplay(p.hitParams);
        else hitPanel?.Hide();
        SetActiveGameObject(true);
    }

    public void HideDisplay() => SetActiveGameObject(false);

    public void SetActiveGameObject(bool active) => EngineObject.SetActive(active);

    public void CharaSetCurrentHp(string currentHp, bool isVanish)
    {
        statusPanel?.CharaSetCurrentHp(currentHp, isVanish);
        // The status block has just changed the shared statusParam, so the text is built after
        // that call.
        RefreshDummyText();
    }

    public void CharaSetCurrentCp(int currentCp)
    {
        statusPanel?.CharaSetCurrentCp(currentCp);
        RefreshDummyText();
    }

    public void CharaSetCurrentShield(string currentShield, string maxShield) => statusPanel?.CharaSetCurrentShield(currentShield, maxShield);

    public void SetCpGaugeMaxEffect(bool enable) => statusPanel?.SetCpGaugeMaxEffect(enable);

    public void CharaSetCpSetting(bool enable) => specialBlowPanel?.CharaSetCpSetting(enable);

    public void CharaAction(bool active) => statusPanel?.CharaAction(active);

    public void CharaSetStatusEffect(int type, int level, bool showLevel) => statusPanel?.CharaSetStatusEffect(type, level, showLevel);

    /// <summary>Shows a hit's number in the digits of its kind and plays its animation; <paramref name="type"/> is not used.</summary>
    public void CharaShowHit(string value, string type, bool isCritical, bool isWeak, bool isCure, bool isAvoid)
    {
        if (panelParams is null) return;
        if (!BigNumberText.TryParse(value, out var number)) Log.Warning($"hit value \"{value}\" is not a decimal integer; showing 0");
        // The hit parameters are changed in place and kept, so a later UpdateDisplay with the same
        // parameters draws from the last hit.
        var hit = panelParams.hitParams;
        hit.number = number;
        hit.hitType = UIBattleHitPanel.HitTypeOf(isCritical, isWeak, isCure, isAvoid);
        hit.hide = false;
        hitPanel?.UpdateDisplay(hit);
        // Starting at time 0 makes two hits of the same kind in a row play the animation twice.
        hitAnimation?.Play(HitState(isCritical, isCure, isAvoid), 0, 0f);
    }

    /// <summary>The hit animation's state; an avoided hit counts before a cure here, unlike the kind of hit.</summary>
    public static string HitState(bool isCritical, bool isCure, bool isAvoid) =>
        isCritical ? HitDamageCriticalState : isAvoid ? HitAvoidState : isCure ? HitRecoveryState : HitDamageNormalState;

    public UIBattleCharacterImageEventItem? ImageEventShow(string fileName) => imageEventPanel?.ImageEventShow(fileName);

    public void SkillEffectPlay(int effectType) => skillFxPanel?.SkillEffectPlay(effectType);

    [Callable]
    public void OnTapPanel()
    {
        // The callback gets the record as ShowDisplay received it; later HP, CP and shield
        // commands change statusParam and not this record.
        if (panelParams is not null) _onClickPanel?.Invoke(panelParams.CharacterLogData);
    }

    public void OnTapLongPress()
    {
    }

    public void OnTapPressRelease()
    {
    }

    public override void OnLateValidate()
    {
        // Reinit goes first because it hides the gauge background and character image and empties
        // the effect list. UpdateDisplay then draws from the stored parameters; of the effects, it
        // brings back the shield's icon alone.
        statusPanel?.Reinit(panelIndex);
        UpdateDisplay(panelParams);
    }

    private void RefreshDummyText()
    {
        if (dummyText is not null) dummyText.Value = panelParams?.statusParam.GetString() ?? "";
    }
}
