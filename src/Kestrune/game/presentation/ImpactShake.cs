using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Marks a heavy blow: when it lands, the screen shakes by <see cref="strength"/>.</summary>
public sealed class ImpactShake : Component
{
    public float strength = 0.25f;

    public void Hit() => GameManager.gameManager?.effectManager.ShakeScreen(strength);
}
