using System.Text;
using System.Text.Json;
using Kestrune.Game.Blessings;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Meta;

/// <summary>
/// Everything that outlives a run: coins, the picked character, unlocks, best floors, upgrades.
/// The in-memory values are authoritative; the save file is a snapshot of them. A save that
/// could not be read is never written over: the player's progress in it is worth more than
/// anything this process could put in its place.
/// </summary>
public sealed partial class WorldData : Behaviour
{
    /// <summary>A save is about 150 bytes; a file larger than this cannot be one, and is not read into memory.</summary>
    public const long MaxSaveBytes = 1 << 20;

    public int saveDataVersion;
    public int coin;
    public ObjectTemplate? nowPickCharcter;
    public int nowPickCharcterID;
    public CharcterData charcterData = new();
    public AltarblessData altarblessData = new();
    public List<int> unlockCharcterIDs = [0];
    public List<int> charcterHighLevel = new();
    public List<int> charcterUpgrads = new();
    public string saveFileName = "SaveData.txt";
    public SaveData? saveData;
    public string? savePath;
    public string? str;
    /// <summary>The seed the next run starts from, chosen on the character screen; null for a random one. Not saved: it is for one run.</summary>
    public ulong? nextRunSeed;
    /// <summary>The date (yyyy-MM-dd, UTC) when the next run is that day's daily challenge.</summary>
    public string? nextRunDaily;

    private bool keepFileUntouched;
    private SaveDataFile.Writer? writer;

    /// <summary>
    /// Set when the save file exists but could not be used: what to tell the player, in Chinese,
    /// with the file's place. While it is set nothing writes the file.
    /// </summary>
    public string? LoadProblem { get; private set; }

    /// <summary>
    /// True while the data folder takes no writes (read-only, full, failing): progress made now
    /// will not be kept. The next write that succeeds clears it.
    /// </summary>
    public bool SaveFailing { get; private set; }

    public override void Awake() => GameObject.SurvivesSceneLoad = true;

    /// <summary>Loads the save, or makes and writes a new one when there is none.</summary>
    public bool InitSaveData()
    {
        savePath = Engine.Data.PathOf(saveFileName);
        var stale = Engine.Data.RemoveStaleTemporaryFiles();
        if (stale > 0) EngineLog.Write($"save: removed {stale} temporary files left by an interrupted write");
        if (SaveFileMayExist())
        {
            if (!LoadData()) return false;
            // Found now, not after a floor's worth of progress: the player is told at once.
            if (!Engine.Data.CanWrite(out var why)) MarkSaveFailing(why);
            return true;
        }
        // A backup without its save: the save was lost or moved, and a new one would soon
        // replace the backup too. The player chooses.
        if (Engine.Data.MayExist(BackupFileName)) return Refuse("存档文件不见了，但还有一份备份", "the save is missing but a backup is there", missing: true);
        saveData = new SaveData();
        SaveDataToWorldData();
        FillPerCharcterLists();
        return SaveData();
    }

    public bool LoadData()
    {
        savePath ??= Engine.Data.PathOf(saveFileName);
        if (!SaveFileMayExist())
        {
            EngineLog.Write("没有该存档文件，读档失败！");
            return false;
        }
        string text;
        try
        {
            text = Engine.Data.ReadAllText(saveFileName, MaxSaveBytes);
        }
        catch (FileTooLargeException e) { return Refuse("文件过大，不是本游戏的存档", e.Message); }
        catch (NotARegularFileException e) { return Refuse("它不是普通文件，而是" + KindName(e.Kind), e.Message); }
        catch (DecoderFallbackException e) { return Refuse("文件不是有效的 UTF-8 文本", e.Message); }
        catch (UnauthorizedAccessException e) { return Refuse("没有读取该文件的权限", e.Message); }
        catch (IOException e) { return Refuse("读取文件时出错", e.Message); }

        if (!SaveDataFile.TryParse(text, charcterData, out var read, out var problem, out var detail)) return Refuse(problem, detail);
        foreach (var fix in SaveDataFile.BringIntoRange(read)) EngineLog.Write("save: " + fix);
        saveData = read;
        RememberGoodSave();
        SaveDataToWorldData();
        // Lists from a smaller catalogue grow here; the file keeps its old length until the next write.
        FillPerCharcterLists();
        EngineLog.Write("读档成功!");
        return true;
    }

    /// <summary>Takes the record's values; afterwards both share the same three lists.</summary>
    public void SaveDataToWorldData()
    {
        var data = saveData ??= new SaveData();
        coin = data.coin;
        nowPickCharcterID = data.nowPickCharcterID;
        var prefabs = charcterData.charcterPrefabs;
        nowPickCharcter = nowPickCharcterID >= 0 && nowPickCharcterID < prefabs.Length ? prefabs[nowPickCharcterID] : null;
        unlockCharcterIDs = data.unlockCharcterIDs;
        charcterHighLevel = data.charcterHighLevel;
        charcterUpgrads = data.charcterUpgrads;
    }

    /// <summary>Writes the whole file atomically. False (and the file untouched) when the write failed or may not happen.</summary>
    public bool SaveData()
    {
        if (keepFileUntouched)
        {
            EngineLog.Write("存档读取失败，为保留原文件不写入存档");
            return false;
        }
        if (savePath is null)
        {
            // Nothing was loaded, so writing now could replace a save this process never read.
            EngineLog.Write("保存失败！");
            EngineLog.Write("the save was never loaded");
            return false;
        }
        var data = saveData ??= new SaveData();
        data.UpdateData(coin, nowPickCharcterID, unlockCharcterIDs, saveDataVersion, charcterHighLevel, charcterUpgrads);
        var text = (writer ??= new SaveDataFile.Writer()).Write(data);
        try
        {
            if (Engine.Data is MemoryDataFolder memory)
            {
                SaveInMemory(memory, text, data);
            }
            else
            {
                var bytes = text.ToArray();
                KeepBackup(bytes);
                Engine.Data.WriteAllBytes(saveFileName, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Write("保存失败！");
            EngineLog.Write(e.Message);
            MarkSaveFailing(e.Message);
            return false;
        }
        EngineLog.Write("保存成功");
        SaveFailing = false;
        return true;
    }

    /// <summary>
    /// Adds coins (a negative amount takes them), stopping at the ends of the range instead of
    /// wrapping round: a huge total must never turn into a debt.
    /// </summary>
    public void AddCoin(int amount) => coin = (int)Math.Clamp((long)coin + amount, int.MinValue, int.MaxValue);

    private void MarkSaveFailing(string why)
    {
        if (!SaveFailing) EngineLog.Write("save: the data folder cannot be written, progress will not be kept: " + why);
        SaveFailing = true;
    }

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Pipe => "管道",
        FileKind.Device => "设备",
        FileKind.Folder => "文件夹",
        FileKind.Socket => "套接字",
        _ => "特殊文件",
    };

    /// <summary>How the screens name a character's best: the floor reached, which a player counts, not the floors cleared the save keeps.</summary>
    public const string BestFloorLabel = "最高到达层数";

    /// <summary>
    /// The floor a character's best run reached, from the floors it cleared (what the save keeps): a
    /// run stands on the floor after its last cleared one, and a won run, whose hundredth floor is
    /// never saved as cleared, reached the hundredth. Every run reaches the first.
    /// </summary>
    public static int FloorReached(int floorsCleared) => Math.Max(0, floorsCleared) + 1;

    /// <summary>Raises the character's best floor count; the file is written by whoever asked, later.</summary>
    public bool UpdateHighLevel(int charcterID, int level)
    {
        if (charcterID < 0) return false;
        while (charcterHighLevel.Count <= charcterID) charcterHighLevel.Add(0);
        if (charcterHighLevel[charcterID] >= level) return false;
        charcterHighLevel[charcterID] = level;
        return true;
    }

    /// <summary>A snapshot of the current run's player as JSON, for the log. Nothing in the game reads it back.</summary>
    public bool SaveGameProgress()
    {
        var player = GameManager.gameManager?.player;
        if (player is null) return false;
        str = JsonSerializer.Serialize(new
        {
            player.playerName,
            hp = player.HP,
            maxHP = player.MAXHP,
            armor = player.ARMOR,
            maxArmor = player.MAXARMOR,
            crystal = player.CRYSTAL,
            player.hasMaxHp,
            player.hasMaxArmor,
        });
        EngineLog.Write(str);
        return true;
    }

    public bool ReadGameProgress() => true;

    /// <summary>Closing the window must not lose the coins and unlocks held in memory.</summary>
    public override void OnApplicationQuit()
    {
        if (savePath is null || keepFileUntouched) return;
        SaveData();
    }

    private void FillPerCharcterLists()
    {
        var n = charcterData.charcterNames.Length;
        while (charcterHighLevel.Count < n) charcterHighLevel.Add(0);
        while (charcterUpgrads.Count < n) charcterUpgrads.Add(0);
    }

    /// <summary>Whether a file may be at the save path; a folder we may not look into counts as "maybe".</summary>
    private bool SaveFileMayExist() => Engine.Data.MayExist(saveFileName);

    private bool Refuse(string reason, string detail, bool missing = false)
    {
        keepFileUntouched = true;
        LookAtBackup();
        var choice = Backup is not null
            ? "你可以恢复备份，或者重新开始（原文件会改名保留，不会删除）。"
            : "你可以重新开始（原文件会改名保留，不会删除），或者修复该文件后重新启动游戏。";
        LoadProblem = "存档无法读取：" + reason + "。\n"
            + (missing ? "" : "为了不丢失进度，游戏不会改写或删除这个文件。\n")
            + "存档位置：" + savePath + "\n"
            + choice;
        EngineLog.Write("读档失败！");
        EngineLog.Write(LoadProblem);
        EngineLog.Write(detail);
        return false;
    }
}
