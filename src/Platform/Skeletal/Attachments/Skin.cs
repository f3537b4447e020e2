namespace Platform.Skeletal;

/// <summary>One entry of a skin: an attachment under a name for a slot.</summary>
public readonly record struct SkinEntry(int SlotIndex, string Name, Attachment Attachment);

/// <summary>
/// A set of attachments keyed by slot index and name. Skins can be combined (for dressing an avatar from parts)
/// and changed at run time; skins read from data are shared by every skeleton made from it.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }
    public int Count => attachments.Count;

    /// <summary>Adds or replaces the attachment at (slot index, name).</summary>
    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(attachment);
        attachments[(slotIndex, name)] = attachment;
    }

    /// <summary>The attachment at (slot index, name); none for a negative index or an unknown key.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        slotIndex < 0 ? null : attachments.GetValueOrDefault((slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name) => attachments.Remove((slotIndex, name));

    public void Clear() => attachments.Clear();

    /// <summary>Adds every entry of <paramref name="other"/>, sharing its attachments; entries with the same key are replaced.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var (key, attachment) in other.attachments) attachments[key] = attachment;
    }

    /// <summary>Adds copies of every entry of <paramref name="other"/>; meshes become linked meshes of the originals.</summary>
    public void CopySkin(Skin other)
    {
        foreach (var (key, attachment) in other.attachments) attachments[key] = attachment.Copy();
    }

    /// <summary>Every entry, in the order it was first added.</summary>
    public IEnumerable<SkinEntry> Entries => attachments.Select(p => new SkinEntry(p.Key.Slot, p.Key.Name, p.Value));

    public IEnumerable<SkinEntry> GetAttachments(int slotIndex) => Entries.Where(e => e.SlotIndex == slotIndex);

    public override string ToString() => Name;
}
