using Kestrune.Desktop;
using Kestrune.Platform;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"kestrune: {e.Message}");
    return 2;
}
return DesktopHost.Run(options);
