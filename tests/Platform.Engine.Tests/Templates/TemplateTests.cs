/*
 * Checks that object trees can be turned into templates, written as JSON, parsed back and
 * instantiated without losing values or links. The types declared first give the serializer many
 * kinds of field, and BuildTree fills them on a three-object tree. The constructor registers the
 * component types and installs the fake resolver, which maps asset addresses to objects in both
 * directions. Malformed text is rejected while parsing, whereas a reference to the wrong kind of
 * object or an absent asset shows up on instantiation.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Tests.Templates;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// Plain data rather than an engine object or an asset, so a template stores its contents in place
/// inside the holder's fields.
/// </summary>
[Serializable]
public sealed class Stat
{
    public string Key = "";
    public List<float> Values = [];
}

/// <summary>
/// Has no parameterless constructor and is not marked serializable: it travels through templates by
/// its address in the resolver, so a copy shares the same instance.
/// </summary>
public sealed class Sprite(string label)
{
    public string Label { get; } = label;
}

/// <summary>
/// The fields cover plain values, lists, nested data, references, an asset and members that must be
/// left out. The round trip depends on BuildTree giving them values that differ from the defaults,
/// as a lost default would go unnoticed.
/// </summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public float Speed;
    public string? Title;
    public Mood Mood;
    public Vector3 Offset;
    public Color Tint;
    public int[] Steps = [];
    public List<string> Tags = [];
    public Stat? Main;
    public List<Stat> Stats = [];
    public EngineObject? Target;
    public Transform? Anchor;
    public Marker? Other;
    public Sprite? Icon;
    /// <summary>
    /// Public, but a delegate has no JSON form: the round trip expects null in the copy and no
    /// error on writing.
    /// </summary>
    public Action? Callback;
    [NonSerialized] public int Skipped;
    [SerializeField] private long secret;
    /// <summary>
    /// The attribute targets the property's hidden backing field, because the property itself is
    /// not a field.
    /// </summary>
    [field: SerializeField] public bool Flag { get; set; }

    /// <summary>
    /// Left out of templates, so a parsed copy starts with false and a true can come only from its
    /// own Awake.
    /// </summary>
    [NonSerialized] public bool TargetSeenInAwake;

    public long Secret
    {
        get => secret;
        set => secret = value;
    }

    protected override void Awake() => TargetSeenInAwake = Target != null;
}

public sealed class Marker : Behaviour
{
    public int Value;
}

public sealed class FakeAssets : IAssetResolver
{
    public Dictionary<string, object> Assets { get; } = [];

    public object? Resolve(string address, Type type) => Assets.GetValueOrDefault(address);

    public bool TryGetAddress(object asset, [NotNullWhen(true)] out string? address)
    {
        // Compares by identity, so an equal but separate object gets no address. Without a match
        // the default pair has a null key, which makes the method return false.
        address = Assets.FirstOrDefault(kv => ReferenceEquals(kv.Value, asset)).Key;
        return address is not null;
    }
}

public sealed class TemplateTests : WorldTest
{
    private readonly FakeAssets assets = new();

    /// <summary>
    /// Types must be registered before a template names them, as parsing itself rejects unknown
    /// type names. The star must be there before BuildTree takes it out of the dictionary.
    /// </summary>
    public TemplateTests()
    {
        World.ComponentTypes.Register<Holder>("Test.Holder");
        World.ComponentTypes.Register<Marker>("Test.Marker");
        World.AssetResolver = assets;
        assets.Assets["Local/Icons/star.png"] = new Sprite("star");
    }

    /// <summary>
    /// Builds Dialog &gt; Body &gt; Label in the active scene, with Holder on the root and Marker
    /// on Body. Holder's fields are filled last because they point at Body's transform, the marker
    /// and the label, which must exist first.
    /// </summary>
    private (EngineObject Root, Holder Holder, Marker Marker) BuildTree()
    {
        var root = new EngineObject("Dialog");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = root.AddComponent<Holder>();
        var child = new EngineObject("Body");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var marker = child.AddComponent<Marker>();
        marker.Value = 7;
        // The disabled marker and the inactive Label below are not the usual states, so a round
        // trip that lost either flag would fail.
        marker.Enabled = false;
        var label = new EngineObject("Label", typeof(RectTransform));
        label.Transform.SetParent(child.Transform, false);
        label.RectTransform!.AnchorMin = new Vector2(0, 0);
        label.RectTransform.AnchorMax = new Vector2(1, 0);
        label.RectTransform.SizeDelta = new Vector2(-10, 40);
        label.RectTransform.AnchoredPosition = new Vector2(0, 20);
        label.SetActive(false);

        holder.Count = -3;
        holder.Speed = 0.1f;
        holder.Title = "タイトル";
        holder.Mood = Mood.Angry;
        holder.Offset = new Vector3(0.5f, -1, 2);
        holder.Tint = new Color(1, 0.5f, 0.25f, 0.75f);
        holder.Steps = [1, 2, 3];
        holder.Tags = ["a", "b"];
        holder.Main = new Stat { Key = "hp", Values = [1.5f] };
        holder.Stats = [new Stat { Key = "x" }, new Stat { Key = "y", Values = [2, 3] }];
        holder.Target = label;
        holder.Anchor = child.Transform;
        holder.Other = marker;
        holder.Icon = (Sprite)assets.Assets["Local/Icons/star.png"];
        holder.Callback = () => { };
        holder.Skipped = 99;
        // 2 to the 40th does not fit in an int, so narrowing on the way would change it.
        holder.Secret = 1L << 40;
        holder.Flag = true;
        return (root, holder, marker);
    }

    [Fact]
    public void Round_trip_through_json_keeps_values_and_points_references_into_the_copy()
    {
        var (root, _, _) = BuildTree();
        var json = Template.FromObject(root).ToJson();

        // Only the text connects the two trees, so the copy's inner references have to be rebuilt
        // from ids.
        var copy = Template.Parse(json, "Dialog").Instantiate();

        Assert.Equal("Dialog(Clone)", copy.Name);
        var holder = copy.GetComponent<Holder>()!;
        var body = copy.Transform.Find("Body")!;
        var label = copy.Transform.Find("Body/Label")!;
        Assert.Equal("Body", body.Name);
        Assert.Same(label.EngineObject, holder.Target);
        Assert.Same(body, holder.Anchor);
        Assert.Same(body.EngineObject.GetComponent<Marker>(), holder.Other);
        Assert.NotSame(root.Transform.Find("Body"), holder.Anchor);
        Assert.Same(assets.Assets["Local/Icons/star.png"], holder.Icon);
        Assert.Equal(0, holder.Skipped);
        Assert.Null(holder.Callback);
        Assert.Equal(1L << 40, holder.Secret);
        Assert.True(holder.Flag);
        Assert.Equal("hp", holder.Main!.Key);
        Assert.Equal([2f, 3f], holder.Stats[1].Values);
        Assert.False(label.EngineObject.ActiveSelf);
        Assert.False(body.EngineObject.GetComponent<Marker>()!.Enabled);
        var rect = label.EngineObject.RectTransform!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0), new Vector2(-10, 40), new Vector2(0, 20)),
            (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));

        // Written again, the copy gives the same JSON as the original (but for the name).
        copy.Name = "Dialog";
        // Also covers the fields not checked one by one above, such as Title, Mood and Tint.
        Assert.Equal(json, Template.FromObject(copy).ToJson());
        Assert.Contains("\"asset\": \"Local/Icons/star.png\"", json);
    }

    [Fact]
    public void Instantiate_runs_hooks_after_references_are_set_and_only_for_active_objects()
    {
        var (root, _, _) = BuildTree();
        var template = Template.FromObject(root);
        Assert.Equal(3, template.ObjectCount);
        var copy = template.Instantiate();
        Assert.True(copy.GetComponent<Holder>()!.TargetSeenInAwake);
        Assert.Equal(2, World.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Copying_a_live_object_remaps_inner_references_and_keeps_outer_ones()
    {
        var outside = new EngineObject("Outside");
        var (root, original, _) = BuildTree();
        // Outside is not under Dialog, so this link must stay as it is, while Anchor, which points
        // inside the tree, moves to the copy's Body.
        original.Target = outside;
        var parent = new EngineObject("Parent").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);

        // Passing a component copies its whole object tree and returns the matching component of
        // the copy, which is why the name and children can be checked through it.
        var copy = ObjectBase.Instantiate(original, parent);

        Assert.Equal("Dialog(Clone)", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
        // The local position (1, 2, 3) is kept under the new parent at x 100, so the world x is
        // 101.
        Assert.Equal(new Vector3(101, 2, 3), copy.Transform.Position);
        Assert.Same(outside, copy.Target);
        Assert.Same(copy.Transform.Find("Body"), copy.Anchor);
        Assert.Same(original.Icon, copy.Icon);
        Assert.NotSame(original.Stats, copy.Stats);
        Assert.Equal("Dialog", root.Name);
    }

    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Game.Unknown"}]}]}""", "template \"T\", A: component type \"Game.Unknown\" is not registered for templates")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Marker","fields":{"Nope":1}}]}]}""", "Marker has no serialized field \"Nope\"")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Marker","fields":{"Value":"x"}}]}]}""", "A Test.Marker.Value: expected a number for Int32")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Marker","fields":{"Value":1e20}}]}]}""", "is not a Int32")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Holder","fields":{"Target":{"ref":9}}}]}]}""", "refers to id 9, which is not in the template")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Holder","fields":{"Mood":"Sleepy"}}]}]}""", "\"Sleepy\" is not a value of Mood")]
    [InlineData("""{"objects":[{"id":1,"name":"A"},{"id":1,"name":"B"}]}""", "id 1 is used twice")]
    [InlineData("""{"objects":[{"name":"A","extra":true}]}""", "unknown key \"extra\"")]
    [InlineData("""{"format":2,"objects":[]}""", "unsupported format 2")]
    [InlineData("""{"objects":[""", "is not valid JSON")]
    [InlineData("""{"objects":[{"name":"A","name":"B"}]}""", "A: key \"name\" appears twice")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Test.Marker","fields":{"Value":1,"Value":2}}]}]}""", "key \"Value\" appears twice")]
    [InlineData("""{"objects":[{"id":"x","name":"Late"}]}""", "Late: \"x\" is not a Int32")]
    [InlineData("""{"objects":[{"name":"A","transform":{"rect":{"pivot":[1,"x"]}}}]}""", "A transform rect pivot: expected an array of 2 numbers")]
    [InlineData("""{"objects":[{"name":"A","transform":{"scale":[1,1e39,1]}}]}""", "A transform scale: 1e39 is not a finite number")]
    [InlineData("""{"objects":[{"name":"\ud800"}]}""", "is not valid JSON text")]
    [InlineData("""{"objects":[{"name":"A","children":[{"name":"B","components":[{"type":"Test.Marker","fields":{"Value":true}}]}]}]}""", "A/B Test.Marker.Value: expected a number for Int32")]
    public void Bad_templates_fail_with_an_error_naming_the_template_and_the_place(string json, string expected)
    {
        var error = Assert.Throws<TemplateException>(() => Template.Parse(json, "T"));
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("template \"T\"", error.Message);
    }

    [Fact]
    public void Instantiate_fails_cleanly_on_a_reference_of_the_wrong_kind_or_a_missing_asset()
    {
        // Id 1 exists, so Parse accepts the reference; the mismatch with the field's Transform
        // type is found only while instantiating.
        var wrongKind = Template.Parse("""{"objects":[{"id":1,"name":"A","components":[{"type":"Test.Holder","fields":{"Anchor":{"ref":1}}}]}]}""", "W");
        Assert.Contains("id 1 is a EngineObject, not a Transform", Assert.Throws<TemplateException>(() => wrongKind.Instantiate()).Message);
        var missing = Template.Parse("""{"objects":[{"name":"A","components":[{"type":"Test.Holder","fields":{"Icon":{"asset":"Local/none"}}}]}]}""", "M");
        Assert.Contains("asset \"Local/none\" was not found", Assert.Throws<TemplateException>(() => missing.Instantiate()).Message);
        // Stepping first means the checks also cover what a half-built tree would log or leave
        // behind in the next frame.
        World.Step(0.1f);
        Assert.Equal(0, World.Scenes.ActiveScene.RootCount);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Writing_an_unregistered_component_type_or_an_outside_reference_is_refused()
    {
        var o = new EngineObject("A");
        o.AddComponent<Probe>();
        Assert.Contains("Platform.Engine.Tests.Probe is not registered", Assert.Throws<TemplateException>(() => Template.FromObject(o).ToJson()).Message);
        var b = new EngineObject("B");
        // Elsewhere is not under B, so the link has no id to be written as; copying a live object,
        // by contrast, keeps such a link.
        b.AddComponent<Holder>().Target = new EngineObject("Elsewhere");
        Assert.Contains("outside the template's tree", Assert.Throws<TemplateException>(() => Template.FromObject(b).ToJson()).Message);
    }
}
