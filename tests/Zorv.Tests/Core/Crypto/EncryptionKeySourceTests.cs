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
        File.WriteAllText(keyFile, KeyB + "\n");
        var dev = Path.Combine(folder.Path, "dev", "dev.key");

        Assert.Equal(KeyA, EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyVariable, KeyA), (EncryptionKeySource.KeyFileVariable, keyFile)), dev));
        Assert.Equal(KeyB, EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyFileVariable, keyFile)), dev));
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
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dev));
    }

    [Fact]
    public void Bad_or_missing_keys_fail_without_showing_the_value()
    {
        using var folder = new TestData.TempFolder();
        var dev = Path.Combine(folder.Path, "dev.key");
        var error = Assert.Throws<InvalidOperationException>(() => EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyVariable, "secret-but-too-short")), dev));
        Assert.DoesNotContain("secret", error.Message);
        Assert.Contains(EncryptionKeySource.KeyVariable, error.Message);

        Assert.Throws<FileNotFoundException>(() => EncryptionKeySource.Load(Vars((EncryptionKeySource.KeyFileVariable, Path.Combine(folder.Path, "none"))), dev));
    }

    [Fact]
    public void Development_key_lives_in_the_per_user_data_folder() =>
        Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), EncryptionKeySource.DevelopmentKeyFile);

    private static Func<string, string?> Vars(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;
}
