using Kestrune.Platform;
using System.Text;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Seeds;

/// <summary>
/// The character screen's seed field: a tap (or Enter on the keyboard's ring) puts the typing in
/// it; digits typed or pasted go in, Backspace takes the last one back, Escape or Enter leaves it.
/// What it holds is read as <see cref="SeedText"/> reads it, and the line beside it says what the
/// next run will get: a random seed, this seed, or why it is not one.
/// </summary>
public sealed class SeedField : Behaviour
{
    public UiText shown = null!;
    public UiImage face = null!;
    public UiText status = null!;
    public string text = "";
    public bool focused;

    public static readonly Rgba FocusBorder = new(255, 214, 64);
    public static readonly Rgba Border = new(110, 98, 126);
    public static readonly Rgba Problem = new(240, 120, 100);
    public static readonly Rgba Fine = new(150, 210, 150);

    /// <summary>The seed for the next run: null for a random one (also when the text is not a seed: see <see cref="Valid"/>).</summary>
    public ulong? Seed => SeedText.TryRead(text, out var seed, out _) ? seed : null;
    public bool Valid => SeedText.TryRead(text, out _, out _);

    public override void Awake() => Show();

    public void Focus(bool on)
    {
        focused = on;
        Show();
    }

    public void Toggle() => Focus(!focused);

    /// <summary>The clipboard's text goes in place of what the field held.</summary>
    public void Paste()
    {
        var clip = Engine.ReadClipboard() ?? "";
        text = clip.Length > SeedText.MaxTyped ? clip[..SeedText.MaxTyped] : clip;
        Show();
    }

    public void Set(string value)
    {
        text = value.Length > SeedText.MaxTyped ? value[..SeedText.MaxTyped] : value;
        Show();
    }

    /// <summary>While focused the field takes the typing; true when it used this frame's keys, so the screen's own shortcuts wait.</summary>
    public bool TakeKeys(InputState input)
    {
        if (!focused) return false;
        var typed = input.Typed;
        var changed = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || text.Length >= SeedText.MaxTyped) continue;
            text += rune.ToString();
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
            changed = true;
        }
        if (input.GetKeyDown(Key.Escape)) focused = false;
        if (changed || !focused) Show();
        return true;
    }

    private void Show()
    {
        var empty = text.Length == 0;
        shown.Text = empty && !focused ? "留空则随机" : text + (focused ? "|" : "");
        shown.Color = empty && !focused ? new Rgba(150, 144, 160) : Rgba.White;
        face.Border = focused ? FocusBorder : Border;
        if (!SeedText.TryRead(text, out var seed, out var problem))
        {
            status.Text = problem!;
            status.Color = Problem;
        }
        else
        {
            status.Text = seed is null ? "随机种子" : "使用此种子";
            status.Color = seed is null ? new Rgba(150, 144, 160) : Fine;
        }
    }
}
