namespace Grimbo.Art.Ui;

public static class UiArt
{
    public static void Build(ArtOutput o, string sourceDir) { }
}
