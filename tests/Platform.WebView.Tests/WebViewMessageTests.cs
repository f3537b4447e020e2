/*
 * Checks how WebViewMessage.Parse splits a custom-scheme URL into scheme, decoded path and ordered
 * arguments, and that text with no scheme in front of "://" throws FormatException.
 */
namespace Platform.WebView.Tests;

public sealed class WebViewMessageTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // url, path, arguments as "k=v|k=v" in first-occurrence order
        { "unity-web-view://battle?json=%5B1%5D", "battle", "json=[1]" },
        { "unity-web-view://battle/?json=1", "battle", "json=1" },
        { "unity-web-view://a%20b/c/?x=1", "a b/c", "x=1" },
        { "unity-web-view://battle", "battle", "" },
        { "unity-web-view://?x=1", "", "x=1" },
        { "unity-web-view://p?flag&x=1", "p", "x=1" },
        { "unity-web-view://p?x=1=2&y=3", "p", "x=1|y=3" },
        { "unity-web-view://p?k=a&other=b&k=c", "p", "k=a,c|other=b" },
        { "unity-web-view://p?plus=a+b%2Bc", "p", "plus=a+b+c" },
        { "unity-web-view://p?empty=&=v", "p", "empty=|=v" },
        { "unity-web-view://p?bad=%E3%81%&ok=%E3%81%82", "p", "bad=%E3%81%|ok=あ" },
        { "unity-web-view://p?amp=%26%3D", "p", "amp=&=" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Splits_path_and_arguments(string url, string path, string arguments)
    {
        var message = WebViewMessage.Parse(url);

        Assert.Equal("unity-web-view", message.Scheme);
        Assert.Equal(path, message.Path);
        // Joining in enumeration order makes the comparison check the order too. For
        // p?k=a&other=b&k=c the text is k=a,c|other=b: a repeated key joins its values with a
        // comma and keeps its first place. For p?flag&x=1 it is x=1 alone, since a piece without
        // "=" is dropped.
        Assert.Equal(arguments, string.Join("|", message.Arguments.Select(a => a.Key + "=" + a.Value)));
    }

    [Theory]
    [InlineData("no scheme here")]
    [InlineData("://battle")]
    public void Rejects_text_that_is_not_a_scheme_url(string url) =>
        Assert.Throws<FormatException>(() => WebViewMessage.Parse(url));
}
