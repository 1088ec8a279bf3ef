namespace Grimbo.Art.Ui;

public static partial class UiArt
{
    private static void BuildWindows(ArtOutput o, Glyphs g) { }
}
