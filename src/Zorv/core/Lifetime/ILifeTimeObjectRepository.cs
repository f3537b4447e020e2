namespace Zorv.Core.Lifetime;

public interface ILifeTimeObjectRepository
{
    /// <summary>Registers the object under the lifetime; an object may be registered more than once.</summary>
    void Resister(long lifeTime, ILifeTimeObject newObject);

    /// <summary>Releases the lifetime: components are destroyed at the end of the frame, plain objects disposed at once.</summary>
    void UnResister(long lifeTime);

    /// <summary>Forgets the object (from the first lifetime that lists it). Every framework object calls it from its dispose.</summary>
    void UnResister(ILifeTimeObject lifeTimeObj);
}
