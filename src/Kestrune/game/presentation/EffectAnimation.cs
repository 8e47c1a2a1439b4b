using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>
/// A one-shot animation of a burst or flash: scale, opacity and turn move from their start to
/// their end values over <see cref="duration"/>; at the end it tells <see cref="DestoryAfterPlaying"/>.
/// </summary>
public sealed class EffectAnimation : Behaviour
{
    public float duration = 0.4f;
    public float startScale = 0.6f;
    public float endScale = 1.2f;
    /// <summary>Fully opaque until this share of the time, then fading to nothing.</summary>
    public float holdShare = 0.35f;
    public float spin;
    private float age;
    private Vector2 baseScale;
    private SpriteRenderer? sprite;
    private TextMesh? text;
    private float baseOpacity;

    public float Age => age;

    public override void Awake()
    {
        baseScale = GameObject.LocalScale;
        sprite = GameObject.GetComponent<SpriteRenderer>();
        text = GameObject.GetComponent<TextMesh>();
        baseOpacity = sprite?.Opacity ?? text?.Opacity ?? 1;
        Apply(0);
    }

    public override void Update()
    {
        // Instant animations end on their first frame; a hurried player's run at their speed.
        age += Time.AnimationDeltaTime;
        var t = Math.Min(1, age / duration);
        Apply(t);
        if (t < 1) Engine.RequestFrame();
        if (t >= 1) GameObject.GetComponent<DestoryAfterPlaying>()?.EndAnim();
    }

    private void Apply(float t)
    {
        // Ease out: most of the growth happens at once, like an impact.
        var e = 1 - (1 - t) * (1 - t);
        GameObject.LocalScale = baseScale * (startScale + (endScale - startScale) * e);
        GameObject.Rotation += spin * (Time.InstantAnimations ? 0 : Time.AnimationDeltaTime);
        var fade = t <= holdShare ? 1 : 1 - (t - holdShare) / (1 - holdShare);
        if (sprite is not null) sprite.Opacity = baseOpacity * fade;
        if (text is not null) text.Opacity = baseOpacity * fade;
    }
}
