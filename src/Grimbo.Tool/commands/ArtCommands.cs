/*
 * Parses the output folder and optional art folder shared by the art commands, proving the output
 * folder usable before any work, and tells which exceptions those commands report as ordinary
 * failures.
 */
namespace Grimbo.Tool.Commands;

/// <summary>The "--out DIR [--art DIR]" arguments shared by the art commands.</summary>
internal static class ArtArgs
{
    public static (string Out, string? Art) Parse(string[] args)
    {
        var a = new ToolArgs(args, ["out", "art"]);
        a.NoPositional();
        string outDir = a.Get("out") ?? throw new UsageException("missing --out DIR");
        DataCommand.OutputFolder(outDir);
        return (outDir, a.Get("art"));
    }

    public static bool IsArtFailure(Exception e) =>
        e is Grimbo.Art.ArtSourceException or IOException or UnauthorizedAccessException;
}
