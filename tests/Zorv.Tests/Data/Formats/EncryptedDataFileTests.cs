/*
 * Checks the encrypted file container in its raw and text variants with known vectors, round trips
 * and damaged input. A file holds a four-byte vector length, the vector, a four-byte payload
 * length and the payload, with lengths in little-endian order. EncryptRaw and EncryptText produce
 * whole files, whereas Write only frames a vector and a payload given to it, which lets the tests
 * build files that the encrypting methods would not.
 */
using System.Security.Cryptography;
using System.Text;
using Zorv.Data.Formats;
using Zorv.Tests.Data.Master;

namespace Zorv.Tests.Data.Formats;

public class EncryptedDataFileTests
{
    /// <summary>
    /// Runs before each test, because encrypting and decrypting depend on the shared test setup.
    /// </summary>
    public EncryptedDataFileTests() => TestData.Setup();

    /// <summary>Vector F: vector B encrypted under the test key and vector, raw variant.</summary>
    public const string VectorF =
        "100000006162636465666768696a6b6c6d6e6f7060000000b9f54e27c0e9ad73602696c2f450c853" +
        "4f5e3ec3b906d37474ca46c3b4d5f1b0a34cc439f07654641c17dd962d62b93790ae415ce4959aa8" +
        "83af4d84460650ec1f90c719163002a7b5b8605314e64845f7fcccef3f88065d9ce5c489a4935820";

    [Fact]
    public void Vectors_F_and_H_decrypt_under_the_test_key()
    {
        var f = TestData.Hex(VectorF);
        Assert.Equal(120, f.Length);
        // Hashing the vector first separates a mistake in the long literal from a fault in
        // decryption.
        Assert.Equal("ec36860bd0dbd67aea86d57c60a5c24977e7e9038ab4c89a222a166d241025e1", SHA256.HashData(f).ToHex());
        Assert.Equal(TestData.Hex(MasterDatabaseTests.VectorB).ToHex(), EncryptedDataFile.DecryptRaw(f).ToHex());

        // The payload is already encrypted, so Write only adds the lengths: 4 + 16 + 4 + 16 = 40
        // bytes. The single block holds nothing but padding, so it decrypts to an empty array.
        var h = EncryptedDataFile.Write(Encoding.ASCII.GetBytes(TestData.TestIv), TestData.Hex("f59b153dccd8e6fa9cabca0148f86902"));
        Assert.Equal(40, h.Length);
        Assert.Empty(EncryptedDataFile.DecryptRaw(h));
    }

    [Fact]
    public void Writes_start_with_the_vector_length_and_differ_each_time()
    {
        // Empty input still produces one full block of padding, hence 40 bytes and not 24.
        var empty = EncryptedDataFile.EncryptRaw([]);
        Assert.Equal(40, empty.Length);
        var plain = TestData.Hex(MasterDatabaseTests.VectorB);
        var first = EncryptedDataFile.EncryptRaw(plain);
        var second = EncryptedDataFile.EncryptRaw(plain);
        foreach (var file in new[] { empty, first, second }) Assert.Equal("10000000", file.AsSpan(0, 4).ToHex());
        // Equal input must give different files, since every write uses a new vector. Comparing
        // stored files therefore does not tell whether their contents are equal.
        Assert.NotEqual(first, second);
        Assert.Equal(plain, EncryptedDataFile.DecryptRaw(first));
        Assert.Equal(plain, EncryptedDataFile.DecryptRaw(second));
        // The stored payload length marks the end, so extra bytes after it are ignored.
        Assert.Equal(plain, EncryptedDataFile.DecryptRaw([.. first, 1, 2, 3, 4, 5]));
    }

    [Fact]
    public void Text_variant_carries_base64_and_trims()
    {
        var file = EncryptedDataFile.EncryptText("{\"Version\":1} \n");
        var (vector, payload) = EncryptedDataFile.Read(file);
        Assert.Equal(16, vector.Length);
        // The payload here is base64 text and not raw cipher bytes, so its length is a multiple of
        // four and each byte is a base64 character.
        Assert.Equal(0, payload.Length % 4);
        Assert.All(payload, b => Assert.True(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'/' or (byte)'='));
        // The trailing space and newline are gone after the round trip, so the text variant does
        // not preserve outer whitespace exactly.
        Assert.Equal("{\"Version\":1}", EncryptedDataFile.DecryptText(file));
    }

    /// <summary>
    /// Two kinds of damage raise two kinds of error: lengths that do not fit the file give
    /// InvalidDataException, and well-framed data the cipher rejects gives CryptographicException.
    /// Cutting 16 bytes leaves whole blocks, so only the comparison with the stored length can
    /// notice it. The huge length must be refused before it is used in a sum that could overflow or
    /// in an allocation.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Type> Damaged => new()
    {
        { "empty file", () => [], typeof(InvalidDataException) },
        { "cut in the vector", () => TestData.Hex(VectorF)[..10], typeof(InvalidDataException) },
        { "cut at a block boundary", () => TestData.Hex(VectorF)[..^16], typeof(InvalidDataException) },
        { "cut by one byte", () => TestData.Hex(VectorF)[..^1], typeof(InvalidDataException) },
        { "negative payload length", () => WithInt(TestData.Hex(VectorF), 20, -1), typeof(InvalidDataException) },
        { "huge payload length", () => WithInt(TestData.Hex(VectorF), 20, int.MaxValue), typeof(InvalidDataException) },
        { "15-byte vector", () => EncryptedDataFile.Write(new byte[15], new byte[16]), typeof(CryptographicException) },
        { "payload not whole blocks", () => EncryptedDataFile.Write(Encoding.ASCII.GetBytes(TestData.TestIv), new byte[20]), typeof(CryptographicException) },
        { "flipped last block", () => WithByte(TestData.Hex(VectorF), 119, 0), typeof(CryptographicException) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_fail_clearly(string why, Func<byte[]> file, Type error)
    {
        // The file is built inside the recorded call, so the type is checked together with the
        // case's name, which the failure message shows. Subclasses of the expected error are
        // accepted.
        var thrown = Record.Exception(() => EncryptedDataFile.DecryptRaw(file()));
        Assert.True(thrown is not null && error.IsInstanceOfType(thrown), $"{why}: {thrown?.GetType().Name}");
    }

    [Fact]
    public void A_changed_vector_never_gives_vector_B()
    {
        // Under CBC a changed vector alters only the first plaintext block, so this decrypts, to other bytes.
        var plain = EncryptedDataFile.DecryptRaw(WithByte(TestData.Hex(VectorF), 5, (byte)'x'));
        // Offset 5 is the second byte of the vector, which fills offsets 4 to 19. The padding sits
        // in a later block and stays valid, so decryption raises no error and a caller cannot
        // count on one to reveal this change.
        Assert.NotEqual(TestData.Hex(MasterDatabaseTests.VectorB), plain);
        Assert.Equal(TestData.Hex(MasterDatabaseTests.VectorB)[16..], plain[16..]);
    }

    [Fact]
    public void Files_round_trip_through_storage()
    {
        using var folder = new TestData.TempFolder();
        var path = Path.Combine(folder.Path, "db.bytes");
        DataModelUtil.SaveDataModel([1, 2, 3], path);
        DataModelUtil.LoadDataModel(path, out var back);
        Assert.Equal([1, 2, 3], back);
        // Saving goes through a temporary file beside the target, and a successful save must not
        // leave it behind.
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix));
    }

    /// <summary>
    /// Overwrites four bytes in place and returns the same array, so callers pass a freshly made
    /// one. At offset 20, after the 4-byte length and the 16-byte vector, it replaces the payload
    /// length.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int at, int value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    /// <summary>
    /// Also changes the given array itself. Offset 119 is the last byte of the 120-byte vector and
    /// so damages the block that carries the padding.
    /// </summary>
    private static byte[] WithByte(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }
}
