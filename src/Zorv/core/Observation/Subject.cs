using Zorv.Core.Objects;

namespace Zorv.Core.Observation;

/// <summary>
/// Priority-ordered observer list. Removal only flags an entry, so observers may switch themselves or
/// others off while the list is being notified; flagged entries are purged after the pass.
/// </summary>
public sealed class Subject<T>
{
    private readonly List<Observer<T>> _observers;

    // Observers added while a notification runs wait here, so the running pass neither skips nor repeats anyone.
    private readonly List<Observer<T>> _added = new();

    // Set when a purge is asked for from inside a notification (RemoveAll, ClearDestroyedObserver):
    // the running pass walks the list by index, so the purge waits for its end.
    private bool _purgePending;

    public Subject(int capacity)
    {
        _observers = new List<Observer<T>>(capacity);
    }

    /// <summary>True while a notification runs.</summary>
    public bool IsLock { get; private set; }

    public Observer<T> AddObserver(Action<T> action, object owner, int priority)
        => Add(new Observer<T>(action, owner, priority));

    /// <summary>Adds an observer that dies as soon as the component is destroyed or disposed.</summary>
    public Observer<T> AddObserver(Action<T> action, ZorvMonobehaviour owner, int priority)
        => Add(new Observer<T>(action, owner, priority));

    private Observer<T> Add(Observer<T> observer)
    {
        if (IsLock) _added.Add(observer);
        else InsertSorted(observer);
        return observer;
    }

    // Descending priority; equal priorities keep the order of addition.
    private void InsertSorted(Observer<T> observer)
    {
        var index = _observers.Count;
        while (index > 0 && _observers[index - 1].Priority < observer.Priority) index--;
        _observers.Insert(index, observer);
    }

    public void RemoveObserver(Observer<T> observer) => observer.Destory();

    /// <summary>Empties the subject. Inside a notification the entries are switched off instead, and leave at its end.</summary>
    public void RemoveAll()
    {
        if (IsLock)
        {
            foreach (var observer in _observers) observer.Destory();
            _added.Clear();
            _purgePending = true;
            return;
        }
        _observers.Clear();
    }

    /// <summary>Entries in the list, destroyed ones included until they are purged.</summary>
    public int CountObserver() => _observers.Count + _added.Count;

    /// <summary>Removes the destroyed entries; inside a notification, at its end.</summary>
    public void ClearDestroyedObserver()
    {
        if (IsLock) _purgePending = true;
        else _observers.RemoveAll(static o => o.IsDestory());
    }

    /// <summary>
    /// Calls every live, running observer in priority order. A notification from inside one of this
    /// subject's own callbacks is dropped.
    /// </summary>
    public void Notify(T value)
    {
        if (IsLock) return;
        IsLock = true;
        var sawDestroyed = false;
        try
        {
            var count = _observers.Count;
            for (var i = 0; i < count; i++)
            {
                var observer = _observers[i];
                if (observer.IsDestory()) sawDestroyed = true;
                else if (!observer.IsStop) observer.Action(value);
            }
            IsLock = false;
            if (sawDestroyed || _purgePending) ClearDestroyedObserver();
        }
        finally
        {
            IsLock = false;
            _purgePending = false;
            if (_added.Count > 0)
            {
                foreach (var observer in _added) InsertSorted(observer);
                _added.Clear();
            }
        }
    }
}
