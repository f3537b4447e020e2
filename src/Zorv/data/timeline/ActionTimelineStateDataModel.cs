using System.Globalization;
using System.Text.Json.Serialization;
using Zorv.Core.Hash;

namespace Zorv.Data.Timeline;

/// <summary>A data-driven action timeline: named states with their transitions and clips.</summary>
public sealed class ActionTimelineStateDataModel
{
    private readonly Dictionary<string, ActionTimelineStateData> _keyTable = new(StringComparer.Ordinal);
    private ActionTimelineStateData? _unnamedState;
    private bool _hasUnnamedState;

    /// <summary>The states in document order.</summary>
    public List<ActionTimelineStateData>? All { get; set; }

    /// <summary>The named states by name, filled by <see cref="OnLoad"/>.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, ActionTimelineStateData> KeyTable => _keyTable;

    /// <summary>
    /// Indexes <see cref="All"/> by state name; with repeated names the first wins. An absent name is a key of its own.
    /// A null state, transition or clip is refused with an <see cref="ArgumentException"/>, before anything is indexed.
    /// </summary>
    public void OnLoad()
    {
        var states = All ?? [];
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i] ?? throw new ArgumentException($"State {i} of the action timeline is null.");
            if (state.Event?.IndexOf(null!) is >= 0 and var e) throw new ArgumentException($"Transition {e} of the state '{state.State}' is null.");
            if (state.Action?.IndexOf(null!) is >= 0 and var a) throw new ArgumentException($"Clip {a} of the state '{state.State}' is null.");
        }
        foreach (var state in states)
        {
            if (state.State is null)
            {
                if (_hasUnnamedState) continue;
                _unnamedState = state;
                _hasUnnamedState = true;
            }
            else
            {
                _keyTable.TryAdd(state.State, state);
            }
        }
    }

    /// <summary>The state of that name; an unknown name raises <see cref="KeyNotFoundException"/>.</summary>
    public ActionTimelineStateData GetByKey(string? state)
    {
        if (state is null) return _hasUnnamedState ? _unnamedState! : throw new KeyNotFoundException("No state without a name was loaded.");
        return _keyTable.TryGetValue(state, out var found) ? found : throw new KeyNotFoundException($"The state '{state}' was not loaded.");
    }

    public bool ContainsKey(string? state) => state is null ? _hasUnnamedState : _keyTable.ContainsKey(state);

    /// <summary>One state.</summary>
    public sealed class ActionTimelineStateData
    {
        public string? State { get; set; }

        public bool IsInitState { get; set; }

        public bool IsGlobaState { get; set; }

        public string? AllActionEndEvent { get; set; }

        public List<EventData>? Event { get; set; }

        public List<ActionClip>? Action { get; set; }

        /// <summary>A transition: on <see cref="Event"/>, go to <see cref="State"/>.</summary>
        public sealed class EventData
        {
            public string? Event { get; set; }

            public string? State { get; set; }
        }

        /// <summary>A clip parameter.</summary>
        public sealed class ParamData
        {
            public string? Name { get; set; }

            public string? Value { get; set; }
        }

        /// <summary>One clip of a state, with its parameters looked up by name hash.</summary>
        public sealed class ActionClip
        {
            private Dictionary<long, string?>? _parameterMap;

            public string? Name { get; set; }

            public List<ParamData>? Param { get; set; }

            /// <summary>When the clip starts, in seconds on the state's clock (which starts with the state and runs on across groups).</summary>
            public float StartTime { get; set; }

            /// <summary>When the clip ends, in seconds on the state's clock: an end time, not a duration.</summary>
            public float Time { get; set; }

            /// <summary>The clip closes a group: the clips after it wait until the group has ended.</summary>
            public bool IsEndWait { get; set; }

            /// <summary>The clip has no end time of its own.</summary>
            public bool IsInfinite { get; set; }

            /// <summary>The event raised when the clip ends.</summary>
            public string? ActionEndEvent { get; set; }

            /// <summary>The clip's end ends every other clip of its group.</summary>
            public bool IsCurrentExecAllActionEnd { get; set; }

            /// <summary>
            /// The parameters by the name hash of their names, built on first use. A repeated name fails that first
            /// use; the map then keeps the parameters entered before the repeat, and later uses take it as it is.
            /// </summary>
            [JsonIgnore]
            public IReadOnlyDictionary<long, string?> ParameterMap
            {
                get
                {
                    if (_parameterMap is not null) return _parameterMap;
                    _parameterMap = new Dictionary<long, string?>();
                    FillParameterMap(_parameterMap);
                    return _parameterMap;
                }
            }

            public bool ContainsKey(long key) => ParameterMap.ContainsKey(key);

            public bool GetParam(out string? result, long key, string? defaultValue)
            {
                var found = ParameterMap.TryGetValue(key, out var text);
                result = found ? text : defaultValue;
                return found;
            }

            /// <summary>The parameter as a decimal int32; a text that does not parse raises <see cref="FormatException"/> and leaves <paramref name="result"/> unset.</summary>
            public bool GetParamNum(out int result, long key, int defaultValue) =>
                GetParsed(out result, key, defaultValue, static t => int.Parse(t!, NumberStyles.Integer, CultureInfo.InvariantCulture));

            public bool GetParamFloat(out float result, long key, float defaultValue) =>
                GetParsed(out result, key, defaultValue, static t => float.Parse(t!, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture));

            /// <summary>"True" or "False" in any case.</summary>
            public bool GetParamBool(out bool result, long key, bool defaultValue) =>
                GetParsed(out result, key, defaultValue, static t => bool.Parse(t!));

            private bool GetParsed<TValue>(out TValue result, long key, TValue defaultValue, Func<string?, TValue> parse)
            {
                if (!ParameterMap.TryGetValue(key, out var text))
                {
                    result = defaultValue;
                    return false;
                }
                result = parse(text);
                return true;
            }

            private void FillParameterMap(Dictionary<long, string?> map)
            {
                foreach (var parameter in Param ?? [])
                {
                    if (parameter is null) throw new ArgumentException($"A parameter of the clip '{Name}' is null.");
                    var name = parameter.Name ?? throw new ArgumentException($"A parameter of the clip '{Name}' has no name.");
                    if (!map.TryAdd(HashUtils.Create(name), parameter.Value))
                        throw new ArgumentException($"The clip '{Name}' has the parameter '{parameter.Name}' twice.");
                }
            }
        }
    }
}
