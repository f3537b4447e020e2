/*
 * Defines the demo rigs by feeding bones, slots, drawn parts and animations into a rig builder,
 * and builds each at its own resolution. The humanoid rig and the avatar images draw from the same
 * part table, so a replacement image has the size of the region it stands in for. A palette
 * supplies the humanoid's colours, while the boss and background draw with colours of their own.
 * Within a rig, bones come first, parents before children, then slots from back to front, then the
 * event and the animations that fire it.
 */
namespace Zorv.Content.Skeletal;

/// <summary>A generated skeleton: its JSON file, its text atlas and the atlas's single page image.</summary>
public sealed record DemoSkeleton(string Id, string Json, string AtlasName, string Atlas, string PageName, DemoImage Page);

/// <summary>
/// The demo skeletons of the battle, drawn from simple shapes: the player and the generic enemy humanoid
/// ("Hero_Normal", "Hero_Low" at half the texture resolution) with avatar part slots, the boss "3001", and the
/// background rig with the bone "CenterBoneY". Skeleton units are pixels of the normal-quality images.
/// Event keys carry the name of the battle event file in their string value.
/// </summary>
public static class DemoSkeletons
{
    /// <summary>Slots of the humanoid that avatar part images replace (sprites are named after the slot).</summary>
    public static readonly IReadOnlyList<string> AvatarSlots = ["hair_back", "hair_front", "face", "head", "body", "arm_l", "arm_r", "leg_l", "leg_r", "weapon"];

    /// <summary>Bones effects are placed on (the battle's target bone names).</summary>
    public static readonly IReadOnlyList<string> EffectBones = ["root", "body", "weapon"];

    /// <summary>
    /// Declared once per rig as the string of the "hit" event; the attack keys name only the event
    /// and so take this value.
    /// </summary>
    public const string HitEventFile = "atk01_hit";

    /// <summary>
    /// Rigs and images are generated afresh on every call. The two Hero entries share bones, slots
    /// and animations and differ only in id and image scale.
    /// </summary>
    public static IReadOnlyList<DemoSkeleton> All() =>
    [
        Humanoid("Player", Palette.Player).Build(1),
        Humanoid("Hero_Normal", Palette.Enemy).Build(1),
        Humanoid("Hero_Low", Palette.Enemy).Build(0.5f),
        Boss().Build(1),
        Background().Build(1),
    ];

    /// <summary>Avatar part images for an image id (colours vary with the id), keyed by slot name, at normal resolution.</summary>
    public static IReadOnlyDictionary<string, DemoImage> AvatarParts(int imageId)
    {
        var palette = Palette.ForImage(imageId);
        // The filter drops the shadow, the one humanoid part that is not an avatar slot.
        return HumanoidParts(palette)
            .Where(p => AvatarSlots.Contains(p.Key))
            .ToDictionary(p => p.Key, p =>
            {
                // Drawn directly, without packing, so the weapon comes out upright here even
                // though the atlas stores it rotated.
                var canvas = new DemoCanvas(p.Value.Width, p.Value.Height);
                p.Value.Draw(canvas, 1);
                return canvas.ToImage();
            });
    }

    private sealed record Palette(uint Skin, uint Hair, uint Shirt, uint Pants, uint Shoe, uint Eye)
    {
        public static readonly Palette Player = new(0xF5D0B0FF, 0x5A3A22FF, 0x3C6FD8FF, 0x2E3550FF, 0x30261EFF, 0x222233FF);
        public static readonly Palette Enemy = new(0xE8C4A4FF, 0x2A2A2AFF, 0xC83C3CFF, 0x44403CFF, 0x1E1E1EFF, 0x331111FF);

        /// <summary>
        /// Varies only hair and shirt; the other colours are the player's. Ids whose absolute
        /// values differ by a multiple of five look the same.
        /// </summary>
        public static Palette ForImage(int id)
        {
            uint[] hairs = [0xE8C050FF, 0x9A2E2EFF, 0x2E6E9AFF, 0xD8D8E0FF, 0x6A3E9AFF];
            uint[] shirts = [0x3CA860FF, 0xE0902CFF, 0x8A4CC8FF, 0x2CA8B0FF, 0xD04C8CFF];
            var i = Math.Abs(id) % hairs.Length;
            // The shift by two pairs each hair colour with a shirt from another position, wrapping
            // at the end: id 12 gives i = 2, so hair 2 and shirt 4, and id 3 gives hair 3 and
            // shirt 0.
            return Player with { Hair = hairs[i], Shirt = shirts[(i + 2) % shirts.Length] };
        }
    }

    /// <summary>
    /// Sizes and coordinates are for scale 1, with y running down the image. Each callback must
    /// multiply every position, radius and outline by s, or the drawing would not fit the smaller
    /// canvas at scale 0.5. Names must be unique, as they become the keys.
    /// </summary>
    private static Dictionary<string, DemoPart> HumanoidParts(Palette c) => new[]
    {
        new DemoPart("shadow", 90, 22, (g, s) => g.Ellipse(45 * s, 11 * s, 44 * s, 10 * s, 0x00000066, 0)),
        Limb("leg_l", c.Pants, c.Shoe),
        Limb("leg_r", c.Pants, c.Shoe),
        new DemoPart("body", 60, 74, (g, s) =>
        {
            g.RoundRect(0, 0, 60 * s, 74 * s, 16 * s, c.Shirt, 2 * s);
            g.RoundRect(2 * s, 52 * s, 58 * s, 60 * s, 2 * s, 0x3A2A1AFF, 0);
        }),
        Arm("arm_l", c),
        Arm("arm_r", c),
        new DemoPart("head", 64, 64, (g, s) => g.Ellipse(32 * s, 32 * s, 31 * s, 31 * s, c.Skin, 2 * s)),
        new DemoPart("face", 40, 22, (g, s) =>
        {
            g.Ellipse(9 * s, 8 * s, 5 * s, 6 * s, c.Eye, 0);
            g.Ellipse(31 * s, 8 * s, 5 * s, 6 * s, c.Eye, 0);
            g.RoundRect(14 * s, 16 * s, 26 * s, 19 * s, 1.5f * s, 0xAA3333FF, 0);
        }),
        new DemoPart("hair_back", 76, 70, (g, s) =>
        {
            g.Ellipse(38 * s, 30 * s, 37 * s, 29 * s, c.Hair, 2 * s);
            g.RoundRect(5 * s, 28 * s, 71 * s, 70 * s, 14 * s, c.Hair, 2 * s);
        }),
        new DemoPart("hair_front", 70, 34, (g, s) => g.Ellipse(35 * s, 17 * s, 34 * s, 16 * s, c.Hair, 2 * s)),
        new DemoPart("weapon", 16, 100, (g, s) =>
        {
            // The three pieces follow each other down the image, and the last, from 80 to 100, is
            // the end that lies on the hand bone.
            g.RoundRect(4 * s, 0, 12 * s, 76 * s, 3 * s, 0xCCD4DDFF, 1 * s);
            g.RoundRect(0, 74 * s, 16 * s, 80 * s, 2 * s, 0xD8B040FF, 1 * s);
            g.RoundRect(5 * s, 80 * s, 11 * s, 100 * s, 2 * s, 0x6A4426FF, 1 * s);
        }, StoreRotated: true),
    }.ToDictionary(p => p.Name);

    /// <summary>
    /// The shoe starts at 48, above the leg's lower end at 60, so the two overlap and leave no gap.
    /// </summary>
    private static DemoPart Limb(string name, uint pants, uint shoe) => new(name, 26, 64, (g, s) =>
    {
        g.RoundRect(0, 0, 26 * s, 60 * s, 10 * s, pants, 2 * s);
        g.RoundRect(0, 48 * s, 26 * s, 64 * s, 6 * s, shoe, 2 * s);
    });

    /// <summary>
    /// The hand's ellipse reaches up to 40.5, into the sleeve that ends at 48, so the joint stays
    /// closed.
    /// </summary>
    private static DemoPart Arm(string name, Palette c) => new(name, 20, 58, (g, s) =>
    {
        g.RoundRect(0, 0, 20 * s, 48 * s, 9 * s, c.Shirt, 2 * s);
        g.Ellipse(10 * s, 49 * s, 9 * s, 8.5f * s, c.Skin, 1.5f * s);
    });

    private static DemoRigBuilder Humanoid(string id, Palette palette)
    {
        var parts = HumanoidParts(palette);
        var rig = new DemoRigBuilder(id);
        // The root is at ground level. Offsets add up from there: hip 64, neck 134, head 136,
        // shoulders 126.
        rig.Bone("root", null, 0, 0);
        rig.Bone("hip", "root", 0, 64);
        rig.Bone("body", "hip", 0, 0, 70);
        rig.Bone("neck", "body", 0, 70);
        rig.Bone("head", "neck", 0, 2, 60);
        rig.Bone("arm_l", "body", -34, 62, 50);
        rig.Bone("arm_r", "body", 34, 62, 50);
        // Placed at the lower end of the arm, 50 below the shoulder, so the weapon swings with the
        // arm.
        rig.Bone("hand_r", "arm_r", 0, -50);
        rig.Bone("weapon", "hand_r", 0, 0, 90);
        rig.Bone("leg_l", "hip", -14, 0, 60);
        rig.Bone("leg_r", "hip", 14, 0, 60);

        rig.Region("shadow", "root", parts["shadow"], 0, 0);
        // The top row follows the head and the bottom row the body, so the hair bends between them
        // when the head turns. Added before the body and head, it is drawn behind them.
        rig.WeightedGrid("hair_back", "head", parts["hair_back"], 0, 22, "head", "body");
        // Centred 30 below the hip, the 64 high image spans 66 down to 2 in world height, so the
        // feet end just above the ground.
        rig.Region("leg_l", "leg_l", parts["leg_l"], 0, -30);
        rig.Region("leg_r", "leg_r", parts["leg_r"], 0, -30);
        rig.Region("body", "body", parts["body"], 0, 34);
        // The 100 high image centred at 40 spans -10 to 90 around the bone, which puts its lowest
        // 20 pixels evenly about the hand.
        rig.Region("weapon", "weapon", parts["weapon"], 0, 40);
        rig.Region("arm_l", "arm_l", parts["arm_l"], 0, -25);
        rig.Region("arm_r", "arm_r", parts["arm_r"], 0, -25);
        rig.Region("head", "head", parts["head"], 0, 28);
        rig.Region("face", "head", parts["face"], 0, 24);
        rig.Region("hair_front", "head", parts["hair_front"], 0, 50);

        rig.Event("hit", HitEventFile);

        // Each timeline ends on its starting value, so the animation can loop without a jump.
        rig.Animation("idle")
            .Translate("body", (0, 0, 0), (0.6f, 0, -3), (1.2f, 0, 0))
            .Rotate("head", (0, 0), (0.6f, 3), (1.2f, 0))
            .Rotate("arm_l", (0, 0), (0.6f, -6), (1.2f, 0))
            .Rotate("arm_r", (0, 0), (0.6f, 6), (1.2f, 0));
        // Enters from 160 to the left with a small hop. The landing at 0.55 coincides with the
        // squash of the hip, which carries body and legs; by 0.8 the setup pose is restored.
        rig.Animation("start_hp_high")
            .Translate("root", (0, -160, 0), (0.35f, -60, 24), (0.55f, 0, 0), (0.8f, 0, 0))
            .Rotate("body", (0, -10), (0.55f, 6), (0.8f, 0))
            .Scale("hip", (0, 1, 1), (0.55f, 1.06f, 0.92f), (0.8f, 1, 1));
        // Power scales the swing but not the timing: at 1.3 the arm goes to 182 and then -91
        // degrees, at 0.7 to 98 and -49. The hit fires at 0.35, when the forward swing and the
        // lunge peak. The unsuffixed and medium variants are equal.
        foreach (var (suffix, power) in new[] { ("", 1f), ("_low", 0.7f), ("_medium", 1f), ("_high", 1.3f) })
        {
            rig.Animation("attack01" + suffix)
                .Rotate("arm_r", (0, 0), (0.2f, 140 * power), (0.35f, -70 * power), (0.7f, 0))
                .Rotate("body", (0, 0), (0.2f, 8 * power), (0.35f, -12 * power), (0.7f, 0))
                .Translate("root", (0, 0, 0), (0.2f, -10, 0), (0.35f, 50 * power, 0), (0.7f, 0, 0))
                .Event(0.35f, "hit");
        }
        rig.Animation("damage")
            .Rotate("body", (0, 0), (0.1f, -14), (0.45f, 0))
            .Translate("root", (0, 0, 0), (0.1f, -24, 0), (0.45f, 0, 0))
            .Color("body", (0, "ffffffff"), (0.1f, "ff7070ff"), (0.45f, "ffffffff"))
            .Color("head", (0, "ffffffff"), (0.1f, "ff7070ff"), (0.45f, "ffffffff"));
        // Does not return to the setup pose: the last keys hold the fallen position.
        rig.Animation("dead")
            .Rotate("body", (0, 0), (0.4f, -20), (1, -85))
            .Rotate("head", (0, 0), (1, -20))
            .Translate("root", (0, 0, 0), (1, -30, -40));
        return rig;
    }

    /// <summary>
    /// Uses the same slot-and-bone scheme as the humanoid but attacks towards negative x. It also
    /// has the bones root, body and weapon, which effects are placed on.
    /// </summary>
    private static DemoRigBuilder Boss()
    {
        const uint hide = 0x6A3C8CFF, belly = 0xB48CD0FF, wing = 0x4A2A6AE0;
        var rig = new DemoRigBuilder("3001");
        rig.Bone("root", null, 0, 0);
        rig.Bone("body", "root", 0, 110, 80);
        rig.Bone("head", "body", 70, 40, 60);
        rig.Bone("wing_l1", "body", -30, 40, 70);
        rig.Bone("wing_l2", "wing_l1", -70, 20, 70);
        rig.Bone("wing_r1", "body", 30, 40, 70);
        rig.Bone("wing_r2", "wing_r1", 70, 20, 70);
        rig.Bone("tail1", "body", -60, -30, 40);
        rig.Bone("tail2", "tail1", -40, -10, 40);
        rig.Bone("weapon", "tail2", -40, -10, 30);

        rig.Region("shadow", "root", new DemoPart("shadow", 220, 40, (g, s) => g.Ellipse(110 * s, 20 * s, 108 * s, 18 * s, 0x00000066, 0)), 0, 0);
        // The outer bone lies to the left of the inner one, so the first column is weighted to
        // wing_l2 and the last to wing_l1. The right wing is mirrored and names its inner bone
        // first; swapping the two would make the wrong edge follow the tip.
        rig.WeightedGrid("wing_l", "wing_l1", new DemoPart("wing_l", 160, 120, (g, s) =>
        {
            g.Triangle(160 * s, 100 * s, 0, 0, 40 * s, 120 * s, wing);
            g.Triangle(160 * s, 100 * s, 0, 0, 120 * s, 10 * s, wing);
        }), -60, 20, "wing_l2", "wing_l1", acrossColumns: true);
        rig.WeightedGrid("wing_r", "wing_r1", new DemoPart("wing_r", 160, 120, (g, s) =>
        {
            g.Triangle(0, 100 * s, 160 * s, 0, 120 * s, 120 * s, wing);
            g.Triangle(0, 100 * s, 160 * s, 0, 40 * s, 10 * s, wing);
        }), 60, 20, "wing_r1", "wing_r2", acrossColumns: true);
        // Centred halfway along the offset to the next bone, (-40, -10), so the ellipse spans the
        // gap between the joints. The second tail part does the same towards the weapon.
        rig.Region("tail1", "tail1", new DemoPart("tail1", 60, 34, (g, s) => g.Ellipse(30 * s, 17 * s, 29 * s, 16 * s, hide, 2 * s)), -20, -5);
        rig.Region("tail2", "tail2", new DemoPart("tail2", 50, 26, (g, s) => g.Ellipse(25 * s, 13 * s, 24 * s, 12 * s, hide, 2 * s)), -20, -5);
        rig.Region("weapon", "weapon", new DemoPart("weapon", 40, 40, (g, s) => g.Triangle(40 * s, 10 * s, 0, 20 * s, 40 * s, 30 * s, 0xE0E0E0FF)), -10, 0);
        rig.Region("body", "body", new DemoPart("body", 160, 120, (g, s) =>
        {
            g.Ellipse(80 * s, 60 * s, 79 * s, 59 * s, hide, 3 * s);
            g.Ellipse(90 * s, 75 * s, 50 * s, 38 * s, belly, 0);
        }), 0, 0);
        rig.Region("head", "head", new DemoPart("head", 96, 90, (g, s) =>
        {
            // These two triangles come before the large ellipse, which overlaps their lower ends.
            g.Triangle(20 * s, 30 * s, 10 * s, 0, 36 * s, 22 * s, 0xE8E0C8FF);
            g.Triangle(76 * s, 30 * s, 86 * s, 0, 60 * s, 22 * s, 0xE8E0C8FF);
            g.Ellipse(48 * s, 52 * s, 46 * s, 37 * s, hide, 3 * s);
            g.Ellipse(34 * s, 46 * s, 7 * s, 6 * s, 0xFFD030FF, 1 * s);
            g.Ellipse(62 * s, 46 * s, 7 * s, 6 * s, 0xFFD030FF, 1 * s);
            g.RoundRect(30 * s, 66 * s, 66 * s, 74 * s, 3 * s, 0x301830FF, 0);
        }), 10, 10);

        rig.Event("hit", HitEventFile);

        // Left and right wings take opposite signs, since the same angle would tilt both in one
        // direction instead of beating them together.
        rig.Animation("idle")
            .Rotate("wing_l1", (0, 0), (0.8f, -14), (1.6f, 0))
            .Rotate("wing_l2", (0, 0), (0.8f, -20), (1.6f, 0))
            .Rotate("wing_r1", (0, 0), (0.8f, 14), (1.6f, 0))
            .Rotate("wing_r2", (0, 0), (0.8f, 20), (1.6f, 0))
            .Translate("body", (0, 0, 0), (0.8f, 0, 8), (1.6f, 0, 0))
            .Rotate("tail1", (0, 0), (0.8f, 8), (1.6f, 0))
            .Rotate("tail2", (0, 0), (0.8f, 12), (1.6f, 0));
        // Drops from 320 above, dips 12 below the ground position at 0.8 and settles at 1, while
        // the wings beat twice.
        rig.Animation("start_hp_high")
            .Translate("root", (0, 0, 320), (0.8f, 0, -12), (1, 0, 0))
            .Rotate("wing_l1", (0, 0), (0.25f, -30), (0.5f, 10), (0.75f, -30), (1, 0))
            .Rotate("wing_r1", (0, 0), (0.25f, 30), (0.5f, -10), (0.75f, 30), (1, 0));
        // As with the humanoid, power changes amplitudes only: the lunge is -42, -60 or -78. The
        // hit fires at 0.5, where head, lunge and tail reach their strike pose.
        foreach (var (suffix, power) in new[] { ("", 1f), ("_low", 0.7f), ("_medium", 1f), ("_high", 1.3f) })
        {
            rig.Animation("attack01" + suffix)
                .Rotate("head", (0, 0), (0.3f, 15 * power), (0.5f, -20 * power), (0.9f, 0))
                .Translate("root", (0, 0, 0), (0.3f, 20, 0), (0.5f, -60 * power, 0), (0.9f, 0, 0))
                .Rotate("tail1", (0, 0), (0.3f, -25 * power), (0.5f, 30 * power), (0.9f, 0))
                .Event(0.5f, "hit");
        }
        rig.Animation("damage")
            .Translate("root", (0, 0, 0), (0.1f, 30, 0), (0.5f, 0, 0))
            .Color("body", (0, "ffffffff"), (0.1f, "ff6060ff"), (0.5f, "ffffffff"))
            .Color("head", (0, "ffffffff"), (0.1f, "ff6060ff"), (0.5f, "ffffffff"));
        // Ends lowered and tilted, with no return to the setup pose.
        rig.Animation("dead")
            .Translate("root", (0, 0, 0), (1.2f, 0, -60))
            .Rotate("body", (0, 0), (1.2f, 30))
            .Rotate("wing_l1", (0, 0), (1.2f, 40))
            .Rotate("wing_r1", (0, 0), (1.2f, -40));
        return rig;
    }

    /// <summary>
    /// Both animations move CenterBoneY rather than the root, so the glow attached to it follows.
    /// </summary>
    private static DemoRigBuilder Background()
    {
        var rig = new DemoRigBuilder("Background");
        rig.Bone("root", null, 0, 0);
        rig.Bone("CenterBoneY", "root", 0, 0);
        rig.Region("glow", "CenterBoneY", new DemoPart("glow", 128, 128, (g, s) =>
        {
            // Eight concentric circles of radius 64 down to 8 in one faint colour. The centre is
            // covered by all eight and the rim by one, so the glow fades outwards.
            for (var r = 8; r >= 1; r--) g.Ellipse(64 * s, 64 * s, r * 8 * s, r * 8 * s, 0xFFF0C010, 0);
        }), 0, 0, blend: "additive");
        rig.Animation("idle")
            .Translate("CenterBoneY", (0, 0, 0), (2, 0, 6), (4, 0, 0));
        // Offsets change sign from key to key and shrink from 8 to 2 before reaching zero, so the
        // shake dies away at 0.5.
        rig.Animation("shake")
            .Translate("CenterBoneY", (0, 0, 0), (0.05f, 8, -6), (0.1f, -7, 5), (0.15f, 6, -4), (0.2f, -4, 3), (0.3f, 2, -1), (0.5f, 0, 0))
            .Scale("CenterBoneY", (0, 1, 1), (0.05f, 1.04f, 1.04f), (0.5f, 1, 1));
        return rig;
    }
}
