using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grimbo.Engine.Audio;
using Raylib_cs;

namespace Grimbo.Engine.Backend;

/// <summary>
/// The two audio players over Raylib: effects as one-shots (a few aliases per clip so that they can
/// overlap), music and jingles streamed. Without an audio device it stays silent and says so once (in
/// the log; the sound library's own complaints are kept off the terminal); clips that fail to load
/// play nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    const int VOICES = 4;
    /// <summary>No sound of the game comes near this (the longest tune is a few megabytes).</summary>
    const long MAX_SOUND_BYTES = 256 * 1024 * 1024;

    sealed class Clip
    {
        public string Path = "";
        public Sound Sound;
        public Sound[] Voices = Array.Empty<Sound>();
        public int Next;
        public Music Music;
        public bool MusicLoaded;
        /// <summary>The samples were read (or found missing): <see cref="Sound"/> and the voices are final.</summary>
        public bool Read;
    }

    readonly List<Clip?> mClips = new() { null };
    readonly bool mReady;
    Clip? mMusic;
    float mMusicVolume = 1f, mEffectVolume = 1f;

    public Action<string>? Log { get; set; }

    public RaylibAudio(Action<string>? log)
    {
        Log = log;
        QuietAlsa();
        Raylib.InitAudioDevice();
        mReady = Raylib.IsAudioDeviceReady();
        if (!mReady) Log?.Invoke("audio: no audio device, the game runs silently");
    }

    public bool IsAvailable => mReady;

    /// <summary>
    /// On Linux the ALSA library prints every failure of a device it probes to standard error (dozens of
    /// lines on a machine without a sound card). Its error handler is replaced by one that says nothing;
    /// whether a device opened is told once, in the log. Without ALSA there is nothing to quiet.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || sAlsaQuiet) return;
        sAlsaQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The library stays loaded, so the handler set here is the one the audio backend finds.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
    }

    static bool sAlsaQuiet;

    // ALSA's handler takes a format and its arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    /// <summary>
    /// Registers a clip. Its samples are read the first time it is played as an effect: music is streamed
    /// and never needs them, and reading every clip at start would keep the first frame waiting.
    /// </summary>
    public AudioClip Load(string path)
    {
        var clip = new Clip { Path = path };
        mClips.Add(clip);
        var id = new AudioClip(mClips.Count - 1, System.IO.Path.GetFileNameWithoutExtension(path));
        if (mReady && !File.Exists(path))
        {
            Log?.Invoke("file not found :" + path);
            clip.Read = true;
        }
        return id;
    }

    /// <summary>The clip's samples and voices, read on first use; a clip that cannot be read keeps no voices.</summary>
    void Read(Clip clip)
    {
        clip.Read = true;
        // The native loader gets only a regular file within a sound's size (a pipe would never end).
        if (!Host.SafeFile.TryCheck(clip.Path, MAX_SOUND_BYTES, out var problem))
        {
            Log?.Invoke("audio: cannot play " + (problem ?? clip.Path));
            return;
        }
        clip.Sound = Raylib.LoadSound(clip.Path);
        // An alias of an invalid sound crashes the process: only valid sounds get voices.
        if (Raylib.IsSoundValid(clip.Sound))
        {
            clip.Voices = new Sound[VOICES];
            clip.Voices[0] = clip.Sound;
            for (int i = 1; i < VOICES; i++) clip.Voices[i] = Raylib.LoadSoundAlias(clip.Sound);
        }
        else Log?.Invoke("audio: cannot play " + clip.Path);
    }

    Clip? Get(AudioClip c) => c.Id > 0 && c.Id < mClips.Count ? mClips[c.Id] : null;

    public void PlayOneShot(AudioClip clip)
    {
        var c = Get(clip);
        if (!mReady || c == null || mEffectVolume <= 0f) return;
        if (!c.Read) Read(c);
        if (c.Voices.Length == 0) return;
        var v = c.Voices[c.Next];
        c.Next = (c.Next + 1) % c.Voices.Length;
        Raylib.SetSoundVolume(v, mEffectVolume);
        Raylib.PlaySound(v);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        StopMusic();
        var c = Get(clip);
        if (!mReady || c == null || !File.Exists(c.Path)) return;
        if (!c.MusicLoaded && !Host.SafeFile.TryCheck(c.Path, MAX_SOUND_BYTES, out var problem))
        {
            c.MusicLoaded = true;
            Log?.Invoke("audio: cannot stream " + (problem ?? c.Path));
        }
        if (!c.MusicLoaded)
        {
            c.Music = Raylib.LoadMusicStream(c.Path);
            c.MusicLoaded = true;
            if (!Raylib.IsMusicValid(c.Music)) Log?.Invoke("audio: cannot stream " + c.Path);
        }
        if (!Raylib.IsMusicValid(c.Music)) return;
        c.Music.Looping = loop;
        Raylib.SetMusicVolume(c.Music, mMusicVolume);
        Raylib.PlayMusicStream(c.Music);
        mMusic = c;
    }

    public void StopMusic()
    {
        if (mMusic != null && mReady) Raylib.StopMusicStream(mMusic.Music);
        mMusic = null;
    }

    public float MusicVolume
    {
        get => mMusicVolume;
        set
        {
            mMusicVolume = Math.Clamp(value, 0f, 1f);
            if (mMusic != null && mReady) Raylib.SetMusicVolume(mMusic.Music, mMusicVolume);
        }
    }

    public float EffectVolume
    {
        get => mEffectVolume;
        set => mEffectVolume = Math.Clamp(value, 0f, 1f);
    }

    public void Update()
    {
        if (mMusic != null && mReady) Raylib.UpdateMusicStream(mMusic.Music);
    }

    public void Dispose()
    {
        if (!mReady) return;
        StopMusic();
        foreach (var c in mClips)
        {
            if (c == null) continue;
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            if (Raylib.IsSoundValid(c.Sound)) Raylib.UnloadSound(c.Sound);
            if (c.MusicLoaded && Raylib.IsMusicValid(c.Music)) Raylib.UnloadMusicStream(c.Music);
        }
        mClips.Clear();
        Raylib.CloseAudioDevice();
    }
}
