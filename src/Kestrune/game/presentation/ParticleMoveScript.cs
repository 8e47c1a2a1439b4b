using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>A flying glow (purification, holy light) that reaches its target marker, removes it and fades out there.</summary>
public sealed class ParticleMoveScript : MovingEffect
{
    public GameObject? target;
    public ParticleEmitter? particle;

    public override void Awake() => particle = GameObject.GetComponentInChildren<ParticleEmitter>();

    protected override Vector2 FindTarget() => target is { IsDestroyed: false } t ? t.Position : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => target is not null && other.GameObject == target;

    protected override void Arrive()
    {
        Land();
        World.Destroy(target);
        DestroyAfter(0.3f);
    }

    protected override void GiveUp()
    {
        World.Destroy(target);
        base.GiveUp();
    }
}
