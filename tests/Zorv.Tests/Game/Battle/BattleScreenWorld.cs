/*
 * Builds a running battle screen for tests and drives it the way the web page would. The
 * constructor clears the battle repositories, serves the content, registers recording services and
 * a fake web view, and only then instantiates the screen template and steps the kernel once. Tests
 * send commands with Send or StartQuest, advance time with Run, and read the results from the
 * screen itself or from the recorded lists. The repositories, the service locator and the view
 * factory are reached statically, so an instance should be disposed before the next is made.
 */
using System.Reflection;
using System.Text.Json;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Zorv.Core.Assets;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Debug;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Screen;
using Zorv.Game.Battle.View;
using Zorv.Game.WebView;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Zorv.Tests.Core.Shortcuts;
using Zorv.Tests.Game.WebView;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// The shipped battle screen template on the built content, started as the battle app scene would start it, with
/// the page, the host, the fades, the dialogs and the image loads recorded. Commands go through the dispatcher.
/// </summary>
internal sealed class BattleScreenWorld : IDisposable
{
    public const string PageUrl = "http://127.0.0.1:8080/battle/index.html?unitybattle=1";
    public const string ScreenAddress = "Battle/Screen/UIBattle.prefab";

    /// <summary>
    /// Captured by the field initializer, before the constructor body swaps the static factory, so
    /// that Dispose can put back exactly what was there.
    /// </summary>
    private readonly Func<Platform.WebView.IWebView> factory = InAppWebView.ViewFactory;

    public BattleScreenWorld(BuiltBattleContent content, object? sceneParameter = null, Platform.Engine.Rendering.PresentationOptions? presentation = null)
    {
        // The repositories outlive a single test, so state left by an earlier one is dropped
        // before anything here can read it.
        BattleRepository.DeleteInstance();
        BattleDummyRepository.DeleteInstance();
        Stage = new StageWorld(presentation: presentation);
        // The loaders for the battle UI asset types and the component types must be known before
        // the template that uses them is loaded below.
        Zorv.Game.Battle.UI.BattleUIAssetTypes.Register(Stage.Assets.Assets.Assets.Loaders);
        content.Serve(Stage);
        SystemComponentTypes.RegisterAll(Stage.Kernel.World);
        ServiceLocator.Add<IUIFadeRepository>(Fades);
        // A proxy sees a property read as a call to its accessor, hence the get_ name. A test's
        // own scene parameter replaces the default arguments whole.
        Application = HostLog.Create<ILoggedApplication>(Host, new() { ["get_CurrentAppSceneParameter"] = sceneParameter ?? new BattleSceneArgs("sid=1", PageUrl, false) });
        ServiceLocator.Add(Application);
        ServiceLocator.Add<INativeApplication>(HostLog.Create<ILoggedNative>(Host, []));
        ServiceLocator.Add<IUILayerRepository>(new TestUILayers());
        ServiceLocator.Add<IUIDialogRepository>(Dialogs);
        ServiceLocator.Add<IWebTextureRepository>(Textures);
        ServiceLocator.Add<IDebugLauncherWindow>(Launcher);
        // The same fake is handed out on every call, so View keeps the evaluations even if the
        // screen asks for a view again.
        InAppWebView.ViewFactory = () => View;

        // A failed load stops the setup here with the address, instead of surfacing later as a
        // null screen.
        var template = AddressableUtil.LoadAsset<Template>(ScreenAddress, out _) ?? throw new InvalidOperationException(ScreenAddress);
        Root = template.Instantiate(null);
        Screen = Root.GetComponent<UIBattle>()!;
        // Tests receive a screen that has already been through one kernel step.
        Stage.Kernel.Step();
    }

    public StageWorld Stage { get; }

    public MenuRecordingLauncher Launcher { get; } = new();

    public EngineObject Root { get; }

    public UIBattle Screen { get; }

    public UIBattleView Hud => Screen.BattleView!;

    public FakeWebView View { get; } = new();

    public RecordingFades Fades { get; } = new();

    public IApplication Application { get; }

    /// <summary>App-scene changes and host answers, in the order they were asked for.</summary>
    public List<string> Host { get; } = [];

    public TextDialogs Dialogs { get; } = new();

    public ImmediateTextures Textures { get; } = new();

    /// <summary>The page calls evaluated so far.</summary>
    public IEnumerable<string> PageCalls => View.Evaluations.Select(e => e.Script);

    /// <summary>
    /// Compares the whole script text, so a restart call written with other arguments is not
    /// counted unless it is passed as call.
    /// </summary>
    public int Restarts(string call = "unityBattleRestart()") => PageCalls.Count(c => c == call);

    /// <summary>Runs one command as the page sends it: the values in order.</summary>
    public void Send(string name, params object[] values)
    {
        var args = new Dictionary<string, string>();
        // Keys follow position: StartQuest sends a0 as the characters, a1 as the quest and a2 as
        // the config. Numbers are formatted with the invariant culture, so 1.5 stays "1.5" on any
        // machine.
        for (var i = 0; i < values.Length; i++)
            args["a" + i] = values[i] switch { bool b => b ? "True" : "False", var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)! };
        BattleEventSender.Call(name, args);
    }

    public void Run(float seconds) => Stage.Run(seconds, 1f / 60f);

    /// <summary>
    /// The values are declared as object and serialized by their runtime type, so quality stays a
    /// JSON number and repeat a JSON bool. Both part maps list the single part hair_front under
    /// category "1".
    /// </summary>
    public static string Config(int quality = 0, bool repeat = false, string userName = "ゆうしゃ") => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["unityBattleQuality"] = quality,
        ["enableBattleRepeatMode"] = repeat,
        ["userName"] = userName,
        ["playerMotionPartNameListMapByMLayerPageViewCategoryId"] = new Dictionary<string, string[]> { ["1"] = ["hair_front"] },
        ["motionPartNameListMapByMLayerPageViewCategoryId"] = new Dictionary<string, string[]> { ["1"] = ["hair_front"] },
    });

    /// <summary>
    /// Joins objects that are already JSON, such as those from Player and Enemy; with no arguments
    /// it gives "[]".
    /// </summary>
    public static string Characters(params string[] characters) => "[" + string.Join(",", characters) + "]";

    /// <summary>
    /// The key and hp are pasted in unescaped, so they must not contain quotes or backslashes. Only
    /// the current value varies: hp "30" yields _hp "100" and _currentHp "30".
    /// </summary>
    public static string Player(string key, bool actor = true, string hp = "100") =>
        $$"""{"_key":"{{key}}","_visibleFlg":true,"_actorFlg":{{(actor ? "true" : "false")}},"_motionImageIdMap":{"1":5},"_hp":"100","_currentHp":"{{hp}}"}""";

    /// <summary>
    /// Built like Player, but boss swaps the motion map from an image id under "1" to a spineId
    /// entry, which selects the skeleton 3001.
    /// </summary>
    public static string Enemy(string key, bool actor = true, bool boss = false, string hp = "100") =>
        $$"""{"_key":"{{key}}","_visibleFlg":true,"_actorFlg":{{(actor ? "true" : "false")}},"_motionImageIdMap":{{(boss ? "{\"spineId\":3001}" : "{\"1\":12}")}},"_hp":"100","_currentHp":"{{hp}}"}""";

    public const string Quest = """{"areaName":"始まりの森","bgNumber":7}""";

    /// <summary>
    /// Starts with one acting player, p1, and no enemies; a test adds those with a separate
    /// AdventEnemyList command.
    /// </summary>
    public void StartQuest(string? config = null) => Send("LoadQuestData", Characters(Player("p1")), Quest, config ?? Config());

    /// <summary>
    /// Undoes the setup with the stage last, because the screen is terminated and its root
    /// destroyed while the kernel they live in still exists.
    /// </summary>
    public void Dispose()
    {
        InAppWebView.ViewFactory = factory;
        Screen.TerminateUI();
        ObjectBase.DestroyImmediate(Root);
        BattleRepository.DeleteInstance();
        BattleDummyRepository.DeleteInstance();
        Stage.Dispose();
    }

    /// <summary>
    /// DispatchProxy implements one interface type per proxy, so the contract and IService are
    /// joined into one.
    /// </summary>
    public interface ILoggedApplication : IApplication, IService;

    public interface ILoggedNative : INativeApplication, IService;

    /// <summary>
    /// A service that logs its calls into one list shared with others, so that their order shows; members in
    /// <c>returns</c> answer with that value, others with their type's default.
    /// </summary>
    internal class HostLog : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the instance through a parameterless constructor, so these fields
        /// start empty and Create assigns the real ones afterwards.
        /// </summary>
        private List<string> log = [];
        private Dictionary<string, object?> returns = [];

        /// <summary>
        /// T must be an interface. The generated object both implements T and derives from HostLog,
        /// which is why the cast goes through object and why this class cannot be sealed.
        /// </summary>
        public static T Create<T>(List<string> log, Dictionary<string, object?> returns) where T : class
        {
            var proxy = Create<T, HostLog>();
            var self = (HostLog)(object)proxy;
            self.log = log;
            self.returns = returns;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // Prepared answers come first, so a member listed in returns is not logged, whatever
            // its name.
            if (returns.TryGetValue(method!.Name, out var value)) return value;
            // Only scene changes and returns to the host are logged. Null arguments become empty
            // text, so values A and null give "ChangeAppScene(A,)".
            if (method.Name.StartsWith("ChangeAppScene", StringComparison.Ordinal) || method.Name.StartsWith("ReturnToNative", StringComparison.Ordinal))
                log.Add(method.Name + "(" + string.Join(",", (args ?? []).Select(a => a?.ToString())) + ")");
            // A null result cannot be unboxed to a value type, so those get a default instance,
            // such as 0 or false; void and reference types get null.
            var type = method.ReturnType;
            return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    /// <summary>Dialogs opened with texts; <see cref="Answer"/> closes the last one as a user would.</summary>
    internal sealed class TextDialogs : RecordingService, IUIDialogRepository
    {
        /// <summary>
        /// One entry per opened dialog, null callbacks included, so the last entry belongs to the
        /// dialog opened last.
        /// </summary>
        private readonly List<Action<UIDialogResult>?> callbacks = [];

        public void Open(long dialogId, long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray) =>
            throw new NotSupportedException();

        public void Open(long dialogId, string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray)
        {
            // Dialog ids are hashes, so they are compared with the hashes of the known names; any
            // other id is recorded as "?". addInfo and replaceArray are left out of the record.
            Record($"{(dialogId == Zorv.Core.Hash.HashUtils.Create("Alert") ? "Alert" : dialogId == Zorv.Core.Hash.HashUtils.Create("Confirm") ? "Confirm" : "?")} {title}/{description}/{decision}/{cancel}");
            callbacks.Add(callBack);
        }

        /// <summary>
        /// Needs at least one opened dialog, or the index throws. The entry stays in the list, so a
        /// second answer reaches the same callback again.
        /// </summary>
        public void Answer(UIDialogResult result) => callbacks[^1]?.Invoke(result);
    }

    /// <summary>Image loads that end at once: URLs containing "missing" fail.</summary>
    internal sealed class ImmediateTextures : RecordingService, IWebTextureRepository
    {
        private readonly NullGraphicsBackend graphics = new();
        private readonly Dictionary<string, IWebTexture> loaded = [];

        public string? FinalLoadedUrl => null;
        public void DumpLoadedTextureUrl() => throw new NotSupportedException();
        public void AddAsync(string url, long lifeTime, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError) => throw new NotSupportedException();

        public void AddAsync(string url, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError)
        {
            // The URL is recorded before the outcome is decided, so failed loads appear in the
            // record too.
            Record(url);
            if (!url.Contains("missing", StringComparison.Ordinal))
                loaded[url] = new WebTexture { Url = url, UnityTexture = new Texture2D(graphics.CreateTexture(1, 1, new byte[4]), "item") };
            // Runs inside AddAsync on success and failure alike, after the texture is stored. The
            // callback can therefore call Get at once, and a null there is the sign of failure.
            addEndCallback?.Invoke();
        }

        public IWebTexture? Get(string url) => loaded.GetValueOrDefault(url);
        public void Remove(string url) => throw new NotSupportedException();
        public bool IsAddEnd(string url) => throw new NotSupportedException();
        public bool IsAddAllEnd() => throw new NotSupportedException();
        public void ClearCache() => throw new NotSupportedException();
    }
}

/// <summary>A launcher that only keeps the menu entries registered with it.</summary>
internal sealed class MenuRecordingLauncher : RecordingService, IDebugLauncherWindow
{
    public List<(string Name, Observer<int> Entry)> Entries { get; } = [];

    public string? CurrentSelectName { get; set; }

    /// <summary>
    /// The returned observer is the very one kept in Entries, so a test can act on the entry the
    /// caller holds. Repeated names are kept as separate entries.
    /// </summary>
    public Observer<int> AddListener(string name, Action<int> action, object owner, int priority)
    {
        var entry = new Observer<int>(action, owner, priority);
        Entries.Add((name, entry));
        return entry;
    }

    public void Open() { }

    public void Close() { }

    public void Erase() { }
}
