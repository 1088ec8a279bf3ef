using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// Tells the player, every time, that the game could not keep their progress: one line on standard error
/// (the log has it already) and the short message in the window (Screens.StorageAlertView).
/// </summary>
public sealed class StorageAlerts(string program, TextWriter? stderr = null) : IStorageAlerts
{
    readonly TextWriter mErr = stderr ?? Console.Error;

    /// <summary>The message for the window, and how many have come (the view shows each new one).</summary>
    public string? Message { get; private set; }
    public int Count { get; private set; }

    // How grave the message waiting for the window is: a save writes the slot and then the settings, and
    // the settings' failure must not hide that the game itself was not saved.
    int mPendingRank = -1;

    public void CannotKeepProgress(StorageFailure what, string message, string reason)
    {
        string words = what switch
        {
            StorageFailure.SaveSlot => "the game could not be saved",
            StorageFailure.Settings => "the settings could not be saved",
            StorageFailure.DamagedSlot => "the saved game is damaged",
            _ => "the save key cannot be used, so nothing is saved in this run",
        };
        mErr.WriteLine($"{program}: {words}: {reason}");
        int rank = what == StorageFailure.Settings ? 0 : 1;
        if (rank >= mPendingRank)
        {
            Message = message;
            mPendingRank = rank;
        }
        Count++;
    }

    /// <summary>The message to show now; what comes after it may replace it again.</summary>
    public string? Take()
    {
        mPendingRank = -1;
        return Message;
    }
}
