namespace Zorv.Presentation.Input;

/// <summary>Whether this is a development build, where the mouse and keyboard services read the real devices.</summary>
public static class DevelopmentEnvironment
{
#if DEVELOPMENT_BUILD
    public const bool IsEnabled = true;
#else
    public const bool IsEnabled = false;
#endif
}
