namespace ContentBuilder;

/// <summary>
/// Builds the built-in and remote content from the content folder.
/// Usage: ContentBuilder [--content DIR] [--out DIR] [--asset-version V]
/// (defaults: ./content, ./artifacts/content, 1.0.0). The master databases' key comes from
/// <see cref="Zorv.Core.Crypto.EncryptionKeySource"/> (an environment variable, a key file, or this machine's
/// development key file), the same place the program reads it from.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = "content", output = Path.Combine("artifacts", "content"), version = "1.0.0";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value is not null: content = value; i++; break;
                case "--out" when value is not null: output = value; i++; break;
                case "--asset-version" when value is not null: version = value; i++; break;
                default:
                    Console.Error.WriteLine($"content builder: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: ContentBuilder [--content DIR] [--out DIR] [--asset-version V]");
                    return 2;
            }
        }
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"content builder: no content folder at {Path.GetFullPath(content)}");
            return 2;
        }
        try
        {
            Zorv.Core.Crypto.EncryptionKeySource.Apply();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"content builder: error: no usable encryption key: {e.Message}");
            return 1;
        }
        try
        {
            ContentBuild.Run(content, output, version, ContentSteps.All, Console.Out);
            return 0;
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine($"content builder: error: {e.Message}");
            return 1;
        }
    }
}
