using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Flies in a straight line to where its target was at the start, on the fixed step, then removes itself.</summary>
public sealed class FlyToEffect : Behaviour
{
    public Vector2 targetPosition;
    public float moveSpeed = 5f;
    /// <summary>Shown at the target on arrival (a burst), or nothing.</summary>
    public string? arrivalSprite;

    public override void FixedUpdate()
    {
        var go = GameObject;
        var to = targetPosition - go.Position;
        var step = moveSpeed * GameTime.FixedStep * Time.AnimationSpeed;
        if (to.Length() <= step)
        {
            go.Position = targetPosition;
            if (arrivalSprite is not null && GameManagerEffects() is { } effects) effects.Burst(arrivalSprite, targetPosition, 0.9f);
            World.Destroy(go);
            return;
        }
        go.Position += Vector2.Normalize(to) * step;
    }

    private static EffectManager? GameManagerEffects() => Run.GameManager.gameManager?.effectManager;
}
