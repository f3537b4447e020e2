namespace Zorv.Core.Config;

/// <summary>The environments of per-environment config texts; they correspond to the record's ValueDev, ValueStg and ValueProd.</summary>
public enum ConfigEnv
{
    DEV = 0,
    STG = 1,
    PROD = 2,
}

/// <summary>Authoring record of the config values, from which the "Config" master table is produced. No run-time code reads it.</summary>
public sealed class ConfigSetting
{
    public List<ConfigSettingValue> ValueList { get; set; } = [];

    /// <summary>
    /// Takes over the values of <paramref name="other"/>: an entry of the same name (ordinal) gets the other's
    /// value and per-environment values, keeping its name and comment; an entry of a new name is appended.
    /// </summary>
    public void RewriteAndMarge(ConfigSetting? other)
    {
        if (other is null) return;
        foreach (var entry in other.ValueList)
        {
            var own = ValueList.FirstOrDefault(v => string.Equals(v.Name, entry.Name, StringComparison.Ordinal));
            if (own is null)
            {
                ValueList.Add(entry);
                continue;
            }
            own.Value = entry.Value;
            own.EnvValues = entry.EnvValues;
        }
    }
}

/// <summary>One authored key with its comment, plain value and per-environment values.</summary>
public sealed class ConfigSettingValue
{
    public string Name { get; set; } = "";

    public string Comment { get; set; } = "";

    public string? Value { get; set; }

    public List<EnvValue> EnvValues { get; set; } = [];

    public sealed class EnvValue
    {
        public ConfigEnv Env { get; set; }

        public string? Value { get; set; }
    }
}
