/*
 * Builds an executer whose queue counts down only once InitializeService enables updates.
 */
namespace Zorv.Core.Execution;

public static class MainThreadExecuterFactory
{
    public static IMainThreadExecuter Create() => new MainThreadExecuter();
}
