using Grimbo.Model.Driver;

namespace Grimbo.Model.Meta;

/// <summary>
/// Our own sponsor card shown in place of a rewarded advert: five seconds, skippable after two.
/// The presentation draws it, steps it with the frame time and passes on the skip button; the card
/// decides the outcome.
/// </summary>
public sealed class SponsorCard
{
    /// <summary>Seconds until the card has been watched to the end.</summary>
    public const float SHOW_SECONDS = 5f;

    /// <summary>Seconds before the skip button appears.</summary>
    public const float SKIP_AFTER_SECONDS = 2f;

    readonly Action<AdvertResult> mOnResult;

    public SponsorCard(Action<AdvertResult> onResult) => mOnResult = onResult;

    public float Elapsed { get; private set; }
    public bool IsDone { get; private set; }
    public AdvertResult? Outcome { get; private set; }

    public bool CanSkip => !IsDone && Elapsed >= SKIP_AFTER_SECONDS;

    /// <summary>Seconds left until the card counts as watched.</summary>
    public float Remaining => Math.Max(0f, SHOW_SECONDS - Elapsed);

    /// <summary>
    /// The most one frame counts, as the window's frame loop caps a frame: a stall (the machine busy, the
    /// window dragged) counts as one long frame, never as the card seen for that long.
    /// </summary>
    public const float MAX_FRAME_SECONDS = 0.5f;

    /// <summary>Advances the card by one frame's time; it finishes once five seconds of frames have passed.</summary>
    public void Tick(float seconds)
    {
        if (IsDone || !(seconds > 0f)) return;
        Elapsed = Math.Min(SHOW_SECONDS, Elapsed + Math.Min(seconds, MAX_FRAME_SECONDS));
        if (Elapsed >= SHOW_SECONDS) End(AdvertResult.Finished);
    }

    /// <summary>The skip button; ignored before it is shown.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End(AdvertResult.Skipped);
        return true;
    }

    /// <summary>The card could not be shown (or its window went away early).</summary>
    public void Fail()
    {
        if (!IsDone) End(AdvertResult.Failed);
    }

    void End(AdvertResult r)
    {
        IsDone = true;
        Outcome = r;
        mOnResult(r);
    }
}

/// <summary>Where the local advert service puts its card: the game screen's overlay.</summary>
public interface ISponsorCardView
{
    void ShowSponsorCard(SponsorCard card);
}

/// <summary>
/// The rewarded-advert service of this build: always ready, shows our sponsor card. Without a view
/// (headless runs) the card completes at once with <see cref="HeadlessResult"/>.
/// </summary>
public sealed class LocalAdverts : IAdverts
{
    public LocalAdverts(ISponsorCardView? view = null) => View = view;

    public ISponsorCardView? View { get; set; }

    /// <summary>Outcome of a show with no view: watched to the end unless a test asks otherwise.</summary>
    public AdvertResult HeadlessResult { get; set; } = AdvertResult.Finished;

    public bool IsInitialised { get; private set; }

    /// <summary>Cards shown so far.</summary>
    public int Shows { get; private set; }

    public void Initialise() => IsInitialised = true;

    public bool IsReady() => true;

    public void Show(Action<AdvertResult> onResult)
    {
        Shows++;
        if (View == null)
        {
            onResult(HeadlessResult);
            return;
        }
        View.ShowSponsorCard(new SponsorCard(onResult));
    }
}
