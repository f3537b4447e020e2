/*
 * Drives UndoRedoStack with small commands that edit a shared List<int>, so the list shows which
 * commands ran or were undone. Undone commands move to a redo stack, and a new Do discards them.
 * IsEmpty takes both stacks into account, which the assertions use to see what is still held.
 */
using Zorv.Core.Collections;

namespace Zorv.Tests.Core.Collections;

public class UndoRedoStackTests
{
    /// <summary>
    /// Undo removes the last element, so it reverses Execute only when commands are undone in the
    /// opposite order to their execution.
    /// </summary>
    private sealed class Append(List<int> model, int value) : UndoRedoCommand
    {
        public override void Execute() => model.Add(value);

        public override void Undo() => model.RemoveAt(model.Count - 1);
    }

    private sealed class Failing : UndoRedoCommand
    {
        public override void Execute() => throw new InvalidOperationException();

        public override void Undo()
        {
        }
    }

    [Fact]
    public void Do_undo_redo_follow_a_simple_model()
    {
        var model = new List<int>();
        var stack = new UndoRedoStack();
        Assert.True(stack.IsEmpty());

        stack.Undo(); // nothing to undo
        stack.Do(new Append(model, 1));
        stack.Do(new Append(model, 2));
        stack.Undo();
        Assert.Equal(new[] { 1 }, model);
        Assert.False(stack.IsEmpty());

        stack.Redo();
        Assert.Equal(new[] { 1, 2 }, model);

        stack.Undo();
        stack.Do(new Append(model, 3)); // forgets the undone 2
        stack.Redo();
        Assert.Equal(new[] { 1, 3 }, model);

        stack.Undo();
        stack.Undo();
        Assert.Empty(model);
        Assert.Empty(stack.UndoStack);
        Assert.False(stack.IsEmpty()); // both commands wait on the redo stack

        stack.Clear();
        Assert.True(stack.IsEmpty());
    }

    [Fact]
    public void A_command_that_fails_in_Do_is_not_kept_and_redo_is_already_gone()
    {
        var model = new List<int>();
        var stack = new UndoRedoStack();
        stack.Do(new Append(model, 1));
        stack.Undo();

        Assert.Throws<InvalidOperationException>(() => stack.Do(new Failing()));

        // Empty means two things here: the failing command was not pushed, and the undone Append
        // had left the redo stack before Execute threw.
        Assert.True(stack.IsEmpty());
    }
}
