using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Rises a little, fades and removes its object: the short life of a hit or pickup effect.</summary>
public sealed class FadeOutEffect : Behaviour
{
    public float lifeTime = 0.5f;
    public float riseSpeed = 0.6f;
    private float age;

    public override void Update()
    {
        var delta = Time.AnimationDeltaTime;
        age += delta;
        var go = GameObject;
        if (age >= lifeTime)
        {
            World.Destroy(go);
            return;
        }
        go.LocalPosition += new System.Numerics.Vector2(0, riseSpeed * delta);
        var alpha = 1 - age / lifeTime;
        var sprite = go.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Opacity = alpha;
        var text = go.GetComponent<TextMesh>();
        if (text is not null) text.Opacity = alpha;
    }
}
