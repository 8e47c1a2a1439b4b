using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Desktop.Demo;

/// <summary>
/// A first floor laid out by hand to look at the enemies that shape the board: countdowns,
/// a blocker's locks, a captain's bonus and a poisoned potion, all on one screen.
/// `--debug --scene EnemyShowcase` passes the two screens before the run as a player would, then
/// replaces the first floor's nine objects and runs the floor start again, so every holder
/// takes hold of its neighbours as it would on a filled floor. Window tests read it.
/// </summary>
internal sealed class EnemyShowcase : Behaviour
{
    public const string Name = "EnemyShowcase";

    /// <summary>The floor, row by row from the top: (column, row, category, template name).</summary>
    public static readonly (int X, int Y, E_DO_TYPE Type, string Name)[] Layout =
    [
        (0, 0, E_DO_TYPE.ENEMY, "骷髅弓箭手"), (1, 0, E_DO_TYPE.ENEMY, "哥布林队长"), (2, 0, E_DO_TYPE.ENEMY, "恶魔将军"),
        (0, 1, E_DO_TYPE.ENEMY, "毒药术士"), (1, 1, E_DO_TYPE.ENEMY, "爆破哥布林"), (2, 1, E_DO_TYPE.TREASURE, "金币"),
        (0, 2, E_DO_TYPE.ENEMY, "宝藏哥布林"), (1, 2, E_DO_TYPE.HEAL, "治疗药水"), (2, 2, E_DO_TYPE.ENEMY, "拦路强盗"),
    ];

    private bool started;

    /// <summary>True once the floor has been laid out and waits for the first tap.</summary>
    public bool Ready { get; private set; }

    public static void Build(World world)
    {
        var go = new GameObject(Name) { SurvivesSceneLoad = true };
        go.AddComponent(new EnemyShowcase());
        world.Add(go);
    }

    public override void Update()
    {
        if (Ready) return;
        if (!started)
        {
            started = true;
            Engine.Scenes.LoadScene(StartScene.Name);
            // A developer's floor: without --debug the game simply starts as usual.
            if (!Engine.DebugMode)
            {
                EngineLog.Write("EnemyShowcase: the showcase floor needs --debug; starting the game as usual");
                GameObject.SetActive(false);
            }
            return;
        }
        switch (Engine.Scenes.ActiveScene)
        {
            case StartScene.Name:
                Press("StartButton");
                return;
            case PlayerScene.Name:
                Press("GameStartButton");
                return;
            case GameScene.Name:
                if (GameManager.gameManager is { b_control: true, b_gameover: false } game) LayOut(game);
                return;
        }
    }

    private void LayOut(GameManager game)
    {
        var objects = game.gameObjectManager;
        foreach (var (x, y, type, name) in Layout)
        {
            var old = objects.dungenObjList.Find(o => o.ID_X == x && o.ID_Y == y);
            if (old is not null) objects.ChangeObjToOther(old, type, name);
        }
        objects.MoveDelayDungenObj();
        var board = objects.dungenObjList;
        for (var i = 0; i < board.Count; i++) game.buffManager.CallBuff(board[i].GetBuffList(), E_BuffTriggerTime.OnRoundStart);
        Ready = true;
    }

    private void Press(string name)
    {
        if (World.Find(name)?.GetComponent<UiButton>() is { Interactable: true } button) button.OnClick?.Invoke();
    }
}
