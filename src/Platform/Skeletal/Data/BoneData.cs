namespace Platform.Skeletal;

/// <summary>A bone's setup pose and hierarchy, shared by every skeleton made from the same data.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float Length { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    /// <summary>Degrees.</summary>
    public float ShearX { get; set; }
    /// <summary>Degrees.</summary>
    public float ShearY { get; set; }
    public Inherit Inherit { get; set; } = Inherit.Normal;
}
