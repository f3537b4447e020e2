/*
 * Builds a whole application in memory so that tests can run it frame by frame and look at what it
 * did. The constructor first gathers the content, then makes the asset world and its kernel, the
 * host and the config, and last the application with its service entries. A test then calls Run or
 * RunToExecute, moves time with Step or StepUntil, and reads the host messages and the recording
 * services. The nested classes replace saves, UIs and config with versions that answer at once
 * from dictionaries.
 */
using System.Text;
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine.Host;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Exceptions;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Tasks;
using Zorv.Core.Update;
using Zorv.Data.SaveFile;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Shortcuts;
using Zorv.Tests.Core.Tasks;
using static Zorv.Shell.App.ZorvApplication;

namespace Zorv.Tests.Shell.App;

/// <summary>
/// An application over built-in content: app-scene settings, scene settings, scenes and task templates, with
/// the kernel, the bridge, the scene and task services real and the UI services recording. The host is in memory.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public const string SettingPath = "Settings/AppScene.json";

    /// <summary>
    /// States are required; the rest adds to the defaults. Assets must be set before anything uses
    /// Kernel, which is only a view of Assets.Kernel, and the config must exist before the
    /// application's entries can hand it out.
    /// </summary>
    public AppWorld(IEnumerable<ApplicationStateMachineData> states, Dictionary<string, ApplicationSceneSetting>? sceneSettings = null,
        Dictionary<string, string>? config = null, IEnumerable<string>? scenes = null)
    {
        // The state list is stored under the "ZorvCom/" prefix, the first address the settings
        // reader looks at for SettingPath. The return-root scene and the probe task template are
        // there for every world.
        var assets = new List<ContentAsset>
        {
            Data("ZorvCom/" + SettingPath, AppSceneSettingsReader.StateMachineSettingType, new ApplicationStateMachineSetting { StateList = [.. states] }),
            Scene(ReturnRootAddress),
            AssetWorld.Template("Tasks/Probe.prefab", AssetWorld.TemplateJson("ProbeTask", typeof(ProbeTask))),
        };
        foreach (var (address, setting) in sceneSettings ?? []) assets.Add(Data(address, AppSceneSettingsReader.SceneSettingType, setting));
        foreach (var address in scenes ?? []) assets.Add(Scene(address));
        // Several scene settings may name the same UI address; Distinct keeps it to one template
        // asset per address.
        foreach (var address in (sceneSettings ?? []).Values.SelectMany(s => s.UIAddressList).Distinct())
            assets.Add(AssetWorld.Template(address, AssetWorld.TemplateJson(address)));
        // The asset world brings no services of its own here, because the application's entries
        // below supply them.
        Assets = new AssetWorld(assets, withServices: false);
        Assets.Assets.Loaders.RegisterDataAsset<ApplicationStateMachineSetting>(nameof(ApplicationStateMachineSetting));
        Assets.Assets.Loaders.RegisterDataAsset<ApplicationSceneSetting>(nameof(ApplicationSceneSetting));
        Kernel.World.ComponentTypes.Register<ProbeTask>();
        // The application makes its own "ZorvSystem", which the host's calls must reach.
        Platform.Engine.Objects.ObjectBase.DestroyImmediate(Kernel.SystemObject);
        Host = new InMemoryHost(Kernel.World.Host);
        var values = new Dictionary<string, string>
        {
            [ConfigKeys.AppSceneStateMachineSettingPath] = SettingPath,
            [ConfigKeys.InitState] = "$/Root/Title",
            // Loads run on the thread pool while tests step frames as fast as they can: frame time says nothing here.
            [ConfigKeys.AppSceneLoadTimeOutSeconds] = "1000000",
        };
        // Applied after the defaults, so a caller's value wins over a default with the same key.
        foreach (var (key, value) in config ?? []) values[key] = value;
        Config = new FixedConfig(values);
        // Entries that return a property, such as Saves or UIs, give the application the same
        // instance the test sees, so its calls can be read back from this object. The others
        // create the real service through its factory.
        App = new ZorvApplication(
        [
            Entry<IExceptionHandler>(_ => ExceptionHandlerFactory.Create()),
            Entry<ISaveFileSaveLoader>(_ => Saves),
            Entry<IConfig>(_ => Config),
            Entry<IEventDispatcher>(_ => EventDispatcherFactory.Create()),
            Entry<IUpdater>(UpdaterFactory.Create),
            Entry<IMainThreadExecuter>(_ => MainThreadExecuterFactory.Create()),
            Entry<ILifeTimeObjectRepository>(_ => LifeTimeObjectRepositoryFactory.Create()),
            Entry<INativeApplication>(NativeApplicationFactory.Create),
            Entry<ISceneRepository>(_ => SceneRepositoryFactory.Create()),
            Entry<IUIRepository>(_ => UIs),
            Entry<ITaskRepository>(TaskRepositoryFactory.Create),
            Entry<IUIDialogRepository>(_ => Dialogs),
            Entry<IUILoadingRepository>(_ => Loading),
            Entry<IUIFadeRepository>(_ => Fades),
            Entry<INativeSettingRepository>(_ => NativeSettingRepositoryFactory.Create()),
        ]);
        // The journal is static and outlives a world, so entries of an earlier test are dropped
        // here.
        ProbeTask.Journal.Clear();
    }

    public AssetWorld Assets { get; }

    public KernelWorld Kernel => Assets.Kernel;

    public InMemoryHost Host { get; }

    public ZorvApplication App { get; }

    public FixedConfig Config { get; }

    public MemorySaves Saves { get; } = new();

    public RecordingUIs UIs { get; } = new();

    public RecordingDialogs Dialogs { get; } = new();

    public RecordingLoading Loading { get; } = new();

    public RecordingFades Fades { get; } = new();

    /// <summary>
    /// What the host received, in order, as the bare name when the parameter is empty and as
    /// "name:parameter" otherwise. RunToExecute relies on this by looking for the bare
    /// "SyncNativeSetting".
    /// </summary>
    public List<string> Sent => Host.Received.Select(r => r.Parameter.Length == 0 ? r.Name : $"{r.Name}:{r.Parameter}").ToList();

    /// <summary>
    /// IsStateIn is asked first, so the state is compared only once the machine is inside one. The
    /// loading check keeps this false in the execute state while a scene is still on its way.
    /// </summary>
    public bool IsExecuting => App.AppSceneControlStateMachine.IsStateIn() && App.AppSceneControlStateMachine.CheckState(State_Execute) && !App.IsSceneLoading;

    public void Run()
    {
        // The application is put in the locator before it runs, so code that looks up IApplication
        // during start-up finds it.
        ServiceLocator.Add<IApplication>(App);
        App.Run();
    }

    public void Step(int frames = 1) => Kernel.Step(frames);

    /// <summary>Steps until the condition holds; scene contents load off the main thread, so the number of frames varies.</summary>
    public int StepUntil(Func<bool> done, int limit = 100_000)
    {
        var frames = 0;
        while (!done())
        {
            // With a limit of 3, the checks see 0, 1 and 2 and three frames run; a fourth failed
            // condition fails the test. A condition that holds at once steps no frame and returns
            // 0.
            Assert.True(frames++ < limit, "the condition did not hold in time");
            Kernel.Step();
        }
        return frames;
    }

    /// <summary>Answers the host-settings sync as the host would.</summary>
    public void AnswerSync(string reply = "1,1")
    {
        // The host addresses an object by name, so this reaches the application only after it has
        // made its own "ZorvSystem". The default reply arrives as "SyncNativeSetting:1,1".
        Host.Send("ZorvSystem", "receiveFromNative", "SyncNativeSetting:" + reply);
    }

    /// <summary>Runs to the first app scene's execute state, answering the settings sync.</summary>
    public void RunToExecute()
    {
        Run();
        // The answer must follow the request, so frames are stepped until the application has
        // asked.
        StepUntil(() => Sent.Contains("SyncNativeSetting"));
        AnswerSync();
        StepUntil(() => IsExecuting);
    }

    public void Dispose() => Assets.Dispose();

    /// <summary>
    /// Makes a state record whose name is the last path segment, so "$/Root/Title" is named
    /// "Title". Each event pairs a name with the path it leads to; a null setting leaves the state
    /// without a scene setting address.
    /// </summary>
    public static ApplicationStateMachineData State(string path, string? setting = null, string fadeIn = "None", string fadeOut = "None",
        bool forceUnloadAll = false, params (string Name, string Target)[] events) => new()
    {
        StatePath = path,
        StateName = path[(path.LastIndexOf('/') + 1)..],
        FadeIn = fadeIn,
        FadeOut = fadeOut,
        IsForceUnloadAll = forceUnloadAll,
        AppSceneSettingAddressRef = setting,
        EventList = [.. events.Select(e => new ApplicationStateMachineEventData { EventName = e.Name, StatePath = e.Target })],
    };

    private static ContentAsset Data<T>(string address, string type, T value) =>
        new(address, type, "settings", Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value)), []);

    /// <summary>
    /// A scene asset holds a template with a single root named after its address, such as "A.scene
    /// root" for "A.scene".
    /// </summary>
    private static ContentAsset Scene(string address) =>
        new(address, EngineAssets.SceneType, "scenes", Encoding.UTF8.GetBytes(AssetWorld.TemplateJson(address + " root")), []);

    public sealed class MemorySaves : RecordingService, ISaveFileSaveLoader
    {
        private readonly Dictionary<string, SaveFileEntityBase> _files = [];

        /// <summary>
        /// Keeps the object itself, not a serialized copy, so a later change to the entity is also
        /// seen by the next Load. The callback runs before Save returns.
        /// </summary>
        public void Save<T>(string saveName, T saveFileEntity, Action? callback = null) where T : SaveFileEntityBase
        {
            _files[saveName] = saveFileEntity;
            callback?.Invoke();
        }

        public void Load<T>(string saveName, Action<T?, bool> callback) where T : SaveFileEntityBase
        {
            // A missing file and a file saved as another type both come out as null, and the
            // callback's second argument is then true.
            var found = _files.GetValueOrDefault(saveName) as T;
            callback(found, found is null);
        }

        /// <summary>
        /// Deleting a name that was never saved changes nothing, but the callback still runs.
        /// </summary>
        public void Delete(string saveName, Action callback)
        {
            _files.Remove(saveName);
            callback();
        }

        public bool IsFileExist(string saveName) => _files.ContainsKey(saveName);
    }

    /// <summary>UIs by address that record their adds and removes; each "UI" is a plain lifetime object.</summary>
    public sealed class RecordingUIs : RecordingService, IUIRepository
    {
        private readonly Dictionary<Handle, ProbeUI> _uis = [];
        /// <summary>
        /// Only counts up, so a removed UI's handle is not given out again.
        /// </summary>
        private int _seed;

        /// <summary>
        /// The UI is there as soon as this returns. The lifetime is ignored: a UI stays until
        /// Remove is called with its handle.
        /// </summary>
        public Handle Add(string address, long lifeTime)
        {
            var handle = new Handle(_seed++);
            _uis[handle] = new ProbeUI { Handle = handle, Address = address };
            Record($"Add {address}");
            return handle;
        }

        /// <summary>
        /// Throws so that a test reaching the asynchronous path stops there and does not wait for a
        /// callback that would not come.
        /// </summary>
        public Handle AddAsync(string address, long lifeTime, Action? addEndCallback) => throw new NotSupportedException();

        public IUI? Get(Handle handle) => _uis.GetValueOrDefault(handle);

        public void Remove(Handle handle)
        {
            // A second removal of the same handle finds nothing and records nothing, so each
            // Remove entry matches one earlier Add.
            if (_uis.Remove(handle, out var ui)) Record($"Remove {ui.Address}");
        }

        public bool IsAddEnd(Handle handle) => _uis.ContainsKey(handle);

        public bool IsAddAllEnd() => true;
    }

    public sealed class ProbeUI : IUI
    {
        public Handle Handle { get; set; }

        public string Address { get; set; } = "";

        public Platform.Engine.Objects.EngineObject? EngineObject => null;

        public Action? OnDestroyAction { get; set; }

        public void InitializeUI()
        {
        }

        public void TerminateUI()
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Keys are hashed once at construction, as lookups come by hash. The values are copied into a
    /// new dictionary, so later changes to the one passed in have no effect.
    /// </summary>
    public sealed class FixedConfig(Dictionary<string, string> values) : RecordingService, IConfig
    {
        private readonly Dictionary<long, string> _values = values.ToDictionary(kv => HashUtils.Create(kv.Key), kv => kv.Value);

        public bool IsConfigValueEnable(long key) => _values.ContainsKey(key);

        public string? GetStr(long key, string? def) => _values.GetValueOrDefault(key, def!);

        /// <summary>
        /// The default stands in only for a missing key; a value that is not a number throws.
        /// </summary>
        public int GetInt(long key, int def) => _values.TryGetValue(key, out var v) ? int.Parse(v) : def;

        /// <summary>
        /// Parsed with the invariant culture, so "0.5" means the same on a machine that writes
        /// decimals with a comma.
        /// </summary>
        public float GetFloat(long key, float def) => _values.TryGetValue(key, out var v) ? float.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : def;

        /// <summary>
        /// Only "1" counts as true. A present "true" reads as false, whatever the default.
        /// </summary>
        public bool GetBool(long key, bool def) => _values.TryGetValue(key, out var v) ? v == "1" : def;
    }
}
