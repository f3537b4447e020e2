namespace Platform.Engine.Rendering;

/// <summary>Named sorting layers, back to front. Unknown names sort as "Default".</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    private readonly List<string> _names = [Default];

    public IReadOnlyList<string> Names => _names;

    /// <summary>Sets the layers from back to front; "Default" is inserted first when missing.</summary>
    public void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        if (backToFront.Distinct(StringComparer.Ordinal).Count() != backToFront.Length) throw new ArgumentException("sorting layer names repeat", nameof(backToFront));
        _names.Clear();
        if (!backToFront.Contains(Default)) _names.Add(Default);
        _names.AddRange(backToFront);
    }

    /// <summary>Position from the back; unknown names give the position of "Default".</summary>
    public int IndexOf(string? name)
    {
        var index = name is null ? -1 : _names.IndexOf(name);
        return index >= 0 ? index : _names.IndexOf(Default);
    }
}
