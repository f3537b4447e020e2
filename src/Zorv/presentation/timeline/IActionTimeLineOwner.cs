namespace Zorv.Presentation.Timeline;

/// <summary>Marks the object that sets an action-timeline player up; clips reach it through the player's <see cref="ActionTimeLinePlayer.Owner"/>.</summary>
public interface IActionTimeLineOwner
{
}
