/*
 * Builds a new gesture dispatcher per call, typed as its interface.
 */
namespace Zorv.Presentation.Input;

public static class TouchGestureDispatcherFactory
{
    public static ITouchGestureDispatcher Create() => new TouchGestureDispatcher();
}
