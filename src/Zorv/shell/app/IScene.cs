using Zorv.Core.Assets;
using Zorv.Core.Hash;

namespace Zorv.Shell.App;

/// <summary>An engine scene loaded by the scene service.</summary>
public interface IScene
{
    Handle Handle { get; set; }

    string? Address { get; set; }

    SceneLoadHandle? loadHandle { get; set; }
}
