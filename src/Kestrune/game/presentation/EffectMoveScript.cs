using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>A thrown skill (arrow, knife) that flies to its target marker and ends there with it.</summary>
public sealed class EffectMoveScript : MovingEffect
{
    public GameObject? target;

    protected override Vector2 FindTarget() => target is { IsDestroyed: false } t ? t.Position : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => target is not null && other.GameObject == target;

    protected override void Arrive()
    {
        GameObject.Position = targetPosition;
        World.Destroy(target);
        World.Destroy(GameObject);
    }

    protected override void GiveUp()
    {
        World.Destroy(target);
        base.GiveUp();
    }
}
