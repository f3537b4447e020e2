using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A timeline player made by the timeline-player service.</summary>
public interface ITimeLinePlayer : ISceneObject
{
}
