using Kestrune.Platform;

namespace Kestrune.Desktop.Demo;

/// <summary>The demo's world tile: a release after a press on it counts as a tap.</summary>
internal sealed class DemoTile(DemoProbe probe) : Behaviour
{
    public override void OnPointerUp()
    {
        if (Physics2D.OverlapPoint(World, Input.PointerWorldPosition)?.GameObject == GameObject) probe.Tapped();
    }
}
