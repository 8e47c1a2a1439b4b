using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Audio;

namespace Kestrune.Game.Presentation;

/// <summary>Marks a heavy blow: when it lands, the screen shakes by <see cref="strength"/> and a boom is heard.</summary>
public sealed class ImpactShake : Component
{
    public float strength = 0.25f;

    public void Hit()
    {
        if (GameManager.gameManager?.effectManager is not { } effects) return;
        effects.ShakeScreen(strength);
        effects.PlaySound(SoundId.Explosion);
    }
}
