namespace Grimbo.Tool.Commands;

/// <summary>The "--out DIR [--art DIR]" arguments shared by the art commands.</summary>
internal static class ArtArgs
{
    public static (string Out, string? Art) Parse(string[] args)
    {
        string? outDir = null, artDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--out" or "--art")
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a folder");
                if (a == "--out") outDir = args[++i]; else artDir = args[++i];
            }
            else throw new UsageException($"unexpected argument '{a}'");
        }
        return (outDir ?? throw new UsageException("missing --out DIR"), artDir);
    }

    public static bool IsArtFailure(Exception e) =>
        e is Grimbo.Art.ArtSourceException or IOException or UnauthorizedAccessException;
}
