/*
 * Checks scene loading and unloading as seen across world steps. The constructor registers the
 * component types and three scenes, one built by a callback and two parsed from templates, before
 * a test asks for them by name. A load or unload request is carried out by the next step, which
 * also runs the new objects' hooks, so the tests make a request, step the world, and then read the
 * operation, the scene list and the probes' log.
 */
using Platform.Engine.Objects;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;

namespace Platform.Engine.Tests.Scenes;

public sealed class SceneTests : WorldTest
{
    /// <summary>Loads "Root" when it starts, as a reboot scene does.</summary>
    public sealed class Rebooter : Behaviour
    {
        /// <summary>
        /// Runs inside a step, so the load it asks for is carried out in the following one.
        /// </summary>
        protected override void Start() => SceneManager.LoadScene("Root");
    }

    public SceneTests()
    {
        World.ComponentTypes.Register<Probe>("Test.Probe");
        World.ComponentTypes.Register<Rebooter>("Test.Rebooter");
        World.Scenes.Registry.Register("Root", scene =>
        {
            new EngineObject("Booter").AddComponent<Probe>();
        });
        World.Scenes.Registry.Register("Extra", Template.Parse(
            """{"objects":[{"name":"Hud","components":[{"type":"Test.Probe"}]},{"name":"Sky"}]}""", "Extra"));
        World.Scenes.Registry.Register("Reboot", Template.Parse(
            """{"objects":[{"name":"Rebooter","components":[{"type":"Test.Rebooter"}]}]}""", "Reboot"));
    }

    [Fact]
    public void Single_load_replaces_every_scene_but_keeps_survivors()
    {
        var survivor = new EngineObject("ZorvSystem");
        survivor.AddComponent<Probe>();
        ObjectBase.DontDestroyOnLoad(survivor);
        var doomed = new EngineObject("Doomed");
        doomed.AddComponent<Probe>();
        var operation = SceneManager.LoadSceneAsync("Root");
        Assert.False(operation.IsDone);
        // Discards the hook entries of the set-up, so that the log checked below begins with the
        // scene change.
        Probe.Take();

        World.Step(0.1f);

        Assert.True(operation.IsDone);
        Assert.Equal("Root", SceneManager.ActiveScene.Name);
        Assert.Same(SceneManager.ActiveScene, operation.Scene);
        Assert.Equal(["Root"], World.Scenes.LoadedScenes.Select(s => s.Name));
        // The variable still holds its object, so this relies on the type's own equality, which
        // treats a destroyed object as null; Assert.Null would fail here.
        Assert.True(doomed == null);
        Assert.True(survivor.IsAlive);
        Assert.Equal("DontDestroyOnLoad", survivor.Scene.Name);
        Assert.Same(survivor, EngineObject.Find("ZorvSystem"));
        // The old scene is torn down before the new one wakes, and the survivor gets no OnDisable
        // or second Awake. Its Start appears because this is its first step.
        Assert.Equal(
            ["Doomed.OnDisable", "Doomed.OnDestroy", "Booter.Awake", "Booter.OnEnable",
             "ZorvSystem.Start", "Booter.Start", "ZorvSystem.Update", "Booter.Update", "ZorvSystem.LateUpdate", "Booter.LateUpdate"],
            Probe.Take());
    }

    [Fact]
    public void Additive_load_adds_a_scene_from_data_and_unload_removes_it()
    {
        SceneManager.LoadScene("Root");
        World.Step(0.1f);
        var loaded = new List<string>();
        // A throwing listener must neither stop the load nor reach the operation's Error: the
        // exception goes to the log, and Completed is still raised.
        World.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("listener failed");
        var operation = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        operation.Completed += op => loaded.Add(op.Scene!.Name);
        World.Step(0.1f);

        Assert.Equal(["Extra"], loaded);
        Assert.Null(operation.Error);
        Assert.Equal("System.InvalidOperationException: listener failed", Assert.Single(Logged).Message);
        Assert.Equal(["Root", "Extra"], World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Root", SceneManager.ActiveScene.Name);
        var extra = SceneManager.GetSceneByName("Extra")!;
        Assert.Equal(["Hud", "Sky"], extra.GetRootObjects().Select(o => o.Name));
        // Held across the unload, so that its destruction can be checked on the same reference.
        var hud = extra.GetRootObjects()[0];

        var unload = SceneManager.UnloadSceneAsync("Extra");
        World.Step(0.1f);
        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.True(hud == null);
        Assert.Equal(["Root"], World.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_reboot_scene_loads_root_again()
    {
        SceneManager.LoadScene("Reboot");
        World.Step(0.1f);
        Assert.Equal("Reboot", SceneManager.ActiveScene.Name);
        // The first step loaded Reboot and ran Start, which asked for Root; this one swaps the
        // scenes.
        World.Step(0.1f);
        Assert.Equal("Root", SceneManager.ActiveScene.Name);
        Assert.Null(EngineObject.Find("Rebooter"));
    }

    [Fact]
    public void Awaiting_a_load_resumes_when_the_scene_is_there()
    {
        World.MakeCurrent();
        string? seen = null;
        async Task Load() => seen = (await SceneManager.LoadSceneAsync("Root")).Name;
        var task = Load();
        // This single step must both finish the load and resume the awaiting method, since the
        // task is checked right after it without waiting.
        World.Step(0.1f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("Root", seen);
    }

    [Fact]
    public void Unknown_scenes_and_unloading_the_last_scene_fail_clearly()
    {
        Assert.Contains("\"Nowhere\" is not known", Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere")).Message);
        // An unknown name throws at the call, while the refusal to unload the only scene is
        // reported through the operation's Error after the step.
        var operation = SceneManager.UnloadSceneAsync(SceneManager.ActiveScene);
        World.Step(0.1f);
        Assert.IsType<InvalidOperationException>(operation.Error);
        Assert.Single(World.Scenes.LoadedScenes);
    }
}
