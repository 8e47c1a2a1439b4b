using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>A coin pickup flying into the coin icon of the bottom bar; its trail settles for a second there.</summary>
public sealed class CollectCoinEffect : MovingEffect
{
    public const string ArrivalName = "CoinEffectCollider";

    public ParticleEmitter? particle;

    public override void Awake() => particle = GameObject.GetComponentInChildren<ParticleEmitter>();

    protected override Vector2 FindTarget() =>
        GameManager.gameManager?.effectManager.coinImage is { } icon ? Engine.ScreenToWorld(icon.GameObject.Position) : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => other.GameObject.Name == ArrivalName;

    protected override void Arrive()
    {
        Land();
        DestroyAfter(1f);
    }
}
