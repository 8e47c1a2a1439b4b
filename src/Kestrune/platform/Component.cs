namespace Kestrune.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>: a renderer, a collider, a behaviour.</summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool builtEnabled;

    /// <summary>The object this component is attached to; set once by <see cref="GameObject.AddComponent{T}"/>.</summary>
    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => gameObject = value;
    }

    internal bool IsAttached => gameObject is not null;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Notes what the scene's build gave this component, for a restart of the scene in place
    /// (<see cref="SceneManager.RestartActiveScene"/>). A component whose settings a run may
    /// change keeps them here (boxed once, at the build) and puts them back in <see cref="Restore"/>.
    /// </summary>
    internal virtual void Remember() => builtEnabled = Enabled;

    /// <summary>Puts back what <see cref="Remember"/> noted: the component is as its build left it.</summary>
    internal virtual void Restore() => Enabled = builtEnabled;
}
