using System.Numerics;
using Kestrune.Desktop.Input;

namespace Kestrune.Desktop.Tests.Input;

public class LetterboxTests
{
    private static readonly Vector2 Canvas = new(540, 960);

    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        // window width, height → scale, offset x, offset y
        { 540, 960, 1f, 0, 0 },
        { 270, 480, 0.5f, 0, 0 },
        { 1080, 960, 1f, 270, 0 },       // wide window: bars left and right
        { 540, 1200, 1f, 0, 120 },       // tall window: bars above and below
        { 1000, 1000, 1000f / 960, (1000 - 540 * 1000f / 960) / 2, 0 },
        { 800, 600, 0.625f, (800 - 337.5f) / 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_is_scaled_to_fit_and_centred(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(Canvas, new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 3);
        Assert.Equal(oy, box.Offset.Y, 3);
        // It fills one side exactly and never spills over the other.
        Assert.True(MathF.Abs(box.Size.X - w) < 0.01f || MathF.Abs(box.Size.Y - h) < 0.01f);
        Assert.True(box.Size.X <= w + 0.01f && box.Size.Y <= h + 0.01f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_point_maps_to_the_canvas_point_drawn_there(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(Canvas, new Vector2(w, h));
        // Pixel centres, as a pointer over a pixel is.
        foreach (var canvasPoint in new Vector2[] { new(0.5f, 0.5f), new(270, 480), new(539.5f, 959.5f), new(150, 580) })
        {
            var window = new Vector2(ox, oy) + canvasPoint * scale;
            Assert.True(Vector2.Distance(window, box.ToWindow(canvasPoint)) < 0.01f, $"{canvasPoint} is drawn at {box.ToWindow(canvasPoint)}, not {window}");
            var back = box.ToCanvas(window);
            Assert.True(Vector2.Distance(canvasPoint, back) < 0.01f, $"{canvasPoint} came back as {back}");
            Assert.True(box.Contains(back));
        }
    }

    [Theory]
    [InlineData(1080, 960, 100, 480)]   // in the left bar
    [InlineData(1080, 960, 1000, 480)]  // in the right bar
    [InlineData(540, 1200, 270, 50)]    // in the top bar
    [InlineData(540, 1200, 270, 1150)]  // in the bottom bar
    public void A_point_on_the_bars_is_outside_the_canvas(float w, float h, float x, float y)
    {
        var box = Letterbox.Fit(Canvas, new Vector2(w, h));
        Assert.False(box.Contains(box.ToCanvas(new Vector2(x, y))));
    }

    [Fact]
    public void A_minimised_window_does_not_divide_by_zero()
    {
        var box = Letterbox.Fit(Canvas, Vector2.Zero);
        Assert.Equal(new Vector2(10, 20), box.ToCanvas(new Vector2(10, 20)));
    }
}
