using Grimbo.Game.App.Autoplay;
using Grimbo.Game.Tests.Host;

namespace Grimbo.Game.Tests.App.Autoplay;

/// <summary>The screen tour in the real window: a picture of every screen, each one a real picture.</summary>
public class TourTests
{
    [SkippableFact]
    public void The_tour_writes_a_decodable_picture_of_every_screen_and_says_so()
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-tour-").FullName;
        try
        {
            string shots = Path.Combine(dir, "shots"), saves = Path.Combine(dir, "saves");
            string dotnet = DesktopProgram.Dotnet;
            // The view at its own size keeps the run short; --debug adds the save and load screens.
            var r = DesktopProgram.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, DesktopProgram.AssemblyPath,
                "--tour", shots, "--debug", "--save-dir", saves, "--window", "288x488"], TimeSpan.FromMinutes(10));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            var lines = r.StdOut.Split('\n', StringSplitOptions.TrimEntries);
            Assert.Contains($"tour done shots={ScreenTour.Shots.Count}", lines);
            foreach (var shot in ScreenTour.Shots)
            {
                string path = Path.Combine(shots, shot.Name + ".png");
                Assert.Contains($"tour shot {shot.Name} {path}", lines);
                var png = PngImage.Load(path);
                Assert.Equal((288, 488), (png.Width, png.Height));
                // Something is drawn: not one flat colour (a black frame would be).
                var first = png[0, 0];
                bool varied = false;
                for (int y = 0; y < png.Height && !varied; y += 7)
                    for (int x = 0; x < png.Width && !varied; x += 5)
                        varied = png[x, y] != first;
                Assert.True(varied, $"{shot.Name}.png is one flat colour");
            }
            // The player's own saves are never touched: the run kept to the folder it was given.
            Assert.True(File.Exists(Path.Combine(saves, "SaveData0")), "the tour's save went elsewhere");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_tour_into_a_folder_that_holds_a_save_is_refused_before_it_starts()
    {
        string dir = Directory.CreateTempSubdirectory("grimbo-tour-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, Model.Persist.SaveData.GetSaveFilePath(Model.Persist.SaveData.SLOT_AUTO)), [1, 2, 3]);
            string dotnet = DesktopProgram.Dotnet;
            var r = DesktopProgram.Run(dotnet, [DesktopProgram.AssemblyPath, "--tour", Path.Combine(dir, "shots"), "--save-dir", dir], TimeSpan.FromMinutes(2));
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("already holds a save", r.StdErr);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(dir, Model.Persist.SaveData.GetSaveFilePath(Model.Persist.SaveData.SLOT_AUTO))));
            Assert.False(Directory.Exists(Path.Combine(dir, "shots")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
