/*
 * Holds the shared target instances that the command line lists, seeds, runs and replays; a target
 * left out of the list cannot be reached there.
 */
using Zorv.Fuzz.Targets;

namespace Zorv.Fuzz;

/// <summary>Every fuzz target, by name.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new CatalogTarget(),
        new BundleTarget(),
        new SkeletonJsonTarget(),
        new AtlasTarget(),
        new SkeletonFileTarget(),
        new MovieTarget(),
        new SchemeMessageTarget(),
        new PackedTextTarget(),
        new SaveFileTarget(),
        new MasterDatabaseTarget(),
        new ActionTimelineTarget(),
        new ServerReplyTarget(),
        new TemplateTarget(),
        new TimelineTarget(),
        new ScenarioTarget(),
        new BattleLogTarget(),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null, which sends Program.cs on
    /// to its usage text.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
