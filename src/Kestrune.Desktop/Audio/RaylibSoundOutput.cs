using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Raylib_cs;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib's audio device. Opening it never fails the game: with
/// no device (Xvfb, CI, a machine without sound) it says so in one log line and plays nothing.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private readonly Sound[] sounds;
    private readonly bool[] loaded;

    private RaylibSoundOutput(Sound[] sounds, bool[] loaded)
    {
        this.sounds = sounds;
        this.loaded = loaded;
    }

    /// <summary>Opens the audio device and loads every sound; null (after one log line) when there is no device.</summary>
    public static RaylibSoundOutput? Open(EngineLog log, Func<SoundId, string> pathOf)
    {
        // raylib reports a missing device as several warnings; here it is expected, so they are gathered into one line.
        var said = RaylibLog.Quietly(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            var why = said.Count > 0 ? said[^1] : "no reason given";
            log.Write($"sound: no audio device, the game runs silent ({why})");
            return null;
        }
        var ids = Enum.GetValues<SoundId>();
        var sounds = new Sound[ids.Length];
        var loaded = new bool[ids.Length];
        var missing = new List<string>();
        foreach (var id in ids)
        {
            var path = pathOf(id);
            if (!File.Exists(path))
            {
                missing.Add(Path.GetFileName(path));
                continue;
            }
            var sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
            {
                missing.Add(Path.GetFileName(path));
                continue;
            }
            sounds[(int)id] = sound;
            loaded[(int)id] = true;
        }
        log.Write(missing.Count == 0
            ? $"sound: audio device open, {ids.Length} sounds loaded"
            : $"error: sound: {missing.Count} sounds could not be loaded: {string.Join(", ", missing)}");
        return new RaylibSoundOutput(sounds, loaded);
    }

    public void Play(SoundId sound, float volume)
    {
        var i = (int)sound;
        if (!loaded[i]) return;
        Raylib.SetSoundVolume(sounds[i], volume);
        Raylib.PlaySound(sounds[i]);
    }

    public void Dispose()
    {
        for (var i = 0; i < sounds.Length; i++)
            if (loaded[i]) Raylib.UnloadSound(sounds[i]);
        Array.Clear(loaded);
        Raylib.CloseAudioDevice();
    }
}
