namespace Platform.Skeletal;

/// <summary>Keys of one animation that change one kind of skeleton state.</summary>
public abstract class Timeline
{
    /// <summary>Time of the last key, seconds.</summary>
    public abstract float LastTime { get; }
}

/// <summary>
/// A timeline of blendable values (bone transforms, slot colours). Applying adds the weighted change from the
/// setup pose, so several weighted animations sum to a cross-fade and unkeyed values stay at the setup pose.
/// </summary>
public abstract class PoseTimeline : Timeline
{
    protected PoseTimeline(CurveKeys keys) => Keys = keys;

    public CurveKeys Keys { get; }
    public override float LastTime => Keys.LastTime;

    /// <summary>Puts the keyed values back to the setup pose.</summary>
    public abstract void ResetToSetup(Skeleton skeleton);

    /// <summary>Adds <paramref name="weight"/> times the sampled change from the setup pose.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float weight);
}

/// <summary>The bone transform value a bone timeline channel drives.</summary>
public enum BoneProperty
{
    Rotate,
    TranslateX,
    TranslateY,
    ScaleX,
    ScaleY,
    ShearX,
    ShearY,
}

/// <summary>
/// One or two bone properties. Values are relative to the setup pose: rotation, translation and shear are added,
/// scale multiplies the setup scale.
/// </summary>
public sealed class BoneTimeline : PoseTimeline
{
    private readonly BoneProperty[] properties;

    public BoneTimeline(int boneIndex, BoneProperty[] properties, CurveKeys keys) : base(keys)
    {
        if (properties.Length != keys.Channels) throw new ArgumentException("one property per channel expected", nameof(properties));
        BoneIndex = boneIndex;
        this.properties = properties;
    }

    public int BoneIndex { get; }
    public IReadOnlyList<BoneProperty> Properties => properties;

    public override void ResetToSetup(Skeleton skeleton)
    {
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        foreach (var p in properties)
        {
            switch (p)
            {
                case BoneProperty.Rotate: bone.Rotation = setup.Rotation; break;
                case BoneProperty.TranslateX: bone.X = setup.X; break;
                case BoneProperty.TranslateY: bone.Y = setup.Y; break;
                case BoneProperty.ScaleX: bone.ScaleX = setup.ScaleX; break;
                case BoneProperty.ScaleY: bone.ScaleY = setup.ScaleY; break;
                case BoneProperty.ShearX: bone.ShearX = setup.ShearX; break;
                case BoneProperty.ShearY: bone.ShearY = setup.ShearY; break;
            }
        }
    }

    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        var bone = skeleton.Bones[BoneIndex];
        for (var c = 0; c < properties.Length; c++)
        {
            var v = Keys.Sample(time, c);
            switch (properties[c])
            {
                case BoneProperty.Rotate: bone.Rotation += v * weight; break;
                case BoneProperty.TranslateX: bone.X += v * weight; break;
                case BoneProperty.TranslateY: bone.Y += v * weight; break;
                case BoneProperty.ScaleX: bone.ScaleX += bone.Data.ScaleX * (v - 1) * weight; break;
                case BoneProperty.ScaleY: bone.ScaleY += bone.Data.ScaleY * (v - 1) * weight; break;
                case BoneProperty.ShearX: bone.ShearX += v * weight; break;
                case BoneProperty.ShearY: bone.ShearY += v * weight; break;
            }
        }
    }
}

/// <summary>Which colour channels a slot colour timeline drives.</summary>
public enum ColorChannels
{
    Rgba,
    Rgb,
    Alpha,
}

/// <summary>A slot's colour (absolute values), blended from the setup colour.</summary>
public sealed class SlotColorTimeline : PoseTimeline
{
    public SlotColorTimeline(int slotIndex, ColorChannels channels, CurveKeys keys) : base(keys)
    {
        var expected = channels switch { ColorChannels.Rgba => 4, ColorChannels.Rgb => 3, _ => 1 };
        if (keys.Channels != expected) throw new ArgumentException($"{expected} channels expected", nameof(keys));
        SlotIndex = slotIndex;
        Channels = channels;
    }

    public int SlotIndex { get; }
    public ColorChannels Channels { get; }

    public override void ResetToSetup(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        var setup = slot.Data.Color;
        slot.Color = Channels switch
        {
            ColorChannels.Rgba => setup,
            ColorChannels.Rgb => slot.Color with { R = setup.R, G = setup.G, B = setup.B },
            _ => slot.Color with { A = setup.A },
        };
    }

    public override void Apply(Skeleton skeleton, float time, float weight)
    {
        var slot = skeleton.Slots[SlotIndex];
        var setup = slot.Data.Color;
        var c = slot.Color;
        if (Channels == ColorChannels.Alpha)
        {
            slot.Color = c with { A = c.A + (Keys.Sample(time, 0) - setup.A) * weight };
            return;
        }
        c = c with
        {
            R = c.R + (Keys.Sample(time, 0) - setup.R) * weight,
            G = c.G + (Keys.Sample(time, 1) - setup.G) * weight,
            B = c.B + (Keys.Sample(time, 2) - setup.B) * weight,
        };
        if (Channels == ColorChannels.Rgba) c = c with { A = c.A + (Keys.Sample(time, 3) - setup.A) * weight };
        slot.Color = c;
    }
}

/// <summary>Which attachment a slot shows, changing at each key (none for a null name). Before the first key, the setup attachment.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] times;
    private readonly string?[] names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || times.Length != names.Length) throw new ArgumentException("one name per key expected");
        SlotIndex = slotIndex;
        this.times = times;
        this.names = names;
    }

    public int SlotIndex { get; }
    public override float LastTime => times[^1];

    public void Apply(Skeleton skeleton, float time)
    {
        var slot = skeleton.Slots[SlotIndex];
        var i = CurveKeys.Search(times, time);
        var name = i < 0 ? slot.Data.AttachmentName : names[i];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    public void ResetToSetup(Skeleton skeleton)
    {
        var slot = skeleton.Slots[SlotIndex];
        var name = slot.Data.AttachmentName;
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>Draw orders by key: each is a permutation of slot indices, or none for the setup order.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    private readonly float[] times;
    private readonly int[]?[] orders;

    public DrawOrderTimeline(float[] times, int[]?[] orders)
    {
        if (times.Length == 0 || times.Length != orders.Length) throw new ArgumentException("one order per key expected");
        this.times = times;
        this.orders = orders;
    }

    public override float LastTime => times[^1];

    public void Apply(Skeleton skeleton, float time)
    {
        var i = CurveKeys.Search(times, time);
        var order = i < 0 ? null : orders[i];
        var drawOrder = skeleton.DrawOrder;
        drawOrder.Clear();
        if (order == null) drawOrder.AddRange(skeleton.Slots);
        else foreach (var index in order) drawOrder.Add(skeleton.Slots[index]);
    }
}

/// <summary>Events fired by an animation, by time.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly Event[] events;

    public EventTimeline(Event[] events)
    {
        if (events.Length == 0) throw new ArgumentException("at least one event expected", nameof(events));
        this.events = [.. events.OrderBy(e => e.Time)];
    }

    public IReadOnlyList<Event> Events => events;
    public override float LastTime => events[^1].Time;

    /// <summary>Adds the events with from &lt; time &lt;= to (from &lt;= time when <paramref name="includeFrom"/>), in time order.</summary>
    public void Collect(float from, float to, bool includeFrom, List<Event> into)
    {
        foreach (var e in events)
        {
            if (e.Time > to) break;
            if (e.Time > from || (includeFrom && e.Time >= from)) into.Add(e);
        }
    }
}
