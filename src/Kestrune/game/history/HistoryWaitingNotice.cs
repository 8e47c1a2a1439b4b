using System.Globalization;
using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.History;

/// <summary>
/// A strip on every screen while finished runs wait to be written to the history, so the player
/// knows they are kept and not yet in the file. It never takes the pointer.
/// </summary>
public sealed class HistoryWaitingNotice : Behaviour
{
    public const string ObjectName = "HistoryWaitingNotice";
    public static readonly Rgba FaceColour = new(92, 70, 30, 0.96f);

    public RunHistory history = null!;
    public GameObject Strip = null!;
    public UiImage Face = null!;
    public UiText Label = null!;
    private string? laidOutFor;
    private int shownCount;

    /// <summary>What the strip says for this many waiting runs; on a narrow place the text breaks after the first part.</summary>
    public static string Says(int runs, bool narrow) =>
        "有 " + runs.ToString(CultureInfo.InvariantCulture) + " 局战绩尚未写入" + (narrow ? "\n" : "，") + "稍后自动补写";

    public static HistoryWaitingNotice Create(World world, RunHistory history)
    {
        var canvas = Canvas(ObjectName, sortOrder: 490);
        canvas.SurvivesSceneLoad = true;
        var strip = Node(canvas, "Strip", new Vector2(270, 944));
        var face = Image(strip, "Face", Vector2.Zero, new Vector2(440, 30), null, FaceColour, 8);
        face.Border = Gold;
        var label = Text(strip, "Text", Vector2.Zero, new Vector2(424, 26), 16, "", Ink, wrap: true);
        strip.SetActive(false);
        var notice = canvas.AddComponent(new HistoryWaitingNotice { history = history, Strip = strip, Face = face, Label = label });
        world.Add(canvas);
        return notice;
    }

    public override void Update()
    {
        var waiting = history.Waiting;
        var show = waiting > 0;
        if (show != Strip.ActiveSelf) Strip.SetActive(show);
        if (!show) return;
        var scene = Engine.Scenes.ActiveScene;
        if (ReferenceEquals(scene, laidOutFor) && waiting == shownCount) return;
        laidOutFor = scene;
        shownCount = waiting;
        LayOut(scene, waiting);
    }

    /// <summary>Each screen has its own free place: nothing the player needs is covered.</summary>
    private void LayOut(string? scene, int waiting)
    {
        switch (scene)
        {
            case GameScene.Name:
                // Between the board and the player's panel.
                Place(new Vector2(270, 733), new Vector2(460, 34), waiting, narrow: false);
                break;
            case PlayerScene.Name:
                // Over the top of the portrait, between the two buttons beside it.
                Place(new Vector2(264, 120), new Vector2(232, 54), waiting, narrow: true);
                break;
            case StartScene.Name:
                // Between the picture of the board and the start button.
                Place(new Vector2(270, 720), new Vector2(460, 34), waiting, narrow: false);
                break;
            default:
                // Over the bottom line's hint.
                Place(new Vector2(270, 942), new Vector2(460, 34), waiting, narrow: false);
                break;
        }
    }

    private void Place(Vector2 centre, Vector2 size, int waiting, bool narrow)
    {
        Strip.LocalPosition = centre;
        Face.Size = size;
        Label.Size = size - new Vector2(16, 4);
        Label.FontSize = 17;
        Label.Text = Says(waiting, narrow);
    }
}
