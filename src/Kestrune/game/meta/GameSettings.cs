using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Storage;

namespace Kestrune.Game.Meta;

/// <summary>
/// Every player setting, in the order the settings panel shows them. Each is kept in the
/// key-value store (prefs.json) under its key; <see cref="Apply"/> puts them all into effect at
/// start, and the panel puts one into effect when it changes.
/// </summary>
public static class GameSettings
{
    public const string AnimationSpeedKey = "AnimationSpeed";
    public const string FullscreenKey = "Fullscreen";
    public const string ShowSeedKey = "ShowSeed";
    public const string AutoRestartKey = "AutoRestart";
    public const string PreviewTapsKey = "PreviewTaps";

    /// <summary>The speeds a player may choose; a stored value that is none of them reads as 1.</summary>
    public static readonly int[] AnimationSpeeds = [1, 2, 4];

    /// <summary>Only the animations get faster: instant ones (the simulator's) stay instant.</summary>
    public static readonly SettingEntry AnimationSpeedSetting = new()
    {
        Key = AnimationSpeedKey, Default = 1, Label = "动画速度", Kind = SettingKind.Choice,
        Choices = AnimationSpeeds, ChoiceLabels = ["1×", "2×", "4×"],
        Apply = static (engine, speed) => { if (!engine.Time.InstantAnimations) engine.Time.AnimationSpeed = speed; },
    };

    public static readonly SettingEntry ScreenShakeSetting = new()
    {
        Key = EffectSettings.ScreenShakeKey, Default = 1, Label = "屏幕震动", Kind = SettingKind.Toggle,
    };

    /// <summary>The sound service keeps the volume and mute itself (the mute key works on every screen).</summary>
    public static readonly SettingEntry VolumeSetting = new()
    {
        Key = SoundService.VolumeKey, Default = SoundService.DefaultVolume, Label = "音量", Kind = SettingKind.Steps,
        Min = 0, Max = 100, Step = 10,
        Read = static engine => engine.Sound.VolumePercent,
        Write = static (engine, v) => engine.Sound.VolumePercent = v,
    };

    public static readonly SettingEntry MuteSetting = new()
    {
        Key = SoundService.MutedKey, Default = 0, Label = "静音", Kind = SettingKind.Toggle,
        Read = static engine => engine.Sound.Muted ? 1 : 0,
        Write = static (engine, v) => engine.Sound.Muted = v != 0,
    };

    public static readonly SettingEntry FullscreenSetting = new()
    {
        Key = FullscreenKey, Default = 0, Label = "全屏 (F11)", Kind = SettingKind.Toggle,
        Apply = static (engine, on) => engine.Fullscreen = on != 0,
    };

    public static readonly SettingEntry ShowSeedSetting = new()
    {
        Key = ShowSeedKey, Default = 0, Label = "显示种子", Kind = SettingKind.Toggle,
    };

    /// <summary>Off: the card of a lost run waits for the player instead of starting the next run after two seconds.</summary>
    public static readonly SettingEntry AutoRestartSetting = new()
    {
        Key = AutoRestartKey, Default = 1, Label = "失败后自动重新开始", Kind = SettingKind.Toggle,
    };

    /// <summary>Off: the board no longer shows what a tap would do before it is made.</summary>
    public static readonly SettingEntry PreviewTapsSetting = new()
    {
        Key = PreviewTapsKey, Default = 1, Label = "预览点击结果", Kind = SettingKind.Toggle,
    };

    /// <summary>The settings panel's rows, top to bottom.</summary>
    public static readonly SettingEntry[] All =
    [
        AnimationSpeedSetting, ScreenShakeSetting, VolumeSetting, MuteSetting, FullscreenSetting, ShowSeedSetting, AutoRestartSetting,
        PreviewTapsSetting,
    ];

    public static SettingEntry? Find(string key)
    {
        foreach (var entry in All)
            if (entry.Key == key) return entry;
        return null;
    }

    public static int AnimationSpeed(KeyValueStore prefs) => AnimationSpeedSetting.Stored(prefs);

    public static void SetAnimationSpeed(KeyValueStore prefs, int speed) => AnimationSpeedSetting.Store(prefs, speed);

    public static bool Fullscreen(KeyValueStore prefs) => FullscreenSetting.IsOn(prefs);

    public static void SetFullscreen(KeyValueStore prefs, bool on) => FullscreenSetting.Store(prefs, on ? 1 : 0);

    public static bool ShowSeed(KeyValueStore prefs) => ShowSeedSetting.IsOn(prefs);

    public static void SetShowSeed(KeyValueStore prefs, bool on) => ShowSeedSetting.Store(prefs, on ? 1 : 0);

    public static bool AutoRestart(KeyValueStore prefs) => AutoRestartSetting.IsOn(prefs);

    public static bool PreviewTaps(KeyValueStore prefs) => PreviewTapsSetting.IsOn(prefs);

    public static void SetPreviewTaps(KeyValueStore prefs, bool on) => PreviewTapsSetting.Store(prefs, on ? 1 : 0);

    /// <summary>Puts the stored settings into effect.</summary>
    public static void Apply(Engine engine)
    {
        foreach (var entry in All)
            entry.Apply?.Invoke(engine, entry.Value(engine));
    }
}
