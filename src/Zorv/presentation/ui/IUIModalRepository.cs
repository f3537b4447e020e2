using Zorv.Core.Hash;

namespace Zorv.Presentation.UI;

/// <summary>Modal UIs made from templates on the "Modal" layer, kept by handle under a lifetime.</summary>
public interface IUIModalRepository
{
    /// <summary>Loads the template (waiting) and creates the modal; a load that fails raises "UIModalRepository load failed.".</summary>
    Handle Add(string address, long lifeTime);

    /// <summary>Returns the handle at once; the callback runs after the modal exists, and not when the load fails.</summary>
    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    IUI? Get(Handle handle);

    /// <summary>The UI of the handle as T, or null when the handle is unknown or the UI is not a T.</summary>
    T? Get<T>(Handle handle) where T : class, IUI;

    void Remove(Handle handle);
}
