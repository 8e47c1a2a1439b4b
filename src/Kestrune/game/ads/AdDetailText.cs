/*
 * Holds the UiText whose content ADManager.ShowAdDetailText replaces with each new ad status.
 */
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Ads;

/// <summary>The ad panel's status line.</summary>
public sealed class AdDetailText : Behaviour
{
    public UiText text = null!;

    public void ShowText(string value) => text.Text = value;
}
