using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>One screenshot of the desktop demo scene, shared by the tests that read it; taken on first use.</summary>
public sealed class DemoShot : IDisposable
{
    public const int Frames = 30;
    private readonly TempFolder folder = new();
    private readonly Lazy<(Picture, GameRun)> shot;

    public DemoShot() =>
        shot = new(() => Screenshots.Take(folder, "demo", "--scene", DemoScene.Name, "--frames", $"{Frames}", "--seed", "3"));

    internal Picture Picture => Get().Item1;
    internal GameRun Run => Get().Item2;

    private (Picture, GameRun) Get()
    {
        Display.Require();
        return shot.Value;
    }

    public void Dispose() => folder.Dispose();
}
