namespace Platform.Movie;

/// <summary>Opens the movie source named by the argument pointer; 0 when it cannot.</summary>
public delegate nint H2mdFileOpen(nint args);
/// <summary>Moves to an absolute offset; 0 on success.</summary>
public delegate int H2mdFileSeek(nint file, long offset);
public delegate long H2mdFileTell(nint file);
/// <summary>Reads up to <paramref name="size"/> bytes to <paramref name="destination"/>; returns the bytes read, 0 or less on failure.</summary>
public delegate int H2mdFileRead(nint destination, long size, nint file);
public delegate long H2mdFileSize(nint file);
public delegate int H2mdFileClose(nint file);

/// <summary>File functions through which <see cref="H2mdDec.h2mdOpenStreamEx"/> reads a movie, in the decoder's order.</summary>
public struct h2mdDecoderCallback
{
    public H2mdFileOpen fopen;
    public H2mdFileSeek fseek;
    public H2mdFileTell ftell;
    public H2mdFileRead fread;
    public H2mdFileSize fsize;
    public H2mdFileClose fclose;
}
