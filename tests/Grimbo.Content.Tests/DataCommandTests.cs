/*
 * Runs the tool's data command in-process through ToolMain.Run and checks exit codes, captured
 * output and written files. One test dumps a damaged table and then tries bad arguments; the other
 * builds the shipped content, breaks one row and builds again. Each works in its own temporary
 * directory, deleted in a finally block. The DebugLog collection is shared with the sweep tests,
 * so xUnit does not run the two classes in parallel.
 */
using Grimbo.Tool;

namespace Grimbo.Content.Tests;

/// <summary>The tool's data command as a maintainer uses it.</summary>
[Collection("DebugLog")]
public class DataCommandTests
{
    /// <summary>
    /// Gives each call fresh writers, so the output of one command cannot satisfy an assertion
    /// about the next.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ToolMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Dump_prints_what_a_damaged_file_holds_with_the_loader_log_and_exit_code_3()
    {
        var dir = Directory.CreateTempSubdirectory("grimbo-dump");
        try
        {
            var full = Support.FixtureBytes("mission.bytes");
            var cut = Path.Combine(dir.FullName, "mission.bytes");
            File.WriteAllBytes(cut, full.AsSpan(0, full.Length - 6).ToArray());
            var (code, stdout, stderr) = Run("data", "dump", cut, "--kind", "mission");
            // Code 3 means the dump was printed although the file is damaged, in contrast to 1 for
            // a missing file and 2 for an unknown kind.
            Assert.Equal(3, code);
            Assert.StartsWith("[\n{\"mID\":0,", stdout);
            Assert.Contains("readString:", stderr);

            var missing = Path.Combine(dir.FullName, "none.bytes");
            (code, _, stderr) = Run("data", "dump", missing, "--kind", "wave");
            Assert.Equal(1, code);
            // The tool's newline depends on the platform, so it is normalised before the exact
            // comparison.
            Assert.Equal("grimbo-tool data: file not found: " + missing + "\n", stderr.ReplaceLineEndings("\n"));

            (code, _, stderr) = Run("data", "dump", cut, "--kind", "nothing");
            Assert.Equal(2, code);
            Assert.Contains("unknown kind 'nothing'", stderr);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Build_writes_every_data_file_and_refuses_broken_content()
    {
        var dir = Directory.CreateTempSubdirectory("grimbo-build");
        try
        {
            var content = Path.Combine(dir.FullName, "content");
            foreach (var (rel, text) in Support.ShippedSources())
            {
                // Source names contain subfolders such as stages/, which must exist before the
                // file is written.
                var path = Path.Combine(content, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            var data = Path.Combine(dir.FullName, "Data");
            var (code, _, stderr) = Run("data", "build", "--content", content, "--out", data);
            Assert.True(code == 0, stderr);
            Assert.True(File.Exists(Path.Combine(data, "monster.bytes")));
            // Output is flat: events/events_1_1.txt becomes events_1_1.bytes directly under Data.
            Assert.True(File.Exists(Path.Combine(data, "events_1_1.bytes")));

            var mission = Path.Combine(content, "mission.tsv");
            // The two added tabs give the row two cells too many, so the second build must fail on
            // its column count.
            File.WriteAllText(mission, File.ReadAllText(mission).Replace("SELECT_WALL\t1\t", "SELECT_WALL\t1\t\textra\t"));
            (code, _, stderr) = Run("data", "build", "--content", content, "--out", data);
            Assert.Equal(1, code);
            Assert.Matches(@"mission\.tsv\(\d+,1\): error: wrong number of columns", stderr);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
