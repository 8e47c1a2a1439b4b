using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// A pickup flying into one of the bottom bar's icons, where its trail settles for a second.
/// The coin and the health pickup differ only in their icon and the collider that ends them.
/// </summary>
public abstract class IconPickupEffect : MovingEffect
{
    public ParticleEmitter? particle;

    /// <summary>The name of the collider on the icon that ends the flight.</summary>
    protected abstract string ArrivalCollider { get; }

    /// <summary>The icon the pickup flies to, or null when the run's effect manager is gone.</summary>
    protected abstract UiImage? Icon(EffectManager effects);

    public override void Awake() => particle = GameObject.GetComponentInChildren<ParticleEmitter>();

    protected override Vector2 FindTarget() =>
        GameManager.gameManager?.effectManager is { } effects && Icon(effects) is { } icon
            ? Engine.ScreenToWorld(icon.GameObject.Position)
            : GameObject.Position;

    protected override bool IsArrival(BoxCollider2D other) => other.GameObject.Name == ArrivalCollider;

    protected override void Arrive()
    {
        Land();
        DestroyAfter(1f);
    }
}
