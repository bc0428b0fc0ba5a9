namespace Flimble.Platform;

/// <summary>
/// The children arrays of a holder node (a row), kept from one life to the next. A node's
/// children array is replaced, never changed in place, so a row filled with four pieces one at
/// a time goes through arrays of one, two, three and four. In the next life those arrays are
/// nobody's: they were walked only in the frames of the last life, and a holder is made again
/// only after the frame it was destroyed in has ended. So each array of the last life is filled
/// again once, in place of a new one; an array handed out in this life is never handed out
/// again in it, as someone may still be walking it.
/// </summary>
internal sealed class ChildArrays
{
    private readonly List<Node[]> lastLife = new();
    private readonly List<Node[]> thisLife = new();

    /// <summary>An array of the length, free of any walker: one of the last life's, or a new one.</summary>
    public Node[] Take(int length)
    {
        if (length == 0) return [];
        Node[]? array = null;
        for (var i = 0; i < lastLife.Count; i++)
        {
            if (lastLife[i].Length != length) continue;
            array = lastLife[i];
            lastLife[i] = lastLife[^1];
            lastLife.RemoveAt(lastLife.Count - 1);
            break;
        }
        array ??= new Node[length];
        thisLife.Add(array);
        return array;
    }

    // A row's life goes through some four to eight arrays (more when a piece is swapped for a gap).
    private const int KeptArrays = 8;

    /// <summary>The holder begins a new life: what the earlier ones handed out may be filled again.</summary>
    public void BeginLife()
    {
        // An array the last life did not need waits for a later one (past eight, the first listed
        // go): a row that swaps a piece for a gap needs two more than one that does not.
        lastLife.AddRange(thisLife);
        thisLife.Clear();
        if (lastLife.Count > KeptArrays) lastLife.RemoveRange(0, lastLife.Count - KeptArrays);
    }
}
