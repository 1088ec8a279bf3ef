using System.Diagnostics;
using Grimbo.Fuzz;

namespace Grimbo.Fuzz.Tests;

/// <summary>
/// A few thousand mutated files through each loader, with a fixed seed so that a failure can be
/// replayed, and a save process killed again and again. A crash, a hang, running out of memory or a
/// lost save fails the run; the long campaigns are run by hand (see the README).
/// </summary>
public class ShortCampaignTests
{
    // Sized for a few seconds each on a shared machine: the content compiler is by far the slowest case.
    // Each target runs in a process of its own, as the harness does by hand: the slot target plays a real
    // stage, and a game holds its process, and the harness's memory cap applies to the child.
    [Theory]
    [InlineData("data", 8000)]
    [InlineData("slot", 8000)]
    [InlineData("config", 40000)]
    [InlineData("content", 400)]
    public void Mutated_files_never_crash_or_hang_a_loader(string target, int cases)
    {
        string findings = Path.Combine(Path.GetTempPath(), "grimbo-fuzz-findings");
        var (code, output) = Harness(target, "--cases", cases.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--out", findings);
        Assert.True(code == 0, $"the {target} loader failed on a mutated file (inputs kept in {findings}):\n{output}");
        Assert.Contains($"fuzz {target}: {cases} cases", output);
    }

    [Fact]
    public void Kills_in_the_middle_of_saves_lose_nothing()
    {
        var (code, output) = Harness("kills", "--count", "20");
        Assert.True(code == 0, output);
    }

    static (int Code, string Output) Harness(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(FuzzMain).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout + stderr.Result + "\n(the harness ran for more than 5 minutes)");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
