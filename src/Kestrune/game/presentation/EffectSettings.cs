using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The player's effect settings, kept in the key-value store. Screen shake is on unless switched
/// off. (Volume and mute are <see cref="Kestrune.Platform.Audio.SoundService"/>'s: `Engine.Sound`.)
/// </summary>
public static class EffectSettings
{
    public const string ScreenShakeKey = "ScreenShake";

    public static bool ScreenShakeOn(KeyValueStore prefs) => Kestrune.Game.Meta.GameSettings.ScreenShakeSetting.IsOn(prefs);

    public static void SetScreenShake(KeyValueStore prefs, bool on) => Kestrune.Game.Meta.GameSettings.ScreenShakeSetting.Store(prefs, on ? 1 : 0);

    /// <summary>Whether heavy hits shake the screen, for a settings screen: `EffectSettings.ScreenShake(Engine)`.</summary>
    public static bool ScreenShake(Engine engine) => ScreenShakeOn(engine.Prefs);

    public static void SetScreenShake(Engine engine, bool on) => SetScreenShake(engine.Prefs, on);
}
