/*
 * Stores the parts of a skeleton in pairs of collections: a list that keeps the order of adding
 * and a dictionary that finds an item by name. The TryAdd overloads are the only code that fills
 * them, which keeps each pair in step. Callers outside the assembly can look up and enumerate, but
 * cannot add through these members.
 */
namespace Platform.Skeletal;

/// <summary>Everything read from one skeleton file: bones, slots, skins, events and animations, in file order.</summary>
public sealed class SkeletonData
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive and independent of culture. Each kind has its
    /// own dictionary, so a bone and a slot may share a name.
    /// </summary>
    private readonly Dictionary<string, BoneData> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> skinsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> eventsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> animationsByName = new(StringComparer.Ordinal);
    private readonly List<BoneData> bones = [];
    private readonly List<SlotData> slots = [];
    private readonly List<Skin> skins = [];
    private readonly List<EventData> events = [];
    private readonly List<Animation> animations = [];

    internal SkeletonData(string name) => Name = name;

    /// <summary>Source name the data was read from.</summary>
    public string Name { get; }
    /// <summary>Editor version string of the file, empty when absent.</summary>
    public string Version { get; internal set; } = "";
    public string Hash { get; internal set; } = "";
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>Scale applied to every length while reading (positions, sizes, translations).</summary>
    public float ImportScale { get; internal set; } = 1;

    /// <summary>
    /// Exposes the live list, not a snapshot, so items added later show up in it.
    /// </summary>
    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyList<Skin> Skins => skins;
    public IReadOnlyList<EventData> Events => events;
    public IReadOnlyList<Animation> Animations => animations;
    /// <summary>The skin named "default", or none when the file has none.</summary>
    public Skin? DefaultSkin { get; internal set; }

    /// <summary>
    /// An unknown name gives null, while a null name throws, as the dictionary does not accept null
    /// keys.
    /// </summary>
    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);
    /// <summary>
    /// Returns the index stored in the slot, or -1 for an unknown name, which Skin.GetAttachment
    /// accepts and answers with null.
    /// </summary>
    public int FindSlotIndex(string name) => slotsByName.TryGetValue(name, out var s) ? s.Index : -1;
    public Skin? FindSkin(string name) => skinsByName.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => eventsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    /// <summary>
    /// Builds a new array on each call, so the caller may change it freely.
    /// </summary>
    public string[] GetBoneNames() => bones.Select(b => b.Name).ToArray();
    public string[] GetAnimationNames() => animations.Select(a => a.Name).ToArray();

    /// <summary>
    /// The dictionary is tried first, so a duplicate name returns false before the list is touched.
    /// Adding a second "arm" keeps the first one and leaves the count unchanged.
    /// </summary>
    internal bool TryAdd(BoneData bone) { if (!bonesByName.TryAdd(bone.Name, bone)) return false; bones.Add(bone); return true; }
    internal bool TryAdd(SlotData slot) { if (!slotsByName.TryAdd(slot.Name, slot)) return false; slots.Add(slot); return true; }
    /// <summary>
    /// Adding a skin named "default" does not set DefaultSkin; that property is assigned
    /// separately.
    /// </summary>
    internal bool TryAdd(Skin skin) { if (!skinsByName.TryAdd(skin.Name, skin)) return false; skins.Add(skin); return true; }
    internal bool TryAdd(EventData e) { if (!eventsByName.TryAdd(e.Name, e)) return false; events.Add(e); return true; }
    internal bool TryAdd(Animation a) { if (!animationsByName.TryAdd(a.Name, a)) return false; animations.Add(a); return true; }
}
