namespace Platform.Skeletal;

/// <summary>A slot's setup state: the bone it follows, its colour, setup attachment name and blend mode.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Dark colour for two-colour tinting, when the data has one. Read but not used by the mesh output.</summary>
    public Color? DarkColor { get; set; }
    public string? AttachmentName { get; set; }
    public BlendMode BlendMode { get; set; }
}
