using System.Reflection;
using System.Text.Json;
using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Tool;

/// <summary>
/// Finds the command named by the first argument and runs it with the rest. Every command's errors
/// go through here, so that all of them read alike: one line "grimbo-tool CMD: what went wrong" on
/// standard error (a usage error followed by the command's usage), and the exit code.
/// </summary>
public static class ToolMain
{
    public const string Name = "grimbo-tool";

    /// <summary>Exit codes: done; the command failed; the command line was wrong; done, but what was read had errors.</summary>
    public const int EXIT_OK = 0, EXIT_FAILED = 1, EXIT_USAGE = 2, EXIT_READ_ERRORS = 3;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0)
        {
            stderr.Write(Usage());
            return EXIT_USAGE;
        }
        switch (args[0])
        {
            case "--help" or "-h":
                if (args.Length > 1) return Error(stderr, "", "--help takes no arguments (try: help COMMAND)", EXIT_USAGE, Usage());
                stdout.Write(Usage());
                return EXIT_OK;
            case "--version":
                if (args.Length > 1) return Error(stderr, "", "--version takes no arguments", EXIT_USAGE, Usage());
                stdout.WriteLine($"{Name} {Version}");
                return EXIT_OK;
            case "help":
                if (args.Length == 1)
                {
                    stdout.Write(Usage());
                    return EXIT_OK;
                }
                if (args.Length > 2) return Error(stderr, "help", "takes one COMMAND", EXIT_USAGE, Usage());
                if (args[1] is "help" or "--help" or "-h")
                {
                    stdout.Write(HelpUsage);
                    return EXIT_OK;
                }
                if (CommandTable.Find(args[1]) is not { } c) return Error(stderr, "help", $"unknown command '{args[1]}'", EXIT_USAGE, Usage());
                stdout.Write(c.Usage);
                return EXIT_OK;
        }
        var command = CommandTable.Find(args[0]);
        if (command == null) return Error(stderr, "", $"unknown command '{args[0]}'", EXIT_USAGE, Usage());
        var rest = args[1..];
        if (rest.Length == 1 && rest[0] is "--help" or "-h")
        {
            stdout.Write(command.Usage);
            return EXIT_OK;
        }
        try
        {
            return command.Run(rest, stdout, stderr);
        }
        catch (UsageException e)
        {
            return Error(stderr, command.Name, e.Message, EXIT_USAGE, command.Usage);
        }
        catch (ToolFailure e)
        {
            return Error(stderr, command.Name, e.Message, e.ExitCode);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return Error(stderr, command.Name, Describe(e), EXIT_FAILED);
        }
    }

    /// <summary>Ordinary problems with a file or its contents: a message for the user, not a stack trace.</summary>
    static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or SaveDataException or SaveKeyException or GameDataException or JsonException;

    static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied: " + e.Message,
        _ => e.Message,
    };

    /// <summary>Writes "grimbo-tool CMD: message" (each line of it), then the usage if any; returns <paramref name="code"/>.</summary>
    public static int Error(TextWriter stderr, string command, string message, int code, string? usage = null)
    {
        string prefix = command.Length == 0 ? Name + ": " : $"{Name} {command}: ";
        foreach (var line in message.TrimEnd('\n').Split('\n')) stderr.WriteLine(prefix + line);
        if (usage != null) stderr.Write(usage);
        return code;
    }

    /// <summary>The tool's version (the assembly's informational version).</summary>
    public static string Version
    {
        get
        {
            var asm = typeof(ToolMain).Assembly;
            return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>The help of help itself.</summary>
    public const string HelpUsage =
        $"usage: {Name} help [COMMAND]\n" +
        "  Without COMMAND, lists the commands (as --help does); with one, shows its usage (as COMMAND --help does).\n" +
        "  An unknown COMMAND is a wrong command line (exit 2).\n";

    public static string Usage()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"usage: {Name} <command> [arguments]");
        sb.AppendLine($"       {Name} help <command>");
        sb.AppendLine($"       {Name} --version");
        sb.AppendLine();
        sb.AppendLine("commands:");
        foreach (var c in CommandTable.All) sb.AppendLine($"  {c.Name,-12} {c.Summary}");
        sb.AppendLine();
        sb.AppendLine("Stages and waves are numbered from 0 in every option and every output: stage TYPE:INDEX is");
        sb.AppendLine("type 0 story, 1 extra, 2 developer, with the index from 0 (0:0 is the first story stage, 1:0 the");
        sb.AppendLine("extra stage), and wave 0 is a stage's first wave.");
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 done, 1 failed, 2 wrong command line, 3 done but what was read had errors.");
        return sb.ToString();
    }
}
