using System.Text;
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The run's categorised diagnostic log (each category switched on or off per build), the
/// buff listing of a board object when its details are shown, and the debug keys A and B
/// that freeze and unfreeze the board's tap areas. The keys, and the switches of a build, only
/// work when the game was launched with --debug.
/// </summary>
public sealed class DebugManager : Behaviour
{
    public enum E_DebugLogType
    {
        Normal = 0,
        Buff_Trigger = 1,
        GameControl = 2,
        Bless = 3,
    }

    public bool checkBuffOnDetail;
    public bool debug_Normal;
    public bool debug_Buff_Trigger;
    public bool debug_GameControl;
    public bool debug_Bless;

    /// <summary>Where lines go; the engine's log once the manager is in a world.</summary>
    public EngineLog? Sink { get; set; }

    private EngineLog? Target => Sink ?? (GameObject.World is { } w ? w.Engine.Log : null);

    /// <summary>Writes the line verbatim when its category is switched on; an unknown category is always written.</summary>
    public void Log(E_DebugLogType e_DebugLogType, string info)
    {
        if (Writes(e_DebugLogType)) Target?.Write(info);
    }

    /// <summary>Whether lines of this category are written: a caller that builds its line can skip it when not.</summary>
    public bool Writes(E_DebugLogType e_DebugLogType) => e_DebugLogType switch
    {
        E_DebugLogType.Normal => debug_Normal,
        E_DebugLogType.Buff_Trigger => debug_Buff_Trigger,
        E_DebugLogType.GameControl => debug_GameControl,
        E_DebugLogType.Bless => debug_Bless,
        _ => true,
    };

    public void ShowAllBuffInDungenObj(DungenObjScript dungenObj)
    {
        if (!checkBuffOnDetail) return;
        Target?.Write(DescribeBuffs(dungenObj));
    }

    public static string DescribeBuffs(DungenObjScript dungenObj)
    {
        var sb = new StringBuilder(dungenObj.DO_name).Append(" 拥有的buff:");
        foreach (var buff in dungenObj.GetBuffList())
        {
            sb.Append('[').Append(buff.buffName)
              .Append(buff.disable ? " (禁用)    " : " (启用)    ")
              .Append("buffValue: ").Append(buff.buffValue)
              .Append(']');
        }
        return sb.ToString();
    }

    public override void Update()
    {
        // A player who presses A by chance must not freeze the board with no way back.
        if (!Engine.DebugMode) return;
        var game = GameManager.gameManager;
        if (game is null) return;
        if (Input.GetKeyDown(Key.A)) SetBoardTapAreas(game, false);
        else if (Input.GetKeyDown(Key.B)) SetBoardTapAreas(game, true);
    }

    private static void SetBoardTapAreas(GameManager game, bool on)
    {
        var list = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < list.Count; i++) GameObjectManager.SetTapArea(list[i], on);
    }
}
