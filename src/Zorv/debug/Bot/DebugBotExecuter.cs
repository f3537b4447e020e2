using Zorv.Core.Services;

namespace Zorv.Debug.Bot;

/// <summary>A place for scripted development runs; it has no groups or commands yet.</summary>
public sealed class DebugBotExecuter : ServiceMonobehaviourBase
{
    public interface IDebugBotCommand;

    public abstract class DebugBotCommandBase : IDebugBotCommand;

    public sealed class DebugBotCommand : DebugBotCommandBase;

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public void AddGroup(string groupName)
    {
    }

    public void ExecGroup(string groupName)
    {
    }

    public void DebugMenu(int windowId)
    {
    }
}
