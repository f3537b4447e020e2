/*
 * Checks how BattleRepository starts and ends the page view, requests images for the page and
 * stays apart from its dummy counterpart. The constructor replaces the view factory and the
 * located services with recording fakes, so a test reads its results from the view calls, fades
 * and texture requests. Start stores the boot data before it starts the battle, and image requests
 * stay open until the test completes them through the nested Textures service.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Game.Battle;
using Zorv.Game.WebView;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;
using Zorv.Tests.Game.WebView;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because the repositories, the service locator and the view factory are static.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class BattleRepositoryTests : IDisposable
{
    private const string PageUrl = "http://127.0.0.1:8080/battle/index.html?unitybattle=1";

    private readonly KernelWorld world = new();
    private readonly RecordingFades fades = new();
    private readonly RecordingApplication application = new();
    private readonly TestUILayers layers = new();
    private readonly Textures textures = new();
    private readonly List<FakeWebView> views = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the factory that was
    /// set before the fake replaces it; Dispose puts it back.
    /// </summary>
    private readonly Func<Platform.WebView.IWebView> factory = InAppWebView.ViewFactory;

    public BattleRepositoryTests()
    {
        BattleRepository.DeleteInstance();
        BattleDummyRepository.DeleteInstance();
        ServiceLocator.Add<IUIFadeRepository>(fades);
        ServiceLocator.Add<IApplication>(application);
        ServiceLocator.Add<IUILayerRepository>(layers);
        ServiceLocator.Add<IWebTextureRepository>(textures);
        // Collecting the views lets a test assert that exactly one was created and inspect it
        // after the repository has let go of it.
        InAppWebView.ViewFactory = () =>
        {
            var view = new FakeWebView();
            views.Add(view);
            return view;
        };
    }

    public void Dispose()
    {
        InAppWebView.ViewFactory = factory;
        BattleRepository.DeleteInstance();
        BattleDummyRepository.DeleteInstance();
        world.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because DeleteInstance makes a stored reference stale.
    /// </summary>
    private static BattleRepository Repository => BattleRepository.Instance;

    private BattleRepository Start(string? cookie = "sid=1", bool isRestert = false)
    {
        Repository.SetBattleBootData(cookie, PageUrl, isRestert);
        Repository.StartJSBattle();
        return Repository;
    }

    /// <summary>
    /// The setup text is what the view has received before any frame runs. A fresh start clears the
    /// cache first; a restart skips that and only sets the scheme.
    /// </summary>
    [Theory]
    [InlineData(false, "clear cache|scheme unity-web-view")]
    [InlineData(true, "scheme unity-web-view")]
    public void Starting_puts_a_hidden_page_view_on_the_ui_layer_and_loads_the_page_two_frames_later(bool isRestert, string setup)
    {
        var repository = Start(isRestert: isRestert);
        var view = Assert.Single(views);

        Assert.True(repository.IsJSBattleStart);
        Assert.False(repository.IsEndJSBattle);
        Assert.Same(layers.Layer, repository.WebviewWrapper!.EngineObject.Transform.Parent);
        Assert.False(view.IsVisible);
        Assert.Equal(setup, string.Join("|", view.Calls));
        // One frame must not be enough to load the page, and the second must make the load the
        // last call.
        world.Step();
        Assert.DoesNotContain("load " + PageUrl, view.Calls);
        world.Step();
        Assert.EndsWith("load " + PageUrl, string.Join("|", view.Calls));
    }

    [Fact]
    public void Ending_removes_the_page_view_and_covers_the_screen()
    {
        var repository = Start();
        var wrapper = repository.WebviewWrapper!;
        world.Step(2);
        repository.EndJsBattle();
        world.Step();

        var view = Assert.Single(views);
        Assert.True(repository.IsEndJSBattle);
        Assert.Null(repository.WebviewWrapper);
        Assert.True(view.IsClosed);
        // The first three calls come from the start and its two frames. The two cache clears and
        // the dispose that follow belong to the ending and the frame after it.
        Assert.Equal(["clear cache", "scheme unity-web-view", "load " + PageUrl, "clear cache", "clear cache", "dispose"], view.Calls);
        // The local reference is still set, so this tests the wrapper's conversion to bool, which
        // is false once the object is destroyed.
        Assert.False(wrapper);
        Assert.Equal([$"FadeOutForce {HashUtils.Create("ChangeImage")}"], fades.Calls);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/img/a.png", true)]
    [InlineData("HTTP://127.0.0.1:8080/img/a.png?x=1", true)]
    [InlineData("http://127.0.0.1:9090/img/a.png", false)]
    [InlineData("https://127.0.0.1:8080/img/a.png", false)]
    [InlineData("http://cdn.example/img/a.png", false)]
    [InlineData("/img/a.png", false)]
    public void The_cookie_goes_only_to_images_of_the_battle_page_origin(string url, bool withCookie)
    {
        Start().GetWebTexture(url, _ => { });
        var request = Assert.Single(textures.Requests);
        Assert.Equal((url, withCookie ? "sid=1" : null, true, true), (request.Url, request.Cookie, request.IsFullUrl, request.IsDisableError));
    }

    /// <summary>
    /// Follows five images. idle.png is asked for before any battle and causes no request, a.png
    /// arrives in time, missing.png fails, and late.png completes after the end. next.png completes
    /// while a battle runs, but it was requested by the previous one, so it is dropped too.
    /// </summary>
    [Fact]
    public void Images_reach_the_screen_only_while_their_battle_runs_and_failures_never_do()
    {
        var received = new List<Texture2D>();
        Repository.GetWebTexture("http://127.0.0.1:8080/idle.png", received.Add);
        Assert.Empty(textures.Requests);

        Start().GetWebTexture("http://127.0.0.1:8080/a.png", received.Add);
        Repository.GetWebTexture("http://127.0.0.1:8080/missing.png", received.Add);
        Repository.GetWebTexture("http://127.0.0.1:8080/late.png", received.Add);
        Repository.GetWebTexture("http://127.0.0.1:8080/next.png", received.Add);
        textures.Complete("http://127.0.0.1:8080/a.png", loaded: true);
        textures.Complete("http://127.0.0.1:8080/missing.png", loaded: false);
        Repository.EndJsBattle();
        textures.Complete("http://127.0.0.1:8080/late.png", loaded: true);
        Start();
        textures.Complete("http://127.0.0.1:8080/next.png", loaded: true);

        Assert.Equal(["a.png"], received.Select(t => t.Name));
    }

    /// <summary>
    /// The choice is made when a view model is created: the first one gets the real repository, and
    /// the one created after the flag is set gets the dummy. Boot data given to the dummy must not
    /// show up in the real repository.
    /// </summary>
    [Fact]
    public void A_test_app_scene_works_with_the_dummy_repository_of_its_own()
    {
        Assert.Same(BattleRepository.Instance, new BattleViewModel().BattleRepository);
        application.TestAppScene = true;
        var dummy = new BattleViewModel().BattleRepository;

        Assert.Same(BattleDummyRepository.Instance, dummy);
        Assert.NotSame(BattleRepository.Instance, dummy);
        dummy.SetBattleBootData(null, PageUrl, true);
        Assert.Equal("", BattleRepository.Instance.Url);
        // Deleting the dummy makes the factory hand out a new instance, not the one still held
        // here.
        BattleDummyRepository.DeleteInstance();
        Assert.NotSame(dummy, BattleRepositoryFactory.Create());
    }

    /// <summary>
    /// Holds requests open so that a test decides when and how each one ends. Members the
    /// repository is not expected to call throw, so a new dependency on them shows up at once.
    /// </summary>
    private sealed class Textures : RecordingService, IWebTextureRepository
    {
        private readonly NullGraphicsBackend graphics = new();
        private readonly Dictionary<string, IWebTexture> loaded = new();

        public List<(string Url, string? Cookie, bool IsFullUrl, bool IsDisableError, Action? Done)> Requests { get; } = new();

        /// <summary>
        /// The texture is stored before the callback runs, so a Get from inside the callback finds
        /// it; after a failure Get returns null. Single throws unless the address was requested
        /// exactly once. The texture is named after the last slash, so .../a.png becomes a.png.
        /// </summary>
        public void Complete(string url, bool loaded)
        {
            if (loaded) this.loaded[url] = new WebTexture { Url = url, UnityTexture = new Texture2D(graphics.CreateTexture(1, 1, new byte[4]), url[(url.LastIndexOf('/') + 1)..]) };
            Requests.Single(r => r.Url == url).Done!();
        }

        public string? FinalLoadedUrl => null;
        public void DumpLoadedTextureUrl() => throw new NotSupportedException();
        public void AddAsync(string url, long lifeTime, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError) => throw new NotSupportedException();
        public void AddAsync(string url, Action? addEndCallback, bool isFullUrl, string? cookie, bool isDisableError) => Requests.Add((url, cookie, isFullUrl, isDisableError, addEndCallback));
        public IWebTexture? Get(string url) => loaded.GetValueOrDefault(url);
        public void Remove(string url) => throw new NotSupportedException();
        public bool IsAddEnd(string url) => throw new NotSupportedException();
        public bool IsAddAllEnd() => throw new NotSupportedException();
        public void ClearCache() => throw new NotSupportedException();
    }
}
