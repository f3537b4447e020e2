using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// Drives the gray-scale and mask material of one UI graphic. Without a mask the graphic shares its parent's
/// material, so one power change greys all such graphics at once; a masked graphic needs a copy of its own.
/// </summary>
public class UIImageGrayScale : UICustomMonoBehaviour
{
    public const string GrayPowerString = "_GrayPower";
    public const string MaskTexString = "_MaskTex";
    public const string MaskPowerString = "_MaskPower";

    public Graphic? image;

    public Texture2D? nullableMaskTexture;

    /// <summary>0 shows colour, 1 fully gray.</summary>
    public float grayPower;

    [NonSerialized]
    private Material? _maskMaterial;

    /// <summary>The material copy made for the mask, or none.</summary>
    public Material? MaskMaterial => _maskMaterial;

    public void OnAwakeParent(Material? material) => SetMaterial(material);

    public void InitReferences(Material? material)
    {
        if (image is null) image = GetComponent<Graphic>();
        SetMaterial(material);
    }

    public void SetMaterial(Material? material)
    {
        if (image is null) return;
        if (nullableMaskTexture is null) _maskMaterial = null;
        else if (material is not null) _maskMaterial ??= new Material(material);
        image.Material = nullableMaskTexture is null ? material : _maskMaterial;
        if (image.Material is not { } target) return;
        if (nullableMaskTexture is not null) target.SetTexture(MaskTexString, nullableMaskTexture);
        target.SetFloat(MaskPowerString, nullableMaskTexture is null ? 0f : 1f);
        target.SetFloat(GrayPowerString, grayPower);
    }

    public void SetMask(Texture2D? texture)
    {
        nullableMaskTexture = texture;
        if (_maskMaterial is null)
        {
            SetMaterial(image?.Material);
            return;
        }
        if (texture is not null) _maskMaterial.SetTexture(MaskTexString, texture);
        _maskMaterial.SetFloat(MaskPowerString, texture is null ? 0f : 1f);
    }

    public void SetGrayMaskPower(float power)
    {
        grayPower = power;
        image?.Material?.SetFloat(GrayPowerString, power);
    }

    public void SetProperties() => SetMaterial(image?.Material);

    public override void OnLateValidate() => SetProperties();
}
