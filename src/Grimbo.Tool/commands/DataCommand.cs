using Grimbo.Content;
using Grimbo.Model.Debug;

namespace Grimbo.Tool.Commands;

/// <summary>Compiles, checks, dumps and decompiles the game's data files.</summary>
public sealed class DataCommand : ICommand
{
    public string Name => "data";
    public string Summary => "compile content/ into data files, check it, or dump a data file as JSON";

    public string Usage =>
        "usage: grimbo-tool data build --content DIR --out DIR\n" +
        "       grimbo-tool data check --content DIR\n" +
        "       grimbo-tool data dump FILE --kind KIND\n" +
        "       grimbo-tool data decompile --data DIR --out DIR\n" +
        "\n" +
        "build      checks every source under the content folder and writes the data files (NAME.bytes);\n" +
        "           problems are printed as path(line,col): error: message and nothing is written.\n" +
        "check      checks the content without writing anything.\n" +
        "dump       decodes one data file as the game loads it and prints it as JSON (one record per line);\n" +
        "           the loader's log lines go to standard error. KIND is one of:\n" +
        "           " + string.Join(", ", Schemas.All.Select(k => k.DumpKey)) + "\n" +
        "decompile  turns a folder of data files back into content sources.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        var opts = Options(args[1..], out var positional);
        string[] allowed = args[0] switch
        {
            "build" => ["content", "out"],
            "check" => ["content"],
            "dump" => ["kind"],
            "decompile" => ["data", "out"],
            _ => [],
        };
        foreach (var k in opts.Keys)
            if (!allowed.Contains(k)) throw new UsageException($"unknown option --{k} for {args[0]}");
        switch (args[0])
        {
            case "build":
            {
                NoPositional(positional);
                var content = Need(opts, "content");
                var output = Need(opts, "out");
                var c = ContentCompiler.FromDirectory(content);
                if (Report(c, stderr)) return 1;
                c.WriteTo(output);
                stdout.WriteLine($"{c.Records.Count} data files in {output}");
                return 0;
            }
            case "check":
            {
                NoPositional(positional);
                var c = ContentCompiler.FromDirectory(Need(opts, "content"));
                if (Report(c, stderr)) return 1;
                stdout.WriteLine($"{c.Records.Count} content files, no problems");
                return 0;
            }
            case "dump":
                if (positional.Count != 1) throw new UsageException("dump takes one FILE");
                return Dump(positional[0], Need(opts, "kind"), stdout, stderr);
            case "decompile":
            {
                NoPositional(positional);
                var data = Need(opts, "data");
                if (!Directory.Exists(data))
                {
                    stderr.WriteLine("file not found :" + data);
                    return 1;
                }
                foreach (var p in Decompiler.Directory(data, Need(opts, "out"))) stderr.WriteLine(p);
                return 0;
            }
            default:
                throw new UsageException($"unknown subcommand '{args[0]}'");
        }
    }

    static bool Report(ContentCompiler c, TextWriter stderr)
    {
        foreach (var e in c.Diag.Errors) stderr.WriteLine(e.ToString());
        if (c.Diag.HasErrors) stderr.WriteLine($"{c.Diag.Errors.Count} error(s) in content");
        return c.Diag.HasErrors;
    }

    static int Dump(string file, string kindKey, TextWriter stdout, TextWriter stderr)
    {
        var kind = Schemas.ByDumpKey(kindKey) ?? throw new UsageException(
            $"unknown kind '{kindKey}' (one of {string.Join(", ", Schemas.All.Select(k => k.DumpKey))})");
        if (!File.Exists(file))
        {
            stderr.WriteLine("file not found :" + file);
            return 1;
        }
        var previous = DebugLogger.Sink;
        DebugLogger.SetSink(new StderrSink(stderr));
        try
        {
            var decoded = BinaryCodec.DecodeFile(kind, File.ReadAllBytes(file));
            stdout.Write(JsonDump.Write(kind, decoded.Records));
            if (decoded.TrailingBytes) stderr.WriteLine("note: bytes left after the last record");
        }
        finally
        {
            DebugLogger.SetSink(previous);
        }
        return 0;
    }

    /// <summary>Log lines without their stack traces.</summary>
    sealed class StderrSink(TextWriter w) : ILogSink
    {
        public void Write(int msgType, string text) => w.WriteLine(text.Split('\n')[0]);
    }

    static Dictionary<string, string> Options(string[] args, out List<string> positional) => ToolArgs.Options(args, out positional);

    static string Need(Dictionary<string, string> opts, string key) =>
        opts.TryGetValue(key, out var v) ? v : throw new UsageException($"missing --{key}");

    static void NoPositional(List<string> positional)
    {
        if (positional.Count > 0) throw new UsageException($"unexpected argument '{positional[0]}'");
    }
}
