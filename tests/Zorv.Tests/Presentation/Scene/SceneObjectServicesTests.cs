/*
 * Tests the repositories for lights, characters and plain prefabs, and how a character plays
 * animations. The first tests follow objects from loading, direct or asynchronous, to their end by
 * lifetime or by Remove, and count asset references to see that nothing is held. The animation
 * tests build a hero with two short clips and record end callbacks in a journal, whose order and
 * timing they check after stepping the kernel by a number of frames.
 */
using Platform.Engine.Animations;
using Platform.Engine.Async;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using static Zorv.Tests.Presentation.Scene.SceneWorld;

namespace Zorv.Tests.Presentation.Scene;

[Collection(KernelCollection.Name)]
public sealed class SceneObjectServicesTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts the references still held on an asset, so 0 after an object has gone means that its
    /// load was given back.
    /// </summary>
    private int References(string address) => _world.Assets.Assets.GetReferenceCount(address);

    [Fact]
    public void Characters_and_objects_of_the_one_address_forms_go_with_the_app_scene_the_default_light_with_the_app()
    {
        var lights = (LightRepository)ServiceLocator.Add(LightRepositoryFactory.Create(_world.Kernel.SystemObject));
        var characters = ServiceLocator.Add(CharacterRepositoryFactory.Create(_world.Kernel.SystemObject));
        var prefabs = ServiceLocator.Add(PrefabRepositoryFactory.Create(_world.Kernel.SystemObject));

        var light = ((ILightRepository)lights).Get(lights.DefaultLightHandle)!;
        // No lifetime is passed for the hero and the rock, and both go when the app state ends.
        // The default light stays until the app itself ends.
        var hero = characters.Get(characters.Add(Hero))!;
        var rock = prefabs.Get(prefabs.Add(Rock))!;
        Assert.Equal(0, lights.DefaultLightHandle.Value);
        Assert.Equal(("DefaultLight", "Hero", "Rock(Clone)"), (light.EngineObject!.Name, hero.EngineObject!.Name, rock.EngineObject!.Name));
        // The rock's template has no components at all, so the ZorvPrefab is supplied by the
        // repository.
        Assert.IsType<ZorvPrefab>(rock);
        Assert.Equal(Rock, rock.Address);
        Assert.All(new[] { light, hero, (Zorv.Core.Repository.ISceneObject)rock }, o => Assert.Same(_world.Kernel.SystemObject.Transform, o.EngineObject!.Transform.Parent));

        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppStateEnd);
        _world.Kernel.Step();
        Assert.Null(characters.Get(hero.Handle));
        Assert.Null(prefabs.Get(rock.Handle));
        Assert.Equal((0, 0), (References(Hero), References(Rock)));
        Assert.NotNull(((ILightRepository)lights).Get(lights.DefaultLightHandle));

        light.EngineObject.SetActive(false);
        light.Reset();
        Assert.True(light.EngineObject.ActiveSelf);
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppEnd);
        _world.Kernel.Step();
        Assert.Equal(0, References(DefaultLight));
    }

    [Fact]
    public void Objects_made_asynchronously_appear_when_their_loads_end_and_remove_goes_at_the_end_of_the_frame()
    {
        var prefabs = (PrefabRepository)ServiceLocator.Add(PrefabRepositoryFactory.Create(_world.Kernel.SystemObject));
        var ended = 0;
        var handle = prefabs.AddAsync(Rock, SystemLifeTime.AppEnd, () => ended++);
        // This address has no template, so its load fails. It shares the counter with the good
        // load, which lets the test see how many of the two called back.
        var missing = prefabs.AddAsync("Local/Scene/Missing.prefab", () => ended++);
        // The loads read their bundles on the thread pool and finish on the main thread, whose queue this keeps running.
        EngineTask.BlockingWait(Task.Run(async () =>
        {
            while (ended == 0 || prefabs.Get(handle) is null || prefabs.Handles.Contains(missing)) await Task.Delay(1);
        }), TimeSpan.FromSeconds(20));

        // One call for two loads: just one of them reported its end.
        Assert.Equal(1, ended);
        Assert.NotNull(prefabs.Get(handle));
        // The failed load is dropped, so it does not hold "all added" back.
        Assert.False(prefabs.IsAddEnd(missing));
        Assert.True(prefabs.IsAddAllEnd());

        // Remove only marks the object: it can still be fetched until the frame has run.
        prefabs.Remove(handle);
        Assert.NotNull(prefabs.Get(handle));
        _world.Kernel.Step();
        Assert.Null(prefabs.Get(handle));
        // Removing a handle whose object is already gone must not throw.
        prefabs.Remove(handle);
    }

    /// <summary>
    /// Collects the names of callbacks in the order in which they run, so a missing, early or
    /// repeated call shows in one comparison.
    /// </summary>
    private sealed class Journal
    {
        public List<string> Lines { get; } = [];

        public Action Callback(string name) => () => Lines.Add(name);
    }

    /// <summary>
    /// Gives the hero two states, Idle and Attack, with one clip each that lasts half a second. The
    /// frame counts in the tests rest on this length: a state started without a fade is still
    /// running after 25 frames and has ended after 35.
    /// </summary>
    private CharacterBase MakeHero()
    {
        var characters = ServiceLocator.Add(CharacterRepositoryFactory.Create(_world.Kernel.SystemObject));
        var hero = (CharacterBase)characters.Get(characters.Add(Hero))!;
        foreach (var name in new[] { "Idle", "Attack" })
        {
            var clip = new AnimationClip(name);
            clip.Curves.Add(new CurveBinding("", AnimatedProperty.Parse("localPosition.x"), AnimationCurve.Linear(0, 0, 0.5f, 1)));
            hero.AnimationPlayer!.AddClip(clip, name);
        }
        return hero;
    }

    [Fact]
    public void A_newer_play_calls_the_pending_end_at_once_and_its_own_end_when_its_state_ends()
    {
        var hero = MakeHero();
        var journal = new Journal();

        hero.AnimationPlay("Idle", 0, journal.Callback("A"));
        _world.Kernel.Step();
        // Idle has run for a single frame, so its callback is still pending. The new play has to
        // call it before AnimationPlay returns, which is why no step comes before the check.
        hero.AnimationPlay("Attack", 0.1f, journal.Callback("B"));
        Assert.Equal(["A"], journal.Lines);
        Assert.Equal("Attack", hero.CurrentAnimationState);

        _world.Kernel.Step(20);
        Assert.Equal(["A"], journal.Lines);
        _world.Kernel.Step(20);
        Assert.Equal(["A", "B"], journal.Lines);
        // Further frames show that an end callback runs once and is not repeated after its state
        // is over.
        _world.Kernel.Step(40);
        Assert.Equal(["A", "B"], journal.Lines);
    }

    [Fact]
    public void Playing_the_current_state_restarts_it_and_an_end_callback_may_start_the_next_state()
    {
        var hero = MakeHero();
        var journal = new Journal();
        hero.AnimationPlay("Idle", 0, null);
        // Idle is well under way but not yet at its end when it is played again.
        _world.Kernel.Step(20);

        // A restart: the state plays its whole length again from now.
        hero.AnimationPlay("Idle", 0, () =>
        {
            journal.Lines.Add("idle end");
            hero.AnimationPlay("Attack", 0, journal.Callback("attack end"));
        });
        // By now 45 frames have passed since the first play, longer than the clip. The empty
        // journal thus proves that the second play started from the beginning.
        _world.Kernel.Step(25);
        Assert.Empty(journal.Lines);
        // With 35 frames since the restart Idle has ended, and its callback has started Attack
        // from inside the end handling. Attack must then run its own length before it reports.
        _world.Kernel.Step(10);
        Assert.Equal(["idle end"], journal.Lines);
        _world.Kernel.Step(40);
        Assert.Equal(["idle end", "attack end"], journal.Lines);
    }

    [Fact]
    public void A_state_the_player_lacks_is_logged_and_ends_at_once()
    {
        var hero = MakeHero();
        var calls = 0;
        // There is no clip named Dance, so no state will ever end. The callback runs at once, so a
        // caller that waits for it is not left hanging.
        hero.AnimationPlay("Dance", 0, () => calls++);
        Assert.Equal(1, calls);
        Assert.Contains(_world.Kernel.Log, e => e.Message.Contains("\"Dance\""));
        // More than a clip's length passes without a second call.
        _world.Kernel.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_character_without_an_animation_player_ends_at_once()
    {
        var characters = ServiceLocator.Add(CharacterRepositoryFactory.Create(_world.Kernel.SystemObject));
        var hero = (CharacterBase)characters.Get(characters.Add(Hero))!;
        // Takes away the player that the template had linked.
        hero.animationPlayer = null;
        var calls = 0;
        hero.AnimationPlay("Idle", 0, () => calls++);
        // A null callback must be accepted on this path too.
        hero.AnimationPlay("Idle", 0, null);
        Assert.Equal(1, calls);
    }
}
