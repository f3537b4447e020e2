/*
 * Supplies MessagePack formatters for a closed set of record types through three singleton
 * resolvers built on one base. Each derived class hands the base a table pairing a type with a
 * factory; the serializer then calls GetFormatter, which runs the factory on first use and reuses
 * the kept instance afterwards. A type outside the table yields null, the MessagePack signal that
 * lets a composite resolver ask the next one. The two master resolvers know only array types,
 * while the formatters of the array elements are in GeneratedResolver, so reading a master table
 * takes both.
 */
using MessagePack;
using MessagePack.Formatters;
using Zorv.Data.Master;
using Zorv.Data.Timeline;
using State = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData;

namespace Zorv.Data.Formats;

/// <summary>A resolver over a fixed list of types; each formatter is made on first request and kept.</summary>
public abstract class FixedResolver : IFormatterResolver
{
    /// <summary>
    /// Filled by the derived constructor and only read afterwards, so lookups take no lock. Listing
    /// a type twice makes the dictionary constructor throw while Instance is being initialized.
    /// </summary>
    private readonly Dictionary<Type, Func<object>> _factories;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _made = new();

    protected FixedResolver(Dictionary<Type, Func<object>> factories) => _factories = factories;

    /// <summary>The types this resolver answers, in lookup order.</summary>
    public IEnumerable<Type> Types => _factories.Keys;

    /// <summary>
    /// Under a race GetOrAdd may run the factory more than once, but one result is stored and
    /// returned to all callers, so a formatter must not depend on being constructed once.
    /// </summary>
    public IMessagePackFormatter<T>? GetFormatter<T>() =>
        _factories.TryGetValue(typeof(T), out var factory) ? (IMessagePackFormatter<T>)_made.GetOrAdd(typeof(T), _ => factory()) : null;

    /// <summary>
    /// T ties the key to the formatter's type, which is why the cast in GetFormatter holds. An
    /// ArrayFormatter of ConfigValue infers T as ConfigValue[], so the key is the array type, not
    /// the record.
    /// </summary>
    protected static KeyValuePair<Type, Func<object>> Entry<T>(Func<IMessagePackFormatter<T>> factory) => new(typeof(T), factory);
}

/// <summary>Arrays of the common master records.</summary>
public sealed class CommonMasterResolver : FixedResolver
{
    public static readonly CommonMasterResolver Instance = new();

    private CommonMasterResolver() : base(new([
        Entry(() => new ArrayFormatter<ConfigValue>()),
        Entry(() => new ArrayFormatter<DefaultDialog>()),
        Entry(() => new ArrayFormatter<DefaultFade>()),
        Entry(() => new ArrayFormatter<DefaultLoading>()),
        Entry(() => new ArrayFormatter<DefaultNotification>()),
        Entry(() => new ArrayFormatter<DefaultTapEffect>()),
        Entry(() => new ArrayFormatter<DialogMessage>()),
        Entry(() => new ArrayFormatter<SaveFileVersion>()),
    ])) { }
}

/// <summary>Arrays of the project master records.</summary>
public sealed class ProjectMasterResolver : FixedResolver
{
    public static readonly ProjectMasterResolver Instance = new();

    private ProjectMasterResolver() : base(new([Entry(() => new ArrayFormatter<ProjDummy>())])) { }
}

/// <summary>The system's own records and the lists of timeline records.</summary>
public sealed class GeneratedResolver : FixedResolver
{
    public static readonly GeneratedResolver Instance = new();

    /// <summary>
    /// Nullable marks on reference types vanish at run time, so the entry for ConfigValue? also
    /// answers a request for ConfigValue.
    /// </summary>
    private GeneratedResolver() : base(new([
        Entry(() => new ListFormatter<State.ActionClip>()),
        Entry(() => new ListFormatter<State.EventData>()),
        Entry(() => new ListFormatter<State.ParamData>()),
        Entry(() => new ListFormatter<State>()),
        Entry<ActionTimelineStateDataModel?>(() => new ActionTimelineStateDataModelFormatter()),
        Entry<State?>(() => new ActionTimelineStateDataModel_ActionTimelineStateDataFormatter()),
        Entry<State.ActionClip?>(() => new ActionTimelineStateDataModel_ActionTimelineStateData_ActionClipFormatter()),
        Entry<State.EventData?>(() => new ActionTimelineStateDataModel_ActionTimelineStateData_EventDataFormatter()),
        Entry<State.ParamData?>(() => new ActionTimelineStateDataModel_ActionTimelineStateData_ParamDataFormatter()),
        Entry<ActionTimelineStateJsonReadApiResponse?>(() => new ActionTimelineStateJsonReadApiResponseFormatter()),
        Entry<ConfigValue?>(() => new ConfigValueFormatter()),
        Entry<DefaultDialog?>(() => new DefaultDialogFormatter()),
        Entry<DefaultFade?>(() => new DefaultFadeFormatter()),
        Entry<DefaultLoading?>(() => new DefaultLoadingFormatter()),
        Entry<DefaultNotification?>(() => new DefaultNotificationFormatter()),
        Entry<DefaultTapEffect?>(() => new DefaultTapEffectFormatter()),
        Entry<DialogMessage?>(() => new DialogMessageFormatter()),
        Entry<ProjDummy?>(() => new ProjDummyFormatter()),
        Entry<SaveFileVersion?>(() => new SaveFileVersionFormatter()),
    ])) { }
}
