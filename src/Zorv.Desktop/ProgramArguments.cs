using System.Globalization;

namespace Zorv.Desktop;

/// <summary>Options as "--name value" or "--name=value": both are brought to the second form before they are read.</summary>
public static class ProgramArguments
{
    /// <summary>The options that take a value.</summary>
    public static readonly string[] ValueOptions = ["--demo", "--frames", "--screenshot", "--server-url", "--server-port", "--server-faults", "--asset-version", "--host-script"];

    /// <exception cref="FormatException">An option that takes a value is the last argument.</exception>
    public static string[] Normalize(IReadOnlyList<string> args)
    {
        var normal = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            if (!ValueOptions.Contains(args[i], StringComparer.Ordinal))
            {
                normal.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Count) throw new FormatException($"{args[i]} needs a value");
            normal.Add(args[i] + "=" + args[++i]);
        }
        return [.. normal];
    }

    /// <summary>The value of "--name=value", or null when the argument is another one.</summary>
    public static string? ValueOf(string arg, string name) =>
        arg.StartsWith(name + "=", StringComparison.Ordinal) ? arg[(name.Length + 1)..] : null;

    /// <exception cref="FormatException">The value is not a whole number of at least 1.</exception>
    public static int ParseFrames(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
            ? frames
            : throw new FormatException($"--frames needs a whole number of at least 1, not \"{value}\"");

    /// <exception cref="FormatException">The script file named does not exist.</exception>
    public static string ParseScript(string value) =>
        value.Length > 0 && File.Exists(value) ? Path.GetFullPath(value) : throw new FormatException($"--host-script names no file: \"{value}\"");
}
