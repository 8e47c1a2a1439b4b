using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

/// <summary>
/// The board population: which templates fill a floor, and the lives of the objects on the
/// board: growing in, shrinking out into the pool, reuse by template name, replacement in place.
/// </summary>
public sealed partial class GameObjectManager : Behaviour
{
    /// <summary>The objects standing in cells, in order of arrival.</summary>
    public List<DungenObjScript> dungenObjList = new();
    /// <summary>
    /// Hidden objects kept for reuse. They outlive the dungeon's restart (and a reload), so a restarted run
    /// takes up the last run's objects instead of building its own: a reused object is set up
    /// exactly as a new one (<see cref="DungenObjScript.InitData"/>), as it is within a run.
    /// </summary>
    public List<DungenObjScript> dungenObjDisableList = new();
    /// <summary>Replacements made during a tap; they join the board at the next move start.</summary>
    public List<DungenObjScript> delayJoinDungenObjList = new();
    public Routine c;
    /// <summary>Scale change per second of growing and shrinking: each lasts 1 / spawnSpeed seconds.</summary>
    public float spawnSpeed = 4f;

    private static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>
    /// Hidden objects of one kind a restarted run takes up; the rest are let go. A board's worth
    /// (nine cells): with fewer, a run that meets more of a common kind at once than the last run
    /// left builds the rest anew (with four, that was about 160 bytes a run).
    /// </summary>
    public const int KeptPerKind = 9;
    /// <summary>Hidden objects of all kinds together a restarted run takes up: rare kinds reaching their share would still grow the pool.</summary>
    public const int KeptInAll = 80;

    [ThreadStatic] private static Dictionary<string, int>? keptCounts;

    /// <summary>A restart in place starts from empty lists, as a new manager does; the pool is taken up again on waking.</summary>
    protected internal override void ResetToBuilt()
    {
        dungenObjList.Clear();
        dungenObjDisableList.Clear();
        delayJoinDungenObjList.Clear();
        c = default;
        order.Clear();
        free.Clear();
    }

    /// <summary>
    /// Takes up the hidden objects an earlier run of this world left, in the order they stand, at
    /// most <see cref="KeptPerKind"/> of a kind and <see cref="KeptInAll"/> in all: otherwise every
    /// rare run that held more of one kind at once would leave the pool larger for good, and a host
    /// playing runs for hours would grow.
    /// </summary>
    public override void Awake()
    {
        var roots = World.Roots;
        var counts = keptCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        counts.Clear();
        // Sized once for what a restart may take up, rather than grown step by step every run.
        dungenObjDisableList.EnsureCapacity(KeptInAll);
        var taken = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.SurvivesSceneLoad || root.ActiveSelf || root.IsDestroyed) continue;
            if (root.GetComponent<DungenObjScript>() is not { } kept) continue;
            var n = counts.GetValueOrDefault(kept.DO_name);
            if (n >= KeptPerKind || taken >= KeptInAll)
            {
                World.Destroy(root);
                // A root may leave the list at once: the next one then stands at this index.
                if (i >= roots.Count || !ReferenceEquals(roots[i], root)) i--;
                continue;
            }
            counts[kept.DO_name] = n + 1;
            taken++;
            // What it carried at its last run's end is read by nothing (placing it clears its buffs
            // first); let go now, those buffs would keep the last run's objects, the player among them, in reach.
            kept.ClearBuffList();
            dungenObjDisableList.Add(kept);
        }
    }

    // Scratch lists of a floor's fill, kept between floors.
    private readonly List<ObjectTemplate?> order = new(9);
    private readonly List<GameManager.SpawnPositionData> free = new(9);

    public bool SpawnRoundByOrder()
    {
        var list = order;
        FillByOrder(list);
        free.Clear();
        free.AddRange(Game.spawnPositions);
        for (var i = 0; i < list.Count; i++)
        {
            if (free.Count == 0) break;
            var k = Random.Range(0, free.Count);
            var cell = free[k];
            free.RemoveAt(k);
            CreateDungenObj(cell.position, cell.ID_X, cell.ID_Y, true, list[i]);
        }
        return true;
    }

    /// <summary>Puts one object into a cell, reusing a hidden one of the same template name when the pool has it.</summary>
    public DungenObjScript CreateDungenObj(Vector2 pos, int ID_X, int ID_Y, bool hasAnim, ObjectTemplate? obj)
    {
        obj ??= GetRandomDungenObj([]);
        var name = InfoOf(obj).Name;
        DungenObjScript? item = null;
        for (var i = 0; i < dungenObjDisableList.Count; i++)
        {
            if (dungenObjDisableList[i].DO_name != name) continue;
            item = dungenObjDisableList[i];
            dungenObjDisableList.RemoveAt(i);
            break;
        }
        if (item is not null)
        {
            item.GameObject.SurvivesSceneLoad = false;
            item.GameObject.LocalPosition = pos;
            item.GameObject.SetActive(true);
        }
        else
        {
            item = World.Instantiate(obj, pos).GetComponent<DungenObjScript>()
                ?? throw new InvalidOperationException($"template '{obj.Name}' carries no board object");
        }
        dungenObjList.Add(item);
        var collider = item.GameObject.GetComponent<BoxCollider2D>();
        item.ID_X = ID_X;
        item.ID_Y = ID_Y;
        if (hasAnim)
        {
            item.GameObject.LocalScale = Vector2.Zero;
            if (collider is not null) collider.Enabled = false;
            item.InitData();
            c = StartRoutine(DungenObjSpawn(item));
        }
        else
        {
            item.GameObject.LocalScale = Vector2.One;
            if (collider is not null) collider.Enabled = true;
            item.InitData();
        }
        return item;
    }

    public static string NameOf(ObjectTemplate template) =>
        template.GetComponent<DungenObjScript>()?.DO_name ?? template.Name;

    /// <summary>
    /// The name and category of the content's templates, read from their prototypes once and
    /// shared read-only by every game (the picks ask for them on every draw); others are read each time.
    /// </summary>
    internal IReadOnlyDictionary<ObjectTemplate, (string Name, E_DO_TYPE Type)>? templateInfos;

    private (string Name, E_DO_TYPE Type) InfoOf(ObjectTemplate template) =>
        templateInfos is not null && templateInfos.TryGetValue(template, out var info) ? info : (NameOf(template), TypeOf(template));

    public void DestoryDungenObj(DungenObjScript obj, bool hasAnim)
    {
        Game.buffManager.CallBuff(obj.GetBuffList(), E_BuffTriggerTime.OnDODestory);
        SetTapArea(obj, false);
        if (hasAnim)
        {
            c = StartRoutine(DungenObjDisappear(obj));
            return;
        }
        ToPool(obj);
        Game.CheckNextRound();
    }

    /// <summary>Replaces an object in its cell, carrying over the buffs that may move; the replacement joins at the next move start.</summary>
    public DungenObjScript ChangeObjToOther(DungenObjScript orignObj, E_DO_TYPE changeType, string objName)
    {
        var game = Game;
        var carried = game.buffManager.TakeTranslatableBuffs(orignObj.GetBuffList());
        ToPool(orignObj);
        var template = GetSpecificObj(changeType, objName);
        var created = CreateDungenObj(orignObj.Position, orignObj.ID_X, orignObj.ID_Y, false, template);
        dungenObjList.Remove(created);
        delayJoinDungenObjList.Add(created);
        game.buffManager.GiveTranslatedBuffs(carried, created.GameObject);
        return created;
    }

    public void MoveDelayDungenObj()
    {
        dungenObjList.AddRange(delayJoinDungenObjList);
        delayJoinDungenObjList.Clear();
    }

    /// <summary>
    /// Hides an object for reuse. An object replaced while it was shrinking is already in the
    /// pool when its animation ends; it must not enter the pool twice, or two cells would later
    /// share it. A replacement that is replaced again before joining leaves the delayed list.
    /// </summary>
    private void ToPool(DungenObjScript obj)
    {
        dungenObjList.Remove(obj);
        delayJoinDungenObjList.Remove(obj);
        obj.GameObject.SetActive(false);
        obj.GameObject.SurvivesSceneLoad = true;
        if (!Holds(dungenObjDisableList, obj)) dungenObjDisableList.Add(obj);
    }

    // By reference: the pool holds dozens of objects once runs hand it on, and objects compare by reference anyway.
    private static bool Holds(List<DungenObjScript> list, DungenObjScript obj)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], obj)) return true;
        return false;
    }

    /// <summary>Switches the object's tap area on or off.</summary>
    public static void SetTapArea(DungenObjScript obj, bool on)
    {
        var collider = obj.GameObject.GetComponent<BoxCollider2D>();
        if (collider is not null) collider.Enabled = on;
    }
}
