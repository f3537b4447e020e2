namespace Platform.Assets;

/// <summary>A key (address or label) that no resource locator knows.</summary>
public sealed class InvalidKeyException(string key) : Exception($"no content is registered for key '{key}'")
{
    public string Key { get; } = key;
}
