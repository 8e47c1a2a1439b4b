using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Outcome;

/// <summary>
/// A second game, in an engine of its own on the thread of the run it copies, on which taps are
/// tried: before each try its state is set to the live run's (<see cref="StateMirror"/>), then the
/// tap is pressed as a player's is and its frames run until its move start is over. Nothing of
/// the live run is written. Nothing is drawn and animations end at once, as in the simulator; the
/// objects, buff copies and lists of one try are taken up again by the next.
/// </summary>
internal sealed class TapTrial
{
    private const float FrameSeconds = 1f / 60;
    /// <summary>A tap's move start runs within two frames (an object's removal, then the waiting move); this leaves room.</summary>
    private const int MaxFrames = 6;

    private readonly Engine engine;
    private readonly GameManager game;
    private readonly GameObjectManager objects;
    private readonly StateMirror mirror = new();
    private readonly TapWatch watch = new();
    private readonly HashSet<GameObject> sceneRoots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, BasePlayer> players = new(StringComparer.Ordinal);
    private readonly Dictionary<DungenObjScript, DungenObjScript> lastPairs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly bool[] path = new bool[TapBranch.MaxRolls];
    private long rootsSeen;
    // The run whose objects the pairs above are of: another run's objects are not kept in reach.
    private GameManager? lastLive;

    public TapTrial(GameManager live)
    {
        engine = new Engine(new MemoryDataFolder()) { Drawn = false };
        engine.Time.AnimationSpeed = float.PositiveInfinity;
        engine.Log.RemoveSink(engine.RecentLog);
        var liveData = live.worldData;
        var data = new GameObject("WorldData");
        var worldData = data.AddComponent(new WorldData
        {
            charcterData = liveData.charcterData,
            altarblessData = new AltarblessData
            {
                blessNames = liveData.altarblessData.blessNames,
                blessDetails = liveData.altarblessData.blessDetails,
                blessSpends = liveData.altarblessData.blessSpends,
            },
            nowPickCharcter = liveData.nowPickCharcter,
            nowPickCharcterID = liveData.nowPickCharcterID,
        });
        engine.World.Add(data);
        var (wasLive, wasStarted) = (GameManager.gameManager, GameManager.StartInStartScene);
        GameManager.StartInStartScene = true;
        try
        {
            GameScene.BuildRun(engine.World);
            game = engine.World.FindBehaviour<GameManager>() ?? throw new InvalidOperationException("the copy of the run has no controller");
            objects = game.gameObjectManager;
            game.tapWatch = watch;
            // The pages a tap may open are the player's to read: the copy opens none (and so draws no offers and builds no text).
            game.uIManager.AltarGroup = null;
            game.uIManager.GameOverCard = null;
            // The first frame runs the scene's starts; what they begin (a floor's fill) is stopped before any try.
            engine.Tick(FrameSeconds);
            engine.Routines.StopEverything();
        }
        finally
        {
            (GameManager.gameManager, GameManager.StartInStartScene) = (wasLive, wasStarted);
        }
        players[game.player.playerName] = game.player;
        foreach (var kind in Enum.GetValues<DungenObjScript.E_DO_TYPE>())
            if (objects.TableOf(kind) is { } list)
                foreach (var template in list) templates.TryAdd(GameObjectManager.NameOf(template), template);
        var roots = engine.World.Roots;
        for (var i = 0; i < roots.Count; i++) sceneRoots.Add(roots[i]);
        rootsSeen = engine.World.Added;
    }

    /// <summary>Every way tapping <paramref name="target"/> of <paramref name="live"/> can go, into <paramref name="outcome"/>.</summary>
    public void Predict(GameManager live, DungenObjScript target, ref TapOutcome outcome)
    {
        outcome.Clear();
        var wasLive = GameManager.gameManager;
        GameManager.gameManager = game;
        engine.Random.Steer = watch;
        try
        {
            var depth = 0;
            while (true)
            {
                // A tap now would wait behind those already waiting.
                if (live.waitingTaps.Count > 0) return;
                Sync(live);
                var tapped = (DungenObjScript)mirror.Ref(target)!;
                watch.Begin(tapped, path.AsSpan(0, depth));
                if (!Tap(tapped)) return;
                for (var frame = 0; frame < MaxFrames && !watch.Complete; frame++) engine.Tick(FrameSeconds);
                outcome.Accepted = true;
                outcome.Add(watch.Result());
                // The next branch: the last roll that hit comes out the other way, and those after it are met anew.
                var i = watch.RollCount - 1;
                while (i >= 0 && !watch.RollHit(i)) i--;
                if (i < 0) return;
                for (var k = 0; k < i; k++) path[k] = watch.RollHit(k);
                path[i] = false;
                depth = i + 1;
            }
        }
        finally
        {
            engine.Random.Steer = null;
            GameManager.gameManager = wasLive;
            // The copy keeps no reference into the live run between predictions.
            mirror.Clear();
        }
    }

    /// <summary>
    /// A release on the object, handed on as the pointer's is: taken now (its move start owed
    /// first) when input is open, or not at all for this question. A tap that would wait for
    /// input to open is not one that would happen now.
    /// </summary>
    private bool Tap(DungenObjScript tapped)
    {
        if (tapped.isLock || tapped.GameObject.GetComponent<BoxCollider2D>() is not { IsLive: true }) return false;
        game.waitingTaps.Offer(game, tapped);
        return watch.Tapped;
    }

    /// <summary>Sets the copy to the live run's state: its board, its player, its counters, its random source.</summary>
    private void Sync(GameManager live)
    {
        if (!ReferenceEquals(live, lastLive))
        {
            lastPairs.Clear();
            lastLive = live;
        }
        // Nothing is watched until the tap: a move start the live run still owes comes before it.
        watch.Begin(null);
        engine.Routines.StopEverything();
        game.waitingTaps.Clear();
        GatherBoard();
        ClearStrays();
        mirror.Clear();
        mirror.Pair(live.GameObject, game.GameObject);
        mirror.Pair(live.gameObjectManager.GameObject, objects.GameObject);
        mirror.Pair(live.uIManager.GameObject, game.uIManager.GameObject);
        mirror.Pair(live.effectManager.GameObject, game.effectManager.GameObject);
        mirror.Pair(live.debugManager.GameObject, game.debugManager.GameObject);
        mirror.Pair(live.worldData.GameObject, game.worldData.GameObject);
        var player = PlayerFor(live);
        mirror.Pair(live.player.GameObject, player.GameObject);
        var board = live.gameObjectManager;
        PairAll(board.dungenObjList, objects.dungenObjList);
        PairAll(board.delayJoinDungenObjList, objects.delayJoinDungenObjList);
        CopyAll(board.dungenObjList, objects.dungenObjList);
        CopyAll(board.delayJoinDungenObjList, objects.delayJoinDungenObjList);
        mirror.Copy(live.player, player);
        mirror.Copy(live, game);
        mirror.Copy(live.worldData, game.worldData);
        mirror.Copy(live.uIManager, game.uIManager);
        var spare = objects.dungenObjDisableList;
        for (var i = 0; i < spare.Count; i++)
            if (spare[i].GameObject.ActiveSelf) spare[i].GameObject.SetActive(false);
        engine.Random.Seed(live.Random.State);
        // A move start the live run still owes its last tap runs at the next press, as it would there.
        if (live.c_checkPlayerMove is { IsDone: false }) game.c_checkPlayerMove = game.StartRoutine(game.CheckPlayerMove());
    }

    /// <summary>
    /// Takes the last try's board back into the spare objects. Buffs the try made (not copies) leave
    /// their lists for good, as they would at a floor's start, so pooled kinds go back to their pools.
    /// </summary>
    private void GatherBoard()
    {
        var spare = objects.dungenObjDisableList;
        Gather(objects.dungenObjList, spare);
        Gather(objects.delayJoinDungenObjList, spare);
        for (var i = 0; i < spare.Count; i++) LetGoOfBuffs(spare[i].GetBuffList());
        foreach (var p in players.Values) LetGoOfBuffs(p.GetBuffList());
    }

    private static void Gather(List<DungenObjScript> list, List<DungenObjScript> spare)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceLists.IndexOf(spare, list[i]) < 0) spare.Add(list[i]);
        list.Clear();
    }

    private void LetGoOfBuffs(List<Buffs.BaseBuff> buffs)
    {
        for (var i = 0; i < buffs.Count; i++)
            if (!mirror.IsCopy(buffs[i])) buffs[i].LeftList();
        buffs.Clear();
    }

    /// <summary>Effects a try started stand in the copy's world as roots of their own; they go before the next.</summary>
    private void ClearStrays()
    {
        var world = engine.World;
        if (world.Added == rootsSeen) return;
        var roots = world.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var root = roots[i];
            if (sceneRoots.Contains(root) || root.GetComponent<DungenObjScript>() is not null || root.GetComponent<BasePlayer>() is not null) continue;
            world.Destroy(root);
        }
        world.Cleanup();
        rootsSeen = world.Added;
    }

    /// <summary>The copy's player of the live run's character, made the first time that character is met.</summary>
    private BasePlayer PlayerFor(GameManager live)
    {
        var name = live.player.playerName;
        if (!players.TryGetValue(name, out var player)) players[name] = player = NewPlayer(live, name);
        game.player = player;
        return player;
    }

    private BasePlayer NewPlayer(GameManager live, string name)
    {
        var template = Array.Find(live.worldData.charcterData.charcterPrefabs, t => t.GetComponent<BasePlayer>()?.playerName == name)
            ?? live.worldData.nowPickCharcter
            ?? throw new InvalidOperationException($"no template makes the character {name}");
        return engine.World.Instantiate(template, template.Prototype.LocalPosition).GetComponent<BasePlayer>()
            ?? throw new InvalidOperationException($"template '{template.Name}' carries no player");
    }

    private void PairAll(List<DungenObjScript> from, List<DungenObjScript> to)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var original = from[i];
            var copy = TakeSpare(original);
            lastPairs[original] = copy;
            mirror.Pair(original.GameObject, copy.GameObject);
            to.Add(copy);
        }
    }

    private void CopyAll(List<DungenObjScript> from, List<DungenObjScript> to)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var original = from[i];
            var copy = to[i];
            mirror.Copy(original, copy);
            var (a, b) = (original.GameObject, copy.GameObject);
            b.LocalPosition = a.LocalPosition;
            b.LocalScale = a.LocalScale;
            b.SurvivesSceneLoad = a.SurvivesSceneLoad;
            if (b.ActiveSelf != a.ActiveSelf) b.SetActive(a.ActiveSelf);
            if (a.GetComponent<BoxCollider2D>() is { } area && b.GetComponent<BoxCollider2D>() is { } copyArea) copyArea.Enabled = area.Enabled;
        }
    }

    /// <summary>A spare object of the same kind, the one that stood for this object last time when it can: then nothing is switched on or off.</summary>
    private DungenObjScript TakeSpare(DungenObjScript original)
    {
        var spare = objects.dungenObjDisableList;
        if (lastPairs.TryGetValue(original, out var last) && last.DO_name == original.DO_name)
        {
            var at = ReferenceLists.IndexOf(spare, last);
            if (at >= 0)
            {
                spare.RemoveAt(at);
                return last;
            }
        }
        for (var i = 0; i < spare.Count; i++)
        {
            if (spare[i].DO_name != original.DO_name) continue;
            var found = spare[i];
            spare.RemoveAt(i);
            return found;
        }
        var template = templates.GetValueOrDefault(original.DO_name)
            ?? throw new InvalidOperationException($"no template makes the board object {original.DO_name}");
        return engine.World.Instantiate(template, original.Position).GetComponent<DungenObjScript>()
            ?? throw new InvalidOperationException($"template '{template.Name}' carries no board object");
    }
}
