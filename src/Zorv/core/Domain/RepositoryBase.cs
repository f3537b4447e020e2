/*
 * Holds one pattern per repository; the setter is private, so an override of SetPattern must call
 * base to store it.
 */
using Zorv.Core.Services;

namespace Zorv.Core.Domain;

/// <summary>Domain repositories: singletons that hold request data.</summary>
public interface IRepository
{
    void SetPattern(long v);
}

public abstract class RepositoryBase<T> : Singleton<T>, IRepository where T : class, new()
{
    public long Pattern { get; private set; }

    public virtual void SetPattern(long ptn) => Pattern = ptn;
}
