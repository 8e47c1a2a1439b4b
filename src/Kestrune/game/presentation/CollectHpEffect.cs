using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>A health pickup flying into the health icon of the bottom bar; its trail settles for a second there.</summary>
public sealed class CollectHpEffect : MovingEffect
{
    public const string ArrivalName = "HpEffectCollider";

    public ParticleEmitter? particle;

    public override void Awake() => particle = GameObject.GetComponentInChildren<ParticleEmitter>();

    protected override Vector2 FindTarget() =>
        GameManager.gameManager?.effectManager.hpImage is { } icon ? Engine.ScreenToWorld(icon.GameObject.Position) : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => other.GameObject.Name == ArrivalName;

    protected override void Arrive()
    {
        Land();
        DestroyAfter(1f);
    }
}
