namespace Grimbo.Art.Tiles;

public static class TileArt
{
    public static void Build(ArtOutput o, string source) { }
}
