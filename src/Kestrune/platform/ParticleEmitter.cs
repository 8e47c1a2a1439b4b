using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A fixed set of small sprite particles thrown out from its object and left behind in the world
/// as it moves (a trail). Stopping ends new emission; live particles finish their life. The set is
/// made once, so a running emitter allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public string? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public int Count { get; set; } = 8;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 1f;
    /// <summary>Upward drift added to every particle, in units per second.</summary>
    public float Rise { get; set; }
    public float Size { get; set; } = 0.18f;
    public string Layer { get; set; } = DrawLayer.Effect;
    public int Order { get; set; }
    /// <summary>False: one burst, then nothing more is emitted.</summary>
    public bool Loop { get; set; } = true;

    public bool IsEmitting { get; private set; } = true;

    private GameObject[] particles = [];
    private SpriteRenderer[] renderers = [];
    private Vector2[] positions = [];
    private Vector2[] velocities = [];
    private float[] ages = [];
    // Particles never draw from the game's random source: an effect must not change a run.
    private uint state;

    public void Stop() => IsEmitting = false;

    public override void Awake()
    {
        // Each engine numbers its own emitters: games side by side never share a sequence.
        state = Engine.NextParticleSeed();
        // With instant animations nobody watches: an emitter makes no particles at all.
        if (Time.InstantAnimations) return;
        particles = new GameObject[Count];
        renderers = new SpriteRenderer[Count];
        positions = new Vector2[Count];
        velocities = new Vector2[Count];
        ages = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var p = new GameObject("Particle");
            renderers[i] = p.AddComponent(new SpriteRenderer { Sprite = Sprite, Color = Color, Size = new Vector2(Size), Layer = Layer, Order = Order });
            particles[i] = p;
            GameObject.AddChild(p);
            // Staggered ages so a looping emitter shows a steady stream from the first frame.
            Spawn(i, Loop ? -Lifetime * i / Count : 0);
        }
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < particles.Length; i++)
        {
            ages[i] += dt;
            if (ages[i] >= Lifetime)
            {
                if (IsEmitting && Loop) Spawn(i, ages[i] - Lifetime);
                else { renderers[i].Enabled = false; continue; }
            }
            var r = renderers[i];
            if (ages[i] < 0) { r.Enabled = false; positions[i] = GameObject.Position; continue; }
            r.Enabled = true;
            positions[i] += velocities[i] * dt;
            var life = ages[i] / Lifetime;
            r.Opacity = Color.A * (1 - life);
            particles[i].LocalScale = new Vector2(1 - 0.5f * life);
            particles[i].Position = positions[i];
        }
        if (!Loop) IsEmitting = false;
        if (IsEmitting || IsAlive()) Engine.RequestFrame();
    }

    /// <summary>True while any particle is still showing.</summary>
    public bool IsAlive()
    {
        for (var i = 0; i < renderers.Length; i++)
            if (renderers[i].Enabled) return true;
        return false;
    }

    private void Spawn(int i, float age)
    {
        var angle = Next() * MathF.Tau;
        var speed = Speed * (0.4f + 0.6f * Next());
        velocities[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + Rise);
        positions[i] = GameObject.Position;
        ages[i] = age;
        renderers[i].Enabled = age >= 0;
        particles[i].Position = positions[i];
    }

    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
