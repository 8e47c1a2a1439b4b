using System.Globalization;
using System.Text;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Meta;

/// <summary>
/// The save's backup and the way out of an unusable save. Every write first keeps the save it
/// replaces as <see cref="BackupFileName"/>; a save that cannot be used is never deleted, only
/// moved aside under a dated name when the player chooses to restore the backup or start anew.
/// </summary>
public sealed partial class WorldData
{
    public const string BackupFileName = "SaveData.txt.bak";

    private byte[]? backupBytes;
    /// <summary>In memory: the write that stored the save when its bytes are known to pass the checks; 0 for none.</summary>
    private long knownGoodSave;

    /// <summary>The backup's record, when the save cannot be used and the backup can.</summary>
    public SaveData? Backup { get; private set; }

    /// <summary>Why the backup cannot be used either (in Chinese), when there is one.</summary>
    public string? BackupProblem { get; private set; }

    /// <summary>What went wrong the last time the player chose a way out (in Chinese), for the screen.</summary>
    public string? RecoveryProblem { get; private set; }

    /// <summary>The clock of the dated names; local time, as the player reads it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>True while the save could not be used and the player has not chosen a way out.</summary>
    public bool AwaitingRecovery => keepFileUntouched;

    /// <summary>The most floors any character of a record has cleared (the save's count; see <see cref="FloorReached"/>).</summary>
    public static int BestFloorOf(SaveData data) => data.charcterHighLevel.Count == 0 ? 0 : Math.Max(0, data.charcterHighLevel.Max());

    /// <summary>
    /// Keeps the save on disk as the backup before it is replaced, if it is a good save and the
    /// new one differs (writing the same again would replace the backup with a copy of itself).
    /// A backup that cannot be written is logged but does not stop the save: progress first.
    /// </summary>
    private void KeepBackup(byte[] next)
    {
        byte[] current;
        try
        {
            current = Engine.Data.ReadAllBytes(saveFileName, MaxSaveBytes);
        }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Write("save: the save on disk could not be read to keep it as the backup: " + e.Message);
            return;
        }
        if (current.AsSpan().SequenceEqual(next)) return;
        if (!IsGoodSave(current, out _, out var why))
        {
            EngineLog.Write("save: the save on disk is not a usable save, the backup keeps the one before it: " + why);
            return;
        }
        try
        {
            Engine.Data.WriteAllBytes(BackupFileName, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Write("save: the backup could not be written: " + e.Message);
        }
    }

    /// <summary>
    /// The save in memory, kept by the same rule as on disk at a fraction of the cost: nothing but
    /// this game can change or tear it, so the bytes it replaces are copied to the backup without
    /// being read out, and bytes this game stored from a record that passed the checks are not
    /// parsed again to be found good. Anything else there is checked as a file would be.
    /// </summary>
    private void SaveInMemory(MemoryDataFolder memory, ReadOnlySpan<byte> next, SaveData data)
    {
        if (memory.TryPeek(saveFileName, out var current, out var version))
        {
            // The same bytes again: storing them would change nothing, and the backup must stay the save before.
            if (current.SequenceEqual(next)) return;
            if (version == knownGoodSave || IsGoodSave(current.ToArray(), out _, out var why)) memory.Copy(saveFileName, BackupFileName);
            else EngineLog.Write("save: the save on disk is not a usable save, the backup keeps the one before it: " + why);
        }
        memory.Write(saveFileName, next);
        knownGoodSave = SaveDataFile.Check(data, charcterData, out _, out _) && memory.TryPeek(saveFileName, out _, out var stored) ? stored : 0;
    }

    /// <summary>After a save was read and found good: in memory, its bytes need no second look.</summary>
    private void RememberGoodSave() =>
        knownGoodSave = Engine.Data is MemoryDataFolder memory && memory.TryPeek(saveFileName, out _, out var stored) ? stored : 0;

    private bool IsGoodSave(byte[] bytes, out SaveData? data, out string why)
    {
        data = null;
        string text;
        try { text = DataFolder.DecodeText(bytes); }
        catch (DecoderFallbackException e)
        {
            why = "文件不是有效的 UTF-8 文本";
            EngineLog.Write("save: " + e.Message);
            return false;
        }
        if (!SaveDataFile.TryParse(text, charcterData, out var read, out why, out _)) return false;
        SaveDataFile.BringIntoRange(read);
        data = read;
        return true;
    }

    /// <summary>Reads the backup, unread if it is not a regular file, as the save itself is read.</summary>
    private void LookAtBackup()
    {
        Backup = null;
        backupBytes = null;
        BackupProblem = null;
        if (!Engine.Data.MayExist(BackupFileName)) return;
        try
        {
            var bytes = Engine.Data.ReadAllBytes(BackupFileName, MaxSaveBytes);
            if (IsGoodSave(bytes, out var data, out var why))
            {
                Backup = data;
                backupBytes = bytes;
                EngineLog.Write($"save: the backup can be restored: {data!.coin} coins, most floors cleared {BestFloorOf(data)}");
                return;
            }
            BackupProblem = why;
        }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        catch (FileTooLargeException) { BackupProblem = "文件过大，不是本游戏的存档"; }
        catch (NotARegularFileException e) { BackupProblem = "它不是普通文件，而是" + KindName(e.Kind); }
        catch (UnauthorizedAccessException) { BackupProblem = "没有读取该文件的权限"; }
        catch (IOException e) { BackupProblem = "读取文件时出错：" + e.Message; }
        EngineLog.Write("save: the backup cannot be used either: " + BackupProblem);
    }

    /// <summary>
    /// Puts the backup in place of the unusable save, which is moved aside under a dated name
    /// first. The backup itself stays. False (with <see cref="RecoveryProblem"/>) when it failed.
    /// </summary>
    public bool RestoreBackup()
    {
        if (!keepFileUntouched || backupBytes is null) return false;
        if (!ReadyToRecover()) return false;
        if (!MoveAside(saveFileName, "unusable")) return false;
        try
        {
            Engine.Data.WriteAllBytes(saveFileName, backupBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RecoveryFailed("无法写入恢复的存档：" + e.Message);
        }
        EngineLog.Write("save: the backup was restored");
        ClearProblem();
        return LoadData();
    }

    /// <summary>
    /// Moves the unusable save aside under a dated name, and the backup too (a new save would
    /// replace it at its second write), then starts a new save.
    /// </summary>
    public bool StartAnew()
    {
        if (!keepFileUntouched) return false;
        if (!ReadyToRecover()) return false;
        if (!MoveAside(saveFileName, "unusable") || !MoveAside(BackupFileName, "backup")) return false;
        ClearProblem();
        EngineLog.Write("save: starting anew");
        saveData = new SaveData();
        SaveDataToWorldData();
        FillPerCharcterLists();
        return SaveData();
    }

    /// <summary>Nothing is moved in a folder that takes no writes: the player would be left with no save at all.</summary>
    private bool ReadyToRecover()
    {
        RecoveryProblem = null;
        return Engine.Data.CanWrite(out var why) || RecoveryFailed("存档文件夹无法写入：" + why);
    }

    private bool MoveAside(string fileName, string what)
    {
        if (!Engine.Data.MayExist(fileName)) return true;
        var stem = "SaveData-" + what + "-" + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            var name = Engine.Data.MoveAside(fileName, stem, ".txt");
            EngineLog.Write($"save: {fileName} moved aside as {name}");
            return true;
        }
        catch (FileNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RecoveryFailed("无法给文件改名：" + e.Message);
        }
    }

    private bool RecoveryFailed(string why)
    {
        RecoveryProblem = why;
        EngineLog.Write("保存失败！");
        EngineLog.Write("save: " + why);
        return false;
    }

    private void ClearProblem()
    {
        keepFileUntouched = false;
        LoadProblem = null;
        Backup = null;
        backupBytes = null;
        BackupProblem = null;
        RecoveryProblem = null;
    }
}
