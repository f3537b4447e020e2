using Platform.Movie;

namespace MoviePack;

/// <summary>
/// Packs a folder of PNG frames into a movie file, the same way the content builder packs ".h2md" frame folders.
/// Usage: MoviePack FRAMES_FOLDER OUTPUT.h2md [--fps N | --fps N/D] (default 30). Frames are the folder's "*.png"
/// in ordinal order of their names (frame_000.png, frame_001.png, …); all must have one size.
/// </summary>
public static class Program
{
    private const string Usage = "usage: MoviePack FRAMES_FOLDER OUTPUT.h2md [--fps N | --fps N/D]";

    public static int Main(string[] args)
    {
        string? folder = null, output = null;
        (int Numerator, int Denominator) fps = (30, 1);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--fps" && i + 1 < args.Length)
            {
                if (ParseFps(args[++i]) is not { } parsed) return Fail($"'{args[i]}' is not a frame rate (N or N/D, above 0)");
                fps = parsed;
            }
            else if (folder is null) folder = args[i];
            else if (output is null) output = args[i];
            else return Fail($"unexpected argument '{args[i]}'");
        }
        if (folder is null || output is null) return Fail("a frames folder and an output file are needed");
        if (!Directory.Exists(folder)) return Fail($"no folder at {Path.GetFullPath(folder)}");
        try
        {
            var bytes = MoviePacker.PackPngDirectory(folder, fps.Numerator, fps.Denominator);
            var directory = Path.GetDirectoryName(Path.GetFullPath(output));
            if (directory is not null) Directory.CreateDirectory(directory);
            File.WriteAllBytes(output, bytes);
            Console.WriteLine($"movie: {Directory.GetFiles(folder, "*.png").Length} frames at {fps.Numerator}/{fps.Denominator} fps, {bytes.Length} bytes, {output}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MoviePack: error: {e.Message}");
            return 1;
        }
    }

    private static (int, int)? ParseFps(string text)
    {
        var parts = text.Split('/');
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], out var numerator)) return null;
        var denominator = 1;
        if (parts.Length == 2 && !int.TryParse(parts[1], out denominator)) return null;
        return numerator > 0 && denominator > 0 ? (numerator, denominator) : null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"MoviePack: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
