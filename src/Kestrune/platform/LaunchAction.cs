namespace Kestrune.Platform;

/// <summary>What a command line asks the program to do.</summary>
public enum LaunchAction
{
    Run,
    Help,
    Version,
}
