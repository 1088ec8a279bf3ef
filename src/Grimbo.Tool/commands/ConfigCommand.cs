/*
 * Prints a settings file as one JSON object and then judges it. The bytes go into an in-memory
 * storage and are read back through SaveDataStream, value by value, until all settings are read or
 * the data ends. Whatever was read is printed before any check, so a damaged file still shows its
 * contents. The checks then run from the gravest to the mildest: wrong length, values out of
 * range, and last an unfamiliar version, which only earns a note.
 */
using System.Text;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Tool.Commands;

/// <summary>Shows the settings file.</summary>
public sealed class ConfigCommand : ICommand
{
    public string Name => "config";
    public string Summary => "print the settings file (config.bytes) as JSON";

    public string Usage =>
        "usage: grimbo-tool config dump FILE\n" +
        "\n" +
        "Prints the seven settings of a config.bytes file as JSON, in file order. A short or damaged\n" +
        "file is printed as far as it reads, with the reason on standard error and exit code 1; values\n" +
        "outside what the game sets are printed as stored and listed on standard error (exit code 3).\n";

    /// <summary>
    /// Names in file order, matched by index with IsFlag and with the indices passed to Range; a
    /// change of order must be made in all three.
    /// </summary>
    static readonly string[] Names = ["CONFIG_DATA_VER", "Confirm_UnitPos", "BGM_Vol", "SE_Vol", "STORYSKIP", "GAME_SPD", "PLAY_COUNT"];
    static readonly bool[] IsFlag = [false, true, false, false, true, false, false];

    const int FILE_BYTES = ConfigData.FILE_BYTES;

    /// <summary>A settings file is 28 bytes; anything near this is something else.</summary>
    const int MAX_FILE_BYTES = 1024 * 1024;

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        if (args[0] != "dump") throw new UsageException($"unknown subcommand '{args[0]}'");
        var a = new ToolArgs(args[1..], []);
        if (a.Positional.Count != 1) throw new UsageException("dump takes one FILE");
        string file = a.Positional[0];
        byte[] bytes = SafeFile.ReadOrNull(file, MAX_FILE_BYTES) ?? throw new ToolFailure("file not found: " + file);

        // Read through the game's own stream, so the tool sees exactly what the game sees.
        var storage = new MemoryStorage();
        storage.Write(SaveDataStream.CONFIG_FILE, bytes);
        using var s = new SaveDataStream(storage);
        var values = new List<int>();
        // If the stream does not open, the list stays empty: the output is {} and the run fails
        // with all settings missing. A file cut after 8 bytes gives two values and reports 5
        // missing.
        if (s.openConfigFileToRead())
        {
            try
            {
                while (values.Count < Names.Length) values.Add(s.readInt());
            }
            catch (EndOfStreamException)
            {
            }
        }
        var sb = new StringBuilder("{");
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(Names[i]).Append("\":");
            // Any nonzero flag prints as true, so the stored number of a flag is not visible in
            // the output.
            sb.Append(IsFlag[i] ? (values[i] != 0 ? "true" : "false") : values[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        stdout.WriteLine(sb.Append('}').ToString());

        if (values.Count < Names.Length)
            throw new ToolFailure($"the file ends after {bytes.Length} bytes ({FILE_BYTES} expected): {Names.Length - values.Count} settings missing");
        if (bytes.Length != FILE_BYTES)
            throw new ToolFailure($"the file is {bytes.Length} bytes ({FILE_BYTES} expected); the game ignores the rest and keeps the file aside");
        var outside = new List<string>();
        // Needs the full list of values, which the length checks above guarantee. A GAME_SPD of -1
        // is reported as read by the game as 0.
        void Range(int i, int max)
        {
            if (values[i] < 0 || values[i] > max) outside.Add($"{Names[i]} is {values[i]}, outside 0..{max}: the game reads it as {Math.Clamp(values[i], 0, max)}");
        }
        Range(2, ConfigData.VOL_MAX);
        Range(3, ConfigData.VOL_MAX);
        Range(5, ConfigData.GAME_SPD_MAX);
        // With this upper bound only a negative count can be reported.
        Range(6, int.MaxValue);
        if (outside.Count > 0) throw new ToolFailure(string.Join("\n", outside), ToolMain.EXIT_READ_ERRORS);
        if (values[0] != ConfigData.CONFIG_DATA_VER) stderr.WriteLine($"note: version {values[0]}, the game writes {ConfigData.CONFIG_DATA_VER} (it reads any)");
        return 0;
    }
}
