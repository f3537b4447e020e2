/*
 * Shows one hit at a time on a character. UpdateDisplay takes a PanelParams, stores it, and either
 * hides the panel, switches to the avoid marker, or finds the HitSpriteData of the kind and fills
 * in number, description and movie from it. Init has to run before the first hit, because it loads
 * the movies that SetHitH2md later looks up by name. The stored PanelParams also feeds
 * OnLateValidate, which redraws the same hit after values were edited.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;

namespace Zorv.Game.Battle.UI;

/// <summary>The last hit on a character: its number in the digits of its kind, a description, the avoid or weak marker and a short movie.</summary>
public class UIBattleHitPanel : UICustomMonoBehaviour
{
    public const string HitEffectNameNormal = "eff_hit_0000010";
    public const string HitEffectNameWeak = "eff_hit_0000020";

    public UINumberMagnitudeImage? numberMagnitudeImage;

    public Image? hitDescriptionImage;

    public EngineObject? hitAvoidGameObject;

    public EngineObject? hitPlusWeakGameObject;

    /// <summary>
    /// The first entry whose kind matches is used and null entries are skipped. A kind without an
    /// entry hides the whole panel; Avoid needs none, as it is handled before the lookup.
    /// </summary>
    public List<HitSpriteData> numberImageDataList = [];

    public H2MDPlayer? nullableH2mdPlayer;

    public PanelParams panelParams = new();

    /// <summary>
    /// Keyed by effect name and filled by Init only when there is a player; a name missing here
    /// means the hit shows without a movie.
    /// </summary>
    [NonSerialized]
    private readonly Dictionary<string, H2MDAsset> _h2mdHitAssets = [];

    public enum HitType
    {
        DamageNormal = 0,
        DamageCritical = 1,
        DamageCriticalWeak = 2,
        DamageWeak = 3,
        Recovery = 4,
        Recovery2 = 5,
        Avoid = 6,
    }

    /// <summary>The digit table and description of one kind of hit.</summary>
    [Serializable]
    public sealed class HitSpriteData
    {
        public UINumberImageData? numberImageData;
        public Sprite? nullableHitDescriptionSprite;
        public HitType hitType;
    }

    [Serializable]
    public sealed class PanelParams
    {
        public HitType hitType = HitType.Recovery;
        /// <summary>
        /// Starts true in both constructors, so a caller must set it to false before UpdateDisplay
        /// shows the hit.
        /// </summary>
        public bool hide = true;

        [NonSerialized]
        public BigInteger number;

        public PanelParams()
        {
        }

        /// <summary>A hit not shown yet.</summary>
        public PanelParams(HitType hitType, BigInteger number)
        {
            this.hitType = hitType;
            this.number = number;
        }
    }

    /// <summary>The kind of a hit from the battle command's flags.</summary>
    public static HitType HitTypeOf(bool isCritical, bool isWeak, bool isCure, bool isAvoid) =>
        (isCritical, isWeak) switch
        {
            (true, true) => HitType.DamageCriticalWeak,
            (true, false) => HitType.DamageCritical,
            (false, true) => HitType.DamageWeak,
            _ => isCure ? HitType.Recovery : isAvoid ? HitType.Avoid : HitType.DamageNormal,
        };

    public void Init()
    {
        if (nullableH2mdPlayer is not null)
        {
            // An effect that fails to load is left out of the dictionary rather than stored as
            // null, which SetHitH2md relies on.
            foreach (var name in new[] { HitEffectNameNormal, HitEffectNameWeak })
                if (BattleResource.LoadH2MDMotionEffect(name) is { } asset) _h2mdHitAssets[name] = asset;
            nullableH2mdPlayer.EngineObject.SetActive(false);
        }
        numberMagnitudeImage?.Init();
    }

    public void UpdateDisplay(PanelParams p)
    {
        // Stored before any branch, so a later redraw repeats a hidden state as well as a visible
        // one.
        panelParams = p;
        if (p.hide)
        {
            Hide();
            return;
        }
        if (p.hitType == HitType.Avoid)
        {
            hitAvoidGameObject?.SetActive(true);
            hitPlusWeakGameObject?.SetActive(false);
            hitDescriptionImage?.EngineObject.SetActive(false);
            numberMagnitudeImage?.SetActive(false);
        }
        else
        {
            // Gives null when no entry matches, since the entries are a class.
            if (numberImageDataList.Find(d => d is not null && d.hitType == p.hitType) is not { } data)
            {
                Hide();
                return;
            }
            // Only the combined kind lights this marker; a plain DamageWeak hit leaves it off.
            hitPlusWeakGameObject?.SetActive(p.hitType == HitType.DamageCriticalWeak);
            hitAvoidGameObject?.SetActive(false);
            numberMagnitudeImage?.SetActive(true);
            SetHitText(p.number, data);
            SetHitH2md(p.hitType);
        }
        EngineObject.SetActive(true);
    }

    public void Hide() => EngineObject.SetActive(false);

    public void SetHitText(BigInteger number, HitSpriteData data)
    {
        // The digit table goes along with each call, so the number's style follows the kind of
        // hit. A negative number is drawn as 0.
        numberMagnitudeImage?.SetNumber(number, data.numberImageData);
        if (hitDescriptionImage is null) return;
        hitDescriptionImage.Sprite = data.nullableHitDescriptionSprite;
        if (data.nullableHitDescriptionSprite is not null) hitDescriptionImage.SetNativeSize();
        hitDescriptionImage.EngineObject.SetActive(data.nullableHitDescriptionSprite is not null);
    }

    /// <summary>Plays the hit movie of a damage from its start; recoveries have none.</summary>
    public void SetHitH2md(HitType type)
    {
        // The three special damage kinds share one movie: DamageCritical gives HitEffectNameWeak
        // just as DamageWeak does. Kinds mapped to null leave the player untouched.
        var name = type switch
        {
            HitType.DamageNormal => HitEffectNameNormal,
            HitType.DamageCritical or HitType.DamageCriticalWeak or HitType.DamageWeak => HitEffectNameWeak,
            _ => null,
        };
        if (name is null || nullableH2mdPlayer is null) return;
        nullableH2mdPlayer.Stop();
        if (!_h2mdHitAssets.TryGetValue(name, out var asset))
        {
            // Hides the player so that no picture of an earlier movie stays beside the new number.
            nullableH2mdPlayer.EngineObject.SetActive(false);
            return;
        }
        nullableH2mdPlayer.Load(asset);
        nullableH2mdPlayer.EngineObject.SetActive(true);
        nullableH2mdPlayer.Play();
    }

    public override void OnLateValidate()
    {
        // Rebuilds only the digit pool, in case its template or parent was edited; the movies
        // loaded by Init are kept. It must precede UpdateDisplay, because it destroys the digit
        // images already placed.
        numberMagnitudeImage?.Init();
        UpdateDisplay(panelParams);
    }
}
