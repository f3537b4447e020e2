using System.Text;
using Platform.WebView;

namespace Zorv.Fuzz.Targets;

/// <summary>A page's navigation to a registered scheme, as the web view splits it into a message.</summary>
public sealed class SchemeMessageTarget : FuzzTarget
{
    public override string Name => "scheme-message";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var url = Encoding.UTF8.GetString(input);
        return Refusal<FormatException>(() => WebViewMessage.Parse(url));
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        yield return ("seed-command.txt", Encoding.UTF8.GetBytes("unity://battle/command?cmd=Play&args=%7B%22id%22%3A1%7D&seq=12"));
        yield return ("seed-repeated.txt", Encoding.UTF8.GetBytes("unity://log/?k=a&k=b&k=%E3%81%82&bare&x=1=2"));
    }
}
