/*
 * Holds the game's predictions of a tap against the taps that really happen. The driver's
 * BeforeTap hook runs just before each tap; there Checker settles the previous tap, asks
 * TapOutcomes.Predict about the next and sets a TapWatch on the game to record what it does. The
 * second test plays the same setups with and without Asker, which puts the same question for the
 * whole board, and requires equal world snapshots and equal run records. Both helpers collect
 * their failures as text, so a run plays on and the test reports several at once.
 */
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
        /// <summary>
        /// One watch serves all taps and is begun anew for each, so its result must be read before
        /// the next Begin.
        /// </summary>
        private readonly TapWatch watch = new();
        private TapOutcome predicted;
        /// <summary>
        /// Set only while a tap waits to be compared; null means that there is nothing to settle.
        /// </summary>
        private GameManager? game;
        private string where = "";
        /// <summary>
        /// All but Taps count the rarer cases met, so that the test can tell that they occurred at
        /// all.
        /// </summary>
        public int Taps, Uncertain, Moves, Altars, Ends;
        public readonly List<string> Failures = new();

        public void Attach(SimHost host) => host.Driver.BeforeTap = Before;

        private void Before(GameManager g, DungenObjScript target)
        {
            // Must come first: the lines below overwrite the prediction, the text and the watch
            // that the previous tap is still to be compared with.
            Settle();
            // Asked before the watch is attached, so that the watch records the real tap and not
            // the question.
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
            // Makes a call with no tap pending do nothing, as before the first tap of a run.
            if (game is not { } g) return;
            game = null;
            g.tapWatch = null;
            g.Random.Steer = null;
            Taps++;
            // The hook runs only when a tap is about to be made, so a prediction that it would be
            // refused is as wrong as a tap that never took place.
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
            // The health after the move start differs from the final health, so something later in
            // the same tap changed it again.
            if (real.Move.Runs && real.Move.HpAfter != real.HpAfter) Moves++;
            if (real.OpensAltar) Altars++;
            if (real.EndsRun) Ends++;
            var total = 0f;
            var matched = false;
            // The loop does not stop at a match, because the sum needs the chance of every branch.
            // Branches of 0.3 and 0.7 must give 1, within the rounding of float sums.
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

    public static TheoryData<PolicyKind> Policies => new() { PolicyKind.Random, PolicyKind.Careful, PolicyKind.Greedy, PolicyKind.Expert };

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
            // The last tap of a run has no later tap to settle it.
            checker.Settle();
        }
        Assert.True(checker.Failures.Count == 0, $"{checker.Failures.Count} of {checker.Taps} taps:\n" + string.Join("\n", checker.Failures.Take(8)));
        // Guards against passing on too little evidence: a hook that was never called would leave
        // no failures either.
        Assert.True(checker.Taps > 1000, $"{checker.Taps} taps, uncertain {checker.Uncertain}, hurt at a move start {checker.Moves}, altars {checker.Altars}, ends {checker.Ends}");
        Assert.True(checker.Uncertain > 0 && checker.Moves > 0 && checker.Altars > 0 && checker.Ends > 0, $"uncertain {checker.Uncertain}, hurt at a move start {checker.Moves}, altars {checker.Altars}, ends {checker.Ends}");
    }

    [Fact]
    public void Asking_what_a_tap_would_do_changes_nothing_in_the_world_nor_in_how_the_run_goes_on()
    {
        // The first round of characters plays with 0 upgrades, the second with 3.
        var setups = Enumerable.Range(0, 2 * Characters).Select(i => new RunSetup(300 + (ulong)i, i % Characters, (i / Characters) * 3, PolicyKind.Careful)).ToArray();
        // A driver that is told of its taps waits for each move start: the plain one must wait alike.
        var plain = new SimHost();
        plain.Driver.BeforeTap = static (_, _) => { };
        var alone = setups.Select(s => plain.Play(s)).ToArray();

        var asked = new SimHost();
        var asker = new Asker();
        asked.Driver.BeforeTap = asker.Ask;
        // The same setups in the same order as on the plain host, so the rows can be compared one
        // by one and a random draw used up by a question would show as a different run.
        var withQuestions = setups.Select(s => asked.Play(s)).ToArray();

        Assert.True(asker.Differences.Count == 0, string.Join("\n", asker.Differences.Take(4)));
        Assert.True(asker.Snapshots > 50, $"{asker.Snapshots} snapshots");
        Assert.Equal(alone.Select(r => RunCsv.Row(r)), withQuestions.Select(r => RunCsv.Row(r)));
    }

    /// <summary>
    /// Asks about every cell before each tap, as the expert and the preview do, and compares a
    /// snapshot of the whole world before and after every third tap's questions.
    /// </summary>
    private sealed class Asker
    {
        public readonly List<string> Differences = new();
        public int Snapshots;

        public void Ask(GameManager g, DungenObjScript target)
        {
            var board = g.gameObjectManager.dungenObjList;
            var before = g.runTaps % 3 == 0 ? WorldSnapshot.Take(g.Engine) : null;
            // The answers are thrown away; only what asking does to the world matters here.
            for (var i = 0; i < board.Count; i++) TapOutcomes.Predict(g, board[i]);
            if (before is null) return;
            // Taken before this asker counts it: the asker is in the world too, as a part of the driver.
            var after = WorldSnapshot.Take(g.Engine);
            Snapshots++;
            var n = Math.Min(before.Count, after.Count);
            // The default is -1 because index 0 is a real position. Only the lines both snapshots
            // have are compared, and a difference in length is reported when all of those agree.
            var at = Enumerable.Range(0, n).FirstOrDefault(i => before[i] != after[i], -1);
            if (at >= 0) Differences.Add($"floor {g.Round}: {before[at]}\n   now {after[at]}");
            else if (before.Count != after.Count) Differences.Add($"floor {g.Round}: {before.Count} lines before, {after.Count} after");
        }
    }
}
