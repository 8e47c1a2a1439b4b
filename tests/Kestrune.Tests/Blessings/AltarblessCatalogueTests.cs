/*
 * Feeds the catalogue parser small JSON texts built by Json and checks what it accepts and how it
 * reports what it refuses. The rows of Bad pair a faulty text with the entry and field that the
 * thrown ContentException must name; the remaining tests cover a good text and the used list of
 * separately loaded catalogues.
 */
using Kestrune.Game.Blessings;
using Kestrune.Platform;

namespace Kestrune.Tests.Blessings;

/// <summary>The blessing catalogue is checked when it is read: a bad entry names the file, the entry and the field.</summary>
public class AltarblessCatalogueTests
{
    /// <summary>
    /// The fragments are pasted in as they are, so the caller supplies quotes and commas, and extra
    /// must begin with its own comma. Json("3", "\"a\"", "1") yields a name list holding the number
    /// 3.
    /// </summary>
    private static string Json(string names, string details, string spends, string extra = "") =>
        "{ \"blessNames\": [" + names + "], \"blessDetails\": [" + details + "], \"blessSpends\": [" + spends + "]" + extra + " }";

    /// <summary>
    /// Entries count from 0, and a repeated name is reported at its later place, here 2. A fault in
    /// a description or price adds the name in brackets, a fault in the name gives only the number,
    /// and "-" stands where no single entry or field is to blame.
    /// </summary>
    public static TheoryData<string, string, string, string> Bad => new()
    {
        // case, file text, entry named, field named
        { "repeated name", Json("\"健康\", \"财富\", \"健康\"", "\"a\", \"b\", \"c\"", "1, 2, 3"), "blessing 2", "blessNames" },
        { "details shorter", Json("\"健康\", \"财富\"", "\"a\"", "1, 2"), "-", "blessDetails" },
        { "prices longer", Json("\"健康\", \"财富\"", "\"a\", \"b\"", "1, 2, 3"), "-", "blessSpends" },
        { "name nothing activates", Json("\"健康\", \"长生不老\"", "\"a\", \"b\"", "1, 2"), "blessing 1", "blessNames" },
        { "empty description", Json("\"健康\", \"财富\"", "\"a\", \" \"", "1, 2"), "blessing 1 (财富)", "blessDetails" },
        { "price not a number", Json("\"健康\", \"财富\"", "\"a\", \"b\"", "1, \"2\""), "blessing 1 (财富)", "blessSpends" },
        { "negative price", Json("\"健康\"", "\"a\"", "-1"), "blessing 0 (健康)", "blessSpends" },
        { "name not a text", Json("3", "\"a\"", "1"), "blessing 0", "blessNames" },
        { "unknown field", Json("\"健康\"", "\"a\"", "1", ", \"blessPrices\": []"), "-", "blessPrices" },
        { "missing list", "{ \"blessNames\": [\"健康\"], \"blessDetails\": [\"a\"] }", "-", "blessSpends" },
        { "empty catalogue", Json("", "", ""), "-", "blessNames" },
        { "not JSON", "{ \"blessNames\": [", "-", "-" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_catalogue_stops_with_the_file_the_entry_and_the_field(string _, string text, string entry, string field)
    {
        var e = Assert.Throws<ContentException>(() => AltarblessCatalogue.Parse(text));
        Assert.Equal((AltarblessCatalogue.FileName, entry, field), (e.File, e.Entry, e.Field));
        Assert.Contains(AltarblessCatalogue.FileName, e.Message);
    }

    [Fact]
    public void A_good_catalogue_keeps_its_order_and_starts_with_nothing_used()
    {
        // A price of 0 is allowed, while the -1 in Bad is refused.
        var c = AltarblessCatalogue.Parse(Json("\"财富\", \"健康\"", "\"多金\", \"多命\"", "0, 6"));
        Assert.Equal(["财富", "健康"], c.blessNames);
        Assert.Equal(["多金", "多命"], c.blessDetails);
        Assert.Equal([0, 6], c.blessSpends);
        Assert.Empty(c.usedBlessList);
        Assert.Equal(["财富", "健康"], c.GetCanUseBlessList());
    }

    [Fact]
    public void Each_run_gets_its_own_used_list_over_the_one_shipped_catalogue()
    {
        var a = AltarblessCatalogue.Load();
        var b = AltarblessCatalogue.Load();
        // Marking through one catalogue and looking at the other shows that the used list is not
        // shared between loads.
        a.MarkBlessUsed(a.blessNames[0]);
        Assert.Empty(b.usedBlessList);
        Assert.Equal(a.blessNames, b.blessNames);
    }
}
