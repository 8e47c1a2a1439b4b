using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Meta;

/// <summary>How the settings panel shows a setting and which values it may take.</summary>
public enum SettingKind
{
    /// <summary>On (1) or off (0); any other stored number reads as on.</summary>
    Toggle,
    /// <summary>One of <see cref="SettingEntry.Choices"/>; any other stored number reads as the default.</summary>
    Choice,
    /// <summary>From <see cref="SettingEntry.Min"/> to <see cref="SettingEntry.Max"/> in steps of <see cref="SettingEntry.Step"/>, with a bar.</summary>
    Steps,
}

/// <summary>
/// One player setting: where it is kept (an integer under <see cref="Key"/> in prefs.json), its
/// default, its label, how the panel shows it and what changing it does. The panel lays out
/// one row per entry of <see cref="GameSettings.All"/>; a new setting is one more entry there.
/// </summary>
public sealed class SettingEntry
{
    public required string Key { get; init; }
    public required int Default { get; init; }
    public required string Label { get; init; }
    public required SettingKind Kind { get; init; }
    /// <summary>For <see cref="SettingKind.Choice"/>: the values offered, with the labels of their buttons.</summary>
    public int[] Choices { get; init; } = [];
    public string[] ChoiceLabels { get; init; } = [];
    public int Min { get; init; }
    public int Max { get; init; } = 1;
    public int Step { get; init; } = 1;
    /// <summary>Where another part of the engine owns the value (the sound's volume and mute): how to read and change it there.</summary>
    public Func<Engine, int>? Read { get; init; }
    public Action<Engine, int>? Write { get; init; }
    /// <summary>What the value does once changed (and at start); null when the game simply reads it where it is used.</summary>
    public Action<Engine, int>? Apply { get; init; }

    /// <summary>A stored number as this setting reads it.</summary>
    public int Normalise(int value) => Kind switch
    {
        SettingKind.Toggle => value != 0 ? 1 : 0,
        SettingKind.Choice => Array.IndexOf(Choices, value) >= 0 ? value : Default,
        _ => Math.Clamp(value, Min, Max),
    };

    /// <summary>The value as kept in the store.</summary>
    public int Stored(KeyValueStore prefs) => Normalise(prefs.GetInt(Key, Default));

    public bool IsOn(KeyValueStore prefs) => Stored(prefs) != 0;

    /// <summary>The value in force.</summary>
    public int Value(Engine engine) => Read is { } read ? Normalise(read(engine)) : Stored(engine.Prefs);

    /// <summary>Keeps the value (normalised) and puts it into effect at once.</summary>
    public void Set(Engine engine, int value)
    {
        value = Normalise(value);
        if (Write is { } write) write(engine, value);
        else engine.Prefs.SetInt(Key, value);
        Apply?.Invoke(engine, value);
    }

    /// <summary>Keeps the value in a store alone, as a setting screen elsewhere would (nothing is applied).</summary>
    public void Store(KeyValueStore prefs, int value) => prefs.SetInt(Key, Normalise(value));
}
