using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>Lays out rows of a generated level by hand, so a test can say exactly what lies under the ball.</summary>
internal static class Board
{
    /// <summary>Replaces the four pieces of a row; darks lists (slot, dark block index) pairs to switch on.</summary>
    public static RowElement[] SetRow(int rowId, int[] types, params (int Slot, int Dark)[] darks)
    {
        var level = Globals.level;
        var row = level.rows[rowId];
        foreach (var e in row.elements)
            if (!e.Node.IsDestroyed) e.Node.Destroy();
        row.elements = types.Select((t, k) => level.CreatePlatform(t, row.Node, new Vector3(2f * k - 2f, 0f, 0f))).ToArray();
        for (var k = 0; k < row.elements.Length; k++) row.elements[k].id = k;
        foreach (var (slot, dark) in darks) row.elements[slot].darkBlock[dark].SetActive(true);
        return row.elements;
    }

    /// <summary>A row with a gap under the ball (slot 1 spans x −1 to 1) and plain platforms around it.</summary>
    public static void Gap(int rowId) => SetRow(rowId, [Level.standard, Level.empty, Level.standard, Level.standard]);

    /// <summary>A row with a plain platform under the ball.</summary>
    public static void Solid(int rowId, params (int Slot, int Dark)[] darks) =>
        SetRow(rowId, [Level.standard, Level.standard, Level.standard, Level.empty], darks);

    /// <summary>Takes the start platform away, so the ball falls from the top at once.</summary>
    public static void OpenStart()
    {
        foreach (var e in Globals.level.rows[0].elements) e.Node.Destroy();
    }
}
