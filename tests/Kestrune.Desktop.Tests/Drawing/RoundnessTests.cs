using Kestrune.Desktop.Drawing;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Drawing;

public class RoundnessTests
{
    [Theory]
    [InlineData(0, 200, 70, 0)]
    [InlineData(-5, 200, 70, 0)]
    [InlineData(14, 200, 70, 0.4f)]     // 14 px corners on a 70 px high button
    [InlineData(35, 200, 70, 1)]        // half the short side: fully round ends
    [InlineData(100, 200, 70, 1)]       // more than that is clamped
    [InlineData(10, 40, 300, 0.5f)]     // the short side may be the width
    [InlineData(10, 0, 300, 0)]
    public void The_corner_radius_becomes_raylibs_share_of_the_short_side(float radius, float w, float h, float expected)
    {
        Assert.Equal(expected, RaylibRenderer.Roundness(radius, new Rectangle(0, 0, w, h)), 4);
    }
}
