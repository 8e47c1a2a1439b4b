using Kestrune.Platform;

namespace Kestrune.Game.Presentation;

/// <summary>Fits the camera so the visible world width is the same on every screen shape.</summary>
public sealed class CameraManager : Behaviour
{
    public float defaultScreenWidth = 540;
    public float defaultScreenHeight = 960;
    public float defaultCameraSize = 4.8f;

    public override void Awake() => InitCameraData();

    public void InitCameraData()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera is null) return;
        var screen = Engine.ScreenSize;
        camera.OrthographicSize = FitSize(screen.X, screen.Y);
    }

    /// <summary>
    /// The orthographic size for a screen of this many pixels: 2.7 × height ÷ width with the
    /// defaults. A screen without a size yet (a window still opening, a minimised one) keeps the
    /// reference size rather than a size of 0, infinity or NaN.
    /// </summary>
    public float FitSize(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0 && screenHeight > 0 && float.IsFinite(screenWidth) && float.IsFinite(screenHeight))) return defaultCameraSize;
        return defaultScreenWidth / defaultScreenHeight * (defaultCameraSize * 2) * (screenHeight / screenWidth) * 0.5f;
    }
}
