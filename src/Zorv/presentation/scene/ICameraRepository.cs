using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

/// <summary>The scene cameras: the default camera made at start, and cameras loaded from templates by address.</summary>
public interface ICameraRepository
{
    /// <summary>The cameras placed in scenes that are alive.</summary>
    List<DirectingCamera> DirectingCameraList { get; set; }

    Handle DefaultCameraHandle { get; }

    /// <summary>Loads the template (waiting) and returns the camera's handle.</summary>
    Handle Add(string address, long lifeTime);

    /// <summary>Returns the handle at once; the camera is made when the load ends, then the callback runs.</summary>
    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    /// <summary>Null for an unknown handle and while the load runs.</summary>
    ICamera? Get(Handle handle);

    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
