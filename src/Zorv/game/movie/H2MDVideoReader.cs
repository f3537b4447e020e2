using Platform.Engine.Video;
using Platform.Movie;

namespace Zorv.Game.Movie;

/// <summary>Reads the frames of a movie file for the engine's video player.</summary>
public sealed class H2MDVideoReader : IVideoReader
{
    private readonly MovieDecoder _decoder = new(MoviePixelFormat.Rgba);
    private readonly MovieInfo _info;

    /// <exception cref="InvalidDataException">The bytes are not a movie the decoder can open.</exception>
    public H2MDVideoReader(byte[] movie)
    {
        var status = _decoder.Open(movie);
        if (status != MovieStatus.Success || _decoder.GetInfo(out _info) != MovieStatus.Success || _info.FpsNumerator == 0 || _info.FpsDenominator == 0)
        {
            _decoder.Dispose();
            throw new InvalidDataException($"the movie cannot be opened ({status})");
        }
    }

    public int Width => (int)_info.Width;

    public int Height => (int)_info.Height;

    public double FrameRate => (double)_info.FpsNumerator / _info.FpsDenominator;

    public int FrameCount => (int)_info.TotalFrames;

    public bool ReadFrame(int frame, Span<byte> rgba) =>
        _decoder.Decode(frame) == MovieStatus.Success && _decoder.GetImage(rgba, Width * 4) == MovieStatus.Success;

    public void Dispose() => _decoder.Dispose();
}
