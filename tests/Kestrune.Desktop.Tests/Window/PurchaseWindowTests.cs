using System.Numerics;
using System.Text.Json;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The question before a purchase, in the real window: a click on a locked character's unlock
/// offer shows its price and the coins left after it; 取消 leaves the coins in the save as they
/// were, 确定 buys. What the window did is read back from the save it wrote.
/// </summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class PurchaseWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private const int Coins = 1000;
    private const string Save =
        "{\"coin\":1000,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}";
    private const int AskFrame = 100;
    private const int AnswerFrame = 140;
    private const int ShotFrame = 170;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string At(Vector2 p) => ScriptedGame.At(p);

    /// <summary>To the character screen, one step right to the locked archer, then a click on its unlock offer.</summary>
    private static List<string> Asking() =>
    [
        "20 key Enter",
        $"60 down {At(PlayerScene.RightButtonCenter)}",
        $"61 up {At(PlayerScene.RightButtonCenter)}",
        $"{AskFrame} down {At(PlayerScene.UnlockButtonCenter)}",
        $"{AskFrame + 1} up {At(PlayerScene.UnlockButtonCenter)}",
    ];

    private static List<string> Answering(Vector2 button) =>
        [.. Asking(), $"{AnswerFrame} down {At(button)}", $"{AnswerFrame + 1} up {At(button)}"];

    private string DataFolder(string name)
    {
        var data = folder.File(name + "-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Save);
        return data;
    }

    private (Picture Picture, JsonElement Save) Shoot(string name, List<string> script)
    {
        var data = DataFolder(name);
        var input = folder.File(name + ".txt");
        File.WriteAllLines(input, script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{ShotFrame}", "--input", input);
        Assert.Empty(Screenshots.Problems(run));
        return (picture, JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "SaveData.txt"))).RootElement);
    }

    private static int[] Unlocked(JsonElement save) => save.GetProperty("unlockCharcterIDs").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    // The question's panel face, dark and slightly purple, and its light lettering.
    private static bool PanelFace(Color c) => Math.Abs(c.R - 43) < 14 && Math.Abs(c.G - 38) < 14 && Math.Abs(c.B - 52) < 14;

    [Fact]
    public void Unlocking_asks_with_the_price_and_the_coins_left_cancel_keeps_the_coins_and_ok_buys()
    {
        Display.Require();
        // Headless, the same clicks on the same save: what the question says.
        var price = 0;
        using (var planned = new PlannedGame(DataFolder("replica"), Seed))
        {
            planned.Script.AddRange(Asking());
            while (planned.Frame < AskFrame + 10) planned.Step();
            var m = PlayerSceneManager.playerSceneManager!;
            price = m.worldData.charcterData.unlockCoins[1];
            Assert.True(m.PurchaseAsked);
            Assert.Equal(PlayerSceneManager.UnlockQuestion, m.purchaseTitle.Text);
            Assert.Equal($"花费 {price} 金币", m.purchaseCost.Text);
            Assert.Equal($"购买后剩余 {Coins - price} 金币", m.purchaseLeft.Text);
        }

        var (asked, _) = Shoot("asked", Asking());
        var (before, _) = Shoot("before", Asking()[..3]);
        var panel = Rect.Around(PlayerScene.PurchasePanelCenter.X, PlayerScene.PurchasePanelCenter.Y - 20, 380, 160);
        var face = asked.Count(panel, PanelFace) - before.Count(panel, PanelFace);
        Assert.True(face > panel.Width * panel.Height / 3, $"the question's panel is not on screen ({face} more panel pixels than before the click)");
        var lettering = asked.Count(panel, c => Picture.Luminance(c) > 170);
        Assert.True(lettering > 400, $"the question shows no text ({lettering} light pixels)");

        var (cancelled, keptSave) = Shoot("cancelled", Answering(PlayerScene.PurchaseCancelCenter));
        Assert.Equal(Coins, keptSave.GetProperty("coin").GetInt32());
        Assert.Equal([0], Unlocked(keptSave));
        Assert.True(cancelled.Count(panel, PanelFace) - before.Count(panel, PanelFace) < panel.Width * panel.Height / 10, "取消 should close the question");

        var (_, boughtSave) = Shoot("bought", Answering(PlayerScene.PurchaseOkCenter));
        Assert.Equal(Coins - price, boughtSave.GetProperty("coin").GetInt32());
        Assert.Equal([0, 1], Unlocked(boughtSave));
    }
}
