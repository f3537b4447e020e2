using AngleSharp.Dom;

namespace Platform.WebView.Embedded.Dom;

/// <summary>
/// While a parser-inserted script runs, the document holds only what a browser would have parsed by then: the
/// nodes after the script are taken out, and put back when it is done at the end of their parents, after
/// whatever the script appended there, as the rest of the parse would have added them.
/// </summary>
internal sealed class ParserPosition : IDisposable
{
    private readonly List<(INode Parent, INode[] Nodes)> taken = new();

    private ParserPosition(INode script)
    {
        for (var node = script; node.Parent is { } parent; node = parent)
        {
            var following = new List<INode>();
            for (var next = node.NextSibling; next is not null; next = next.NextSibling) following.Add(next);
            foreach (var later in following) parent.RemoveChild(later);
            if (following.Count > 0) taken.Add((parent, following.ToArray()));
        }
    }

    /// <summary>Hides what follows <paramref name="script"/> until the result is disposed.</summary>
    public static ParserPosition At(INode script) => new(script);

    public void Dispose()
    {
        foreach (var (parent, nodes) in taken)
            foreach (var node in nodes) parent.AppendChild(node);
        taken.Clear();
    }
}
