namespace Grimbo.Tool;

/// <summary>Finds the command named by the first argument and runs it with the rest.</summary>
public static class ToolMain
{
    public const string Name = "grimbo-tool";

    /// <summary>Exit codes: 0 done, 1 the command failed, 2 bad command line.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            if (args.Length >= 2 && args[0] == "help" && CommandTable.Find(args[1]) is { } c)
            {
                stdout.Write(c.Usage);
                return 0;
            }
            stdout.Write(Usage());
            return args.Length == 0 ? 2 : 0;
        }
        var command = CommandTable.Find(args[0]);
        if (command == null)
        {
            stderr.WriteLine($"{Name}: unknown command '{args[0]}'");
            stderr.Write(Usage());
            return 2;
        }
        var rest = args[1..];
        if (rest.Length == 1 && rest[0] is "--help" or "-h")
        {
            stdout.Write(command.Usage);
            return 0;
        }
        try
        {
            return command.Run(rest, stdout, stderr);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"{Name} {command.Name}: {e.Message}");
            stderr.Write(command.Usage);
            return 2;
        }
    }

    public static string Usage()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"usage: {Name} <command> [arguments]");
        sb.AppendLine($"       {Name} help <command>");
        sb.AppendLine();
        sb.AppendLine("commands:");
        foreach (var c in CommandTable.All) sb.AppendLine($"  {c.Name,-12} {c.Summary}");
        return sb.ToString();
    }
}
