namespace Zorv.Presentation.Input;

public static class KeyBoardCheckerFactory
{
    /// <summary>Reads the real keyboard in development builds only.</summary>
    public static IKeyBoardChecker Create() => new KeyBoardChecker(DevelopmentEnvironment.IsEnabled);
}
