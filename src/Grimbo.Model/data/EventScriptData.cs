using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>One script file: its lines in file order. A missing file gives a script with no lines.</summary>
public sealed class EventScriptData
{
    readonly List<EventScript> mScripts = [];

    /// <summary>Kept from the file's owner; nothing reads it.</summary>
    public int mStageID;

    public string Path { get; }

    /// <summary>False when reading stopped early at a string that did not fit; the lines before it are kept.</summary>
    public bool IsComplete { get; } = true;

    public EventScriptData(string path) : this(path, ResourceSource.Current) { }

    /// <param name="optional">True for a wave's story script, which most waves do without: a missing file is then no error.</param>
    public EventScriptData(string path, IResourceSource source, bool optional = false)
    {
        Path = path;
        DebugLogger.SetDebugMessage("load event script:" + path);
        var stream = new GameDataStream(source);
        if (stream.loadStream(path, optional))
        {
            int count = stream.readCount();
            try
            {
                for (int i = 0; i < count; i++) mScripts.Add(new EventScript(stream));
            }
            catch (GameDataException e)
            {
                // A damaged line ends the script there; what came before still plays.
                DebugLogger.SetDebugMessage("err load script :" + path + " " + e.Message, DebugLogger.MSG_ERROR);
                IsComplete = false;
            }
        }
        DebugLogger.SetDebugMessage("complete load script:" + path);
    }

    /// <summary>The line at <paramref name="i"/>, or none outside the script.</summary>
    public EventScript? getScript(int i) => i < 0 || i >= mScripts.Count ? null : mScripts[i];

    public int getNumOfScripts() => mScripts.Count;
    public IReadOnlyList<EventScript> Scripts => mScripts;
}
