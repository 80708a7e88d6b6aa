namespace Script.Utils;

/// <summary>
/// A set of event subscriptions made together and undone together: each is written once, with its
/// undoing beside it, so a handler cannot be subscribed without being given up again.
/// </summary>
public sealed class Subscriptions
{
    readonly List<Action> undo = new();

    /// <summary>Subscriptions in the set that <see cref="Clear"/> has not undone yet.</summary>
    public int Count => undo.Count;

    /// <summary>Subscribes <paramref name="handler"/> with <paramref name="add"/> now; <see cref="Clear"/> calls <paramref name="remove"/> with it.</summary>
    public void Add<T>(T handler, Action<T> add, Action<T> remove) where T : Delegate
    {
        add(handler);
        undo.Add(() => remove(handler));
    }

    /// <summary>Undoes every subscription of the set, the last made first, and empties it.</summary>
    public void Clear()
    {
        for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
        undo.Clear();
    }
}
