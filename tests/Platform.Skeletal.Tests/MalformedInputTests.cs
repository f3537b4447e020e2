/*
 * Stress-tests both parsers with systematically broken text. Damaged lazily produces the variants,
 * and each test feeds them one by one to its parser, accepting success or the library's own
 * exception with the expected message prefix. Skeletons that still load go on to Exercise, which
 * runs them through animation, mesh building and skin changes.
 */
namespace Platform.Skeletal.Tests;

/// <summary>
/// Damaged files, made by cutting and overwriting the fixtures at every position, either load or fail with a
/// <see cref="SkeletalDataException"/>; whatever loads can be posed, animated and drawn.
/// </summary>
public class MalformedInputTests
{
    /// <summary>
    /// With stride 1, "ab" and the replacement "x" give "", "xb", "a" and "ax". A replacement may
    /// equal the character it overwrites, which leaves the text intact, so some variants are
    /// expected to load.
    /// </summary>
    private static IEnumerable<(string Description, string Text)> Damaged(string text, string replacements, int stride)
    {
        for (var i = 0; i < text.Length; i += stride)
        {
            yield return ($"cut at {i}", text[..i]);
            foreach (var c in replacements)
                yield return ($"'{c}' at {i}", string.Concat(text.AsSpan(0, i), c.ToString(), text.AsSpan(i + 1)));
        }
    }

    [Fact]
    public void Damaged_skeleton_files_fail_only_with_located_errors()
    {
        var atlas = Fixtures.Atlas();
        var loaded = 0;
        foreach (var (description, text) in Damaged(Fixtures.SkeletonJson, "\"1-{]x.:", 2))
        {
            SkeletonData data;
            try
            {
                data = SkeletonJsonReader.Read(text, "damaged.json", [atlas]);
            }
            catch (SkeletalDataException e)
            {
                Assert.StartsWith("damaged.json: ", e.Message);
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"{description}: {e.GetType().Name}: {e.Message}");
                // Assert.Fail already throws, but the compiler does not count on that; without
                // this statement data would be unassigned after the try block.
                throw;
            }
            loaded++;
            Exercise(data, description);
        }
        // Guards against a hollow pass: if nearly every variant were rejected, Exercise would
        // hardly run.
        Assert.True(loaded > 100, $"only {loaded} damaged files loaded; the damage is too coarse to test the runtime");
    }

    [Fact]
    public void Damaged_atlases_fail_only_with_located_errors()
    {
        foreach (var (description, text) in Damaged(Fixtures.AtlasText, ":,\n9-x", 1))
        {
            try
            {
                Atlas.Parse(text, "damaged.atlas");
            }
            catch (SkeletalDataException e)
            {
                Assert.StartsWith("damaged.atlas: line ", e.Message);
            }
            catch (Exception e)
            {
                Assert.Fail($"{description}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static void Exercise(SkeletonData data, string description)
    {
        try
        {
            var skeleton = new Skeleton(data);
            // One state and one skeleton serve all animations, and the non-zero mix makes each
            // change of animation a blend from the one before.
            var state = new AnimationState(new AnimationStateData(data) { DefaultMix = 0.1f });
            var builder = new SkeletonMeshBuilder(true);
            foreach (var animation in data.Animations)
            {
                state.SetAnimation(0, animation, loop: true);
                // Three steps of 0.4 make 1.2 seconds, past the end of the intact fixture's
                // longest animation (1 second), so looping is covered too.
                for (var frame = 0; frame < 3; frame++)
                {
                    state.Update(0.4f);
                    state.Apply(skeleton);
                    skeleton.UpdateWorldTransform();
                    builder.Build(skeleton);
                }
            }
            foreach (var skin in data.Skins) skeleton.SetSkin(skin);
        }
        catch (Exception e)
        {
            Assert.Fail($"{description} loaded but failed at run time: {e.GetType().Name}: {e.Message}");
        }
    }
}
