using Kestrune.Game;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Benchmarks;

/// <summary>A run standing on its first floor in the headless host, with the pointer resting over a cell and its tap previewed.</summary>
public sealed class BoardSession : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="character">The character the run is played with (a save that picked it is written first).</param>
    public BoardSession(int character = 0, ulong seed = 11)
    {
        if (character != 0)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "SaveData.txt"),
                $"{{\"coin\":0,\"nowPickCharcterID\":{character},\"unlockCharcterIDs\":[0,{character}],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}}");
        }
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        Host = new HeadlessHost(new DataFolder(folder), seed);
        Host.Engine.Log.RemoveSink(Host.Log); // a benchmark must not grow a log in memory
        KestruneGame.Install(Host.Engine);
        for (var i = 0; i < 600 && GameManager.gameManager is not { b_control: true }; i++)
        {
            // Enter passes the start screen and the character screen, as a player would.
            if (i % 20 == 0) Host.PressKey(Key.Enter);
            Host.Frame();
        }
        if (GameManager.gameManager is not { b_control: true }) throw new InvalidOperationException("the run never opened input");
        Game = GameManager.gameManager;
        // A floor tile: its missed tap neither hurts the player nor changes the board.
        Target = Game.gameObjectManager.dungenObjList.First(o => o.e_type == DungenObjScript.E_DO_TYPE.BASE);
        // The target dodges every tap, so each benchmark tap resolves fully and the board stays as it is.
        Game.buffManager.AddBuff(new AlwaysDodge(Target), Target.GameObject, Target.GameObject);
        Host.PointerMove(Host.WorldToCanvas(Target.Position));
        for (var i = 0; i < 120; i++) Host.Frame();
        // The frames measured are those of a player resting on a cell: its tap's preview stands.
        var preview = Host.World.Find(Kestrune.Game.Presentation.TapPreview.ObjectName)?.GetComponent<Kestrune.Game.Presentation.TapPreview>();
        if (preview is not { Summary.Accepted: true } || preview.Target != Target) throw new InvalidOperationException("the pointer rests on the cell without its preview");
    }

    public HeadlessHost Host { get; }
    public GameManager Game { get; }
    public DungenObjScript Target { get; }

    /// <summary>A tap through the whole path (both dispatches, resolution), then the frame that starts the move.</summary>
    public void TapAndSettle()
    {
        Target.ClickDungenObj();
        Host.Frame();
    }

    public void Dispose()
    {
        GameManager.gameManager = null;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class AlwaysDodge : BaseBuff
    {
        private readonly DungenObjScript target;

        public AlwaysDodge(DungenObjScript target)
        {
            this.target = target;
            buffName = "AlwaysDodge";
            triggerTimes = [E_BuffTriggerTime.OnClick];
            addType = E_BuffAddType.NewBuff;
        }

        public override void OnClick() => target.clickSuccess = false;
    }
}
