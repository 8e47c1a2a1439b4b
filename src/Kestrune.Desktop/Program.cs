using Kestrune.Desktop;
using Kestrune.Game;
using Kestrune.Platform;

// Before any other thread runs: the software renderer reads this when the window opens.
SoftwareRenderer.PreferFewThreads();
// The window's fonts, pictures and display check, and a warm-up game, start while the command line is read.
var prepared = Preparation.Start();
var request = LaunchCommandLine.Read(args);
if (request.Errors.Count > 0)
{
    foreach (var e in request.Errors) Console.Error.WriteLine($"{LaunchCommandLine.ProgramName}: {e}");
    Console.Error.WriteLine($"{LaunchCommandLine.ProgramName}: see --help for the options");
    return 2;
}
if (request.Action != LaunchAction.Run)
{
    Console.Out.WriteLine(request.Text.TrimEnd());
    return 0;
}
// Content is parsed once and shared, so the folder is chosen, and all of it checked, before any game starts.
if (request.Options.ContentDir is { } contentDir && KestruneGame.UseContentFolder(contentDir) is { } problem)
{
    Console.Error.WriteLine($"{LaunchCommandLine.ProgramName}: --content: {problem}");
    return 2;
}
if (request.Options.Headless) return ReplayFile.RunHeadless(request.Options);
return DesktopHost.Run(request.Options, prepared);
