/*
 * Builds a master table of generated rows, encrypts it in memory, and measures how long it takes
 * to load and how quickly rows are found by their unique key. Loading is timed in two parts,
 * decryption and then the database constructor, over several runs. The database from the last run
 * then serves the lookups, beside a Dictionary filled from the same rows. Both look up the same
 * keys in the same order, so their rates can be compared directly.
 */
using System.Diagnostics;
using Zorv.Core.Crypto;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using CommonBuilder = Zorv.Data.Master.Common.DatabaseBuilder;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Bench;

/// <summary>Master database load time and unique-key lookup speed against a dictionary.</summary>
public sealed class DataBench : IBenchmark
{
    private const int Rows = 100_000;
    private const int LoadRuns = 15;
    private const int Lookups = 5_000_000;

    public string Name => "data";

    public string Description => "master table of 100,000 rows: load (decrypt, decompress, decode), lookups per second vs Dictionary, bytes per lookup";

    public void Run(TextWriter output)
    {
        // A throw-away key: the bench writes and reads its own file only.
        EncryptionUtil.SetKey(EncryptionUtil.CreatePassword(EncryptionUtil.EncryptKeyLength));
        // The key of a row is the hash of its text, and one row in four also has a ValueProd, so
        // the table holds both null and filled strings.
        var rows = Enumerable.Range(0, Rows)
            .Select(i => new ConfigValue { Name = HashUtils.Create("Key." + i), Value = (i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture), ValueProd = i % 4 == 0 ? "prod" : null })
            .ToArray();
        var plain = new CommonBuilder(MessagePackUtil.Resolver).Append(rows).Build();
        var file = EncryptedDataFile.EncryptRaw(plain);
        output.WriteLine($"rows {Rows:N0}; database {plain.Length:N0} bytes (LZ4-compressed), file {file.Length:N0} bytes");

        var decrypt = new List<double>();
        var decode = new List<double>();
        CommonDatabase db = null!;
        for (var run = 0; run < LoadRuns; run++)
        {
            var watch = Stopwatch.StartNew();
            var bytes = EncryptedDataFile.DecryptRaw(file);
            decrypt.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            // Each run replaces the database, and the last one is used for the lookups.
            db = new CommonDatabase(bytes, internString: true, MessagePackUtil.Resolver);
            decode.Add(watch.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"load, median of {LoadRuns}: decrypt {Median(decrypt):F2} ms + decompress and decode {Median(decode):F2} ms = {Median(decrypt) + Median(decode):F2} ms");
        // On a shared machine the fastest run is the better estimate of the work itself.
        output.WriteLine($"load, fastest of {LoadRuns}: decrypt {decrypt.Min():F2} ms + decompress and decode {decode.Min():F2} ms");

        var table = db.ConfigValueTable;
        // ToDictionary throws on a duplicate key, so going past this line also shows that the
        // hashed names are unique.
        var dictionary = table.All.ToDictionary(x => x.Name);
        var random = new Random(8);
        // Taken from existing rows, so each lookup is a hit. The count is a power of two, which
        // lets i & 4095 wrap the index cheaply: 4097 & 4095 is 1.
        var keys = Enumerable.Range(0, 4096).Select(_ => rows[random.Next(Rows)].Name).ToArray();

        // Collects a value from each lookup so that the JIT can't drop the loops as unused work.
        // The comparison at the end is what makes the sum count as used.
        long sink = 0;
        // Warms up both lookup paths before either is timed.
        for (var i = 0; i < 100_000; i++) sink += table.FindByName(keys[i & 4095]).Name + dictionary[keys[i & 4095]].Name;

        // Read before the Stopwatch is created, so that one small object is counted too, but
        // spread over five million lookups it vanishes in the three decimals printed.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var time = Stopwatch.StartNew();
        for (var i = 0; i < Lookups; i++) sink += table.FindByName(keys[i & 4095]).Name;
        var tableSeconds = time.Elapsed.TotalSeconds;
        var tableBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        time.Restart();
        for (var i = 0; i < Lookups; i++) sink += dictionary[keys[i & 4095]].Name;
        var dictionarySeconds = time.Elapsed.TotalSeconds;

        var tableRate = Lookups / tableSeconds;
        var dictionaryRate = Lookups / dictionarySeconds;
        output.WriteLine($"lookups: table {tableRate / 1e6:F2} M/s, Dictionary<long, T> {dictionaryRate / 1e6:F2} M/s, ratio table/dictionary {tableRate / dictionaryRate:F2}");
        output.WriteLine($"allocated per lookup: {(double)tableBytes / Lookups:F3} bytes");
        if (sink == 42) output.WriteLine();
    }

    /// <summary>
    /// Takes the upper middle value for an even count. The 15 load runs give index 7, the eighth
    /// smallest.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
