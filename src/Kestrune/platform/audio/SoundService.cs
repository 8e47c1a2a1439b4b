using Kestrune.Platform.Storage;

namespace Kestrune.Platform.Audio;

/// <summary>
/// The game's sounds: what the game asks to hear goes through the player's volume and mute to
/// an <see cref="ISoundOutput"/>. Without one (no audio device, the headless host, the
/// simulator) the game is silent and nothing fails. Volume and mute persist in the key-value
/// store; the M key switches mute in every scene.
/// </summary>
public sealed class SoundService
{
    public const string VolumeKey = "SoundVolume";
    public const string MutedKey = "SoundMuted";
    /// <summary>The volume of a first start, in percent.</summary>
    public const int DefaultVolume = 70;
    public const Key MuteKey = Key.M;

    private static readonly string[] FileNames = BuildFileNames();
    private readonly KeyValueStore prefs;
    private readonly int[] played = new int[FileNames.Length];
    private int volume = -1;
    private int muted = -1;

    public SoundService(KeyValueStore prefs) => this.prefs = prefs;

    /// <summary>Where sounds go; null plays nothing. The window sets it when an audio device opened.</summary>
    public ISoundOutput? Output { get; set; }

    /// <summary>From 0 (silent) to 1 (full), in steps of 0.01; a value outside that range is brought into it.</summary>
    public float Volume
    {
        get => VolumePercent / 100f;
        set => VolumePercent = (int)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1) * 100);
    }

    /// <summary>The volume in whole percent, as it is stored.</summary>
    public int VolumePercent
    {
        get
        {
            if (volume < 0) volume = Math.Clamp(prefs.GetInt(VolumeKey, DefaultVolume), 0, 100);
            return volume;
        }
        set
        {
            var v = Math.Clamp(value, 0, 100);
            if (v == VolumePercent) return;
            volume = v;
            prefs.SetInt(VolumeKey, v);
        }
    }

    public bool Muted
    {
        get
        {
            if (muted < 0) muted = prefs.GetInt(MutedKey, 0) != 0 ? 1 : 0;
            return muted == 1;
        }
        set
        {
            if (value == Muted) return;
            muted = value ? 1 : 0;
            prefs.SetInt(MutedKey, muted);
        }
    }

    /// <summary>Mutes or unmutes; the new state.</summary>
    public bool ToggleMute() => Muted = !Muted;

    /// <summary>Plays a sound unless muted or at volume 0.</summary>
    public void Play(SoundId sound)
    {
        if (Muted || VolumePercent == 0) return;
        played[(int)sound]++;
        Output?.Play(sound, Volume);
    }

    /// <summary>How many times the sound was played (passed mute and volume) since start: what a player would have heard.</summary>
    public int PlayCount(SoundId sound) => played[(int)sound];

    /// <summary>Every sound played since start, of every kind.</summary>
    public int TotalPlayed
    {
        get
        {
            var n = 0;
            for (var i = 0; i < played.Length; i++) n += played[i];
            return n;
        }
    }

    /// <summary>Called once a frame after input: the mute key.</summary>
    internal void Update(InputState input)
    {
        if (input.GetKeyDown(MuteKey)) ToggleMute();
    }

    /// <summary>The file of a sound in assets/sounds: its name in snake case with ".wav".</summary>
    public static string FileName(SoundId sound) => FileNames[(int)sound];

    private static string[] BuildFileNames()
    {
        var ids = Enum.GetValues<SoundId>();
        var names = new string[ids.Length];
        foreach (var id in ids)
        {
            var text = id.ToString();
            var b = new System.Text.StringBuilder();
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsUpper(text[i]) && i > 0) b.Append('_');
                b.Append(char.ToLowerInvariant(text[i]));
            }
            names[(int)id] = b.Append(".wav").ToString();
        }
        return names;
    }
}
