using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop.Demo;

/// <summary>Shows and logs what reached the demo scene: clicks, taps, right clicks, keys and the quit.</summary>
internal sealed class DemoProbe(UiText keys, UiImage clickBar, UiImage tapBar, TextMesh count) : Behaviour
{
    private int taps;

    public void Clicked()
    {
        clickBar.Color = DemoScene.BarOn;
        EngineLog.Write("demo: button clicked");
    }

    public void Tapped()
    {
        taps++;
        count.Text = taps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tapBar.Color = DemoScene.BarOn;
        EngineLog.Write("demo: tile tapped");
    }

    public override void Start() => Input.Details = go => EngineLog.Write($"demo: details of {go.Name}");

    public void ButtonDetails() => EngineLog.Write("demo: details of the button");

    public override void Update()
    {
        // In the order they came: a test reads several keys pressed within one frame.
        var events = Input.KeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var key = events[i].Key;
            if (events[i].Kind != InputEventKind.KeyDown) continue;
            keys.Text = $"按键: {key}";
            EngineLog.Write($"demo: key {key}");
        }
    }

    public override void OnApplicationQuit() => EngineLog.Write("demo: quit");
}
