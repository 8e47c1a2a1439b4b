using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Meta;

/// <summary>
/// The player's settings that are not the effects' own (those are <see cref="EffectSettings"/>):
/// animation speed, fullscreen, whether the run's seed shows and whether taps are previewed. Kept in the key-value store;
/// <see cref="Apply"/> hands them to the engine, at start and after every change.
/// </summary>
public static class GameSettings
{
    public const string AnimationSpeedKey = "AnimationSpeed";
    public const string FullscreenKey = "Fullscreen";
    public const string ShowSeedKey = "ShowSeed";
    public const string PreviewTapsKey = "PreviewTaps";

    /// <summary>The speeds a player may choose; a stored value that is none of them reads as 1.</summary>
    public static readonly int[] AnimationSpeeds = [1, 2, 4];

    public static int AnimationSpeed(KeyValueStore prefs)
    {
        var v = prefs.GetInt(AnimationSpeedKey, 1);
        return Array.IndexOf(AnimationSpeeds, v) >= 0 ? v : 1;
    }

    public static void SetAnimationSpeed(KeyValueStore prefs, int speed) =>
        prefs.SetInt(AnimationSpeedKey, Array.IndexOf(AnimationSpeeds, speed) >= 0 ? speed : 1);

    public static bool Fullscreen(KeyValueStore prefs) => prefs.GetInt(FullscreenKey, 0) != 0;

    public static void SetFullscreen(KeyValueStore prefs, bool on) => prefs.SetInt(FullscreenKey, on ? 1 : 0);

    public static bool ShowSeed(KeyValueStore prefs) => prefs.GetInt(ShowSeedKey, 0) != 0;

    public static void SetShowSeed(KeyValueStore prefs, bool on) => prefs.SetInt(ShowSeedKey, on ? 1 : 0);

    /// <summary>Whether the board shows what a tap would do before it is made (on unless the player turned it off).</summary>
    public static bool PreviewTaps(KeyValueStore prefs) => prefs.GetInt(PreviewTapsKey, 1) != 0;

    public static void SetPreviewTaps(KeyValueStore prefs, bool on) => prefs.SetInt(PreviewTapsKey, on ? 1 : 0);

    /// <summary>Puts the stored settings into effect. Instant animations (the simulator's) are left instant.</summary>
    public static void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        if (!engine.Time.InstantAnimations) engine.Time.AnimationSpeed = AnimationSpeed(prefs);
        engine.Fullscreen = Fullscreen(prefs);
    }
}
