using Zorv.Core.Crypto;
using Zorv.Data.Formats;

namespace Zorv.Fuzz;

/// <summary>The process-wide settings the system's decoders expect: a key and the serializer defaults.</summary>
public static class FuzzSetup
{
    /// <summary>A key for fuzzing only; never a deployment key.</summary>
    private const string Key = "FuzzKeyFuzzKeyFuzzKeyFuzzKey0123";

    public static void Run()
    {
        EncryptionUtil.SetKey(Key);
        MessagePackUtil.Initialize();
    }
}
