using Platform.Engine.Logging;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// The background of a character panel: the element-coloured frame, its highlight and mask, and inside it the
/// portrait, a movie when the battle names one for the character and an icon otherwise.
/// </summary>
public class UIBattleCharacterBgPanel : UICustomMonoBehaviour
{
    public Image? image;

    public PanelParams panelParams = new();

    public UIBattleCharacterBgImageData? imageDataContainer;

    public UIImageGrayScale? charaImage;

    public UIImageGrayScale? h2mdImage;

    public RawImage? charaRawImage;

    public H2MDUIPlayer? h2mdPlayer;

    public Image? highlightImage;

    // The movie's own name is the file's ("battle_chara"), the same for every character, so the id tells a loaded portrait.
    [NonSerialized]
    private string? _h2mdId;

    [Serializable]
    public sealed class PanelParams
    {
        public ElementType element = ElementType.None;
        public int panelIndex;
        public bool isSupport;

        public PanelParams()
        {
        }

        public PanelParams(ElementType element, int panelIndex, bool isSupport)
        {
            this.element = element;
            this.panelIndex = panelIndex;
            this.isSupport = isSupport;
        }
    }

    public void Init(int panelIndex, bool isSupport)
    {
        if (image is not null) image.Sprite = null;
        if (charaRawImage is not null) charaRawImage.Texture = null;
        panelParams = new PanelParams(ElementType.None, panelIndex, isSupport);
        SetActive(false);
    }

    /// <summary>Draws the frame for a panel's element and position.</summary>
    public void UpdateDisplay(PanelParams p)
    {
        panelParams = p;
        var data = imageDataContainer;
        if (data is null)
        {
            SetImages(null, null, null);
            return;
        }
        if (p.isSupport)
        {
            SetImages(data.support, data.highlight.Count > 0 ? data.highlight[^1] : null, data.supportMask);
            return;
        }
        var frames = p.element switch
        {
            ElementType.None => data.none,
            ElementType.Power => data.red,
            ElementType.Technique => data.green,
            ElementType.Heart => data.blue,
            _ => null,
        };
        SetImages(At(frames, p.panelIndex), At(data.highlight, p.panelIndex), At(data.mask, p.panelIndex));
    }

    /// <summary>Draws the frame and the portrait: the movie when <paramref name="h2mdId"/> names one, else the icon.</summary>
    public void UpdateDisplay(ElementType element, string? h2mdId, string? imageId, bool useSkin, bool isDead)
    {
        panelParams.element = element;
        UpdateDisplay(panelParams);
        if (string.IsNullOrEmpty(h2mdId))
        {
            HideH2mdDisplay();
            ShowImageDisplay(imageId, useSkin);
        }
        else
        {
            HideRawImageDisplay();
            ShowH2mdDisplay(h2mdId, isDead);
        }
    }

    public void SetActive(bool active) => EngineObject.SetActive(active);

    public void HideH2mdDisplay() => h2mdPlayer?.EngineObject.SetActive(false);

    public void HideRawImageDisplay() => charaRawImage?.EngineObject.SetActive(false);

    /// <summary>Shows the portrait movie, stopped on its first frame for a dead character.</summary>
    public void ShowH2mdDisplay(string h2mdId, bool isDead)
    {
        if (h2mdPlayer is null) return;
        if (h2mdPlayer.H2MDAsset is null || _h2mdId != h2mdId)
        {
            var asset = BattleResource.LoadH2MDCharacterIconEffect(h2mdId);
            if (asset is null)
            {
                _h2mdId = null;
                h2mdPlayer.EngineObject.SetActive(false);
                Log.Warning("Failed to load h2mdId:" + h2mdId);
                return;
            }
            h2mdPlayer.Load(asset);
            _h2mdId = h2mdId;
        }
        if (isDead) h2mdPlayer.Stop();
        else if (!h2mdPlayer.IsPlaying) h2mdPlayer.Play();
        h2mdPlayer.EngineObject.SetActive(true);
    }

    /// <summary>Shows the character's icon (its skin's when <paramref name="useSkin"/>); hides it when there is none.</summary>
    public void ShowImageDisplay(string? imageId, bool useSkin)
    {
        if (charaRawImage is null) return;
        Texture2D? texture = null;
        if (!string.IsNullOrEmpty(imageId))
        {
            try
            {
                texture = useSkin ? BattleResource.LoadCharacterSkinIcon(imageId) : BattleResource.LoadCharacterIcon(imageId);
            }
            catch (Exception)
            {
                Log.Warning(string.Format("ShowImageDisplay Catch error load imageBase:{0} skin:{1}", imageId, useSkin));
            }
        }
        if (texture is null)
        {
            Log.Warning(string.Format("ShowImageDisplay Failed to load imageBase:{0} skin:{1}", imageId, useSkin));
            charaRawImage.EngineObject.SetActive(false);
            return;
        }
        charaRawImage.Texture = texture;
        charaRawImage.SetNativeSize();
        charaRawImage.EngineObject.SetActive(true);
    }

    /// <summary>Puts the frame and highlight sprites up, gives both portraits the mask and shows the panel.</summary>
    public void SetImages(Sprite? frame, Sprite? highlight, Texture2D? mask)
    {
        Show(image, frame);
        Show(highlightImage, highlight);
        h2mdImage?.SetMask(mask);
        charaImage?.SetMask(mask);
        SetActive(true);
    }

    public override void OnLateValidate() => UpdateDisplay(panelParams);

    /// <summary>The entry for a panel position, the last one for positions beyond the list.</summary>
    private static T? At<T>(List<T>? list, int index) where T : class =>
        list is null || list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    private static void Show(Image? target, Sprite? sprite)
    {
        if (target is null) return;
        target.Sprite = sprite;
        if (sprite is not null) target.SetNativeSize();
    }
}
