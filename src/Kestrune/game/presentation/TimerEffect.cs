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

    public int FadeState => fadeState;

    public override void Start()
    {
        switch (e_TimerType)
        {
            case TimerType.Destory: StartRoutine(DestoryAfterTime()); break;
            case TimerType.FadeInOut: StartRoutine(FadeInOut()); break;
            case TimerType.DestoryOnFade_TextMesh: StartRoutine(DestoryOnFade(text: true)); break;
            case TimerType.DestoryOnFade_SpriteRenderer: StartRoutine(DestoryOnFade(text: false)); break;
        }
    }

    private IEnumerator<Wait> DestoryAfterTime()
    {
        yield return Wait.ForSeconds(destoryTime);
        StopAllRoutines();
        World.Destroy(GameObject);
    }

    private IEnumerator<Wait> FadeInOut()
    {
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is null) yield break;
        while (true)
        {
            if (sprite.Opacity >= 1) fadeState = -1;
            else if (sprite.Opacity <= 0) fadeState = 1;
            sprite.Opacity = Math.Clamp(sprite.Opacity + Time.DeltaTime * fadeSpeed * fadeState, 0, 1);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> DestoryOnFade(bool text)
    {
        var textMesh = text ? GameObject.GetComponent<TextMesh>() : null;
        var sprite = text ? null : GameObject.GetComponent<SpriteRenderer>();
        while (true)
        {
            var opacity = textMesh?.Opacity ?? sprite?.Opacity ?? 0;
            if (opacity <= 0) break;
            var next = Math.Max(0, opacity - fadeSpeed * Time.DeltaTime);
            if (textMesh is not null) textMesh.Opacity = next;
            if (sprite is not null) sprite.Opacity = next;
            yield return Wait.NextFrame;
        }
        World.Destroy(GameObject);
    }
}
