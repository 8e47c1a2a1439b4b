using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Game logic attached to an object. The world calls <see cref="Awake"/> when the object
/// enters an active scene, <see cref="Start"/> before its first frame, then
/// <see cref="Update"/> every frame and <see cref="FixedUpdate"/> every fixed step.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;

    public World World => GameObject.World ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a world");
    public Engine Engine => World.Engine;
    public GameTime Time => World.Engine.Time;
    public InputState Input => World.Engine.Input;
    public GameRandom Random => World.Engine.Random;
    public EngineLog EngineLog => World.Engine.Log;

    public Vector2 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    public bool IsActiveAndEnabled => Enabled && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Its scene restarts in place (<see cref="SceneManager.RestartActiveScene"/>): put every field
    /// a run may change back to its value as built, whether or not this behaviour ever woke.
    /// Awake and Start then run again, as for a new object. A behaviour with run state keeps its
    /// starting values in one method that its constructor calls too, so the two cannot drift.
    /// </summary>
    protected internal virtual void ResetToBuilt() { }

    internal override void Restore()
    {
        base.Restore();
        awoken = false;
        started = false;
        ResetToBuilt();
    }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    /// <summary>The object is destroyed, or its scene goes away: unloaded, or restarted in place before it wakes again.</summary>
    public virtual void OnDestroy() { }
    /// <summary>The process is about to end (the window was closed or the process asked to stop).</summary>
    public virtual void OnApplicationQuit() { }
    /// <summary>The app gained (true) or lost (false) the player's attention, for example to a system dialog.</summary>
    public virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The pointer went down on this object's tap area.</summary>
    public virtual void OnPointerDown() { }
    /// <summary>Every frame while a held press rests over this object's tap area.</summary>
    public virtual void OnPointerOver() { }
    /// <summary>The pointer went up after a press that began on this object, wherever it is now.</summary>
    public virtual void OnPointerUp() { }
    /// <summary>A press and release on this screen-space element.</summary>
    public virtual void OnPointerClick() { }
    /// <summary>A trigger area touched this object's trigger area on a fixed step.</summary>
    public virtual void OnTriggerEnter(BoxCollider2D other) { }

    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
