namespace Platform.Assets.Cache;

/// <summary>A downloaded or shipped bundle whose size or SHA-256 is not what its catalog says.</summary>
public sealed class BundleVerificationException(string message) : Exception(message);
