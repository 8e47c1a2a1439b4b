namespace Kestrune.Game.Replay;

/// <summary>Why a recording was refused: its line (from 1), the field on it and the reason, in words.</summary>
public readonly record struct ReplayRefusal(int Line, string Field, string Reason);

/// <summary>A recording that is not one this build can play: nothing of it has run.</summary>
public sealed class ReplayFormatException(string name, ReplayRefusal refusal)
    : FormatException($"{name} line {refusal.Line}, {refusal.Field}: {refusal.Reason}")
{
    public ReplayRefusal Refusal { get; } = refusal;
}
