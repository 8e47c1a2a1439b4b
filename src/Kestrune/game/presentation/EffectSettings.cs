using Kestrune.Platform.Storage;

namespace Kestrune.Game.Presentation;

/// <summary>The player's effect and sound settings, kept in the key-value store.</summary>
public static class EffectSettings
{
    public const string ScreenShakeKey = "ScreenShake";
    public const string SoundVolumeKey = "SoundVolume";
    public const string SoundMutedKey = "SoundMuted";
    public const int DefaultVolume = 70;

    public static bool ScreenShakeOn(KeyValueStore prefs) => prefs.GetInt(ScreenShakeKey, 1) != 0;

    public static void SetScreenShake(KeyValueStore prefs, bool on) => prefs.SetInt(ScreenShakeKey, on ? 1 : 0);

    /// <summary>0 to 100; a stored value outside that range is brought into it.</summary>
    public static int Volume(KeyValueStore prefs) => Math.Clamp(prefs.GetInt(SoundVolumeKey, DefaultVolume), 0, 100);

    public static void SetVolume(KeyValueStore prefs, int volume) => prefs.SetInt(SoundVolumeKey, Math.Clamp(volume, 0, 100));

    public static bool Muted(KeyValueStore prefs) => prefs.GetInt(SoundMutedKey, 0) != 0;

    public static void SetMuted(KeyValueStore prefs, bool muted) => prefs.SetInt(SoundMutedKey, muted ? 1 : 0);
}
