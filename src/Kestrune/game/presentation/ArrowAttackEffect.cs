using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>A shot at the player: flies to the player's marker and vanishes on reaching it.</summary>
public sealed class ArrowAttackEffect : MovingEffect
{
    public const string ArrivalName = "PlayerPosition";

    protected override Vector2 FindTarget() =>
        GameManager.gameManager?.effectManager.playerPosition is { IsDestroyed: false } marker ? marker.Position : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => other.GameObject.Name == ArrivalName;

    protected override void Arrive()
    {
        GameObject.GetComponent<ImpactShake>()?.Hit();
        World.Destroy(GameObject);
    }
}
