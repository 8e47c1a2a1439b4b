using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Shell;

/// <summary>The text-size setting: UI texts grow by the factor where their boxes have room, and never leave them.</summary>
public class TextSizeTests
{
    private static float Drawn(string text, float size, Vector2 box, bool wrap, float scale)
    {
        UiText? label = null;
        using var f = new PlatformFixture(w =>
        {
            var canvas = new GameObject("UI");
            canvas.AddComponent(new Canvas());
            var go = new GameObject("Label") { LocalPosition = new Vector2(270, 300) };
            label = go.AddComponent(new UiText { Text = text, FontSize = size, Size = box, Wrap = wrap });
            canvas.AddChild(go);
            w.Add(canvas);
        });
        f.Engine.TextScale = scale;
        f.Host.BuildDrawList = true;
        f.Host.Frame();
        return f.Host.DrawList.Commands.Single(c => c.Source == label).FontSize;
    }

    /// <summary>
    /// Text, size, box, wrapping, factor, and the size drawn (by the estimate: a Chinese character
    /// one square, other characters 0.6 of one).
    /// </summary>
    public static TheoryData<string, float, Vector2, bool, float, float> Cases => new()
    {
        // Room enough: exactly the factor.
        { "层数", 24, new(300, 60), false, 1.5f, 36 },
        { "层数", 24, new(300, 60), false, 2f, 48 },
        // No box: nothing to keep it in.
        { "层数", 24, Vector2.Zero, false, 2f, 48 },
        // Six squares in 160: as large as the width allows, below the factor.
        { "层数层数层数", 24, new(160, 60), false, 2f, 26 },
        // The box's height stops it first.
        { "层数", 24, new(300, 30), false, 2f, 30 },
        // Two lines of its own take twice the height and a gap.
        { "层数\n层数", 20, new(300, 60), false, 2f, 26 },
        // Tags take no room: the coloured text fits as the plain one.
        { "<color=#FF0000>层数</color>", 24, new(300, 60), false, 1.5f, 36 },
        // Latin letters are narrower: eight of them in 100 at 20 px already fill it.
        { "HP 10/10", 20, new(100, 30), false, 1.5f, 20 },
        // Overflowing at its own size already: drawn as made, never smaller.
        { "层数层数层数", 24, new(100, 40), false, 2f, 24 },
        // At 100 % as made, even in a box it overflows.
        { "层数层数层数", 24, new(100, 40), false, 1f, 24 },
        // Wrapping: ten squares in a 120-wide box take more lines as they grow, until the height is full
        // (28 px: four to a line, three lines, 98 high; 29 px would need four lines, 145 high).
        { "一二三四五六七八九十", 20, new(120, 120), true, 2f, 28 },
        { "一二三四五六七八九十", 20, new(120, 400), true, 2f, 40 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_grows_by_the_factor_as_far_as_its_box_allows(string text, float size, Vector2 box, bool wrap, float scale, float drawn) =>
        Assert.Equal(drawn, Drawn(text, size, box, wrap, scale));

    private static List<(UiText Text, DrawCommand Cmd)> UiTexts(GameHarness h) =>
        h.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Source is UiText).Select(c => ((UiText)c.Source, c)).ToList();

    /// <summary>Wide enough for its widest line and tall enough for its lines, by the same estimate.</summary>
    private static void AssertInside(UiText t, DrawCommand c)
    {
        if (c.Size.X <= 0) return;
        var lines = RichText.Plain(t.Text).Split('\n');
        if (!t.Wrap)
        {
            var widest = lines.Max(l => l.Sum(ch => EstimatedTextMetrics.Instance.Advance(ch, c.FontSize, t.Bold)));
            Assert.True(widest <= c.Size.X, $"'{t.Text}' at {c.FontSize} px is {widest} wide in a box {c.Size.X} wide");
        }
        var height = c.FontSize * (1 + t.LineSpacing * (lines.Length - 1));
        Assert.True(height <= c.Size.Y, $"'{t.Text}' at {c.FontSize} px is {height} high in a box {c.Size.Y} high");
    }

    [Fact]
    public void At_150_percent_the_huds_texts_are_drawn_half_as_large_again_where_they_fit_and_stay_inside_their_boxes()
    {
        using var h = new GameHarness(seed: 3).UntilControl();
        h.Host.BuildDrawList = true;
        h.Host.Frame();
        var before = UiTexts(h).ToDictionary(x => x.Text, x => x.Cmd.FontSize);
        GameSettings.TextSizeSetting.Set(h.Engine, 150);
        h.Host.Frame();
        var after = UiTexts(h);
        Assert.Equal(before.Keys.ToHashSet(), after.Select(x => x.Text).ToHashSet());
        var round = h.Game.uIManager.text_dungenRound;
        var label = after.Single(x => x.Text.Text == "层数");
        Assert.Equal(before[label.Text] * 1.5f, label.Cmd.FontSize);
        Assert.Equal(before[h.Game.uIManager.text_crystalNum] * 1.5f, after.Single(x => x.Text == h.Game.uIManager.text_crystalNum).Cmd.FontSize);
        // The floor number fills its box's height before it reaches half as large again.
        var roundCmd = after.Single(x => x.Text == round).Cmd;
        Assert.InRange(roundCmd.FontSize, before[round] + 1, before[round] * 1.5f - 1);
        foreach (var (t, c) in after)
        {
            Assert.InRange(c.FontSize, before[t], before[t] * 1.5f);
            if (c.FontSize > before[t]) AssertInside(t, c);
        }
        // And back at 100 %, exactly as before.
        GameSettings.TextSizeSetting.Set(h.Engine, 100);
        h.Host.Frame();
        Assert.All(UiTexts(h), x => Assert.Equal(before[x.Text], x.Cmd.FontSize));
    }

    [Fact]
    public void At_200_percent_the_settings_panels_texts_stay_inside_their_boxes()
    {
        using var h = new GameHarness(toTheRun: false);
        h.Host.BuildDrawList = true;
        h.Host.Frames(2);
        GameSettings.TextSizeSetting.Set(h.Engine, 200);
        h.Host.PressKey(Key.O);
        h.Host.Frame();
        Assert.True(SettingsPanel.Current!.IsOpen);
        var texts = UiTexts(h).Where(x => x.Text.GameObject.Parent?.Name.StartsWith("Row_", StringComparison.Ordinal) == true
            || x.Text.GameObject.Parent?.Parent?.Name.StartsWith("Row_", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(texts);
        Assert.Contains(texts, x => x.Cmd.FontSize > x.Text.FontSize);
        foreach (var (t, c) in texts)
            if (c.FontSize > t.FontSize) AssertInside(t, c);
        // A label may grow to its box's edge: the box ends before the row's first control.
        foreach (var entry in GameSettings.All)
        {
            var row = SettingsPanel.Current!.RowObject(entry.Key)!;
            var label = row.Find("Label")!.GetComponent<UiText>()!;
            var firstControl = row.Children.Where(c => c.GetComponent<UiButton>() is not null).Min(c => c.Position.X - c.GetComponent<UiButton>()!.Size.X / 2);
            Assert.True(label.GameObject.Position.X + label.Size.X / 2 < firstControl, $"the label of {entry.Key} runs under its first control");
        }
    }
}
