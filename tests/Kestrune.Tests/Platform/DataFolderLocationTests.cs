/*
 * Checks how DataFolderLocation.Resolve picks the data folder from an option and three environment
 * variables. Both theories hand it a lookup function over a dictionary, so no real variable has to
 * be set. One table pairs inputs with the expected path, the other with words of the error raised
 * when no path can be had.
 */
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Platform;

public class DataFolderLocationTests
{
    private static Func<string, string?> Env(string? own, string? xdg, string? home)
    {
        var env = new Dictionary<string, string?> { ["KESTRUNE_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        return k => env.GetValueOrDefault(k);
    }

    /// <summary>
    /// KESTRUNE_DATA_DIR is used as given, while XDG_DATA_HOME gets a folder appended: /xdg becomes
    /// /xdg/kestrune.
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
        Assert.Equal(expected, DataFolderLocation.Resolve(option, Env(own, xdg, home)));
    }

    /// <summary>
    /// A blank option is an error even with /xdg at hand, whereas a blank or relative XDG_DATA_HOME
    /// only falls through to HOME.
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
        var e = Assert.Throws<NoDataFolderException>(() => DataFolderLocation.Resolve(option, Env(null, xdg, home)));
        Assert.Contains(why, e.Message);
        // The rows with an option already look for --data-dir as their reason.
        if (option is null) Assert.Contains("--data-dir", e.Message);
    }
}
