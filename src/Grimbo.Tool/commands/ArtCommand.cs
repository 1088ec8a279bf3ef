/*
 * Parses the options, hands the work to ArtGenerator and prints the elapsed time, leaving errors
 * to ToolMain.
 */
using Grimbo.Art;

namespace Grimbo.Tool.Commands;

/// <summary>"art --out DIR": generates every atlas, animation set, sprite list and sound (the build runs it).</summary>
public sealed class ArtCommand : ICommand
{
    public string Name => "art";
    public string Summary => "generate the game's art and sound from art/ into a folder";
    public string Usage => "usage: grimbo-tool art --out DIR [--art SRC]\n\nGenerates the atlases, animation sets, sprite lists and sounds\nfrom the source definitions in SRC (default: the art/ folder of the\nrepository) into DIR. The desktop build runs this into its output.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Parsed outside the try, so an exception from bad arguments reaches ToolMain unchanged
        // instead of becoming a ToolFailure.
        var (outDir, artDir) = ArtArgs.Parse(args);
        try
        {
            var took = ArtGenerator.Run(ArtGenerator.FindSourceDir(artDir), outDir);
            stdout.WriteLine($"art: generated into {outDir} in {took.TotalMilliseconds:0} ms");
            return 0;
        }
        catch (Exception e) when (ArtArgs.IsArtFailure(e))
        {
            // Without an explicit code ToolFailure carries 1, and ToolMain prints each message
            // line after "grimbo-tool art: ".
            throw new ToolFailure(e.Message);
        }
    }
}
