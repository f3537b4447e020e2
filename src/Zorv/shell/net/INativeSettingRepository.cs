namespace Zorv.Shell.Net;

/// <summary>The host's sound settings, synchronised at every app-scene change.</summary>
public interface INativeSettingRepository
{
    bool IsBGMOn { get; }

    bool IsVoiceOn { get; }

    /// <summary>Asks the host for its settings.</summary>
    void RequestSyncNative();

    /// <summary>True when no request waits for the host's reply.</summary>
    bool IsSyncNativeComplete();
}
