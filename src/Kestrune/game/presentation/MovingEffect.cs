using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The flight shared by every flying effect: on its first frame it turns towards where its target
/// is, then on every fixed step moves along its own x axis, never re-aiming. It ends when a
/// collider that passes <see cref="IsArrival"/> enters its trigger area, or, when that collider is
/// missing, once it has flown well past the target: nothing flies for ever.
/// </summary>
public abstract class MovingEffect : Behaviour
{
    /// <summary>How far past its target a flying effect may go before it gives up, in units.</summary>
    public const float OvershootLimit = 1.5f;

    protected Vector2 targetPosition;
    protected Vector2 dir;
    protected bool stop;
    public float moveSpeed = 5f;
    private float flown;
    private float flightLimit;
    private float destroyIn;
    private bool ending;

    public bool Stopped => stop;
    public Vector2 TargetPosition => targetPosition;

    /// <summary>Where the flight aims, read once on the first frame.</summary>
    protected abstract Vector2 FindTarget();

    protected abstract bool IsArrival(BoxCollider2D other);

    protected abstract void Arrive();

    /// <summary>The arrival collider never came: leave quietly, taking any target marker along.</summary>
    protected virtual void GiveUp() => World.Destroy(GameObject);

    public override void Start()
    {
        targetPosition = FindTarget();
        var go = GameObject;
        var to = targetPosition - go.Position;
        var angle = MathF.Atan2(to.Y, to.X);
        go.Rotation = angle * 180f / MathF.PI;
        dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        flightLimit = to.Length() + OvershootLimit;
        // An instant flight is already there: the next fixed step finds the arrival collider.
        if (Time.InstantAnimations) go.Position = targetPosition;
    }

    public override void FixedUpdate()
    {
        if (stop) return;
        var step = moveSpeed * GameTime.FixedStep * (Time.InstantAnimations ? 1 : Time.AnimationSpeed);
        GameObject.Position += dir * step;
        flown += step;
        if (flown > flightLimit) GiveUp();
    }

    public override void OnTriggerEnter(BoxCollider2D other)
    {
        if (stop || GameObject.IsDestroyed || !IsArrival(other)) return;
        Arrive();
    }

    /// <summary>Stops where the target is; emitters stop and the picture is absorbed, the trail finishes.</summary>
    protected void Land()
    {
        stop = true;
        GameObject.Position = targetPosition;
        GameObject.GetComponentInChildren<ParticleEmitter>()?.Stop();
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = false;
        // Landed, it meets nothing more (only a flight reacts to a contact), so its trigger area
        // need not be tested on every fixed step of the time it lingers.
        var area = GameObject.GetComponent<BoxCollider2D>();
        if (area is not null) area.Enabled = false;
    }

    /// <summary>Ends the effect that many seconds from now (counted by frame, like a timed routine, but with nothing to allocate).</summary>
    protected void DestroyAfter(float seconds)
    {
        destroyIn = seconds;
        ending = true;
    }

    public override void Update()
    {
        // In flight it moves on fixed steps, which only frames bring.
        if (!stop || ending) Engine.RequestFrame();
        if (!ending) return;
        destroyIn -= Time.DeltaTime;
        if (destroyIn <= 0) World.Destroy(GameObject);
    }
}
