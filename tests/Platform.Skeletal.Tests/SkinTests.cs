/*
 * Checks how a slot's named attachment is resolved through the active skin and the default skin,
 * and how skins are assembled from others. The first tests switch a skeleton between named skins
 * and look at what the slots then hold. The later ones build a skin by copying or adding, or set
 * attachments by name. Reference equality is used throughout to tell a shared attachment from a
 * copied one.
 */
namespace Platform.Skeletal.Tests;

public class SkinTests
{
    private readonly SkeletonData data = Fixtures.Data();

    [Fact]
    public void Setting_a_skin_switches_attachments_of_the_same_name()
    {
        var skeleton = new Skeleton(data);
        var head = skeleton.FindSlot("head")!;
        var skin = skeleton.FindSlot("skin")!;
        Assert.Equal("head", head.Attachment!.Name);
        Assert.Same(data.DefaultSkin!.GetAttachment(head.Index, "head"), head.Attachment);

        skeleton.SetSkin("red");

        Assert.Equal("head-red", ((RegionAttachment)head.Attachment!).Region!.Name);
        Assert.Equal("head-red", ((MeshAttachment)skin.Attachment!).Region!.Name);
        // The body has no red attachment: it keeps the default skin's.
        Assert.Same(data.DefaultSkin.GetAttachment(0, "body"), skeleton.FindSlot("body")!.Attachment);

        // This skin offers no replacement for the head, so the red one stays in the slot. Only the
        // reset below looks the setup attachment up again, and that lookup ends at the default
        // skin.
        skeleton.SetSkin("empty");
        Assert.Equal("head-red", ((RegionAttachment)head.Attachment!).Region!.Name);
        skeleton.SetSlotsToSetupPose();
        Assert.Same(data.DefaultSkin.GetAttachment(head.Index, "head"), head.Attachment);
    }

    [Fact]
    public void Lookups_fall_back_to_the_default_skin_and_index_minus_one_gives_none()
    {
        var skeleton = new Skeleton(data);
        skeleton.SetSkin("red");

        Assert.Equal("head-red", ((RegionAttachment)skeleton.GetAttachment(1, "head")!).Path);
        Assert.Equal("body", skeleton.GetAttachment("body", "body")!.Name);
        // A missing slot gives null, by index or by name, whereas an unknown skin name throws.
        Assert.Null(skeleton.GetAttachment(-1, "head"));
        Assert.Null(skeleton.GetAttachment("no-such-slot", "head"));
        Assert.Null(data.DefaultSkin!.GetAttachment(-1, "head"));
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("nope"));
    }

    [Fact]
    public void A_custom_skin_copies_the_default_skin_and_overrides_parts()
    {
        var custom = new Skin("CustomSkin");
        custom.CopySkin(data.DefaultSkin!);
        var headIndex = data.FindSlotIndex("head");
        var redHead = data.FindSkin("red")!.GetAttachment(headIndex, "head")!;
        // Slot index and name together form the key, so this replaces the copied head and leaves
        // the count unchanged.
        custom.SetAttachment(headIndex, "head", redHead);

        Assert.Equal(data.DefaultSkin!.Count, custom.Count);
        // The copied mesh is a new object linked to its source through ParentMesh, and the body is
        // likewise a separate object.
        var copiedMesh = Assert.IsType<MeshAttachment>(custom.GetAttachment(data.FindSlotIndex("skin"), "skin"));
        Assert.Same(data.DefaultSkin.GetAttachment(data.FindSlotIndex("skin"), "skin"), copiedMesh.ParentMesh);
        Assert.NotSame(data.DefaultSkin.GetAttachment(0, "body"), custom.GetAttachment(0, "body"));

        var skeleton = new Skeleton(data);
        skeleton.SetSkin(custom);
        skeleton.SetSlotsToSetupPose();
        Assert.Same(redHead, skeleton.FindSlot("head")!.Attachment);
    }

    [Fact]
    public void Adding_skins_combines_their_entries_and_the_later_wins()
    {
        var outfit = new Skin("outfit");
        outfit.AddSkin(data.DefaultSkin!);
        // AddSkin shares the attachment objects instead of copying them. The red skin only
        // replaces keys the default skin already has, so the count stays the same.
        outfit.AddSkin(data.FindSkin("red")!);

        Assert.Equal(data.DefaultSkin!.Count, outfit.Count);
        Assert.Same(data.FindSkin("red")!.GetAttachment(1, "head"), outfit.GetAttachment(1, "head"));
        Assert.Same(data.DefaultSkin.GetAttachment(0, "body"), outfit.GetAttachment(0, "body"));
        Assert.Equal([0], outfit.GetAttachments(0).Select(e => e.SlotIndex).Distinct());
        Assert.True(outfit.RemoveAttachment(0, "body"));
        Assert.Null(outfit.GetAttachment(0, "body"));
    }

    [Fact]
    public void Setting_an_attachment_by_name_checks_the_slot_and_the_name()
    {
        var skeleton = new Skeleton(data);
        skeleton.SetAttachment("skin", "plain");
        Assert.Equal("plain", skeleton.FindSlot("skin")!.Attachment!.Name);
        // Null empties the slot, but a name that cannot be found throws.
        skeleton.SetAttachment("skin", null);
        Assert.Null(skeleton.FindSlot("skin")!.Attachment);
        Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("skin", "nope"));
        Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("nope", "plain"));
    }
}
