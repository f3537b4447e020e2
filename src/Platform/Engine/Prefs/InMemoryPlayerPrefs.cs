namespace Platform.Engine.Prefs;

/// <summary>Preferences that live only as long as the object; <see cref="Save"/> does nothing. Also the store behind <see cref="FilePlayerPrefs"/>.</summary>
public class InMemoryPlayerPrefs : IPlayerPrefs
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public void SetFloat(string key, float value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));
    public bool HasKey(string key) => values.ContainsKey(key ?? throw new ArgumentNullException(nameof(key)));
    public void DeleteKey(string key) => values.Remove(key ?? throw new ArgumentNullException(nameof(key)));
    public void DeleteAll() => values.Clear();

    public virtual void Save()
    {
    }

    /// <summary>Every key with its value (an int, a float or a string).</summary>
    protected IReadOnlyDictionary<string, object> Values => values;

    private T Get<T>(string key, T defaultValue) =>
        values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var value) && value is T typed ? typed : defaultValue;

    private void Set(string key, object value) => values[key ?? throw new ArgumentNullException(nameof(key))] = value;
}
