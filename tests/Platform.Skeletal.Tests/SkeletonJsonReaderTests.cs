/*
 * Covers how skeleton JSON becomes data objects: file order and defaults, region and linked mesh
 * resolution, import scale, and the errors for bad content. The successful cases mostly read the
 * shared fixture and compare it with values known from its text, while special cases bring their
 * own small JSON. The error cases check the exception's parts separately, since its source name
 * and location tell a content author which field in which file to correct.
 */
namespace Platform.Skeletal.Tests;

public class SkeletonJsonReaderTests
{
    [Fact]
    public void Reads_bones_slots_skins_events_and_animations_in_file_order()
    {
        var data = Fixtures.Data();

        Assert.Equal("4.1.24", data.Version);
        Assert.Equal(["root", "a", "b", "c", "d", "e", "f"], data.GetBoneNames());
        Assert.Equal(["loop", "left", "right", "attack"], data.GetAnimationNames());
        Assert.Equal(["default", "red", "empty"], data.Skins.Select(s => s.Name));
        Assert.Same(data.FindSkin("default"), data.DefaultSkin);
        Assert.Equal(Inherit.OnlyTranslation, data.FindBone("d")!.Inherit);
        var head = data.FindSlot("head")!;
        // Colours are RRGGBBAA in hex, each pair divided by 255: ff000080 gives red 1, green 0,
        // blue 0 and alpha 128 / 255.
        Assert.Equal(("c", "head", new Color(1, 0, 0, 128 / 255f)), (head.Bone.Name, head.AttachmentName, head.Color));
        Assert.Equal(BlendMode.Additive, data.FindSlot("glow")!.BlendMode);
        // Duration is the time of the latest key in the animation: 1 for loop, 0.5 for attack.
        Assert.Equal(1f, data.FindAnimation("loop")!.Duration);
        Assert.Equal(0.5f, data.FindAnimation("attack")!.Duration);
        var step = data.FindEvent("step")!;
        Assert.Equal((0.5f, "sounds/step.ogg", 0.8f), (step.Float, step.AudioPath, step.Volume));
        var loopEvents = data.FindAnimation("loop")!.Events!.Events;
        Assert.Equal(["step", "hit", "hit"], loopEvents.Select(e => e.Data.Name));
        // A key's own string wins over the event's definition. The first hit key carries "Mid",
        // while the second has none and gets "HitFile" from the definition.
        Assert.Equal(["", "Mid", "HitFile"], loopEvents.Select(e => e.String));
        // The override is per field: this key replaces the string only, so the integer still comes
        // from the definition.
        Assert.Equal(3, loopEvents[1].Int);
    }

    [Fact]
    public void Attachments_resolve_regions_and_linked_meshes()
    {
        var data = Fixtures.Data();
        var slot = data.FindSlotIndex("skin");
        var parent = Assert.IsType<MeshAttachment>(data.DefaultSkin!.GetAttachment(slot, "skin"));
        var linked = Assert.IsType<MeshAttachment>(data.FindSkin("red")!.GetAttachment(slot, "skin"));

        // Nothing in the JSON marks a mesh as weighted; the amount of numbers does. Three vertices
        // need 6 numbers as x, y pairs, as in "plain", but this mesh lists 19.
        Assert.True(parent.Geometry.IsWeighted);
        Assert.Same(parent, linked.ParentMesh);
        // Sharing is by reference: the linked mesh has no vertices of its own and differs from its
        // parent in the region it draws.
        Assert.Same(parent.Geometry, linked.Geometry);
        Assert.Equal("head-red", linked.Region!.Name);
        Assert.Equal("body", parent.Region!.Name);
        Assert.False(((MeshAttachment)data.DefaultSkin.GetAttachment(slot, "plain")!).Geometry.IsWeighted);
    }

    [Fact]
    public void A_linked_mesh_may_link_to_a_linked_mesh_listed_after_it()
    {
        // Each link points forward in the file, so a parent may not have been read yet when its
        // child is. The chain second, first, base must also collapse: both children report base as
        // their parent, not the link between.
        var data = SkeletonJsonReader.Read("""
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ],
              "skins": [ { "name": "default", "attachments": { "s": {
                "second": { "type": "linkedmesh", "parent": "first" },
                "first": { "type": "linkedmesh", "parent": "base" },
                "base": { "type": "mesh", "uvs": [0,0,1,0,1,1], "triangles": [0,1,2], "vertices": [0,0,1,0,1,1] }
              } } } ] }
            """, "links.json");
        var skin = data.DefaultSkin!;
        var root = skin.GetAttachment(0, "base");
        Assert.Same(root, ((MeshAttachment)skin.GetAttachment(0, "first")!).ParentMesh);
        Assert.Same(root, ((MeshAttachment)skin.GetAttachment(0, "second")!).ParentMesh);
    }

    [Fact]
    public void Import_scale_applies_to_lengths_only()
    {
        var data = Fixtures.Data(scale: 0.5f);
        var a = data.FindBone("a")!;
        // X and Length are halved from 10 and 20, but the rotation is an angle and stays 90. Scale
        // factors stay as they are too, as the next check shows.
        Assert.Equal((5f, 10f, 90f), (a.X, a.Length, a.Rotation));
        Assert.Equal(2f, data.FindBone("b")!.ScaleX);
        var body = (RegionAttachment)data.DefaultSkin!.GetAttachment(0, "body")!;
        Assert.Equal((2.5f, 10f, 5f), (body.X, body.Width, body.Height));
        Assert.Equal(0.5f, data.ImportScale);

        // Translation keys are lengths: "left" moves a by 10 at scale 1.
        var skeleton = new Skeleton(data);
        // The animation's translation key is added to the setup position, and both were scaled on
        // import: 10 * 0.5 for the bone plus 10 * 0.5 for the key.
        data.FindAnimation("left")!.Apply(skeleton, 0, loop: false);
        Assert.Equal(5f + 5f, skeleton.FindBone("a")!.X);
    }

    /// <summary>
    /// Each row holds a JSON text, the expected location and a fragment of the message. Syntax
    /// errors are located by line, a missing top-level field by "(root)", and the rest by a dotted
    /// path with indexes in brackets. The rows are otherwise valid, so that the intended problem is
    /// the one reported. In the weighted case, 5 numbers are not the 6 that three x, y pairs need,
    /// so they are read as weighted: one bone, index 0, x 1, y 1, weight 1, and the data ends after
    /// the first of 3 vertices.
    /// </summary>
    public static TheoryData<string, string, string> MalformedFiles => new()
    {
        { """{ "bones": [ { "name": "root" }, """, "line 1", "not valid JSON" },
        { """{ "slots": [] }""", "(root)", "'bones' is missing" },
        { """{ "bones": [ { "name": "root" }, { "name": "x", "parent": "nope" } ] }""", "bones[1].parent", "parent bone 'nope'" },
        { """{ "bones": [ { "name": "root" }, { "name": "root", "parent": "root" } ] }""", "bones[1].name", "defined twice" },
        { """{ "bones": [ { "name": 7 } ] }""", "bones[0].name", "a string expected, found the number 7" },
        { """{ "bones": [ { "name": "root", "transform": "sideways" } ] }""", "bones[0].transform", "unknown inherit mode" },
        { """{ "skeleton": { "spine": "3.8.99" }, "bones": [] }""", "skeleton.spine", "3.8.99 is not supported" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "arm" } ] }""", "slots[0].bone", "bone 'arm' is not defined" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "red" } ] }""", "slots[0].color", "RRGGBBAA" },
        {
            """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": [ { "name": "default", "attachments": { "s": { "m": { "type": "mesh", "uvs": [0,0,1,0,1,1], "triangles": [0,1,2], "vertices": [1, 0, 1, 1, 1] } } } } ] }""",
            "skins[0].attachments.s.m.vertices", "weighted vertices end after 1 of 3"
        },
        {
            """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": [ { "name": "default", "attachments": { "s": { "m": { "type": "mesh", "uvs": [0,0,1,0,1,1], "triangles": [0,1,5], "vertices": [0,0,1,0,1,1] } } } } ] }""",
            "skins[0].attachments.s.m.triangles", "outside the 3 vertices"
        },
        {
            """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": [ { "name": "default", "attachments": { "s": { "l": { "type": "linkedmesh", "parent": "missing" } } } } ] }""",
            "skins[0].attachments.s.l.parent", "parent mesh 'missing'"
        },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "value": "x" } ] } } } } }""", "animations.a.bones.root.rotate[0].value", "a number expected" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "animations.a.bones.root.rotate[1].time", "must not decrease" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "curve": [0.1, 0.2] } ] } } } } }""", "animations.a.bones.root.rotate[0].curve", "4 control values expected" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "wobble": [ {} ] } } } } }""", "animations.a.bones.root.wobble", "unknown bone timeline" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": { "events": [ { "name": "boom" } ] } } }""", "animations.a.events[0].name", "event 'boom' is not defined" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "a": {}, "a": {} } }""", "animations.a", "animation 'a' is defined twice" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "animations": { "a": { "drawOrder": [ { "offsets": [ { "slot": "s", "offset": 3 } ] } ] } } }""", "animations.a.drawOrder[0].offsets[0]", "outside or taken" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_skeleton_gives_an_error_naming_the_file_and_the_field(string json, string location, string problem)
    {
        // Assert.Throws accepts this exact exception type only, so a general parsing or index
        // exception escaping from the reader fails the test.
        var e = Assert.Throws<SkeletalDataException>(() => SkeletonJsonReader.Read(json, "enemy.json"));
        Assert.Equal("enemy.json", e.SourceName);
        Assert.Equal(location, e.Location);
        Assert.Contains(problem, e.Message);
        // The message is the source name, the location and the problem, joined by colons; the
        // damage tests rely on the same beginning.
        Assert.StartsWith($"enemy.json: {location}: ", e.Message);
    }

    [Fact]
    public void A_region_missing_from_the_atlas_is_an_error()
    {
        // This atlas is valid but holds only the region "other". The reader stops at the first
        // attachment it cannot resolve, body in the default skin, and so reports that path.
        var atlas = Atlas.Parse("p.png\nsize: 8,8\nother\n  bounds: 0,0,1,1\n", "p.atlas");
        var e = Assert.Throws<SkeletalDataException>(() => SkeletonJsonReader.Read(Fixtures.SkeletonJson, "rig.json", [atlas]));
        Assert.Equal("skins[0].attachments.body.body", e.Location);
        Assert.Contains("region 'body' is not in the atlas", e.Message);
    }
}
