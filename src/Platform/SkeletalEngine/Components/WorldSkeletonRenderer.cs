using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Skeletal;
using Color = Platform.Engine.Color;

namespace Platform.SkeletalEngine;

/// <summary>
/// Plays a skeleton in world space and draws it through the <see cref="MeshRenderer"/> of its object (added when
/// missing), one sub-mesh per page and blend mode. One skeleton unit is one unit of the object's local space.
/// The mesh is written in the late-update phase, after the behaviours that run before it there.
/// </summary>
[ExecutionOrder(1000)]
public sealed class WorldSkeletonRenderer : Behaviour, ISkeletonComponent
{
    private readonly SkeletonDriver driver = new();
    private readonly Mesh mesh = new() { Name = "Skeleton" };
    private MeshRenderer? meshRenderer;

    [field: SerializeField]
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>Animation set on track 0 when the skeleton is made; empty for none.</summary>
    [field: SerializeField]
    public string StartingAnimation { get; set; } = "";

    [field: SerializeField]
    public bool StartingLoop { get; set; } = true;

    [field: SerializeField]
    public float TimeScale { get; set; } = 1;

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    public bool IsValid => driver.Animated is not null;
    public Skeleton? Skeleton => driver.Animated?.Skeleton;
    public AnimationState? AnimationState => driver.Animated?.State;

    /// <summary>The renderer the mesh goes to.</summary>
    public MeshRenderer MeshRenderer => meshRenderer ??= GetComponent<MeshRenderer>() ?? EngineObject.AddComponent<MeshRenderer>();

    /// <summary>The mesh given to <see cref="MeshRenderer"/>.</summary>
    public Mesh Mesh => mesh;

    public void Initialize(bool overwrite) =>
        driver.Initialize(SkeletonDataAsset, overwrite, World, StartingAnimation, StartingLoop);

    public void Update(float deltaSeconds) => driver.Animated?.Update(deltaSeconds * TimeScale);

    protected override void Awake()
    {
        MeshRenderer.Mesh = mesh;
        if (SkeletonDataAsset is not null) Initialize(false);
    }

    protected override void Update()
    {
        driver.EnsureInitialized(SkeletonDataAsset, World, StartingAnimation, StartingLoop);
        Update(World.Clock.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(MeshRenderer.Mesh, mesh)) MeshRenderer.Mesh = mesh;
        driver.WriteMesh(1, Color);
        var written = driver.Mesh;
        mesh.SetVertices(written.Positions, written.Uvs, written.Colours);
        for (var i = 0; i < written.PartCount; i++)
        {
            var part = written.Part(i);
            mesh.SetSubMesh(i, part.Triangles, part.Texture, part.Blend);
        }
        if (mesh.SubMeshes.Count > written.PartCount) mesh.SubMeshes.RemoveRange(written.PartCount, mesh.SubMeshes.Count - written.PartCount);
    }
}
