using Platform.Engine.Objects;

namespace Zorv.Core.Objects;

/// <summary>Calls one callback whenever the size of its object's UI rectangle changes.</summary>
public sealed class DimensionsChangedNotificator : Behaviour
{
    public Action? OnChangeAction { get; private set; }

    /// <summary>Replaces the callback.</summary>
    public void Subscribe(Action callback) => OnChangeAction = callback;

    public void UnSubscribe() => OnChangeAction = null;

    protected override void OnRectTransformDimensionsChange() => OnChangeAction?.Invoke();
}
