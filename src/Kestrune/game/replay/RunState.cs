using System.Globalization;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;

namespace Kestrune.Game.Replay;

/// <summary>
/// What a replay compares: the run's counters, the player's numbers and the board, cell by cell.
/// Nothing that only animates (positions, scales, effects) is in it, so it changes only when the
/// game does.
/// </summary>
public readonly record struct RunState(int Floor, int Hp, int Coins, int Armor, int Crystals, int Taps, bool Over, ulong Board)
{
    public static RunState Of(GameManager game)
    {
        var p = game.player;
        return new RunState(game.Round, p.HP, game.dungenCoin, p.ARMOR, p.CRYSTAL, game.runTaps, game.b_gameover, BoardHash(game));
    }

    /// <summary>FNV-1a over each board object in order of arrival: cell, name, health, and the waiting replacements.</summary>
    public static ulong BoardHash(GameManager game)
    {
        var h = 14695981039346656037UL;
        var objects = game.gameObjectManager;
        // Each list on its own rather than through an array of both: a recorder asks every frame.
        AddList(ref h, objects.dungenObjList);
        AddList(ref h, objects.delayJoinDungenObjList);
        return h;
    }

    private static void AddList<T>(ref ulong h, List<T> list) where T : DungenObjScript
    {
        Add(ref h, list.Count);
        for (var k = 0; k < list.Count; k++)
        {
            var o = list[k];
            Add(ref h, o.ID_X);
            Add(ref h, o.ID_Y);
            foreach (var c in o.DO_name) Add(ref h, c);
            Add(ref h, -1);
            Add(ref h, o is DO_EnemyScipt e ? e.hp : 0);
            Add(ref h, o.GameObject.ActiveSelf ? 1 : 0);
        }
    }

    private static void Add(ref ulong h, int v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 1099511628211UL;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"floor {Floor} hp {Hp} coins {Coins} armor {Armor} crystals {Crystals} taps {Taps} over {(Over ? 1 : 0)} board {Board:x16}");

    public static bool TryParse(string text, out RunState state)
    {
        state = default;
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 16) return false;
        int I(int i) => int.Parse(p[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        try
        {
            if (p[0] != "floor" || p[2] != "hp" || p[4] != "coins" || p[6] != "armor" || p[8] != "crystals" || p[10] != "taps" || p[12] != "over" || p[14] != "board") return false;
            state = new RunState(I(1), I(3), I(5), I(7), I(9), I(11), p[13] == "1", ulong.Parse(p[15], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            return true;
        }
        catch (FormatException) { return false; }
        catch (OverflowException) { return false; }
    }
}
