/*
 * Builds an exception handler that hears the engine log only after InitializeService.
 */
namespace Zorv.Core.Exceptions;

public static class ExceptionHandlerFactory
{
    public static IExceptionHandler Create() => new ExceptionHandler();
}
