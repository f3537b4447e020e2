using Zorv.Core.Hash;
using Zorv.Core.Lifetime;

namespace Zorv.Core.Repository;

/// <summary>An instance that a scene-object repository made from a template: kept under a handle, created from an address.</summary>
public interface ISceneObject : ILifeTimeObject
{
    Handle Handle { get; set; }

    string Address { get; set; }
}
