using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Game.Screens;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App.Autoplay;

/// <summary>What a monkey run did.</summary>
public sealed record MonkeyReport(long Frames, long Taps, int Screens, int Exceptions, string? Failure, int Battles = 0)
{
    public string Line => $"monkey frames={Frames} taps={Taps} screens={Screens} exceptions={Exceptions}";
    /// <summary>How many gates it opened: battles begun, whatever became of them.</summary>
    public string BattlesLine => $"monkey battles={Battles}";
}

/// <summary>
/// Seeded random hands on the window: taps (mostly on what shows a button, sometimes anywhere), holds,
/// drags, right-clicks, the game's keys and rests, for a given number of frames. After every frame the
/// game's invariants are checked and no exception may have escaped, from the frame or from any object
/// of the scene tree.
/// </summary>
public sealed class Monkey
{
    readonly IFrameDriver mFrames;
    readonly Finger mFinger;
    readonly RandomSource mRand;
    readonly Invariants mInvariants;
    readonly HashSet<string> mScreens = [];
    readonly long mLimit;
    long mStart;
    int mExceptions;
    int mBattles;
    bool mInBattle;
    string? mFailure;

    public Monkey(IFrameDriver frames, long frameCount, ulong seed)
    {
        mFrames = frames;
        mFinger = new Finger(new CheckedFrames(this, frames));
        // The monkey's own numbers: the game's random source is left to the game.
        mRand = new RandomSource(seed ^ 0x6d6f6e6b6579UL);
        mInvariants = new Invariants(frames.Session);
        mLimit = frameCount;
    }

    public Invariants Invariants => mInvariants;

    /// <summary>Half the taps aimed at a button go to the window in front (a run from a stage's gate); off for the plain run.</summary>
    public bool FrontFirst { get; init; }

    /// <summary>
    /// The career up to the creation mode of a stage's wave, played headless as <c>play --career</c>
    /// plays it, kept in the automatic slot of the storage returned: random hands cannot do the devil's
    /// missions that keep the first gates shut, so a run that is to reach the battles starts past them.
    /// A stage a new game starts at needs no career.
    /// </summary>
    public static (MemoryStorage? Storage, string? Error) Career(GameData data, IResourceSource content, int type, int index, int wave, ulong seed)
    {
        if (data.getNumOfWaveData(type) <= index || data.getWaveData(type, index) is not { Exists: true } stage)
            return (null, $"no stage {type}:{index} in the game's data");
        if (wave < 0 || wave >= stage.getNumOfWaveData())
            return (null, $"stage {type}:{index} has waves 0 to {stage.getNumOfWaveData() - 1}");
        if (BattleWatch.IsFirstWave(type, index, wave)) return (new MemoryStorage(), null);
        return BattleWatch.PlayCareer(data, content, type, index, wave, seed);
    }

    /// <summary>Runs until the frames are done, the window closes, or something breaks.</summary>
    public MonkeyReport Run()
    {
        mStart = mFrames.Frames;
        var world = Ui.UiContext.World;
        var previous = world.OnComponentError;
        world.OnComponentError = (c, e) =>
        {
            previous?.Invoke(c, e);
            Fail($"exception in {c.GetType().Name}: {e}");
        };
        try
        {
            while (Done < mLimit && mFailure == null && mFinger.Open) Gesture();
        }
        catch (Exception e)
        {
            Fail("exception: " + e);
        }
        finally
        {
            world.OnComponentError = previous;
        }
        return new MonkeyReport(Done, mFinger.Taps, mScreens.Count, mExceptions, mFailure, mBattles);
    }

    long Done => mFrames.Frames - mStart;

    void Fail(string why)
    {
        if (why.StartsWith("exception", StringComparison.Ordinal)) mExceptions++;
        mFailure ??= $"frame {Done}: {why}";
    }

    int Next(int n) => Math.Min(n - 1, (int)(mRand.Value() * n));
    float Range(float a, float b) => a + mRand.Value() * (b - a);
    Vector2 Anywhere() => new(Range(0f, Finger.VIEW_W - 1f), Range(0f, Finger.VIEW_H - 1f));

    /// <summary>A point a player would aim at: mostly a button on screen, sometimes anywhere.</summary>
    Vector2 Target()
    {
        if (mRand.Value() < 0.6f)
        {
            var listing = UiListing.Take(mFrames.Session.Screens);
            var buttons = listing.Buttons.Where(b => b.Enabled).ToList();
            // A restless player mostly answers the window in front: its yes, its OK, its close.
            if (FrontFirst && mRand.Value() < 0.5f && listing.Top?.Buttons.Where(b => b.Enabled).ToList() is { Count: > 0 } front)
                buttons = front;
            if (buttons.Count > 0)
            {
                var b = buttons[Next(buttons.Count)];
                return new Vector2(b.X + Range(-3f, 3f), b.Y + Range(-3f, 3f));
            }
        }
        return Anywhere();
    }

    static readonly HostKeys[] Keys = [HostKeys.Escape, HostKeys.Space, HostKeys.Digit1, HostKeys.Digit2, HostKeys.Digit3, HostKeys.Enter];

    void Gesture()
    {
        float r = mRand.Value();
        if (r < 0.45f) mFinger.Tap(Target());
        else if (r < 0.55f) mFinger.Hold(Target(), 2 + Next(60));
        else if (r < 0.70f) mFinger.Drag(Anywhere(), Anywhere(), 2 + Next(30));
        else if (r < 0.77f) mFinger.RightClick(Anywhere());
        else if (r < 0.82f) mFinger.Key(Keys[Next(Keys.Length)]);
        else if (r < 0.85f) mFinger.Wheel(Anywhere(), Range(-3f, 3f));
        else mFinger.Idle(1 + Next(30));
    }

    /// <summary>The frames as the monkey sees them: each is checked after it ran.</summary>
    sealed class CheckedFrames(Monkey monkey, IFrameDriver inner) : IFrameDriver
    {
        public GameSession Session => inner.Session;
        public long Frames => inner.Frames;
        public bool Picture(string path) => inner.Picture(path);

        public bool Step(in MouseState mouse)
        {
            if (monkey.mFailure != null || monkey.Done >= monkey.mLimit) return false;
            bool open = inner.Step(mouse);
            monkey.AfterFrame();
            return open && monkey.mFailure == null;
        }
    }

    void AfterFrame()
    {
        var main = mFrames.Session.Main;
        var top = UiListing.Take(mFrames.Session.Screens).Top;
        string screen = $"{main?.Scene}/{top?.Name}";
        // The log names each screen the first time the monkey gets there, so that a run shows how far it went.
        bool battle = main?.getGameMode() == GrimboMain.MODE_BATTLE;
        if (battle && !mInBattle)
        {
            mBattles++;
            Model.Debug.DebugLogger.SetDebugMessage($"monkey: frame {Done}: battle {mBattles} begins (stage {mFrames.Session.Progress?.CurrentStageType}:{mFrames.Session.Progress?.CurrentStage} wave {mFrames.Session.Progress?.CurrentWave})", Model.Debug.DebugLogger.MSG_INFO);
        }
        mInBattle = battle;
        if (mScreens.Add(screen))
            Model.Debug.DebugLogger.SetDebugMessage($"monkey: frame {Done}: screen {screen} (mode {main?.getGameMode()})", Model.Debug.DebugLogger.MSG_INFO);
        if (mInvariants.Check() is { } broken) Fail(broken);
    }
}
