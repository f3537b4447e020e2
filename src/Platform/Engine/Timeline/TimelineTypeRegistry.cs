/*
 * Maps the "type" names in timeline JSON to .NET types and builds the serializer options that
 * apply the map. Registrations go through one checked method into a table per base type. The
 * options are built on first use from that table and dropped at each successful registration, so
 * types must be registered before the document naming them is parsed or written. TimelineAsset
 * takes one options object for reading and an indented one for writing.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform.Engine.Timeline.Tracks;

namespace Platform.Engine.Timeline;

/// <summary>
/// The track, clip and marker types that timeline documents may name in "type". Nothing else can be created
/// from a document. The built-in kinds are registered from the start; later code adds its own.
/// </summary>
public sealed class TimelineTypeRegistry
{
    /// <summary>
    /// Keys are held weakly, so an entry here doesn't keep its world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineWorld, TimelineTypeRegistry> PerWorld = new();

    /// <summary>
    /// Names are unique per base type, not overall: "Signal" names both a track and a marker.
    /// </summary>
    private readonly Dictionary<Type, Dictionary<string, Type>> kinds = new()
    {
        [typeof(TrackAsset)] = new(StringComparer.Ordinal),
        [typeof(ClipAsset)] = new(StringComparer.Ordinal),
        [typeof(Marker)] = new(StringComparer.Ordinal),
    };

    private JsonSerializerOptions? jsonOptions;
    private JsonSerializerOptions? writingOptions;

    public TimelineTypeRegistry()
    {
        RegisterTrack<ActivationTrack>("Activation");
        RegisterTrack<SignalTrack>("Signal");
        RegisterTrack<ControlTrack>("Control");
        RegisterTrack<AnimationTrack>("Animation");
        RegisterTrack<AudioTrack>("Audio");
        RegisterClip<ControlClip>("Control");
        RegisterClip<AnimationPlayableClip>("Animation");
        RegisterClip<AudioPlayableClip>("Audio");
        RegisterMarker<SignalMarker>("Signal");
    }

    /// <summary>The registry that timeline documents of a world are read with.</summary>
    public static TimelineTypeRegistry Of(EngineWorld world) => PerWorld.GetValue(world, _ => new TimelineTypeRegistry());

    public void RegisterTrack<T>(string name) where T : TrackAsset, new() => Register(typeof(TrackAsset), typeof(T), name);

    public void RegisterClip<T>(string name) where T : ClipAsset, new() => Register(typeof(ClipAsset), typeof(T), name);

    public void RegisterMarker<T>(string name) where T : Marker, new() => Register(typeof(Marker), typeof(T), name);

    internal JsonSerializerOptions JsonOptions => jsonOptions ??= CreateOptions(false);

    internal JsonSerializerOptions WritingOptions => writingOptions ??= CreateOptions(true);

    /// <summary>
    /// Both checks run before anything changes, so a rejected call leaves the table and the cached
    /// options as they were. Repeating the same name and type passes.
    /// </summary>
    private void Register(Type kind, Type type, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var names = kinds[kind];
        if (names.TryGetValue(name, out var existing) && existing != type)
            throw new ArgumentException($"{kind.Name} type name \"{name}\" is already registered for {existing.FullName}", nameof(name));
        // With no match, FirstOrDefault gives a default pair whose Key is null, so the pattern
        // fails and registration goes on.
        if (names.FirstOrDefault(p => p.Value == type) is { Key: { } other } && other != name)
            throw new ArgumentException($"{type.FullName} is already registered as \"{other}\"", nameof(type));
        names[name] = type;
        // Serializer options are frozen and keep their type metadata once used, so a new name
        // needs new options.
        jsonOptions = null;
        writingOptions = null;
    }

    private JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            // Runs for each type the serializer describes; types other than the three base types
            // keep their default contract.
            if (!kinds.TryGetValue(info.Type, out var names)) return;
            var polymorphism = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = "type",
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
            };
            foreach (var (name, type) in names) polymorphism.DerivedTypes.Add(new JsonDerivedType(type, name));
            info.PolymorphismOptions = polymorphism;
        });
        // "type" may follow other keys in its object, an unknown key raises a JsonException that
        // Parse rethrows as TimelineFormatException, and enums are read by name, not number.
        return new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowOutOfOrderMetadataProperties = true,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
            MaxDepth = 64,
            WriteIndented = indented,
        };
    }
}
