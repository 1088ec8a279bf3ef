/*
 * Generates the art without its sounds and writes it out as labelled contact sheets. The label
 * font comes from font.txt in the same source folder as the art, and expected art and file errors
 * become a ToolFailure carrying just their message.
 */
using System.Diagnostics;
using Grimbo.Art;
using Grimbo.Art.Gallery;

namespace Grimbo.Tool.Commands;

/// <summary>"gallery --out DIR": contact sheets of every animation set, sprite list and the unit overviews.</summary>
public sealed class GalleryCommand : ICommand
{
    public string Name => "gallery";
    public string Summary => "write contact sheets (PNG) of all generated art";
    public string Usage => "usage: grimbo-tool gallery --out DIR [--art SRC]\n\nWrites one PNG per animation set (every animation frame by frame with\nits name and ticks), one per group of sprite lists (with indices) and\noverviews of all monsters, heroes and traps side by side.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (outDir, artDir) = ArtArgs.Parse(args);
        try
        {
            var sw = Stopwatch.StartNew();
            string src = ArtGenerator.FindSourceDir(artDir);
            var o = ArtGenerator.Generate(src, sounds: false);
            // A reading of the running stopwatch, not a stop: the sheet time printed below is the
            // total minus this, so it includes loading the font.
            var gen = sw.Elapsed;
            var font = LabelFont.Parse("art/font.txt", File.ReadAllText(Path.Combine(src, "font.txt")));
            var files = ContactSheets.Write(o, outDir, font);
            stdout.WriteLine($"gallery: {files.Count} sheets in {outDir} (art generated in {gen.TotalMilliseconds:0} ms, sheets in {(sw.Elapsed - gen).TotalMilliseconds:0} ms)");
            return 0;
        }
        catch (Exception e) when (ArtArgs.IsArtFailure(e))
        {
            throw new ToolFailure(e.Message);
        }
    }
}
