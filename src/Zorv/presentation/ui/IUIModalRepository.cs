using Zorv.Core.Hash;

namespace Zorv.Presentation.UI;

/// <summary>Modal UIs made from templates, kept by handle under a lifetime.</summary>
public interface IUIModalRepository
{
    Handle Add(string address, long lifeTime);

    /// <summary>The UI of the handle as T, or null.</summary>
    T? Get<T>(Handle handle) where T : class, IUI;

    void Remove(Handle handle);
}
