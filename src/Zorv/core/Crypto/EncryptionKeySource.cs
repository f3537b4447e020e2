namespace Zorv.Core.Crypto;

/// <summary>
/// Where the deployment key comes from, first match wins: the environment variable <see cref="KeyVariable"/>;
/// the file named by <see cref="KeyFileVariable"/>; else the development key file in the per-user data folder,
/// generated when missing so that the content builder and the program share one key on a machine.
/// </summary>
public static class EncryptionKeySource
{
    public const string KeyVariable = "ZORV_ENCRYPTION_KEY";
    public const string KeyFileVariable = "ZORV_ENCRYPTION_KEY_FILE";

    /// <summary>The development key file: &lt;local application data&gt;/Zorv/dev-encryption.key.</summary>
    public static string DevelopmentKeyFile =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zorv", "dev-encryption.key");

    /// <summary>Finds the key and installs it in <see cref="EncryptionUtil"/>.</summary>
    public static void Apply() => EncryptionUtil.SetKey(Load(Environment.GetEnvironmentVariable, DevelopmentKeyFile));

    /// <summary>The key from the variables read by <paramref name="getVariable"/>, else from <paramref name="developmentKeyFile"/>.</summary>
    public static string Load(Func<string, string?> getVariable, string developmentKeyFile)
    {
        var key = getVariable(KeyVariable);
        if (!string.IsNullOrEmpty(key)) return Checked(key, "the variable " + KeyVariable);

        var keyFile = getVariable(KeyFileVariable);
        if (!string.IsNullOrEmpty(keyFile))
        {
            if (!File.Exists(keyFile)) throw new FileNotFoundException($"The key file named by {KeyFileVariable} does not exist.", keyFile);
            return Checked(File.ReadAllText(keyFile).Trim(), "the key file " + keyFile);
        }

        return Checked(ReadOrCreateDevelopmentKey(developmentKeyFile), "the development key file " + developmentKeyFile);
    }

    private static string ReadOrCreateDevelopmentKey(string path)
    {
        if (File.Exists(path)) return File.ReadAllText(path).Trim();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var key = EncryptionUtil.CreatePassword(EncryptionUtil.EncryptKeyLength);
            using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options)) writer.Write(key);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first.
            return File.ReadAllText(path).Trim();
        }
    }

    private static string Checked(string key, string source) =>
        EncryptionUtil.IsValidKey(key)
            ? key
            : throw new InvalidOperationException($"The encryption key from {source} is not {EncryptionUtil.EncryptKeyLength} ASCII letters and digits.");
}
