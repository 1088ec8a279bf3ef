using Grimbo.Game.Tests.Host;

namespace Grimbo.Game.Tests.Ui;

/// <summary>The test scene in a real window: a window with Japanese text and buttons is on screen.</summary>
public class DemoScreenshotTests
{
    [SkippableFact]
    public void The_demo_window_shows_its_texts_and_buttons_under_xvfb()
    {
        string? xvfb = DesktopProgram.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed");
        string dir = Directory.CreateTempSubdirectory("grimbo-demo-").FullName;
        try
        {
            string png = Path.Combine(dir, "demo.png");
            var r = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, DesktopProgram.AssemblyPath,
                 "--demo", "--frames", "90", "--screenshot", png, "--save-dir", dir],
                TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            var image = PngImage.Load(png);
            Assert.Equal((576, 976), (image.Width, image.Height));

            // The title (gold letters) in its strip at the top of the window, at twice the view's size.
            var title = Region(image, 48, 108, 488, 152);
            Assert.True(title.Distinct().Count() > 12, "the title strip is (nearly) one colour");
            Assert.Contains(title, c => c.R > 230 && c.G > 190 && c.G < 240 && c.B < 140);
            // The label of the first button: light letters on the button face.
            var label = Region(image, 68, 324, 276, 388);
            Assert.True(label.Distinct().Count() > 12, "the button label is missing");
            Assert.Contains(label, c => c.R > 220 && c.G > 220 && c.B > 220);
            // Below the window the floor and the slimes, no text: but not a single colour either.
            Assert.True(Region(image, 0, 600, 576, 976).Distinct().Count() > 4);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static List<(byte R, byte G, byte B, byte A)> Region(PngImage image, int x0, int y0, int x1, int y1)
    {
        var list = new List<(byte, byte, byte, byte)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                list.Add(image[x, y]);
        return list;
    }
}
