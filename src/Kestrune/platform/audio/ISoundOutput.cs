namespace Kestrune.Platform.Audio;

/// <summary>Where sounds are heard: the window's audio device, or nothing at all.</summary>
public interface ISoundOutput
{
    /// <summary>Starts one sound at a volume from 0 to 1; must not allocate once warm.</summary>
    void Play(SoundId sound, float volume);
}
