namespace Grimbo.Art;

/// <summary>A broken source definition: carries "file(line): message" so the build points at it.</summary>
public sealed class ArtSourceException(string file, int line, string message)
    : Exception($"{file}({line}): error: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}
