using System.Globalization;
using Grimbo.Model.Data;

namespace Grimbo.Tool.Commands;

/// <summary>
/// The command line of one command: "--name value" options and "--switch" flags from a fixed list, and
/// positional arguments. Every command parses through this, so all of them refuse alike: an unknown
/// option, one given twice, a missing value, a number that is not one or is out of its range.
/// </summary>
sealed class ToolArgs
{
    readonly Dictionary<string, string> mValues = new(StringComparer.Ordinal);
    readonly HashSet<string> mFlags = new(StringComparer.Ordinal);

    public List<string> Positional { get; } = [];

    /// <param name="args">The arguments after the command (and subcommand).</param>
    /// <param name="values">Options that take a value, without "--".</param>
    /// <param name="flags">Switches without a value, without "--".</param>
    public ToolArgs(string[] args, IEnumerable<string> values, IEnumerable<string>? flags = null)
    {
        var valueSet = values.ToHashSet(StringComparer.Ordinal);
        var flagSet = (flags ?? []).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a == "--")
            {
                Positional.Add(a);
                continue;
            }
            string key = a[2..];
            if (flagSet.Contains(key))
            {
                if (!mFlags.Add(key)) throw new UsageException($"{a} given twice");
            }
            else if (valueSet.Contains(key))
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                if (!mValues.TryAdd(key, args[++i])) throw new UsageException($"{a} given twice");
            }
            else throw new UsageException($"unknown option {a}");
        }
    }

    public bool Has(string flag) => mFlags.Contains(flag);

    public string? Get(string key) => mValues.TryGetValue(key, out var v) ? v : null;

    public string Need(string key) => Get(key) ?? throw new UsageException($"missing --{key}");

    /// <summary>The whole number given for --<paramref name="key"/>, which must lie in [min, max]; the default when absent.</summary>
    public long Number(string key, long fallback, long min, long max)
    {
        var s = Get(key);
        return s == null ? fallback : ParseNumber("--" + key, s, min, max);
    }

    public ulong Seed(string key, ulong fallback)
    {
        var s = Get(key);
        if (s == null) return fallback;
        return ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new UsageException($"--{key} needs a whole number from 0 to {ulong.MaxValue}, not '{s}'");
    }

    public static long ParseNumber(string what, string s, long min, long max)
    {
        if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
            throw new UsageException($"{what} needs a whole number from {min} to {max}, not '{s}'");
        return v;
    }

    /// <summary>A choice among <paramref name="allowed"/>; the default when absent.</summary>
    public string Choice(string key, string fallback, params string[] allowed)
    {
        var s = Get(key) ?? fallback;
        if (!allowed.Contains(s)) throw new UsageException($"--{key} is {string.Join(", ", allowed[..^1])} or {allowed[^1]}, not '{s}'");
        return s;
    }

    public void NoPositional()
    {
        if (Positional.Count > 0) throw new UsageException($"unexpected argument '{Positional[0]}'");
    }

    public void OneOf(string a, string b)
    {
        if (Get(a) != null && Get(b) != null) throw new UsageException($"give --{a} or --{b}, not both");
    }

    /// <summary>
    /// A stage "TYPE:INDEX" as every command numbers it: type 0 story, 1 extra, 2 developer; index from 0,
    /// within the stages the game has of that type.
    /// </summary>
    public static (int Type, int Index) ParseStage(string what, string s)
    {
        var parts = s.Split(':');
        if (parts.Length != 2) throw new UsageException($"{what} takes TYPE:INDEX, for example 0:0, not '{s}'");
        int type = (int)ParseNumber(what + " type", parts[0], GameData.STAGE_TYPE_STORY, GameData.STAGE_TYPE_DEBUG);
        int count = type switch
        {
            GameData.STAGE_TYPE_EXTRA => GameData.NUMOF_EXTRA_STAGES,
            GameData.STAGE_TYPE_DEBUG => GameData.NUMOF_DEBUG_STAGES,
            _ => GameData.NUMOF_STAGES,
        };
        int index = (int)ParseNumber(what + " index", parts[1], 0, count - 1);
        return (type, index);
    }

    /// <summary>A stage as every output names it.</summary>
    public static string StageName(int type, int index) => string.Create(CultureInfo.InvariantCulture, $"{type}:{index}");
}
