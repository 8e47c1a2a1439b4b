using Kestrune.Game.Blessings;
using Kestrune.Game.Meta;
using Kestrune.Platform;

namespace Kestrune.Sim.Tests;

/// <summary>The catalogues every game shares the parse of: playing runs must leave them as the files say.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Flattens each list to one string, so separately parsed instances compare by value and a
    /// failure shows which list changed. Prefab types are compared by name.
    /// </summary>
    private static string[] Contents(CharcterData c) =>
    [
        string.Join(",", c.charcterNames), string.Join(",", c.unlockCoins), string.Join(",", c.charcterImages),
        string.Join(",", c.charcterHps), string.Join(",", c.charcterMaxArmors), string.Join(",", c.charcterDetails),
        string.Join(",", c.disableCharcterIds), string.Join(",", c.charcterPrefabs.Select(t => t.Name)),
        string.Join(";", c.charcterUpgrads.Select(t => string.Join(",", t.Select(u => u.upgradName + "/" + u.upgradDetail + "/" + u.coinCost)))),
    ];

    private static string[] Contents(AltarblessData b) => [string.Join(",", b.blessNames), string.Join(",", b.blessDetails), string.Join(",", b.blessSpends)];

    [Fact]
    public void Runs_of_every_character_with_every_upgrade_and_bought_blessings_leave_both_catalogues_as_the_files_say()
    {
        var characters = CharcterParse().charcterNames.Length;
        var host = new SimHost();
        var blessings = 0;
        // The greedy player buys at every altar it can pay, the expert where a blessing is worth
        // its price (the careful player rarely holds enough crystals): blessings and upgrades act on the run.
        for (var i = 0; i < 3 * characters; i++)
            blessings += host.Play(new RunSetup(40 + (ulong)i, i % characters, 3 - i / characters % 4, i % 2 == 0 ? PolicyKind.Greedy : PolicyKind.Expert)).Blessings;
        Assert.True(blessings > 0, "no run took a blessing, so none was tried");

        var world = host.Host.World.Find("WorldData")!.GetComponent<WorldData>()!;
        Assert.Equal(Contents(CharcterParse()), Contents(world.charcterData));
        Assert.Equal(Contents(CharcterParse()), Contents(CharcterCatalogue.Load()));
        Assert.Equal(Contents(BlessParse()), Contents(world.altarblessData));
        Assert.Equal(Contents(BlessParse()), Contents(AltarblessCatalogue.Load()));
    }

    /// <summary>
    /// Goes through Parse and not Load, since a shared instance compared with itself would hide a
    /// change.
    /// </summary>
    private static CharcterData CharcterParse() => CharcterCatalogue.Parse(ContentFile.ReadText(CharcterCatalogue.FileName));

    private static AltarblessData BlessParse() => AltarblessCatalogue.Parse(ContentFile.ReadText(AltarblessCatalogue.FileName));
}
