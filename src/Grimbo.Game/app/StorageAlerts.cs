using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// Tells the player, every time, that the game could not keep their progress: one line on standard error
/// (the log has it already) and the short message in the window (Screens.StorageAlertView).
/// </summary>
public sealed class StorageAlerts(string program, TextWriter? stderr = null) : IStorageAlerts
{
    readonly TextWriter mErr = stderr ?? Console.Error;

    /// <summary>The newest message for the window, and how many have come (the view shows each new one).</summary>
    public string? Message { get; private set; }
    public int Count { get; private set; }

    public void CannotKeepProgress(StorageFailure what, string message, string reason)
    {
        string words = what switch
        {
            StorageFailure.SaveSlot => "the game could not be saved",
            StorageFailure.Settings => "the settings could not be saved",
            _ => "the save key cannot be used, so nothing is saved in this run",
        };
        mErr.WriteLine($"{program}: {words}: {reason}");
        Message = message;
        Count++;
    }
}
