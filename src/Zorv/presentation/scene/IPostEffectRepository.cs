using Platform.Engine.Rendering.Volumes;

namespace Zorv.Presentation.Scene;

/// <summary>A post-processing volume on the default camera's object, and its effects.</summary>
public interface IPostEffectRepository
{
    /// <summary>Makes the volume when needed and gives it the profile.</summary>
    void Enable(VolumeProfile profile);

    /// <summary>Destroys the volume (at the end of the frame).</summary>
    void Disable();

    /// <summary>Makes the volume when needed and adds a new effect to its profile, not overriding until its parameters say so.</summary>
    T Add<T>() where T : VolumeComponent, new();

    /// <summary>Removes the effect from the volume's profile, when there is a volume.</summary>
    void Remove<T>() where T : VolumeComponent;
}
