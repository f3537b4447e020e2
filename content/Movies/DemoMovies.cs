using Platform.Movie;

namespace Content.Movies;

/// <summary>One demo movie: where it goes in the asset set, its frame rate and how it is drawn.</summary>
public sealed record DemoMovie(string Address, int FpsNumerator, int FpsDenominator, Func<IReadOnlyList<MovieFrame>> Draw)
{
    /// <summary>The movie file: the same bytes on every run.</summary>
    public byte[] Pack() => MoviePacker.Pack(Draw(), FpsNumerator, FpsDenominator);
}

/// <summary>
/// The movies the battle, the gacha and the opening play, drawn procedurally: effects at on-screen size, straight
/// alpha over a transparent ground, and a portrait on an opaque rounded card.
/// </summary>
public static class DemoMovies
{
    private static readonly Rgb Steel = new(0.55f, 0.85f, 1f);
    private static readonly Rgb Ember = new(1f, 0.55f, 0.15f);
    private static readonly Rgb Spark = new(0.45f, 0.65f, 1f);

    public static IReadOnlyList<DemoMovie> All { get; } =
    [
        new("Battle/H2MDEffect/Motion/eff_slash01.h2md", 30, 1, () => SlashEffect.Draw(256, 12, Steel)),
        new("Battle/H2MDEffect/Motion/eff_hit_0000010.h2md", 30, 1, () => HitEffect.Draw(192, 10, Ember, rays: 8, seed: 10)),
        new("Battle/H2MDEffect/Motion/eff_hit_0000020.h2md", 30, 1, () => HitEffect.Draw(192, 10, Spark, rays: 14, seed: 20)),
        new("Battle/H2MDEffect/Skill/4/skilleffect.h2md", 30, 1, () => SkillEffect.Draw(384, 24, new Rgb(0.6f, 0.35f, 1f), new Rgb(1f, 0.85f, 0.4f))),
        new("Battle/Icon/CharaH2MD/1001/battle_chara.h2md", 12, 1, () => PortraitLoop.Draw(128, 24, new Rgb(0.3f, 0.6f, 0.75f), new Rgb(0.35f, 0.2f, 0.15f))),
        new("Battle/SkillCutin/12/skillcutin.h2md", 30, 1, () => CutInEffect.Draw(512, 256, 30, new Rgb(0.9f, 0.2f, 0.15f), new Rgb(1f, 0.65f, 0.1f))),
        .. Enumerable.Range(1, 5).Select(rarity =>
            new DemoMovie($"Battle/H2MDEffect/ItemDrop/{rarity}.h2md", 30, 1, () => ItemDropEffect.Draw(128, 20, rarity))),
        new("Gacha/H2MD/gacha_cutin.h2md", 30, 1, () => CutInEffect.Draw(512, 256, 24, new Rgb(0.15f, 0.3f, 0.9f), new Rgb(0.95f, 0.8f, 0.3f))),
        new("Local/Title/Movie/opening.h2md", 12, 1, () => OpeningSunrise.Draw(180, 320, 60)),
        new("Local/Demo/Movie/ui_portrait.h2md", 12, 1, () => PortraitLoop.Draw(128, 24, new Rgb(0.85f, 0.45f, 0.55f), new Rgb(0.25f, 0.15f, 0.2f))),
    ];

    /// <summary>Packs every movie into <paramref name="root"/>, at its address as a relative path; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string root)
    {
        var written = new List<string>();
        foreach (var movie in All)
        {
            var path = Path.Combine(root, movie.Address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, movie.Pack());
            written.Add(path);
        }
        return written;
    }
}
