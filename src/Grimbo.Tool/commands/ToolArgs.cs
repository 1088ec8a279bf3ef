namespace Grimbo.Tool.Commands;

/// <summary>Splits "--name value" options from positional arguments.</summary>
static class ToolArgs
{
    public static Dictionary<string, string> Options(string[] args, out List<string> positional)
    {
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        positional = [];
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(args[i]);
                continue;
            }
            var key = args[i][2..];
            if (i + 1 >= args.Length) throw new UsageException($"--{key} needs a value");
            if (!opts.TryAdd(key, args[++i])) throw new UsageException($"--{key} given twice");
        }
        return opts;
    }
}
