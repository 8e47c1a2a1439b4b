using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

/// <summary>
/// The designer's data of the dungeon screen: the board object templates with their spawn lines
/// (objects.json), the category table and caps of the fill (spawn.json) and the scene settings
/// (scene.json), read and checked as a whole so that a bad entry stops the scene with the file,
/// the entry and the field named.
/// </summary>
public sealed class BoardContent
{
    /// <summary>
    /// These names serve twice: as the argument to ContentFile.ReadText and as the file label in a
    /// ContentException.
    /// </summary>
    public const string ObjectsFile = "objects.json";
    public const string SpawnFile = "spawn.json";
    public const string SceneFile = "scene.json";
    /// <summary>The tap icons of the HUD fit one row up to this many taps per floor.</summary>
    public const int MaxTapsPerFloor = 9;

    /// <summary>
    /// A copy of the shared options, so the two settings below do not reach other users of
    /// ContentFile.Options. With camel case, the JSON keys match the field names spelt out in the
    /// Fail calls.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(ContentFile.Options)
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // A misspelt key would otherwise be dropped without a word.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Index from template name to entry, case-sensitive. Filling it relies on CheckObjects having
    /// refused blank and repeated names; a repeat would silently replace the earlier entry.
    /// </summary>
    private readonly Dictionary<string, ObjectEntry> byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Private, so Parse is the way in, and CheckObjects must have passed first: the list and each
    /// name are dereferenced here without a test.
    /// </summary>
    private BoardContent(ObjectsContent objects, SpawnContent spawn, SceneContent scene)
    {
        Objects = objects.Objects!;
        Spawn = spawn;
        Scene = scene;
        foreach (var o in Objects) byName[o.Name!] = o;
        // Both lazies are set here because a field initialiser cannot refer to instance members.
        // One thread runs the build while others wait, and an exception from it is kept and thrown
        // again on later reads.
        templates = new Lazy<Dictionary<string, ObjectTemplate>>(BuildTemplates, LazyThreadSafetyMode.ExecutionAndPublication);
        tables = new Lazy<SpawnTables>(() => new SpawnTables(this), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    // Templates are recipes: every clone is built fresh, so games on several threads can share
    // them. Their prototypes are built here, once, and only ever read (a name, a category).
    private readonly Lazy<Dictionary<string, ObjectTemplate>> templates;

    /// <summary>
    /// Keys each template by its entry's name, the key by which SpawnTables later resolves the
    /// lines of the spawn file.
    /// </summary>
    private Dictionary<string, ObjectTemplate> BuildTemplates()
    {
        var all = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var o in Objects)
        {
            var t = CreateTemplate(o);
            // The value is thrown away; the read is there for its effect, so that the prototype is
            // built while the Lazy admits a single thread.
            _ = t.Prototype;
            all[o.Name!] = t;
        }
        return all;
    }

    public IReadOnlyList<ObjectEntry> Objects { get; }
    public SpawnContent Spawn { get; }
    public SceneContent Scene { get; }

    /// <summary>
    /// Matches the exact case and gives null for an unknown name, which CheckSpawn turns into an
    /// error. A null name would throw, so CheckSpawn tests for an empty one first.
    /// </summary>
    public ObjectEntry? Find(string name) => byName.GetValueOrDefault(name);

    // Parsed and checked once per process and shared by every game: nothing writes to it after
    // the checks, and a bad file fails every load with the same message.
    private static readonly Lazy<BoardContent> shipped = new(
        () => ContentFile.Located(() => Parse(ContentFile.ReadText(ObjectsFile), ContentFile.ReadText(SpawnFile), ContentFile.ReadText(SceneFile))),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The three files shipped with the game, read and checked on first use.</summary>
    public static BoardContent Load() => shipped.Value;

    /// <summary>Reads and checks the three files from their text; throws <see cref="ContentException"/> at the first bad entry.</summary>
    public static BoardContent Parse(string objectsJson, string spawnJson, string sceneJson)
    {
        var objects = Deserialize<ObjectsContent>(ObjectsFile, objectsJson);
        var spawn = Deserialize<SpawnContent>(SpawnFile, spawnJson);
        var scene = Deserialize<SceneContent>(SceneFile, sceneJson);
        CheckObjects(objects);
        var content = new BoardContent(objects, spawn, scene);
        content.CheckSpawn();
        content.CheckPlacement();
        CheckScene(scene);
        return content;
    }

    private static T Deserialize<T>(string file, string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw new ContentException(file, "-", "-", "the file is empty");
        }
        catch (JsonException e)
        {
            // "$.objects[2].minHp" names the entry "objects[2]" and the field "minHp"; "$.objects[2]"
            // (a field name there could not be read) names the entry alone.
            var path = e.Path ?? "$";
            var body = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : "";
            var dot = body.LastIndexOf('.');
            var (entry, field) = body.EndsWith(']') ? (body, "-")
                : dot < 0 ? ("-", body.Length == 0 ? "-" : body)
                : (body[..dot], body[(dot + 1)..]);
            // The serializer's own words for a lone surrogate escape are only "could not be converted".
            var problem = e.InnerException is InvalidOperationException inner ? $"{e.Message} ({inner.Message})" : e.Message;
            throw new ContentException(file, entry, field, problem);
        }
        catch (ArgumentException e)
        {
            // Half a surrogate pair in the string itself: only a caller's string can hold one, a decoded file cannot.
            throw new ContentException(file, "-", "-", $"not valid text: {e.Message}");
        }
    }

    /// <summary>
    /// Returns false for null, empty, wrongly cased or unknown text. The first-letter test is
    /// needed because Enum.TryParse also accepts numbers such as "1", and IsDefined turns away
    /// comma-joined names whose combined value is no member.
    /// </summary>
    public static bool TryParseCategory(string? text, out E_DO_TYPE type)
    {
        type = E_DO_TYPE.BASE;
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0])) return false;
        return Enum.TryParse(text, ignoreCase: false, out type) && Enum.IsDefined(type);
    }

    private static void CheckObjects(ObjectsContent content)
    {
        if (content.Objects is not { Count: > 0 } list) throw new ContentException(ObjectsFile, "-", "objects", "there are no templates");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            // A stray comma or a "null" in the list reads as an entry with nothing in it.
            var o = list[i] ?? throw new ContentException(ObjectsFile, $"objects[{i}]", "-", "the entry is null, not a template");
            var entry = string.IsNullOrWhiteSpace(o.Name) ? $"objects[{i}]" : o.Name;
            [DoesNotReturn] void Fail(string field, string problem) => throw new ContentException(ObjectsFile, entry, field, problem);

            if (string.IsNullOrWhiteSpace(o.Name)) Fail("name", "every template needs a name");
            // Pooling finds hidden objects by name alone, so a name must be unique across categories.
            if (!names.Add(o.Name!)) Fail("name", "another template already has this name");
            if (string.IsNullOrEmpty(o.Class)) Fail("class", "missing");
            if (!BoardObjectClasses.Exists(o.Class!)) Fail("class", $"'{o.Class}' is not a board object class");
            if (!TryParseCategory(o.Category, out var type)) Fail("category", $"'{o.Category}' is not one of BASE, ENEMY, HEAL, TREASURE, SPECIAL");
            var enemy = BoardObjectClasses.IsEnemy(o.Class!);
            if (enemy != (type == E_DO_TYPE.ENEMY))
                Fail("category", enemy ? "an enemy class belongs to ENEMY" : "only enemy classes may be ENEMY");
            if (string.IsNullOrWhiteSpace(o.ShowName)) Fail("showName", "missing");
            if (string.IsNullOrWhiteSpace(o.Detail)) Fail("detail", "missing");
            if (string.IsNullOrEmpty(o.Sprite) || !IsSpriteKey(o.Sprite)) Fail("sprite", $"'{o.Sprite}' is not a sprite key (lower-case letters, digits, '_')");
            if (o.Labels is not null)
                foreach (var label in o.Labels)
                    if (string.IsNullOrWhiteSpace(label)) Fail("labels", "a label is empty");
            if (o.Art is { } art)
            {
                if (!IsIconName(art.Icon)) Fail("art.icon", $"'{art.Icon}' is not a game-icons name (lower-case letters, digits, '-')");
                if (!IsTint(art.Tint)) Fail("art.tint", $"'{art.Tint}' is neither a family name in capitals nor a colour as #rrggbb");
                if (art.Badge is not null && !IsIconName(art.Badge)) Fail("art.badge", $"'{art.Badge}' is not a game-icons name (lower-case letters, digits, '-')");
                if (art.Badge is null && art.BadgeTint is not null) Fail("art.badgeTint", "there is no badge to tint");
                if (art.Badge is not null && !IsTint(art.BadgeTint)) Fail("art.badgeTint", $"'{art.BadgeTint}' is neither a family name in capitals nor a colour as #rrggbb");
            }
            // A template no line lists could never be placed, not even by name.
            if (o.Spawn is not { Count: > 0 } lines) Fail("spawn", "every template needs a spawn line (weight 0 for one placed only by name)");
            for (var k = 0; k < lines.Count; k++)
            {
                if (lines[k] is not { } line) Fail($"spawn[{k}]", "the line is null, not a weight and a gate");
                if (BadWeightOrGate(line.Weight, line.Gate) is { } bad) Fail($"spawn[{k}].{bad.Field}", bad.Problem);
            }

            var probe = BoardObjectClasses.Create(o.Class!);
            var curse = probe is DO_CurseOffer;
            Tuning("minHp", o.MinHp, enemy, false, 1);
            Tuning("maxHp", o.MaxHp, enemy, false, 1);
            Tuning("exLevelHp", o.ExLevelHp, enemy, false, 0);
            Tuning("crystalNum", o.CrystalNum, enemy, false, 0);
            Tuning("coinNum", o.CoinNum, enemy, false, 0);
            Tuning("crystalCost", o.CrystalCost, curse, curse, 0);
            Tuning("damage", o.Damage, curse, curse, 0);
            Tuning("coin", o.Coin, probe is DO_CurseCoin, probe is DO_CurseCoin, 0);
            if (enemy && (o.MaxHp ?? 2) < (o.MinHp ?? 1)) Fail("maxHp", "is below minHp");

            void Tuning(string field, int? value, bool applies, bool required, int min)
            {
                if (value is null)
                {
                    if (required) Fail(field, $"class {o.Class} needs it");
                    return;
                }
                if (!applies) Fail(field, $"class {o.Class} does not use it");
                if (value < min) Fail(field, $"must be at least {min}, not {value}");
            }
        }
    }

    /// <summary>
    /// Accepts ASCII characters alone: "cave_bat2" passes, "Cave-bat" fails at its first letter. An
    /// empty key would pass, as the loop never runs, which is why the caller tests for that first.
    /// </summary>
    private static bool IsSpriteKey(string key)
    {
        foreach (var c in key)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    private static bool IsIconName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');

    private static bool IsTint(string? tint) =>
        !string.IsNullOrEmpty(tint)
        && (tint.All(c => c is >= 'A' and <= 'Z' or '_') || tint.Length == 7 && tint[0] == '#' && tint[1..].All(char.IsAsciiHexDigit));

    /// <summary>The field at fault and why, or null when both are whole numbers of at least 0.</summary>
    private static (string Field, string Problem)? BadWeightOrGate(int? weight, int? gate) =>
        weight is not >= 0 ? ("weight", "must be a whole number of at least 0")
        : gate is not >= 0 ? ("gate", "must be a whole number of at least 0")
        : null;

    private void CheckSpawn()
    {
        var s = Spawn;
        [DoesNotReturn] void Fail(string entry, string field, string problem) => throw new ContentException(SpawnFile, entry, field, problem);

        if (s.SpawnBaseRound is null) Fail("-", "spawnBaseRound", "missing");
        var gated = s.SpawnBaseRound!.Value;
        if (s.MaxPotionCount is not >= 0) Fail("-", "maxPotionCount", "must be a whole number of at least 0");
        if (s.MaxBaseOrTresureCount is not >= 0) Fail("-", "maxBaseOrTresureCount", "must be a whole number of at least 0");
        if (s.Categories is not { Count: > 0 } categories) throw new ContentException(SpawnFile, "-", "categories", "the category table is empty");

        var enemyCategoryOnFirstFloor = false;
        for (var i = 0; i < categories.Count; i++)
        {
            var entry = $"categories[{i}]";
            var c = categories[i];
            if (c is null) Fail(entry, "-", "the entry is null, not a category line");
            if (!TryParseCategory(c.Category, out var type)) Fail(entry, "category", $"'{c.Category}' is not one of BASE, ENEMY, HEAL, TREASURE, SPECIAL");
            if (BadWeightOrGate(c.Weight, c.Gate) is { } bad) Fail(entry, bad.Field, bad.Problem);
            if (type == E_DO_TYPE.ENEMY && c.Weight > 0 && (!gated || c.Gate == 0)) enemyCategoryOnFirstFloor = true;
        }
        // The open fill ends with enemies only, and a draw that finds nothing draws again:
        // an enemy must be drawable on every floor, from the first on.
        if (!enemyCategoryOnFirstFloor) Fail("-", "categories", "ENEMY needs an entry with a positive weight open from the first floor");
    }

    /// <summary>The templates' spawn lines against what the fill needs of them; spawn.json has been checked.</summary>
    private void CheckPlacement()
    {
        [DoesNotReturn] void Fail(string entry, string field, string problem) => throw new ContentException(ObjectsFile, entry, field, problem);

        // As with the categories: the fill's last draws are enemies, so one must be drawable from the first floor.
        var gated = Spawn.SpawnBaseRound!.Value;
        var enemyOnFirstFloor = false;
        foreach (var o in Objects)
            if (TryParseCategory(o.Category, out var type) && type == E_DO_TYPE.ENEMY)
                foreach (var line in o.Spawn!)
                    enemyOnFirstFloor |= line.Weight > 0 && (!gated || line.Gate == 0);
        if (!enemyOnFirstFloor) Fail("-", "spawn", "no ENEMY template has a spawn line with a positive weight open from the first floor");

        foreach (var (type, name) in ScriptedFloors.RequiredNames())
        {
            var o = Find(name);
            if (o is null) Fail(name, "name", $"the floor fill asks for a {type} template of this name");
            if (!TryParseCategory(o.Category, out var own) || own != type) Fail(name, "category", $"the floor fill asks for this template as {type}");
        }
    }

    /// <summary>
    /// Proves the values that both ApplyTo overloads read. The missing and sign tests come first
    /// because the grid arithmetic unwraps the start and distance values.
    /// </summary>
    private static void CheckScene(SceneContent s)
    {
        [DoesNotReturn] void Fail(string field, string problem) => throw new ContentException(SceneFile, "scene", field, problem);
        if (s.NextRoundNeedNum is not (>= 1 and <= MaxTapsPerFloor)) Fail("nextRoundNeedNum", $"must be from 1 to {MaxTapsPerFloor}");
        // A number too large for a float reads as infinity, which would freeze or blow up every animation.
        if (s.SpawnSpeed is not > 0 || !float.IsFinite(s.SpawnSpeed.Value)) Fail("spawnSpeed", "must be a finite number above 0");
        if (s.EndRound is not (-1 or >= 1)) Fail("endRound", "must be -1 (endless) or at least 1");
        // Any sign is fine for the start, so just its absence is tested here; its range is tested
        // against the visible area below.
        if (s.DungenObjStartX is null) Fail("dungenObjStartX", "missing");
        if (s.DungenObjStartY is null) Fail("dungenObjStartY", "missing");
        if (s.DungenObjDistanceX is not > 0) Fail("dungenObjDistanceX", "must be above 0");
        if (s.DungenObjDistanceY is not > 0) Fail("dungenObjDistanceY", "must be above 0");
        // Every cell must be on screen, or the player could never tap what stands in it.
        var (halfWidth, halfHeight) = VisibleHalfExtents();
        // Created to read the grid counts a new run controller starts with. ApplyTo does not
        // change them, so the arithmetic here follows the class.
        var game = new GameManager();
        // A line of n cells has n - 1 gaps: start -2, distance 1.5 and a count of 4 put the last
        // at -2 + 1.5 * 3 = 2.5. X grows from the start and Y falls from it; dungenRowNum counts
        // along X and dungenColNum along Y.
        var lastX = s.DungenObjStartX!.Value + s.DungenObjDistanceX!.Value * (game.dungenRowNum - 1);
        var lastY = s.DungenObjStartY!.Value - s.DungenObjDistanceY!.Value * (game.dungenColNum - 1);
        // The distances are positive, so positions run in one direction and testing the first and
        // last covers those between. An infinite distance is caught too, as the last position is
        // then not finite.
        if (!OnScreen(s.DungenObjStartX.Value, halfWidth)) Fail("dungenObjStartX", OffScreen(s.DungenObjStartX.Value, halfWidth));
        if (!OnScreen(s.DungenObjStartY.Value, halfHeight)) Fail("dungenObjStartY", OffScreen(s.DungenObjStartY.Value, halfHeight));
        if (!OnScreen(lastX, halfWidth)) Fail("dungenObjDistanceX", $"puts the last column at {lastX}, {OffScreen(lastX, halfWidth)}");
        if (!OnScreen(lastY, halfHeight)) Fail("dungenObjDistanceY", $"puts the last row at {lastY}, {OffScreen(lastY, halfHeight)}");

        // The limits are inclusive: a position exactly at the half extent passes.
        static bool OnScreen(float v, float half) => float.IsFinite(v) && MathF.Abs(v) <= half;
        static string OffScreen(float v, float half) => $"must be a finite number from {-half} to {half} (the visible board), not {v}";
    }

    /// <summary>Half the world's visible width and height on the reference screen, as the camera fits it.</summary>
    private static (float Width, float Height) VisibleHalfExtents()
    {
        // The camera size is the half height, and the screen's aspect ratio scales it to the half
        // width: size 16 on a 900 by 1600 screen gives 16 * 900 / 1600 = 9 wide and 16 high.
        var camera = new CameraManager();
        return (camera.defaultCameraSize * camera.defaultScreenWidth / camera.defaultScreenHeight, camera.defaultCameraSize);
    }

    /// <summary>The template of one entry: the shared object tree with the entry's class, texts and tuning.</summary>
    public static ObjectTemplate CreateTemplate(ObjectEntry entry)
    {
        // Expects an entry that passed CheckObjects, since the text is unwrapped and the class
        // indexed without a test. The values read here are captured by the lambda, and each run of
        // it makes a new behaviour and a new object tree.
        var name = entry.Name!;
        var sprite = entry.Sprite!;
        var shows = BoardObjectClasses.ShowsNumber(entry.Class!);
        // The class and the category are looked up once per template, not on every clone.
        var create = BoardObjectClasses.Factory(entry.Class!);
        TryParseCategory(entry.Category, out var type);
        return new ObjectTemplate(name, () => BoardObjectFactory.Build(name, sprite, Configure(entry, create(), type), shows));
    }

    /// <summary>
    /// Copies the entry's data onto a fresh behaviour and returns that same object, so that the
    /// call can sit inside the Build call. Classes outside the two cases get the common fields
    /// alone.
    /// </summary>
    private static DungenObjScript Configure(ObjectEntry e, DungenObjScript obj, E_DO_TYPE type)
    {
        obj.e_type = type;
        obj.DO_name = e.Name!;
        obj.DO_ShowName = e.ShowName!;
        obj.DO_detail = e.Detail!;
        obj.DO_lables = e.Labels ?? [];
        switch (obj)
        {
            case DO_EnemyScipt enemy:
                // A number missing from the entry leaves what the class itself set, so changing a
                // class default changes each template that omits the field.
                enemy.minHp = e.MinHp ?? enemy.minHp;
                enemy.maxHp = e.MaxHp ?? enemy.maxHp;
                enemy.exLevelHp = e.ExLevelHp ?? enemy.exLevelHp;
                enemy.crystalNum = e.CrystalNum ?? enemy.crystalNum;
                enemy.coinNum = e.CoinNum ?? enemy.coinNum;
                break;
            case DO_CurseOffer offer:
                // The fallback to 0 is not met with checked content, because CheckObjects requires
                // these numbers for a curse class.
                offer.crystalCost = e.CrystalCost ?? 0;
                offer.damage = e.Damage ?? 0;
                if (offer is DO_CurseCoin coins) coins.coin = e.Coin ?? 0;
                break;
        }
        return obj;
    }

    /// <summary>Fills the board population's tables (fresh lists of the shared templates) and sets its animation speed.</summary>
    public void ApplyTo(GameObjectManager objects)
    {
        // Value is read without a test because CheckSpawn and CheckScene have refused missing
        // numbers.
        var s = Spawn;
        objects.spawnBaseRound = s.SpawnBaseRound!.Value;
        objects.maxPotionCount = s.MaxPotionCount!.Value;
        objects.maxBaseOrTresureCount = s.MaxBaseOrTresureCount!.Value;
        objects.spawnSpeed = Scene.SpawnSpeed!.Value;
        // The first call builds the tables and, through them, the templates; later calls reuse
        // both.
        var t = tables.Value;
        // Passed without a copy, unlike the lists and arrays below, so it has to be treated as
        // read-only by whoever receives it.
        objects.templateInfos = t.Infos;
        // These three run in parallel: index i in each stands for the same category line, in file
        // order. Adding or removing a category means changing all three.
        objects.e_DO_TYPEs = new List<E_DO_TYPE>(t.Categories);
        objects.dungenTypeChance = (int[])t.CategoryWeights.Clone();
        objects.dungenTypeSpawnRound = (int[])t.CategoryGates.Clone();
        (objects.DO_BasePrefabList, objects.DO_BasePrefabChance, objects.DO_BasePrefabSpawnRound) = t.Of(E_DO_TYPE.BASE);
        (objects.DO_EnemyPrefabList, objects.DO_EnemyPrefabChance, objects.DO_EnemyPrefabSpawnRound) = t.Of(E_DO_TYPE.ENEMY);
        (objects.DO_PosionPrefabList, objects.DO_PosionPrefabChancee, objects.DO_PosionPrefabSpawnRound) = t.Of(E_DO_TYPE.HEAL);
        (objects.DO_TresurePrefabList, objects.DO_TresurePrefabChancee, objects.DO_TresurePrefabSpawnRound) = t.Of(E_DO_TYPE.TREASURE);
        (objects.DO_SpecialPrefabList, objects.DO_SpecialPrefabChancee, objects.DO_SpecialPrefabSpawnRound) = t.Of(E_DO_TYPE.SPECIAL);
    }

    // The spawn tables as a board population holds them, worked out once; each population gets copies it may change.
    private readonly Lazy<SpawnTables> tables;

    private sealed class SpawnTables
    {
        public readonly E_DO_TYPE[] Categories;
        public readonly int[] CategoryWeights;
        public readonly int[] CategoryGates;
        public readonly Dictionary<ObjectTemplate, (string Name, E_DO_TYPE Type)> Infos = new();
        /// <summary>
        /// Indexed by the enum's numeric value, which needs E_DO_TYPE to run from 0 without gaps; a
        /// value beyond the array would throw.
        /// </summary>
        private readonly (ObjectTemplate[] Templates, int[] Weights, int[] Gates)[] byType;

        public SpawnTables(BoardContent content)
        {
            var categories = content.Spawn.Categories!;
            Categories = new E_DO_TYPE[categories.Count];
            CategoryWeights = new int[categories.Count];
            CategoryGates = new int[categories.Count];
            for (var i = 0; i < categories.Count; i++)
            {
                TryParseCategory(categories[i].Category, out Categories[i]);
                CategoryWeights[i] = categories[i].Weight!.Value;
                CategoryGates[i] = categories[i].Gate!.Value;
            }
            var templates = content.templates.Value;
            foreach (var template in templates.Values) Infos[template] = (GameObjectManager.NameOf(template), GameObjectManager.TypeOf(template));
            // A category's table is its templates' spawn lines in the order objects.json lists them.
            var rows = Enum.GetValues<E_DO_TYPE>().Select(_ => (Templates: new List<ObjectTemplate>(), Weights: new List<int>(), Gates: new List<int>())).ToArray();
            foreach (var o in content.Objects)
            {
                TryParseCategory(o.Category, out var type);
                var row = rows[(int)type];
                foreach (var line in o.Spawn!)
                {
                    row.Templates.Add(templates[o.Name!]);
                    row.Weights.Add(line.Weight!.Value);
                    row.Gates.Add(line.Gate!.Value);
                }
            }
            byType = rows.Select(r => (r.Templates.ToArray(), r.Weights.ToArray(), r.Gates.ToArray())).ToArray();
        }

        /// <summary>
        /// Each call makes a new list and new arrays, so one population can change its weights
        /// without touching another's; the templates in the list stay shared.
        /// </summary>
        public (List<ObjectTemplate>, int[], int[]) Of(E_DO_TYPE type)
        {
            var row = byType[(int)type];
            return (new List<ObjectTemplate>(row.Templates), (int[])row.Weights.Clone(), (int[])row.Gates.Clone());
        }
    }

    /// <summary>Sets the run controller's taps per floor, winning floor and board grid.</summary>
    public void ApplyTo(GameManager game)
    {
        // Relies on CheckScene for presence and range. The grid's row and column counts are left
        // as the controller has them, and the positions were checked against those of a new one.
        var s = Scene;
        game.nextRoundNeedNum = s.NextRoundNeedNum!.Value;
        game.endRound = s.EndRound!.Value;
        game.dungenObjStartX = s.DungenObjStartX!.Value;
        game.dungenObjStartY = s.DungenObjStartY!.Value;
        game.dungenObjDistanceX = s.DungenObjDistanceX!.Value;
        game.dungenObjDistanceY = s.DungenObjDistanceY!.Value;
    }
}
