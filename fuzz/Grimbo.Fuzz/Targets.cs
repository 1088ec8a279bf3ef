using System.Text;
using System.Text.Json.Nodes;
using Grimbo.Content;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;

namespace Grimbo.Fuzz;

/// <summary>One loader under fuzzing: makes a case from its seeds and runs the loader on it.</summary>
public abstract class Target
{
    public abstract string Name { get; }

    /// <summary>The case's input, from the seed corpus through the mutator.</summary>
    public abstract byte[] NextCase(Mutator m);

    /// <summary>Runs the loader; a refusal through the loader's own error path is no finding, any other exception is.</summary>
    public abstract void Run(byte[] input);

    /// <summary>The exceptions by which the loader refuses an input as it is meant to.</summary>
    public virtual bool IsRefusal(Exception e) => false;
}

/// <summary>What the targets share: the shipped content, compiled once, and a slot made from it.</summary>
public sealed class Seeds
{
    public Dictionary<string, string> Sources { get; }
    public Dictionary<string, byte[]> DataFiles { get; }
    public GameData Data { get; }
    public string Corpus { get; }

    public Seeds(string contentDir, string corpus)
    {
        Corpus = corpus;
        Sources = Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories)
            .Where(f => ContentCompiler.SourceExtensions.Contains(Path.GetExtension(f)))
            .ToDictionary(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'), File.ReadAllText);
        var c = ContentCompiler.FromSources(Sources);
        if (c.Diag.HasErrors) throw new InvalidOperationException("the shipped content has errors:\n" + c.Diag);
        DataFiles = c.Output().ToDictionary(kv => kv.Key, kv => kv.Value);
        Data = GameData.Load(Resources(DataFiles));
    }

    public static MemoryResourceSource Resources(Dictionary<string, byte[]> files)
    {
        var src = new MemoryResourceSource();
        foreach (var (name, bytes) in files) src.Add("Data/" + name, bytes);
        return src;
    }
}

/// <summary>The data-file reader: one shipped data file damaged, every table loaded and the start-up check run, and the file decoded as the tool's dump does.</summary>
public sealed class DataTarget(Seeds seeds) : Target
{
    readonly string[] mNames = seeds.DataFiles.Keys.Order(StringComparer.Ordinal).ToArray();
    string mName = "";

    public override string Name => "data";

    public override byte[] NextCase(Mutator m)
    {
        mName = m.Pick(mNames);
        var other = seeds.DataFiles[m.Pick(mNames)];
        var bytes = m.Mutate(seeds.DataFiles[mName], other);
        // The name travels with the case so that a finding can be replayed.
        return [.. Encoding.UTF8.GetBytes(mName), 0, .. bytes];
    }

    public override void Run(byte[] input)
    {
        int zero = Array.IndexOf(input, (byte)0);
        string name = Encoding.UTF8.GetString(input, 0, zero);
        byte[] bytes = input[(zero + 1)..];
        var files = new Dictionary<string, byte[]>(seeds.DataFiles) { [name] = bytes };
        var data = GameData.Load(Seeds.Resources(files));
        data.getStartupProblems();
        if (Schemas.ByResourceName(name) is { } kind) JsonDump.Write(kind, BinaryCodec.DecodeFile(kind, bytes).Records);
    }
}

/// <summary>
/// The slot decoder after decryption: the JSON text damaged (members set to odd numbers, dropped, lists
/// cut or grown, bytes changed), parsed and checked, copied into a player's progress as a load does, and
/// its dungeon restored into a real stage.
/// </summary>
public sealed class SlotTarget : Target
{
    readonly Seeds mSeeds;
    readonly List<string> mSlots = [];
    readonly BattleSimulator mSim;
    readonly UserData mProgress;
    readonly MemoryStorage mStorage = new();

    public override string Name => "slot";

    public SlotTarget(Seeds seeds)
    {
        mSeeds = seeds;
        // A slot of the shipped game with a built dungeon, and the hand-made one of the tests.
        mSim = new BattleSimulator(seeds.Data, new SimOptions { StageType = 0, StageIndex = 0, Wave = 0, Strategy = "bot" });
        mSim.Prepare();
        var d = new DungeonSaveDataPack();
        mSim.Stage.getDungeon().save(d);
        var record = mSim.Progress.NewRecord();
        record.Copy(mSim.Progress, false);
        record.mDungeonSave = d;
        mSlots.Add(SaveData.ToJson(record));
        mSlots.Add(File.ReadAllText(Path.Combine(seeds.Corpus, "slot_handmade.json")));
        mProgress = mSim.Progress;
    }

    public override byte[] NextCase(Mutator m)
    {
        string json = m.Pick(mSlots);
        if (m.Chance(5)) return m.Mutate(Encoding.UTF8.GetBytes(json));
        var root = JsonNode.Parse(json)!;
        int edits = 1 + m.Next(4);
        for (int i = 0; i < edits; i++) Edit(root, m);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    static void Edit(JsonNode root, Mutator m)
    {
        // Walk to a random leaf or container.
        JsonNode node = root;
        for (int depth = 0; depth < 6; depth++)
        {
            JsonNode? next = node switch
            {
                JsonObject o when o.Count > 0 => o.ElementAt(m.Next(o.Count)).Value,
                JsonArray a when a.Count > 0 => a[m.Next(a.Count)],
                _ => null,
            };
            if (next == null || m.Chance(4)) break;
            node = next;
        }
        switch (node)
        {
            case JsonObject o when o.Count > 0:
            {
                var key = o.ElementAt(m.Next(o.Count)).Key;
                if (m.Chance(3)) o.Remove(key);
                else o[key] = o[key] is JsonValue && !m.Chance(5) ? JsonValue.Create(m.InterestingInt()) : Value(m);
                break;
            }
            case JsonArray a:
                if (a.Count > 0 && m.Chance(3)) a.RemoveAt(m.Next(a.Count));
                else if (a.Count > 0 && m.Chance(2)) a[m.Next(a.Count)] = a[0] is JsonValue && !m.Chance(5) ? JsonValue.Create(m.InterestingInt()) : Value(m);
                else for (int k = m.Next(3000); k > 0; k--) a.Add(a.Count > 0 && m.Chance(2) ? a[0]?.DeepClone() : Value(m));
                break;
            default:
                // A number stays a number most of the time, so that the checks, not the parser, meet it.
                if (node is JsonValue v && v.TryGetValue(out double _) && !m.Chance(5)) node.ReplaceWith(JsonValue.Create(m.InterestingInt()));
                else node.ReplaceWith(Value(m));
                break;
        }
    }

    static JsonNode? Value(Mutator m) => m.Next(8) switch
    {
        0 => null,
        1 => JsonValue.Create(m.Chance(2)),
        2 => JsonValue.Create("x"),
        3 => new JsonArray(),
        4 => JsonValue.Create(m.Chance(2) ? double.MaxValue : 1e300),
        5 => JsonValue.Create(-0.5),
        _ => JsonValue.Create(m.InterestingInt()),
    };

    public override void Run(byte[] input)
    {
        string json = Encoding.UTF8.GetString(input);
        var pack = SaveData.FromJson(json, mSeeds.Data);
        // As a load does: into the live progress, the dungeon into a real stage, then a few steps of it.
        mStorage.Write("SaveData9", Encoding.UTF8.GetBytes(StringEncryptor.Encrypt(json)));
        var user = new UserData(mSeeds.Data, mStorage, new FixedCalendar(2026, 1, 1));
        user.loadGame(9);
        mSim.Stage.getDungeon().load(pack.mDungeonSave, mSim.Stage);
        for (int i = 0; i < 3; i++) mSim.Stage.doOneStep(Math.Clamp(pack.DefaultSpeed, 0, 3));
        _ = mProgress;
    }

    public override bool IsRefusal(Exception e) => e is SaveDataException;
}

/// <summary>The settings reader: config.bytes damaged, read, and written back.</summary>
public sealed class ConfigTarget(Seeds seeds) : Target
{
    readonly byte[][] mSeeds = Directory.GetFiles(seeds.Corpus, "config_*.bytes").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
    readonly MemoryStorage mStorage = new();

    public override string Name => "config";

    public override byte[] NextCase(Mutator m) => m.Mutate(m.Pick(mSeeds), m.Pick(mSeeds));

    public override void Run(byte[] input)
    {
        mStorage.Write(SaveDataStream.CONFIG_FILE, input);
        var c = new ConfigData(mStorage);
        c.loadConfig();
        if (c.BGM_Vol is < 0 or > ConfigData.VOL_MAX || c.SE_Vol is < 0 or > ConfigData.VOL_MAX || c.GAME_SPD is < 0 or > ConfigData.GAME_SPD_MAX || c.PLAY_COUNT < 0)
            throw new InvalidOperationException("a setting was read out of range");
        c.saveConfig(true);
        if (mStorage.Read(SaveDataStream.CONFIG_FILE)!.Length != ConfigData.FILE_BYTES) throw new InvalidOperationException("the settings were written with the wrong length");
    }
}

/// <summary>The content compiler: one shipped source damaged line by line, the whole content compiled, and loaded when it compiles.</summary>
public sealed class ContentTarget(Seeds seeds) : Target
{
    readonly string[] mPaths = seeds.Sources.Keys.Order(StringComparer.Ordinal).ToArray();

    public override string Name => "content";

    public override byte[] NextCase(Mutator m)
    {
        string path = m.Pick(mPaths);
        return [.. Encoding.UTF8.GetBytes(path), 0, .. Encoding.UTF8.GetBytes(m.MutateText(seeds.Sources[path]))];
    }

    public override void Run(byte[] input)
    {
        int zero = Array.IndexOf(input, (byte)0);
        string path = Encoding.UTF8.GetString(input, 0, zero);
        string text = Encoding.UTF8.GetString(input, zero + 1, input.Length - zero - 1);
        var sources = new Dictionary<string, string>(seeds.Sources) { [path] = text };
        var c = ContentCompiler.FromSources(sources);
        _ = c.Diag.ToString();
        if (c.Diag.HasErrors) return;
        var data = GameData.Load(Seeds.Resources(c.Output().ToDictionary(kv => kv.Key, kv => kv.Value)));
        // What compiles must also pass the game's own start-up check: the compiler is the first gate.
        var problems = data.getStartupProblems();
        if (problems.Count > 0) throw new InvalidOperationException("content that compiles fails the start-up check: " + problems[0]);
    }
}
