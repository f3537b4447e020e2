namespace ContentBuilder;

/// <summary>
/// One kind of content. A step reads its sources from the content folder and adds assets and server
/// files to the build; it writes nothing itself. Add a step by listing it in <see cref="ContentSteps"/>.
/// </summary>
public interface IContentStep
{
    /// <summary>Shown in the build log.</summary>
    string Name { get; }

    void Build(ContentBuildContext context);
}
