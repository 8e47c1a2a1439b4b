namespace Kestrune.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>: a renderer, a collider, a behaviour.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to; set once by <see cref="GameObject.AddComponent{T}"/>.</summary>
    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => gameObject = value;
    }

    internal bool IsAttached => gameObject is not null;

    public bool Enabled { get; set; } = true;
}
