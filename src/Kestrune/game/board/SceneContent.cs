namespace Kestrune.Game.Board;

/// <summary>The whole of scene.json: taps per floor, animation speed, the winning floor and the board grid.</summary>
public sealed record SceneContent
{
    public int? NextRoundNeedNum { get; init; }
    public float? SpawnSpeed { get; init; }
    public int? EndRound { get; init; }
    public float? DungenObjStartX { get; init; }
    public float? DungenObjStartY { get; init; }
    public float? DungenObjDistanceX { get; init; }
    public float? DungenObjDistanceY { get; init; }
}
