using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(["--seed", "12", "--data-dir", "d", "--screenshot", "s.png", "--frames", "30", "--width", "600", "--height", "1000", "--input", "i.txt", "--scene", "GameScene", "--debug"]);
        Assert.Equal(new LaunchOptions { Seed = 12, DataDir = "d", Screenshot = "s.png", Frames = 30, Width = 600, Height = 1000, InputScript = "i.txt", Scene = "GameScene", Debug = true }, o);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]));
    }

    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--bogus", "1")]
    public void Bad_options_are_reported_by_name(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([option, value]));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void An_option_without_its_value_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--seed"]));
    }
}
