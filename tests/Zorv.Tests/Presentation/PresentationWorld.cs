using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Config;
using Zorv.Tests.Data;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;

namespace Zorv.Tests.Presentation;

/// <summary>
/// A kernel world with headless presentation driven by scripted input, one fixed step a frame, and the config
/// service reading the given "Config" rows.
/// </summary>
public sealed class PresentationWorld : IDisposable
{
    public PresentationWorld(string configRows = "")
    {
        TestData.Setup();
        Kernel = new KernelWorld();
        System = PresentationSystem.Install(Kernel.World, new PresentationOptions { Input = Input });
        Kernel.World.Clock.FixedDeltaTime = KernelWorld.Frame;
        var rows = "{\"Config\":[" + configRows + "]}";
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        ServiceLocator.Add(ConfigFactory.Create());
    }

    public KernelWorld Kernel { get; }

    public ScriptedInputBackend Input { get; } = new();

    public PresentationSystem System { get; }

    /// <summary>One frame with the mouse at a window pixel position, the left button down or up.</summary>
    public void Frame(float x, float y, bool down)
    {
        Input.MoveMouse(new(x, y));
        Input.SetMouseButton(MouseButton.Left, down);
        Kernel.Step();
    }

    public static string Row(string name, string value) => $"{{\"Name\":\"{name}\",\"Value\":\"{value}\"}}";

    public void Dispose() => Kernel.Dispose();
}
