using Platform.Engine.Scenes;
using Zorv.Core.Objects;

namespace Zorv.Shell.App;

/// <summary>The one component of the scene "Reboot": it loads "Root" again, which boots the client anew.</summary>
public sealed class Rebooter : ZorvMonobehaviour
{
    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    protected override void Begin() => SceneManager.LoadScene(BootStrap.RootSceneName, LoadSceneMode.Single);
}
