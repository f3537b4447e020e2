/*
 * Tests where EncryptionKeySource.Load takes the encryption key from: a variable, then a key file
 * named by another variable, then a development file it creates on demand. Variables come in
 * through a lookup function and the development path as an argument, so the tests touch neither
 * the real environment nor the user's own key. Each test that loads a key works in its own
 * temporary folder.
 */
using Zorv.Core.Crypto;
using Zorv.Tests.Data;

namespace Zorv.Tests.Core.Crypto;

public class EncryptionKeySourceTests
{
    private const string KeyA = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA";
    private const string KeyB = "BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB";

    [Fact]
    public void Variable_wins_over_key_file_which_wins_over_the_development_file()
    {
        using var folder = new TestData.TempFolder();
        var keyFile = Path.Combine(folder.Path, "key.txt");
        // The trailing newline must be dropped on loading, as text editors often add one.
        File.WriteAllText(keyFile, KeyB + "\n");
        var dev = Path.Combine(folder.Path, "dev", "dev.key");

        Assert.Equal(KeyA, EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyVariable, KeyA), (EncryptionKeySource.KeyFileVariable, keyFile)), dev));
        Assert.Equal(KeyB, EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyFileVariable, keyFile)), dev));
        // The development file is a last resort and must not be created while another source
        // supplies the key.
        Assert.False(File.Exists(dev));
    }

    [Fact]
    public void Development_key_is_generated_once_and_reused()
    {
        using var folder = new TestData.TempFolder();
        var dev = Path.Combine(folder.Path, "Zorv", "dev-encryption.key");
        var first = EncryptionKeySource.Load(Vars(), dev);
        Assert.True(EncryptionUtil.IsValidKey(first));
        Assert.Equal(first, File.ReadAllText(dev));
        Assert.Equal(first, EncryptionKeySource.Load(Vars(), dev));
        // On Unix only the owner may read or write the file; GetUnixFileMode is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dev));
    }

    /// <summary>
    /// An exception escaping a thread would end the test process. Returned as text it becomes one
    /// more distinct "key", which makes the Assert.Single below fail.
    /// </summary>
    private static string LoadOrError(string dev)
    {
        try
        {
            return EncryptionKeySource.Load(Vars(), dev);
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void Loads_racing_to_create_the_development_key_all_read_the_one_key()
    {
        using var folder = new TestData.TempFolder();
        for (var round = 0; round < 150; round++)
        {
            // A new folder each round means neither the file nor its directory exists when the
            // threads start.
            var dev = Path.Combine(folder.Path, $"round{round}", "dev.key");
            var keys = new System.Collections.Concurrent.ConcurrentBag<string>();
            // The barrier releases all eight threads together, to make their attempts to create
            // the file overlap.
            using var start = new Barrier(8);
            var readers = Enumerable.Range(0, 8).Select(_ => new Thread(() => { start.SignalAndWait(); keys.Add(LoadOrError(dev)); })).ToList();
            readers.ForEach(t => t.Start());
            readers.ForEach(t => t.Join());
            Assert.Equal(8, keys.Count);
            Assert.Single(keys.Distinct());
            Assert.Equal(keys.First(), File.ReadAllText(dev));
        }
        // Threads that lose the race must leave no temporary file behind either.
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Bad_or_missing_keys_fail_without_showing_the_value()
    {
        using var folder = new TestData.TempFolder();
        var dev = Path.Combine(folder.Path, "dev.key");
        var error = Assert.Throws<InvalidOperationException>(() => EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyVariable, "secret-but-too-short")), dev));
        // The error names the variable to correct but must not repeat its value, which could end
        // up in logs.
        Assert.DoesNotContain("secret", error.Message);
        Assert.Contains(EncryptionKeySource.KeyVariable, error.Message);

        // A key file that is named but missing is an error; loading does not fall through to the
        // development key.
        Assert.Throws<FileNotFoundException>(() => EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyFileVariable, Path.Combine(folder.Path, "none"))), dev));
    }

    [Fact]
    public void Development_key_lives_in_the_per_user_data_folder() =>
        Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), EncryptionKeySource.DevelopmentKeyFile);

    /// <summary>
    /// For an unknown name FirstOrDefault gives a default tuple whose Value is null, just as
    /// Environment.GetEnvironmentVariable reports an unset variable.
    /// </summary>
    private static Func<string, string?> Vars(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;
}
