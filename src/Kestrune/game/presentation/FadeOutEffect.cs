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
        age += Time.DeltaTime;
        var go = GameObject;
        go.LocalPosition += new System.Numerics.Vector2(0, riseSpeed * Time.DeltaTime);
        var alpha = 1 - age / lifeTime;
        var sprite = go.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Opacity = alpha;
        var text = go.GetComponent<TextMesh>();
        if (text is not null) text.Opacity = alpha;
        if (age >= lifeTime) World.Destroy(go);
    }
}
