/*
 * Checks the file-backed preference store for round trips, wrong kinds, broken files and its
 * default location, and the static facade against the world's own store. Each test gets its own
 * temporary folder, as xUnit makes a new instance per test, and Dispose deletes it.
 */
using Platform.Engine.Prefs;

namespace Platform.Engine.Tests.Prefs;

public sealed class PlayerPrefsTests : WorldTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    /// <summary>
    /// The "sub" folder does not exist at first, so Save has to create it. The property hides the
    /// File class, which is why the tests write System.IO.File in full.
    /// </summary>
    private string File => Path.Combine(folder, "sub", "prefs.json");

    public override void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Values_survive_save_and_reload_by_kind()
    {
        var prefs = new FilePlayerPrefs(File);
        prefs.SetInt("count", 3);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "ゾルヴ");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = new FilePlayerPrefs(File);
        Assert.Equal(3, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("ゾルヴ", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // A value stored as a float is not converted; asking for it as an int gives the default.
        Assert.Equal(9, again.GetInt("volume", 9));
        Assert.Equal("d", again.GetString("missing", "d"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_prefs_start_empty()
    {
        // WriteAllText does not create folders, so the broken file needs its folder made first.
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, "{ not json");
        var prefs = new FilePlayerPrefs(File);
        Assert.False(prefs.HasKey("anything"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File)!, "prefs.json.unreadable-*"));
        Assert.Equal("{ not json", System.IO.File.ReadAllText(aside));
        Assert.Contains(Logged, e => e.Message.Contains("could not be read"));
    }

    [Fact]
    public void The_static_facade_uses_the_world_store_in_memory_by_default()
    {
        PlayerPrefs.SetInt("a", 1);
        Assert.Equal(1, World.Prefs.GetInt("a"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    [Fact]
    public void Default_path_follows_the_xdg_data_folder()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/zorv/prefs.json", FilePlayerPrefs.DefaultPath("zorv"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails; a null old value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
