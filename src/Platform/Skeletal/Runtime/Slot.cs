namespace Platform.Skeletal;

/// <summary>A slot of a live skeleton: the attachment it shows and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public int Index => Data.Index;
    public Color Color { get; set; } = Color.White;
    /// <summary>The shown attachment, or none.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>Setup colour, and the setup attachment looked up in the skeleton's skins.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Name;
}
