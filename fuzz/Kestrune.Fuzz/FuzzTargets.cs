using System.Text;
using Kestrune.Desktop;
using Kestrune.Desktop.Input;
using Kestrune.Game.Ads;
using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Replay;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Fuzz;

/// <summary>
/// One reader of outside input, fed the bytes of a file. <see cref="Run"/> returns how the
/// reader took the file ("accepted" or "refused: ..."); the reader's own refusals are caught
/// there and nothing else is, so any exception that escapes is a fault of the reader.
/// </summary>
/// <param name="Name">The name the script and the corpus folder go by.</param>
/// <param name="Reads">The file the reader reads, for the list of targets.</param>
/// <param name="Refusals">What counts as the reader refusing a file.</param>
public sealed record FuzzTarget(string Name, string Reads, string Refusals, Func<byte[], string> Run);

/// <summary>A reader broke a promise of its own without throwing (a read save that would not write back, say).</summary>
public sealed class FuzzFault(string message) : Exception(message);

public static class FuzzTargets
{
    public const string Accepted = "accepted";

    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new("save", "SaveData.txt", "WorldData.InitSaveData returns false with a LoadProblem for the player", Save),
        new("prefs", "prefs.json", "none: a prefs file that cannot be used is the store's to handle without throwing", Prefs),
        new("ads", AdSettings.FileName, "none: a bad value is warned about and its default kept, without throwing", Ads),
        new("characters", CharcterCatalogue.FileName, nameof(ContentException), Characters),
        new("blessings", AltarblessCatalogue.FileName, nameof(ContentException), Blessings),
        new("objects", BoardContent.ObjectsFile, nameof(ContentException), input => Board(input, 0)),
        new("spawn", BoardContent.SpawnFile, nameof(ContentException), input => Board(input, 1)),
        new("scene", BoardContent.SceneFile, nameof(ContentException), input => Board(input, 2)),
        new("replay", "--replay FILE", "ReplayFile.Load returns null after logging why", Replay),
        new("input", "--input FILE", nameof(InputScriptException), Input),
    ];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static string Refused(string why) => "refused: " + why.ReplaceLineEndings(" ");

    // Content files are text the game decodes; a byte that is not UTF-8 becomes U+FFFD, so every input reaches the parser.
    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static string Save(byte[] input)
    {
        var folder = new MemoryDataFolder();
        folder.Write("SaveData.txt", input);
        var world = StartScene.CreateWorldData(new HeadlessHost(folder).World);
        if (!world.InitSaveData()) return Refused(world.LoadProblem ?? "(no problem given)");
        // A save that was read must write back and read again as the same progress: nothing the player had is lost.
        var progress = Progress(world);
        if (!world.SaveData()) throw new FuzzFault("a save that was read could not be written back");
        var again = StartScene.CreateWorldData(new HeadlessHost(folder).World);
        if (!again.InitSaveData()) throw new FuzzFault("the save written back is refused: " + again.LoadProblem);
        if (Progress(again) != progress) throw new FuzzFault($"the save read back differs: {Progress(again)} after {progress}");
        return Accepted;
    }

    private static string Progress(WorldData w) =>
        $"coin {w.coin}, pick {w.nowPickCharcterID}, unlocks [{string.Join(',', w.unlockCharcterIDs)}], "
        + $"best [{string.Join(',', w.charcterHighLevel)}], upgrades [{string.Join(',', w.charcterUpgrads)}]";

    private static string Prefs(byte[] input)
    {
        var folder = new MemoryDataFolder();
        folder.Write("prefs.json", input);
        var prefs = new KeyValueStore(folder);
        var read = $"speed {GameSettings.AnimationSpeed(prefs)}, fullscreen {GameSettings.Fullscreen(prefs)}, "
            + $"seed {GameSettings.ShowSeed(prefs)}, shake {EffectSettings.ScreenShakeOn(prefs)}";
        GameSettings.SetShowSeed(prefs, !GameSettings.ShowSeed(prefs));
        return Accepted + ": " + read;
    }

    private static string Ads(byte[] input)
    {
        var folder = new MemoryDataFolder();
        folder.Write(AdSettings.FileName, input);
        var warnings = 0;
        var settings = AdSettings.Load(folder, env: static _ => null, warn: _ => warnings++);
        return $"{Accepted} with {warnings} warning(s): {settings}";
    }

    private static string Characters(byte[] input)
    {
        CharcterData data;
        try { data = CharcterCatalogue.Parse(Text(input)); }
        catch (ContentException e) { return Refused(e.Message); }
        // A catalogue that passed the checks must give a character for every entry.
        foreach (var template in data.charcterPrefabs) template.Build();
        return Accepted;
    }

    private static string Blessings(byte[] input)
    {
        try { AltarblessCatalogue.Parse(Text(input)); }
        catch (ContentException e) { return Refused(e.Message); }
        return Accepted;
    }

    // Read on first use, not when the class is set up: instrumented code run before the fuzzer
    // has mapped its coverage memory writes through a null pointer.
    private static readonly Lazy<string[]> ShippedBoard = new(() =>
        [ContentFile.ReadText(BoardContent.ObjectsFile), ContentFile.ReadText(BoardContent.SpawnFile), ContentFile.ReadText(BoardContent.SceneFile)]);

    /// <summary>The three board files with the one at <paramref name="which"/> replaced by the input.</summary>
    private static string Board(byte[] input, int which)
    {
        var files = (string[])ShippedBoard.Value.Clone();
        files[which] = Text(input);
        BoardContent content;
        try { content = BoardContent.Parse(files[0], files[1], files[2]); }
        catch (ContentException e) { return Refused(e.Message); }
        // Content that passed the checks must set up a board: every template builds, every table fills.
        content.ApplyTo(new GameObjectManager());
        return Accepted;
    }

    private static string Replay(byte[] input)
    {
        var path = Scratch("replay", input);
        var why = "";
        var replay = ReplayFile.Load(path, line => why = line);
        if (replay is null) return Refused(why);
        // What the game writes it must read back, and the same once read.
        var written = replay.Write();
        var again = ReplayFile.Load(Scratch("replay", Encoding.UTF8.GetBytes(written)), line => why = line)
            ?? throw new FuzzFault("the recording written back is refused: " + why);
        if (again.Write() != written) throw new FuzzFault("the recording written back reads as another");
        return Accepted;
    }

    private static string Input(byte[] input)
    {
        try { return $"{Accepted}: {InputScript.Load(Scratch("input", input)).Count} event(s)"; }
        catch (InputScriptException e) { return Refused(e.Message); }
    }

    /// <summary>
    /// The input as a file, for the readers that take a path: one per target and thread,
    /// written over for each input, in a folder of this process's own.
    /// </summary>
    private static string Scratch(string name, byte[] input)
    {
        var path = Path.Combine(ScratchFolder.Value, $"{name}-{Environment.CurrentManagedThreadId}");
        File.WriteAllBytes(path, input);
        return path;
    }

    private static readonly Lazy<string> ScratchFolder = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), $"kestrune-fuzz-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        };
        return dir;
    });
}
