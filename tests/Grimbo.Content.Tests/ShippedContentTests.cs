using Grimbo.Model.Data;

namespace Grimbo.Content.Tests;

/// <summary>The content under content/ compiles, round-trips, and gives the game every table it needs.</summary>
[Collection("DebugLog")]
public class ShippedContentTests
{
    static readonly Lazy<ContentCompiler> Compiled = new(() => ContentCompiler.FromSources(Support.ShippedSources()));

    [Fact]
    public void Compiles_without_errors()
    {
        Assert.Empty(Compiled.Value.Diag.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Binary_to_text_to_binary_gives_the_same_bytes_for_every_file()
    {
        var output = Compiled.Value.Output();
        var dir = Directory.CreateTempSubdirectory("grimbo-data");
        try
        {
            var data = Path.Combine(dir.FullName, "Data");
            Directory.CreateDirectory(data);
            // Output is keyed by bare resource name, so the extension is added here.
            foreach (var (name, bytes) in output) File.WriteAllBytes(Path.Combine(data, name + ".bytes"), bytes);
            var text = Path.Combine(dir.FullName, "content");
            Assert.Empty(Decompiler.Directory(data, text));
            var again = ContentCompiler.FromDirectory(text);
            Assert.Empty(again.Diag.Errors.Select(e => e.ToString()));
            var output2 = again.Output();
            // Comparing the sorted names first makes a lost or added file fail here, before the
            // next line looks each name up.
            Assert.Equal(output.Keys.Order(), output2.Keys.Order());
            foreach (var (name, bytes) in output) Assert.True(bytes.AsSpan().SequenceEqual(output2[name]), name);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_game_loads_every_table_stage_map_and_script()
    {
        var src = Support.AsResources(Compiled.Value.Output());
        var d = GameData.Load(src);
        Assert.Empty(d.getStartupProblems());
        Assert.Empty(d.MissingFiles);
        Assert.Empty(d.DamagedFiles);
        // These counts are pinned, so adding or removing a monster, hero, trap, power or mission
        // in the content means changing them here.
        Assert.Equal((16, 12, 11, 6, 22), (d.getNumOfMonsters(), d.getNumOfHeros(), d.getNumOfTraps(), d.getNumOfPower(), d.NumOfMissions));
        Assert.Equal(27, d.getNumOfEffects());
        // A skill's ID must equal its position, from 0 to 87.
        for (int i = 0; i < 88; i++) Assert.Equal(i, d.getSkill(i)!.getID());
        foreach (var (_, _, type, index) in ContentChecker.Stages())
        {
            var stage = d.getWaveData(type, index)!;
            Assert.True(stage.Exists && stage.getNumOfWaveData() > 0, stage.Path);
            var map = d.LoadStageMap(type, index);
            Assert.True(map.Exists, map.Path);
            // The stage table and the map are separate data, so the lord's start cell in one must
            // hold the matching map code in the other.
            Assert.Equal(StageMapData.MAPDATA_R, map.getCode(stage.GrimboPosX, stage.GrimboPosY));
            Assert.NotEqual((-1, -1), map.FindGate(0));
        }
        foreach (var name in Compiled.Value.Records.Keys.Where(n => n.StartsWith("events_", StringComparison.Ordinal)))
        {
            var script = d.LoadEventScript("Data/" + name);
            Assert.True(script.IsComplete && script.getNumOfScripts() > 0, name);
        }
        // The first stage's script hands out the four building tools even when the story is skipped.
        var first = d.LoadEventScript(GameData.EventPath(GameData.STAGE_TYPE_STORY, 0, 0));
        // Superset lets the script unlock more than these four values.
        var unlocked = first.Scripts.Where(l => l.Command == EventScript.SCP_SYSUNLOCK).Select(l => l.Value).ToHashSet();
        Assert.Superset(new HashSet<int> { 2, 3, 4, 5 }, unlocked);
    }
}
