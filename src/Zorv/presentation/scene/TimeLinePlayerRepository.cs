/*
 * Keeps timeline players by handle through SceneObjectRepository and supplies the timeline hooks:
 * InitializeInstance leads to InitializeTimeLine, which subscribes the player to its director, and
 * TerminateInstance leads to TerminateTimeLine.
 */
using Platform.Engine.Objects;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>The timeline-player service: players are children of the system object.</summary>
public sealed class TimeLinePlayerRepository(EngineObject systemObject) : SceneObjectRepository<TimeLinePlayerBase>(systemObject), ITimeLinePlayerRepository
{
    /// <summary>
    /// Callers that name no lifetime get SystemLifeTime.AppStateEnd.
    /// </summary>
    public Handle Add(string address) => Add(address, SystemLifeTime.AppStateEnd);

    public Handle AddAsync(string address, Action? addEndCallback) => AddAsync(address, SystemLifeTime.AppStateEnd, addEndCallback);

    ITimeLinePlayer? ITimeLinePlayerRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(TimeLinePlayerBase instance) => instance.InitializeTimeLine();

    protected override void TerminateInstance(TimeLinePlayerBase instance) => instance.TerminateTimeLine();
}
