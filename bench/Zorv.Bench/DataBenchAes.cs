/*
 * Compares the decryption speed of EncryptionUtil with a direct call to the platform's AES on the
 * same ciphertext. Run encrypts one random buffer, then times both ways in turn within each pass
 * and prints the rate from the median time of each.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Zorv.Core.Crypto;

namespace Zorv.Bench;

/// <summary>AES decryption through the system's cipher beside the bare platform call on the same buffer.</summary>
public sealed class DataBenchAes : IBenchmark
{
    private const int BufferBytes = 16 * 1024 * 1024;
    private const int Runs = 9;

    public string Name => "aes";

    public string Description => "AES-256-CBC decrypt throughput in MB/s: EncryptionUtil beside the raw System.Security.Cryptography call";

    public void Run(TextWriter output)
    {
        var key = EncryptionUtil.CreatePassword(EncryptionUtil.EncryptKeyLength);
        EncryptionUtil.SetKey(key);
        EncryptionUtil.EncryptAes(RandomNumberGenerator.GetBytes(BufferBytes), out var iv, out var cipher);

        using var raw = Aes.Create();
        // EncryptionUtil takes key and IV as text. The bare cipher needs the UTF-8 bytes of the
        // same strings, or it couldn't decrypt the same buffer.
        raw.Key = Encoding.UTF8.GetBytes(key);
        var vector = Encoding.UTF8.GetBytes(iv);

        // Interleaved, so that both see the same machine load and heap state.
        List<double> ours = [], bare = [];
        for (var run = 0; run <= Runs; run++)
        {
            var oursSeconds = Time(() => EncryptionUtil.DecryptAes(cipher, iv, out _));
            var bareSeconds = Time(() => raw.DecryptCbc(cipher, vector, PaddingMode.PKCS7));
            // The loop makes ten passes, 0 to 9. Pass 0 only warms up both paths, which leaves
            // nine.
            if (run == 0) continue;
            ours.Add(oursSeconds);
            bare.Add(bareSeconds);
        }
        output.WriteLine($"buffer {BufferBytes / (1024 * 1024)} MB, median of {Runs}");
        double oursRate = Rate(ours), bareRate = Rate(bare);
        output.WriteLine($"EncryptionUtil.DecryptAes {oursRate:F0} MB/s, Aes.DecryptCbc {bareRate:F0} MB/s, ratio {oursRate / bareRate:F2}");
    }

    private static double Time(Action decrypt)
    {
        var watch = Stopwatch.StartNew();
        decrypt();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Nine times give index 4, the true median. A median of 0.01 s for the 16 MB buffer gives 1600
    /// MB/s.
    /// </summary>
    private static double Rate(List<double> seconds) => BufferBytes / (1024.0 * 1024.0) / seconds.Order().ElementAt(seconds.Count / 2);
}
