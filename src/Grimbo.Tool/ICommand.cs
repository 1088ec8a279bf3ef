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

    /// <summary>Runs with the arguments after the command's name; returns the exit code. Throws <see cref="UsageException"/> for bad arguments.</summary>
    int Run(string[] args, TextWriter stdout, TextWriter stderr);
}

/// <summary>The arguments were wrong: the message is shown with the command's usage and the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);
