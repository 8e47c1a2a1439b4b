using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// One short line on a plate that appears just above a control, holds, rises a little and fades:
/// the answer to a click that did nothing. The same object is reused, so a second click restarts it.
/// </summary>
public sealed class ShortNotice : Behaviour
{
    public const float Hold = 0.9f;
    public const float Fade = 0.5f;
    public const float Rise = 18;
    /// <summary>How far above the control's centre the notice appears.</summary>
    public const float Above = 62;

    public UiText text = null!;
    public UiImage plate = null!;
    private Rgba textColor;
    private Rgba plateColor;
    private Vector2 anchor;
    private float age;

    public static ShortNotice Build(GameObject canvas, string name)
    {
        var go = UiFactory.Node(canvas, name, Vector2.Zero);
        var plate = go.AddComponent(new UiImage { Size = new Vector2(136, 34), Color = new Rgba(70, 24, 24, 0.94f), CornerRadius = 12, Border = new Rgba(230, 110, 90) });
        var text = UiFactory.Text(go, "Text", Vector2.Zero, new Vector2(136, 34), 20, "", new Rgba(255, 214, 200), bold: true);
        var notice = go.AddComponent(new ShortNotice { text = text, plate = plate });
        notice.textColor = text.Color;
        notice.plateColor = plate.Color;
        go.SetActive(false);
        return notice;
    }

    public bool Showing => GameObject.ActiveSelf;
    public string Text => text.Text;

    /// <summary>Shows <paramref name="message"/> above a control centred at <paramref name="controlCenter"/>, kept on the canvas.</summary>
    public void Show(string message, Vector2 controlCenter)
    {
        text.Text = message;
        var half = plate.Size.X / 2;
        anchor = new Vector2(Math.Clamp(controlCenter.X, half + 6, 540 - half - 6), controlCenter.Y - Above);
        age = 0;
        Place();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    // Wall time, not animation time: the player must have the time to read it at any speed.
    public override void Update()
    {
        Engine.RequestFrame();
        age += Time.DeltaTime;
        if (age >= Hold + Fade)
        {
            Hide();
            return;
        }
        Place();
    }

    private void Place()
    {
        var fading = Math.Clamp((age - Hold) / Fade, 0, 1);
        GameObject.Position = anchor - new Vector2(0, Rise * fading);
        text.Color = textColor.WithAlpha(textColor.A * (1 - fading));
        plate.Color = plateColor.WithAlpha(plateColor.A * (1 - fading));
    }
}
