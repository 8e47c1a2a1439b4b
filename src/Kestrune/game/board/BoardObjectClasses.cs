using Kestrune.Game.Objects;

namespace Kestrune.Game.Board;

/// <summary>
/// The board object classes a template may name in the content, each with whether its
/// template carries a visible number badge (<see cref="DungenObjScript.ShowsNumber"/>).
/// </summary>
public static class BoardObjectClasses
{
    private readonly record struct Kind(Func<DungenObjScript> Create, bool ShowsNumber);

    // Every concrete board object class of the game is a kind by its class name, so a new
    // kind is its class file and its content entry, nothing more.
    private static readonly Dictionary<string, Kind> kinds = Discover();

    private static Dictionary<string, Kind> Discover()
    {
        var found = new Dictionary<string, Kind>(StringComparer.Ordinal);
        foreach (var type in typeof(DungenObjScript).Assembly.GetTypes())
        {
            if (type == typeof(DungenObjScript) || type.IsAbstract || !type.IsSubclassOf(typeof(DungenObjScript))) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            var t = type;
            DungenObjScript Create() => (DungenObjScript)Activator.CreateInstance(t)!;
            found[type.Name] = new(Create, Create().ShowsNumber);
        }
        return found;
    }

    public static IEnumerable<string> Names => kinds.Keys;

    public static bool Exists(string className) => kinds.ContainsKey(className);

    /// <summary>A fresh behaviour of the class; the name must exist.</summary>
    public static DungenObjScript Create(string className) => kinds[className].Create();

    /// <summary>What makes fresh behaviours of the class, for a caller that makes many.</summary>
    public static Func<DungenObjScript> Factory(string className) => kinds[className].Create;

    public static bool ShowsNumber(string className) => kinds[className].ShowsNumber;

    /// <summary>Whether the class is an enemy kind (and so belongs to the ENEMY category).</summary>
    public static bool IsEnemy(string className) => Create(className) is DO_EnemyScipt;
}
