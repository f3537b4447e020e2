namespace Zorv.Core.Events;

/// <summary>
/// An event: an id and a set of event attributes (name hashes), with optional parameters.
/// The publisher owns it and may reuse it.
/// </summary>
public class EventParameter
{
    public EventParameter()
    {
    }

    public EventParameter(long id)
    {
        Id = id;
    }

    public long Id { get; set; }

    /// <summary>Absent until the first attribute is added. Without a list the event reaches every subscription.</summary>
    public List<long>? AttributeList { get; set; }

    public Dictionary<long, object?>? Parameter { get; set; }

    public Dictionary<long, Dictionary<string, object?>>? DictParameter { get; set; }

    public Dictionary<string, object?>? APIResult { get; set; }

    /// <summary>Adds the attribute unless the event already has it.</summary>
    public EventParameter AddAttribute(long attributeId)
    {
        AttributeList ??= new List<long>();
        if (!AttributeList.Contains(attributeId)) AttributeList.Add(attributeId);
        return this;
    }

    public bool CheckAttribute(long attributeId) => AttributeList != null && AttributeList.Contains(attributeId);

    public bool CheckId(params long[] idArray) => Array.IndexOf(idArray, Id) >= 0;

    public EventParameter AddParameter(long parameterId, object? parameter)
    {
        Parameter ??= new Dictionary<long, object?>();
        Parameter[parameterId] = parameter;
        return this;
    }

    public EventParameter AddDictParameter(long parameterId, Dictionary<string, object?> parameter)
    {
        DictParameter ??= new Dictionary<long, Dictionary<string, object?>>();
        DictParameter[parameterId] = parameter;
        return this;
    }

    /// <summary>The text parameter under the id; a missing entry or one that is not a text is an error.</summary>
    public string s(long id)
    {
        if (Parameter == null) throw new InvalidOperationException("The event has no parameters.");
        return Parameter[id] as string ?? throw new InvalidCastException($"The parameter {id} is not a text.");
    }
}
