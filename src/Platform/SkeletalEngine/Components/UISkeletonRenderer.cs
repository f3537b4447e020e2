using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Skeletal;

namespace Platform.SkeletalEngine;

/// <summary>
/// Plays a skeleton on a UI canvas. The skeleton's origin is the rect transform's pivot, and one skeleton unit is
/// the canvas's reference pixels per unit in canvas units, so a skeleton imported at 1/100 on a canvas of 100 shows
/// at its authored pixel size. <see cref="Graphic.Color"/> tints the whole skeleton and multiplies with the canvas
/// groups above it. The mesh is written when the canvas draws.
/// </summary>
public sealed class UISkeletonRenderer : Graphic, ISkeletonComponent
{
    private readonly SkeletonDriver driver = new();

    [field: SerializeField]
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>Animation set on track 0 when the skeleton is made; empty for none.</summary>
    [field: SerializeField]
    public string StartingAnimation { get; set; } = "";

    [field: SerializeField]
    public bool StartingLoop { get; set; } = true;

    [field: SerializeField]
    public float TimeScale { get; set; } = 1;

    public bool IsValid => driver.Animated is not null;
    public Skeleton? Skeleton => driver.Animated?.Skeleton;
    public AnimationState? AnimationState => driver.Animated?.State;

    /// <summary>Canvas units per skeleton unit: the canvas's reference pixels per unit (100 without a canvas).</summary>
    public float MeshScale => Canvas?.ReferencePixelsPerUnit ?? 100f;

    public void Initialize(bool overwrite) =>
        driver.Initialize(SkeletonDataAsset, overwrite, World, StartingAnimation, StartingLoop);

    public void Update(float deltaSeconds) => driver.Animated?.Update(deltaSeconds * TimeScale);

    protected override void Awake()
    {
        base.Awake();
        if (SkeletonDataAsset is not null) Initialize(false);
    }

    protected override void Update()
    {
        driver.EnsureInitialized(SkeletonDataAsset, World, StartingAnimation, StartingLoop);
        Update(World.Clock.DeltaTime);
    }

    protected override void OnDraw(UIDrawContext context)
    {
        if (driver.Animated is null) return;
        driver.WriteMesh(MeshScale, Color with { A = Color.A * context.Alpha });
        var written = driver.Mesh;
        if (written.VertexCount == 0) return;
        var m = Transform.LocalToWorldMatrix;
        var positions = written.WritablePositions;
        for (var i = 0; i < positions.Length; i++) positions[i] = context.ToViewport(Vector3.Transform(positions[i], m));

        for (var i = 0; i < written.PartCount; i++)
        {
            var part = written.Part(i);
            context.DrawTriangles(Material, part.Texture?.Texture, part.Blend, written.Positions, written.Uvs, written.Colours, part.Triangles);
        }
    }
}
