/*
 * Turns content sources into data files and back, and shows what a single data file holds. Run
 * picks the subcommand, which decides the options allowed, and each branch validates its input
 * before touching the output. Building and checking share Compile, while a dump decodes one file
 * with the loader's log redirected to standard error. OutputFolder also serves the art commands
 * and leans on BalanceCommand.CheckWritable for the write test.
 */
using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Persist;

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
        "           the loader's log lines go to standard error. A file that decoded with read errors (cut\n" +
        "           short, a bad count, read as the wrong kind) is still printed as far as it was read, and\n" +
        "           the exit code is 3. KIND is one of:\n" +
        "           " + string.Join(", ", Schemas.All.Select(k => k.DumpKey)) + "\n" +
        "decompile  turns a folder of data files back into content sources.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        string[] values = args[0] switch
        {
            "build" => ["content", "out"],
            "check" => ["content"],
            "dump" => ["kind"],
            "decompile" => ["data", "out"],
            _ => throw new UsageException($"unknown subcommand '{args[0]}'"),
        };
        var a = new ToolArgs(args[1..], values);
        switch (args[0])
        {
            case "build":
            {
                a.NoPositional();
                // Compiled before the output folder is looked at, so a missing content folder is
                // reported without creating anything.
                var c = Compile(a.Need("content"), stderr);
                string output = a.Need("out");
                OutputFolder(output);
                c.WriteTo(output);
                stdout.WriteLine($"{c.Records.Count} data files in {output}");
                return 0;
            }
            case "check":
            {
                a.NoPositional();
                var c = Compile(a.Need("content"), stderr);
                stdout.WriteLine($"{c.Records.Count} content files, no problems");
                return 0;
            }
            case "dump":
                if (a.Positional.Count != 1) throw new UsageException("dump takes one FILE");
                return Dump(a.Positional[0], a.Need("kind"), stdout, stderr);
            default:
            {
                a.NoPositional();
                var data = a.Need("data");
                if (!Directory.Exists(data)) throw new ToolFailure("no such folder: " + data);
                string output = a.Need("out");
                OutputFolder(output);
                // Problems do not undo the sources that were written; they are listed and turn the
                // exit code into the one for read errors.
                var problems = Decompiler.Directory(data, output);
                foreach (var p in problems) stderr.WriteLine(p);
                return problems.Count > 0 ? ToolMain.EXIT_READ_ERRORS : 0;
            }
        }
    }

    static ContentCompiler Compile(string content, TextWriter stderr)
    {
        if (!Directory.Exists(content)) throw new ToolFailure("no such content folder: " + content);
        var c = ContentCompiler.FromDirectory(content);
        ToolContent.ReportContentErrors(c, stderr);
        return c;
    }

    /// <summary>An output folder that exists or can be made, and can be written in; else a failure before any work.</summary>
    public static void OutputFolder(string dir)
    {
        if (File.Exists(dir)) throw new ToolFailure($"--out {dir}: a file, not a folder");
        try
        {
            // Creates missing parent folders too and does nothing if the folder is already there.
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolFailure($"--out {dir}: cannot make the folder: {SafeFile.Reason(e)}");
        }
        // The name "probe" only tells CheckWritable which folder to test; no file of exactly that
        // name is created.
        BalanceCommand.CheckWritable(Path.Combine(dir, "probe"));
    }

    static int Dump(string file, string kindKey, TextWriter stdout, TextWriter stderr)
    {
        // Looked up before the file is read, so a mistyped kind is a usage error even if the file
        // does not exist.
        var kind = Schemas.ByDumpKey(kindKey) ?? throw new UsageException(
            $"unknown kind '{kindKey}' (one of {string.Join(", ", Schemas.All.Select(k => k.DumpKey))})");
        byte[] bytes = SafeFile.ReadOrNull(file, FolderResourceSource.MAX_FILE_BYTES) ?? throw new ToolFailure("file not found: " + file);
        // The log sink is shared by the whole process, so the one in place is kept and put back in
        // the finally block, even if decoding throws.
        var previous = DebugLogger.Sink;
        var sink = new StderrSink(stderr);
        DebugLogger.SetSink(sink);
        BinaryCodec.Decoded decoded;
        try
        {
            decoded = BinaryCodec.DecodeFile(kind, bytes);
            // Printed before the errors are judged, so a damaged file still shows the records that
            // could be decoded.
            stdout.Write(JsonDump.Write(kind, decoded.Records));
        }
        finally
        {
            DebugLogger.SetSink(previous);
        }
        // Three independent signs of a bad read, which can occur together and are joined into one
        // message: the decoder gave up, bytes were left over, or the loader logged errors along
        // the way.
        var errors = new List<string>();
        if (decoded.Damaged) errors.Add("damaged: " + decoded.Error);
        if (decoded.TrailingBytes) errors.Add("bytes left after the last record");
        if (sink.Errors > 0) errors.Add($"{sink.Errors} read error(s)");
        if (errors.Count == 0) return 0;
        throw new ToolFailure($"{file}: decoded as {kind.DumpKey} with " + string.Join(", ", errors), ToolMain.EXIT_READ_ERRORS);
    }

    /// <summary>Log lines without their stack traces; counts the errors among them.</summary>
    sealed class StderrSink(TextWriter w) : ILogSink
    {
        public int Errors { get; private set; }

        public void Write(int msgType, string text)
        {
            // Every message is passed on, cut to its first line, but only those of the error type
            // count towards the exit code.
            if (msgType == DebugLogger.MSG_ERROR) Errors++;
            w.WriteLine(text.Split('\n')[0]);
        }
    }
}
