using Zorv.Core.Objects;

namespace Zorv.Core.Domain;

/// <summary>Marks view models.</summary>
public interface IViewModel;

/// <summary>Base of view models. The view model marks itself dirty when its data change; its UI refreshes and clears the mark.</summary>
public abstract class ViewModelBase : ZorvObject, IViewModel
{
    public bool IsDirty { get; set; }

    public void SetDirty(bool isDirty) => IsDirty = isDirty;
}
