using Zorv.Core.Repository;

namespace Zorv.Presentation.UI;

/// <summary>A framework UI made by a UI service from a template: its handle, its address and its two hooks.</summary>
public interface IUI : ISceneObject
{
    /// <summary>Called once by the service that made the UI, after its handle and address are set.</summary>
    void InitializeUI();

    /// <summary>Called once when the UI is destroyed, before its template is released.</summary>
    void TerminateUI();
}
