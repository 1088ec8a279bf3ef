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
        "file is printed as far as it reads, with the reason on standard error and exit code 1.\n";

    static readonly string[] Names = ["CONFIG_DATA_VER", "Confirm_UnitPos", "BGM_Vol", "SE_Vol", "STORYSKIP", "GAME_SPD", "PLAY_COUNT"];
    static readonly bool[] IsFlag = [false, true, false, false, true, false, false];

    const int FILE_BYTES = 28;

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        if (args[0] != "dump") throw new UsageException($"unknown subcommand '{args[0]}'");
        if (args.Length != 2) throw new UsageException("dump takes one FILE");
        string file = args[1];
        if (!File.Exists(file))
        {
            stderr.WriteLine("grimbo-tool config: file not found : " + file);
            return 1;
        }
        byte[] bytes;
        try
        {
            long length = new FileInfo(file).Length;
            if (length > 1024 * 1024)
            {
                stderr.WriteLine($"grimbo-tool config: {file} is {length} bytes, not a settings file");
                return 1;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("grimbo-tool config: " + e.Message);
            return 1;
        }

        // Read through the game's own stream, so the tool sees exactly what the game sees.
        var storage = new MemoryStorage();
        storage.Write(SaveDataStream.CONFIG_FILE, bytes);
        using var s = new SaveDataStream(storage);
        var values = new List<int>();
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
            sb.Append(IsFlag[i] ? (values[i] != 0 ? "true" : "false") : values[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        stdout.WriteLine(sb.Append('}').ToString());

        if (values.Count < Names.Length)
        {
            stderr.WriteLine($"grimbo-tool config: the file ends after {bytes.Length} bytes ({FILE_BYTES} expected): {Names.Length - values.Count} settings missing");
            return 1;
        }
        if (bytes.Length != FILE_BYTES)
        {
            stderr.WriteLine($"grimbo-tool config: the file is {bytes.Length} bytes ({FILE_BYTES} expected); the game ignores the rest");
            return 1;
        }
        if (values[0] != ConfigData.CONFIG_DATA_VER) stderr.WriteLine($"note: version {values[0]}, the game writes {ConfigData.CONFIG_DATA_VER} (it reads any)");
        return 0;
    }
}
