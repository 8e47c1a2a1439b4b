using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

/// <summary>
/// With nothing drawn and instant animations no one can see an effect, so the ones that only
/// show something are not built; what their occasion changes in the game must change all the same.
/// </summary>
public class UnseenEffectTests
{
    /// <summary>How a game is watched: whether the host draws, and whether animations are instant.</summary>
    public sealed record Watching(string Name, bool Drawn, bool Instant)
    {
        public bool Unseen => !Drawn && Instant;
        public override string ToString() => Name;
    }

    public static TheoryData<Watching> Ways => new()
    {
        new Watching("drawn, played frame by frame", true, false),
        new Watching("drawn, instant", true, true),
        new Watching("not drawn, played frame by frame", false, false),
        new Watching("not drawn, instant", false, true),
    };

    private static GameHarness Start(Watching w, ulong seed = 1)
    {
        var h = new GameHarness(seed);
        h.Host.BuildDrawList = w.Drawn;
        if (w.Instant) h.Engine.Time.AnimationSpeed = float.PositiveInfinity;
        return h.UntilControl();
    }

    private static int Effects(GameHarness h) => h.Engine.World.CountWithTag(EffectManager.EffectTag);

    [Theory]
    [MemberData(nameof(Ways))]
    public void Pickups_heals_and_hits_change_the_numbers_whether_or_not_their_effects_are_built(Watching w)
    {
        using var h = Start(w);
        var fx = h.Game.effectManager;
        var player = h.Game.player;
        Assert.Equal(w.Unseen, fx.Unseen);
        var coins = h.Game.dungenCoin;
        var hp = player.HP;
        var effects = Effects(h);
        var routines = h.Engine.Routines.Count;
        var at = h.Board[0].Position;

        h.Game.CollectCoin(3, true, at);
        player.HP -= 2;
        player.HealCharcter(1, at);
        var kept = fx.CreatePlayerAttackEffect(at);
        fx.CreateDamageNumber(at, 4);
        fx.CreatePurifyEffect(at, h.Board[1].Position);
        fx.CreateExplosionEffect(at);

        Assert.Equal(coins + 3, h.Game.dungenCoin);
        Assert.Equal(hp - 1, player.HP);
        // Unseen, nothing is built and no icon pulses; what a caller keeps is an effect already over.
        Assert.Equal(w.Unseen, Effects(h) == effects);
        Assert.Equal(w.Unseen, h.Engine.Routines.Count == routines);
        Assert.Equal(w.Unseen, kept.IsDestroyed);
        Assert.False(w.Unseen && h.Engine.World.Roots.Contains(kept));

        h.Host.Run(3);
        Assert.Equal(effects, Effects(h));
        Assert.Equal(coins + 3, h.Game.dungenCoin);
        Assert.Equal(hp - 1, player.HP);
        Assert.Equal(Vector2.One, fx.coinImage.GameObject.LocalScale);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Markers_are_built_and_removed_by_their_owners_however_the_game_is_watched(Watching w)
    {
        using var h = Start(w);
        var fx = h.Game.effectManager;
        var at = h.Board[0].Position;
        var markers = new[] { fx.CreateLockEffect(at), fx.CreateHunterMarkEffect(at), fx.CreatePosionPotionEffect(at), fx.CreateGoblinCaptaionEffect(at) };
        h.Host.Run(2);
        Assert.All(markers, m => Assert.True(!m.IsDestroyed && h.Engine.World.Roots.Contains(m)));
        foreach (var m in markers) h.Engine.World.Destroy(m);
        Assert.All(markers, m => Assert.True(m.IsDestroyed));
    }

    /// <summary>The same taps on the same seed: every number and the board after them.</summary>
    private static string PlayTaps(Watching w, int taps)
    {
        using var h = Start(w, seed: 7);
        var g = h.Game;
        for (var i = 0; i < taps && !g.b_gameover; i++)
        {
            // The weakest enemy if there is one, else the first object: the same choice in every way of watching.
            DungenObjScript? pick = null;
            foreach (var o in h.Board)
                if (!o.isLock && (pick is null || (o is DO_EnemyScipt e && (pick is not DO_EnemyScipt p || e.hp < p.hp)))) pick = o;
            if (pick is null) break;
            h.Tap(pick);
            if (!h.Host.RunUntil(() => g.b_gameover || (g.b_control && !g.b_uiActive && AllSettled(h)), 10))
                throw new TimeoutException("the board never settled");
        }
        var p2 = g.player;
        var cells = string.Join(" ", h.Board.OrderBy(o => o.ID_Y).ThenBy(o => o.ID_X).Select(o => o.DO_name + (o is DO_EnemyScipt e ? ":" + e.hp : "")));
        return $"floor {g.Round} taps {g.NowRoundClickNum} hp {p2.HP} armor {p2.ARMOR} crystals {p2.CRYSTAL} coins {g.dungenCoin} over {g.b_gameover} | {cells}";
    }

    private static bool AllSettled(GameHarness h)
    {
        foreach (var o in h.Board)
            if (o.GameObject.ActiveInHierarchy && o.GameObject.LocalScale != Vector2.One) return false;
        return true;
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Taps_reach_the_same_numbers_and_board_however_the_game_is_watched(Watching w)
    {
        var watched = new Watching("drawn, played frame by frame", true, false);
        var reference = PlayTaps(watched, 12);
        Assert.Equal(reference, PlayTaps(w, 12));
        // The taps did something to compare.
        Assert.NotEqual(PlayTaps(watched, 0), reference);
    }
}
