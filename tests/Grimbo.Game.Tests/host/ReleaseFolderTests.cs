namespace Grimbo.Game.Tests.Host;

/// <summary>
/// A release folder made with the README's command has everything beside the program and starts with
/// nothing but the system: no .NET on the path, an empty environment but for PATH and DISPLAY.
/// Publishing takes a while (tens of seconds on a fresh machine), so this runs on CI and when
/// GRIMBO_RELEASE_TEST=1 asks for it, and is skipped otherwise.
/// </summary>
public class ReleaseFolderTests
{
    static bool Asked(string name) => string.Equals(Environment.GetEnvironmentVariable(name), name == "CI" ? "true" : "1", StringComparison.OrdinalIgnoreCase);

    [SkippableFact]
    public void A_linux_release_folder_starts_the_game_without_dotnet()
    {
        bool ci = Asked("CI");
        Skip.IfNot(ci || Asked("GRIMBO_RELEASE_TEST"), "publishing a release is slow: set GRIMBO_RELEASE_TEST=1 to check one (CI does)");
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            Skip.If(true, "the check is for linux-x64");
            return;
        }
        string? xvfb = DesktopProgram.FindOnPath("xvfb-run");
        if (ci) Assert.True(xvfb != null, "xvfb-run is not installed, and CI=true");
        Skip.If(xvfb == null, "xvfb-run is not installed");

        string dir = Directory.CreateTempSubdirectory("grimbo-release-").FullName;
        try
        {
            string release = Path.Combine(dir, "Grimbo-linux-x64");
            string project = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(DesktopProgram.AssemblyPath))))!, "Grimbo.Desktop.csproj");
            var publish = DesktopProgram.Run(DesktopProgram.Dotnet, ["publish", project, "-r", "linux-x64", "-o", release, "-nologo"], TimeSpan.FromMinutes(10));
            Assert.True(publish.ExitCode == 0, $"publish failed ({publish.ExitCode})\n{publish.StdOut}\n{publish.StdErr}");

            foreach (var f in new[]
            {
                "Grimbo", "LICENSE", "savekey.json", "grimbo.desktop", "install-desktop-entry.sh", "libraylib.so",
                "Data/monster.bytes", "Art/units.png", "Art/lists.json", "Art/Icon/grimbo-256.png", "Art/Sound/SE_DECIDE.wav",
                "assets/fonts/VL-Gothic-Regular.ttf", "assets/fonts/VL-Gothic-COPYING.txt",
            })
                Assert.True(File.Exists(Path.Combine(release, f)), "the release has no " + f);
            // Self-contained: the runtime is inside, and no framework is asked of the machine.
            Assert.True(File.Exists(Path.Combine(release, "libcoreclr.so")), "the release carries no runtime");
            Assert.DoesNotContain("\"frameworks\"", File.ReadAllText(Path.Combine(release, "Grimbo.runtimeconfig.json")));
            Assert.True((File.GetUnixFileMode(Path.Combine(release, "install-desktop-entry.sh")) & UnixFileMode.UserExecute) != 0, "the installer is not executable");

            // Only PATH and DISPLAY: the server runs without access control, so no XAUTHORITY is needed.
            string png = Path.Combine(dir, "first.png"), saves = Path.Combine(dir, "saves");
            var run = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24 -ac", "sh", "-c",
                 "exec env -i PATH=/usr/bin:/bin DISPLAY=\"$DISPLAY\" \"$0\" --frames 60 --screenshot \"$1\" --save-dir \"$2\"",
                 Path.Combine(release, "Grimbo"), png, saves],
                TimeSpan.FromMinutes(2));
            string log = File.Exists(Path.Combine(saves, "grimbo.log")) ? File.ReadAllText(Path.Combine(saves, "grimbo.log")) : "(no log)";
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}\n{log}");
            var image = PngImage.Load(png);
            Assert.Equal((576, 976), (image.Width, image.Height));
            bool lit = false;
            for (int y = 0; y < image.Height && !lit; y += 2)
                for (int x = 0; x < image.Width && !lit; x += 2)
                    lit = image[x, y] != image[0, 0];
            Assert.True(lit, "the first second of the game shows nothing");
            Assert.Contains("start-up: first frame at", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
