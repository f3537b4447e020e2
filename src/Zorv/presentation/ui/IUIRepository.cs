using Zorv.Core.Hash;

namespace Zorv.Presentation.UI;

/// <summary>The UIs of app scenes: made from templates by address, put on the "UI" layer, kept by handle under a lifetime.</summary>
public interface IUIRepository
{
    /// <summary>Loads the template (waiting), creates the UI and returns its handle.</summary>
    Handle Add(string address, long lifeTime);

    /// <summary>Returns the handle at once; the UI exists when the load ends, then the callback runs.</summary>
    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    /// <summary>The UI, or null for unknown handles and while its load is pending.</summary>
    IUI? Get(Handle handle);

    /// <summary>Destroys the UI's object at the end of the frame; unknown handles are ignored.</summary>
    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
