using System.Runtime.InteropServices;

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
        if (File.Exists(path)) return ReadWritten(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Written aside and moved into place, so that a reader never meets a created but unwritten key file.
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var key = EncryptionUtil.CreatePassword(EncryptionUtil.EncryptKeyLength);
            using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, options)) writer.Write(key);
            MoveIntoPlace(temporary, path);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first.
            return ReadWritten(path);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    // The move must fail when the key file exists meanwhile: File.Move checks first and then renames,
    // which lets a racing creator replace a key that another reader already uses. link() fails atomically.
    private static void MoveIntoPlace(string temporary, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(temporary, path, overwrite: false);
            return;
        }
        if (link(temporary, path) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"cannot create {path} (errno {errno})");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string created);

    // A key file written by an older program in place (created, then written) can be met empty for a moment.
    private static string ReadWritten(string path)
    {
        var key = File.ReadAllText(path).Trim();
        for (var attempt = 0; key.Length == 0 && attempt < 20; attempt++)
        {
            Thread.Sleep(10);
            key = File.ReadAllText(path).Trim();
        }
        return key;
    }

    private static string Checked(string key, string source) =>
        EncryptionUtil.IsValidKey(key)
            ? key
            : throw new InvalidOperationException($"The encryption key from {source} is not {EncryptionUtil.EncryptKeyLength} ASCII letters and digits.");
}
