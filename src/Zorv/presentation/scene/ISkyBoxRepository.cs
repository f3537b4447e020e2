namespace Zorv.Presentation.Scene;

/// <summary>The scene's sky box.</summary>
public interface ISkyBoxRepository
{
    /// <summary>Loads the material at the address (waiting) and makes it the sky box the default camera clears to; an asset that is not a material changes nothing.</summary>
    void SetCurrent(string address);
}
