namespace Zorv.Core.Collections;

public interface ICommand
{
    void Execute();
}

public abstract class CommandBase : ICommand
{
    public abstract void Execute();
}

/// <summary>A command that can be taken back; redoing it executes it again.</summary>
public abstract class UndoRedoCommand : CommandBase
{
    public abstract void Undo();

    public void Redo() => Execute();
}
