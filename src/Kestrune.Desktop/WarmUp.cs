using Kestrune.Desktop.Drawing;
using Kestrune.Game;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop;

/// <summary>
/// From launch on, while the command line is read and the window opens, a throwaway
/// game on another thread builds the start screen and its draw list once, so the content is
/// parsed and the code of the first frame compiled by the time the real game needs them. The
/// game belongs to its own thread and saves into memory: nothing of it reaches the real one.
/// </summary>
internal sealed class WarmUp
{
    private readonly Thread thread;

    private WarmUp()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    public static WarmUp Start() => new();

    /// <summary>Waits a little for the warm-up to end, so it does not compete with the first frame.</summary>
    public void Finish() => thread.Join(TimeSpan.FromMilliseconds(500));

    private static void Run()
    {
        try
        {
            // The run history is a database file; a game in memory keeps none, so this opens one
            // of its own, which loads the database library before the game's set-up opens the real one.
            using (var history = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:"))
            {
                history.Open();
                using var query = history.CreateCommand();
                query.CommandText = "SELECT count(*) FROM sqlite_master";
                query.ExecuteScalar();
            }
            var host = new HeadlessHost(new MemoryDataFolder());
            KestruneGame.Install(host.Engine);
            host.Frames(2);
            // The first frame's drawing lays its texts out; the layout's own code and lists are
            // compiled here (with made-up widths: only the code matters, not where glyphs go).
            var list = new DrawList();
            list.Build(host.Engine);
            var layout = new TextLayout();
            for (var i = 0; i < list.Count; i++)
                if (list[i].Kind == DrawKind.Text && list[i].Text is not null) layout.Build(list[i], Widths.Instance);
        }
        // A warm-up that fails costs nothing but time; the real game reports its own problems.
        catch (Exception) { }
    }

    private sealed class Widths : IGlyphMetrics
    {
        public static readonly Widths Instance = new();

        public float Advance(int codepoint, float fontSize, bool bold) => fontSize / 2;
    }
}
