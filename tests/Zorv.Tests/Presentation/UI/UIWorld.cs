/*
 * Builds the complete environment the UI tests run in: templates, master rows, configuration, a
 * recording host and a started layer service. The constructor does the set-up in a fixed order,
 * because the layer service needs the component types, rows and configuration to be there before
 * it starts. Tests then add further services with Start, advance time with Step and play the
 * host's part through RecordingHost. Services go into the static ServiceLocator, so a world must
 * be disposed before unrelated tests run.
 */
using Platform.Assets.Bundles;
using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Data.Master;
using Zorv.Data.Model;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Config;
using Zorv.Tests.Data;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

/// <summary>
/// A kernel world with built-in UI templates, master rows and configuration, a recording host and the UI layer
/// service started from the layer template. Tests add the UI services they need with <see cref="Start{T}"/>.
/// </summary>
public sealed class UIWorld : IDisposable
{
    /// <summary>
    /// Size of the windowless display used when a test passes no presentation options; expected
    /// touch positions depend on it.
    /// </summary>
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// <summary>
    /// The UILayerPath value in Rows repeats this text. The two must stay equal, or the layer
    /// service will not find its template.
    /// </summary>
    public const string LayerAddress = "Local/UI/UILayer.prefab";

    /// <summary>The layer template: the root canvas in overlay mode, the UI camera, the containers, the guards.</summary>
    public const string LayerTemplate = """
    {"objects":[{"id":1,"name":"UILayer","transform":{"id":2,"rect":{}},
      "components":[{"id":3,"type":"Platform.Engine.UI.Canvas"},{"id":4,"type":"Platform.Engine.UI.CanvasScaler"},
        {"type":"Zorv.Presentation.UI.UILayer","fields":{"RootCanvas":{"ref":3},"CanvasScaler":{"ref":4},"UICamera":{"ref":11},
          "UI":{"ref":20},"Modal":{"ref":21},"ModalGuard":{"ref":22},"Dialog":{"ref":23},"Fade":{"ref":24},"FadeGuard":{"ref":25},
          "Loading":{"ref":26},"Notification":{"ref":27},"Debug":{"ref":28},"TapEffect":{"ref":29}}}],
      "children":[
        {"name":"UICamera","components":[{"id":10,"type":"Platform.Engine.Rendering.Camera","fields":{"RenderType":"Overlay"}},
          {"id":11,"type":"Zorv.Presentation.UI.UILayerCamera","fields":{"uiCamera":{"ref":10}}}]},
        {"name":"UI","transform":{"id":20,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"Modal","transform":{"id":21,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},"children":[
          {"name":"ModalGuard","active":false,"transform":{"id":22,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
            "components":[{"type":"Platform.Engine.UI.Image","fields":{"Color":[0,0,0,0.25]}}]}]},
        {"name":"Dialog","transform":{"id":23,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"Fade","transform":{"id":24,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"FadeGuard","active":false,"transform":{"id":25,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
          "components":[{"type":"Platform.Engine.UI.Image","fields":{"Color":[0,0,0,0]}}]},
        {"name":"Loading","transform":{"id":26,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"Notification","transform":{"id":27,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"Debug","transform":{"id":28,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}},
        {"name":"TapEffect","transform":{"id":29,"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}}}]}]}
    """;

    /// <summary>
    /// Default master rows. The "Missing" entries point at addresses for which the constructor adds
    /// no template, which gives tests a row whose UI cannot load. Tests reach rows by hashing the
    /// Id text, so renaming an Id here breaks those lookups. The DisableBackButton row supplies the
    /// text the back button test expects.
    /// </summary>
    public const string Rows = """
    {
      "Config": [
        { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" },
        { "Name": "DesignWidth", "Value": "640" },
        { "Name": "DesignHeight", "Value": "1136" }
      ],
      "DefaultLoading": [
        { "Id": "Basic", "Address": "Local/UI/BasicLoading.prefab" },
        { "Id": "Connect", "Address": "Local/UI/ConnectLoading.prefab" },
        { "Id": "Missing", "Address": "Local/UI/NoSuchLoading.prefab" }
      ],
      "DefaultDialog": [
        { "Id": "Alert", "Address": "Local/UI/Alert.prefab" }
      ],
      "DefaultNotification": [
        { "Id": "Notification", "Address": "Local/UI/Notification.prefab" }
      ],
      "DefaultTapEffect": [
        { "Id": "Basic", "Address": "Local/UI/BasicTapEffect.prefab" },
        { "Id": "Missing", "Address": "Local/UI/NoSuchTapEffect.prefab" }
      ],
      "DialogMessage": [
        { "Id": "DisableBackButton", "Title": "", "Description": "この画面では戻るボタンは使えません。<br>[[0]]", "Decision": "", "Cancel": "" }
      ]
    }
    """;

    /// <summary>A template whose root carries one UI component, placed at (30, 40) and scaled by 2 in the template.</summary>
    public static string UITemplate(string name, Type ui, string extra = "") =>
        "{\"objects\":[{\"name\":\"" + name + "\",\"transform\":{\"position\":[30,40,0],\"scale\":[2,2,1]},\"components\":[{\"type\":\"" + ui.FullName + "\"}" + extra + "]}]}";

    /// <summary>A toast: a text and an animator, its object placed in a rectangle.</summary>
    public const string ToastTemplate = """
    {"objects":[{"name":"Notification","transform":{"rect":{"sizeDelta":[400,60]}},
      "components":[{"id":1,"type":"Platform.Engine.UI.Text"},{"id":2,"type":"Platform.Engine.Animations.Animator"},
        {"type":"Zorv.Presentation.UI.UINotification","fields":{"text":{"ref":1},"animator":{"ref":2}}}]}]}
    """;

    /// <summary>
    /// Sets a size but no position, so a position read after Display comes from the service and not
    /// from the template.
    /// </summary>
    public const string TapEffectTemplate = """
    {"objects":[{"name":"BasicTapEffect","transform":{"rect":{"sizeDelta":[64,64]}},
      "components":[{"type":"Zorv.Presentation.UI.UITapEffect"}]}]}
    """;

    /// <summary>
    /// Extra templates are added to the built-in ones, and null adds none. The rows argument
    /// replaces the default rows completely, so a test passing its own must include UILayerPath or
    /// the constructor fails while starting the layer service. Without presentation options a
    /// NullWindow of the constant size is used.
    /// </summary>
    public UIWorld(IEnumerable<ContentAsset>? moreTemplates = null, string rows = Rows, PresentationOptions? presentation = null)
    {
        TestData.Setup();
        Assets = new AssetWorld(
        [
            Template(LayerAddress, LayerTemplate),
            Template("Local/UI/BasicLoading.prefab", UITemplate("BasicLoading", typeof(UILoading))),
            Template("Local/UI/ConnectLoading.prefab", UITemplate("ConnectLoading", typeof(UILoading))),
            Template("Local/UI/Notification.prefab", ToastTemplate),
            Template("Local/UI/BasicTapEffect.prefab", TapEffectTemplate),
            Template("Local/UI/Resident.prefab", UITemplate("Resident", typeof(UIResident))),
            Template("Local/UI/Alert.prefab", UITemplate("Alert", typeof(UIAlertDialog))),
            .. moreTemplates ?? [],
        ]);
        Presentation = PresentationSystem.Install(World.World, presentation ?? new PresentationOptions { Window = new NullWindow(ScreenWidth, ScreenHeight) });
        // Templates name their components by full type name, so the UI types are registered before
        // the layer service loads the first template.
        UIComponents.RegisterAll(World.World.ComponentTypes);
        // Rows, configuration and host are registered before the layer service, which looks up its
        // template path and design size as it starts.
        ServiceLocator.Add<IDataModelContainer>(new ContainerService(new CommonDatabase(MasterDatabaseWriter.BuildCommon(rows))));
        ServiceLocator.Add(ConfigFactory.Create());
        // Host has a property initializer, so it already exists when the constructor body runs.
        ServiceLocator.Add<INativeApplication>(Host);
        Layers = (UILayerRepository)ServiceLocator.Add(UILayerRepositoryFactory.Create(World.SystemObject));
        // Called by hand because no start-up sequence runs here to do it once all services are
        // registered.
        Layers.OnAllServiceInitialized();
    }

    public AssetWorld Assets { get; }

    public PresentationSystem Presentation { get; }

    /// <summary>
    /// The kernel belongs to Assets; this is a shortcut and not a second owner.
    /// </summary>
    public KernelWorld World => Assets.Kernel;

    public RecordingHost Host { get; } = new();

    public UILayerRepository Layers { get; }

    /// <summary>
    /// Relies on the constructor having started the layer service. The exclamation mark silences
    /// the compiler and checks nothing at run time.
    /// </summary>
    public UILayer Layer => Layers.UILayer!;

    /// <summary>Registers a UI service under its interface and starts it as start-up does.</summary>
    public T Start<I, T>(I service) where I : class where T : class, IService
    {
        // Registered under I, the interface named by the caller, so that other code can look the
        // service up by that interface.
        ServiceLocator.Add(service);
        // The step through object is needed because C# allows no direct cast between two type
        // parameters. A service that is not a T throws InvalidCastException here, after it has
        // been registered.
        var started = (T)(object)service;
        started.OnAllServiceInitialized();
        return started;
    }

    /// <summary>
    /// Runs the given number of frames, each lasting deltaTime: Step(5, 0.1f) advances 0.5 seconds
    /// in total, not 0.1.
    /// </summary>
    public void Step(int frames = 1, float deltaTime = KernelWorld.Frame) => World.Step(frames, deltaTime);

    /// <summary>A controller with one state of a clip that runs for <paramref name="seconds"/>.</summary>
    public static AnimatorController Controller(string state, float seconds)
    {
        // The curve runs from 1 to 1, so the scale does not change while it plays; the clip is
        // there for its length, which Controller("Toast", 1f) makes one second.
        var clip = new AnimationClip(state).SetCurve("", "localScale.x", AnimationCurve.Linear(0, 1, seconds, 1));
        return new AnimatorController { Name = state }.AddState(state, clip);
    }

    /// <summary>
    /// Disposing Assets is the whole teardown; anything added to this class that needs releasing
    /// has to be released here as well.
    /// </summary>
    public void Dispose() => Assets.Dispose();

    /// <summary>A host that keeps the handlers the system subscribes, delivers commands to them and records what the system sends.</summary>
    public sealed class RecordingHost : INativeApplication, IService
    {
        /// <summary>
        /// The service life cycle methods are empty because the host's state is created with the
        /// object and holds nothing to release.
        /// </summary>
        public void InitializeService()
        {
        }

        public void TerminateService()
        {
        }

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated()
        {
        }

        public void Dispose()
        {
        }

        /// <summary>
        /// One handler per command name. Subscribing uses TryAdd, so a second handler for the same
        /// name is ignored and the first one stays until UnSubscribe removes it.
        /// </summary>
        private readonly Dictionary<string, Action<INativeApplication.PublishParameter>> _handlers = [];

        /// <summary>
        /// Grows in call order across all the sending methods, so an empty list means the system
        /// sent the host nothing by any of them.
        /// </summary>
        public List<(string Name, string Parameter)> Sent { get; } = [];

        public NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; set; }

        /// <summary>
        /// Set by a test before Deliver, which copies the current value into the parameter it
        /// passes to the handler.
        /// </summary>
        public bool IsProcessing { get; set; }

        /// <summary>
        /// The owner is not recorded, so a handler stays subscribed after its owner is gone until
        /// its name is unsubscribed.
        /// </summary>
        public void Subscribe(object owner, string key, Action<INativeApplication.PublishParameter> action) => _handlers.TryAdd(key, action);

        public void Subscribe(ZorvMonobehaviour owner, string key, Action<INativeApplication.PublishParameter> action) => _handlers.TryAdd(key, action);

        /// <summary>A command from the host, as the bridge hands it on.</summary>
        public void Deliver(string name, string? parameter = null) => _handlers[name](new INativeApplication.PublishParameter(IsProcessing, parameter));

        public void SendToNative(string resultCode, string parameter) => Sent.Add((resultCode, parameter));

        public void ReturnToNative(string resultCode, string parameter) => Sent.Add((resultCode, parameter));

        /// <summary>
        /// Records the result code and parameter like the two methods above; the url is not kept,
        /// so a test cannot check it here.
        /// </summary>
        public void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter) => Sent.Add((resultCode, parameter));

        /// <summary>
        /// Answers as a host without a cookie: false, with the out value set to null.
        /// SetNativeCookieInfo stores nothing, so this holds after a call to it too.
        /// </summary>
        public bool GetNativeCookie(out string? nativeCookie)
        {
            nativeCookie = null;
            return false;
        }

        public void SetNativeCookieInfo(string nativeCookie)
        {
        }

        public string? GetNativeCookieString() => null;

        /// <summary>
        /// Removing a name that was not subscribed does nothing. Once a name is removed, Deliver
        /// for it throws KeyNotFoundException until something subscribes again.
        /// </summary>
        public void UnSubscribe(string name) => _handlers.Remove(name);

        /// <summary>
        /// Throws so that a test reaching this call fails visibly instead of passing with nothing
        /// done.
        /// </summary>
        public void ExecTest(string nativeApiName, string nativeParameterJson, bool isDecodeExec) => throw new NotSupportedException();

        /// <summary>
        /// Has no result code of its own, so it is recorded under the method name with an empty
        /// parameter.
        /// </summary>
        public void InMaintenance() => Sent.Add(("InMaintenance", ""));

        /// <summary>
        /// Here the url takes the parameter place of the pair, so a test can read the redirect
        /// target from Sent.
        /// </summary>
        public void RedirectNativeWebview(string url) => Sent.Add(("RedirectNativeWebview", url));
    }
}
