using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>An object made from any template by the object-template service.</summary>
public interface IPrefab : ISceneObject
{
    void InitializePrefab();

    void TerminatePrefab();
}
