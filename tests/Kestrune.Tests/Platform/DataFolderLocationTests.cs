/*
 * Checks how DataFolderLocation.Resolve chooses the data folder from a command line option,
 * environment variables and a platform flag. Env replaces the process environment with a lookup
 * function, so the tests neither read nor change real variables. The Folders and WindowsFolders
 * tables pair inputs with the path they must give, and NoFolder lists inputs that must end in a
 * NoDataFolderException with a stated reason.
 */
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Platform;

public class DataFolderLocationTests
{
    /// <summary>
    /// A variable passed as null and a name missing from the dictionary both come back as null, so
    /// Resolve sees either one as unset.
    /// </summary>
    private static Func<string, string?> Env(string? own, string? xdg, string? home, string? appData = null)
    {
        var env = new Dictionary<string, string?> { ["KESTRUNE_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        return k => env.GetValueOrDefault(k);
    }

    /// <summary>
    /// Columns are option, KESTRUNE_DATA_DIR, XDG_DATA_HOME, HOME and the expected path. The first
    /// two are used exactly as given, even when relative, while the others get a subfolder added.
    /// Blank variables count as unset: "" and "  " fall through to HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Folders => new()
    {
        { "/opt/given", "/env/own", "/xdg", "/home/u", "/opt/given" },
        { "./try", null, null, null, "./try" },
        { null, "/env/own", "/xdg", "/home/u", "/env/own" },
        { null, null, "/xdg", "/home/u", "/xdg/kestrune" },
        { null, null, null, "/home/u", "/home/u/.local/share/kestrune" },
        { null, "", "  ", "/home/u", "/home/u/.local/share/kestrune" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { null, null, "rel/data", "/home/u", "/home/u/.local/share/kestrune" },
        { null, null, "", "/home/u", "/home/u/.local/share/kestrune" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_comes_from_the_option_then_the_variables_then_home(string? option, string? own, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, DataFolderLocation.Resolve(option, Env(own, xdg, home), windows: false));
    }

    // Windows: Explorer gives the game no HOME, but APPDATA; the options and variables still come first.
    // (The paths are rooted the way this machine roots them, as APPDATA's is on Windows.)
    public static TheoryData<bool, string?, string?, string?, string> WindowsFolders => new()
    {
        { true, null, null, "/roaming", "/roaming/kestrune" },
        { true, "/xdg", null, "/roaming", "/xdg/kestrune" },
        { true, null, "/home/u", "/roaming", "/roaming/kestrune" },
        { true, null, "/home/u", "rel", "/home/u/.local/share/kestrune" },
        // Elsewhere APPDATA means nothing.
        { false, null, "/home/u", "/appdata", "/home/u/.local/share/kestrune" },
    };

    /// <summary>
    /// A relative APPDATA is passed over like a relative XDG_DATA_HOME, so "rel" with "/home/u"
    /// ends under HOME even when the Windows flag is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowsFolders))]
    public void On_windows_the_data_folder_is_under_appdata_when_no_option_or_variable_names_one(bool windows, string? xdg, string? home, string? appData, string expected)
    {
        Assert.Equal(expected, DataFolderLocation.Resolve(null, Env(null, xdg, home, appData), windows));
    }

    /// <summary>
    /// A blank option is an error and doesn't fall through as a blank variable does: "" fails
    /// although "/xdg" would be usable. A relative HOME is refused with its own message.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> NoFolder => new()
    {
        { "", "/xdg", "/home/u", "--data-dir" },
        { " ", null, "/home/u", "--data-dir" },
        { null, null, null, "HOME is not set" },
        { null, "rel", "", "HOME is not set" },
        { null, null, "home/u", "not an absolute path" },
    };

    [Theory]
    [MemberData(nameof(NoFolder))]
    public void Without_a_usable_folder_it_says_why_and_asks_for_data_dir_instead_of_using_the_working_folder(string? option, string? xdg, string? home, string why)
    {
        var e = Assert.Throws<NoDataFolderException>(() => DataFolderLocation.Resolve(option, Env(null, xdg, home), windows: false));
        Assert.Contains(why, e.Message);
        // Rows with an option already look for "--data-dir" through the why column; the others
        // must name it as well, so that the player learns the way out.
        if (option is null) Assert.Contains("--data-dir", e.Message);
    }
}
