using System.Text;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Data;

/// <summary>Writes data files by hand, item by item, in the game's encoding.</summary>
sealed class Bin
{
    readonly List<byte> mBytes = [];

    public Bin I(params int[] values)
    {
        foreach (var v in values) mBytes.AddRange(BitConverter.GetBytes(v)); // little-endian on every target we build for
        return this;
    }

    public Bin S(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        I(0, b.Length);
        mBytes.AddRange(b);
        return this;
    }

    public Bin Raw(params byte[] b)
    {
        mBytes.AddRange(b);
        return this;
    }

    public int Length => mBytes.Count;
    public byte[] ToArray() => mBytes.ToArray();

    /// <summary>The bytes cut to the first <paramref name="n"/>.</summary>
    public byte[] Cut(int n) => mBytes.Take(n).ToArray();

    /// <summary>A unit record with the given name, cost and base hp/atk/def; the rest simple.</summary>
    public Bin UnitRecord(string name, int cost = 100, int hp = 200, int atk = 50, int def = 30,
        string[]? texts = null, (int, string)[]? speech = null, int[]? skills = null)
    {
        S(name).I(cost, hp, atk, def, 0, 1, 60, 10, 5, 1); // spd, range, cool, atkDelay, dmgDelay, atkType
        I(1, 1, 1, 1, 0, 0, 100, 1, 1, 1, 5, 1, 3); // movable, targetable, sight flag, element, sub, boss, exp, rarity, gacha, hit, sight, love, face
        skills ??= [0, 0, 0, 0, 0, 0];
        I(skills);
        texts ??= ["説明"];
        I(texts.Length);
        foreach (var t in texts) S(t);
        speech ??= [];
        I(speech.Length);
        foreach (var (id, line) in speech) I(id).S(line);
        return this;
    }
}

/// <summary>Collects the log lines written while a test runs.</summary>
sealed class LogCapture : ILogSink, IDisposable
{
    readonly ILogSink mPrevious;
    public List<(int Type, string Text)> Lines { get; } = [];

    public LogCapture()
    {
        mPrevious = DebugLogger.Sink;
        DebugLogger.SetSink(this);
    }

    public void Write(int msgType, string text)
    {
        lock (Lines) Lines.Add((msgType, text.Split('\n')[0]));
    }

    public int Count(string prefix) => Lines.Count(l => l.Text.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => DebugLogger.SetSink(mPrevious);
}

/// <summary>Tests that read the process-wide log run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DebugLogCollection
{
    public const string Name = "DebugLog";
}
