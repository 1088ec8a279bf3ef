using System.Diagnostics;
using System.Globalization;
using Grimbo.Engine.Host;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Fuzz;

/// <summary>
/// Kills a process in the middle of its saves, again and again, and checks after each kill what the next
/// start finds: the slot and the settings read back whole, holding at least the last save the killed
/// process finished, no damaged copy made, and no temporary file left once the start has cleaned up.
/// </summary>
public static class KillDuringSaves
{
    /// <summary>The child: starts as the game does (lock, clean-up, load), then saves as fast as it can, saying each one done.</summary>
    public static int SaveLoop(string dir, GameData data)
    {
        var files = new FileStorage(dir);
        using var held = files.TryLock();
        if (!held.IsHeld) throw new InvalidOperationException("the save folder is not free: " + (held.Problem ?? "another process holds it"));
        int stale = files.RemoveStaleTemps();
        var storage = new Adapter(files);
        var user = new UserData(data, storage, new FixedCalendar(2026, 1, 1), new HeldDungeonHost { GameMode = 1 });
        user.loadConfig();
        bool loaded = user.loadGame(9);
        Console.WriteLine($"start gems {(loaded ? user.Gems : -1)} stale {stale} temps {Directory.GetFiles(dir, "*" + SafeFile.TEMP_SUFFIX).Length}");
        for (long n = 1; ; n++)
        {
            user.Gems = checked(Math.Max(user.Gems, 0) + 1);
            if (!user.TrySaveGame(9)) throw new IOException("a save failed");
            user.saveConfig(true);
            Console.WriteLine("saved " + user.Gems.ToString(CultureInfo.InvariantCulture));
        }
    }

    sealed class Adapter(FileStorage f) : IStorage
    {
        public bool Exists(string name) => f.Exists(name);
        public byte[]? Read(string name) => f.Read(name);
        public void Write(string name, ReadOnlySpan<byte> bytes) => f.Write(name, bytes);
        public bool Delete(string name) => f.Delete(name);
    }

    /// <summary>The parent: <paramref name="kills"/> children, each killed at a random moment of its saves.</summary>
    public static int Run(int kills, ulong seed)
    {
        string dir = Directory.CreateTempSubdirectory("grimbo-kills-").FullName;
        var m = new Mutator(seed);
        int lastSaved = -1, problems = 0, killedMidRun = 0, staleRemoved = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int k = 0; k <= kills; k++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(KillDuringSaves).Assembly.Location);
                psi.ArgumentList.Add("save-loop");
                psi.ArgumentList.Add(dir);
                using var p = new Process { StartInfo = psi };
                string? first = null;
                int childSaved = -1, seen = 0;
                using var started = new ManualResetEventSlim();
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    if (first == null)
                    {
                        first = e.Data;
                        started.Set();
                    }
                    else if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        // Written after its save finished: that save must be there at the next start.
                        Volatile.Write(ref childSaved, int.Parse(e.Data[6..], CultureInfo.InvariantCulture));
                        Interlocked.Increment(ref seen);
                    }
                };
                p.Start();
                p.BeginOutputReadLine();
                if (!started.Wait(TimeSpan.FromSeconds(60)))
                {
                    Console.Error.WriteLine($"kill {k}: the child did not start");
                    problems++;
                    p.Kill();
                    break;
                }
                // What the start found: the last finished save, no temporary file after the clean-up.
                var parts = first!.Split(' ');
                if (parts.Length != 7 || parts[0] != "start")
                {
                    Console.Error.WriteLine($"kill {k}: the child did not start: {first}");
                    problems++;
                    p.Kill();
                    break;
                }
                staleRemoved += int.Parse(parts[4], CultureInfo.InvariantCulture);
                int gems = int.Parse(parts[2], CultureInfo.InvariantCulture), temps = int.Parse(parts[6], CultureInfo.InvariantCulture);
                if (lastSaved >= 0 && gems < lastSaved)
                {
                    Console.Error.WriteLine($"kill {k}: the start found {gems} gems, but {lastSaved} had been saved");
                    problems++;
                }
                if (temps > 0)
                {
                    Console.Error.WriteLine($"kill {k}: {temps} temporary files were left after the start");
                    problems++;
                }
                if (Directory.GetFiles(dir, "*.damaged*").Length > 0)
                {
                    Console.Error.WriteLine($"kill {k}: a damaged copy was made: the slot did not read back");
                    problems++;
                }
                if (k == kills)
                {
                    p.Kill();
                    p.WaitForExit();
                    break;
                }
                // Let it save a while (a save takes a few milliseconds), then kill it in the middle of one.
                Thread.Sleep(5 + m.Next(150));
                p.Kill();
                p.WaitForExit();
                lastSaved = Math.Max(lastSaved, Volatile.Read(ref childSaved));
                if (seen > 0) killedMidRun++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kills: {kills} kills during saves in {clock.Elapsed.TotalSeconds:0.0} s ({killedMidRun} after at least one finished save; the last held {lastSaved} gems; {staleRemoved} unfinished temporary files found and removed at the next start), {problems} problems"));
            return problems == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
