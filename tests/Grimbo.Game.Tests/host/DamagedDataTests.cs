using Grimbo.Tests.Shared;

namespace Grimbo.Game.Tests.Host;

/// <summary>
/// The program beside data files that fail the start-up check (the first stage's lord off the grid) names
/// the file and stops, before the bot or the game indexes the map with the bad cell.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    readonly string mDir = Directory.CreateTempSubdirectory("grimbo-baddata-").FullName;

    public void Dispose() => Directory.Delete(mDir, recursive: true);

    // A copy of the built program whose first story stage puts the lord at (99, 3).
    string ProgramWithLordOffTheGrid()
    {
        string from = Path.GetDirectoryName(DesktopProgram.AssemblyPath)!, to = Path.Combine(mDir, "program");
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        string stage = Path.Combine(to, "Data", "wave_1.bytes");
        File.WriteAllBytes(stage, StageFiles.LordAt(File.ReadAllBytes(stage), 99, 3));
        return Path.Combine(to, "Grimbo.dll");
    }

    [Fact]
    public void The_battle_viewer_names_the_failing_file_and_exits_1()
    {
        string program = ProgramWithLordOffTheGrid();
        var r = DesktopProgram.Run(DesktopProgram.Dotnet, [program, "--watch", "0:0", "--wave", "0", "--frames", "5", "--save-dir", Path.Combine(mDir, "saves")], TimeSpan.FromMinutes(1));

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.StartsWith("Grimbo: the game data could not be read:", r.StdErr);
        Assert.Contains("Data/wave_1: the lord's cell (99, 3) is off the 27 × 45 grid", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr);
    }

    [SkippableFact]
    public void The_game_names_the_failing_file_and_exits_1()
    {
        string xvfb = DesktopProgram.Xvfb();
        string program = ProgramWithLordOffTheGrid();
        var r = DesktopProgram.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, program, "--frames", "5", "--save-dir", Path.Combine(mDir, "saves")], TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("Grimbo: the game data could not be read", r.StdErr);
        Assert.Contains("Data/wave_1: the lord's cell (99, 3) is off the 27 × 45 grid", r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr);
    }
}
