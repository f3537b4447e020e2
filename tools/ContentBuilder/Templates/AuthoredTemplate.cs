using Platform.Engine.Objects;

namespace ContentBuilder.Templates;

/// <summary>
/// A template written in C#: <see cref="Build"/> makes the object tree with the engine's own types (in a
/// headless world), taking assets by address from the <see cref="TemplateAssets"/> it is given; the tree is
/// then written in the engine's template format. <see cref="AssetType"/> is "template" or "scene".
/// </summary>
public sealed record AuthoredTemplate(string Address, string AssetType, Func<TemplateAssets, EngineObject> Build);
