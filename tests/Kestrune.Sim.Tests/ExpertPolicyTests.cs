/*
 * Plays the same setups under different policies and checks how the expert and the pacifist
 * behave. Setups gives each character the same seeds, so a gap between two policies' medians comes
 * from the play and not from the draw. Two tests run whole batches through Simulation; the
 * pacifist test plays on a single SimHost and uses its BeforeTap hook to inspect the board.
 */
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Sim.Tests;

public class ExpertPolicyTests
{
    private static readonly int Characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;

    /// <summary>
    /// The characters go round before the seed moves on: with 8 characters, index 9 is seed 2001
    /// and character 1.
    /// </summary>
    private static RunSetup[] Setups(PolicyKind policy, int perCharacter, int upgrades = 0) =>
        Enumerable.Range(0, Characters * perCharacter).Select(i => new RunSetup(2000 + (ulong)(i / Characters), i % Characters, upgrades, policy)).ToArray();

    private static double Median(IEnumerable<int> xs)
    {
        var s = xs.Order().ToArray();
        // An even count takes the mean of the middle two, and 2.0 keeps the half: 3, 5, 8, 9 gives
        // 6.5. An empty sequence throws.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }

    [Fact]
    public void The_expert_goes_deeper_than_the_careful_player_with_every_character_and_never_stalls()
    {
        var careful = new Simulation(Setups(PolicyKind.Careful, 16), 4);
        careful.Run();
        var expert = new Simulation(Setups(PolicyKind.Expert, 16), 4);
        expert.Run();
        Assert.DoesNotContain(expert.Records, r => r.EndedBy == RunRecord.Stalled);
        for (var c = 0; c < Characters; c++)
        {
            var a = Median(careful.Records.Where(r => r.Character == c).Select(r => r.Floor));
            var b = Median(expert.Records.Where(r => r.Character == c).Select(r => r.Floor));
            Assert.True(b >= 1.5 * a, $"character {c}: median floor {b} for the expert, {a} for the careful player");
        }
    }

    [Fact]
    public void An_expert_batch_gives_the_same_rows_on_one_thread_and_on_four()
    {
        // Each thread asks its own copy of the run: which copy, and what it was asked before, must not show.
        var setups = Setups(PolicyKind.Expert, 3).Concat(Setups(PolicyKind.Expert, 3, upgrades: 3)).ToArray();
        var one = new Simulation(setups, 1);
        one.Run();
        var four = new Simulation(setups, 4);
        four.Run();
        // Rows are compared in order, so records must follow the setups, whichever thread finishes
        // first.
        Assert.Equal(one.Records.Select(r => RunCsv.Row(r)), four.Records.Select(r => RunCsv.Row(r)));
    }

    [Fact]
    public void The_pacifist_taps_an_enemy_only_when_nothing_else_is_left()
    {
        var host = new SimHost();
        var enemies = 0;
        var wrong = new List<string>();
        host.Driver.BeforeTap = (g, target) =>
        {
            if (target.e_type != DungenObjScript.E_DO_TYPE.ENEMY) return;
            enemies++;
            foreach (var o in g.gameObjectManager.dungenObjList)
            {
                // Only an object that could be tapped instead counts against the pacifist:
                // unlocked, active and, by the next check, with an enabled collider.
                if (o.e_type == DungenObjScript.E_DO_TYPE.ENEMY || o.isLock || !o.GameObject.ActiveInHierarchy) continue;
                if (o.GameObject.GetComponent<BoxCollider2D>() is not { Enabled: true }) continue;
                wrong.Add($"floor {g.Round}: {target.DO_name} tapped while {o.DO_name} stood");
            }
        };
        // Select is lazy: ToArray is what plays the runs, and without it the list of wrong taps
        // would still be empty when it is checked.
        var records = Setups(PolicyKind.Pacifist, 3).Select(host.Play).ToArray();
        Assert.Empty(wrong);
        // Guards against an empty pass, since a pacifist that met no enemies would also have no
        // wrong taps.
        Assert.True(enemies > 50, $"{enemies} enemies tapped");
        Assert.Contains(records, r => r.Floor > 3);
    }
}
