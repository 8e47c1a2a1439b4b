namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// How to start the game differently: variables to set (a null value removes one), the working
/// folder, and whether to leave out the test's own --data-dir.
/// </summary>
internal sealed record Launch(IReadOnlyDictionary<string, string?>? Environment = null, string? WorkingDirectory = null, bool OmitDataDir = false);
