namespace BusBay.Game.Editor;

/// <summary>
/// The undo and redo history of the level being edited: every change is a step that holds the whole level as it was
/// before, so undoing gives back exactly that level (values, not a replay of edits). A run of changes of one kind
/// (a drag, typing into one field) is merged into one step until it is closed. The oldest steps go once more than
/// <see cref="Depth"/> are kept. Plain data, no window: the editor's buttons and keys call it.
/// </summary>
public sealed class EditHistory<T> where T : class
{
    /// <summary>How many steps are kept each way.</summary>
    public const int Depth = 500;

    private readonly LinkedList<(T Level, string What)> _undo = new();
    private readonly Stack<(T Level, string What)> _redo = new();
    private string? _openRun;
    private T? _saved;

    public EditHistory(T start, bool saved = false)
    {
        Current = start;
        if (saved) _saved = start;
    }

    /// <summary>The level as it stands now.</summary>
    public T Current { get; private set; }

    /// <summary>Bumped on every change of <see cref="Current"/> (edit, undo, redo).</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>What the next undo takes back ("move checkpoint 2"), or null.</summary>
    public string? UndoName => _undo.Count > 0 ? _undo.Last!.Value.What : null;

    /// <summary>What the next redo does again, or null.</summary>
    public string? RedoName => _redo.Count > 0 ? _redo.Peek().What : null;

    /// <summary>Whether the level differs from the one last saved (or was never saved).</summary>
    public bool Unsaved => _saved is null || !Equals(_saved, Current);

    /// <summary>Makes <paramref name="level"/> the current level as one step named <paramref name="what"/>. With a
    /// <paramref name="run"/> equal to the run still open, it joins that step (a drag's every move, each key typed into
    /// one field) instead of adding one. A change to an equal level is no step. Returns whether the level changed.</summary>
    public bool Apply(T level, string what, string? run = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (Equals(level, Current)) return false;
        bool joins = run is not null && run == _openRun && _undo.Count > 0;
        if (!joins)
        {
            _undo.AddLast((Current, what));
            if (_undo.Count > Depth) _undo.RemoveFirst();
        }
        _redo.Clear();
        _openRun = run;
        Current = level;
        Version++;
        return true;
    }

    /// <summary>Ends the open run: the next change is a step of its own even if it is of the same kind.</summary>
    public void CloseRun() => _openRun = null;

    /// <summary>Takes back the last step. Returns false when there is none.</summary>
    public bool Undo()
    {
        _openRun = null;
        if (_undo.Count == 0) return false;
        var (level, what) = _undo.Last!.Value;
        _undo.RemoveLast();
        _redo.Push((Current, what));
        Current = level;
        Version++;
        return true;
    }

    /// <summary>Does the last undone step again. Returns false when there is none.</summary>
    public bool Redo()
    {
        _openRun = null;
        if (_redo.Count == 0) return false;
        var (level, what) = _redo.Pop();
        _undo.AddLast((Current, what));
        if (_undo.Count > Depth) _undo.RemoveFirst();
        Current = level;
        Version++;
        return true;
    }

    /// <summary>Notes that the current level has been saved.</summary>
    public void MarkSaved() => _saved = Current;

    /// <summary>Notes that <paramref name="level"/> has been saved (a save that went on while the level changed).</summary>
    public void MarkSaved(T level) => _saved = level;

    /// <summary>Forgets the saved copy (the level is to go to a new file): the level counts as unsaved.</summary>
    public void ForgetSaved() => _saved = null;
}
