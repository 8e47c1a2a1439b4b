using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Board.FloorEntry;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

// Which templates fill the next floor: the script of an early floor, or the open fill under
// its caps, with a demon general on every fifth floor.
public sealed partial class GameObjectManager
{
    /// <summary>
    /// The templates of the floor after the current floor counter, in order; an entry is null
    /// where a scripted name is missing, and the cell then gets a random template.
    /// </summary>
    public List<ObjectTemplate?> GetDungenObjByOrder(out List<GameManager.SpawnPositionData>? positions)
    {
        positions = null;
        var list = new List<ObjectTemplate?>(9);
        FillByOrder(list);
        return list;
    }

    /// <summary>The same fill as <see cref="GetDungenObjByOrder"/>, into a list the caller keeps.</summary>
    private void FillByOrder(List<ObjectTemplate?> list)
    {
        list.Clear();
        var game = Game;
        var round = game.Round;
        var script = ScriptedFloors.For(round);
        if (script is not null)
        {
            for (var i = 0; i < script.Length; i++) list.Add(Resolve(script[i]));
            return;
        }
        if ((round + 1) % 5 == 0) list.Add(GetSpecificObj(E_DO_TYPE.ENEMY, ScriptedFloors.DemonGeneral));
        var cells = game.dungenRowNum * game.dungenColNum;
        var potions = 0;
        var plain = 0;
        while (list.Count < cells)
        {
            var potionsLeft = potions < maxPotionCount;
            var plainLeft = plain < maxBaseOrTresureCount;
            var next = (potionsLeft, plainLeft) switch
            {
                (true, true) => GetRandomDungenObj([]),
                (true, false) => GetRandomDungenObj(ScriptedFloors.PlainNames),
                (false, true) => GetRandomDungenObj(ScriptedFloors.PotionNames),
                _ => GetRandomEnemyObj([]),
            };
            switch (next is null ? (E_DO_TYPE?)null : InfoOf(next).Type)
            {
                case E_DO_TYPE.BASE or E_DO_TYPE.TREASURE: plain++; break;
                case E_DO_TYPE.HEAL: potions++; break;
            }
            list.Add(next);
        }
    }

    private ObjectTemplate? Resolve(FloorEntry entry) => entry.Kind switch
    {
        E_Kind.Named => GetSpecificObj(entry.Type, entry.Name!),
        E_Kind.Random => GetRandomDungenObj([]),
        E_Kind.RandomNoPotion => GetRandomDungenObj(ScriptedFloors.PotionNames),
        E_Kind.Potion => GetRandomPosionObj([]),
        E_Kind.Treasure => GetRandomTresureObj([]),
        _ => null,
    };

    public static E_DO_TYPE TypeOf(ObjectTemplate template) =>
        template.GetComponent<Objects.DungenObjScript>()?.e_type ?? E_DO_TYPE.BASE;
}
