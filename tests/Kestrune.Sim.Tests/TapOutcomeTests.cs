using System.Globalization;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Run;

namespace Kestrune.Sim.Tests;

public class TapOutcomeTests
{
    private static readonly int Characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;

    /// <summary>Checks each real tap of a run against what the game predicted for it just before.</summary>
    private sealed class Checker
    {
        private readonly TapWatch watch = new();
        private TapOutcome predicted;
        private GameManager? game;
        private string where = "";
        public int Taps, Uncertain, Moves, Altars, Ends;
        public readonly List<string> Failures = new();

        public void Attach(SimHost host) => host.Driver.BeforeTap = Before;

        private void Before(GameManager g, DungenObjScript target)
        {
            Settle();
            predicted = TapOutcomes.Predict(g, target);
            where = string.Create(CultureInfo.InvariantCulture, $"floor {g.Round}, tap {g.runTaps} on {target.DO_name} ({target.ID_X},{target.ID_Y})");
            game = g;
            watch.Begin(target);
            g.tapWatch = watch;
            g.Random.Steer = watch;
        }

        /// <summary>Compares the last tap, once it is over, with its prediction.</summary>
        public void Settle()
        {
            if (game is not { } g) return;
            game = null;
            g.tapWatch = null;
            g.Random.Steer = null;
            Taps++;
            if (!predicted.Accepted || !watch.Tapped)
            {
                Failures.Add($"{where}: predicted accepted {predicted.Accepted}, tapped {watch.Tapped}");
                return;
            }
            if (!watch.Complete)
            {
                Failures.Add($"{where}: the real tap was not over by the next tap");
                return;
            }
            var real = watch.Result();
            if (predicted.Uncertain) Uncertain++;
            if (real.Move.Runs && real.Move.HpAfter != real.HpAfter) Moves++;
            if (real.OpensAltar) Altars++;
            if (real.EndsRun) Ends++;
            var total = 0f;
            var matched = false;
            for (var i = 0; i < predicted.Count; i++)
            {
                total += predicted[i].Chance;
                matched |= predicted[i] == real;
            }
            if (!matched)
            {
                var branches = string.Join("\n  ", Enumerable.Range(0, predicted.Count).Select(i => predicted[i].ToString()));
                Failures.Add($"{where}: real\n  {real}\nnot among the predicted\n  {branches}");
            }
            if (Math.Abs(total - 1) > 1e-4f) Failures.Add($"{where}: the branches' chances add up to {total}");
        }
    }

    public static TheoryData<PolicyKind> Policies => new() { PolicyKind.Random, PolicyKind.Careful, PolicyKind.Greedy };

    [Theory]
    [MemberData(nameof(Policies))]
    public void Every_real_tap_does_one_of_the_things_the_game_predicted_with_the_chance_it_gave(PolicyKind policy)
    {
        var host = new SimHost();
        var checker = new Checker();
        checker.Attach(host);
        for (var i = 0; i < 8 * Characters; i++)
        {
            host.Play(new RunSetup(7000 + (ulong)i, i % Characters, i % 4, policy));
            checker.Settle();
        }
        Assert.True(checker.Failures.Count == 0, $"{checker.Failures.Count} of {checker.Taps} taps:\n" + string.Join("\n", checker.Failures.Take(8)));
        Assert.True(checker.Taps > 1000, $"{checker.Taps} taps, uncertain {checker.Uncertain}, hurt at a move start {checker.Moves}, altars {checker.Altars}, ends {checker.Ends}");
        Assert.True(checker.Uncertain > 0 && checker.Moves > 0 && checker.Altars > 0 && checker.Ends > 0, $"uncertain {checker.Uncertain}, hurt at a move start {checker.Moves}, altars {checker.Altars}, ends {checker.Ends}");
    }
}
