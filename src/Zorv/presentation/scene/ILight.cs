using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A light made by the light service.</summary>
public interface ILight : ISceneObject
{
    void InitializeLight();

    void TerminateLight();

    /// <summary>Activates the light's object.</summary>
    void Reset();
}
