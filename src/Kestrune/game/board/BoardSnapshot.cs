using Kestrune.Game.Objects;

namespace Kestrune.Game.Board;

/// <summary>
/// Copies of the board list for walks whose hooks may replace objects. The copies are reused,
/// so a walk costs no garbage once a run is going; walks may nest.
/// </summary>
public static class BoardSnapshot
{
    private static readonly Stack<List<DungenObjScript>> spare = new();

    public static List<DungenObjScript> Take(List<DungenObjScript> board)
    {
        var copy = spare.Count > 0 ? spare.Pop() : new List<DungenObjScript>(16);
        copy.Clear();
        copy.AddRange(board);
        return copy;
    }

    public static void Return(List<DungenObjScript> copy)
    {
        copy.Clear();
        spare.Push(copy);
    }
}
