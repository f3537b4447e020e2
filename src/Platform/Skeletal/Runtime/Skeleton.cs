namespace Platform.Skeletal;

/// <summary>A live instance of skeleton data: posed bones, slots, draw order and skin.</summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly List<Slot> drawOrder;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones) bones[bd.Index] = new Bone(bd, this, bd.Parent == null ? null : bones[bd.Parent.Index]);
        slots = data.Slots.Select(sd => new Slot(sd, this, bones[sd.Bone.Index])).ToArray();
        drawOrder = [.. slots];
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    /// <summary>Slots in the order they are drawn, back to front. Animations with draw order keys change it.</summary>
    public List<Slot> DrawOrder => drawOrder;
    public Bone? RootBone => bones.Length == 0 ? null : bones[0];
    /// <summary>The skin searched before the default skin, or none.</summary>
    public Skin? Skin { get; private set; }
    /// <summary>Tint multiplied into every vertex colour (alpha included).</summary>
    public Color Color { get; set; } = Color.White;
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Whole-skeleton scale; a negative value flips.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Computes every bone's world transform from the current local poses (parents first).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in bones) bone.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones) bone.SetToSetupPose();
    }

    /// <summary>Setup draw order, colours and attachments.</summary>
    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var slot in slots) slot.SetToSetupPose();
    }

    public Bone? FindBone(string name) => Array.Find(bones, b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(slots, s => s.Data.Name == name);
    public int FindSlotIndex(string name) => Data.FindSlotIndex(name);

    /// <summary>Sets the skin by name; none for null.</summary>
    /// <exception cref="ArgumentException">The data has no skin of that name.</exception>
    public void SetSkin(string? skinName)
    {
        if (skinName == null) { SetSkin((Skin?)null); return; }
        SetSkin(Data.FindSkin(skinName) ?? throw new ArgumentException($"skin not found: {skinName}", nameof(skinName)));
    }

    /// <summary>
    /// Changes the skin. Slots showing an attachment of the old skin switch to the new skin's attachment of the same
    /// name when it has one; with no old skin, slots take their setup attachment from the new skin. Call
    /// <see cref="SetSlotsToSetupPose"/> afterwards to show exactly the new skin's setup attachments.
    /// </summary>
    public void SetSkin(Skin? newSkin)
    {
        if (ReferenceEquals(newSkin, Skin)) return;
        if (newSkin != null)
        {
            foreach (var slot in slots)
            {
                if (Skin != null)
                {
                    if (slot.Attachment == null) continue;
                    var name = slot.Attachment.Name;
                    if (!ReferenceEquals(Skin.GetAttachment(slot.Index, name), slot.Attachment)) continue;
                    var replacement = newSkin.GetAttachment(slot.Index, name);
                    if (replacement != null) slot.Attachment = replacement;
                }
                else if (slot.Data.AttachmentName is { } setupName && newSkin.GetAttachment(slot.Index, setupName) is { } setup)
                {
                    slot.Attachment = setup;
                }
            }
        }
        Skin = newSkin;
    }

    /// <summary>The attachment by slot index and name from the skin, then from the default skin; none for index -1.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
    {
        if (slotIndex < 0) return null;
        return Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);
    }

    public Attachment? GetAttachment(string slotName, string name) => GetAttachment(FindSlotIndex(slotName), name);

    /// <summary>Shows the named attachment in the named slot, or nothing when the name is null.</summary>
    /// <exception cref="ArgumentException">Unknown slot, or no attachment of that name for it.</exception>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"slot not found: {slotName}", nameof(slotName));
        slot.Attachment = attachmentName == null
            ? null
            : GetAttachment(slot.Index, attachmentName) ?? throw new ArgumentException($"attachment not found: {slotName}/{attachmentName}", nameof(attachmentName));
    }
}
