using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Screens;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Players;

/// <summary>
/// A run of one character with a number of its upgrades bought, entered through the two screens,
/// and a board the test lays out: plain floor tiles and plain enemies of chosen health.
/// </summary>
public static class CharacterBoard
{
    public const string Floor = "地板";
    public const string PlainEnemy = "哥布林士兵";

    public static GameHarness Start(int id, int bought, ulong seed = 1)
    {
        var h = new GameHarness(seed);
        var upgrads = new int[8];
        upgrads[id] = bought;
        File.WriteAllText(h.Data.File("SaveData.txt"), ScreenDriver.Save(pick: id, unlocked: [0, id], upgrads: upgrads));
        return h.UntilControl();
    }

    /// <summary>Every cell a bare floor tile, so nothing on the board acts but what the test places.</summary>
    public static GameHarness Bare(this GameHarness h)
    {
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                h.Place<DungenObjScript>(E_DO_TYPE.BASE, Floor, x, y);
        return h;
    }

    public static DO_EnemyScipt Enemy(this GameHarness h, int x, int y, int hp)
    {
        var e = h.Place<DO_EnemyScipt>(E_DO_TYPE.ENEMY, PlainEnemy, x, y);
        e.hp = hp;
        e.UpdateUI();
        return e;
    }

    public static T Potion<T>(this GameHarness h, string name, int x, int y) where T : DB_PotionScipt =>
        h.Place<T>(E_DO_TYPE.HEAL, name, x, y);

    /// <summary>Taps and returns the health it cost, read before the move that follows the tap starts.</summary>
    public static int TapLoss(this GameHarness h, DungenObjScript obj)
    {
        var before = h.Game.player.HP;
        h.Tap(obj);
        return before - h.Game.player.HP;
    }

    /// <summary>Taps and runs until the move that follows the tap has started (or the run has ended).</summary>
    public static void TapAndMove(this GameHarness h, DungenObjScript obj)
    {
        var moves = h.MoveStarts();
        h.Tap(obj);
        if (!h.Host.RunUntil(() => h.MoveStarts() > moves || h.Game.b_gameover, 10))
            throw new TimeoutException("the move after the tap never started");
    }

    /// <summary>The floating texts on screen that read exactly this.</summary>
    public static int Texts(this GameHarness h, string text) =>
        h.Engine.World.FindAllWithTag(EffectManager.EffectTag)
            .Count(go => !go.IsDestroyed && go.GetComponent<TextMesh>()?.Text == text);

    /// <summary>Effects on screen drawn with this sprite, on the effect itself or on a part of it (a marker's corner icon).</summary>
    public static int Effects(this GameHarness h, string sprite) =>
        h.Engine.World.FindAllWithTag(EffectManager.EffectTag)
            .Count(go => !go.IsDestroyed && Shows(go, sprite));

    /// <summary>Effects on screen made from the template of this name (a holy light's flying part is "HolyEffect").</summary>
    public static int EffectsNamed(this GameHarness h, string name) =>
        h.Engine.World.FindAllWithTag(EffectManager.EffectTag).Count(go => !go.IsDestroyed && go.Name == name);

    private static bool Shows(GameObject go, string sprite)
    {
        if (go.GetComponent<SpriteRenderer>()?.Sprite == sprite) return true;
        foreach (var child in go.Children)
            if (Shows(child, sprite)) return true;
        return false;
    }

    public static bool Has(this DungenObjScript obj, string buffName) => BuffLookup.HasLive(obj, buffName);

    public static int Live(this IBuff holder, string buffName) =>
        holder.GetBuffList().Count(b => !b.disable && b.buffName == buffName);
}
