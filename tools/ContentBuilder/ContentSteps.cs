using ContentBuilder.Steps;

namespace ContentBuilder;

/// <summary>The content steps, in the order they run. One line per kind of content.</summary>
public static class ContentSteps
{
    public static IReadOnlyList<IContentStep> All { get; } =
    [
        new ManifestStep(),
        new MasterDataStep(),
        new ConstSettingsStep(),
        new Documents.SpriteStep(),
        Documents.ContentDocuments.Shaders,
        Documents.ContentDocuments.FontFiles,
        new TemplateStep(),
        .. Documents.ContentDocuments.All,
        new SkeletonStep(),
        new MovieStep(),
        new MovieFramesStep(),
        new SoundStep(),
    ];
}
