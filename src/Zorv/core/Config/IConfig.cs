namespace Zorv.Core.Config;

/// <summary>Typed configuration values by the name hash of their key; a missing key gives the caller's default.</summary>
public interface IConfig
{
    bool IsConfigValueEnable(long key);

    string? GetStr(long key, string? def);

    int GetInt(long key, int def);

    float GetFloat(long key, float def);

    bool GetBool(long key, bool def);
}
