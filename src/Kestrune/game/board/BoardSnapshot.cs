using Kestrune.Game.Objects;

namespace Kestrune.Game.Board;

/// <summary>
/// Copies of the board list for walks whose hooks may replace objects. The copies are reused,
/// so a walk costs no garbage once a run is going; walks may nest.
/// </summary>
public static class BoardSnapshot
{
    // Per thread: games on other threads take and return their own copies.
    [ThreadStatic] private static Stack<List<DungenObjScript>>? spare;

    public static List<DungenObjScript> Take(List<DungenObjScript> board)
    {
        var spare = BoardSnapshot.spare ??= new Stack<List<DungenObjScript>>();
        var copy = spare.Count > 0 ? spare.Pop() : new List<DungenObjScript>(16);
        copy.Clear();
        copy.AddRange(board);
        return copy;
    }

    public static void Return(List<DungenObjScript> copy)
    {
        copy.Clear();
        (spare ??= new Stack<List<DungenObjScript>>()).Push(copy);
    }
}
