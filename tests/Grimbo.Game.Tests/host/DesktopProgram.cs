using System.Diagnostics;

namespace Grimbo.Game.Tests.Host;

/// <summary>Runs the built desktop program (the same configuration as these tests) and collects its output.</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The desktop program's assembly beside this test build: src/Grimbo.Desktop/bin/&lt;config&gt;/&lt;tfm&gt;/Grimbo.dll.</summary>
    public static string AssemblyPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = dir.Name, config = dir.Parent!.Name;
            var root = dir;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Grimbo.slnx"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("repository root not found above " + dir.FullName);
            return Path.Combine(root.FullName, "src", "Grimbo.Desktop", "bin", config, tfm, "Grimbo.dll");
        }
    }

    /// <summary>The dotnet host that runs these tests, to start the built programs with.</summary>
    public static string Dotnet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>
    /// The xvfb-run program for the window tests. Without it the test is skipped, except on CI, where a
    /// missing Xvfb is a broken machine, not a reason to skip: there the test fails.
    /// </summary>
    public static string Xvfb()
    {
        string? xvfb = FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci) Xunit.Assert.True(xvfb != null, "xvfb-run is not installed, and CI=true");
        Skip.If(xvfb == null, "xvfb-run is not installed");
        return xvfb!;
    }

    public static string? FindOnPath(string program)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (d.Length == 0) continue;
            string p = Path.Combine(d, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // Two "xvfb-run -a" started together can pick the same display number; one then fails to start.
    static readonly object XvfbLock = new();

    /// <summary>
    /// Runs <paramref name="fileName"/> with <paramref name="args"/>; kills it after <paramref name="timeout"/>.
    /// Runs under xvfb-run take turns in this process, and one whose server failed to start (a display
    /// number taken by another process at the same moment) is tried again.
    /// </summary>
    public static Result Run(string fileName, IEnumerable<string> args, TimeSpan timeout)
    {
        if (Path.GetFileName(fileName) != "xvfb-run") return RunOnce(fileName, args, timeout);
        lock (XvfbLock)
        {
            var given = args.ToList();
            for (int attempt = 1; ; attempt++)
            {
                // "-a" searches upwards from a server number; starting each try at a random one keeps test
                // runs of other processes on the same machine (other checkouts, CI) off each other's displays.
                var list = given.Contains("-a") ? ["-n", Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), .. given] : given;
                var r = ProgramsOwnCode(RunOnce(fileName, WithExitCode(list), timeout));
                if (attempt >= 3 || r.ExitCode == 0 || !r.StdErr.Contains("Xvfb failed to start")) return r;
                Thread.Sleep(500 * attempt);
            }
        }
    }

    const string EXIT_MARK = "grimbo-test-exit=";

    // xvfb-run answers with its own code 5 when it fails to clean up its folder after a program that ended
    // at once, in place of the program's: the program's code is printed after it ends and read back.
    static List<string> WithExitCode(List<string> xvfbArgs)
    {
        int i = 0;
        while (i < xvfbArgs.Count && xvfbArgs[i].StartsWith('-'))
            i += xvfbArgs[i] is "-n" or "-s" or "-e" or "-f" or "-p" or "-w" ? 2 : 1;
        return [.. xvfbArgs[..i], "sh", "-c", "\"$@\"; echo \"" + EXIT_MARK + "$?\" >&2", "sh", .. xvfbArgs[i..]];
    }

    static Result ProgramsOwnCode(Result r)
    {
        int at = r.StdErr.LastIndexOf(EXIT_MARK, StringComparison.Ordinal);
        if (at < 0) return r;
        int end = r.StdErr.IndexOf('\n', at);
        string digits = r.StdErr[(at + EXIT_MARK.Length)..(end < 0 ? r.StdErr.Length : end)].Trim();
        string rest = r.StdErr.Remove(at, (end < 0 ? r.StdErr.Length : end + 1) - at);
        return int.TryParse(digits, out int code) ? r with { ExitCode = code, StdErr = rest } : r;
    }

    static Result RunOnce(string fileName, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + fileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
