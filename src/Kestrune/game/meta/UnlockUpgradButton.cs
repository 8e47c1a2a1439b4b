using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>
/// Sits on the button of one upgrade row and remembers which upgrade the row offers, as the
/// character screen last filled it in; the button's click buys it through the screen's manager.
/// </summary>
public sealed class UnlockUpgradButton : Behaviour
{
    public int upgradeID;
    public int playerID;
    public int costCoin;

    public void UnlockCharcterUpgrad() =>
        PlayerSceneManager.playerSceneManager?.UnlockCharcterUpgrad(playerID, upgradeID, costCoin);

    /// <summary>The button's click: the screen asks first, and buys on 确定.</summary>
    public void AskToBuy() => PlayerSceneManager.playerSceneManager?.AskUpgrad(this);

    public void ExplainDisabled() => PlayerSceneManager.playerSceneManager?.ExplainUpgrad(this);
}
