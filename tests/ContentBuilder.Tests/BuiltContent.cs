using System.Runtime.CompilerServices;
using Zorv.Core.Crypto;

namespace ContentBuilder.Tests;

/// <summary>
/// The repository's content built three times with every step: fresh into A, fresh into B, then again into
/// A over its own earlier output. Shared by the tests of one class, since a full build takes seconds.
/// </summary>
public sealed class BuiltContent : IDisposable
{
    /// <summary>A test-only key; deployments take theirs from the key source.</summary>
    public const string TestKey = "0123456789ABCDEFGHIJKLMNOPQRSTUV";

    public BuiltContent()
    {
        EncryptionUtil.SetKey(TestKey);
        Root = Directory.CreateTempSubdirectory("content-build-").FullName;
        ContentBuild.Run(ContentRoot(), A, "1.0.0", ContentSteps.All, TextWriter.Null);
        FirstA = Snapshot(A);
        ContentBuild.Run(ContentRoot(), B, "1.0.0", ContentSteps.All, TextWriter.Null);
        ContentBuild.Run(ContentRoot(), A, "1.0.0", ContentSteps.All, TextWriter.Null);
    }

    public string Root { get; }

    public string A => Path.Combine(Root, "a");

    public string B => Path.Combine(Root, "b");

    /// <summary>Relative path to bytes of the first build into A.</summary>
    public IReadOnlyDictionary<string, byte[]> FirstA { get; }

    public static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../content"));

    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>One full build shared by every test class that reads it.</summary>
[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "Built content";
}
