using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>The life of a simple effect: removed after a time, blinking for ever, or removed once faded out.</summary>
public sealed class TimerEffect : Behaviour
{
    public enum TimerType
    {
        Destory = 0,
        FadeInOut = 1,
        DestoryOnFade_TextMesh = 2,
        DestoryOnFade_SpriteRenderer = 3,
    }

    public TimerType e_TimerType;
    public float destoryTime = 1f;
    public float fadeSpeed = 2f;
    private int fadeState = -1;
    private bool running;
    private bool waitBegun;
    private double wakeTime;
    private SpriteRenderer? sprite;
    private TextMesh? textMesh;

    public int FadeState => fadeState;

    /// <summary>
    /// On its first frame the effect's timing starts: the behaviour then runs it once per drawn
    /// frame itself, as a timed routine would, so that a running effect allocates nothing.
    /// </summary>
    public override void Start()
    {
        running = true;
        waitBegun = false;
    }

    public override void Update()
    {
        if (!running) return;
        Engine.RequestFrame();
        switch (e_TimerType)
        {
            case TimerType.Destory: DestoryAfterTime(); break;
            case TimerType.FadeInOut: FadeInOut(); break;
            case TimerType.DestoryOnFade_TextMesh: DestoryOnFade(text: true); break;
            case TimerType.DestoryOnFade_SpriteRenderer: DestoryOnFade(text: false); break;
        }
    }

    private void DestoryAfterTime()
    {
        // The first frame only starts the wait, as a routine begun then would first run on the next.
        // The wait is read off the game clock, as a routine's is: a float sum of 1/60 s frames
        // falls short of 1 s after 60 of them and would keep the effect a frame longer.
        if (!waitBegun)
        {
            waitBegun = true;
            wakeTime = Time.Now + destoryTime;
            return;
        }
        if (Time.Now < wakeTime) return;
        running = false;
        StopAllRoutines();
        World.Destroy(GameObject);
    }

    private void FadeInOut()
    {
        sprite ??= GameObject.GetComponent<SpriteRenderer>();
        if (sprite is null)
        {
            running = false;
            return;
        }
        if (sprite.Opacity >= 1) fadeState = -1;
        else if (sprite.Opacity <= 0) fadeState = 1;
        sprite.Opacity = Math.Clamp(sprite.Opacity + Time.DeltaTime * fadeSpeed * fadeState, 0, 1);
    }

    private void DestoryOnFade(bool text)
    {
        if (text) textMesh ??= GameObject.GetComponent<TextMesh>();
        else sprite ??= GameObject.GetComponent<SpriteRenderer>();
        var opacity = text ? textMesh?.Opacity ?? 0 : sprite?.Opacity ?? 0;
        if (opacity <= 0)
        {
            running = false;
            World.Destroy(GameObject);
            return;
        }
        var next = Math.Max(0, opacity - fadeSpeed * Time.DeltaTime);
        if (textMesh is not null) textMesh.Opacity = next;
        if (sprite is not null) sprite.Opacity = next;
    }
}
