/*
 * Writes each input to disk, because the reader opens a path, then opens it as a bundle and reads
 * the listed entries, so that damage in entry data is met as well as damage in the manifest.
 */
using System.IO.Compression;
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Catalog;

namespace Zorv.Fuzz.Targets;

/// <summary>A bundle file: its manifest checked against the archive, then every entry read.</summary>
public sealed class BundleTarget : FuzzTarget
{
    public override string Name => "bundle";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        // The same file is overwritten on each call from this thread; the reader is disposed
        // before Decode returns, so it no longer holds the file.
        var path = Path.Combine(FuzzFiles.Folder("bundles"), "input.bundle");
        File.WriteAllBytes(path, input);
        return Refusal<CatalogFormatException>(() =>
        {
            using var reader = BundleReader.Open(path);
            foreach (var entry in reader.EntryNames) reader.Read(entry);
        });
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var entries = new Dictionary<string, byte[]>
        {
            ["Tutorial/intro.bytes"] = Encoding.UTF8.GetBytes("はじめに: welcome"),
            ["Tutorial/empty.bytes"] = [],
        };
        yield return ("seed-deflate.bundle", BundleWriter.Write(entries));
        yield return ("seed-stored.bundle", BundleWriter.Write(entries, CompressionLevel.NoCompression));
    }
}
