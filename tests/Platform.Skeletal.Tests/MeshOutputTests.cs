/*
 * Verifies the geometry that comes out of a posed skeleton: world vertices, texture coordinates,
 * colours, indices and batches. The test framework creates a new instance of the class for each
 * test, so each starts with its own fixture skeleton, already posed by the constructor. A test
 * that moves the skeleton must call UpdateWorldTransform again before it computes vertices or
 * builds a mesh, while colour changes need only a new build.
 */
using System.Numerics;
using static Platform.Skeletal.Tests.Fixtures;

namespace Platform.Skeletal.Tests;

public class MeshOutputTests
{
    private readonly Skeleton skeleton = new(Fixtures.Data());

    public MeshOutputTests() => skeleton.UpdateWorldTransform();

    [Fact]
    public void Weighted_mesh_vertices_are_weighted_sums_over_their_bones()
    {
        // In the fixture each weighted vertex is a bone count followed by bone index, x, y and
        // weight per bone. The second vertex, 2, 1, 0, 0, 0.5, 2, 0, 0, 0.5, is thus half bone 1
        // (a) and half bone 2 (b).
        var mesh = (MeshAttachment)skeleton.FindSlot("skin")!.Attachment!;
        var world = new Vector2[3];

        mesh.ComputeWorldVertices(skeleton.FindSlot("skin")!, world);

        AssertNear(new Vector2(10, 1), world[0]);   // bone a at (10, 0), its X axis up: (1, 0) -> (10, 1)
        AssertNear(new Vector2(10, 10), world[1]);  // half a's origin, half b's origin (10, 20)
        AssertNear(new Vector2(9, 22), world[2]);   // bone b: X axis up with length 2, Y axis left
    }

    [Fact]
    public void Unweighted_mesh_vertices_follow_the_slot_bone()
    {
        var slot = skeleton.FindSlot("skin")!;
        // The attachment is swapped by hand to the mesh with plain x, y pairs; moving the skeleton
        // by 3 then shifts each vertex by 3 in X.
        slot.Attachment = skeleton.GetAttachment(slot.Index, "plain");
        skeleton.X = 3;
        skeleton.UpdateWorldTransform();
        var world = new Vector2[3];

        ((MeshAttachment)slot.Attachment!).ComputeWorldVertices(slot, world);

        Assert.Equal([new Vector2(4, 0), new Vector2(3, 0), new Vector2(3, 1)], world);
    }

    [Fact]
    public void Mesh_output_has_one_batch_per_page_and_blend_run_in_draw_order()
    {
        // A quad takes 4 vertices and 6 indices, the mesh 3 and 3. The last batch returns to the
        // first page and blend mode but stays separate, since merging the two would break the draw
        // order.
        var mesh = new SkeletonMeshBuilder(premultipliedAlpha: true).Build(skeleton);

        // body (rig.png, normal), head (rig.png, normal), glow (extra.png, additive), skin mesh (rig.png, normal)
        Assert.Equal(
            [("rig.png", BlendMode.Normal, 0, 8, 0, 12), ("extra.png", BlendMode.Additive, 8, 4, 12, 6), ("rig.png", BlendMode.Normal, 12, 3, 18, 3)],
            mesh.Batches.Select(b => (b.Page.Name, b.BlendMode, b.VertexStart, b.VertexCount, b.IndexStart, b.IndexCount)));
        Assert.Equal(15, mesh.VertexCount);
        // Indices count from the start of the whole vertex list, not of a batch: the second quad
        // begins at 4 and the mesh triangle 0, 1, 2 becomes 12, 13, 14.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.Indices[..12].ToArray());
        Assert.Equal([12, 13, 14], mesh.Indices[18..].ToArray());
    }

    [Fact]
    public void Region_quad_corners_and_uvs_come_from_the_attachment_and_its_region()
    {
        var mesh = new SkeletonMeshBuilder(true).Build(skeleton);

        // body: 20x10 centred on (5, 0) at the root; region (0,0) 8x4 of a 64x64 page.
        Assert.Equal([new Vector2(-5, -5), new Vector2(15, -5), new Vector2(15, 5), new Vector2(-5, 5)], mesh.Positions[..4].ToArray());
        // Corners run bottom-left, bottom-right, top-right, top-left. Page rows count downwards,
        // so the bottom corners have the larger v, 4 / 64.
        Assert.Equal([new Vector2(0, 4 / 64f), new Vector2(8 / 64f, 4 / 64f), new Vector2(8 / 64f, 0), new Vector2(0, 0)], mesh.Uvs[..4].ToArray());
        // head is stored rotated: its top-left corner (index 3) comes from the packed rectangle's bottom-left.
        AssertNear(new Vector2(10, 28) / 64, mesh.Uvs[7]);
    }

    [Theory]
    [InlineData(true, 128, 0, 0, 128)]
    [InlineData(false, 255, 0, 0, 128)]
    public void Vertex_colours_multiply_skeleton_slot_and_attachment_colours(bool premultiplied, int r, int g, int b, int a)
    {
        // Vertex 4 is the first of the head quad, after the four of body. Premultiplying scales
        // red to 255 * 128 / 255 = 128; otherwise it stays 255.
        var mesh = new SkeletonMeshBuilder(premultiplied).Build(skeleton);
        Assert.Equal(new Rgba32((byte)r, (byte)g, (byte)b, (byte)a), mesh.Colors[4]); // head slot: ff000080

        // Alpha is 128 * 0.5 = 64 in both modes, as premultiplying changes only the colour
        // channels.
        skeleton.Color = new Color(1, 1, 1, 0.5f);
        mesh = new SkeletonMeshBuilder(premultiplied).Build(skeleton);
        Assert.Equal(64, mesh.Colors[4].A);
    }

    [Fact]
    public void Transparent_and_regionless_attachments_are_not_drawn()
    {
        // Zero alpha drops the whole quad, leaving 15 - 4 = 11 vertices.
        skeleton.FindSlot("glow")!.Color = new Color(1, 1, 1, 0);
        var withoutGlow = new SkeletonMeshBuilder(true).Build(skeleton);
        // With the additive glow gone, everything left shares one page and blend mode: one batch.
        Assert.Equal(("rig.png", 11), (Assert.Single(withoutGlow.Batches).Page.Name, withoutGlow.VertexCount));

        var bare = new Skeleton(Fixtures.DataWithoutAtlas());
        bare.UpdateWorldTransform();
        Assert.Equal(0, new SkeletonMeshBuilder(true).Build(bare).VertexCount);
    }

    [Fact]
    public void Building_again_reuses_the_mesh_and_reflects_the_new_pose()
    {
        var builder = new SkeletonMeshBuilder(true);
        var first = builder.Build(skeleton);
        // Must be read before the second build, which overwrites the same mesh object. Vertex 12
        // is the first of the weighted mesh, so the move has to reach it through its bones.
        var before = first.Positions[12];
        skeleton.X = 100;
        skeleton.UpdateWorldTransform();

        var second = builder.Build(skeleton);

        Assert.Same(first, second);
        AssertNear(before + new Vector2(100, 0), second.Positions[12]);
    }
}
