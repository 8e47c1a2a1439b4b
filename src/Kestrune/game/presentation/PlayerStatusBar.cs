using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The player's statuses (<see cref="PlayerStatuses"/>) as small icons with their counts in a
/// row above the bottom bar. Resting on one, with the pointer (a long press too) or the keyboard's
/// ring, explains it in a box above the row; a click keeps the box open until the next press.
/// The icons belong to the HUD, so its panels cover them.
/// </summary>
public sealed class PlayerStatusBar : Behaviour
{
    public const string RowName = "PlayerStatusRow", TipName = "PlayerStatusTip";
    /// <summary>Icons the row can hold; more statuses than this show the first ones.</summary>
    public const int Slots = 11;
    public const float IconSize = 34, Step = 42;
    public static readonly Vector2 RowStart = new(38, 734);
    private static readonly Rgba Harmful = new(120, 36, 44, 0.92f), Helpful = new(40, 34, 54, 0.92f);

    private readonly List<PlayerStatus> statuses = new(Slots);
    private readonly List<PlayerStatus> shownStatuses = new(Slots);
    private readonly UiButton[] icons = new UiButton[Slots];
    private readonly UiImage[] pictures = new UiImage[Slots];
    private readonly UiText[] counts = new UiText[Slots];
    private GameObject tip = null!;
    private UiText tipTitle = null!, tipText = null!;
    private int explained = -1;
    private PlayerStatus explainedStatus;
    private int pinned = -1;

    /// <summary>The statuses the row shows now, in order.</summary>
    public IReadOnlyList<PlayerStatus> Shown => shownStatuses;

    /// <summary>The status explained now, or -1.</summary>
    public int Explained => explained;

    /// <summary>The icon of status <paramref name="i"/>, for a pointer or a test to rest on.</summary>
    public UiButton Icon(int i) => icons[i];

    public string TipTitle => tipTitle.Text;
    public string TipText => tipText.Text;

    protected internal override void ResetToBuilt()
    {
        statuses.Clear();
        shownStatuses.Clear();
        explained = pinned = -1;
        explainedStatus = default;
    }

    /// <summary>The row and its box, on the HUD's canvas before its panels (so that they cover them).</summary>
    public static void BuildHud(GameObject hud)
    {
        var row = Node(hud, RowName, RowStart);
        for (var i = 0; i < Slots; i++)
        {
            var icon = Image(row, "Status" + i, new Vector2(i * Step, 0), new Vector2(IconSize + 6), null, Helpful, 8, raycast: true);
            icon.Border = new Rgba(110, 92, 128);
            icon.GameObject.AddComponent(new UiButton { Size = new Vector2(IconSize + 6) });
            Image(icon.GameObject, "Picture", Vector2.Zero, new Vector2(IconSize - 4), null).RaycastTarget = false;
            Text(icon.GameObject, "Count", new Vector2(10, 10), new Vector2(30, 20), 16, "", Ink, TextAlign.Right, bold: true);
            icon.GameObject.SetActive(false);
        }
        // Between the board's middle and bottom rows and the row of icons: no number badge crosses its edge.
        var tip = PanelImage(hud, TipName, new Vector2(270, 627), new Vector2(500, 170));
        tip.RaycastTarget = false;
        Text(tip.GameObject, "Title", new Vector2(0, -60), new Vector2(460, 34), 26, "", Gold, TextAlign.Left, bold: true);
        Text(tip.GameObject, "Text", new Vector2(0, 22), new Vector2(460, 120), 20, "", Ink, TextAlign.Left, wrap: true).VerticalAlign = -1;
        tip.GameObject.SetActive(false);
    }

    public static PlayerStatusBar Build(World world, GameObject hud)
    {
        var node = new GameObject("PlayerStatusBar");
        var bar = node.AddComponent(new PlayerStatusBar());
        var row = hud.Find(RowName) ?? throw new InvalidOperationException($"the HUD has no {RowName}");
        for (var i = 0; i < Slots; i++)
        {
            var icon = row.Children[i];
            var slot = i;
            bar.icons[i] = icon.GetComponent<UiButton>()!;
            bar.icons[i].OnClick = () => bar.pinned = bar.pinned == slot ? -1 : slot;
            bar.pictures[i] = icon.Find("Picture")!.GetComponent<UiImage>()!;
            bar.counts[i] = icon.Find("Count")!.GetComponent<UiText>()!;
        }
        bar.tip = hud.Find(TipName) ?? throw new InvalidOperationException($"the HUD has no {TipName}");
        bar.tipTitle = bar.tip.Find("Title")!.GetComponent<UiText>()!;
        bar.tipText = bar.tip.Find("Text")!.GetComponent<UiText>()!;
        world.Add(node);
        return bar;
    }

    public override void Update()
    {
        var game = GameManager.gameManager;
        if (game is null) statuses.Clear();
        else PlayerStatuses.Gather(game, statuses);
        if (!Same(statuses, shownStatuses)) ShowRow();
        var over = Over();
        // A press anywhere but on the row lets a kept box go.
        if (over < 0 && Input.PointerIsDown) pinned = -1;
        var show = over >= 0 ? over : pinned < shownStatuses.Count ? pinned : -1;
        if (show == explained && (show < 0 || shownStatuses[show] == explainedStatus)) return;
        explained = show;
        tip.SetActive(show >= 0 && game is not null);
        if (show < 0 || game is null) return;
        explainedStatus = shownStatuses[show];
        tipTitle.Text = explainedStatus.Title;
        tipText.Text = PlayerStatuses.Explain(game, explainedStatus);
    }

    private static bool Same(List<PlayerStatus> a, List<PlayerStatus> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private void ShowRow()
    {
        shownStatuses.Clear();
        for (var i = 0; i < statuses.Count && i < Slots; i++) shownStatuses.Add(statuses[i]);
        if (pinned >= shownStatuses.Count) pinned = -1;
        for (var i = 0; i < Slots; i++)
        {
            var on = i < shownStatuses.Count;
            icons[i].GameObject.SetActive(on);
            if (!on) continue;
            var s = shownStatuses[i];
            pictures[i].Sprite = s.Sprite;
            counts[i].Text = s.Count > 0 ? Objects.NumberTexts.Of(s.Count) : "";
            icons[i].GameObject.GetComponent<UiImage>()!.Color = s.Kind is StatusKind.Poison or StatusKind.Hunger or StatusKind.Drain ? Harmful : Helpful;
        }
    }

    /// <summary>The status under the pointer (resting or held) or the keyboard's ring, or -1.</summary>
    private int Over()
    {
        var input = Input;
        // The ring and the pointer find the icon's face, which takes the pointer for its button.
        var focused = input.Focus.FocusedElement?.GameObject;
        var pointed = input.PointerInside ? UiRaycaster.HitTest(World, input.PointerPosition)?.GameObject : null;
        for (var i = 0; i < shownStatuses.Count; i++)
        {
            var icon = icons[i].GameObject;
            if (ReferenceEquals(focused, icon) || ReferenceEquals(pointed, icon)) return i;
        }
        return -1;
    }
}
