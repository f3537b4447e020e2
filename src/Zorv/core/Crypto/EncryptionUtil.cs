using System.Security.Cryptography;
using System.Text;

namespace Zorv.Core.Crypto;

/// <summary>
/// The one cipher of the system: AES-256-CBC with PKCS#7 padding under the deployment key, with a fresh
/// 16-character initialisation vector per encryption. The vector travels as text beside the ciphertext.
/// </summary>
public static class EncryptionUtil
{
    /// <summary>Length in characters of the key text.</summary>
    public const int EncryptKeyLength = 32;

    /// <summary>Length in characters of each initialisation-vector text.</summary>
    public const int EncryptPasswordCount = 16;

    public const string PasswordChars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public const int PasswordCharsLength = 62;

    private static byte[]? s_key;

    /// <summary>Whether <see cref="SetKey"/> has run.</summary>
    public static bool IsKeySet => Volatile.Read(ref s_key) is not null;

    /// <summary>Sets the key: 32 ASCII letters and digits (see <see cref="EncryptionKeySource"/>). The key is never logged.</summary>
    public static void SetKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"The encryption key must be {EncryptKeyLength} ASCII letters and digits.", nameof(key));
        Volatile.Write(ref s_key, Encoding.UTF8.GetBytes(key));
    }

    /// <summary>Whether a text can serve as the key.</summary>
    public static bool IsValidKey(string? key) => key is { Length: EncryptKeyLength } && key.All(char.IsAsciiLetterOrDigit);

    /// <summary>Encrypts under a new vector; the ciphertext is the plaintext rounded up to the next whole block.</summary>
    public static void EncryptAes(byte[] src, out string iv, out byte[] dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        iv = CreatePassword(EncryptPasswordCount);
        dst = [];
        using var aes = CreateAes();
        dst = aes.EncryptCbc(src, Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
    }

    /// <summary>Decrypts with the vector text the ciphertext was made with; a wrong key, vector or damaged data is a <see cref="CryptographicException"/>.</summary>
    public static void DecryptAes(byte[] src, string iv, out byte[] dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(iv);
        dst = [];
        var vector = Encoding.UTF8.GetBytes(iv);
        if (vector.Length != 16) throw new CryptographicException($"The initialisation vector must be 16 bytes, not {vector.Length}.");
        using var aes = CreateAes();
        dst = aes.DecryptCbc(src, vector, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts the UTF-8 of a text; the ciphertext comes as standard Base64.</summary>
    public static void EncryptAesBase64(string json, out string iv, out string base64)
    {
        ArgumentNullException.ThrowIfNull(json);
        EncryptAes(Encoding.UTF8.GetBytes(json), out iv, out var cipher);
        base64 = Convert.ToBase64String(cipher);
    }

    /// <summary>Decrypts a Base64 ciphertext to text, without white space at either end. Bad Base64 is a <see cref="FormatException"/>.</summary>
    public static void DecryptAesBase64(string base64, string iv, out string json)
    {
        ArgumentNullException.ThrowIfNull(base64);
        json = "";
        var cipher = Convert.FromBase64String(base64);
        DecryptAes(cipher, iv, out var plain);
        json = Encoding.UTF8.GetString(plain).Trim();
    }

    /// <summary>A text of <paramref name="count"/> characters of <see cref="PasswordChars"/> from a cryptographic random generator.</summary>
    public static string CreatePassword(int count) =>
        string.Create(count, 0, static (chars, _) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = PasswordChars[RandomNumberGenerator.GetInt32(PasswordCharsLength)];
        });

    private static Aes CreateAes()
    {
        var key = Volatile.Read(ref s_key)
            ?? throw new InvalidOperationException("The encryption key is not set; call EncryptionUtil.SetKey (EncryptionKeySource.Apply) first.");
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
