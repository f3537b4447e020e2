namespace Zorv.Core.Utils;

/// <summary>Authoring record of free-form project values; no run-time code reads it.</summary>
public sealed class ProjDummySettings
{
    public List<DummySettingValue> ValueList = new();
}

public sealed class DummySettingValue
{
    public string? Id;
    public string? Comment;
    public string? Value;
}
