using Platform.Assets.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Rendering;
using Platform.Engine.Timeline;
using Platform.Engine.Timeline.Tracks;

namespace ContentBuilder.Documents;

/// <summary>The kinds of JSON content document beside the templates, each with its address suffix and asset type.</summary>
public static class ContentDocuments
{
    public static IReadOnlyList<DocumentStep> All { get; } =
    [
        new("animation clips", ".anim", EngineAssets.ClipType, "clips",
            d => AnimationClipFormat.Parse(d.Json, d.Address, d.Authoring.Types, d.References)),
        new("animator controllers", ".controller", EngineAssets.ControllerType, "controllers",
            d => AnimatorControllerFormat.Parse(d.Json, d.Address, d.References)),
        new("timelines", ".timeline", EngineAssets.TimelineType, "timelines", CheckTimeline),
        new("materials", ".mat", EngineAssets.MaterialType, "materials",
            d => MaterialFormat.Parse(d.Json, d.Address, d.Authoring.Graphics, d.References)),
        new("fonts", ".font", EngineAssets.FontType, "fonts", d =>
        {
            if (FontFormat.Read(d.Json, d.Address).Source is { } file) d.References.Require(file);
        }),
    ];

    /// <summary>Font files for font documents: TrueType, OpenType or collections, loaded as bytes.</summary>
    public static FileStep FontFiles { get; } = new("font files", [".ttf", ".otf", ".ttc"], Platform.Assets.Loading.AssetLoaderRegistry.BytesType, "fonts", bytes =>
        bytes.Length >= 12 && (bytes.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 }) || bytes.AsSpan(0, 4).SequenceEqual("OTTO"u8)
                               || bytes.AsSpan(0, 4).SequenceEqual("ttcf"u8) || bytes.AsSpan(0, 4).SequenceEqual("true"u8))
            ? null
            : "not a TrueType or OpenType font file");

    /// <summary>Shader sources: GLSL 330 fragment shaders as UTF-8 text.</summary>
    public static FileStep Shaders { get; } = new("shaders", [".glsl"], EngineAssets.ShaderType, "shaders", bytes =>
    {
        try
        {
            var text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            return text.Contains("#version 330", StringComparison.Ordinal) ? null : "a shader must be GLSL starting with \"#version 330\"";
        }
        catch (System.Text.DecoderFallbackException)
        {
            return "a shader must be UTF-8 text";
        }
    });

    /// <summary>A timeline's audio clips are named by address and must be in the build.</summary>
    private static void CheckTimeline(DocumentCheck d)
    {
        var timeline = TimelineAsset.Parse(d.Json, d.Address, d.Authoring.Timelines);
        foreach (var clip in timeline.Tracks.SelectMany(t => t.Clips))
            if (clip.Asset is AudioPlayableClip { Clip.Length: > 0 } audio) d.References.Require(audio.Clip);
    }

    /// <summary>Whether a document, sprite or movie-frames step owns the file at this address.</summary>
    public static bool Owns(string address) =>
        address.EndsWith(SpriteStep.SheetSuffix, StringComparison.Ordinal) || address.Contains(".h2md/", StringComparison.Ordinal)
        || All.Any(s => address.EndsWith(s.Suffix, StringComparison.Ordinal));
}
