using Zorv.Content.Sounds;

namespace ContentBuilder.Steps;

/// <summary>The demo sounds the host plays, served under "cdn/Sounds/" in the layout of the host's sound folder.</summary>
public sealed class SoundStep : IContentStep
{
    public const string Folder = "cdn/Sounds/";

    public string Name => "host sounds";

    public void Build(ContentBuildContext context)
    {
        foreach (var (name, make) in DemoSounds.All) context.AddServerFile(Folder + name, make());
    }
}
