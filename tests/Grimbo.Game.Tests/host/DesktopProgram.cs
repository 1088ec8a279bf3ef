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
                var r = RunOnce(fileName, list, timeout);
                if (attempt >= 3 || r.ExitCode == 0 || !r.StdErr.Contains("Xvfb failed to start")) return r;
                Thread.Sleep(500 * attempt);
            }
        }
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
