namespace Zorv.Game;

/// <summary>The game's start hook: the application calls it once per start, after the framework's own domain start-up.</summary>
public static class ProjectInitializer
{
    public static void InitializeProject() => DomainInitializer.InitializeProjectDomain();
}
