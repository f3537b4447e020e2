/*
 * Tests EncryptionUtil's AES functions on bytes and Base64 text, along with its key and vector
 * rules. Encryption produces a new text vector on each call and hands it back with the ciphertext,
 * and decryption needs that same vector. Round trips cover the normal path, one fixed ciphertext
 * pins the format, and the rest checks that bad vectors, ciphertexts and keys are refused. The
 * constructor calls TestData.Setup before each test.
 */
using System.Security.Cryptography;
using System.Text;
using Zorv.Core.Crypto;
using Zorv.Tests.Data;

namespace Zorv.Tests.Core.Crypto;

public class EncryptionUtilTests
{
    public EncryptionUtilTests() => TestData.Setup();

    /// <summary>
    /// Padding adds 1 to 16 bytes, so a full block gains another one: 15 bytes give 16, 16 give 32,
    /// and 84 give 96.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(84, 96)]
    public void Ciphertext_rounds_up_to_the_next_whole_block(int plainLength, int cipherLength)
    {
        var plain = RandomNumberGenerator.GetBytes(plainLength);
        EncryptionUtil.EncryptAes(plain, out var iv, out var cipher);
        Assert.Equal(cipherLength, cipher.Length);
        EncryptionUtil.DecryptAes(cipher, iv, out var back);
        Assert.Equal(plain, back);
    }

    [Fact]
    public void Each_encryption_has_its_own_vector_from_the_alphabet()
    {
        var plain = Encoding.UTF8.GetBytes("same text, twice over, longer than a block");
        EncryptionUtil.EncryptAes(plain, out var iv1, out var cipher1);
        // Same plaintext and same key, so only the new vector can make the two ciphertexts differ.
        EncryptionUtil.EncryptAes(plain, out var iv2, out var cipher2);
        Assert.NotEqual(iv1, iv2);
        Assert.NotEqual(cipher1, cipher2);
        foreach (var iv in new[] { iv1, iv2, EncryptionUtil.CreatePassword(16) })
        {
            Assert.Equal(16, iv.Length);
            Assert.All(iv, c => Assert.Contains(c, EncryptionUtil.PasswordChars));
        }
        Assert.Equal(62, EncryptionUtil.PasswordChars.Distinct().Count());

        // The other vector garbles the first block or breaks the padding; it never gives the plaintext.
        var wrong = Record.Exception(() => EncryptionUtil.DecryptAes(cipher1, iv2, out var garbled) );
        // The output inside the lambda above is local to it, so a decryption that did not throw is
        // run again to look at its result.
        if (wrong is null)
        {
            EncryptionUtil.DecryptAes(cipher1, iv2, out var garbled);
            Assert.NotEqual(plain, garbled);
        }
        else Assert.IsAssignableFrom<CryptographicException>(wrong);
    }

    [Fact]
    public void Known_ciphertext_of_the_empty_text_decrypts_under_the_test_key_and_vector()
    {
        // Sixteen bytes decrypt to nothing because the whole block is padding. Unlike a round
        // trip, a fixed ciphertext also catches a change made to encryption and decryption alike,
        // which would leave existing data unreadable.
        EncryptionUtil.DecryptAes(TestData.Hex("f59b153dccd8e6fa9cabca0148f86902"), TestData.TestIv, out var plain);
        Assert.Empty(plain);
    }

    [Fact]
    public void Base64_round_trip_trims_white_space()
    {
        EncryptionUtil.EncryptAesBase64("  {\"a\":\"日本語\"}\n", out var iv, out var base64);
        Assert.Equal(0, base64.Length % 4);
        EncryptionUtil.DecryptAesBase64(base64, iv, out var json);
        // White space at the ends is lost in the round trip, while the non-ASCII text inside must
        // survive.
        Assert.Equal("{\"a\":\"日本語\"}", json);
    }

    /// <summary>
    /// The vector is measured in bytes: "abcdefghijklmnoé" has 16 characters, but é takes two bytes
    /// in UTF-8, which makes 17. The padding case uses whole blocks, so its length alone does not
    /// get it refused.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string, Type> Failures => new()
    {
        { "15-character vector", () => new byte[16], "abcdefghijklmno", typeof(CryptographicException) },
        { "17-byte vector", () => new byte[16], "abcdefghijklmnoé", typeof(CryptographicException) },
        { "ciphertext not whole blocks", () => new byte[15], TestData.TestIv, typeof(CryptographicException) },
        { "bad padding", () => new byte[32], TestData.TestIv, typeof(CryptographicException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Decrypt_fails_without_output(string why, Func<byte[]> cipher, string iv, Type error)
    {
        // Starts non-empty, so finding it empty afterwards proves that DecryptAes assigned the out
        // parameter before it threw.
        byte[] plain = [1];
        var thrown = Record.Exception(() => EncryptionUtil.DecryptAes(cipher(), iv, out plain));
        Assert.True(thrown is not null && error.IsInstanceOfType(thrown), why);
        Assert.Empty(plain);
    }

    /// <summary>
    /// The characters - and _ belong to the URL-safe alphabet, not to standard Base64, so decoding
    /// fails before any decryption.
    /// </summary>
    [Fact]
    public void Bad_base64_is_a_format_error() =>
        Assert.Throws<FormatException>(() => EncryptionUtil.DecryptAesBase64("abc-_===", TestData.TestIv, out _));

    /// <summary>
    /// The cases are a key that is too short, one of 32 characters ending in a symbol, and one of
    /// 33 valid characters.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789ABCDEFGHIJKLMNOPQRSTU!")]
    [InlineData("0123456789ABCDEFGHIJKLMNOPQRSTUVW")]
    public void Keys_other_than_32_letters_and_digits_are_refused_without_echoing_them(string key)
    {
        var error = Assert.Throws<ArgumentException>(() => EncryptionUtil.SetKey(key));
        Assert.DoesNotContain(key, error.Message);
    }
}
