using Platform.Engine.Rendering;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A scene camera made by the camera service.</summary>
public interface ICamera : ISceneObject
{
    /// <summary>The engine camera of the camera's template.</summary>
    Camera? UnityCamera { get; }

    /// <summary>Post-processing of this camera on or off.</summary>
    void SetPostProcessEnable(bool isEnable);

    /// <summary>Background black with alpha 0 when true, alpha 1 when false.</summary>
    void SetTransparent(bool isEnable);

    /// <summary>Activates the camera object and clears to a solid colour.</summary>
    void Reset();
}

/// <summary>A light made by the light service.</summary>
public interface ILight : ISceneObject
{
    /// <summary>Activates the light object.</summary>
    void Reset();
}

/// <summary>A character made by the character service.</summary>
public interface ICharacter : ISceneObject
{
}

/// <summary>An object made from a template by the object-template service.</summary>
public interface IPrefab : ISceneObject
{
}
