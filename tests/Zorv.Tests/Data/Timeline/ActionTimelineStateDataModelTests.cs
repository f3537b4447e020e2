/*
 * Checks the state lookup of ActionTimelineStateDataModel and the parameter lookup of its clips,
 * using small JSON definitions. States need two steps: deserialising fills All, then OnLoad builds
 * the KeyTable behind GetByKey and ContainsKey. Clips need no such call, since they build their
 * parameter map on first access, keyed by the hash of the parameter name.
 */
using System.Text.Json;
using Zorv.Core.Hash;
using Zorv.Data.Timeline;
using Clip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;
using Param = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ParamData;

namespace Zorv.Tests.Data.Timeline;

public class ActionTimelineStateDataModelTests
{
    /// <summary>
    /// Holds the awkward cases together: "Idle" twice with different flags, a property the model
    /// does not know, and a state without a name.
    /// </summary>
    private const string Definition = """
        {"action_timeline_state":{"All":[
          {"State":"Idle","IsInitState":true,"Event":[{"Event":"go","State":"Run"}],
           "Action":[{"Name":"Wait","Time":1.5,"Param":[{"Name":"n","Value":"12"},{"Name":"f","Value":"0.5"},{"Name":"b","Value":"TRUE"}]}]},
          {"State":"Idle","IsGlobaState":true},
          {"State":"Run","Unknown":1},
          {"AllActionEndEvent":"end"}
        ]}}
        """;

    private static ActionTimelineStateDataModel Load()
    {
        var model = JsonSerializer.Deserialize<ActionTimelineStateJsonReadApiResponse>(Definition)!.action_timeline_state!;
        model.OnLoad();
        return model;
    }

    [Fact]
    public void First_state_of_a_name_wins_and_no_name_is_a_key_of_its_own()
    {
        var model = Load();
        Assert.True(model.GetByKey("Idle").IsInitState);
        // The second "Idle" sets this flag, so false shows that it neither replaced the first nor
        // was merged into it.
        Assert.False(model.GetByKey("Idle").IsGlobaState);
        Assert.Equal("end", model.GetByKey(null).AllActionEndEvent);
        Assert.True(model.ContainsKey("Run") && model.ContainsKey(null) && !model.ContainsKey("idle"));
        Assert.Throws<KeyNotFoundException>(() => model.GetByKey("Walk"));
        Assert.Null(model.GetByKey("Run").Action);

        model.OnLoad();
        // Loading again must not add or fail on existing keys. The count covers "Idle" and "Run";
        // the nameless state is found through null but is not counted here.
        Assert.Equal(2, model.KeyTable.Count);
    }

    [Fact]
    public void Parameters_are_found_by_name_hash()
    {
        var clip = Load().GetByKey("Idle").Action![0];
        Assert.True(clip.GetParam(out var text, HashUtils.Create("n"), "d"));
        Assert.True(clip.GetParam(out var again, HashUtils.Create("n"), "d"));
        Assert.Equal(("12", "12"), (text, again));
        Assert.Same(clip.ParameterMap, clip.ParameterMap);
        Assert.True(clip.GetParamNum(out var n, HashUtils.Create("n"), -1) && n == 12);
        Assert.True(clip.GetParamFloat(out var f, HashUtils.Create("f"), -1) && f == 0.5f);
        Assert.True(clip.GetParamBool(out var b, HashUtils.Create("b"), false) && b);
        // A missing name returns false and hands back the given default, here 7.
        Assert.False(clip.GetParamNum(out var missing, HashUtils.Create("x"), 7));
        Assert.Equal(7, missing);
        Assert.True(clip.ContainsKey(HashUtils.Create("f")));
        // The parameter exists, but "0.5" is no integer. Bad text throws instead of falling back
        // to the default.
        Assert.Throws<FormatException>(() => clip.GetParamNum(out _, HashUtils.Create("f"), 0));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("True")]
    [InlineData("TRUE")]
    public void Booleans_read_in_any_case(string text)
    {
        var clip = new Clip { Param = [new Param { Name = "b", Value = text }] };
        Assert.True(clip.GetParamBool(out var value, HashUtils.Create("b"), false) && value);
    }

    [Fact]
    public void A_repeated_parameter_fails_the_first_access_and_later_ones_use_what_was_entered_before_it()
    {
        // The map is filled in list order: "a" = "1" goes in, the second "a" throws, and "b" is
        // never reached. The partly filled map is kept, so later calls find "1" and no "b".
        var clip = new Clip { Name = "c", Param = [new Param { Name = "a", Value = "1" }, new Param { Name = "a", Value = "2" }, new Param { Name = "b", Value = "3" }] };
        Assert.Throws<ArgumentException>(() => clip.GetParam(out _, HashUtils.Create("a"), null));
        Assert.True(clip.GetParam(out var a, HashUtils.Create("a"), null));
        Assert.Equal("1", a);
        Assert.False(clip.ContainsKey(HashUtils.Create("b")));
        // A clip without a parameter list counts as having no keys.
        Assert.False(new Clip().ContainsKey(1));
    }

    [Fact]
    public void An_empty_definition_has_no_states()
    {
        var model = JsonSerializer.Deserialize<ActionTimelineStateJsonReadApiResponse>("{\"action_timeline_state\":{\"All\":[]}}")!.action_timeline_state!;
        model.OnLoad();
        Assert.Empty(model.KeyTable);
        Assert.False(model.ContainsKey(null));
        // Without the property All stays null, and OnLoad must still produce an empty table.
        var missing = JsonSerializer.Deserialize<ActionTimelineStateDataModel>("{}")!;
        Assert.Null(missing.All);
        missing.OnLoad();
        Assert.Empty(missing.KeyTable);
    }
}
