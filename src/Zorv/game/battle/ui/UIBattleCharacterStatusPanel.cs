/*
 * Draws one character from a PanelParams object that it keeps by reference. The HP, CP and shield
 * commands change that object and run UpdateDisplay again; before the first UpdateDisplay they do
 * nothing. Support characters take their own branch, which skips the gauges. Status effects, the
 * full-CP effect and the attack animation go straight to their parts and are not stored in the
 * parameters. The character image comes from the loader passed to Init and may arrive later, so it
 * is matched by path before it is shown.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using static Zorv.Game.Battle.BattleLogLoader;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// The status block of a character panel: HP, shield and CP gauges, element, status effects, the portrait
/// background and the character's web image; dead characters turn gray.
/// </summary>
public class UIBattleCharacterStatusPanel : UICustomMonoBehaviour
{
    /// <summary>Gray power of the background while the CP gauge fills.</summary>
    public const float ChargingGrayPower = 0.6f;

    public UIBattleCharacterElementPanel? elementPanel;
    public UIBattleCharacterGaugeBgPanel? gaugeBgPanel;
    public UIBattleCharacterHpPanel? hpPanel;
    public UIBattleCharacterShieldPanel? shieldPanel;
    public UIBattleCharacterCpPanel? cpPanel;
    public UIBattleCharacterBuffPanel? buffPanel;
    public UIBattleCharacterCpMaxH2mdPanel? nullableCpMaxH2mdPanel;
    public UIBattleCharacterBgPanel? nullableBgPanel;
    public RawImage? nullableCharacterImage;
    public EngineObject? nullableSupportGameObject;
    public EngineObject? nullableGaugeParentGameObject;
    public UIImageGrayScaleParent? nullableBackgroundGrayScaleParent;
    public UIImageGrayScaleParent? nullableGaugeGrayScaleParent;
    public UIBattleCharacterAttackAnimController? nullableAttackAnimController;

    /// <summary>
    /// This is the caller's object and not a copy, so the commands below change what the caller
    /// sees as well.
    /// </summary>
    [NonSerialized]
    public PanelParams? panelParams;

    /// <summary>
    /// Path of the last texture put into the image. It stays set while the image is hidden, so
    /// going back to that path just activates the image again without a request.
    /// </summary>
    [NonSerialized]
    private string _showingCharacterImagePath = "";

    /// <summary>
    /// Path of the latest request still waiting for its callback, or null. It keeps the redraw
    /// after each HP, CP or shield command from asking for the same image again.
    /// </summary>
    [NonSerialized]
    private string? _requestedCharacterImagePath;

    [NonSerialized]
    private Action<string, Action<Texture2D>>? _getWebTexture;

    /// <summary>What the status block shows of one character; HP and shield are texts of any size.</summary>
    public sealed class PanelParams
    {
        private readonly BigNumberText _currentHp = new(nameof(CurrentHp));
        private readonly BigNumberText _hp = new(nameof(Hp));
        private readonly BigNumberText _currentShield = new(nameof(CurrentShield));
        private readonly BigNumberText _shield = new(nameof(Shield));

        public string Key = "";
        public string CurrentHp => _currentHp.Text;
        public string Hp { get => _hp.Text; set => _hp.Set(value); }
        public string CurrentShield { get => _currentShield.Text; set => _currentShield.Set(value); }
        public string Shield { get => _shield.Text; set => _shield.Set(value); }
        public long CurrentCp;
        public long Cp;
        public bool EnableCpGauge;
        public int Level;
        public bool useSkin;
        public string ImagePath = "";
        public string ImageBase = "";
        public ElementType ElementType = ElementType.None;
        public string H2mdId = "";
        public bool showGaugeMax;
        public bool VisibleSupportCharaFlg;
        /// <summary>
        /// False until an HP text parses to a value above 0.
        /// </summary>
        public bool isSurvive;

        public PanelParams()
        {
        }

        public PanelParams(CharacterLogData record, string? h2mdId)
        {
            ArgumentNullException.ThrowIfNull(record);
            Key = record.Key ?? "";
            SetCurrentHp(record.CurrentHp);
            Hp = record.Hp;
            // The record's Shield is the current amount and its MaxShield the maximum; here the
            // maximum is called Shield, just as Hp is the maximum of CurrentHp.
            CurrentShield = record.Shield;
            Shield = record.MaxShield;
            Level = record.Level;
            Cp = record.Cp;
            EnableCpGauge = record.EnableCpGauge;
            CurrentCp = record.CurrentCp;
            ImageBase = record.ImageBase ?? "";
            // The cast does not check the id: one that the enum does not define is kept as a
            // number and gets no element mark.
            ElementType = (ElementType)record.MElementId;
            VisibleSupportCharaFlg = record.VisibleSupportCharaFlg;
            H2mdId = h2mdId ?? "";
            useSkin = record.MCharaSkinId > 0;
            ImagePath = record.ImagePath ?? "";
        }

        public BigInteger CurrentHpValue => _currentHp.Value;
        public BigInteger HpValue => _hp.Value;
        public BigInteger CurrentShieldValue => _currentShield.Value;
        public BigInteger ShieldValue => _shield.Value;

        /// <summary>A text that does not parse keeps the last HP and whether the character lives.</summary>
        public void SetCurrentHp(string? text)
        {
            if (_currentHp.Set(text)) isSurvive = _currentHp.Value > 0;
        }

        /// <summary>The parameters as text, for the panel's debug text.</summary>
        public string GetString() =>
            "key:" + Key + "\nCurrentHp/Hp:" + CurrentHp + "/" + Hp + "\nCurrentShield/Shield:" + CurrentShield + "/" + Shield + "\n"
            + string.Format(CultureInfo.InvariantCulture, "CurrentCp/Cp:{0}/{1}\n", CurrentCp, Cp)
            + string.Format(CultureInfo.InvariantCulture, "Level:{0}\n", Level)
            + string.Format(CultureInfo.InvariantCulture, "MElementId:{0}(enum:{1})\n", (int)ElementType, ElementType)
            + "ImagePath:" + ImagePath + "\nImageBase:" + ImageBase + "\n"
            + string.Format(CultureInfo.InvariantCulture, "useSkin:{0}\n", useSkin)
            + "H2mdId:" + H2mdId + "\n";
    }

    public bool IsSupport => panelParams?.VisibleSupportCharaFlg ?? false;

    /// <summary>The web image path the character image shows, empty when it shows none.</summary>
    public string ShowingCharacterImagePath => _showingCharacterImagePath;

    /// <summary>
    /// Resets the parts but keeps panelParams and the image paths, so IsSupport here answers for
    /// the record drawn last, or false before the first one.
    /// </summary>
    public void Init(int panelIndex, Action<string, Action<Texture2D>>? getWebTexture)
    {
        _getWebTexture = getWebTexture;
        gaugeBgPanel?.Init();
        buffPanel?.Init();
        hpPanel?.hpNumberImage?.Init();
        shieldPanel?.shieldNumberImage?.Init();
        nullableAttackAnimController?.Init();
        nullableCpMaxH2mdPanel?.Init();
        nullableBgPanel?.Init(panelIndex, IsSupport);
        nullableCharacterImage?.EngineObject.SetActive(false);
    }

    /// <summary>Keeps the loader of web images when redrawing from stored values.</summary>
    public void Reinit(int panelIndex) => Init(panelIndex, _getWebTexture);

    public void UpdateDisplay(PanelParams p)
    {
        panelParams = p;
        // Stays false for a support character, whose HP is not looked at, so its background is
        // never drawn as dead.
        var dead = false;
        if (p.VisibleSupportCharaFlg)
        {
            nullableSupportGameObject?.SetActive(true);
            nullableGaugeParentGameObject?.SetActive(false);
            nullableBackgroundGrayScaleParent?.SetGrayPower(0f);
            nullableGaugeGrayScaleParent?.SetGrayPower(0f);
        }
        else
        {
            // Negative HP is shown as 0, so it counts as dead too.
            dead = p.CurrentHpValue <= 0;
            hpPanel?.SetHpDisplay(p.CurrentHpValue, p.HpValue);
            // The shield needs a living character and both amounts above 0. With 500 HP and a
            // shield of 30 of 100, the shield number replaces the HP number and the shield icon
            // appears; when HP falls to 0, the HP number returns and the icon goes, though the
            // shield is still 30.
            var shieldShown = !dead && p.CurrentShieldValue > 0 && p.ShieldValue > 0;
            shieldPanel?.SetShieldDisplay(p.CurrentShieldValue, p.ShieldValue);
            hpPanel?.hpNumberImage?.SetActive(!shieldShown);
            shieldPanel?.shieldNumberImage?.SetActive(shieldShown);
            // The shield has no effect command of its own here: level 1 adds its icon, or keeps it
            // in its place on later redraws, and level 0 removes it.
            buffPanel?.CharaSetStatusEffect(ClientBuffIds.Shield, shieldShown ? 1 : 0, false);
            if (cpPanel is not null)
            {
                cpPanel.SetActive(p.EnableCpGauge);
                if (p.EnableCpGauge)
                {
                    // GaugeRatio limits the ratio at 1 but not at 0, so negative CP is raised to 0
                    // first; otherwise the gauge would get a negative width.
                    cpPanel.SetCpGauge(Math.Max(p.CurrentCp, 0), p.Cp);
                    // A redraw can take the full-gauge mark away but does not turn it on;
                    // SetCpGaugeMaxEffect does that.
                    if (dead) cpPanel.maxGaugeGameObject?.SetActive(false);
                }
            }
            gaugeBgPanel?.UpdateDisplay(p.EnableCpGauge);
            elementPanel?.UpdateDisplay(p.ElementType);
            nullableSupportGameObject?.SetActive(false);
            nullableGaugeParentGameObject?.SetActive(true);
            // A living character with 40 of 100 CP gets 0.6 and one with 100 of 100 gets 0; with
            // the CP gauge disabled it is 0 whatever the CP.
            nullableBackgroundGrayScaleParent?.SetGrayPower(BackgroundGrayPower(p, dead));
            nullableGaugeGrayScaleParent?.SetGrayPower(dead ? 1f : 0f);
        }
        if (nullableBgPanel is not null)
        {
            // Init ran before any record was known, so the support frame follows the record shown.
            nullableBgPanel.panelParams.isSupport = p.VisibleSupportCharaFlg;
            nullableBgPanel.UpdateDisplay(p.ElementType, p.H2mdId, p.ImageBase, p.useSkin, dead);
        }
        UpdateCharacterImage(p.ImagePath);
    }

    /// <summary>Gray for the dead, half gray while the CP gauge fills, in colour otherwise.</summary>
    public static float BackgroundGrayPower(PanelParams p, bool dead) =>
        dead ? 1f : p.EnableCpGauge && p.CurrentCp < p.Cp ? ChargingGrayPower : 0f;

    /// <summary>
    /// A text that does not parse leaves HP unchanged, and the block is still redrawn.
    /// </summary>
    public void CharaSetCurrentHp(string currentHp, bool isVanish)
    {
        if (panelParams is null) return;
        panelParams.SetCurrentHp(currentHp);
        UpdateDisplay(panelParams);
    }

    public void CharaSetCurrentCp(int currentCp)
    {
        if (panelParams is null) return;
        panelParams.CurrentCp = currentCp;
        UpdateDisplay(panelParams);
    }

    public void CharaSetCurrentShield(string currentShield, string maxShield)
    {
        if (panelParams is null) return;
        // Both amounts are set before the one redraw, since whether the shield shows depends on
        // the two together.
        panelParams.CurrentShield = currentShield;
        panelParams.Shield = maxShield;
        UpdateDisplay(panelParams);
    }

    /// <summary>
    /// Works without parameters, and the state is not remembered: a later redraw neither repeats
    /// nor undoes the fade.
    /// </summary>
    public void SetCpGaugeMaxEffect(bool enable)
    {
        cpPanel?.SetCpGaugeMaxEffect(enable);
        nullableCpMaxH2mdPanel?.Fade(enable);
    }

    public void CharaAction(bool active) => nullableAttackAnimController?.CharaAction(active);

    public void CharaSetStatusEffect(int type, int level, bool showLevel) => buffPanel?.CharaSetStatusEffect(type, level, showLevel);

    public void ResetStatusBuffPanel() => buffPanel?.Init();

    public override void OnLateValidate()
    {
        if (panelParams is not null) UpdateDisplay(panelParams);
    }

    /// <summary>
    /// Runs at the end of each redraw, so it has to be cheap when the path has not changed: an
    /// empty path hides the image, and the path already loaded only activates it.
    /// </summary>
    private void UpdateCharacterImage(string path)
    {
        if (nullableCharacterImage is not { } image) return;
        if (string.IsNullOrEmpty(path))
        {
            image.EngineObject.SetActive(false);
            return;
        }
        if (path == _showingCharacterImagePath)
        {
            image.EngineObject.SetActive(true);
            return;
        }
        // The texture still in the image belongs to another path, so it is hidden until the new
        // one arrives.
        image.EngineObject.SetActive(false);
        if (_getWebTexture is null || path == _requestedCharacterImagePath) return;
        // Noted before the loader is called, because the loader may call back at once. Set
        // afterwards, it would overwrite the null left by the callback, and this path would not be
        // requested again while it stayed noted.
        _requestedCharacterImagePath = path;
        _getWebTexture(path, texture => OnCharacterTexture(path, texture));
    }

    // Panels are reused across waves: an image that arrives after the panel moved on to another path is dropped.
    private void OnCharacterTexture(string path, Texture2D? texture)
    {
        // Clears the note for its own path only. If A is requested, then B, and A arrives first,
        // the note stays on B and A is dropped below. A null texture also clears it, so the next
        // redraw asks again.
        if (_requestedCharacterImagePath == path) _requestedCharacterImagePath = null;
        if (texture is null || nullableCharacterImage is not { } image || path != panelParams?.ImagePath) return;
        _showingCharacterImagePath = path;
        image.Texture = texture;
        image.SetNativeSize();
        image.EngineObject.SetActive(true);
    }
}
