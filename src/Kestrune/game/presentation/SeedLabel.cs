using System.Globalization;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>Shows the run's seed on the HUD while the player's setting asks for it; --seed with it plays the run again.</summary>
public sealed class SeedLabel : Behaviour
{
    public const string Prefix = "种子：";

    public UiText text = null!;
    private ulong shownSeed;
    private bool written;

    /// <summary>Nothing written yet: a restarted run writes its seed again, as a new label would.</summary>
    protected internal override void ResetToBuilt()
    {
        shownSeed = 0;
        written = false;
    }

    public override void Update()
    {
        var game = GameManager.gameManager;
        var show = game is not null && GameSettings.ShowSeed(Engine.Prefs);
        text.GameObject.SetActive(show);
        if (!show || (written && shownSeed == game!.runSeed)) return;
        // Formatted only when the seed changes, not every frame.
        shownSeed = game!.runSeed;
        written = true;
        text.Text = Prefix + shownSeed.ToString(CultureInfo.InvariantCulture);
    }
}
