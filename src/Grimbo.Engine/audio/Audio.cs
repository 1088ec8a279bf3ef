namespace Grimbo.Engine.Audio;

/// <summary>A loaded sound, known by number; 0 is no sound (a clip that failed to load plays nothing).</summary>
public readonly record struct AudioClip(int Id, string Name)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Two players: one for overlapping one-shot effects, one for the music and jingles.
/// Volumes 0..1. A machine without an audio device gets a silent device.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    AudioClip Load(string path);
    void PlayOneShot(AudioClip clip);
    /// <summary>Plays a clip on the music player from its start; the previous music stops.</summary>
    void PlayMusic(AudioClip clip, bool loop);
    void StopMusic();
    float MusicVolume { get; set; }
    float EffectVolume { get; set; }
    /// <summary>Once per frame: keeps the music streaming.</summary>
    void Update();
}

/// <summary>Plays nothing; remembers what it was asked, for tests and headless runs.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly List<string> mNames = new() { "" };

    public bool IsAvailable => false;
    public float MusicVolume { get; set; } = 1f;
    public float EffectVolume { get; set; } = 1f;

    /// <summary>Every one-shot played, in order.</summary>
    public List<AudioClip> OneShots { get; } = new();
    public AudioClip? Music { get; private set; }
    public bool MusicLoops { get; private set; }
    public int MusicStarts { get; private set; }

    public AudioClip Load(string path)
    {
        mNames.Add(path);
        return new AudioClip(mNames.Count - 1, Path.GetFileNameWithoutExtension(path));
    }

    public void PlayOneShot(AudioClip clip) => OneShots.Add(clip);

    public void PlayMusic(AudioClip clip, bool loop)
    {
        Music = clip;
        MusicLoops = loop;
        MusicStarts++;
    }

    public void StopMusic() => Music = null;

    public void Update() { }
}
