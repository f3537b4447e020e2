using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A scene camera made by the camera service; its members come with the camera service.</summary>
public interface ICamera : ISceneObject
{
}

/// <summary>A light made by the light service.</summary>
public interface ILight : ISceneObject
{
}

/// <summary>A character made by the character service.</summary>
public interface ICharacter : ISceneObject
{
}

/// <summary>An object made from a template by the object-template service.</summary>
public interface IPrefab : ISceneObject
{
}
