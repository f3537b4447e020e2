/*
 * Gives a group of graphics one gray level. Awake makes a material from the shader and hands it to
 * each listed UIImageGrayScale, which uses it directly or, when it has a mask, through its own
 * copy. SetGrayPower therefore goes through the images instead of writing to the shared material
 * once. ApplyGrayScaleToChildren rebuilds both list and material from the objects below.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Logging;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>Greys a group of UI graphics through one material made from the gray-scale shader.</summary>
public class UIImageGrayScaleParent : UICustomMonoBehaviour
{
    public Shader? shader;

    public List<UIImageGrayScale> grayScaleImages = [];

    public float grayPower;

    [NonSerialized]
    private Material? _material;

    /// <summary>The material the unmasked graphics share.</summary>
    public Material? Material => _material;

    protected override void Awake()
    {
        _material = NewMaterial();
        // Empty list slots go first, as the loops here and in SetGrayPower call each image without
        // a null check.
        grayScaleImages.RemoveAll(image => image is null);
        foreach (var image in grayScaleImages) image.OnAwakeParent(_material);
    }

    public void SetGrayPower(float power)
    {
        grayPower = power;
        foreach (var image in grayScaleImages) image.SetGrayMaskPower(power);
    }

    public void SetGray() => SetGrayPower(1f);

    public void SetColorize() => SetGrayPower(0f);

    public override void OnLateValidate() => SetGrayPower(grayPower);

    /// <summary>Puts every graphic under this object (inactive ones too, masks excepted) under a new shared material.</summary>
    public void ApplyGrayScaleToChildren()
    {
        // Emptied first so that a repeated call does not list an image twice.
        grayScaleImages.Clear();
        _material = NewMaterial();
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (graphic.GetComponent<Mask>() is not null) continue;
            var gray = graphic.GetComponent<UIImageGrayScale>();
            // A disabled component opts its graphic out; a missing one does not match this pattern
            // and is added next.
            if (gray is { Enabled: false }) continue;
            gray ??= graphic.EngineObject.AddComponent<UIImageGrayScale>();
            gray.InitReferences(_material);
            grayScaleImages.Add(gray);
        }
    }

    /// <summary>
    /// Null without a shader; callers pass it on unchecked, since SetMaterial accepts null.
    /// </summary>
    private Material? NewMaterial()
    {
        if (shader is not null) return new Material(shader);
        Log.Warning($"{nameof(UIImageGrayScaleParent)} on \"{Name}\" has no shader; its graphics keep their colours");
        return null;
    }
}
