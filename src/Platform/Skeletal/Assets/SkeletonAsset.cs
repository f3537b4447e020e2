namespace Platform.Skeletal;

/// <summary>
/// A skeleton file with its atlases and import scale, read on first use and then shared. The engine's skeleton
/// data asset wraps one of these and maps each atlas to its material.
/// </summary>
public sealed class SkeletonAsset
{
    private readonly string json;
    private SkeletonData? data;
    private AnimationStateData? stateData;

    /// <param name="name">Named in error messages (usually the skeleton file's address).</param>
    /// <param name="json">The skeleton file's text.</param>
    /// <param name="atlases">Searched in order for attachment regions.</param>
    /// <param name="scale">Import scale applied to every length.</param>
    public SkeletonAsset(string name, string json, IReadOnlyList<Atlas> atlases, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(atlases);
        Name = name;
        this.json = json;
        Atlases = atlases;
        Scale = scale;
    }

    public string Name { get; }
    public IReadOnlyList<Atlas> Atlases { get; }
    public float Scale { get; }
    /// <summary>Cross-fade for animation pairs without their own mix; read when the state data is first made.</summary>
    public float DefaultMix { get; init; }

    /// <summary>The skeleton data, read on the first call.</summary>
    /// <exception cref="SkeletalDataException">The file is malformed.</exception>
    public SkeletonData GetSkeletonData() => data ??= SkeletonJsonReader.Read(json, Name, Atlases, Scale);

    /// <summary>Mix durations shared by every animation state of this skeleton.</summary>
    public AnimationStateData GetAnimationStateData() => stateData ??= new AnimationStateData(GetSkeletonData()) { DefaultMix = DefaultMix };

    /// <summary>The first atlas, in order, that has a region of this name; none when no atlas has it.</summary>
    public Atlas? FindAtlasWithRegion(string regionName) => Atlases.FirstOrDefault(a => a.FindRegion(regionName) != null);
}
