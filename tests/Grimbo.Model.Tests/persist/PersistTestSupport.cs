using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Persist;

static class Fixtures
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "persist", "fixtures", name);
    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));
    public static string Text(string name) => File.ReadAllText(PathOf(name));
}

/// <summary>Storage whose writes can be made to fail the way a full or read-only disk does: the old file stays.</summary>
sealed class FailingStorage : IStorage
{
    public MemoryStorage Inner { get; } = new();
    public bool FailWrites { get; set; }
    public int Writes { get; private set; }

    public bool Exists(string name) => Inner.Exists(name);
    public byte[]? Read(string name) => Inner.Read(name);
    public bool Delete(string name) => Inner.Delete(name);

    public void Write(string name, ReadOnlySpan<byte> bytes)
    {
        Writes++;
        if (FailWrites) throw new IOException("Read-only file system : " + name);
        Inner.Write(name, bytes);
    }
}

/// <summary>
/// A small master data set for the progress tests: 16 monsters and 11 traps (every kind the
/// developer's quick start names), 4 lord powers and a few achievements.
/// </summary>
static class PersistData
{
    /// <summary>Monster costs by id; 0 is the lord. Monster 3 costs nothing (a free kind).</summary>
    public static readonly int[] MonsterCost = [0, 100, 150, 0, 200, 100, 300, 700, 250, 120, 130, 90, 160, 110, 500, 800];

    /// <summary>Rarities: monster 2 is silver, monster 4 gold; trap 1 silver.</summary>
    public static int MonsterRarity(int id) => id switch { 0 => Unit.GRIMBO, 2 => Unit.SILVER, 4 => Unit.GOLD, _ => Unit.BRONZE };

    public static int TrapRarity(int id) => id == 1 ? Unit.SILVER : Unit.BRONZE;

    /// <summary>(type, sub id, target, gems) per achievement, in table order.</summary>
    public static readonly (int Type, int Sub, int Target, int Gems)[] AchievementRows =
    [
        (1, 0, 1, 10),   // clear story stage 0
        (2, 1, 50, 5),   // love the slime to 50 ...
        (2, 1, 100, 20), // ... then to 100 more
        (3, 0, 30, 5),   // love the spike trap
        (4, 0, 1, 30),   // clear the extra stage
    ];

    public static GameData Make(int monsters = 16, int traps = 11, int powers = 4)
    {
        var src = new MemoryResourceSource();
        src.Add(GameData.PATH_MONSTER, Table(Enumerable.Range(0, monsters).Select(i => UnitRecord("m" + i, MonsterCost[i % MonsterCost.Length], MonsterRarity(i)))));
        src.Add(GameData.PATH_TRAP, Table(Enumerable.Range(0, traps).Select(i => UnitRecord("t" + i, 100 + 10 * i, TrapRarity(i)))));
        src.Add(GameData.PATH_HERO, Table([UnitRecord("h", 100, 1)]));
        src.Add(GameData.PATH_POWER, Table(Enumerable.Range(0, powers).Select(i => new Bin().I(i).S("p" + i).I(1, 0, 100, 20, 0, 0, 1))));
        src.Add(GameData.PATH_MISSION, Table([new Bin().I(0, 0, 1).S("掘れ"), new Bin().I(1, 0, 1).S("建てろ")]));
        src.Add(GameData.PATH_ACHIEVEMENT, Table(AchievementRows.Select((a, i) => new Bin().I(0, i, a.Type, a.Sub).S("名").S("文").I(a.Target, 0, a.Gems).S("a" + i))));
        return GameData.Load(src);
    }

    static byte[] Table(IEnumerable<Bin> records)
    {
        var list = records.ToList();
        var b = new Bin().I(list.Count);
        foreach (var r in list) b.Raw(r.ToArray());
        return b.ToArray();
    }

    // The unit record layout of the data files, with the rarity chosen.
    static Bin UnitRecord(string name, int cost, int rarity) =>
        new Bin().S(name).I(cost, 200, 50, 30, 0, 1, 60, 10, 5, 1)
            .I(1, 1, 1, 1, 0, 0, 100, rarity, 1, 1, 5, 1, 3)
            .I(0, 0, 0, 0, 0, 0)
            .I(1).S("説明")
            .I(0);
}
