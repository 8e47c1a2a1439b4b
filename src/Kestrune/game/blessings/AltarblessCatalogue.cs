using System.Text.Json;
using Kestrune.Platform;

namespace Kestrune.Game.Blessings;

/// <summary>
/// Reads the blessing catalogue from content/blessings.json and checks it at start: three lists
/// of one length, unique names, each name one the blessing state can activate, a description and
/// a price for each. A bad entry stops the game naming the file, the entry and the field.
/// </summary>
public static class AltarblessCatalogue
{
    public const string FileName = "blessings.json";

    private static readonly string[] Fields = ["blessNames", "blessDetails", "blessSpends"];

    // Read and checked once per process; a bad file fails every start the same way.
    private static readonly Lazy<(string[] Names, string[] Details, int[] Spends)> Shipped =
        new(() => ContentFile.Located(() => ParseLists(ContentFile.ReadText(FileName), FileName)));

    /// <summary>
    /// The shipped catalogue for one game, with an empty used list: lists of its own (a game, a
    /// test or a tool may change them without reaching another game) of the one parse's texts.
    /// </summary>
    public static AltarblessData Load()
    {
        var (names, details, spends) = Shipped.Value;
        return new AltarblessData { blessNames = (string[])names.Clone(), blessDetails = (string[])details.Clone(), blessSpends = (int[])spends.Clone() };
    }

    public static AltarblessData Parse(string json, string file = FileName)
    {
        var (names, details, spends) = ParseLists(json, file);
        return new AltarblessData { blessNames = names, blessDetails = details, blessSpends = spends };
    }

    private static (string[], string[], int[]) ParseLists(string json, string file)
    {
        using (var document = ContentFile.ParseDocument(json, file))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "-", "-", "the file must hold one JSON object");
            foreach (var property in root.EnumerateObject())
                if (ContentFile.NameOf(property, file, "-") is var name && Array.IndexOf(Fields, name) < 0)
                    throw new ContentException(file, "-", name, "unknown field");
            foreach (var field in Fields)
            {
                if (!root.TryGetProperty(field, out var list)) throw new ContentException(file, "-", field, "missing");
                if (list.ValueKind != JsonValueKind.Array) throw new ContentException(file, "-", field, "must be a list");
            }
            var nameList = root.GetProperty("blessNames");
            var count = nameList.GetArrayLength();
            if (count == 0) throw new ContentException(file, "-", "blessNames", "the catalogue holds no blessing");
            foreach (var field in Fields)
            {
                var length = root.GetProperty(field).GetArrayLength();
                // Index k of the three lists is one blessing; lists of different lengths pair the wrong texts and prices.
                if (length != count)
                    throw new ContentException(file, "-", field, $"has {length} entries but blessNames has {count}: the three lists go by index");
            }

            var names = new string[count];
            var details = new string[count];
            var spends = new int[count];
            var k = 0;
            foreach (var item in nameList.EnumerateArray())
            {
                var at = $"blessing {k}";
                var name = Text(item, file, at, "blessNames");
                var earlier = Array.IndexOf(names, name, 0, k);
                if (earlier >= 0) throw new ContentException(file, at, "blessNames", $"'{name}' is already the name of blessing {earlier}: names are the blessings' keys");
                // A name nothing activates would take the player's crystals for nothing.
                if (!BlessManager.IsRouted(name)) throw new ContentException(file, at, "blessNames", $"'{name}' is not a blessing the game knows");
                names[k++] = name;
            }
            k = 0;
            foreach (var item in root.GetProperty("blessDetails").EnumerateArray())
            {
                details[k] = Text(item, file, $"blessing {k} ({names[k]})", "blessDetails");
                k++;
            }
            k = 0;
            foreach (var item in root.GetProperty("blessSpends").EnumerateArray())
            {
                var at = $"blessing {k} ({names[k]})";
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var price))
                    throw new ContentException(file, at, "blessSpends", $"must be a whole number of crystals, not {item.GetRawText()}");
                if (price < 0) throw new ContentException(file, at, "blessSpends", $"must be 0 (free) or more, not {price}");
                spends[k++] = price;
            }
            return (names, details, spends);
        }
    }

    private static string Text(JsonElement item, string file, string at, string field)
    {
        if (item.ValueKind != JsonValueKind.String) throw new ContentException(file, at, field, $"must be a text, not {item.GetRawText()}");
        var text = ContentFile.TextOf(item, file, at, field);
        if (string.IsNullOrWhiteSpace(text)) throw new ContentException(file, at, field, "must not be empty");
        return text;
    }
}
