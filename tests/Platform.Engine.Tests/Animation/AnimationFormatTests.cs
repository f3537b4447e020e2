/*
 * Checks that animation clips and animator controllers read from JSON behave as their documents
 * say, and that bad documents fail with an error that pinpoints the fault. Valid documents go
 * through Parse, then ToJson and Parse again, and the results are driven by explicit times, so the
 * expected values can be worked out by hand. Asset names in the JSON resolve through a shared fake
 * asset table, which the constructor fills with sprites and the controller tests extend with clips
 * before they parse. The last tests cover calls by name, from clip events and from button
 * bindings, with a small behaviour that records which of its methods ran.
 */
using Platform.Engine.Animations;
using Platform.Engine.Formats;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Tests.Rendering;
using FakeAssets = Platform.Engine.Tests.Templates.FakeAssets;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimationFormatTests : PresentationTest
{
    /// <summary>
    /// One clip with each kind of track: number pairs, keys written as objects, a component field,
    /// a constant-interpolated flag, sprites and an event. The last key of the longest curves is at
    /// 0.5, which gives the length the test expects. The event sits at that same time.
    /// </summary>
    private const string OpenClip = """
        {
          "format": 1, "name": "Open", "frameRate": 30, "wrapMode": "Once",
          "curves": [
            { "path": "Panel", "property": "localScale.x", "interpolation": "Linear", "keys": [[0, 0.5], [0.5, 1]] },
            { "path": "Panel", "component": "Platform.Engine.UI.Image", "field": "FillAmount", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1, "in": 2 } ] },
            { "path": "Panel", "property": "active", "interpolation": "Constant", "keys": [[0, 0], [0.25, 1]] }
          ],
          "sprites": [ { "path": "Panel", "keys": [ { "time": 0, "sprite": "ui.png[a]" }, { "time": 0.25, "sprite": "ui.png[b]" } ] } ],
          "events": [ { "time": 0.5, "function": "Opened", "string": "dialog" } ]
        }
        """;

    /// <summary>
    /// Filled by the constructor and by single tests; a name that is not in it makes a parse fail,
    /// as the missing.png case relies on.
    /// </summary>
    private readonly FakeAssets assets = new();
    private readonly ComponentTypeRegistry types = new();

    /// <summary>
    /// Components in a clip are looked up by their full type name in this registry, so Image has to
    /// be registered before OpenClip can be parsed. System.IO.File stays unregistered, which the
    /// error case for unknown component types depends on.
    /// </summary>
    public AnimationFormatTests()
    {
        types.Register<Image>();
        types.Register<EventCatcher>();
        var texture = Texture2D.Solid(4, 4, new Graphics.Color32(255, 255, 255, 255), "ui.png");
        // The bracketed part picks one sprite out of the texture. The names a and b are what the
        // clip test compares to tell which sprite key is in force.
        assets.Assets["ui.png[a]"] = new Sprite(texture, new Rect(0, 0, 2, 2), new(0.5f, 0.5f), name: "a");
        assets.Assets["ui.png[b]"] = new Sprite(texture, new Rect(2, 2, 2, 2), new(0.5f, 0.5f), name: "b");
    }

    [Fact]
    public void A_clip_document_animates_properties_fields_flags_and_sprites_and_survives_a_round_trip()
    {
        var clip = AnimationClipFormat.Parse(OpenClip, "Open.anim", types, assets);
        // Writing the clip needs the registry and the assets too, because types and sprites have
        // to become names again. Anything lost on the way out shows up as a failed assertion for
        // the second clip below.
        var again = AnimationClipFormat.Parse(AnimationClipFormat.ToJson(clip, types, assets), "Open.anim", types, assets);

        foreach (var c in new[] { clip, again })
        {
            // A new hierarchy for each clip, so values left by the first cannot make the second
            // pass. The child must be called Panel, since the curves find their target by that
            // path.
            var root = new EngineObject("Dialog");
            var panel = new EngineObject("Panel", typeof(RectTransform));
            panel.Transform.SetParent(root.Transform, false);
            var image = panel.AddComponent<Image>();
            Assert.Equal((30f, WrapMode.Once, 0.5f), (c.FrameRate, c.WrapMode, c.Length));
            // The scale runs from 0.5 to 1 over 0.5 s, so at 0.1 it is 0.5 + 0.2 * 0.5 = 0.6. The
            // active flag and the sprite still hold their first keys, because the next ones come
            // at 0.25.
            c.SampleAnimation(root, 0.1f);
            Assert.Equal(0.6f, panel.Transform.LocalScale.X, 4);
            Assert.False(panel.ActiveSelf);
            Assert.Equal("a", image.Sprite!.Name);
            // Past 0.25, so both the flag and the sprite have stepped to their second key.
            // Sampling also has to reach Panel while it is inactive, or it could not be switched
            // on again.
            c.SampleAnimation(root, 0.3f);
            Assert.True(panel.ActiveSelf);
            Assert.Equal("b", image.Sprite!.Name);
            // Exactly on the last key, where the fill is 1 whatever tangent leads into it.
            c.SampleAnimation(root, 0.5f);
            Assert.Equal(1f, image.FillAmount, 4);
            Assert.Equal(new AnimationEvent(0.5f, "Opened", "dialog"), Assert.Single(c.Events));
        }
    }

    /// <summary>
    /// Each case pairs a document having one fault with the start of the expected message: the path
    /// to the field, with array indices, and then the reason. The localScale.w and sizeDelta.z rows
    /// show that a component letter valid for one property is refused on another that has fewer
    /// axes.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "path": "", "property": "localScale.x", "keys": [], "colour": 1 } ] }""", "curves[0].colour: unknown key")]
    [InlineData("""{ "curves": [ { "property": "localScale.q", "keys": [] } ] }""", "curves[0].property: \"localScale.q\" is not an animatable property")]
    [InlineData("""{ "curves": [ { "property": "localScale.w", "keys": [] } ] }""", "curves[0].property: \"localScale.w\" is not an animatable property")]
    [InlineData("""{ "curves": [ { "property": "sizeDelta.z", "keys": [] } ] }""", "curves[0].property: \"sizeDelta.z\" is not an animatable property")]
    [InlineData("""{ "curves": [ { "component": "System.IO.File", "field": "X", "keys": [] } ] }""", "curves[0].component: component type \"System.IO.File\" is not registered")]
    [InlineData("""{ "curves": [ { "component": "Platform.Engine.UI.Image", "field": "Sprite", "keys": [] } ] }""", "curves[0].field: Image.Sprite is a Sprite")]
    [InlineData("""{ "curves": [ { "property": "alpha", "keys": [["0", 1]] } ] }""", "curves[0].keys[0][0]: must be a number")]
    [InlineData("""{ "wrapMode": "Forever" }""", "wrapMode: \"Forever\" is not one of")]
    [InlineData("""{ "sprites": [ { "keys": [ { "time": 0, "sprite": "missing.png" } ] } ] }""", "sprites[0].keys[0].sprite: asset \"missing.png\" was not found")]
    [InlineData("""{ "events": [ { "time": -1, "function": "A" } ] }""", "events[0].time: must not be negative")]
    [InlineData("""{ "format": 2 }""", "format: unsupported format 2")]
    public void A_bad_clip_document_names_the_file_and_the_field(string json, string expected)
    {
        var error = Assert.Throws<ContentFormatException>(() => AnimationClipFormat.Parse(json, "Bad.anim", types, assets));
        // The file name and the field path are checked apart, so the wording between them is free
        // to change.
        Assert.Contains("\"Bad.anim\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The faults here lie mostly in references: a transition to a state the layer lacks, a
    /// condition on an undeclared parameter, a mode that does not fit the parameter's type, or a
    /// clip name that leads to a sprite.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a.anim" } ], "transitions": [ { "to": "B" } ] } ] }""", "layers[0].transitions[0].to: state \"B\" is not in the layer")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a.anim" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "p", "mode": "If" } ] } ] } ] }""", "conditions[0].parameter: parameter \"p\" is not declared")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "Float" } ], "layers": [ { "states": [ { "name": "A", "clip": "a.anim" } ], "transitions": [ { "to": "A", "conditions": [ { "parameter": "n", "mode": "If" } ] } ] } ] }""", "mode: If does not apply to the Float parameter \"n\"")]
    [InlineData("""{ "parameters": [ { "name": "n" } ], "layers": [] }""", "parameters[0].type: is missing")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "ui.png[a]" } ] } ] }""", "layers[0].states[0].clip: asset \"ui.png[a]\" is a Sprite, not a AnimationClip")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a.anim", "sped": 1 } ] } ] }""", "layers[0].states[0].sped: unknown key")]
    [InlineData("""{ "layers": [] }""", "layers: a controller needs at least one layer")]
    public void A_bad_controller_document_names_the_file_and_the_field(string json, string expected)
    {
        // The clip must exist, or the cases that name a.anim could stop at a missing asset before
        // they reach the fault they are about.
        assets.Assets["a.anim"] = new AnimationClip("a");
        var error = Assert.Throws<ContentFormatException>(() => AnimatorControllerFormat.Parse(json, "Bad.controller", assets));
        Assert.Contains("\"Bad.controller\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Two layers that act on different axes in the test, so each can be read on its own. The
    /// transition to Close has no from state and so can start from whichever state is current. Tint
    /// names no default state and begins in Calm, the first one listed.
    /// </summary>
    private const string DialogController = """
        {
          "name": "Dialog",
          "parameters": [ { "name": "Close", "type": "Trigger" }, { "name": "Mood", "type": "Int", "default": 0 } ],
          "layers": [
            { "name": "Base Layer", "defaultState": "Open",
              "states": [ { "name": "Open", "clip": "open.anim" }, { "name": "Idle", "clip": "idle.anim" }, { "name": "Close", "clip": "close.anim", "speed": 2 } ],
              "transitions": [
                { "from": "Open", "to": "Idle", "hasExitTime": true, "exitTime": 1 },
                { "to": "Close", "duration": 0.5, "conditions": [ { "parameter": "Close", "mode": "If" } ] }
              ] },
            { "name": "Tint", "weight": 1,
              "states": [ { "name": "Calm", "clip": "calm.anim" }, { "name": "Angry", "clip": "angry.anim" } ],
              "transitions": [ { "from": "Calm", "to": "Angry", "conditions": [ { "parameter": "Mood", "mode": "Equals", "threshold": 2 } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The empty path aims the curve at the animated object itself. Equal from and to values give a
    /// constant, which makes it plain from the position which state is playing.
    /// </summary>
    private static AnimationClip Line(string name, string property, float from, float to, float length = 1f) =>
        new AnimationClip(name).SetCurve("", property, AnimationCurve.Linear(0, from, length, to));

    [Fact]
    public void A_controller_document_runs_layers_triggers_cross_fades_exit_times_and_restarts()
    {
        assets.Assets["open.anim"] = Line("open", "localPosition.x", 0, 10);
        // Holds 10, the value Open ends on, and loops so that it is still running when the
        // cross-fade to Close begins.
        assets.Assets["idle.anim"] = new AnimationClip("idle") { WrapMode = WrapMode.Loop }.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 10, 1, 10));
        // Two seconds long, but its state has speed 2, so one pass takes one second.
        assets.Assets["close.anim"] = Line("close", "localPosition.x", 100, 100, 2f);
        assets.Assets["calm.anim"] = Line("calm", "localPosition.y", 1, 1);
        assets.Assets["angry.anim"] = Line("angry", "localPosition.y", 5, 5);
        var controller = AnimatorControllerFormat.Parse(DialogController, "Dialog.controller", assets);
        // The rest of the test runs on the controller that was written out and read back, so a
        // setting dropped by ToJson fails here as well.
        controller = AnimatorControllerFormat.Parse(AnimatorControllerFormat.ToJson(controller, assets), "Dialog.controller", assets);
        var animator = new EngineObject("Dialog").AddComponent<Animator>();
        animator.Controller = controller;

        // Half of the one-second Open clip gives x = 5, while the Tint layer sets y to 1 from Calm
        // in the same step.
        animator.Advance(0.5f);
        Assert.Equal(("Open", 0.5f), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
        Assert.Equal((5f, 1f), (animator.Transform.LocalPosition.X, animator.Transform.LocalPosition.Y));

        // Playing the state that is already current must rewind it. Without the rewind the
        // normalized time would stay at 0.5.
        animator.Play(animator.GetCurrentAnimatorStateInfo(0).Name, 0, 0f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // A full second from the start reaches exit time 1, and the transition to Idle has no
        // condition to hold it back.
        animator.Advance(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetTrigger("Close");
        // This step only starts the transition; its own time does not count towards the fade, as
        // the next value shows.
        animator.Advance(0.25f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Close", animator.GetNextAnimatorStateInfo(0).Name);
        // Now 0.25 of the 0.5 s fade has passed, so the weights are equal: 10 * 0.5 + 100 * 0.5 =
        // 55.
        animator.Advance(0.25f);
        Assert.Equal(55f, animator.Transform.LocalPosition.X, 3);
        // The fade is complete, so Close becomes the current state and its value of 100 is no
        // longer blended with Idle.
        animator.Advance(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(("Close", 100f), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.Transform.LocalPosition.X));
        // One more step with no new trigger leaves the layer in Close.
        animator.Advance(0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Close"));

        // The Tint transition gives no duration, so the state and the y value both change within a
        // single step.
        animator.SetInteger("Mood", 2);
        animator.Advance(0.1f);
        Assert.Equal(("Angry", 5f), (animator.GetCurrentAnimatorStateInfo(1).Name, animator.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Clip_events_reach_only_public_callable_methods_with_their_argument_once_per_pass()
    {
        // The curve's last key makes the clip one second long, so the events at 0.5 come round
        // once in every second of looping.
        var clip = new AnimationClip("events") { WrapMode = WrapMode.Loop }.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        clip.Events.Add(new AnimationEvent(0.5f, "Opened", "dialog"));
        clip.Events.Add(new AnimationEvent(0.5f, "Hidden"));
        clip.Events.Add(new AnimationEvent(0.5f, "OnDestroy"));
        clip.Events.Add(new AnimationEvent(0.5f, "Unmarked"));
        var player = new EngineObject("Dialog").AddComponent<Platform.Engine.Animations.Animation>();
        // The catcher sits on the same object as the player, which is where the events look for
        // their receiver.
        var catcher = player.EngineObject.AddComponent<EventCatcher>();
        player.AddClip(clip, "events");
        player.Play("events");

        // 0.4 is short of the events. The next step goes to 0.6 and crosses them, so they fire
        // although no step lands on 0.5 itself.
        player.Advance(0.4f);
        Assert.Empty(catcher.Calls);
        player.Advance(0.2f);
        Assert.Equal(["Opened(dialog)"], catcher.Calls);
        // One report each for Hidden, which is private, OnDestroy, which is protected, and
        // Unmarked, which lacks the attribute.
        Assert.Equal(3, Logged.Count(e => e.Message.Contains("has no callable receiver")));
        // From 0.6 to 1.6 the time wraps and passes 0.5 once more, so exactly one further call is
        // expected.
        player.Advance(1f);
        Assert.Equal(["Opened(dialog)", "Opened(dialog)"], catcher.Calls);
        // OnDestroy carries the attribute and was named by an event, yet it must not run as a
        // result.
        Assert.False(catcher.Destroyed);
    }

    /// <summary>
    /// Opened is public and callable but takes a string, so it is refused here although a clip
    /// event may call it.
    /// </summary>
    [Theory]
    [InlineData("Hidden")]
    [InlineData("Unmarked")]
    [InlineData("OnDestroy")]
    [InlineData("Opened")]
    public void A_button_binding_refuses_what_is_not_a_public_callable_parameterless_method(string method)
    {
        var catcher = new EngineObject("Target").AddComponent<EventCatcher>();
        var click = new UIEvent();
        Assert.Throws<ArgumentException>(() => click.AddPersistentListener(catcher, method));
        // A valid binding after the refused one. The single recorded call shows that the refused
        // method left no listener behind.
        click.AddPersistentListener(catcher, nameof(EventCatcher.Close));
        click.Invoke();
        Assert.Equal(["Close"], catcher.Calls);
    }

    /// <summary>
    /// Each method differs from an acceptable target in at most one or two respects, such as
    /// visibility, the attribute or a parameter, so a refusal can be traced to its rule.
    /// </summary>
    public sealed class EventCatcher : Behaviour
    {
        /// <summary>
        /// Methods add their name in call order, so tests can check the number of calls as well as
        /// which ones ran.
        /// </summary>
        public List<string> Calls { get; } = [];
        public bool Destroyed { get; private set; }

        [Callable]
        public void Opened(string argument) => Calls.Add($"Opened({argument})");

        [Callable]
        public void Close() => Calls.Add("Close");

        public void Unmarked() => Calls.Add("Unmarked");

        [Callable]
        private void Hidden() => Calls.Add("Hidden");

        /// <summary>
        /// Also the engine's own destroy hook, so it sets a flag of its own rather than adding to
        /// Calls.
        /// </summary>
        [Callable]
        protected override void OnDestroy() => Destroyed = true;
    }
}
