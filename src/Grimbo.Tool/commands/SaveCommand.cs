using System.Text;
using System.Text.Json;
using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Tool.Commands;

/// <summary>Reads, writes and checks save-slot files.</summary>
public sealed class SaveCommand : ICommand
{
    public string Name => "save";
    public string Summary => "decrypt, encrypt or check a save-slot file";

    public string Usage =>
        "usage: grimbo-tool save decrypt FILE [--key KEYFILE]\n" +
        "       grimbo-tool save encrypt JSON_FILE OUT [--key KEYFILE]\n" +
        "       grimbo-tool save check FILE [--data DIR | --content DIR] [--key KEYFILE]\n" +
        "\n" +
        "decrypt  prints the plain JSON text of a slot file (SaveData0 .. SaveData99).\n" +
        "encrypt  writes a slot file from a JSON text {\"mPack\":{...}}; OUT is replaced in one go.\n" +
        "check    loads the slot into a fresh model and prints a summary, or the reason it cannot be\n" +
        "         loaded (exit code 1). The master data is read from DIR (compiled .bytes files, such\n" +
        "         as the game's Data folder) or compiled from a content folder; by default from the\n" +
        "         content/ folder of the repository the tool runs in.\n" +
        "\n" +
        "The slot key comes from savekey.json beside the tool; --key reads a settings file that\n" +
        "overrides it (the same form: {\"SavePassword\":...,\"SaveSalt\":...}).\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        var opts = ToolArgs.Options(args[1..], out var positional);
        string[] allowed = args[0] == "check" ? ["key", "data", "content"] : ["key"];
        foreach (var k in opts.Keys)
            if (!allowed.Contains(k)) throw new UsageException($"unknown option --{k} for {args[0]}");
        switch (args[0])
        {
            case "decrypt":
                if (positional.Count != 1) throw new UsageException("decrypt takes one FILE");
                return Guarded(stderr, () =>
                {
                    UseKey(opts);
                    stdout.WriteLine(SaveData.DecryptSlotBytes(ReadSlot(positional[0])));
                    return 0;
                });
            case "encrypt":
                if (positional.Count != 2) throw new UsageException("encrypt takes JSON_FILE and OUT");
                return Guarded(stderr, () => Encrypt(positional[0], positional[1], opts, stdout));
            case "check":
                if (positional.Count != 1) throw new UsageException("check takes one FILE");
                if (opts.ContainsKey("data") && opts.ContainsKey("content")) throw new UsageException("give --data or --content, not both");
                return Guarded(stderr, () => Check(positional[0], opts, stdout, stderr));
            default:
                throw new UsageException($"unknown subcommand '{args[0]}'");
        }
    }

    /// <summary>Runs <paramref name="body"/>, turning an unreadable file or key into a message and exit code 1.</summary>
    static int Guarded(TextWriter stderr, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (e is SaveDataException or SaveKeyException or IOException or UnauthorizedAccessException or JsonException)
        {
            stderr.WriteLine("grimbo-tool save: " + e.Message);
            return 1;
        }
    }

    static void UseKey(Dictionary<string, string> opts)
    {
        byte[]? player = opts.TryGetValue("key", out var keyFile) ? SafeFile.ReadAll(keyFile, SaveKeySettings.MAX_FILE_BYTES) : null;
        StringEncryptor.Configure(SaveKeySettings.Load(SaveKeySettings.ShippedPath, player));
    }

    static byte[] ReadSlot(string file)
    {
        if (!File.Exists(file)) throw new SaveDataException("file not found : " + file);
        long length = new FileInfo(file).Length;
        if (length > SaveData.MAX_FILE_BYTES) throw new SaveDataException($"{file} is {length} bytes, more than a save can be");
        return File.ReadAllBytes(file);
    }

    static int Encrypt(string jsonFile, string output, Dictionary<string, string> opts, TextWriter stdout)
    {
        if (!File.Exists(jsonFile)) throw new SaveDataException("file not found : " + jsonFile);
        string json = File.ReadAllText(jsonFile, Encoding.UTF8);
        using (var doc = JsonDocument.Parse(json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("mPack", out var pack) || pack.ValueKind != JsonValueKind.Object)
                throw new SaveDataException(jsonFile + " is not a save text: it needs an object {\"mPack\":{...}}");
        }
        UseKey(opts);
        string text = StringEncryptor.Encrypt(json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json);
        string full = Path.GetFullPath(output);
        string temp = full + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.ASCII.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        stdout.WriteLine($"wrote {output} ({text.Length} bytes)");
        return 0;
    }

    static int Check(string file, Dictionary<string, string> opts, TextWriter stdout, TextWriter stderr)
    {
        byte[] bytes = ReadSlot(file);
        var data = MasterData(opts, stderr);
        if (data == null) return 1;

        var storage = new MemoryStorage();
        storage.Write(SaveData.GetSaveFilePath(SaveData.SLOT_AUTO), bytes);
        var host = new HeldDungeonHost();
        var log = new ErrorCapture();
        var previous = DebugLogger.Sink;
        DebugLogger.SetSink(log);
        try
        {
            var today = DateTime.Today;
            var user = new UserData(data, storage, new FixedCalendar(today.Year, today.Month, today.Day), host);
            UseKey(opts);
            if (!user.loadGame(SaveData.SLOT_AUTO))
            {
                stderr.WriteLine("grimbo-tool save: " + (log.LastLoadError ?? "the slot could not be loaded"));
                return 1;
            }
            var missions = new MissionSaveDataPack();
            user.MissionEngine.save(missions);
            // The live record always carries the current version: show the file's own as well.
            int fileVersion = SaveData.FromSlotBytes(bytes, data).Ver;
            stdout.Write(SummaryOf(user, fileVersion, host, missions, data));
            return 0;
        }
        finally
        {
            DebugLogger.SetSink(previous);
            UserData.Register(null);
        }
    }

    static GameData? MasterData(Dictionary<string, string> opts, TextWriter stderr)
    {
        IResourceSource source;
        if (opts.TryGetValue("data", out var dir))
        {
            if (!Directory.Exists(dir))
            {
                stderr.WriteLine("grimbo-tool save: file not found : " + dir);
                return null;
            }
            source = new FolderResourceSource(dir);
        }
        else
        {
            string? content = opts.TryGetValue("content", out var c) ? c : ToolContent.FindContent();
            if (content == null || !Directory.Exists(content))
            {
                stderr.WriteLine("grimbo-tool save: no content folder found; give --data DIR or --content DIR");
                return null;
            }
            var compiler = ContentCompiler.FromDirectory(content);
            if (compiler.Diag.HasErrors)
            {
                foreach (var e in compiler.Diag.Errors) stderr.WriteLine(e.ToString());
                return null;
            }
            var mem = new MemoryResourceSource();
            foreach (var (name, b) in compiler.Output()) mem.Add("Data/" + name, b);
            source = mem;
        }
        var previous = DebugLogger.Sink;
        DebugLogger.SetSink(NullLogSink.Instance);
        try
        {
            return GameData.Load(source);
        }
        finally
        {
            DebugLogger.SetSink(previous);
        }
    }

    static string SummaryOf(UserData u, int fileVersion, HeldDungeonHost host, MissionSaveDataPack missions, GameData data)
    {
        var d = host.Dungeon;
        string stage = u.CurrentStage == UserData.STAGEID_SELECT ? "stage selection" : $"type {u.CurrentStageType}, stage {u.CurrentStage + 1}, wave {u.CurrentWave + 1}";
        string Kinds(List<int> ids, Func<int, Unit?> kind, Func<int, int> lv, Func<int, int> plus) =>
            ids.Count == 0 ? "none" : string.Join(", ", ids.Select(id => $"{kind(id)?.getName() ?? "?"}#{id} Lv{lv(id)}+{plus(id)}"));
        var sb = new StringBuilder();
        sb.AppendLine($"version    {fileVersion}" + (fileVersion == u.Ver ? "" : $" (read as {u.Ver})"));
        sb.AppendLine($"gems       {u.Gems}");
        sb.AppendLine($"stage      {stage}");
        sb.AppendLine($"cleared    story {u.ClearedStage.Count(b => b)}/{u.ClearedStage.Count}, extra {u.ClearedStage_Extra.Count(b => b)}/{u.ClearedStage_Extra.Count}");
        sb.AppendLine($"lord       Lv{u.GetUnitLV(0)}");
        sb.AppendLine($"monsters   {Kinds(u.UnlockUnits, data.getMonster, u.GetUnitLV, u.GetUnitPlus)}");
        sb.AppendLine($"traps      {Kinds(u.UnlockTraps, data.getTrap, u.GetTrapLV, u.GetTrapPlus)}");
        sb.AppendLine($"powers     {(u.UnlockPowers.Count == 0 ? "none" : string.Join(", ", u.UnlockPowers))}");
        sb.AppendLine($"dungeon    mode {d.mGameMode}, souls {d.Soul}, coins {d.Coins}, units {d.NumOfUnits}/{d.UnitCap}, area {d.Area}, gates {d.mEntranceX.Count}");
        sb.AppendLine($"unit list  {d.mUnits.Count} ({d.mUnits.Count(x => x.mUnitType == Unit.MONSTER)} monsters, {d.mUnits.Count(x => x.mUnitType == Unit.TRAP)} traps)");
        sb.AppendLine($"missions   {(missions.CurrentMission.Count == 0 ? "none" : string.Join(", ", missions.CurrentMission.Zip(missions.MissionAchievementLevel, (id, lv) => $"#{id} at {lv}")))}");
        sb.AppendLine($"rewarded   {u.RewardGachaCount} draws on {u.rewardTimeStamp_Y:D4}-{u.rewardTimeStamp_M:D2}-{u.rewardTimeStamp_D:D2}");
        return sb.ToString();
    }

    /// <summary>Keeps the reason of a refused load; drops everything else.</summary>
    sealed class ErrorCapture : ILogSink
    {
        public string? LastLoadError { get; private set; }

        public void Write(int msgType, string text)
        {
            if (text.StartsWith("err LoadGame! :", StringComparison.Ordinal)) LastLoadError = text.Split('\n')[0]["err LoadGame! :".Length..];
        }
    }
}
