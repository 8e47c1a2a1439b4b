/*
 * Checks what comes out of a batch: the CSV of its records, the PNG plots, and the cause of death
 * and blessings each record names. Batch plays a small set of runs in memory, and the tests pass
 * its records to RunCsv or BalancePlots, which write into a temporary folder that a finally block
 * deletes. The test of causes plays a larger batch of its own and holds each record against the
 * board content and the blessing catalogue. A separate class checks that the plots' font can draw
 * Chinese.
 */
using Kestrune.Game.Board;
using Kestrune.Game.History;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

public class OutputTests
{
    private static RunRecord[] Batch()
    {
        // Seeds 40 to 55 over characters 0 to 3, so four runs for each character. The BatchInfo in
        // the plot test repeats these numbers and must change with them.
        var setups = Enumerable.Range(0, 16).Select(i => new RunSetup(40 + (ulong)i, i % 4, 0, PolicyKind.Careful)).ToArray();
        var sim = new Simulation(setups, 2);
        sim.Run();
        return sim.Records;
    }

    [Fact]
    public void The_csv_has_one_row_per_run_in_batch_order_and_every_run_ends_by_something_named()
    {
        var records = Batch();
        var dir = Directory.CreateTempSubdirectory("kestrune-sim-");
        try
        {
            var path = Path.Combine(dir.FullName, "runs.csv");
            RunCsv.Write(path, records);
            var lines = File.ReadAllLines(path);
            Assert.Equal(RunCsv.Header, lines[0]);
            // Matching file lines to rows one by one works only while no field holds a line break,
            // because a quoted one would spread its row over two lines.
            Assert.Equal(records.Select(r => RunCsv.Row(r)), lines.Skip(1));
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
    /// A comma, quote or line break would otherwise be read as part of the CSV's structure. Quotes
    /// inside a field are doubled, and a plain field stays bare.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    public void Csv_fields_with_commas_quotes_or_line_breaks_are_quoted(string raw, string written) =>
        Assert.Equal(written, RunCsv.Field(raw));

    /// <summary>
    /// Known causes map to fixed Chinese words and a name already in Chinese passes through. An
    /// unknown buff falls back to a general label, so its Latin name never reaches the plot.
    /// </summary>
    [Theory]
    [InlineData("victory", "胜利")]
    [InlineData("Buff_Posion", "中毒")]
    [InlineData("骷髅弓箭手", "骷髅弓箭手")]
    [InlineData("Buff_Unheard_Of", "其他效果")]
    public void The_plots_name_every_cause_in_chinese_because_their_chinese_font_has_no_latin_letters(string endedBy, string shown) =>
        Assert.Equal(shown, BalancePlots.DisplayName(endedBy));

    [Fact]
    public void The_plots_are_written_as_png_pictures_one_set_per_upgrade_level()
    {
        var records = Batch();
        var info = new BatchInfo(PolicyKind.Careful, "0", 40, 4);
        var dir = Directory.CreateTempSubdirectory("kestrune-plots-");
        try
        {
            var paths = BalancePlots.Write(dir.FullName, records, info);
            // The comparison is ordered, so the order in which Write returns its paths is checked
            // along with the names.
            Assert.Equal([BalancePlots.FloorsFile, BalancePlots.SurvivalFile, BalancePlots.HazardFile, BalancePlots.EndsFile, BalancePlots.MediansFile],
                paths.Select(Path.GetFileName));
            AssertPictures(paths);

            // With several levels, each level's floors, survival and hazard plots are their own files.
            var two = records.Select((r, i) => r with { Upgrades = i % 2 }).ToArray();
            var swept = BalancePlots.Write(dir.FullName, two, info with { Upgrades = "0..1" });
            Assert.Equal(["floors-upgrades-0.png", "survival-upgrades-0.png", "hazard-upgrades-0.png",
                "floors-upgrades-1.png", "survival-upgrades-1.png", "hazard-upgrades-1.png", BalancePlots.EndsFile, BalancePlots.MediansFile],
                swept.Select(Path.GetFileName));
            AssertPictures(swept);
        }
        finally { dir.Delete(true); }
    }

    private static void AssertPictures(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            var bytes = File.ReadAllBytes(p);
            // This also protects the slice below, which would throw on a file shorter than four
            // bytes. The four bytes are the start of the PNG signature.
            Assert.True(bytes.Length > 10_000, $"{p} is only {bytes.Length} bytes");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
    }

    [Fact]
    public void Every_game_over_names_the_kind_of_its_last_blow_as_its_cause_does_and_the_blessings_it_took()
    {
        var characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;
        // Characters change fastest, then the upgrade level: with 8 characters, index 26 is seed
        // 726, character 2, level 3, careful. Each third run is greedy, which helps the batch to
        // include bought blessings.
        var setups = Enumerable.Range(0, 96).Select(i => new RunSetup(700 + (ulong)i, i % characters, i / characters % 4, i % 3 == 0 ? PolicyKind.Greedy : PolicyKind.Careful)).ToArray();
        var sim = new Simulation(setups, 2);
        sim.Run();
        var blessings = Kestrune.Game.Blessings.AltarblessCatalogue.Load().blessNames;
        var enemies = BoardContent.Load().Objects.Where(o => o.Category == "ENEMY").Select(o => o.Name!).ToHashSet();
        foreach (var r in sim.Records)
        {
            // Arms are tried from top to bottom, so the fixed causes are settled before the enemy
            // names. The last arm takes what is left, such as other board objects and other buffs,
            // and accepts two kinds because the name alone does not decide between them.
            var expected = r.EndedBy switch
            {
                RunRecord.Victory or RunRecord.Stalled => [DeathKind.None],
                "Buff_Posion" => [DeathKind.Poison],
                "Buff_Player_Vampire" => [DeathKind.Hunger],
                // An enemy's name: its counterblow, or its own effect (a countdown shot, an explosion).
                var name when enemies.Contains(name) => new[] { DeathKind.Counterblow, DeathKind.Skill },
                _ => [DeathKind.Skill, DeathKind.Other],
            };
            Assert.True(expected.Contains(r.Kind), $"seed {r.Seed} ended by '{r.EndedBy}' of kind {r.Kind}");
            // The count and the list of names are separate values in the record and must agree;
            // each name must also exist in the catalogue.
            Assert.Equal(r.Blessings, r.TakenBlessings().Length);
            Assert.All(r.TakenBlessings(), b => Assert.Contains(b, blessings));
        }
        // The batch shows each kind it means to tell apart.
        var kinds = sim.Records.Select(r => r.Kind).ToHashSet();
        // The first argument is the subset that must be present; further kinds, such as None or
        // Other, may appear as well.
        Assert.Superset(new HashSet<DeathKind> { DeathKind.Counterblow, DeathKind.Skill, DeathKind.Poison, DeathKind.Hunger }, kinds);
        // Without a blessing in some run, the checks on names above would pass on empty lists.
        Assert.Contains(sim.Records, r => r.Blessings > 0);
        // Hunger goes with Buff_Player_Vampire, and in this batch only character 6 may die of it.
        Assert.DoesNotContain(sim.Records, r => r.Kind == DeathKind.Hunger && r.Character != 6);
    }
}

/// <summary>
/// Registers the plots' fonts, then asks ScottPlot for the regular and the bold face by family name
/// and checks that the face it returns has a glyph for each character of a sample title.
/// </summary>
public class PlotFontTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chinese_titles_and_axis_labels_which_are_bold_are_drawn_in_the_face_that_has_chinese(bool bold)
    {
        // This has to come before the lookup, which could otherwise resolve the name to a fallback
        // face; the failure message prints the family that was found.
        BalancePlots.AddFonts();
        var face = ScottPlot.Fonts.GetTypeface(BalancePlots.ChineseFont, bold, italic: false);
        Assert.True(face.ContainsGlyphs("各层仍存活的局"), $"the {(bold ? "bold" : "regular")} face is {face.FamilyName}");
    }
}
