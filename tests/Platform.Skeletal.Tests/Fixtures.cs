/*
 * Supplies the rig that the reader, mesh and damage tests share: an atlas text, a skeleton text
 * that refers to its regions, and helpers that parse them. Data parses the atlas first and hands
 * it to the reader, while DataWithoutAtlas reads the same skeleton with no regions to resolve.
 * Each call parses the constant texts anew, so a test may change what it gets without affecting
 * another. Expected numbers in those tests are worked out from these texts, so changing a bone,
 * region or key here means recalculating them there.
 */
using System.Numerics;

namespace Platform.Skeletal.Tests;

/// <summary>Small hand-made skeletons and atlases whose numbers can be checked by hand.</summary>
internal static class Fixtures
{
    /// <summary>
    /// The blank line ends the first page and starts the next. The head region is 8 x 4 but stored
    /// rotated, so on the page it fills 4 x 8 pixels, from (10, 20) to (14, 28). The glow region
    /// sits alone on the second page, which forces a page change in the middle of drawing.
    /// </summary>
    public const string AtlasText = """
        rig.png
          size: 64, 64
          filter: Linear, Linear
          pma: true
        body
          bounds: 0, 0, 8, 4
        head
          bounds: 10, 20, 8, 4
          rotate: 90
        head-red
          bounds: 30, 0, 16, 8

        extra.png
          size: 32, 32
        glow
          bounds: 0, 0, 4, 4
        """;

    /// <summary>
    /// Bone chain root -> a (x 10, rotation 90) -> b (x 20, scaleX 2) -> c (x 5); d, e and f hang from b with other inherit modes.
    /// </summary>
    public const string SkeletonJson = """
        {
          "skeleton": { "spine": "4.1.24", "hash": "h", "width": 100, "height": 200 },
          "bones": [
            { "name": "root" },
            { "name": "a", "parent": "root", "x": 10, "rotation": 90, "length": 20 },
            { "name": "b", "parent": "a", "x": 20, "scaleX": 2 },
            { "name": "c", "parent": "b", "x": 5 },
            { "name": "d", "parent": "b", "x": 5, "rotation": 30, "transform": "onlyTranslation" },
            { "name": "e", "parent": "b", "x": 5, "transform": "noScale" },
            { "name": "f", "parent": "b", "x": 5, "rotation": 10, "transform": "noRotationOrReflection" }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "head", "bone": "c", "attachment": "head", "color": "ff000080" },
            { "name": "glow", "bone": "root", "attachment": "glow", "blend": "additive" },
            { "name": "skin", "bone": "root", "attachment": "skin" }
          ],
          "skins": [
            {
              "name": "default",
              "attachments": {
                "body": { "body": { "x": 5, "width": 20, "height": 10 } },
                "head": { "head": { "width": 8, "height": 4 } },
                "glow": { "glow": { "width": 4, "height": 4 } },
                "skin": {
                  "skin": {
                    "type": "mesh", "path": "body",
                    "uvs": [ 0, 0, 1, 0, 1, 1 ],
                    "triangles": [ 0, 1, 2 ],
                    "vertices": [ 1, 1, 1, 0, 1,   2, 1, 0, 0, 0.5, 2, 0, 0, 0.5,   1, 2, 1, 1, 1 ],
                    "hull": 3
                  },
                  "plain": {
                    "type": "mesh", "path": "body",
                    "uvs": [ 0, 0, 1, 0, 1, 1 ],
                    "triangles": [ 0, 1, 2 ],
                    "vertices": [ 1, 0, 0, 0, 0, 1 ]
                  }
                }
              }
            },
            {
              "name": "red",
              "attachments": {
                "head": { "head": { "path": "head-red", "width": 16, "height": 8 } },
                "skin": { "skin": { "type": "linkedmesh", "parent": "skin", "skin": "default", "path": "head-red" } }
              }
            },
            { "name": "empty" }
          ],
          "events": {
            "hit": { "string": "HitFile", "int": 3 },
            "step": { "float": 0.5, "audio": "sounds/step.ogg", "volume": 0.8 }
          },
          "animations": {
            "loop": {
              "bones": { "a": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } },
              "events": [
                { "time": 0, "name": "step" },
                { "time": 0.5, "name": "hit", "string": "Mid" },
                { "time": 1, "name": "hit" }
              ]
            },
            "left": {
              "bones": {
                "a": { "rotate": [ { "value": 40 } ], "translatex": [ { "value": 10 } ] }
              }
            },
            "right": {
              "bones": { "a": { "rotate": [ { "value": -20 } ] } }
            },
            "attack": {
              "bones": { "a": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 60 } ] } },
              "slots": {
                "head": {
                  "attachment": [ { "time": 0.25, "name": null } ],
                  "rgba": [ { "time": 0, "color": "ffffffff" }, { "time": 0.5, "color": "00000000" } ]
                }
              },
              "drawOrder": [ { "time": 0, "offsets": [ { "slot": "body", "offset": 2 } ] } ],
              "events": [ { "time": 0.25, "name": "hit" } ]
            }
          }
        }
        """;

    /// <summary>
    /// The type name is qualified because inside this class plain Atlas in an expression means this
    /// method.
    /// </summary>
    public static Atlas Atlas() => Platform.Skeletal.Atlas.Parse(AtlasText, "rig.atlas");

    /// <summary>
    /// The scale multiplies lengths only: at 0.5, bone a's x of 10 becomes 5 while its rotation
    /// stays 90.
    /// </summary>
    public static SkeletonData Data(float scale = 1) => SkeletonJsonReader.Read(SkeletonJson, "rig.json", [Atlas()], scale);

    /// <summary>
    /// With no atlas given, the attachments load without regions and draw nothing. That differs
    /// from passing an atlas that lacks a region, which the reader rejects.
    /// </summary>
    public static SkeletonData DataWithoutAtlas() => SkeletonJsonReader.Read(SkeletonJson, "rig.json");

    /// <summary>
    /// The tolerance is the radius of a circle, not a limit per axis: being off by 0.0001 on both
    /// axes is a distance of about 0.00014 and fails at the default.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The bound is inclusive. A NaN on either side fails, because a comparison with NaN is false.
    /// </summary>
    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
