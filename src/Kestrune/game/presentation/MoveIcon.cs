using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Marks a tap icon with the number of the tap it stands for.</summary>
public sealed class MoveIcon : Behaviour
{
    public int ID;
}
