/*
 * Checks that a user name is put into the scenario's JSON as data, not as raw text. The names
 * tried hold quotes, brackets, backslashes and line breaks, which would break or reshape the
 * document if pasted in unescaped, so the result is parsed again and compared value by value.
 */
using Zorv.Game.Adv;
using Zorv.Game.Battle;

namespace Zorv.Tests.Game.Adv;

public sealed class AdvScenarioJsonTests
{
    [Theory]
    [InlineData("勇者")]
    [InlineData("a\"],[\"b")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak </script>")]
    [InlineData("%USERNAME%")]
    public void The_user_name_replaces_the_placeholder_inside_string_values_and_the_document_keeps_its_shape(string userName)
    {
        // The placeholder stands in a nested value, twice in one message and once as a member
        // name; only the member name must survive.
        const string json = """[[[{"id":1,"name":"%USERNAME%"}]],[["ようこそ、%USERNAME%さん。%USERNAME%!",1,1,""],{"type":203,"id":5,"%USERNAME%":1.50}]]""";

        var replaced = AdvScenarioJson.ReplaceUserName(json, userName);

        var root = (List<object?>)JsonTree.Parse(replaced)!;
        var character = (OrderedDictionary<string, object?>)((List<object?>)((List<object?>)root[0]!)[0]!)[0]!;
        Assert.Equal(userName, character["name"]);
        var commands = (List<object?>)root[1]!;
        // A name such as a"],["b would add a third command here if it were not escaped.
        Assert.Equal(2, commands.Count);
        Assert.Equal($"ようこそ、{userName}さん。{userName}!", ((List<object?>)commands[0]!)[0]);
        var evt = (OrderedDictionary<string, object?>)commands[1]!;
        Assert.Equal(["type", "id", "%USERNAME%"], evt.Keys); // member names are not values
        Assert.Equal(1.5, evt["%USERNAME%"]);
    }

    /// <summary>
    /// Empty text, a cut-off array and two documents in a row: the whole text must be exactly one
    /// JSON value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,")]
    [InlineData("[1] [2]")]
    public void Text_that_is_not_one_JSON_document_fails(string json) =>
        Assert.Throws<FormatException>(() => AdvScenarioJson.ReplaceUserName(json, "name"));
}
