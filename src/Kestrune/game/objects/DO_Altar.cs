namespace Kestrune.Game.Objects;

/// <summary>
/// The altar survives its first tap: it opens the blessing page and stays, with input closed,
/// until the page is closed; the page then removes it as a counted tap.
/// </summary>
public class DO_Altar : DungenObjScript
{
    public override bool ShowsNumber => false;

    /// <summary>True once the altar has opened its page.</summary>
    public bool active;

    public override void InitData()
    {
        base.InitData();
        active = false;
    }

    public override void DungenObjDestory(bool isClick)
    {
        if (isClick && !active)
        {
            Game.uIManager.ShowAltarPage(this);
            active = true;
            return;
        }
        base.DungenObjDestory(isClick);
    }
}
