/*
 * Creates a new touch service per call, without any build-dependent switch.
 */
namespace Zorv.Presentation.Input;

public static class TouchCheckerFactory
{
    public static ITouchChecker Create() => new TouchChecker();
}
