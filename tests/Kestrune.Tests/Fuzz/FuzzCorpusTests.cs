using Kestrune.Fuzz;

namespace Kestrune.Tests.Fuzz;

/// <summary>
/// Every file of the fuzzers' corpus goes through the same target afl-fuzz runs: its reader must
/// take it or refuse it in its own way, so an input that once broke a reader keeps being tried.
/// </summary>
public class FuzzCorpusTests
{
    public static TheoryData<string> Targets() => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_corpus_file_is_accepted_or_refused_by_its_reader(string name)
    {
        var target = FuzzTargets.Find(name)!;
        var files = Directory.GetFiles(Path.Combine(CorpusRoot(), name)).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(files);
        var faults = new List<string>();
        foreach (var file in files)
        {
            string outcome;
            try { outcome = target.Run(File.ReadAllBytes(file)); }
            catch (Exception e) { outcome = $"{e.GetType().Name}: {e.Message}"; }
            if (!(outcome.StartsWith(FuzzTargets.Accepted, StringComparison.Ordinal) || outcome.StartsWith("refused: ", StringComparison.Ordinal)))
                faults.Add($"{Path.GetFileName(file)}: {outcome}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {files.Length} corpus files broke the {name} reader:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void Every_corpus_folder_belongs_to_a_target()
    {
        var folders = Directory.GetDirectories(CorpusRoot()).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(FuzzTargets.All.Select(t => t.Name).Order(StringComparer.Ordinal), folders);
    }

    private static string CorpusRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return Path.Combine(dir.FullName, "fuzz", "corpus");
        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}
