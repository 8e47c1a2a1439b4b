using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Objects;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// A tap on an enemy in the real window: a few frames later the strike covers the enemy's cell and
/// the damage it dealt floats above it in red. The same run without the tap is the control.
/// </summary>
public class StrikeWindowTests(GameShot game) : IClassFixture<GameShot>
{
    private const int FramesAfterTap = 6;

    // The strike is drawn near white (a warm cream); the board's cells and goblins are not.
    private static bool StrikeInk(Color c) => c.R > 200 && c.G > 190 && c.B > 150 && c.R - c.B < 90;

    private static bool DamageRed(Color c) => c.R > 190 && c.G < 110 && c.B < 110;

    [Fact]
    public void Right_after_a_tap_on_an_enemy_the_strike_and_the_number_are_on_screen()
    {
        Display.Require();
        var enemy = game.Replica.World.Roots
            .Select(r => r.GetComponent<DungenObjScript>())
            .FirstOrDefault(o => o is { e_type: DungenObjScript.E_DO_TYPE.ENEMY } && o.GameObject.ActiveInHierarchy);
        Assert.True(enemy is not null, "the first floor of the shared run has no enemy to tap");
        var at = game.Replica.WorldToCanvas(enemy!.Position);
        var tapFrame = game.ShotFrame + 1;
        var xy = string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
        using var folder = new TempFolder();
        var (tapped, run) = Screenshots.Take(folder, "tapped", game.Args(folder, tapFrame + 2 + FramesAfterTap, [$"{tapFrame} down {xy}", $"{tapFrame + 2} up {xy}"]));
        var (control, _) = Screenshots.Take(folder, "control", game.Args(folder, tapFrame + 2 + FramesAfterTap));
        Assert.Empty(Screenshots.Problems(run));

        var cell = Rect.Around(at.X, at.Y, 150, 150);
        var strike = tapped.Count(cell, StrikeInk) - control.Count(cell, StrikeInk);
        Assert.True(strike > 600, $"the strike should cover the tapped enemy's cell: only {strike} more near-white pixels there than without the tap");

        // The number rises from just above the enemy.
        var above = Rect.Around(at.X + 15, at.Y - 60, 110, 80);
        var red = tapped.Count(above, DamageRed);
        Assert.True(red > 60, $"no red damage number above the tapped enemy ({red} red pixels)");
        Assert.True(control.Count(above, DamageRed) < 10, "without the tap that place is not red: the measure tells nothing");
    }
}
