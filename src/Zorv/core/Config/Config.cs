using System.Globalization;
using Zorv.Core.Hash;
using Zorv.Core.Services;

namespace Zorv.Core.Config;

/// <summary>
/// Configuration values copied once, at initialisation, from the common master database's "Config" table:
/// per key the production text when the row has one (an empty text counts), else the plain text. Numbers are
/// read in the invariant culture whatever the machine's culture. A present text that does not parse is an
/// error for the caller; only an absent key gives the default.
/// </summary>
public sealed class Config : ServiceBase, IConfig
{
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public Dictionary<long, LoadedConfigValue> ConfigValueMap { get; } = new();

    /// <summary>
    /// Values by key name that the deployment sets over the table's (the desktop program points the server
    /// addresses at the content server it runs); set before start-up, read at every start.
    /// </summary>
    public static IReadOnlyDictionary<string, string> DeploymentValues { get; set; } = new Dictionary<string, string>();

    /// <summary>Reads the table of the data-model container, which start-up adds before this service.</summary>
    public override void InitializeService()
    {
        foreach (var row in CM.ConfigValueTable.All)
            ConfigValueMap[row.Name] = new LoadedConfigValue(row.ValueProd ?? row.Value);
        foreach (var (name, value) in DeploymentValues)
            ConfigValueMap[HashUtils.Create(name)] = new LoadedConfigValue(value);
    }

    public override void TerminateService()
    {
    }

    public bool IsConfigValueEnable(long key) => ConfigValueMap.ContainsKey(key);

    public string? GetStr(long key, string? def) => ConfigValueMap.TryGetValue(key, out var value) ? value.Value : def;

    /// <exception cref="FormatException">The stored text is not a 32-bit decimal integer.</exception>
    /// <exception cref="OverflowException">It is out of range.</exception>
    public int GetInt(long key, int def) =>
        ConfigValueMap.TryGetValue(key, out var value) ? int.Parse(Present(key, value), IntegerStyle, CultureInfo.InvariantCulture) : def;

    /// <exception cref="FormatException">The stored text is not a decimal number.</exception>
    /// <exception cref="OverflowException">It is beyond the range of a 32-bit float.</exception>
    public float GetFloat(long key, float def)
    {
        if (!ConfigValueMap.TryGetValue(key, out var value)) return def;
        var number = float.Parse(Present(key, value), FloatStyle, CultureInfo.InvariantCulture);
        return float.IsFinite(number) ? number : throw new OverflowException($"the config value of key {key} is out of the float range");
    }

    /// <exception cref="FormatException">The stored text is neither "true" nor "false".</exception>
    public bool GetBool(long key, bool def) =>
        ConfigValueMap.TryGetValue(key, out var value) ? bool.Parse(Present(key, value)) : def;

    private static string Present(long key, LoadedConfigValue value) =>
        value.Value ?? throw new FormatException($"the config value of key {key} is null");

    /// <summary>One loaded value; its text may be null or empty.</summary>
    public sealed class LoadedConfigValue(string? value)
    {
        public string? Value { get; } = value;
    }
}
