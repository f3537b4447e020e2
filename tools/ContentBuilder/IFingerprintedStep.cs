namespace ContentBuilder;

/// <summary>
/// A step whose output depends only on inputs it can fingerprint (the code of a generator, a folder of frames). When
/// the fingerprint equals the one recorded by the last build over the same output, the build takes the step's assets
/// from that output instead of running it. Only assets are reused: a step that adds server files or required
/// addresses always runs.
/// </summary>
public interface IFingerprintedStep : IContentStep
{
    /// <summary>A digest of everything the step's output depends on.</summary>
    string InputFingerprint(ContentBuildContext context);
}
