namespace Zorv.Core.Collections;

/// <summary>Runs commands and keeps them for undo and redo.</summary>
public sealed class UndoRedoStack
{
    public Stack<UndoRedoCommand> RedoStack { get; } = new();

    public Stack<UndoRedoCommand> UndoStack { get; } = new();

    /// <summary>Runs the command and makes it undoable; anything that could be redone is forgotten first.</summary>
    public void Do(UndoRedoCommand command)
    {
        RedoStack.Clear();
        command.Execute();
        UndoStack.Push(command);
    }

    public void Undo()
    {
        if (UndoStack.Count == 0) return;
        var command = UndoStack.Pop();
        command.Undo();
        RedoStack.Push(command);
    }

    public void Redo()
    {
        if (RedoStack.Count == 0) return;
        var command = RedoStack.Pop();
        command.Execute();
        UndoStack.Push(command);
    }

    public void Clear()
    {
        RedoStack.Clear();
        UndoStack.Clear();
    }

    public bool IsEmpty() => RedoStack.Count == 0 && UndoStack.Count == 0;
}
