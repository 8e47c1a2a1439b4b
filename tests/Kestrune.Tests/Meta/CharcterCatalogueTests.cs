/*
 * Tests the character catalogue that ships with the game and the parser that reads it. The
 * catalogue is a set of parallel arrays indexed by character id, so the tests check their lengths
 * and how they pair with player classes, sprites and upgrades. One test runs two games on two
 * threads and shows that they share parsed templates and texts, while each has arrays and lists of
 * its own. The bad-entry theory spoils one node of the shipped JSON through Mutate and Step and
 * expects Parse to throw a ContentException naming the place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kestrune.Game.Blessings;
using Kestrune.Game.Meta;
using Kestrune.Game.Players;
using Kestrune.Platform;

namespace Kestrune.Tests.Meta;

public class CharcterCatalogueTests
{
    /// <summary>
    /// Class names in id order: position k must match charcterPrefabs[k], so reordering this list
    /// or the catalogue alone fails the test.
    /// </summary>
    private static readonly string[] Roster =
    [
        "Player_Adventurer", "Player_Arrow", "Player_Assassin", "Player_Hunter",
        "Player_Pharmacist", "Player_Paladin", "Player_Vampire", "Player_HeavyKnight",
    ];

    [Fact]
    public void The_shipped_catalogue_has_the_eight_characters_each_played_by_its_own_class()
    {
        var c = CharcterCatalogue.Load();

        Assert.Equal(8, c.charcterNames.Length);
        // The element types differ, so the arrays are compared through their common base Array.
        // The loop below indexes them together up to 7.
        foreach (var array in new Array[] { c.unlockCoins, c.charcterImages, c.charcterHps, c.charcterMaxArmors, c.charcterDetails, c.charcterPrefabs })
            Assert.Equal(8, array.Length);
        Assert.Equal(8, c.charcterNames.Distinct().Count());
        Assert.Equal(0, c.unlockCoins[0]);
        Assert.Empty(c.disableCharcterIds);
        for (var k = 0; k < 8; k++)
        {
            var player = c.charcterPrefabs[k].Build().GetComponent<BasePlayer>();
            Assert.NotNull(player);
            // GetType gives the exact runtime class, so a subclass or a neighbour's class at this
            // position fails even though GetComponent found a BasePlayer.
            Assert.Equal(Roster[k], player.GetType().Name);
            Assert.Equal(c.charcterNames[k], player.playerName);
            Assert.True(c.charcterHps[k] >= 1);
            Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", c.charcterNames[k]);
            Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", c.charcterDetails[k]);
        }
    }

    [Fact]
    public void Each_template_builds_a_fresh_player()
    {
        var template = CharcterCatalogue.Load().charcterPrefabs[6];
        // Build runs twice on one template. If it handed back a kept object, two games would share
        // one player's state.
        Assert.NotSame(template.Build().GetComponent<BasePlayer>(), template.Build().GetComponent<BasePlayer>());
    }

    [Fact]
    public void Every_picture_is_a_sprite_that_ships_with_the_game()
    {
        var sprites = Path.Combine(RepositoryRoot(), "assets", "sprites");
        foreach (var key in CharcterCatalogue.Load().charcterImages)
            Assert.True(File.Exists(Path.Combine(sprites, key + ".png")), $"no sprite '{key}'");
    }

    [Theory]
    [InlineData(0, 0, "体质强化", "生命+3", 100)]
    [InlineData(0, 1, "药物补给", "每收集5枚【金币】，恢复2点生命", 500)]
    [InlineData(0, 2, "临时包扎", "【地板】恢复2点生命", 1000)]
    [InlineData(1, 0, "防身匕首", "近距离敌人不再造成额外的反击伤害", 500)]
    [InlineData(1, 1, "眩晕箭", "每次进入新一层时，使随机一名敌人的生命减半", 1500)]
    [InlineData(1, 2, "弹射箭", "击杀敌人后，对随机敌人造成1点伤害", 3000)]
    [InlineData(2, 0, "身手敏捷", "满生命时，最多只受到1点反击伤害", 500)]
    [InlineData(2, 1, "飞刀投掷", "与【地板】、【药水】、【金币】交互时，对随机敌人造成1点伤害", 1500)]
    [InlineData(2, 2, "影袭", "位于中间的敌人造成的反击伤害最多1点", 3000)]
    [InlineData(3, 0, "恢复标记", "击杀被标记目标恢复1点生命", 500)]
    [InlineData(3, 1, "持续标记", "标记的持续时间延长至两回合", 1500)]
    [InlineData(3, 2, "额外标记", "每收集10枚【金币】，标记一名敌人", 3000)]
    [InlineData(4, 0, "添加材料-治疗药草", "所有类型的【药水】都会额外恢复1点生命", 500)]
    [InlineData(4, 1, "添加材料-神圣泉水", "所有类型的【药水】都会额外减少敌人1点生命（不低于1）", 1500)]
    [InlineData(4, 2, "点金术", "拾取【治疗药水】时，将随机一名生命低于【治疗药水】数值的敌人转换为【金币】", 3000)]
    [InlineData(5, 0, "防护", "击杀生命为2的敌人不受反击伤害，并恢复2点生命", 550)]
    [InlineData(5, 1, "净化", "击杀生命为4的敌人，对所有敌人造成1点伤害", 1500)]
    [InlineData(5, 2, "审判", "击杀生命为6的敌人，对所有敌人造成2点伤害", 3000)]
    [InlineData(6, 0, "血液转化", "击杀与自身生命一致的敌人后，恢复1点生命", 500)]
    [InlineData(6, 1, "阴影形态", "进入新一层后，第一次行动如果是攻击敌人，不受到反击伤害。", 1500)]
    [InlineData(6, 2, "嗜血", "生命低于5时，【血液转化】会回复6点生命", 3000)]
    public void The_upgrade_table_is_exactly_as_written(int charcter, int index, string name, string detail, int cost)
    {
        // The table is there as soon as a CharcterData is constructed, without a call to Load or
        // Parse.
        var upgrade = new CharcterData().charcterUpgrads[charcter][index];
        Assert.Equal(name, upgrade.upgradName);
        Assert.Equal(detail, upgrade.upgradDetail);
        Assert.Equal(cost, upgrade.coinCost);
    }

    [Fact]
    public void Seven_characters_have_three_upgrades_and_the_heavy_knight_none()
    {
        var table = CharcterCatalogue.Load().charcterUpgrads;
        // The table stops at id 6, so id 7 has no entry at all, not an empty one:
        // charcterUpgrads[7] is out of range, and code that indexes by character must check the
        // count first.
        Assert.Equal(7, table.Count);
        Assert.All(table, upgrades => Assert.Equal(3, upgrades.Length));
    }

    /// <summary>Everything a catalogue says, field by field, as text.</summary>
    public static string[] Contents(CharcterData c) =>
    [
        string.Join(",", c.charcterNames), string.Join(",", c.unlockCoins), string.Join(",", c.charcterImages),
        string.Join(",", c.charcterHps), string.Join(",", c.charcterMaxArmors), string.Join(",", c.charcterDetails),
        string.Join(",", c.disableCharcterIds),
        string.Join(",", c.charcterPrefabs.Select(t => t.Name)),
        string.Join(";", c.charcterUpgrads.Select(t => string.Join(",", t.Select(u => u.upgradName + "/" + u.upgradDetail + "/" + u.coinCost)))),
    ];

    /// <summary>
    /// Parses the text anew instead of calling Load, so the expected values cannot come from arrays
    /// that the thread test has changed.
    /// </summary>
    private static CharcterData FreshParse() => CharcterCatalogue.Parse(ContentFile.ReadText(CharcterCatalogue.FileName));

    [Fact]
    public void Games_on_two_threads_share_the_one_parse_and_what_one_changes_in_its_catalogue_stays_its_own()
    {
        // Two games at once, as the simulator runs them, each on its own thread.
        var worlds = new Kestrune.Game.Meta.WorldData[2];
        // Each thread writes only its own slot of worlds, and each game gets its own memory
        // folder, so the catalogues are what the two could share.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => worlds[i] = StartScene.CreateWorldData(new HeadlessHost(new Kestrune.Platform.Storage.MemoryDataFolder()).World))).ToArray();
        foreach (var t in threads) t.Start();
        // Join comes before the reads below: it waits for both worlds and makes the slots written
        // by the threads visible here.
        foreach (var t in threads) t.Join();
        var (a, b) = (worlds[0].charcterData, worlds[1].charcterData);
        for (var k = 0; k < a.charcterPrefabs.Length; k++)
        {
            // The same template and text objects: the file was read and checked once, not once per game.
            Assert.Same(a.charcterPrefabs[k], b.charcterPrefabs[k]);
            // Same compares references. Two separate parses would give equal texts in different
            // string objects and fail here.
            Assert.Same(a.charcterNames[k], b.charcterNames[k]);
            Assert.Same(a.charcterDetails[k], b.charcterDetails[k]);
        }
        var blessA = worlds[0].altarblessData;
        var blessB = worlds[1].altarblessData;
        Assert.Same(blessA.blessDetails[0], blessB.blessDetails[0]);

        // One game changes every array and list of its catalogues, in place and by replacing them.
        var expected = Contents(FreshParse());
        // The edits go to game a only. Strings are immutable, so both games can hold the same
        // ones; the arrays around them have to be copies, or this line would rename the character
        // in game b too.
        a.charcterNames[0] = "改名";
        a.unlockCoins[1] = -5;
        a.charcterImages[2] = "nothing";
        a.charcterHps[3] = 99;
        a.charcterMaxArmors[4] = 99;
        a.charcterDetails[5] = "改写";
        a.charcterPrefabs[6] = a.charcterPrefabs[0];
        // Two levels are touched: an element of an inner upgrade array here, then the outer list
        // by RemoveAt. A copy of the outer list alone would still let the first change through to
        // other games.
        a.charcterUpgrads[0][0] = new("改", "改", 1);
        a.charcterUpgrads.RemoveAt(6);
        a.disableCharcterIds = [3];
        var blessNames = AltarblessCatalogue.Load().blessNames;
        blessA.blessNames[0] = "改名";
        blessA.blessDetails[0] = "改写";
        blessA.blessSpends[0] = -1;
        blessA.MarkBlessUsed(blessNames[1]);

        Assert.Equal(expected, Contents(b));
        // b was made before the changes and this catalogue after them, so both one already handed
        // out and the source of later ones must be untouched.
        Assert.Equal(expected, Contents(CharcterCatalogue.Load()));
        var later = AltarblessCatalogue.Load();
        foreach (var other in new[] { blessB, later })
        {
            Assert.Equal(blessNames, other.blessNames);
            Assert.DoesNotContain("改写", other.blessDetails);
            Assert.DoesNotContain(-1, other.blessSpends);
            Assert.Empty(other.usedBlessList);
        }
    }

    [Theory]
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 3 }, new[] { 0, 1, 2, 4, 5, 6, 7 })]
    [InlineData(new[] { 7, 2 }, new[] { 0, 1, 3, 4, 5, 6 })]
    public void Usable_characters_are_all_but_the_disabled_in_ascending_order(int[] disabled, int[] expected)
    {
        var c = CharcterCatalogue.Load();
        c.disableCharcterIds = disabled;
        Assert.Equal(expected, c.GetUsebleCharcterID());
    }

    /// <summary>
    /// Columns are the path to spoil, the raw JSON to put there or null to remove the node, and the
    /// Entry and Field the exception must carry. Problems outside a single character have "-" as
    /// entry. In "[2,2]" the second 2 is the repeat, so the field is disabled[1]; in "[8]" the id
    /// is past the last one, 7, so it is disabled[0].
    /// </summary>
    [Theory]
    [InlineData("characters[2].hp", "0", "characters[2]", "hp")]
    [InlineData("characters[2].hp", "\"8\"", "characters[2]", "hp")]
    [InlineData("characters[2].hp", "8.5", "characters[2]", "hp")]
    [InlineData("characters[1].maxArmor", "-1", "characters[1]", "maxArmor")]
    [InlineData("characters[4].unlockCoin", "-5", "characters[4]", "unlockCoin")]
    [InlineData("characters[3].name", "\"弓箭手\"", "characters[3]", "name")]
    [InlineData("characters[0].name", "\"  \"", "characters[0]", "name")]
    [InlineData("characters[5].class", "\"Player_Ghost\"", "characters[5]", "class")]
    [InlineData("characters[5].class", "\"Player_Vampire\"", "characters[5]", "class")]
    [InlineData("characters[6].image", "\"Vampire.png\"", "characters[6]", "image")]
    [InlineData("characters[6].detail", null, "characters[6]", "detail")]
    [InlineData("characters[2].id", "3", "characters[2]", "id")]
    [InlineData("characters[7].hpp", "8", "characters[7]", "hpp")]
    [InlineData("characters[7]", null, "-", "characters")]
    [InlineData("characters", "{}", "-", "characters")]
    [InlineData("disabled", null, "-", "disabled")]
    [InlineData("disabled", "[0]", "-", "disabled[0]")]
    [InlineData("disabled", "[8]", "-", "disabled[0]")]
    [InlineData("disabled", "[2,2]", "-", "disabled[1]")]
    [InlineData("disabled", "[\"2\"]", "-", "disabled[0]")]
    public void A_bad_entry_stops_the_start_naming_file_entry_and_field(string path, string? value, string entry, string field)
    {
        // JsonNode.Parse refuses comments by default, so they are skipped here and are absent from
        // the text handed on to Parse.
        var root = JsonNode.Parse(ContentFile.ReadText(CharcterCatalogue.FileName), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
        })!;
        Mutate(root, path, value);

        var e = Assert.Throws<ContentException>(() => CharcterCatalogue.Parse(root.ToJsonString()));

        Assert.Equal(CharcterCatalogue.FileName, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains($"'{CharcterCatalogue.FileName}'", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_JSON_names_the_file()
    {
        var e = Assert.Throws<ContentException>(() => CharcterCatalogue.Parse("{\"characters\": [", "characters.json"));
        Assert.Equal("characters.json", e.File);
    }

    /// <summary>Sets (or, for a null value, removes) the node at a path such as "characters[2].hp".</summary>
    private static void Mutate(JsonNode root, string path, string? value)
    {
        // "characters[2].hp" splits into "characters[2]" and "hp". The loop walks to the third
        // character and stops before the last step, because setting or removing a node needs its
        // parent.
        var steps = path.Split('.');
        var node = root;
        for (var i = 0; i < steps.Length - 1; i++) node = Step(node, steps[i]);
        // Group 1 is the name and group 2 the index, which succeeds only when brackets are
        // present: "hp" gives no index, "characters[7]" gives 7.
        var last = Regex.Match(steps[^1], @"^(\w+)(?:\[(\d+)\])?$");
        var name = last.Groups[1].Value;
        if (last.Groups[2].Success)
        {
            var array = node[name]!.AsArray();
            var index = int.Parse(last.Groups[2].Value);
            if (value is null) array.RemoveAt(index);
            else array[index] = JsonNode.Parse(value);
            return;
        }
        var obj = node.AsObject();
        if (value is null) obj.Remove(name);
        else obj[name] = JsonNode.Parse(value);
    }

    private static JsonNode Step(JsonNode node, string step)
    {
        var m = Regex.Match(step, @"^(\w+)(?:\[(\d+)\])?$");
        var next = node[m.Groups[1].Value]!;
        return m.Groups[2].Success ? next[int.Parse(m.Groups[2].Value)]! : next;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the one holding Kestrune.sln. At the top of the
        // drive Parent is null, the loop ends and the exception says why.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}
