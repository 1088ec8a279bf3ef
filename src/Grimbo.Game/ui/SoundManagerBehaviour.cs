using Grimbo.Engine.Audio;
using Grimbo.Model.Core;

namespace Grimbo.Game.Ui;

public enum eSE
{
    SE_NONE = -1,
    SE_SELECT = 0,
    SE_CANSEL = 1,
    SE_DIG = 2,
    SE_WALL = 3,
    SE_SUMMON = 4,
    SE_DECIDE = 5,
    SE_MISSION = 6,
    SE_INFO = 7,
    SE_DAMAGE = 8,
    SE_LEVELUP = 9,
    SE_THUNDER = 10,
    SE_HEALING = 11,
    SE_GACHA_1 = 12,
    SE_GACHA_2 = 13,
    SE_GACHA_3 = 14,
    SE_GACHA_4 = 15,
}

public enum eBGM
{
    BGM_NONE = -1,
    BGM_CREATION = 0,
    BGM_WIN = 1,
    BGM_LOSE = 2,
    BGM_BATTLE = 3,
    BGM_TITLE = 4,
}

/// <summary>
/// The one place that plays audio: the music of each scene, the win and lose jingles, and every sound
/// effect. Effects are queued with a delay in frames; a request identical to a queued one (same effect,
/// same remaining delay) is dropped, so many hits in one frame sound once. The queue runs every frame
/// after all updates, also while the game is paused.
/// </summary>
public class SoundManagerBehaviour : GameBaseBehaviour, Model.Driver.ISoundCues
{
    public sealed class SoundTask
    {
        public AudioClip Clip;
        public int Delay;
        public eSE SE_ID;
    }

    static SoundManagerBehaviour? mInstance;

    protected readonly List<AudioClip> mAudioBGM = new();
    protected readonly List<AudioClip> mAudioSE = new();
    protected IAudioDevice mDevice = new SilentAudioDevice();
    protected bool mIsFirstStep;
    protected readonly List<SoundTask> mTask = new(16);
    readonly Stack<SoundTask> mFreeTasks = new();
    protected eBGM mCurrentBGM = eBGM.BGM_NONE;

    public static SoundManagerBehaviour? get() => mInstance;

    internal static void ResetInstance() => mInstance = null;

    public IReadOnlyList<SoundTask> Tasks => mTask;
    public eBGM CurrentBGM => mCurrentBGM;
    public IAudioDevice Device => mDevice;

    /// <summary>Sets the players and the clips (indexed by <see cref="eBGM"/> and <see cref="eSE"/>).</summary>
    public void SetUp(IAudioDevice device, IReadOnlyList<AudioClip> bgm, IReadOnlyList<AudioClip> se)
    {
        mDevice = device;
        mAudioBGM.Clear(); mAudioBGM.AddRange(bgm);
        mAudioSE.Clear(); mAudioSE.AddRange(se);
    }

    /// <summary>Loads every clip from the sound folder: "&lt;name of the eSE or eBGM value&gt;.wav".</summary>
    public void LoadClips(IAudioDevice device, string folder)
    {
        var bgm = new List<AudioClip>();
        foreach (eBGM b in Enum.GetValues<eBGM>())
            if (b != eBGM.BGM_NONE) bgm.Add(device.Load(Path.Combine(folder, b + ".wav")));
        var se = new List<AudioClip>();
        foreach (eSE s in Enum.GetValues<eSE>())
            if (s != eSE.SE_NONE) se.Add(device.Load(Path.Combine(folder, s + ".wav")));
        SetUp(device, bgm, se);
    }

    protected override void Awake()
    {
        base.Awake();
        if (mInstance != null && mInstance != this && !mInstance.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        mInstance = this;
        mCurrentBGM = eBGM.BGM_NONE;
        mTask.Clear();
        mIsFirstStep = true;
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    public void PlayBGM(eBGM bgm)
    {
        if (bgm == mCurrentBGM) return;
        mCurrentBGM = bgm;
        if (bgm == eBGM.BGM_NONE || mAudioBGM.Count == 0)
        {
            mDevice.StopMusic();
            return;
        }
        mDevice.PlayMusic(Safty.check<AudioClip>(mAudioBGM, (int)bgm), true);
    }

    /// <summary>The driver's music cue (a value of <see cref="eBGM"/>).</summary>
    public void PlayBGM(int bgm) => PlayBGM((eBGM)bgm);

    /// <summary>Plays a tune once on the music player; the current music is forgotten by the player but not by <see cref="CurrentBGM"/>.</summary>
    public void PlayJingle(eBGM bgm)
    {
        mDevice.StopMusic();
        if (bgm == eBGM.BGM_NONE || mAudioBGM.Count == 0) return;
        mDevice.PlayMusic(Safty.check<AudioClip>(mAudioBGM, (int)bgm), false);
    }

    public void UpdateVolume()
    {
        mDevice.MusicVolume = mMain.BGM_Vol / 30f;
        mDevice.EffectVolume = mMain.SE_Vol / 30f;
    }

    public void pushSoundTask(eSE se, int delay)
    {
        if (se == eSE.SE_NONE) return;
        for (int i = 0; i < mTask.Count; i++)
            if (mTask[i].SE_ID == se && mTask[i].Delay == delay) return;
        var t = mFreeTasks.Count > 0 ? mFreeTasks.Pop() : new SoundTask();
        t.Clip = mAudioSE.Count == 0 ? default : Safty.check<AudioClip>(mAudioSE, (int)se);
        t.Delay = delay;
        t.SE_ID = se;
        mTask.Add(t);
    }

    public void PlaySound(AudioClip clip) => mDevice.PlayOneShot(clip);

    public override void onUpdate()
    {
        if (mIsFirstStep)
        {
            mIsFirstStep = false;
            UpdateVolume();
        }
        mDevice.Update();
    }

    public override void onLateUpdate()
    {
        int i = 0;
        while (i < mTask.Count)
        {
            var t = mTask[i];
            if (t.Delay > 0) t.Delay--;
            if (t.Delay == 0)
            {
                PlaySound(t.Clip);
                mTask.RemoveAt(i);
                mFreeTasks.Push(t);
                continue;
            }
            i++;
        }
    }
}
