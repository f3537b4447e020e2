/*
 * Opens the input as the common master database and validates it, after a one-time setup of the
 * key and serializer that both decoding and seed writing go through. Only a
 * MessagePackSerializationException is a refusal; another exception type from loading or
 * validation escapes as a crash.
 */
using System.Reflection;
using MessagePack;
using Zorv.Data.Master;
using Zorv.Data.Formats;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Fuzz.Targets;

/// <summary>The decrypted common master database: every table read, then validated.</summary>
public sealed class MasterDatabaseTarget : FuzzTarget
{
    /// <summary>
    /// FuzzTargets.All constructs this target before the fuzzer starts, so setup waits for the
    /// first Decode or the first enumeration of Seeds.
    /// </summary>
    private readonly Lazy<bool> setUp = new(() =>
    {
        FuzzSetup.Run();
        return true;
    });

    public override string Name => "master-database";

    // Compressed tables cost more than their bytes: a decompressed buffer, then the records.
    public override long AllocationBudget(int inputLength) => base.AllocationBudget(inputLength) + 1024L * inputLength;

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        _ = setUp.Value;
        var bytes = input.ToArray();
        return Refusal<MessagePackSerializationException>(() => new CommonDatabase(bytes, internString: true, MessagePackUtil.Resolver).Validate());
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        _ = setUp.Value;
        using var rows = Assembly.GetExecutingAssembly().GetManifestResourceStream(MasterDatabaseWriter.CommonRowsFileName)!;
        yield return ("seed-common.bytes", MasterDatabaseWriter.BuildCommon(new StreamReader(rows).ReadToEnd()));
    }
}
