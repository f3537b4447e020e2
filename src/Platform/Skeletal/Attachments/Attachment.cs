namespace Platform.Skeletal;

/// <summary>Something a slot can show. Attachments are shared between skeletons; their per-frame state lives in slots and bones.</summary>
public abstract class Attachment
{
    protected Attachment(string name) => Name = name;

    /// <summary>Name of the attachment in its skin entry's key space.</summary>
    public string Name { get; }

    /// <summary>A copy that can be changed without affecting this one.</summary>
    public abstract Attachment Copy();

    public override string ToString() => Name;
}

/// <summary>An attachment drawn from a texture region.</summary>
public interface IRegionAttachment
{
    string Name { get; }
    /// <summary>Region name it was looked up by.</summary>
    string Path { get; }
    /// <summary>The texture region, or none when the data was read without atlases.</summary>
    AtlasRegion? Region { get; }
    Color Color { get; }
    /// <summary>A copy of this attachment drawing <paramref name="region"/> instead.</summary>
    Attachment WithRegion(AtlasRegion region);
}
