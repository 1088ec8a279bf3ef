namespace Grimbo.Tool;

/// <summary>One command of the tool. Each lives in its own file under commands/ and has one row in <see cref="CommandTable"/>.</summary>
public interface ICommand
{
    /// <summary>The word that selects it ("version", "content", ...).</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Summary { get; }

    /// <summary>Full help, ending with a newline.</summary>
    string Usage { get; }

    /// <summary>
    /// Runs with the arguments after the command's name; returns the exit code. Throws
    /// <see cref="UsageException"/> for bad arguments and <see cref="ToolFailure"/> (or a file problem) when
    /// the work cannot be done: <see cref="ToolMain"/> turns both into one line on standard error.
    /// </summary>
    int Run(string[] args, TextWriter stdout, TextWriter stderr);
}

/// <summary>The arguments were wrong: the message is shown with the command's usage and the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The command could not do its work: "grimbo-tool CMD: message" on standard error and the exit code
/// (1 failed; 3 done, but what was read had errors). Each further line of the message is printed with
/// the same prefix.
/// </summary>
public sealed class ToolFailure(string message, int exitCode = ToolMain.EXIT_FAILED) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
