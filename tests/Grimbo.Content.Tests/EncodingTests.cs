using Grimbo.Model.Data;

namespace Grimbo.Content.Tests;

/// <summary>
/// The fixtures' bytes were written by fixtures/make_fixtures.py straight from the file encoding,
/// without any of our C# code: text must compile to exactly those bytes, and the bytes must decode
/// back to text that compiles to them again.
/// </summary>
public class EncodingTests
{
    /// <summary>
    /// Selects the parser by fixture name. Stage and map parsers yield a single record, which is
    /// wrapped in a list because EncodeFile takes a list for every kind.
    /// </summary>
    static List<DataNode> Parse(string fixture, Diagnostics diag)
    {
        var src = Support.Src(fixture, Support.FixtureText(fixture), diag);
        return fixture switch
        {
            "hero.txt" => UnitText.Parse(src, Names.Heroes, new Dictionary<string, int>(), 8),
            "mission.tsv" => TableText.Parse(src, TableText.Mission).Records,
            "stage.txt" => [StageText.Parse(src)],
            "events.txt" => EventText.Parse(src),
            "map.txt" => [MapText.ParseMap(src)],
            _ => throw new ArgumentException(fixture),
        };
    }

    /// <summary>
    /// The third value is a resource name, and the schema is looked up from it. That is why
    /// stage.txt is paired with wave_1 and map.txt with map_1.
    /// </summary>
    public static TheoryData<string, string, string> Fixtures => new()
    {
        { "hero.txt", "hero.bytes", "hero" },
        { "mission.tsv", "mission.bytes", "mission" },
        { "stage.txt", "stage.bytes", "wave_1" },
        { "events.txt", "events.bytes", "events_1_1" },
        { "map.txt", "map.bytes", "map_1" },
    };

    /// <summary>
    /// Compares with the fixture bytes first, then makes the round trip. Without that first
    /// comparison, an encoder and decoder sharing the same mistake would still agree with each
    /// other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Text_compiles_to_the_independently_made_bytes_and_back(string text, string bytes, string resource)
    {
        var diag = new Diagnostics();
        var kind = Schemas.ByResourceName(resource)!;
        var records = Parse(text, diag);
        Assert.Empty(diag.Errors);
        var expected = Support.FixtureBytes(bytes);
        Assert.Equal(expected, BinaryCodec.EncodeFile(kind, records));

        // binary → text → binary, and the text is stable from then on.
        var decoded = BinaryCodec.DecodeFile(kind, expected);
        // Both flags matter: one would show that decoding broke off early, the other that bytes
        // were left over after the last record.
        Assert.False(decoded.Damaged);
        Assert.False(decoded.TrailingBytes);
        var text1 = Decompiler.ToText(resource, decoded.Records);
        var again = Reparse(resource, text1, diag);
        Assert.Empty(diag.Errors);
        Assert.Equal(expected, BinaryCodec.EncodeFile(kind, again));
        Assert.Equal(text1, Decompiler.ToText(resource, again));
    }

    static List<DataNode> Reparse(string resource, string text, Diagnostics diag)
    {
        var src = Support.Src(resource, text, diag);
        var kind = Schemas.ByResourceName(resource)!;
        if (kind == Schemas.HeroFile) return UnitText.Parse(src, Names.Heroes, new Dictionary<string, int>(), 8);
        if (kind == Schemas.StageFile) return [StageText.Parse(src)];
        if (kind == Schemas.EventFile) return EventText.Parse(src);
        if (kind == Schemas.MapFile) return [MapText.ParseMap(src)];
        return TableText.Parse(src, TableText.For(kind)!).Records;
    }

    /// <summary>
    /// The samples hold characters that a tab-separated line uses as structure, or that trimming
    /// would remove: tabs, line breaks, backslashes, and ordinary and full-width spaces at the
    /// edges.
    /// </summary>
    [Theory]
    [InlineData("　全角の字下げ")]
    [InlineData(" 両端に空白 ")]
    [InlineData("タブ\tと\n改行と\\と\r")]
    [InlineData("   ")]
    public void Texts_survive_binary_to_text_to_binary(string text)
    {
        // The one-record mission table is written by hand, so the sample reaches the decoder
        // without having passed through the text parser first.
        var w = new BinaryCodec.Writer();
        w.Int(1);
        w.Int(0); w.Int(0); w.Int(1); w.Str(text);
        var bytes = w.ToArray();
        var decoded = BinaryCodec.DecodeFile(Schemas.MissionFile, bytes);
        var tsv = Decompiler.ToText("mission", decoded.Records);
        var diag = new Diagnostics();
        var again = TableText.Parse(Support.Src("mission.tsv", tsv, diag), TableText.Mission).Records;
        Assert.Empty(diag.Errors);
        // The string is checked by itself as well as through the bytes, so a failure shows
        // directly how the text was altered.
        Assert.Equal(text, again[0].Str("mText"));
        Assert.Equal(bytes, BinaryCodec.EncodeFile(Schemas.MissionFile, again));
    }

    [Fact]
    public void The_game_loads_the_fixture_bytes_as_the_text_says()
    {
        var src = new MemoryResourceSource();
        // The key must equal the path handed to the WaveData constructor below, as the source is
        // looked up by that name.
        src.Add("Data/wave_1", Support.FixtureBytes("stage.bytes"));
        src.Add("Data/events_1_1", Support.FixtureBytes("events.bytes"));
        var stage = new WaveData("Data/wave_1", src);
        Assert.Equal(("試験", "二行の\nあらすじ", -3, 2), (stage.StageName, stage.StageSummary, stage.InitCoins, stage.StartArea));
        Assert.Equal(2, stage.getNumOfWaveData());
        Assert.True(stage.getInitUnitIsLock(1));
        Assert.Equal(2, stage.StageLV); // (1 + 4) / 2
        var cat = stage.getWaveData(0)!;
        // Hero index 1 is the second hero of the first wave. Nearly all its values differ, so
        // fields read in the wrong order would show up here.
        Assert.Equal((Unit.HERO_CAT, 4, 150, 90, 80, 70, 2, 5, 2), (cat.getHeroID(1), cat.getHeroLevel(1), cat.getGenerateTime(1),
            cat.getHeroExpRate(1), cat.getHeroSoulRate(1), cat.getHeroCoinRate(1), cat.getHeroHomeGate(1), cat.getHeroLove(1), cat.getHeroPlus(1)));
        var script = new EventScriptData("Data/events_1_1", src);
        Assert.Equal(10, script.getNumOfScripts());
        Assert.Equal((7, EventScript.SCP_MISSION, EventScript.SCP_EVENT_ID, 1102), (script.getScript(6)!.AreaID, script.getScript(6)!.Trigger, script.getScript(6)!.Command, script.getScript(6)!.Value));
        Assert.Equal("", script.getScript(9)!.Text);
    }

    /// <summary>
    /// Damage is signalled by a flag and not by an exception, which keeps the complete records
    /// available for printing.
    /// </summary>
    [Fact]
    public void Dump_of_a_truncated_file_shows_what_the_loader_read()
    {
        // A mission table cut inside its last record: the string no longer fits, so the table stops before it.
        var full = Support.FixtureBytes("mission.bytes");
        var cut = full.AsSpan(0, full.Length - 6).ToArray(); // last record loses its string
        var decoded = BinaryCodec.DecodeFile(Schemas.MissionFile, cut);
        Assert.True(decoded.Damaged);
        // The two records before the cut survive whole; the incomplete one is dropped instead of
        // appearing with an empty text.
        Assert.Equal(2, decoded.Records.Count);
        var json = JsonDump.Write(Schemas.MissionFile, decoded.Records);
        Assert.Equal("[\n{\"mID\":0,\"mAchievedValue\":1,\"mText\":\"掘る\"},\n{\"mID\":1,\"mAchievedValue\":3,\"mText\":\"3マス掘ろう\"}\n]\n", json);
    }

    [Fact]
    public void Dump_uses_the_loaders_shapes()
    {
        var heroes = BinaryCodec.DecodeFile(Schemas.HeroFile, Support.FixtureBytes("hero.bytes")).Records;
        var wolf = JsonDump.Record(Schemas.HeroFile, heroes[0]);
        // Skills and levels pair up by position, so the 0 in the middle must stay in both arrays:
        // skill 2 has level 1 and skill 3 has level 5.
        Assert.Contains("\"mSkills\":[2,0,3],\"mSkillLV\":[1,0,5]", wolf);
        Assert.Contains("\"mText\":\"説明\\n二行\"", wolf); // only the last description is kept
        Assert.Contains("\"mSpeech\":[{\"ID\":3001,\"Speech\":\"行くぞ\"},{\"ID\":3009,\"Speech\":\"また\"}]", wolf);
        var stage = JsonDump.Record(Schemas.StageFile, BinaryCodec.DecodeFile(Schemas.StageFile, Support.FixtureBytes("stage.bytes")).Records[0]);
        Assert.Contains("\"mNumOfHeros\":2,\"mHeroID\":[0,1]", stage);
        // Matching the end of the record pins the order too: StageLV, then RewardGem, close the
        // object.
        Assert.EndsWith("\"StageLV\":2,\"RewardGem\":5}", stage);
        var ev = JsonDump.Write(Schemas.EventFile, BinaryCodec.DecodeFile(Schemas.EventFile, Support.FixtureBytes("events.bytes")).Records);
        Assert.Contains("\"mCommand\":803,\"mValue\":0,\"mText\":\"悪魔ちゃん\"", ev);
        // A command without text prints null, so a reader of the dump can tell it from one with a
        // string.
        Assert.Contains("\"mCommand\":809,\"mValue\":2,\"mText\":null", ev);
    }
}
