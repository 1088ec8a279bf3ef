using System.Text.Json;
using Grimbo.Tests.Shared;
using Grimbo.Tool;

namespace Grimbo.Content.Tests;

/// <summary>
/// The tool's command-line conventions as scripts rely on them: argument lines against the exit code and
/// the stream that speaks, every error one line "grimbo-tool CMD: ..." ending in a newline, no stack trace.
/// </summary>
[Collection("DebugLog")]
public sealed class ToolConventionTests : IClassFixture<ToolConventionTests.Files>
{
    /// <summary>A scratch folder with compiled data, damaged copies of it and special files.</summary>
    public sealed class Files : IDisposable
    {
        public string Dir { get; } = Directory.CreateTempSubdirectory("grimbo-tool-").FullName;

        public Files()
        {
            var c = ContentCompiler.FromSources(Support.ShippedSources());
            Write("good/Data", c.Output());
            // The data without the hero table, and with the lord of the first stage off the grid.
            Write("nohero/Data", c.Output().Where(kv => kv.Key != "hero"));
            var offGrid = c.Output().ToDictionary(kv => kv.Key, kv => kv.Value);
            offGrid["wave_1"] = StageFiles.LordAt(offGrid["wave_1"], 99, 3);
            Write("offgrid/Data", offGrid);
            var mission = c.Output()["mission"];
            File.WriteAllBytes(At("mission.bytes"), mission);
            File.WriteAllBytes(At("mission_cut.bytes"), mission[..^6]);
            File.WriteAllText(At("afile"), "x");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", At("pipe"))) mk.WaitForExit();
            File.CreateSymbolicLink(At("dangling"), At("nothing"));
            File.CreateSymbolicLink(At("loop"), At("loop"));
            // A slot the game reads, and one with a battle speed no play can make (it would never return a frame).
            var slot = System.Text.Json.Nodes.JsonNode.Parse(Support.FixtureText("slot.json"))!;
            File.WriteAllText(At("slot.json"), slot.ToJsonString());
            slot["mPack"]!["DefaultSpeed"] = 1_000_000;
            File.WriteAllText(At("fast.json"), slot.ToJsonString());
            foreach (var name in (string[])["slot", "fast"])
                if (ToolMain.Run(["save", "encrypt", At(name + ".json"), At(name + "_slot")], TextWriter.Null, TextWriter.Null) != 0)
                    throw new InvalidOperationException("could not encrypt " + name);
            // A content folder with one error in it.
            foreach (var (rel, text) in Support.ShippedSources())
            {
                var path = At(Path.Combine("broken", rel));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, rel == "mission.tsv" ? text.Replace("SELECT_WALL\t1\t", "SELECT_WALL\t1\t\textra\t") : text);
            }
        }

        public string At(string rel) => Path.Combine(Dir, rel);

        void Write(string rel, IEnumerable<KeyValuePair<string, byte[]>> files)
        {
            Directory.CreateDirectory(At(rel));
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(At(rel), name + ".bytes"), bytes);
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    readonly Files mFiles;

    public ToolConventionTests(Files files) => mFiles = files;

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ToolMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    // One row per convention: the arguments ({dir} is the scratch folder), the exit code, and what starts
    // the stream that speaks: "out:" for standard output, else the first line on standard error.
    [Theory]
    [InlineData("", 2, "usage: grimbo-tool <command>")]
    [InlineData("--help", 0, "out:usage: grimbo-tool <command>")]
    [InlineData("--version", 0, "out:grimbo-tool ")]
    [InlineData("help sim", 0, "out:usage: grimbo-tool sim")]
    [InlineData("help help", 0, "out:usage: grimbo-tool help [COMMAND]")]
    [InlineData("help --help", 0, "out:usage: grimbo-tool help [COMMAND]")]
    [InlineData("help nosuch", 2, "grimbo-tool help: unknown command 'nosuch'")]
    [InlineData("nosuch", 2, "grimbo-tool: unknown command 'nosuch'")]
    [InlineData("sim --help", 0, "out:usage: grimbo-tool sim")]
    // Numbers out of range and repeated options are refused, never changed.
    [InlineData("balance --seeds 0", 2, "grimbo-tool balance: --seeds needs a whole number from 1 to 100, not '0'")]
    [InlineData("balance --seeds 99999999999", 2, "grimbo-tool balance: --seeds needs a whole number from 1 to 100")]
    [InlineData("balance --jobs 0", 2, "grimbo-tool balance: --jobs needs a whole number from 1 to 64")]
    [InlineData("sim --stage 0:99999999999 --wave 0", 2, "grimbo-tool sim: --stage index needs a whole number from 0 to 9")]
    [InlineData("sim --stage 3:0 --wave 0", 2, "grimbo-tool sim: --stage type needs a whole number from 0 to 2")]
    [InlineData("sim --stage 0:0 --wave 99 --data {dir}/good", 2, "grimbo-tool sim: --wave is 0 to 2 for stage 0:0, not 99")]
    [InlineData("sim --stage 0:0 --wave 0 --seed 1 --seed 2", 2, "grimbo-tool sim: --seed given twice")]
    [InlineData("play --stage 0:0 --stage 0:1", 2, "grimbo-tool play: --stage given twice")]
    [InlineData("play --stage 0:0 --retries 101", 2, "grimbo-tool play: --retries needs a whole number from 0 to 100")]
    [InlineData("headless --steps 0", 2, "grimbo-tool headless: --steps needs a whole number from 1")]
    [InlineData("data dump {dir}/mission.bytes --kind mission --kind wave", 2, "grimbo-tool data: --kind given twice")]
    // A slot with values out of range is summed up, and what the game would change is told, with exit 3.
    [InlineData("save check {dir}/slot_slot --data {dir}/good", 0, "out:version")]
    [InlineData("save check {dir}/fast_slot --data {dir}/good", 3, "grimbo-tool save: the game brings these values into range when it loads the slot:")]
    [InlineData("save decrypt a b", 2, "grimbo-tool save: decrypt takes one FILE")]
    // A file decoded with read errors prints what it read and exits 3; a missing one is a failure.
    [InlineData("data dump {dir}/mission.bytes --kind mission", 0, "out:[")]
    [InlineData("data dump {dir}/mission_cut.bytes --kind mission", 3, "readString:")]
    [InlineData("data dump {dir}/none.bytes --kind mission", 1, "grimbo-tool data: file not found: {dir}/none.bytes")]
    // Ordinary file problems: one line, exit 1, nothing read for ever.
    [InlineData("data dump {dir}/pipe --kind wave", 1, "grimbo-tool data: {dir}/pipe: not a regular file")]
    [InlineData("data dump /dev/zero --kind wave", 1, "grimbo-tool data: /dev/zero: not a regular file")]
    [InlineData("save decrypt {dir}/dangling", 1, "grimbo-tool save: {dir}/dangling: a symbolic link to nothing")]
    [InlineData("save check {dir}/loop --data {dir}/good", 1, "grimbo-tool save: {dir}/loop: the symbolic links loop")]
    [InlineData("config dump {dir}/pipe", 1, "grimbo-tool config: {dir}/pipe: not a regular file")]
    [InlineData("config dump {dir}", 1, "grimbo-tool config: {dir}: a folder, not a file")]
    [InlineData("data decompile --data {dir}/good/Data --out {dir}/afile", 1, "grimbo-tool data: --out {dir}/afile: a file, not a folder")]
    [InlineData("balance --stages 1 --seeds 1 --markdown {dir}/none/table.md", 1, "grimbo-tool balance: {dir}/none/table.md: no such folder")]
    // Data the game could not run with is an error for every command that needs it.
    [InlineData("sim --stage 0:0 --wave 0 --data {dir}/nohero", 1, "grimbo-tool sim: the game data cannot be used:")]
    [InlineData("save check {dir}/mission.bytes --data {dir}/nohero", 1, "grimbo-tool save: the game data cannot be used:")]
    [InlineData("sim --stage 0:0 --wave 0 --strategy bot --data {dir}/offgrid", 1, "grimbo-tool sim: the game data cannot be used:")]
    [InlineData("play --stage 0:0 --data {dir}/offgrid", 1, "grimbo-tool play: the game data cannot be used:")]
    [InlineData("play --stage 0:0 --content {dir}/broken", 1, "{dir}/broken/mission.tsv(")]
    public void Argument_lines_give_their_exit_code_and_stream(string line, int code, string expected)
    {
        string dir = mFiles.Dir;
        string[] args = line.Length == 0 ? [] : line.Replace("{dir}", dir).Split(' ');
        var (got, stdout, stderr) = Run(args);
        expected = expected.Replace("{dir}", dir);
        Assert.True(code == got, $"exit {got}\nstdout: {stdout}\nstderr: {stderr}");
        if (expected.StartsWith("out:", StringComparison.Ordinal))
        {
            Assert.StartsWith(expected[4..], stdout);
            if (code == 0 && !line.StartsWith("data dump", StringComparison.Ordinal)) Assert.Equal("", stderr);
            return;
        }
        if (code == 0) return;
        Assert.StartsWith(expected, stderr);
        Assert.EndsWith("\n", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Grimbo.Content.Diagnostics", stderr);
        // Every line of a failure names the tool and the command, the compiler's own lines aside.
        string command = args.Length == 0 || args[0] == "nosuch" ? "" : " " + args[0];
        var tail = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("usage:", StringComparison.Ordinal) && !l.StartsWith(" ", StringComparison.Ordinal))
            .SkipWhile(l => !l.StartsWith("grimbo-tool", StringComparison.Ordinal));
        if (code != 2) Assert.All(tail, l => Assert.StartsWith("grimbo-tool" + command + ":", l));
    }

    [Fact]
    public void A_failing_file_is_named_in_the_error()
    {
        var (_, _, stderr) = Run("sim", "--stage", "0:0", "--wave", "0", "--strategy", "bot", "--data", mFiles.At("offgrid"));
        Assert.Contains("grimbo-tool sim: Data/wave_1: the lord's cell (99, 3) is off the 27 × 45 grid", stderr);
        (_, _, stderr) = Run("sim", "--stage", "0:0", "--wave", "0", "--data", mFiles.At("nohero"));
        Assert.Contains("grimbo-tool sim: Data/hero: file not found", stderr);
    }

    // play and balance speak JSON for scripts: one object per wave, then a summary, with sim's keys where they mean the same.
    [Fact]
    public void Play_prints_one_json_object_per_wave_and_a_summary_with_the_keys_of_sim()
    {
        var (code, simOut, _) = Run("sim", "--stage", "0:0", "--wave", "0", "--strategy", "bot", "--json", "--data", mFiles.At("good"));
        Assert.Equal(0, code);
        var simKeys = JsonDocument.Parse(simOut).RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();

        (code, var stdout, var stderr) = Run("play", "--stage", "0:0", "--json", "--data", mFiles.At("good"));
        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var waves = lines[..^1];
        Assert.Equal([0, 1, 2], waves.Select(w => w.GetProperty("wave").GetInt32()));
        Assert.All(waves, w => Assert.Equal("0:0", w.GetProperty("stage").GetString()));
        foreach (var key in (string[])["outcome", "fixedSteps", "heroesDefeated", "heroesLeft", "unitsLost", "souls", "coins"])
        {
            Assert.Contains(key, simKeys);
            Assert.All(waves, w => Assert.True(w.TryGetProperty(key, out _), key));
        }
        Assert.True(lines[^1].GetProperty("summary").GetBoolean());
        Assert.True(lines[^1].GetProperty("cleared").GetBoolean());
    }

    [Fact]
    public void Balance_prints_one_json_object_per_wave_and_seed_and_a_summary()
    {
        var (code, stdout, stderr) = Run("balance", "--stages", "1", "--seeds", "1", "--json", "--data", mFiles.At("good"));
        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var waves = lines[..^1];
        Assert.Equal([0, 1, 2], waves.Select(w => w.GetProperty("wave").GetInt32()));
        Assert.All(waves, w =>
        {
            Assert.Equal("0:0", w.GetProperty("stage").GetString());
            Assert.Equal(1, w.GetProperty("seed").GetInt32());
            foreach (var key in (string[])["outcome", "fixedSteps", "unitsLost", "souls", "coins"]) Assert.True(w.TryGetProperty(key, out _), key);
        });
        Assert.True(lines[^1].GetProperty("summary").GetBoolean());
        Assert.Equal(3, lines[^1].GetProperty("waves").GetInt32());
    }
}
