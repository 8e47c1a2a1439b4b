using System.Numerics;

namespace Kestrune.Platform;

/// <summary>A rectangular tap area (and, when <see cref="IsTrigger"/>, a trigger area) centred on its object.</summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (value && IsAttached) GameObject.World?.NoteTrigger(this);
        }
    }

    private bool isTrigger;
    /// <summary>Whether the world's list of trigger areas holds this one.</summary>
    internal bool listedAsTrigger;
    /// <summary>False for areas that only meet other areas (an effect's arrival), so they never take a tap meant for what lies below.</summary>
    public bool Tappable { get; set; } = true;

    public bool IsLive => Enabled && GameObject.ActiveInHierarchy;

    public bool Contains(Vector2 point)
    {
        var s = GameObject.WorldScale;
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2;
        var c = GameObject.Position + Offset * s;
        return point.X >= c.X - half.X && point.X <= c.X + half.X && point.Y >= c.Y - half.Y && point.Y <= c.Y + half.Y;
    }

    public bool Overlaps(BoxCollider2D other)
    {
        var (aMin, aMax) = Bounds();
        var (bMin, bMax) = other.Bounds();
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;
    }

    internal (Vector2 Min, Vector2 Max) Bounds()
    {
        var s = GameObject.WorldScale;
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2;
        var c = GameObject.Position + Offset * s;
        return (c - half, c + half);
    }

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Size, Offset, isTrigger, Tappable);
    }

    /// <summary>Back as built; the world lists it as a trigger again when it is added, as it would a new area.</summary>
    internal override void Restore()
    {
        base.Restore();
        (Size, Offset, isTrigger, Tappable) = ((Vector2, Vector2, bool, bool))built!;
        listedAsTrigger = false;
    }
}
