namespace Zorv.Presentation.Input;

public static class MouseCheckerFactory
{
    /// <summary>Reads the real mouse in development builds only.</summary>
    public static IMouseChecker Create() => new MouseChecker(DevelopmentEnvironment.IsEnabled);
}
