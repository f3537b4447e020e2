using System.Buffers.Binary;
using System.Text;

namespace Platform.Engine.Audio;

/// <summary>
/// Reads a clip's duration from its headers without decoding: exact for wav and ogg, an estimate from the first
/// frame's bit rate for mp3. Throws <see cref="InvalidDataException"/> when the bytes are not of the format.
/// </summary>
internal static class AudioProbe
{
    public static float Length(ReadOnlySpan<byte> data, AudioFormat format) => format switch
    {
        AudioFormat.Wav => WavLength(data),
        AudioFormat.Ogg => OggLength(data),
        AudioFormat.Mp3 => Mp3Length(data),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown audio format"),
    };

    /// <summary>Checks the format's signature, so that a wrong file fails at load rather than at play.</summary>
    public static void CheckSignature(ReadOnlySpan<byte> data, AudioFormat format)
    {
        var ok = format switch
        {
            AudioFormat.Wav => data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8),
            AudioFormat.Ogg => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8),
            AudioFormat.Mp3 => data.Length >= 3 && (data[..3].SequenceEqual("ID3"u8) || FindMp3Frame(data) >= 0),
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"the data is not {format} audio");
    }

    private static float WavLength(ReadOnlySpan<byte> data)
    {
        CheckSignature(data, AudioFormat.Wav);
        int byteRate = 0, dataSize = -1;
        for (var at = 12; at + 8 <= data.Length;)
        {
            var id = Encoding.ASCII.GetString(data.Slice(at, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
            if (size < 0) break;
            if (id == "fmt " && at + 20 <= data.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 16)..]);
            if (id == "data") dataSize = Math.Min(size, data.Length - at - 8);
            at += 8 + size + (size & 1);
        }
        if (byteRate <= 0 || dataSize < 0) throw new InvalidDataException("wav data has no fmt or data chunk");
        return (float)dataSize / byteRate;
    }

    private static float OggLength(ReadOnlySpan<byte> data)
    {
        CheckSignature(data, AudioFormat.Ogg);
        // Vorbis identification header in the first page: "\x01vorbis", version, channels, sample rate.
        var ident = data.IndexOf("\u0001vorbis"u8);
        if (ident < 0 || ident + 16 > data.Length) throw new InvalidDataException("ogg data is not Vorbis");
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data[(ident + 12)..]);
        var lastPage = data.LastIndexOf("OggS"u8);
        if (sampleRate <= 0 || lastPage + 14 > data.Length) throw new InvalidDataException("ogg data has no usable pages");
        var granule = BinaryPrimitives.ReadInt64LittleEndian(data[(lastPage + 6)..]);
        return granule <= 0 ? 0 : (float)((double)granule / sampleRate);
    }

    private static readonly int[] Mp3Bitrates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];

    private static float Mp3Length(ReadOnlySpan<byte> data)
    {
        CheckSignature(data, AudioFormat.Mp3);
        var frame = FindMp3Frame(data);
        if (frame < 0) throw new InvalidDataException("mp3 data has no MPEG-1 Layer III frame");
        var kbps = Mp3Bitrates[data[frame + 2] >> 4];
        if (kbps == 0) throw new InvalidDataException("mp3 data uses a free or bad bit rate");
        return (data.Length - frame) * 8f / (kbps * 1000);
    }

    /// <summary>The first MPEG-1 Layer III frame header after any ID3 tag, or -1.</summary>
    private static int FindMp3Frame(ReadOnlySpan<byte> data)
    {
        var start = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
            start = 10 + ((data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F));
        for (var i = start; i + 4 <= data.Length; i++)
            if (data[i] == 0xFF && (data[i + 1] & 0xFE) == 0xFA && (data[i + 2] >> 4) is > 0 and < 15)
                return i;
        return -1;
    }
}
