/*
 * Declares how the timeline records map to serialized fields. Each formatter has no logic of its
 * own: it passes its base an ordered list of fields, each with a name, a getter and a setter. The
 * base is keyed by position, so the order of the arguments is part of the data layout and must not
 * change for existing data. Nested lists and records are declared as plain values, and
 * GeneratedResolver has an entry for each of those types.
 */
using Zorv.Data.Timeline;
using State = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData;

namespace Zorv.Data.Formats;

public sealed class ActionTimelineStateDataModelFormatter() : PositionKeyedFormatter<ActionTimelineStateDataModel>(
    RecordField<ActionTimelineStateDataModel>.Value<List<State>?>("All", r => r.All, (r, v) => r.All = v));

/// <summary>
/// Six fields, with flags declared through Bool and the rest through Value. Event and Action are
/// lists whose formatters are the ListFormatter entries in GeneratedResolver; dropping such an
/// entry would leave that resolver without an answer for the list.
/// </summary>
public sealed class ActionTimelineStateDataModel_ActionTimelineStateDataFormatter() : PositionKeyedFormatter<State>(
    RecordField<State>.Value<string?>("State", r => r.State, (r, v) => r.State = v),
    RecordField<State>.Bool("IsInitState", r => r.IsInitState, (r, v) => r.IsInitState = v),
    RecordField<State>.Bool("IsGlobaState", r => r.IsGlobaState, (r, v) => r.IsGlobaState = v),
    RecordField<State>.Value<string?>("AllActionEndEvent", r => r.AllActionEndEvent, (r, v) => r.AllActionEndEvent = v),
    RecordField<State>.Value<List<State.EventData>?>("Event", r => r.Event, (r, v) => r.Event = v),
    RecordField<State>.Value<List<State.ActionClip>?>("Action", r => r.Action, (r, v) => r.Action = v));

/// <summary>
/// Neighbours of the same type, such as StartTime and Time or IsEndWait and IsInfinite, can be
/// swapped without a compile error, and the data would then load into the wrong members.
/// </summary>
public sealed class ActionTimelineStateDataModel_ActionTimelineStateData_ActionClipFormatter() : PositionKeyedFormatter<State.ActionClip>(
    RecordField<State.ActionClip>.Value<string?>("Name", r => r.Name, (r, v) => r.Name = v),
    RecordField<State.ActionClip>.Value<List<State.ParamData>?>("Param", r => r.Param, (r, v) => r.Param = v),
    RecordField<State.ActionClip>.Single("StartTime", r => r.StartTime, (r, v) => r.StartTime = v),
    RecordField<State.ActionClip>.Single("Time", r => r.Time, (r, v) => r.Time = v),
    RecordField<State.ActionClip>.Bool("IsEndWait", r => r.IsEndWait, (r, v) => r.IsEndWait = v),
    RecordField<State.ActionClip>.Bool("IsInfinite", r => r.IsInfinite, (r, v) => r.IsInfinite = v),
    RecordField<State.ActionClip>.Value<string?>("ActionEndEvent", r => r.ActionEndEvent, (r, v) => r.ActionEndEvent = v),
    RecordField<State.ActionClip>.Bool("IsCurrentExecAllActionEnd", r => r.IsCurrentExecAllActionEnd, (r, v) => r.IsCurrentExecAllActionEnd = v));

/// <summary>
/// Both fields are strings, so only their order, Event and then State, tells them apart.
/// </summary>
public sealed class ActionTimelineStateDataModel_ActionTimelineStateData_EventDataFormatter() : PositionKeyedFormatter<State.EventData>(
    RecordField<State.EventData>.Value<string?>("Event", r => r.Event, (r, v) => r.Event = v),
    RecordField<State.EventData>.Value<string?>("State", r => r.State, (r, v) => r.State = v));

public sealed class ActionTimelineStateDataModel_ActionTimelineStateData_ParamDataFormatter() : PositionKeyedFormatter<State.ParamData>(
    RecordField<State.ParamData>.Value<string?>("Name", r => r.Name, (r, v) => r.Name = v),
    RecordField<State.ParamData>.Value<string?>("Value", r => r.Value, (r, v) => r.Value = v));

public sealed class ActionTimelineStateJsonReadApiResponseFormatter() : PositionKeyedFormatter<ActionTimelineStateJsonReadApiResponse>(
    RecordField<ActionTimelineStateJsonReadApiResponse>.Value<ActionTimelineStateDataModel?>(
        "action_timeline_state", r => r.action_timeline_state, (r, v) => r.action_timeline_state = v));
