/*
 * Checks how binary data records decode and what is computed from them. A test builds the bytes by
 * hand with Bin, in the order the reader consumes them, wraps them in a GameDataStream or stores
 * them in a MemoryResourceSource, constructs the record and compares its getters with worked
 * values. Nothing marks a field in those bytes, so a value added or dropped in a Bin call shifts
 * whatever is read after it.
 */
using Grimbo.Model.Data;

namespace Grimbo.Model.Tests.Data;

[Collection(DebugLogCollection.Name)]
public class RecordTests
{
    /// <summary>
    /// The type and the id 7 are constructor arguments and not part of the bytes, so they come back
    /// unchanged whatever the record holds.
    /// </summary>
    static Unit ReadUnit(Bin b) => new(Unit.MONSTER, new GameDataStream(b.ToArray()), 7);

    // factor = plus*0.005 + ((lv*0.025 + 1) + love*0.005), truncated after multiplying.
    [Theory]
    [InlineData(100, 0, 0, 0, 100)]
    [InlineData(100, 1, 0, 0, 102)]
    [InlineData(57, 10, 2, 4, 72)]  // 57 × 1.28 = 72.96
    [InlineData(200, 50, 0, 0, 450)] // the level cap: 2.25 × base
    [InlineData(200, 50, 100, 100, 650)]
    [InlineData(1, 3, 0, 0, 1)]      // 1.075 truncates to 1
    [InlineData(0, 50, 10, 10, 0)]
    [InlineData(-40, 2, 0, 0, -42)]  // truncation is toward zero
    public void Stat_formula(int baseValue, int lv, int plus, int love, int expected)
    {
        // One base value feeds all three stats, so a single expected number proves that HP, attack
        // and defence share the formula.
        var u = ReadUnit(new Bin().UnitRecord("x", hp: baseValue, atk: baseValue, def: baseValue));
        Assert.Equal(expected, u.getHpMax(lv, plus, love));
        Assert.Equal(expected, u.getAtk(lv, plus, love));
        Assert.Equal(expected, u.getDef(lv, plus, love));
    }

    [Fact]
    public void Unit_record_reads_every_field_keeps_the_last_text_and_the_first_speech_of_an_id()
    {
        // Speech id 3001 occurs twice to show that the first line wins, while of the three texts
        // the last one stays.
        var u = ReadUnit(new Bin().UnitRecord("スライム", cost: 30, skills: [4, 1, 2, 5, 0, 0],
            texts: ["一", "二", "三"], speech: [(3001, "ぷる"), (3001, "二度目"), (3008, "一位")]));
        Assert.Equal(Unit.MONSTER, u.getUnitType());
        Assert.Equal(7, u.getUnitID());
        Assert.Equal("スライム", u.getName());
        Assert.Equal(30, u.getCost());
        // Passing a level leaves the cost at 30, so a unit's cost does not grow with it.
        Assert.Equal(30, u.getCost(5));
        Assert.Equal((1, 60, 10, 5, 1), (u.getAtkRange(), u.getAtkCoolTime(), u.getAtkDelay(), u.getDmgDelay(), u.getAtkType()));
        Assert.True(u.getIsMovable() && u.getIsTargetable() && u.getIsSight() && u.IsLove && u.IsGacha);
        Assert.False(u.IsBoss);
        Assert.Equal((1, 1, 5, 3), (u.Rarity, u.HitEffect, u.Sight, u.FaceID));
        // The six skill values read as position and level pairs: 4 is the first value, the
        // position of skill 0, and 5 is the fourth, the level of skill 1.
        Assert.Equal(4, u.getSkillPosition(0));
        Assert.Equal(5, u.getSkillLV(1));
        Assert.Equal("三", u.getText());
        Assert.Equal("ぷる", u.GetSpeech(Unit.UnitSpeech.SPC_SUMMON));
        Assert.Null(u.GetSpeech(Unit.UnitSpeech.SPC_DEAD));
    }

    [Theory]
    [InlineData(0, "攻撃")]
    [InlineData(1, "攻撃")]
    [InlineData(2, "魔法")]
    [InlineData(3, "防御")]
    public void Element_names(int element, string name)
    {
        // The element is the 14th integer after the name; the values around it only fill the
        // record so that the reader stays aligned.
        var b = new Bin().S("x").I(1, 1, 1, 1, 0, 1, 1, 1, 1, 1, 1, 1, 1, element, 0, 0, 0, 1, 0, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        Assert.Equal(name, Unit.getElementName(ReadUnit(b)));
    }

    [Theory]
    [InlineData(3000, false)]
    [InlineData(3001, true)]
    [InlineData(3006, true)]
    [InlineData(3007, false)]
    [InlineData(3009, false)]
    public void Speech_id_range(int id, bool expected) => Assert.Equal(expected, Unit.UnitSpeech.IsSpeechID(id));

    [Fact]
    public void Power_scaling_by_lord_level()
    {
        var p = new GrimboPower(new GameDataStream(new Bin().I(0).S("雷").I(1, 99, 100, 20, 30, 5, 1).ToArray()), 0);
        Assert.Equal(("雷", 1, GrimboPower.TRG_EN), (p.getName(), p.Cost, p.getTarget()));
        // Level 1 gives the base value and each level above it adds one increment: power is 100 +
        // 4 × 20 = 180 at level 5, and time is 30 + 4 × 5 = 50.
        Assert.Equal(100, p.getPower(1));
        Assert.Equal(180, p.getPower(5));
        Assert.Equal(50, p.geTime(5));
    }

    [Fact]
    public void Upgrade_costs_powers_and_texts()
    {
        var b = new Bin().I(0, Upgrade.UPG_UNIT, Upgrade.UPG_UNIT_SLIME, 1, 3, 10, 20, 30).S("強化").I(5, 6, 7).S("説明");
        var u = new Upgrade(new GameDataStream(b.ToArray()), 0);
        // Costs are looked up from level 1, so level 0 costs nothing and level 3 takes the third
        // cost, 30. Powers are looked up from 0, so index 0 is already the first one, 5.
        Assert.Equal(0, u.getCost(0));
        Assert.Equal(10, u.getCost(1));
        Assert.Equal(30, u.getCost(3));
        Assert.Equal(5, u.getPower(0));
        Assert.Equal(0, u.getPower(3)); // past the last level: nothing, not a crash
        Assert.Equal("説明", u.getText());
        Assert.Null(Upgrade.getPowerUpText1(8, 3));
        Assert.Equal("HP+0% ATK+0% DEF+0%", Upgrade.getPowerUpText1(0, 1));
        Assert.Equal("HP+20% ATK+20% DEF+20%", Upgrade.getPowerUpText1(7, 3));
    }

    [Fact]
    public void Event_lines_take_a_string_or_an_int_by_command()
    {
        var src = new MemoryResourceSource();
        // The leading 2 is the number of lines. Each line has five integers and then one argument,
        // whose type depends on the command; reading the wrong type would misplace the lines that
        // follow.
        src.Add("Data/events_1_1", new Bin().I(2)
            .I(0, 0, EventScript.SCP_NEXT, 0, EventScript.SCP_HEADER).S("見出し")
            .I(0, 3, EventScript.SCP_AUTO, 5, EventScript.SCP_SPEED).I(2).ToArray());
        var d = new EventScriptData("Data/events_1_1", src);
        Assert.Equal(2, d.getNumOfScripts());
        var a = d.getScript(0)!;
        var b = d.getScript(1)!;
        Assert.Equal(("見出し", 0), (a.Text, a.Value));
        // A line with an integer argument carries the four-letter string "null" as its text, not a
        // null reference.
        Assert.Equal((EventScript.SCP_AUTO, 5, EventScript.SCP_SPEED, 2, "null", 3), (b.Trigger, b.SubTrigger, b.Command, b.Value, b.Text, b.AreaID));
        Assert.Null(d.getScript(-1));
        Assert.Null(d.getScript(2));
        // A script name the source does not hold yields an empty script and no exception.
        Assert.Equal(0, new EventScriptData("Data/events_9_9", src).getNumOfScripts());
    }
}
