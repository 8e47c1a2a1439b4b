using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The altar page in the real window: a save and a seed whose run meets an altar with crystals
/// to spend. A headless replay of the same save and seed plays the floors tap by tap (weak enemies
/// for their crystals, harmless objects otherwise), taps the altar, and clicks the first offer
/// the player can pay; the window replays those clicks, is photographed with the page open and
/// after the purchase, and must show what the replay says: the offers, and fewer crystals.
/// </summary>
// The headless replay runs a whole game in this process, and the run controller is static.
[Collection(nameof(AltarWindowTests))]
[CollectionDefinition(nameof(AltarWindowTests), DisableParallelization = true)]
public sealed class AltarWindowTests : IDisposable
{
    public const ulong Seed = 7;
    /// <summary>
    /// Frames between two presses of Enter while the game scene is not up yet.
    /// </summary>
    private const int PressEvery = 20;
    /// <summary>
    /// Ends a replay that never finds an offer it can pay for, which would otherwise loop forever.
    /// </summary>
    private const int MaxFrames = 9000;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // The adventurer with its three upgrades: a sturdier walk to the altars of the fifth floor on.
    private const string Save =
        "{\"coin\":0,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[3,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    /// <summary>
    /// The three frames are where the window runs stop: when the altar tap is decided, with the
    /// page open, and after the purchase. Pages and CrystalText are canvas rectangles, used
    /// directly as picture pixels.
    /// </summary>
    internal sealed record Plan(List<string> Script, int BeforeFrame, int PageFrame, int AfterFrame, string[] Offers, string[] Labels,
        string Taken, string CrystalsBefore, string CrystalsAfter, int Price, Rect CrystalText, Rect[] Pages);

    /// <summary>
    /// Writes one line of the input script; the invariant culture keeps a decimal point whatever
    /// the machine's locale.
    /// </summary>
    private static string Line(int frame, string what, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} {what} {at.X} {at.Y}");

    /// <summary>
    /// Plays until the first purchase and returns the plan. It fails when the run ends early, when
    /// the frame limit is reached, or when the page stays open after buying.
    /// </summary>
    internal static Plan Replay(string dataFolder, ulong seed = Seed)
    {
        // A manager left over from an earlier run would be taken for this one's, so the statics
        // are cleared here and again in the finally block.
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "SaveData.txt"), Save);
        var host = new HeadlessHost(new DataFolder(dataFolder), seed);
        try
        {
            KestruneGame.Install(host.Engine);
            var script = new List<string>();
            // Input for later frames, keyed by frame. Entries are removed as they are fed, so an
            // empty dictionary means that no press or release is outstanding.
            var pending = new SortedDictionary<int, List<InputEvent>>();
            // Records one input twice, as an event for this replay and as a line for the window
            // run. The caller must give both the same frame and position, or the two runs drift
            // apart.
            void At(int f, InputEvent e, string line)
            {
                if (!pending.TryGetValue(f, out var list)) pending[f] = list = new List<InputEvent>();
                list.Add(e);
                script.Add(line);
            }
            var frame = 0;
            var lastPress = 0;
            // No new decision is taken before this frame, which gives the last tap time to take
            // effect.
            var busyUntil = 0;
            var altarTap = 0;
            while (true)
            {
                frame++;
                Assert.True(frame < MaxFrames, $"no altar with an affordable offer by frame {MaxFrames} (floor {GameManager.gameManager?.Round})");
                // Due input is fed before anything is decided, so whatever is planned during this
                // pass can start at frame + 1 at the earliest.
                if (pending.Remove(frame, out var due)) foreach (var e in due) host.Engine.Input.Enqueue(e);
                var game = GameManager.gameManager;
                if (game is null || host.Engine.Scenes.ActiveScene != GameScene.Name)
                {
                    // With lastPress starting at 0, the first Enter comes at frame 20, then 40, 60
                    // and so on until the game scene is active.
                    if (frame - lastPress >= PressEvery)
                    {
                        host.PressKey(Key.Enter);
                        script.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} key Enter"));
                        lastPress = frame;
                    }
                    host.Frame();
                    continue;
                }
                Assert.False(game.b_gameover, $"the replayed run ended on floor {game.Round}");
                var ui = game.uIManager;
                if (ui.AltarGroup!.ActiveSelf && frame >= busyUntil)
                {
                    var pages = ui.AltarGroup.Children.Where(c => c.Name == "Altar_PageGroup").ToList();
                    // Takes the first active page, in child order, whose button can be pressed;
                    // the game's own Interactable flag decides what is affordable, not a price
                    // check here.
                    var usable = pages.FirstOrDefault(p => p.ActiveSelf && p.Find("ChooseButton")!.GetComponent<UiButton>()!.Interactable);
                    if (usable is null)
                    {
                        // Nothing it can pay for: leave (which uses this altar up) and walk on to the next.
                        var close = ui.AltarGroup.Find("Altar_Close")!.Position;
                        At(frame + 1, InputEvent.Down(close), Line(frame + 1, "down", close));
                        At(frame + 3, InputEvent.Up(close), Line(frame + 3, "up", close));
                        // Longer than the release at frame + 3, so the page has time to close
                        // before the board is looked at again.
                        busyUntil = frame + 20;
                        host.Frame();
                        continue;
                    }
                    static string Text(GameObject go, string path) => go.Find(path)!.GetComponent<UiText>()!.Text;
                    // The photograph must come before the click. A page found at frame 500 is
                    // photographed at 520, pressed at 530, released at 532 and judged at 620.
                    var pageFrame = frame + 20;
                    var click = frame + 30;
                    var button = usable.Find("ChooseButton")!.Position;
                    // The title ends in a colon, which is dropped here and put back by the test
                    // when it looks the name up among the offers.
                    var taken = Text(usable, "Title").TrimEnd(':');
                    // Strips the multiplication sign and the blanks around it: "x 3" becomes 3.
                    var price = int.Parse(Text(usable, "CrystalNum").Trim().TrimStart('x').Trim(), CultureInfo.InvariantCulture);
                    var offers = pages.Where(p => p.ActiveSelf).Select(p => Text(p, "Title")).ToArray();
                    var labels = pages.Where(p => p.ActiveSelf).Select(p => Text(p, "ChooseButton/Text")).ToArray();
                    // Texts and rectangles are read now, while the page is open and nothing is
                    // paid; only the crystal count is read once more at the end.
                    var before = ui.text_crystalNum.Text;
                    var crystalRect = Rect.Around(ui.text_crystalNum.GameObject.Position.X, ui.text_crystalNum.GameObject.Position.Y, ui.text_crystalNum.Size.X, ui.text_crystalNum.Size.Y);
                    var pageRects = pages.Where(p => p.ActiveSelf).Select(p => Rect.Around(p.Position.X, p.Position.Y, 484, 146)).ToArray();
                    At(click, InputEvent.Down(button), Line(click, "down", button));
                    At(click + 2, InputEvent.Up(button), Line(click + 2, "up", button));
                    var after = click + 90;
                    // Plays on in a loop of its own so that no further tap is planned; the script
                    // ends with the purchase.
                    while (frame < after)
                    {
                        frame++;
                        if (pending.Remove(frame, out var more)) foreach (var e in more) host.Engine.Input.Enqueue(e);
                        host.Frame();
                    }
                    Assert.False(ui.AltarGroup.ActiveSelf);
                    return new Plan(script, altarTap, pageFrame, after, offers, labels, taken, before, ui.text_crystalNum.Text, price, crystalRect, pageRects);
                }
                // A tap needs the player in control, no altar page, the last tap worked off and
                // every object fully grown; a tap sent earlier could be lost or hit something
                // else.
                if (game.b_control && !ui.AltarGroup.ActiveSelf && frame >= busyUntil && pending.Count == 0 && Settled(game))
                {
                    var target = Choose(game);
                    // Later altar visits overwrite this, so it ends as the tap that led to the
                    // purchase. The press follows one frame later, so a picture of this frame
                    // still shows the board.
                    if (target is DO_Altar) altarTap = frame;
                    // Input positions are in canvas coordinates, while objects are placed in world
                    // coordinates.
                    var at = host.WorldToCanvas(target.Position);
                    At(frame + 1, InputEvent.Down(at), Line(frame + 1, "down", at));
                    At(frame + 3, InputEvent.Up(at), Line(frame + 3, "up", at));
                    busyUntil = frame + 10;
                }
                host.Frame();
            }
        }
        finally
        {
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
            PlayerSceneManager.playerSceneManager = null;
        }
    }

    /// <summary>Every object has grown to full size: the floor waits for a tap.</summary>
    private static bool Settled(GameManager game)
    {
        foreach (var o in game.gameObjectManager.dungenObjList)
            if (o.GameObject.ActiveInHierarchy && o.GameObject.LocalScale != Vector2.One) return false;
        // An empty list means that the floor has not been filled yet, so it does not count as
        // ready.
        return game.gameObjectManager.dungenObjList.Count > 0;
    }

    /// <summary>The altar once there are crystals to spend; a weak enemy while health allows, for its crystal; else the harmless.</summary>
    private static DungenObjScript Choose(GameManager game)
    {
        // The lowest cost wins, and on a tie the object earlier in the list. At least one object
        // must be active and unlocked.
        var p = game.player;
        DungenObjScript? best = null;
        var bestCost = int.MaxValue;
        foreach (var o in game.gameObjectManager.dungenObjList)
        {
            if (o.isLock || !o.GameObject.ActiveInHierarchy) continue;
            // The arms are tried in order, so the second enemy arm gets only those too strong for
            // the first. With 10 HP, an enemy of 5 costs 0 (5 + 4 is below 10) and one of 6 costs
            // 16. A potion below half health (-20) beats a payable altar (-10), which beats the
            // weakest enemy (-4 at 1 hp).
            var cost = o switch
            {
                DO_Altar when p.CRYSTAL >= 3 => -10,
                DO_Altar => 1000,
                DO_EnemyScipt e when e.hp + 4 < p.HP => e.hp - 5,
                DB_PotionScipt when p.HP * 2 < p.MAXHP => -20,
                DO_EnemyScipt e => 10 + e.hp,
                DO_CurseArmor or DO_CurseCoin => 50,
                _ => 0,
            };
            if (cost < bestCost) (best, bestCost) = (o, cost);
        }
        return best!;
    }

    /// <summary>
    /// Writes the same save as Replay into the folder that Screenshots.Take derives from the name,
    /// then runs the whole script but stops at the given frame. Another save or seed would make the
    /// recorded taps miss.
    /// </summary>
    private Picture Shot(string name, Plan plan, int frames)
    {
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save);
        var input = folder.File(name + "-input.txt");
        File.WriteAllLines(input, plan.Script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{frames}", "--input", input);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }

    [Fact]
    public void The_altar_page_shows_its_offers_and_a_click_on_one_buys_it_and_lowers_the_crystals_on_the_HUD()
    {
        Display.Require();
        var plan = Replay(folder.File("replay-data"));

        // What the run says: up to three offers, the taken one affordable, its price paid.
        Assert.InRange(plan.Offers.Length, 1, 3);
        Assert.Contains(plan.Taken + ":", plan.Offers);
        // The two labels mean "accept the blessing" and "not enough crystals".
        Assert.All(plan.Labels, l => Assert.Contains(l, new[] { "接受祝福", "水晶不足" }));
        var before = int.Parse(plan.CrystalsBefore, CultureInfo.InvariantCulture);
        var after = int.Parse(plan.CrystalsAfter, CultureInfo.InvariantCulture);
        Assert.True(after < before, $"crystals {before} -> {after}");
        // The drop may be one short of the price: at a price of 3, going from 5 to 2 or to 3
        // passes. At a price of 1 the check above still demands a drop of 1.
        Assert.InRange(before - after, plan.Price - 1, plan.Price);

        // Three separate runs of one script, differing only in the frame they stop at.
        var shown = Shot("before", plan, plan.BeforeFrame);
        var page = Shot("page", plan, plan.PageFrame);
        var bought = Shot("bought", plan, plan.AfterFrame);

        // What the window shows: each offer's name in gold on its card while the page is open; the board again once it closes.
        static bool Gold(Raylib_cs.Color c) => Picture.Distance(c, new Raylib_cs.Color((byte)244, (byte)205, (byte)110, (byte)255)) < 90;
        foreach (var r in plan.Pages)
        {
            // On a card of 484 by 146 this covers columns 12 to 347 and rows 7 to 46, counted from
            // the card's corner.
            var title = Rect.Around(r.CenterX - 62, r.CenterY - 46, 336, 40);
            Assert.True(page.Count(title, Gold) > 100, $"no gold title on the offer card at {r}");
            var differing = 0;
            for (var y = r.Y; y <= r.Bottom; y++)
            for (var x = r.X; x <= r.Right; x++)
                if (Picture.Distance(page[x, y], bought[x, y]) > 30) differing++;
            // A third of a card is 23554 pixels, far more than a changed number or a small
            // animation behind it would alter.
            Assert.True(differing > r.Width * r.Height / 3, $"the offer card at {r} is still there after the purchase");
        }
        Assert.True(page.Count(plan.Pages[0], c => Picture.Luminance(c) > 180) > 200, "the first offer shows hardly any text");
        // The HUD's crystal number has other digits once the price is paid.
        static bool Bright(Raylib_cs.Color c) => Picture.Luminance(c) > 150;
        // Both masks use the same rectangle, so equal indexes mean the same screen pixel and the
        // two can be compared pair by pair.
        var was = shown.Mask(plan.CrystalText, Bright);
        var now = bought.Mask(plan.CrystalText, Bright);
        // Without this, a number that vanished altogether would count as a changed one.
        Assert.True(was.Count(b => b) > 20 && now.Count(b => b) > 20, "no crystal number on the HUD");
        var changed = was.Zip(now).Count(z => z.First != z.Second);
        Assert.True(changed > 30, $"the crystal number looks the same before ({before}) and after ({after}) the purchase");
    }
}

