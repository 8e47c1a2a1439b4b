/*
 * Checks the shipped board content and the loader behind it. Some tests read the shared Shipped
 * content, build templates from it or apply it to a fresh GameObjectManager, and compare the
 * results with fixed values, the repository's art files and a snapshot. Others parse the content
 * into JSON trees, change one place, and pass the three texts (objects, spawn, scene) to
 * BoardContent.Parse, which must either build the changed tables or throw a ContentException
 * naming the place. Obj finds the template to change, and Breakages holds the changes under the
 * keys that the theory rows use.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Board;

public class BoardContentTests
{
    /// <summary>
    /// Loaded once for the class, as xUnit makes a new instance for each test case. The tests only
    /// read it, and those that change content parse texts of their own, so no case depends on
    /// another.
    /// </summary>
    private static readonly BoardContent Shipped = BoardContent.Load();

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one that holds Kestrune.sln, so
    /// that the tests can read files by their place in the repository. The build output must
    /// therefore lie inside it. Parent is null at the top of the drive, which ends the loop and
    /// leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>
    /// Each row ties a name to its category and class. The class is given with nameof, so a class
    /// renamed in code also changes the expected text, and the content file has to follow.
    /// </summary>
    [Theory]
    [InlineData("地板", "BASE", nameof(DO_BaseFloor))]
    [InlineData("金币", "TREASURE", nameof(DO_Coin))]
    [InlineData("治疗药水", "HEAL", nameof(DB_PotionScipt))]
    [InlineData("圣水", "HEAL", nameof(DB_Potion_Holy))]
    [InlineData("净化药剂", "HEAL", nameof(DB_potion_Purify))]
    [InlineData("哥布林士兵", "ENEMY", nameof(DO_EnemyScipt))]
    [InlineData("盗贼", "ENEMY", nameof(DO_Ememy_Thief))]
    [InlineData("剧毒蜘蛛", "ENEMY", nameof(DO_Enemy_Spider))]
    [InlineData("狼", "ENEMY", nameof(DO_Enemy_Wolf))]
    [InlineData("瘟疫蝙蝠", "ENEMY", nameof(DO_Enemy_BlightBat))]
    [InlineData("恶魔将军", "ENEMY", nameof(DO_Enemy_DemonGeneral))]
    [InlineData("骷髅弓箭手", "ENEMY", nameof(DO_Enemy_Arrow))]
    [InlineData("嗜血蝙蝠", "ENEMY", nameof(DO_Enemy_BloodBat))]
    [InlineData("哥布林侦察兵", "ENEMY", nameof(DO_Enemy_GoblinScout))]
    [InlineData("毒药术士", "ENEMY", nameof(DO_PoisonWarlock))]
    [InlineData("扫荡者", "ENEMY", nameof(DO_Enemy_Sweeper))]
    [InlineData("哥布林萨满", "ENEMY", nameof(DO_Enemy_GoblinShaman))]
    [InlineData("拦路强盗", "ENEMY", nameof(DO_Blocker))]
    [InlineData("哥布林队长", "ENEMY", nameof(DO_Enemy_GoblinCaptain))]
    [InlineData("巨魔", "ENEMY", nameof(DO_Enemy_Troll))]
    public void Each_name_the_rules_fix_has_its_template_category_and_class(string name, string category, string className)
    {
        var entry = Shipped.Find(name);
        Assert.NotNull(entry);
        Assert.Equal(category, entry.Category);
        Assert.Equal(className, entry.Class);
        // The entry above is only what the file says. From here the template is made and asked for
        // its component by the base type, so GetType shows which class was really attached.
        var template = BoardContent.CreateTemplate(entry);
        var obj = template.GetComponent<DungenObjScript>()!;
        Assert.Equal(name, obj.DO_name);
        Assert.Equal(className, obj.GetType().Name);
        Assert.Equal(Enum.Parse<E_DO_TYPE>(category), obj.e_type);
    }

    [Fact]
    public void Every_class_has_exactly_one_template_and_every_enemy_kind_its_own_picture()
    {
        // Grouping by class lets the loop tell two failures apart: a class without a template has
        // no group and fails TryGetValue, while a class used twice has a list of two and fails
        // Assert.Single.
        var byClass = Shipped.Objects.GroupBy(o => o.Class!).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var name in BoardObjectClasses.Names)
        {
            Assert.True(byClass.TryGetValue(name, out var list), $"no template uses {name}");
            Assert.Single(list);
        }
        var enemySprites = Shipped.Objects.Where(o => o.Category == "ENEMY").Select(o => o.Sprite).ToList();
        Assert.Equal(BoardObjectClasses.Names.Count(BoardObjectClasses.IsEnemy), enemySprites.Count);
        // Distinct must not shorten the list: two enemies with one sprite between them would leave
        // the second count one lower.
        Assert.Equal(enemySprites.Count, enemySprites.Distinct().Count());
    }

    [Fact]
    public void No_badge_is_the_picture_of_something_a_tap_collects_so_none_reads_as_a_pickup()
    {
        // The counters of the bottom bar, as the sprite script draws them, and the treasures of the board.
        var script = File.ReadAllText(Path.Combine(RepoRoot(), "tools", "art", "make_sprites.py"));
        // Takes the picture name out of each bar icon's entry in the script: from "icon_hp":
        // ("some-name" it captures some-name. The icon alternatives are in a group that does not
        // capture, so Groups[1] is the picture.
        var collected = System.Text.RegularExpressions.Regex.Matches(script, "\"icon_(?:hp|armor|crystal|coin)\": \\(\"([a-z-]+)\"")
            .Select(m => m.Groups[1].Value).ToHashSet();
        // Four icons must give four different pictures. This also stops the test from passing on
        // an empty set if the script's layout changes and the pattern no longer matches.
        Assert.Equal(4, collected.Count);
        collected.UnionWith(Shipped.Objects.Where(o => o.Category == "TREASURE").Select(o => o.Art!.Icon!));
        foreach (var o in Shipped.Objects.Where(o => o.Art?.Badge is not null))
            Assert.False(collected.Contains(o.Art!.Badge!), $"{o.Name}'s badge {o.Art.Badge} is the picture of a pickup");
    }

    [Fact]
    public void Every_template_has_a_picture_on_disk_the_sprite_script_can_draw_and_Chinese_texts_for_the_player()
    {
        var sprites = Path.Combine(RepoRoot(), "assets", "sprites");
        // The script's family tints; a recipe names one of them or gives a colour in hex.
        var script = File.ReadAllText(Path.Combine(RepoRoot(), "tools", "art", "make_sprites.py"));
        // Cuts the script from the start of the palette; the next line ends the piece at the first
        // closing brace, so upper-case keys elsewhere in the script do not count as tints. If the
        // palette is renamed, IndexOf gives -1 and the slice throws.
        var palette = script[script.IndexOf("PALETTE = {", StringComparison.Ordinal)..];
        var tints = System.Text.RegularExpressions.Regex.Matches(palette[..palette.IndexOf('}')], "\"([A-Z_]+)\": \"#").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Contains("GOBLIN", tints);
        foreach (var o in Shipped.Objects)
        {
            Assert.True(File.Exists(Path.Combine(sprites, o.Sprite + ".png")), $"{o.Name}: no picture {o.Sprite}.png");
            Assert.True(o.Art is not null, $"{o.Name}: no art for the sprite script to draw {o.Sprite}.png with");
            // OfType drops a tint that is null, as a template may go without a badge. What remains
            // is either a hex colour, told by its '#', or one of the script's names.
            foreach (var tint in new[] { o.Art.Tint, o.Art.BadgeTint }.OfType<string>())
                Assert.True(tint.StartsWith('#') || tints.Contains(tint), $"{o.Name}: the sprite script has no tint {tint}");
            // One character in the range 4E00 to 9FFF, the main block of Chinese characters in
            // Unicode, is enough, so digits and punctuation may stand beside it. An empty text
            // fails, because Any finds nothing.
            foreach (var text in new[] { o.Name!, o.ShowName!, o.Detail! })
                Assert.True(text.Any(c => c >= 0x4E00 && c <= 0x9FFF), $"{o.Name}: '{text}' is not Chinese");
            Assert.NotEmpty(o.Labels ?? []);
        }
    }

    [Fact]
    public void Templates_carry_their_tuning_and_the_shared_children()
    {
        // The tuning is read straight from the template's Prototype, without a call to Build. The
        // cast to the concrete class gives access to fields such as damage, and it throws if the
        // entry's class has changed.
        var armor = (DO_CurseArmor)BoardContent.CreateTemplate(Shipped.Find("诅咒护甲")!).Prototype.GetComponent<DungenObjScript>()!;
        Assert.Equal((3, 3), (armor.crystalCost, armor.damage));
        var coin = (DO_CurseCoin)BoardContent.CreateTemplate(Shipped.Find("诅咒金币")!).Prototype.GetComponent<DungenObjScript>()!;
        Assert.Equal((2, 6, 2), (coin.crystalCost, coin.coin, coin.damage));
        var demonTemplate = BoardContent.CreateTemplate(Shipped.Find("恶魔将军")!);
        var demon = (DO_EnemyScipt)demonTemplate.Prototype.GetComponent<DungenObjScript>()!;
        Assert.Equal((2, 4, 1, 3, 3), (demon.minHp, demon.maxHp, demon.exLevelHp, demon.crystalNum, demon.coinNum));
        // From here the built object is checked instead of the prototype. Find takes a path with
        // slashes, so ButtomData/ValueText is a child of a child.
        var go = demonTemplate.Build();
        Assert.NotNull(go.Find("ButtomData/ValueText")?.GetComponent<TextMesh>());
        Assert.True(go.Find("ButtomData")!.ActiveSelf);
        Assert.NotNull(go.Find("icon_Disable"));
        Assert.NotNull(go.Find("Icon_Timer/TimerText"));
        // The tile and the purifying potion show no number.
        Assert.False(BoardContent.CreateTemplate(Shipped.Find("地板")!).Build().Find("ButtomData")!.ActiveSelf);
        Assert.False(BoardContent.CreateTemplate(Shipped.Find("净化药剂")!).Build().Find("ButtomData")!.ActiveSelf);
    }

    // The tables a board population is given, written out from the layout they were built from
    // before each kind carried its own spawn lines. A game draws by position in these lists, so an
    // entry moved, a weight or a gate changed, shows here. Tuning them changes this file on purpose.
    [Fact]
    public void The_built_spawn_tables_are_those_of_the_snapshot()
    {
        var m = new GameObjectManager();
        Shipped.ApplyTo(m);
        var text = new System.Text.StringBuilder();
        text.Append($"spawnBaseRound {m.spawnBaseRound}, maxPotionCount {m.maxPotionCount}, maxBaseOrTresureCount {m.maxBaseOrTresureCount}\n");
        // Index i must mean the same category in all three lists, which are written out side by
        // side.
        for (var i = 0; i < m.e_DO_TYPEs.Count; i++)
            text.Append($"category {m.e_DO_TYPEs[i]} {m.dungenTypeChance[i]} {m.dungenTypeSpawnRound[i]}\n");
        // Goes through the types in the order of their enum values and through the rows in table
        // order, so a row that only moved still changes the text. The wolf's shipped line reads
        // ENEMY 狼 4 3: type, name, weight and gate.
        foreach (var type in Enum.GetValues<E_DO_TYPE>())
            foreach (var (template, weight, gate) in TestTemplates.Rows(m, type))
                text.Append($"{type} {GameObjectManager.NameOf(template)} {weight} {gate}\n");
        var snapshot = Path.Combine(RepoRoot(), "tests", "Kestrune.Tests", "Board", "spawn-tables.txt");
        // The comparison is exact, line ends included: the text above ends its lines with a bare
        // line feed, so the snapshot must be stored that way too.
        Assert.Equal(File.ReadAllText(snapshot), text.ToString());
    }

    [Fact]
    public void A_table_holds_each_templates_spawn_lines_in_the_order_of_the_objects_file()
    {
        var objects = JsonNode.Parse(ContentFile.ReadText(BoardContent.ObjectsFile), documentOptions: ContentFile.DocumentOptions)!;
        var list = objects["objects"]!.AsArray();
        var ghost = Obj(objects, "幽灵");
        // A JSON node can have only one parent, so the ghost has to leave the array before it can
        // be inserted at the front; Insert would throw otherwise.
        list.Remove(ghost);
        list.Insert(0, ghost);
        Obj(objects, "狼")["spawn"]!.AsArray().Add(JsonNode.Parse("{\"weight\":7,\"gate\":50}"));
        var content = BoardContent.Parse(objects.ToJsonString(), ContentFile.ReadText(BoardContent.SpawnFile), ContentFile.ReadText(BoardContent.SceneFile));

        var m = new GameObjectManager();
        content.ApplyTo(m);
        var rows = TestTemplates.Rows(m, E_DO_TYPE.ENEMY).Select(r => (GameObjectManager.NameOf(r.Template), r.Weight, r.Gate)).ToList();
        Assert.Equal(("幽灵", 2, 40), rows[0]);
        // FindIndex gives the wolf's first row, and GetRange takes it and the next one, so the
        // shipped line (4, 3) and the added one (7, 50) must stand side by side in that order.
        var wolf = rows.FindIndex(r => r.Item1 == "狼");
        Assert.Equal([("狼", 4, 3), ("狼", 7, 50)], rows.GetRange(wolf, 2));
        // Each spawn line gives one row: three templates with one, two and one lines would make
        // four rows.
        Assert.Equal(content.Objects.Where(o => o.Category == "ENEMY").Sum(o => o.Spawn!.Count), rows.Count);
        // Both of the wolf's lines draw the one template.
        var table = m.TableOf(E_DO_TYPE.ENEMY)!;
        Assert.Same(table[wolf], table[wolf + 1]);
    }

    [Fact]
    public void The_scripted_floors_are_the_thirteen_early_ones_with_nine_entries_each()
    {
        // Order sorts the rounds, so the test does not depend on how ScriptedFloors stores them.
        // Rounds count from 0: round 20 is floor 21. Round 2 lies in a gap between scripts and
        // round 21 after the last, and For answers null for both.
        Assert.Equal([0, 1, 3, 4, 6, 7, 8, 10, 12, 14, 16, 18, 20], ScriptedFloors.Rounds.Order());
        foreach (var r in ScriptedFloors.Rounds) Assert.Equal(9, ScriptedFloors.For(r)!.Length);
        Assert.Null(ScriptedFloors.For(2));
        Assert.Null(ScriptedFloors.For(21));
    }

    // Each case breaks the shipped content in one place; the error must point at that place.
    private static readonly Dictionary<string, (string File, Action<JsonNode> Break)> Breakages = new()
    {
        ["unknown class"] = (BoardContent.ObjectsFile, j => Obj(j, "哥布林士兵")["class"] = "DO_Goblin"),
        ["unknown category"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["category"] = "MONSTER"),
        ["numeric category"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["category"] = "1"),
        ["enemy outside ENEMY"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["category"] = "BASE"),
        ["non-enemy in ENEMY"] = (BoardContent.ObjectsFile, j => Obj(j, "金币")["category"] = "ENEMY"),
        ["duplicate name"] = (BoardContent.ObjectsFile, j => Obj(j, "盗贼")["name"] = "哥布林士兵"),
        ["tuning the class ignores"] = (BoardContent.ObjectsFile, j => Obj(j, "金币")["minHp"] = 3),
        ["max below min"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["maxHp"] = 0),
        ["negative reward"] = (BoardContent.ObjectsFile, j => Obj(j, "盗贼")["coinNum"] = -1),
        ["cursed offer without a price"] = (BoardContent.ObjectsFile, j => Obj(j, "诅咒护甲").AsObject().Remove("crystalCost")),
        ["sprite file name"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["sprite"] = "Floor.png"),
        ["empty description"] = (BoardContent.ObjectsFile, j => Obj(j, "圣水")["detail"] = " "),
        ["misspelt key"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["minHP"] = 2),
        ["text for a number"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["maxHp"] = "two"),
        ["spawn line naming its template"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["spawn"]![0]!["name"] = "狼"),
        ["per-name tables left in spawn.json"] = (BoardContent.SpawnFile, j => j["tables"] = JsonNode.Parse("{\"ENEMY\":[{\"name\":\"狼\",\"weight\":1,\"gate\":0}]}")),
        ["negative weight"] = (BoardContent.ObjectsFile, j => Obj(j, "治疗药水")["spawn"]![0]!["weight"] = -2),
        ["missing gate"] = (BoardContent.ObjectsFile, j => Obj(j, "治疗药水")["spawn"]![0]!.AsObject().Remove("gate")),
        ["bad gate on a later line"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["spawn"]!.AsArray().Add(JsonNode.Parse("{\"weight\":1,\"gate\":-1}"))),
        ["template with no spawn line"] = (BoardContent.ObjectsFile, j => Obj(j, "幽灵").AsObject().Remove("spawn")),
        ["template with an empty spawn list"] = (BoardContent.ObjectsFile, j => Obj(j, "幽灵")["spawn"] = new JsonArray()),
        ["no enemy on the first floor"] = (BoardContent.ObjectsFile, j => { foreach (var o in Enemies(j)) foreach (var line in o["spawn"]!.AsArray()) line!["gate"] = 3; }),
        ["scripted name in another category"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["category"] = "TREASURE"),
        ["unknown art icon"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["art"]!["icon"] = "Wolf Head"),
        ["tint neither family nor colour"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["art"]!["tint"] = "#b8b0a"),
        ["badge without its tint"] = (BoardContent.ObjectsFile, j => Obj(j, "哥布林士兵")["art"]!.AsObject().Remove("badgeTint")),
        ["badge tint without a badge"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["art"]!["badgeTint"] = "GOLD"),
        ["misspelt art key"] = (BoardContent.ObjectsFile, j => Obj(j, "地板")["art"]!["colour"] = "GOLD"),
        ["no enemy category"] = (BoardContent.SpawnFile, j => { foreach (var c in j["categories"]!.AsArray()) if ((string?)c!["category"] == "ENEMY") c["weight"] = 0; }),
        ["unknown category in the category table"] = (BoardContent.SpawnFile, j => j["categories"]![0]!["category"] = "BOSS"),
        ["missing cap"] = (BoardContent.SpawnFile, j => j.AsObject().Remove("maxPotionCount")),
        ["no taps per floor"] = (BoardContent.SceneFile, j => j["nextRoundNeedNum"] = 0),
        ["more taps than icons"] = (BoardContent.SceneFile, j => j["nextRoundNeedNum"] = 12),
        ["frozen animation"] = (BoardContent.SceneFile, j => j["spawnSpeed"] = 0),
        ["no winning floor"] = (BoardContent.SceneFile, j => j["endRound"] = 0),
        ["missing grid start"] = (BoardContent.SceneFile, j => j.AsObject().Remove("dungenObjStartX")),
        ["null template"] = (BoardContent.ObjectsFile, j => j["objects"]!.AsArray().Insert(0, null)),
        ["null label"] = (BoardContent.ObjectsFile, j => Obj(j, "狼")["labels"]!.AsArray().Add(null)),
        ["null category line"] = (BoardContent.SpawnFile, j => j["categories"]!.AsArray().Insert(0, null)),
        ["null spawn line"] = (BoardContent.ObjectsFile, j => Obj(j, "治疗药水")["spawn"]!.AsArray().Insert(0, null)),
        ["null spawn list"] = (BoardContent.ObjectsFile, j => Obj(j, "治疗药水")["spawn"] = null),
        ["infinite grid start"] = (BoardContent.SceneFile, j => j["dungenObjStartX"] = JsonValue.Create(1e39)),
        ["grid start off screen"] = (BoardContent.SceneFile, j => j["dungenObjStartY"] = 50),
        ["grid spacing past the screen edge"] = (BoardContent.SceneFile, j => j["dungenObjDistanceX"] = 1e30),
        ["infinite animation speed"] = (BoardContent.SceneFile, j => j["spawnSpeed"] = JsonValue.Create(1e39)),
    };

    /// <summary>
    /// Each row gives a key of Breakages and the entry and field the error must name. A rule broken
    /// by a readable template is reported under the template's name, as 狼 for maxHp. A misspelt key
    /// or a value of the wrong type is reported by position, as objects[*], with the star for any
    /// index. A dash stands where the error names no single entry or field. A breakage without a
    /// row here is never run, and a row with an unknown key fails on the lookup.
    /// </summary>
    [Theory]
    [InlineData("unknown class", "哥布林士兵", "class")]
    [InlineData("unknown category", "地板", "category")]
    [InlineData("numeric category", "地板", "category")]
    [InlineData("enemy outside ENEMY", "狼", "category")]
    [InlineData("non-enemy in ENEMY", "金币", "category")]
    [InlineData("duplicate name", "哥布林士兵", "name")]
    [InlineData("tuning the class ignores", "金币", "minHp")]
    [InlineData("max below min", "狼", "maxHp")]
    [InlineData("negative reward", "盗贼", "coinNum")]
    [InlineData("cursed offer without a price", "诅咒护甲", "crystalCost")]
    [InlineData("sprite file name", "地板", "sprite")]
    [InlineData("empty description", "圣水", "detail")]
    [InlineData("misspelt key", "objects[*]", "minHP")]
    [InlineData("text for a number", "objects[*]", "maxHp")]
    [InlineData("spawn line naming its template", "objects[*]", "name")]
    [InlineData("per-name tables left in spawn.json", "-", "tables")]
    [InlineData("negative weight", "治疗药水", "spawn[0].weight")]
    [InlineData("missing gate", "治疗药水", "spawn[0].gate")]
    [InlineData("bad gate on a later line", "狼", "spawn[1].gate")]
    [InlineData("template with no spawn line", "幽灵", "spawn")]
    [InlineData("template with an empty spawn list", "幽灵", "spawn")]
    [InlineData("no enemy on the first floor", "-", "spawn")]
    [InlineData("scripted name in another category", "地板", "category")]
    [InlineData("unknown art icon", "狼", "art.icon")]
    [InlineData("tint neither family nor colour", "狼", "art.tint")]
    [InlineData("badge without its tint", "哥布林士兵", "art.badgeTint")]
    [InlineData("badge tint without a badge", "地板", "art.badgeTint")]
    [InlineData("misspelt art key", "objects[*]", "colour")]
    [InlineData("no enemy category", "-", "categories")]
    [InlineData("unknown category in the category table", "categories[0]", "category")]
    [InlineData("missing cap", "-", "maxPotionCount")]
    [InlineData("no taps per floor", "scene", "nextRoundNeedNum")]
    [InlineData("more taps than icons", "scene", "nextRoundNeedNum")]
    [InlineData("frozen animation", "scene", "spawnSpeed")]
    [InlineData("no winning floor", "scene", "endRound")]
    [InlineData("missing grid start", "scene", "dungenObjStartX")]
    [InlineData("null template", "objects[0]", "-")]
    [InlineData("null label", "狼", "labels")]
    [InlineData("null category line", "categories[0]", "-")]
    [InlineData("null spawn line", "治疗药水", "spawn[0]")]
    [InlineData("null spawn list", "治疗药水", "spawn")]
    [InlineData("infinite grid start", "scene", "dungenObjStartX")]
    [InlineData("grid start off screen", "scene", "dungenObjStartY")]
    [InlineData("grid spacing past the screen edge", "scene", "dungenObjDistanceX")]
    [InlineData("infinite animation speed", "scene", "spawnSpeed")]
    public void A_bad_entry_stops_the_load_naming_file_entry_and_field(string breakage, string entry, string field)
    {
        var (file, @break) = Breakages[breakage];
        // Reads all three texts anew for every case, so a change never carries over to the next.
        // Only the text of the broken file is replaced, so the error can come from that one change
        // alone.
        var texts = new Dictionary<string, string>
        {
            [BoardContent.ObjectsFile] = ContentFile.ReadText(BoardContent.ObjectsFile),
            [BoardContent.SpawnFile] = ContentFile.ReadText(BoardContent.SpawnFile),
            [BoardContent.SceneFile] = ContentFile.ReadText(BoardContent.SceneFile),
        };
        // The options let the text hold comments and trailing commas, which the parser refuses by
        // default. ToJsonString writes the changed tree back without them.
        var json = JsonNode.Parse(texts[file], documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        @break(json);
        texts[file] = json.ToJsonString();

        var e = Assert.Throws<ContentException>(() =>
            BoardContent.Parse(texts[BoardContent.ObjectsFile], texts[BoardContent.SpawnFile], texts[BoardContent.SceneFile]));
        Assert.Equal(file, e.File);
        // Cutting the last two characters turns objects[*] into objects[ and so any index passes.
        // A template may then move within the file without a change to the rows.
        if (entry.EndsWith("[*]")) Assert.StartsWith(entry[..^2], e.Entry);
        else Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void A_scripted_name_missing_from_the_content_is_reported_with_its_category()
    {
        var objects = JsonNode.Parse(ContentFile.ReadText(BoardContent.ObjectsFile), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Without the troll, a scripted floor asks for a name that no template has. Each remaining
        // template is still well formed, so the load can fail only when the names the scripts need
        // are looked up.
        objects["objects"]!.AsArray().Remove(Obj(objects, "巨魔"));
        var e = Assert.Throws<ContentException>(() =>
            BoardContent.Parse(objects.ToJsonString(), ContentFile.ReadText(BoardContent.SpawnFile), ContentFile.ReadText(BoardContent.SceneFile)));
        // The objects file gets the blame, under the missing name, although the need for it comes
        // from the scripts in code. The message must add the category in which the name was
        // sought.
        Assert.Equal((BoardContent.ObjectsFile, "巨魔", "name"), (e.File, e.Entry, e.Field));
        Assert.Contains("ENEMY", e.Message);
    }

    /// <summary>
    /// Returns the node inside the tree and not a copy, so an assignment to the result changes the
    /// content that is written out later. First takes the earliest match and throws if there is
    /// none. A null element ahead of the match would throw too, so a breakage must look up its
    /// template before it inserts one there.
    /// </summary>
    private static JsonNode Obj(JsonNode objects, string name) =>
        objects["objects"]!.AsArray().First(o => (string?)o!["name"] == name)!;

    /// <summary>
    /// The query runs lazily over the array itself. A caller may change values inside the enemies
    /// while it loops, but adding or removing templates during the loop would break the
    /// enumeration.
    /// </summary>
    private static IEnumerable<JsonNode> Enemies(JsonNode objects) =>
        objects["objects"]!.AsArray().Where(o => (string?)o!["category"] == "ENEMY").Select(o => o!);
}
