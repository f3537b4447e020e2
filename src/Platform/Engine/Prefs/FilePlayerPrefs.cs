/*
 * Keeps int, float and string preferences in a JSON file on top of the in-memory store it
 * inherits. The constructor fills that store from the file; from then on reads and changes touch
 * memory only, and reach the disk when Save is called. Save and Load both go through PrefsFile,
 * which holds one map per value type.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine.Logging;

namespace Platform.Engine.Prefs;

/// <summary>
/// Preferences kept in a JSON file (by default in the user's XDG data folder). A file that cannot be read
/// is moved aside under a ".unreadable-…" name, never overwritten, and the preferences start empty.
/// <see cref="Save"/> replaces the file atomically.
/// </summary>
public sealed class FilePlayerPrefs : InMemoryPlayerPrefs
{
    /// <summary>
    /// Lets NaN and the infinities be written and read as strings; without it, serializing such a
    /// float throws.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public FilePlayerPrefs(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    /// <summary>"$XDG_DATA_HOME/{application}/prefs.json", or under ~/.local/share when the variable is unset.</summary>
    public static string DefaultPath(string application)
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative path counts as unset.
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(dataHome, application, "prefs.json");
    }

    public override void Save()
    {
        var file = new PrefsFile();
        foreach (var (key, value) in Values)
        {
            switch (value)
            {
                case int i: file.Ints[key] = i; break;
                case float f: file.Floats[key] = f; break;
                case string s: file.Strings[key] = s; break;
            }
        }
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(directory);
        // Being in the target's directory keeps the move a rename within one file system; the
        // process id keeps two processes from sharing a temporary file.
        var temporary = System.IO.Path.Combine(directory, $".{System.IO.Path.GetFileName(Path)}.{Environment.ProcessId}.tmp");
        File.WriteAllText(temporary, JsonSerializer.Serialize(file, JsonOptions));
        File.Move(temporary, Path, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        PrefsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<PrefsFile>(File.ReadAllText(Path), JsonOptions);
        }
        catch (JsonException e)
        {
            // Only malformed or mismatched JSON ends up here; I/O errors leave the constructor as
            // exceptions.
            var aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(Path, aside);
            Log.Warning($"preferences file {Path} could not be read ({e.Message}); kept as {aside}, starting empty");
            return;
        }
        // A file holding just the JSON literal null gives null here and stays in place.
        if (file is null) return;
        // All three maps feed one dictionary, so a key in several ends as its string, else its
        // float.
        foreach (var (key, value) in file.Ints) SetInt(key, value);
        foreach (var (key, value) in file.Floats) SetFloat(key, value);
        // SetString throws on null, which JSON can contain.
        foreach (var (key, value) in file.Strings) SetString(key, value ?? "");
    }

    /// <summary>
    /// A float 1 is written as 1, just like an int, so the map it sits in preserves its type.
    /// </summary>
    private sealed class PrefsFile
    {
        public Dictionary<string, int> Ints { get; set; } = [];
        public Dictionary<string, float> Floats { get; set; } = [];
        public Dictionary<string, string> Strings { get; set; } = [];
    }
}
