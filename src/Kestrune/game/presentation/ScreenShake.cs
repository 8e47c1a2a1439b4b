using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>
/// Shakes the camera it sits on after a heavy hit, decaying to rest. Only the world shakes; the
/// HUD stays still. The player can switch it off (<see cref="EffectSettings.ScreenShakeKey"/>).
/// </summary>
public sealed class ScreenShake : Behaviour
{
    public float duration = 0.35f;
    private Vector2 restPosition;
    private float strength;
    private float left;
    private uint state;

    public ScreenShake() => ResetToBuilt();

    /// <summary>At rest, its sequence from the start: a new shake's state, and a restarted one's.</summary>
    protected internal override void ResetToBuilt()
    {
        restPosition = default;
        strength = 0;
        left = 0;
        state = 0x2545F491u;
    }

    public bool IsShaking => left > 0;
    public Vector2 Offset => GameObject.LocalPosition - restPosition;

    public override void Awake() => restPosition = GameObject.LocalPosition;

    public void Shake(float amount)
    {
        if (!EffectSettings.ScreenShakeOn(Engine.Prefs)) return;
        strength = Math.Max(left > 0 ? strength * left / duration : 0, amount);
        left = duration;
    }

    public override void Update()
    {
        if (left <= 0) return;
        Engine.RequestFrame();
        left -= Time.DeltaTime;
        if (left <= 0)
        {
            GameObject.LocalPosition = restPosition;
            return;
        }
        var a = strength * left / duration;
        GameObject.LocalPosition = restPosition + new Vector2((Next() * 2 - 1) * a, (Next() * 2 - 1) * a);
    }

    // Its own sequence: a shake must not draw from the game's random source.
    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
