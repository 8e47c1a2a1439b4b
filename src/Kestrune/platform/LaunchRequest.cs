namespace Kestrune.Platform;

/// <summary>
/// A read command line: what to do, the options for a run, and the errors that stop it.
/// <see cref="Text"/> is what --help or --version prints.
/// </summary>
public sealed record LaunchRequest(LaunchAction Action, LaunchOptions Options, IReadOnlyList<string> Errors, string Text);
