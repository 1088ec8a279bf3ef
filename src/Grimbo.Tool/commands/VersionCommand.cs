/*
 * Writes the tool's name and version, then the .NET runtime's version on a second line, and
 * returns 0; any argument is refused with a UsageException before anything is printed.
 */
namespace Grimbo.Tool.Commands;

/// <summary>Prints the tool's and the runtime's versions.</summary>
public sealed class VersionCommand : ICommand
{
    public string Name => "version";
    public string Summary => "print the version of the tool and the runtime";
    public string Usage => "usage: grimbo-tool version\n\nPrints the version of the tool and of the .NET runtime it runs on.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 0) throw new UsageException("takes no arguments");
        stdout.WriteLine($"{ToolMain.Name} {ToolMain.Version}");
        stdout.WriteLine($".NET {Environment.Version}");
        return 0;
    }
}
