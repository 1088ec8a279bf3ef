using Grimbo.Tool.Commands;

namespace Grimbo.Tool;

/// <summary>Every command of the tool, in the order the help lists them. Add a command by adding its row.</summary>
public static class CommandTable
{
    public static readonly IReadOnlyList<ICommand> All =
    [
        new VersionCommand(),
        new HeadlessCommand(),
        new DataCommand(),
        new ArtCommand(),
        new GalleryCommand(),
        new SoundsCommand(),
        new SaveCommand(),
        new ConfigCommand(),
        new SimCommand(),
        new PlayCommand(),
        new BalanceCommand(),
    ];

    public static ICommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}
