namespace Kestrune.Platform.Storage;

/// <summary>
/// Where the data folder is: the --data-dir option, else KESTRUNE_DATA_DIR, else
/// $XDG_DATA_HOME/kestrune, else (on Windows) %APPDATA%\kestrune, else ~/.local/share/kestrune.
/// Without any of them there is no folder, rather than a save quietly written into the working
/// directory.
/// </summary>
public static class DataFolderLocation
{
    public static string Resolve(string? dataDirOption, Func<string, string?>? env = null, bool? windows = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        windows ??= OperatingSystem.IsWindows();
        if (dataDirOption is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOption)) throw new NoDataFolderException("--data-dir was given an empty folder name");
            return dataDirOption;
        }
        var own = env("KESTRUNE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own)) return own;
        // The XDG base directory rules: a relative path in these variables is invalid and ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kestrune");
        // Windows sets no HOME; a player who starts the game from Explorer still has a save.
        var appData = windows.Value ? env("APPDATA") : null;
        if (!string.IsNullOrWhiteSpace(appData) && Path.IsPathRooted(appData)) return Path.Combine(appData, "kestrune");
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new NoDataFolderException("HOME is not set, so there is no place for the save; start the game with --data-dir DIR (or set KESTRUNE_DATA_DIR)");
        if (!Path.IsPathRooted(home))
            throw new NoDataFolderException($"HOME ('{home}') is not an absolute path, so there is no place for the save; start the game with --data-dir DIR (or set KESTRUNE_DATA_DIR)");
        return Path.Combine(home, ".local", "share", "kestrune");
    }
}
