using Platform.Assets.Loading;
using Platform.Engine.Audio;

namespace Platform.Assets.Engine;

/// <summary>
/// Sound files (wav, ogg, mp3) as backend clips named by their address. The format is read from the file's
/// signature, not from the address, so a misnamed file still loads and a non-audio file is refused.
/// </summary>
public sealed class AudioClipAssetLoader(IAudioBackend audio) : IAssetLoader<AudioClip>
{
    /// <exception cref="InvalidDataException">The bytes are not wav, ogg or mp3.</exception>
    public AudioClip Load(AssetLoadContext context)
    {
        var format = Sniff(context.Bytes)
            ?? throw new InvalidDataException($"asset '{context.Address}' is not a wav, ogg or mp3 file");
        return audio.LoadClip(context.Address, context.Bytes, format);
    }

    public void Unload(AudioClip asset)
    {
        if (!asset.IsReleased) audio.ReleaseClip(asset);
    }

    /// <summary>The audio format a file's first bytes announce, or null.</summary>
    public static AudioFormat? Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data.StartsWith("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (data.StartsWith("OggS"u8)) return AudioFormat.Ogg;
        if (data.StartsWith("ID3"u8)) return AudioFormat.Mp3;
        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0) return AudioFormat.Mp3; // MPEG frame sync
        return null;
    }
}
