using System.Numerics;
using Kestrune.Game.Ads;
using Kestrune.Game.History;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Meta;

/// <summary>
/// The start screen: loads or creates the save on its first frame and only then offers the way
/// in. A save that could not be used keeps the player here, told why and where the file is,
/// because going on would sooner or later write over it.
/// </summary>
public sealed class StartSceneManager : ScreenBehaviour
{
    /// <summary>The object's name; the ad controller finds the manager by it.</summary>
    public const string ObjectName = "StartSceneManager";

    public WorldData worldData = null!;
    public GameObject StartButton = null!;
    public ADManager aDManager = null!;
    /// <summary>Shown while the system's permission prompt is open.</summary>
    public GameObject RequestPermissionUiGroup = null!;

    /// <summary>Shown in place of the start button when the save is not ready.</summary>
    public GameObject LoadProblemGroup = null!;
    public UiText LoadProblemTitle = null!;
    public UiText LoadProblemText = null!;
    /// <summary>Restore the backup, or start anew: shown under the message of an unusable save.</summary>
    public GameObject RecoveryGroup = null!;
    public UiButton RestoreButton = null!;
    /// <summary>The backup's coins and best floor, or why it cannot be used.</summary>
    public UiText BackupText = null!;
    /// <summary>The title picture; it makes room for the message when there is one.</summary>
    public GameObject? TitlePicture;

    public RunHistory? runHistory;
    /// <summary>Says that the run history cannot be used; play goes on without it.</summary>
    public GameObject? HistoryNotice;
    public UiText? HistoryNoticeText;

    /// <summary>Says that the last session ended in an error and where its report is.</summary>
    public GameObject? CrashNotice;
    public UiText? CrashNoticeText;

    public override void Start()
    {
        var ready = worldData.InitSaveData();
        ScreenShell.StartPassed = true;
        if (runHistory?.Problem is { } historyProblem && HistoryNotice is not null && HistoryNoticeText is not null)
        {
            HistoryNoticeText.Text = historyProblem;
            HistoryNotice.SetActive(true);
        }
        if (CrashReport.TakeUntold(Engine) is { } report && CrashNotice is not null && CrashNoticeText is not null)
        {
            CrashNoticeText.Text = "上次游戏因错误意外退出，错误报告已保存在：\n" + report + "\n（点击关闭）";
            // Below the save banner and the history's notice when those show too.
            if (SaveProblemBanner.ProblemOn(StartScene.Name, worldData, Engine.Prefs) != SaveProblemBanner.Problem.None) CrashNotice.LocalPosition += new Vector2(0, 62);
            if (HistoryNotice?.ActiveSelf == true) CrashNotice.LocalPosition += new Vector2(0, 90);
            CrashNotice.SetActive(true);
        }
        if (ready)
        {
            Ready();
            return;
        }
        ShowLoadProblem();
    }

    public void CloseCrashNotice() => CrashNotice?.SetActive(false);

    private void Ready()
    {
        LoadProblemGroup.SetActive(false);
        RecoveryGroup.SetActive(false);
        TitlePicture?.SetActive(true);
        StartButton.SetActive(true);
        aDManager.InitAndRequestPermission();
    }

    /// <summary>The unusable save is moved aside and the backup takes its place.</summary>
    public void RestoreBackup()
    {
        if (worldData.RestoreBackup()) Ready();
        else ShowLoadProblem();
    }

    /// <summary>The unusable save (and its backup) are moved aside and a new save begins.</summary>
    public void StartAnew()
    {
        if (worldData.StartAnew()) Ready();
        else ShowLoadProblem();
    }

    public override void Update()
    {
        // The permission prompt is a panel: modal, for keys as for the pointer.
        if (!ScreenKeys()) return;
        if (Input.GetKeyDown(Key.Enter) && StartButton.ActiveInHierarchy) StartGame();
        else if (Input.GetKeyDown(Key.S)) ShowStats();
    }

    public void ShowStats() => StatsSceneManager.Open(Engine);

    public void StartGame() => Engine.Scenes.LoadScene(PlayerScene.Name);

    private void ShowLoadProblem()
    {
        if (worldData.LoadProblem is { } problem)
        {
            LoadProblemTitle.Text = "存档读取失败";
            LoadProblemText.Text = worldData.RecoveryProblem is { } failed ? problem + "\n" + failed : problem;
            ShowRecovery();
        }
        else
        {
            // There was no save and the new one could not be written.
            LoadProblemTitle.Text = "存档创建失败";
            LoadProblemText.Text = "无法创建存档文件，进度将无法保存。\n存档位置：" + worldData.savePath
                + "\n请检查该文件夹是否可以写入，然后重新启动游戏。";
        }
        TitlePicture?.SetActive(false);
        LoadProblemGroup.SetActive(true);
    }

    private void ShowRecovery()
    {
        RecoveryGroup.SetActive(true);
        var backup = worldData.Backup;
        RestoreButton.GameObject.SetActive(backup is not null);
        BackupText.Text = backup is not null
            ? $"备份：金币 {backup.coin}，{WorldData.BestFloorLabel} {WorldData.FloorReached(WorldData.BestFloorOf(backup))}"
            : worldData.BackupProblem is { } why ? "备份也无法使用：" + why : "没有备份";
        BackupText.Color = backup is not null ? Kestrune.Game.Presentation.UiFactory.Ink : Kestrune.Game.Presentation.UiFactory.Dim;
    }
}
