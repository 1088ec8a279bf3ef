using System.Globalization;

namespace Grimbo.Model.Data;

/// <summary>
/// Every fixed text the game's code shows the player, in one place, so that the words of the story
/// (勇者, 門, 置く, ソウル, コイン, 外す, よみがえる ...) are the words of the buttons and messages too.
/// The content's glossary test reads every constant and template here. A text a screen shows belongs
/// here, not in the screen: the tables under content/ hold the rest (names, descriptions, stories).
/// Long texts carry their line breaks (\n) where a phrase ends; the text layer wraps the rest.
/// </summary>
public static class GameTexts
{
    // ---- the command bar's instruction line (information message, 250 × 50 at size 12) ----------

    public const string MSG_DIG = "掘る場所をタッチしてください。";
    public const string MSG_WALL = "壁を作る場所をタッチしてください。";
    public const string MSG_SUMMON = "召喚する魔物をタッチしてください。";
    public const string MSG_TRAP = "置く罠をタッチしてください。";

    // Over the unit card while a unit is chosen or selected in the creation mode.
    public const string MSG_PLACE_MONSTER = "召喚する場所をタッチしてください。";
    public const string MSG_PLACE_TRAP = "置く場所をタッチしてください。";
    public const string MSG_MOVE = "移動する場所をタッチしてください。";
    public const string MSG_REVIVE_HINT = "ソウルを払うと、よみがえらせることができます。";
    public const string MSG_REPAIR_HINT = "コインを払うと、修理することができます。";

    // ---- refusals (short pop-ups over the list button or the cell) --------------------------------

    public const string MSG_FULL_MONSTER = "これ以上召喚できません！";
    public const string MSG_FULL_TRAP = "これ以上置けません！";
    public const string MSG_BOSS = "ボスは一体しか召喚できません！";
    public const string MSG_NO_SOUL = "ソウルが足りません！";
    public const string MSG_NO_COINS = "コインが足りません！";
    public const string MSG_CANNOT_DIG = "ここは掘れません！";
    public const string MSG_CANNOT_WALL = "ここに壁は作れません！";
    public const string MSG_NEAR_ENTRANCE = "門のそばには置けません！";
    public const string MSG_CANNOT_PLACE = "ここには置けません！";
    public const string MSG_LOCKED = "まだ使えません！";

    // ---- confirmations (pop-up, 220 wide at size 11) ----------------------------------------------

    public const string CONFIRM_REVIVE_MONSTER = "をよみがえらせますか？";
    public const string CONFIRM_REPAIR_TRAP = "を修理しますか？";
    public const string LABEL_REVIVE_COST = "必要なソウル";
    public const string LABEL_REPAIR_COST = "必要なコイン";
    public const string CONFIRM_REMOVE = "を外しますか？";
    public const string NOTE_REMOVE_MONSTER = "（ソウルが半分戻ります）";
    public const string NOTE_REMOVE_TRAP = "（コインが半分戻ります）";
    public const string CONFIRM_UNREACHABLE = "魔王様のいる場所が、門とつながっていません！\n魔王様を動かしてください。";
    public const string CONFIRM_TITLE = "タイトル画面へ戻りますか？";
    public const string CONFIRM_STAGESELECT = "ステージ選択画面へ戻りますか？";
    public const string NOTE_STAGESELECT = "※プレイ中のデータは失われます。";
    public const string CONFIRM_RETRY = "もう一度やり直しますか？";
    public const string CONFIRM_CREATION = "ダンジョン作りに戻りますか？";
    public const string CONFIRM_MISSIONS = "先に、悪魔ちゃんのミッションを\nすべてクリアしてください。";

    // ---- the battle report (one line of 160 at size 10) -------------------------------------------

    public const string REPORT_HERO_ENTRY = "新たな勇者が侵入した！";
    public const string REPORT_HERO_RETURN = "勇者があきらめて帰っていった！";
    public const string REPORT_AREA_OPENED = "ダンジョンのエリアが広がった！";
    public const string REPORT_AUTOSAVE = "オートセーブしました。";

    // ---- windows ----------------------------------------------------------------------------------

    /// <summary>Header of the message window at the start of every event.</summary>
    public const string EVENT_HEADER = "メッセージ";
    public const string NAME_DEVIL = "悪魔ちゃん";
    public const string NAME_UNKNOWN = "？？？";
    public const string BTN_TO_TITLE = "タイトル画面へ";
    public const string SAVE_CHOOSE = "セーブするデータを選んでください。";
    public const string LOAD_CHOOSE = "ロードするデータを選んでください。";
    public const string SAVE_CONFIRM = "このデータにセーブしますか？\nすでにあるデータは上書きされます。";
    public const string LOAD_CONFIRM = "このデータをロードしますか？";
    public const string LOAD_FAILED = "このデータはロードできません！";
    public const string ACHIEVE_REWARD_LABEL = "報酬";
    public const string ELEMENT_ATK = "攻撃";
    public const string ELEMENT_MAG = "魔法";
    public const string ELEMENT_DEF = "防御";

    /// <summary>The shortest of every template below with a typical value, for the checks over all texts.</summary>
    public static IEnumerable<string> Samples()
    {
        foreach (var f in typeof(GameTexts).GetFields())
            if (f.IsLiteral && f.GetRawConstantValue() is string s) yield return s;
        yield return LevelUp(12);
        yield return UnlockMonster("ジャイアントスパイダー");
        yield return UnlockTrap("ジャイアントスパイダー");
        yield return RewardCollected("ジャイアントスパイダーの研究");
        yield return AchievementProgress(100, 100);
        yield return SkillLearnedAt(10);
        yield return StoryStageTitle(9, "はじまりの洞窟");
        yield return ExtraStageTitle(0, "はじまりの洞窟");
        yield return AreaLockCaption(9);
        yield return ReviveQuestion("ジャイアントスパイダー", true);
        yield return ReviveQuestion("ジャイアントスパイダー", false);
        yield return RemoveQuestion("ジャイアントスパイダー");
    }

    // ---- templates --------------------------------------------------------------------------------

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string LevelUp(int level) => "レベルが" + N(level) + "に上がった！";

    /// <summary>A new monster kind after a draw or a battle.</summary>
    public static string UnlockMonster(string name) => name + "が\n仲間になりました！";

    /// <summary>A new trap kind after a draw or a battle.</summary>
    public static string UnlockTrap(string name) => name + "が\n使えるようになりました！";

    public static string RewardCollected(string achievement) => achievement + "の報酬を獲得！";

    public static string AchievementProgress(int value, int target) => "達成度（" + N(value) + "/" + N(target) + "）";

    /// <summary>Under a skill the unit has not learned yet.</summary>
    public static string SkillLearnedAt(int level) => "Lv." + N(level) + "で習得";

    /// <summary>A story stage's title in the stage list (index from 0).</summary>
    public static string StoryStageTitle(int index, string name) => StoryStageNumber(index) + "　" + name;

    public static string StoryStageNumber(int index) => "第" + N(index + 1) + "話";

    public static string ExtraStageTitle(int index, string name) => ExtraStageNumber(index) + "　" + name;

    public static string ExtraStageNumber(int index) => "EX" + N(index + 1);

    /// <summary>The caption of a locked area's marker (wave from 0).</summary>
    public static string AreaLockCaption(int wave) => "ウェーブ" + N(wave + 1) + "クリアで開く";

    /// <summary>Revive (a monster) or repair (a trap) confirmation.</summary>
    public static string ReviveQuestion(string name, bool monster) => name + (monster ? CONFIRM_REVIVE_MONSTER : CONFIRM_REPAIR_TRAP);

    public static string RemoveQuestion(string name) => name + CONFIRM_REMOVE;

    /// <summary>The remove confirmation's note: half the price comes back in the unit's own currency.</summary>
    public static string RemoveNote(bool monster) => monster ? NOTE_REMOVE_MONSTER : NOTE_REMOVE_TRAP;
}
