/*
 * Builds the demo world and publishes the places and colours it uses, so that a reader of the
 * pixels can look where Build put things. Build makes the camera, the tile with its tap count, and
 * the canvas, whose texts, bars and buttons come from the helpers Text, Bar and Button. The
 * DemoProbe comes after them, as its constructor takes the widgets it will change. Clicks then
 * reach it through the button's handlers and taps through DemoTile, and it recolours the bars and
 * rewrites the count.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop.Demo;

/// <summary>
/// A scene of the desktop host's own that shows each kind of drawing at a known place: large
/// single characters, rich and wrapped text, a slider, buttons, a world tile with a tap area and
/// a picture that does not exist. Window tests read its pixels; `--scene DesktopDemo` shows it.
/// </summary>
internal static class DemoScene
{
    public const string Name = "DesktopDemo";

    public static readonly Vector2 CanvasSize = new(540, 960);

    /// <summary>Four distinct characters, each drawn alone and centred in a square cell.</summary>
    public const string CellCharacters = "龙宝药金";
    public const float CellSize = 110;
    public const float CellFont = 80;
    /// <summary>
    /// One centre per character of CellCharacters, which Build indexes in step: a fifth character
    /// without a fifth entry would throw. Centres 120 apart with cells of 110 leave gaps of 10, so
    /// the first cell spans 35 to 145 and the next starts at 155.
    /// </summary>
    public static readonly float[] CellX = [90, 210, 330, 450];
    public const float CellY = 190;

    public const string Paragraph = "地牢里有敌人、药水、金币和祭坛。点击一个格子来探索，打败敌人就能前进。Tap a cell to explore the dungeon.";
    public static readonly Vector2 ParagraphCenter = new(270, 400);
    public static readonly Vector2 ParagraphSize = new(440, 130);

    public static readonly Vector2 SliderCenter = new(270, 500);
    public static readonly Vector2 SliderSize = new(400, 24);
    public const float SliderValue = 0.6f;

    public static readonly Vector2 ButtonCenter = new(150, 580);
    public static readonly Vector2 GreyButtonCenter = new(390, 580);
    public static readonly Vector2 ButtonSize = new(200, 70);

    /// <summary>Bars that turn from grey to green when the button is clicked and when the tile is tapped.</summary>
    public static readonly Vector2 ClickBarCenter = new(150, 650);
    /// <summary>
    /// Below the grey button, yet it answers the tile: a click on that button does not turn it
    /// green.
    /// </summary>
    public static readonly Vector2 TapBarCenter = new(390, 650);
    public static readonly Vector2 BarSize = new(200, 24);
    public static readonly Rgba BarOff = new(90, 90, 90);
    /// <summary>
    /// DemoProbe sets this colour and does not go back to BarOff, so a second click or tap leaves
    /// the bar as it is.
    /// </summary>
    public static readonly Rgba BarOn = new(60, 200, 90);

    /// <summary>The world tile: a picture that is not in the sprites folder, one unit and a half wide.</summary>
    public static readonly Vector2 TileWorld = new(0, -2.6f);
    public const float TileWorldSize = 1.5f;
    public const string MissingSprite = "desktop_demo_missing";

    public static void Build(World world)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent(new Camera());
        world.Add(cam);

        var tile = new GameObject("Tile") { LocalPosition = TileWorld };
        tile.AddComponent(new SpriteRenderer { Sprite = MissingSprite, Size = new Vector2(TileWorldSize), Layer = DrawLayer.Object });
        // As large as the picture, so the area DemoTile tests is the square that is drawn, from
        // -0.75 to 0.75 across.
        tile.AddComponent(new BoxCollider2D { Size = new Vector2(TileWorldSize) });
        var count = new GameObject("Count");
        // Starts at 0 like the probe's own counter, which adds one before it writes: the first tap
        // shows 1.
        count.AddComponent(new TextMesh { Text = "0", Size = 0.6f, Outline = Rgba.Black, Bold = true, Layer = DrawLayer.Effect });
        tile.AddChild(count);
        world.Add(tile);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());
        Text(canvas, "Title", "Kestrune 桌面", new Vector2(270, 70), new Vector2(520, 70), 48, t =>
        {
            t.Bold = true;
            t.Outline = new Rgba(120, 40, 40);
        });
        for (var i = 0; i < CellCharacters.Length; i++)
        {
            var x = CellX[i];
            // Takes one UTF-16 unit at a time, so a character stored as a surrogate pair would be
            // split in two and need two entries of CellX.
            Text(canvas, $"Cell{i}", CellCharacters[i].ToString(), new Vector2(x, CellY), new Vector2(CellSize), CellFont, _ => { });
        }
        Text(canvas, "Rich", "<color=#FF6060>生命</color> 12   <b>攻击</b> <color=#60C0FF>3</color>", new Vector2(270, 290), new Vector2(500, 40), 32, _ => { });
        Text(canvas, "Paragraph", Paragraph, ParagraphCenter, ParagraphSize, 26, t =>
        {
            t.Wrap = true;
            t.Align = TextAlign.Left;
            t.VerticalAlign = -1;
        });
        var slider = new GameObject("Slider") { LocalPosition = SliderCenter };
        slider.AddComponent(new UiSlider { Size = SliderSize, Value = SliderValue });
        canvas.AddChild(slider);

        var clickBar = Bar(canvas, "ClickBar", ClickBarCenter);
        var tapBar = Bar(canvas, "TapBar", TapBarCenter);
        var button = Button(canvas, "Button", "点击我", ButtonCenter);
        var grey = Button(canvas, "GreyButton", "不可用", GreyButtonCenter);
        grey.GetComponent<UiButton>()!.Interactable = false;
        var keys = Text(canvas, "Keys", "按键: -", new Vector2(270, 900), new Vector2(500, 40), 28, _ => { });
        world.Add(canvas);

        var probe = new GameObject("Probe");
        var behaviour = probe.AddComponent(new DemoProbe(keys.GetComponent<UiText>()!, clickBar, tapBar, count.GetComponent<TextMesh>()!));
        button.GetComponent<UiButton>()!.OnClick = behaviour.Clicked;
        button.GetComponent<UiButton>()!.OnDetails = behaviour.ButtonDetails;
        // Added only now, with the tile already in the world, because DemoTile needs the probe and
        // the probe needs the tile's count.
        tile.AddComponent(new DemoTile(behaviour));
        world.Add(probe);
    }

    private static GameObject Text(GameObject parent, string name, string text, Vector2 at, Vector2 size, float font, Action<UiText> style)
    {
        var go = new GameObject(name) { LocalPosition = at };
        var t = go.AddComponent(new UiText { Text = text, Size = size, FontSize = font });
        // Runs after the common values are set, so a style can override them, and before the
        // object joins its parent.
        style(t);
        parent.AddChild(go);
        return go;
    }

    private static UiImage Bar(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name) { LocalPosition = at };
        var img = go.AddComponent(new UiImage { Size = BarSize, Color = BarOff, RaycastTarget = false });
        parent.AddChild(go);
        return img;
    }

    private static GameObject Button(GameObject parent, string name, string label, Vector2 at)
    {
        var go = new GameObject(name) { LocalPosition = at };
        go.AddComponent(new UiImage { Size = ButtonSize, Color = new Rgba(60, 120, 200), CornerRadius = 16, Border = new Rgba(230, 230, 255) });
        go.AddComponent(new UiButton { Size = ButtonSize });
        // Placed relative to the button, so zero puts it on the button's own position, and it
        // moves with the button.
        Text(go, "Label", label, Vector2.Zero, ButtonSize, 30, t => t.Bold = true);
        parent.AddChild(go);
        return go;
    }
}
