namespace Flipside.UI;

/// <summary>The screens' entries on the run controller's back-key stack, whose bottom entry (the quit) stays.</summary>
public static class BackKeyStack
{
    /// <summary>
    /// Removes the topmost entry of exactly this callback, wherever it lies; false (changing nothing) when the stack
    /// does not hold it. The bottom entry is never removed this way.
    /// </summary>
    public static bool Remove(Stack<Action> stack, Action callback)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(callback);
        if (stack.Count <= 1)
        {
            return false;
        }

        if (stack.Peek() == callback)
        {
            stack.Pop();
            return true;
        }

        // Rare: a screen closed while another lies above it. Rebuild the stack without that one entry.
        var entries = stack.ToArray();
        var index = Array.IndexOf(entries, callback, 0, entries.Length - 1);
        if (index < 0)
        {
            return false;
        }

        stack.Clear();
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            if (i != index)
            {
                stack.Push(entries[i]);
            }
        }

        return true;
    }
}
