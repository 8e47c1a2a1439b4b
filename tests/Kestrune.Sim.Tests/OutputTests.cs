/*
 * Covers what the simulator writes out: the CSV of run records and the balance plots. Batch plays
 * a small set of real runs, and the file tests write its records to a temporary folder and read
 * them back. The theories pin down CSV quoting and the names shown in the plots without playing a
 * run.
 */
using Kestrune.Game.Board;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

public class OutputTests
{
    private static RunRecord[] Batch()
    {
        // Seeds 40 to 55 over characters 0 to 3, on two threads, so the row order is tested
        // against parallel play.
        var setups = Enumerable.Range(0, 16).Select(i => new RunSetup(40 + (ulong)i, i % 4, 0, PolicyKind.Careful)).ToArray();
        var sim = new Simulation(setups, 2);
        sim.Run();
        return sim.Records;
    }

    [Fact]
    public void The_csv_has_one_row_per_run_in_batch_order_and_every_run_ends_by_something_named()
    {
        var records = Batch();
        // Removed in the finally block, so a failed assertion leaves no folder behind.
        var dir = Directory.CreateTempSubdirectory("kestrune-sim-");
        try
        {
            var path = Path.Combine(dir.FullName, "runs.csv");
            RunCsv.Write(path, records);
            var lines = File.ReadAllLines(path);
            Assert.Equal(RunCsv.Header, lines[0]);
            Assert.Equal(records.Select(r => RunCsv.Row(r)), lines.Skip(1));
            // Splitting at commas is enough here: the seed is the first field and has only digits,
            // so quoting cannot affect it.
            Assert.Equal(records.Select(r => r.Seed.ToString()), lines.Skip(1).Select(l => l.Split(',')[0]));
        }
        finally { dir.Delete(true); }

        // A run ends by victory, by a board object's template name, or by a buff the player carried.
        var templates = BoardContent.Load().Objects.Select(o => o.Name!).ToHashSet();
        foreach (var r in records)
        {
            Assert.True(r.Floor >= 1, $"seed {r.Seed} never reached a floor");
            Assert.True(r.Taps > 0);
            Assert.True(r.Won || templates.Contains(r.EndedBy) || r.EndedBy.StartsWith("Buff_", StringComparison.Ordinal),
                $"seed {r.Seed} ended by '{r.EndedBy}'");
        }
    }

    /// <summary>
    /// A quote inside a field is doubled and the whole field is wrapped, while a plain field stays
    /// bare.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    public void Csv_fields_with_commas_quotes_or_line_breaks_are_quoted(string raw, string written) =>
        Assert.Equal(written, RunCsv.Field(raw));

    /// <summary>
    /// A name that is already Chinese passes through unchanged, and an unknown buff falls back to a
    /// general label instead of its Latin name.
    /// </summary>
    [Theory]
    [InlineData("victory", "胜利")]
    [InlineData("Buff_Posion", "中毒")]
    [InlineData("骷髅弓箭手", "骷髅弓箭手")]
    [InlineData("Buff_Unheard_Of", "其他效果")]
    public void The_plots_name_every_cause_in_chinese_because_their_chinese_font_has_no_latin_letters(string endedBy, string shown) =>
        Assert.Equal(shown, BalancePlots.DisplayName(endedBy));

    [Fact]
    public void The_three_plots_are_written_as_png_pictures()
    {
        var records = Batch();
        var dir = Directory.CreateTempSubdirectory("kestrune-plots-");
        try
        {
            var paths = BalancePlots.Write(dir.FullName, records);
            // The returned paths must keep this order: floors, survival, ends.
            Assert.Equal([BalancePlots.FloorsFile, BalancePlots.SurvivalFile, BalancePlots.EndsFile], paths.Select(Path.GetFileName));
            foreach (var p in paths)
            {
                var bytes = File.ReadAllBytes(p);
                // The size limit catches an almost empty picture, which the signature check alone
                // would accept.
                Assert.True(bytes.Length > 10_000, $"{p} is only {bytes.Length} bytes");
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            }
        }
        finally { dir.Delete(true); }
    }
}
