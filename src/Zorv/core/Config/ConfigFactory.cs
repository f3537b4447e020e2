/*
 * Hands out a new Config, empty until its InitializeService runs.
 */
namespace Zorv.Core.Config;

public static class ConfigFactory
{
    public static IConfig Create() => new Config();
}
