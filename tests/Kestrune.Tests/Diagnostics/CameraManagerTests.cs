/*
 * Checks that the camera's orthographic size follows the screen's shape so that the visible width
 * stays 5.4 units, that a size which is not positive and finite falls back to `defaultCameraSize`,
 * and that the fit happens on creation.
 */
using System.Numerics;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Platform;

namespace Kestrune.Tests.Diagnostics;

public class CameraManagerTests
{
    [Theory]
    [InlineData(540, 960, 4.8f)]
    [InlineData(1080, 2340, 5.85f)]
    [InlineData(1080, 1920, 4.8f)]
    [InlineData(960, 540, 1.51875f)]
    public void The_camera_keeps_the_visible_width_at_five_point_four_units(int width, int height, float size)
    {
        Assert.Equal(size, new CameraManager().FitSize(width, height), 0.0001f);
        // Width is twice the size times the aspect ratio, so the size is 2.7 × height / width: 2.7
        // × 2340 / 1080 = 5.85.
        Assert.Equal(5.4f, 2 * size * width / height, 3);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(0, 0)]
    [InlineData(-540, 960)]
    [InlineData(float.NaN, 960)]
    [InlineData(540, float.PositiveInfinity)]
    public void A_screen_without_a_size_keeps_the_reference_camera_size(float width, float height)
    {
        Assert.Equal(4.8f, new CameraManager().FitSize(width, height));
        Assert.Equal(6f, new CameraManager { defaultCameraSize = 6 }.FitSize(width, height));
    }

    [Fact]
    public void The_camera_is_fitted_when_it_is_created()
    {
        using var f = new PlatformFixture();
        f.Engine.ScreenSize = new Vector2(1080, 2340);
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent(new Camera());
        go.AddComponent(new CameraManager());
        f.World.Add(go);
        // No frame is run after the object joins the world, so the fit must already be done here.
        Assert.Equal(5.85f, camera.OrthographicSize, 4);
    }
}
