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
public sealed class StartSceneManager : Behaviour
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
    /// <summary>The title picture; it makes room for the message when there is one.</summary>
    public GameObject? TitlePicture;

    public RunHistory? runHistory;
    /// <summary>Says that the run history cannot be used; play goes on without it.</summary>
    public GameObject? HistoryNotice;
    public UiText? HistoryNoticeText;

    public override void Start()
    {
        var ready = worldData.InitSaveData();
        GameManager.StartInStartScene = true;
        if (runHistory?.Problem is { } historyProblem && HistoryNotice is not null && HistoryNoticeText is not null)
        {
            HistoryNoticeText.Text = historyProblem;
            HistoryNotice.SetActive(true);
        }
        if (ready)
        {
            StartButton.SetActive(true);
            aDManager.InitAndRequestPermission();
            return;
        }
        ShowLoadProblem();
    }

    public override void Update()
    {
        // The permission prompt is modal, for keys as for the pointer.
        if (RequestPermissionUiGroup.ActiveSelf || SettingsPanel.TakesKeys) return;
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
            LoadProblemText.Text = problem;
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
}
