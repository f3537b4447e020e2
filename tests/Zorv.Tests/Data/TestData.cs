using Zorv.Core.Crypto;
using Zorv.Data.Formats;

namespace Zorv.Tests.Data;

/// <summary>Shared set-up of the data tests: the test-only key and the serializer defaults.</summary>
internal static class TestData
{
    /// <summary>The test key of the check vectors; never a deployment key.</summary>
    public const string TestKey = "0123456789ABCDEFGHIJKLMNOPQRSTUV";

    public const string TestIv = "abcdefghijklmnop";

    public static void Setup()
    {
        EncryptionUtil.SetKey(TestKey);
        MessagePackUtil.Initialize();
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(string.Concat(hex.Where(Uri.IsHexDigit)));

    public static string ToHex(this byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    public static string ToHex(this ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    /// <summary>A temporary folder removed on dispose.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zorv-data-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
