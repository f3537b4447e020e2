using Zorv.Core.Objects;
using Zorv.Core.Observation;

namespace Zorv.Core.Update;

/// <summary>
/// The per-frame fan-out: per-frame update, fixed step and post update, each notifying the phases of
/// <see cref="UpdatePriority"/> in order; within a phase higher priorities run first. The returned
/// observer is the caller's handle (mark it destroyed to switch the listener off).
/// </summary>
public interface IUpdater
{
    Observer<float> AddListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority);

    Observer<float> AddListener(UpdatePriority phase, Action<float> callback, object owner, int priority);

    void RemoveListener(UpdatePriority phase, Observer<float> observer);

    Observer<float> AddFixedListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority);

    Observer<float> AddFixedListener(UpdatePriority phase, Action<float> callback, object owner, int priority);

    void RemoveFixedListener(UpdatePriority phase, Observer<float> observer);

    Observer<float> AddPostListener(UpdatePriority phase, Action<float> callback, ZorvMonobehaviour owner, int priority);

    Observer<float> AddPostListener(UpdatePriority phase, Action<float> callback, object owner, int priority);

    void RemovePostListener(UpdatePriority phase, Observer<float> observer);
}
