namespace Kestrune.Platform.Ui;

/// <summary>
/// Root of screen-space controls. Objects below it are laid out in canvas pixels of the
/// 540 × 960 reference canvas, origin at the top left, y down; each position is an element's centre.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw above, and take the pointer before, lower ones.</summary>
    public int SortOrder { get; set; }

    private int builtSortOrder;

    internal override void Remember()
    {
        base.Remember();
        builtSortOrder = SortOrder;
    }

    internal override void Restore()
    {
        base.Restore();
        SortOrder = builtSortOrder;
    }
}
