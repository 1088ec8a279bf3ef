/*
 * Handles save-slot files with three subcommands. Decrypt and encrypt convert between slot bytes
 * and JSON text; check loads a slot through the game's own UserData, held in memory, and
 * summarises the result. All three go through static state: UseKey must configure StringEncryptor
 * before anything is decrypted or encrypted, and Check also swaps the debug log's sink and clears
 * the registered UserData when done. Failures leave as UsageException or ToolFailure, the latter
 * carrying its own exit code where values were adjusted.
 */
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
        "         loaded (exit code 1). Values the game brings into range when it loads the slot are listed\n" +
        "         on standard error, and the exit code is then 3. The master data is read from DIR (the\n" +
        "         folder that holds Data/*.bytes, such as the game's program folder) or compiled from a\n" +
        "         content folder; by default from the content/ folder of the repository the tool runs in.\n" +
        "\n" +
        "The slot key comes from savekey.json beside the tool; --key reads a settings file that\n" +
        "replaces it (the same form, exactly: {\"SavePassword\":...,\"SaveSalt\":...}).\n" +
        "Stages and waves in the summary are numbered from 0, as in every option and output of the tool.\n";

    /// <summary>A decrypted slot's JSON text is no larger than this.</summary>
    const int MAX_JSON_BYTES = 4 * SaveData.MAX_FILE_BYTES;

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException("missing subcommand");
        // Each subcommand accepts only its own options, so --data with decrypt is refused as
        // unknown. An unknown subcommand stops here, which means the default branch of the switch
        // below can only be "check".
        string[] values = args[0] switch
        {
            "check" => ["key", "data", "content"],
            "decrypt" or "encrypt" => ["key"],
            _ => throw new UsageException($"unknown subcommand '{args[0]}'"),
        };
        // The subcommand itself is cut off, so Positional holds just the file names.
        var a = new ToolArgs(args[1..], values);
        switch (args[0])
        {
            case "decrypt":
                if (a.Positional.Count != 1) throw new UsageException("decrypt takes one FILE");
                // Must come before DecryptSlotBytes, which works with the key configured here.
                UseKey(a);
                stdout.WriteLine(SaveData.DecryptSlotBytes(ReadSlot(a.Positional[0])));
                return 0;
            case "encrypt":
                if (a.Positional.Count != 2) throw new UsageException("encrypt takes JSON_FILE and OUT");
                return Encrypt(a.Positional[0], a.Positional[1], a, stdout);
            default:
                if (a.Positional.Count != 1) throw new UsageException("check takes one FILE");
                a.OneOf("data", "content");
                return Check(a.Positional[0], a, stdout, stderr);
        }
    }

    /// <summary>
    /// Configures the process-wide key from the shipped settings and, when --key is given, that
    /// file's bytes. Without --key, Load receives null in their place.
    /// </summary>
    static void UseKey(ToolArgs a)
    {
        byte[]? player = a.Get("key") is { } keyFile ? SafeFile.ReadAll(keyFile, SaveKeySettings.MAX_FILE_BYTES) : null;
        StringEncryptor.Configure(SaveKeySettings.Load(SaveKeySettings.ShippedPath, player));
    }

    /// <summary>
    /// Reads at most SaveData.MAX_FILE_BYTES; a null result, meaning no such file, becomes a
    /// ToolFailure that names it.
    /// </summary>
    static byte[] ReadSlot(string file) =>
        SafeFile.ReadOrNull(file, SaveData.MAX_FILE_BYTES) ?? throw new ToolFailure("file not found: " + file);

    static int Encrypt(string jsonFile, string output, ToolArgs a, TextWriter stdout)
    {
        byte[] bytes = SafeFile.ReadOrNull(jsonFile, MAX_JSON_BYTES) ?? throw new ToolFailure("file not found: " + jsonFile);
        string json = Encoding.UTF8.GetString(bytes);
        // Parsed only to check the shape, and malformed JSON throws here, before OUT is touched.
        // What gets encrypted is the text itself, so its spacing and any further members are kept.
        using (var doc = JsonDocument.Parse(json))
        {
            // The order of the tests matters: TryGetProperty throws on a root that is not an
            // object, so the kind is checked first. {"mPack":[]} is refused, {"mPack":{}} passes.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("mPack", out var pack) || pack.ValueKind != JsonValueKind.Object)
                throw new ToolFailure(jsonFile + " is not a save text: it needs an object {\"mPack\":{...}}");
        }
        UseKey(a);
        string text = StringEncryptor.Encrypt(json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json);
        // Written through a new temporary file beside OUT, never through a file or link already there.
        SafeFile.WriteAtomic(output, Encoding.ASCII.GetBytes(text));
        // The character count is also the byte count, because ASCII encoding writes one byte per
        // character.
        stdout.WriteLine($"wrote {output} ({text.Length} bytes)");
        return 0;
    }

    /// <summary>
    /// Loads the slot as the game would and returns 0 only if it loads with no value adjusted.
    /// </summary>
    static int Check(string file, ToolArgs a, TextWriter stdout, TextWriter stderr)
    {
        byte[] bytes = ReadSlot(file);
        var data = ToolContent.LoadData(ToolContent.LoadSource(a.Get("content"), a.Get("data"), stderr));

        // The game loads by slot number, not by file name, so the bytes are put in memory under
        // the auto slot's path. The user's file is only read.
        var storage = new MemoryStorage();
        storage.Write(SaveData.GetSaveFilePath(SaveData.SLOT_AUTO), bytes);
        var host = new HeldDungeonHost();
        var log = new ErrorCapture();
        // Remembered so that the finally can put it back; the capture is needed because loadGame
        // returns only true or false and the reason appears in the log.
        var previous = DebugLogger.Sink;
        DebugLogger.SetSink(log);
        try
        {
            // Read once, so that year, month and day belong to the same date even if midnight
            // passes between the uses.
            var today = DateTime.Today;
            var user = new UserData(data, storage, new FixedCalendar(today.Year, today.Month, today.Day), host);
            UseKey(a);
            if (!user.loadGame(SaveData.SLOT_AUTO)) throw new ToolFailure(log.LastLoadError ?? "the slot could not be loaded");
            // Copied because Adjustments is static: the list stays that of this load whatever the
            // second decoding of the slot below does to it.
            var adjusted = SaveData.Adjustments.ToList();
            // The mission engine's state is read by having it save into an empty pack, which
            // SummaryOf then prints.
            var missions = new MissionSaveDataPack();
            user.MissionEngine.save(missions);
            // The live record always carries the current version: show the file's own as well.
            int fileVersion = SaveData.FromSlotBytes(bytes, data).Ver;
            // Printed before the adjustments are considered, so a slot with adjusted values still
            // gets its full summary on standard output, followed by the failure with its own exit
            // code.
            stdout.Write(SummaryOf(user, fileVersion, host, missions, data));
            if (adjusted.Count == 0) return 0;
            throw new ToolFailure("the game brings these values into range when it loads the slot:\n  " + string.Join("\n  ", adjusted), ToolMain.EXIT_READ_ERRORS);
        }
        finally
        {
            // Both are static, so they are reset on failure too; otherwise later code would log
            // into this capture or find this user.
            DebugLogger.SetSink(previous);
            UserData.Register(null);
        }
    }

    /// <summary>
    /// Formats the loaded state. Call it only after loadGame has succeeded, since it reads the
    /// dungeon from the host.
    /// </summary>
    static string SummaryOf(UserData u, int fileVersion, HeldDungeonHost host, MissionSaveDataPack missions, GameData data)
    {
        var d = host.Dungeon;
        string stage = u.CurrentStage == UserData.STAGEID_SELECT ? "stage selection" : $"{ToolArgs.StageName(u.CurrentStageType, u.CurrentStage)}, wave {u.CurrentWave}";
        // Gives entries such as "Name#3 Lv5+1": name, id, level and plus. An id without master
        // data shows "?" as its name instead of failing, and an empty list gives "none".
        string Kinds(List<int> ids, Func<int, Unit?> kind, Func<int, int> lv, Func<int, int> plus) =>
            ids.Count == 0 ? "none" : string.Join(", ", ids.Select(id => $"{kind(id)?.getName() ?? "?"}#{id} Lv{lv(id)}+{plus(id)}"));
        var sb = new StringBuilder();
        // The second part appears only when the versions differ: a file of version 2 loaded as 5
        // prints "2 (read as 5)".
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
        // Zip pairs ids with levels by position and stops at the shorter list.
        sb.AppendLine($"missions   {(missions.CurrentMission.Count == 0 ? "none" : string.Join(", ", missions.CurrentMission.Zip(missions.MissionAchievementLevel, (id, lv) => $"#{id} at {lv}")))}");
        sb.AppendLine($"rewarded   {u.RewardGachaCount} draws on {u.rewardTimeStamp_Y:D4}-{u.rewardTimeStamp_M:D2}-{u.rewardTimeStamp_D:D2}");
        return sb.ToString();
    }

    /// <summary>Keeps the reason of a refused load; drops everything else.</summary>
    sealed class ErrorCapture : ILogSink
    {
        /// <summary>
        /// Null until a matching message arrives, in which case Check uses a general text; if
        /// several arrive, the last one counts.
        /// </summary>
        public string? LastLoadError { get; private set; }

        public void Write(int msgType, string text)
        {
            // Keeps the rest of the first line only: "err LoadGame! :bad data\nmore" gives "bad
            // data". The prefix must match the game's log text exactly, or the reason is lost.
            if (text.StartsWith("err LoadGame! :", StringComparison.Ordinal)) LastLoadError = text.Split('\n')[0]["err LoadGame! :".Length..];
        }
    }
}
