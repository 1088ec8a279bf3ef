/*
 * Supplies the Japanese wording for the title, stage, menu, battle, result and lottery screens as
 * compile-time string constants, with no state and no calls to order. Whole labels stand alone,
 * while names ending in PREFIX or SUFFIX are fragments that read correctly only with a number
 * beside them. Several names carry the same word, such as the "次へ" of the event, love and draw
 * windows, so one screen can be reworded without touching another; a change meant for all of them
 * has to be made at each name.
 */
namespace Grimbo.Game.Screens;

/// <summary>
/// The screens' own words: button labels, window titles and tooltips. What the game says about its
/// rules (refusals, questions, story) comes from the model and is never repeated here.
/// </summary>
public static partial class ScreenTexts
{
    // ---- common buttons
    public const string YES = "はい";
    public const string NO = "いいえ";
    public const string OK = "OK";
    public const string CLOSE = "閉じる";
    public const string BACK = "戻る";
    /// <summary>
    /// A single character meaning "new", short enough for a small mark; a longer word needs more
    /// room.
    /// </summary>
    public const string NEW = "新";

    // ---- title
    public const string TITLE_SUBTITLE = "魔王のダンジョン防衛記";
    public const string TITLE_START = "はじめる";
    public const string TITLE_CONFIG = "設定";
    public const string TITLE_CREDIT = "クレジット";
    public const string TITLE_DEBUG_NEW = "最初から（通常）";
    public const string TITLE_DEBUG_GAME = "開発者モード";
    public const string TITLE_DEBUG_CONTINUE = "開発者モードの続き";
    public const string TITLE_LOAD = "ロード";
    public const string TITLE_DEBUG_NOTE = "開発者向け";

    // ---- stage list and summary
    public const string STAGE_LIST_TITLE = "ステージ選択";
    public const string STAGE_CLEARED = "クリア";
    public const string SUMMARY_START = "出撃する";
    public const string SUMMARY_HEROES = "攻めてくる勇者";
    public const string SUMMARY_SKIP = "イベントをスキップする";
    /// <summary>
    /// Stands before the episode number and pairs with STORY_SUFFIX: 3 gives "第3話", "episode 3".
    /// One half without the other is not a complete phrase.
    /// </summary>
    public const string STORY_PREFIX = "第";
    public const string STORY_SUFFIX = "話";
    public const string EXTRA_PREFIX = "EX";
    /// <summary>
    /// Ends in a dot, unlike DICT_LEVEL, so 5 reads "Lv.5".
    /// </summary>
    public const string LEVEL_PREFIX = "Lv.";

    // ---- event window
    public const string EVENT_SKIP = "スキップ";
    public const string EVENT_NEXT = "次へ";

    // ---- main menu
    public const string MENU_DIG = "掘る";
    public const string MENU_WALL = "壁";
    public const string MENU_SUMMON = "召喚";
    public const string MENU_TRAP = "罠";
    public const string MENU_TREASURE = "宝箱";
    public const string MENU_OPEN = "開門";
    public const string MENU_STAGE_INFO = "ステージ情報";
    public const string MENU_LOCKED = "まだ使えません";
    public const string MENU_MISSION = "ミッション";

    // ---- resource bar
    public const string RES_SYSTEM = "システムメニュー";
    public const string RES_PAUSE_MENU = "ポーズメニュー";
    public const string RES_ACHIEVEMENT = "実績";
    public const string RES_PAUSE = "一時停止";
    /// <summary>
    /// Means "normal speed"; the next two labels state their factors, 2 and 3, in the text, so they
    /// must agree with the speeds actually applied.
    /// </summary>
    public const string RES_SPEED1 = "等速";
    public const string RES_SPEED2 = "2倍速";
    public const string RES_SPEED3 = "3倍速";
    public const string RES_SOULS = "ソウル";
    public const string RES_COINS = "コイン";
    public const string RES_GEMS = "宝石";

    // ---- unit list and card
    public const string LIST_LEFT = "左へ";
    public const string LIST_RIGHT = "右へ";
    /// <summary>
    /// Despite the name, the word means "number placed", not the maximum allowed.
    /// </summary>
    public const string LIST_CAPACITY = "置いた数";
    public const string CARD_REMOVE = "外す";
    /// <summary>
    /// One label covers both reviving and repairing, so it suits a fallen monster as well as a
    /// broken trap.
    /// </summary>
    public const string CARD_REVIVE = "よみがえり・修理";
    public const string CARD_CLOSE = "閉じる";
    /// <summary>
    /// Wraps a level together with CARD_LEARN_SUFFIX: 5 gives "Lv.5で習得", "learned at Lv.5".
    /// </summary>
    public const string CARD_LEARN_PREFIX = "Lv.";
    public const string CARD_LEARN_SUFFIX = "で習得";

    // ---- system menu, battle menu, gate
    public const string SYS_TITLE = "システム";
    public const string SYS_BACK_TITLE = "タイトルへ戻る";
    /// <summary>
    /// Reads "to the title screen", where SYS_BACK_TITLE says "return to the title".
    /// </summary>
    public const string SYS_BACK_TITLE_AT_SELECT = "タイトル画面へ";
    public const string SYS_BACK_STAGE_SELECT = "ステージ選択へ";
    public const string SYS_SAVE = "セーブ";
    public const string SYS_LOAD = "ロード";
    public const string BATTLE_MENU_TITLE = "ポーズ";
    public const string BATTLE_RETRY = "やり直す";
    public const string BATTLE_BACK_CREATE = "ダンジョン作りへ";
    public const string BATTLE_RESUME = "再開する";
    public const string GATE_TITLE = "開門";
    public const string GATE_QUESTION = "門を開けて、勇者を迎え撃ちますか？";
    /// <summary>
    /// Answers GATE_QUESTION with "open the gate"; GATE_CANCEL answers "not yet", so the three have
    /// to be reworded together.
    /// </summary>
    public const string GATE_OPEN = "開門する";
    public const string GATE_CANCEL = "まだ";

    // ---- after a battle: result, defeat, love ranking
    public const string RESULT_STAGE_CLEAR = "ステージクリア！";
    public const string RESULT_WAVE_CLEAR = "ウェーブクリア！";
    public const string RESULT_DEFEAT = "敗北…";
    public const string RESULT_LEVEL = "魔王レベル";
    public const string RESULT_EXP = "獲得経験値";
    public const string RESULT_NEXT = "次のレベルまで";
    /// <summary>The word before an experience number and beside the result's experience bar.</summary>
    public const string NUMBER_EXP = "経験値";
    /// <summary>
    /// Says the level can rise no further, which contradicts a remaining amount shown under
    /// RESULT_NEXT.
    /// </summary>
    public const string RESULT_LEVEL_MAX = "これ以上レベルは上がりません";
    public const string RESULT_LEVEL_UP = "レベルアップ！";
    public const string RESULT_REWARDS = "戦利品";
    /// <summary>
    /// Names two effects, taking all the experience at once and moving on, so it must change if
    /// either does.
    /// </summary>
    public const string RESULT_OK_TIP = "経験値を一気に受け取る／次へ進む";
    public const string GAMEOVER_TITLE = "どうする？";
    public const string GAMEOVER_RETRY = "もう一度戦う";
    public const string GAMEOVER_CREATION = "ダンジョン作りへ";
    public const string GAMEOVER_STAGE_SELECT = "ステージ選択へ";
    public const string GAMEOVER_TITLE_SCREEN = "タイトルへ";
    public const string LOVE_TITLE = "活躍ランキング";
    public const string LOVE_NOTE = "活躍した魔物と罠に、魔王から愛情のごほうび！";
    /// <summary>
    /// Follows the rank: 1 gives "1位", first place.
    /// </summary>
    public const string LOVE_RANK_SUFFIX = "位";
    public const string LOVE_DEEDS = "戦果";
    public const string LOVE_NEXT = "次へ";

    // ---- lottery: treasure menu, draws, announcement, offer, sponsor card
    public const string GACHA_MENU_TITLE = "宝箱";
    public const string GACHA_MENU_NOTE = "宝石で宝箱を開けて、新しい魔物や罠を仲間にしよう。";
    public const string GACHA_DRAW_1 = "1回ひく";
    public const string GACHA_DRAW_10 = "10回ひく";
    /// <summary>
    /// Repeats the wording of GACHA_DRAW_10 inside its sentence, so renaming that button means
    /// editing this too.
    /// </summary>
    public const string GACHA_LOCKED_10 = "10回ひくは、まだ使えません";
    public const string GACHA_GEMS = "持っている宝石";
    public const string DRAW_TITLE_PAID = "宝箱";
    public const string DRAW_TITLE_UNLOCK = "クリア報酬";
    public const string DRAW_TITLE_REWARD = "ごほうび宝箱";
    public const string DRAW_HINT = "宝箱をタッチして開けよう！";
    public const string DRAW_DONE = "すべて開けました";
    public const string DRAW_NEXT = "次へ";
    public const string UNLOCK_TITLE = "新しい仲間";
    public const string OFFER_TITLE = "ごほうび宝箱";
    /// <summary>
    /// Promises one more chest for watching to the end; SPONSOR_NOTE repeats the condition, so both
    /// must match the rule that grants it.
    /// </summary>
    public const string OFFER_TEXT = "スポンサーカードを最後まで見ると、宝箱をもう1つ開けられます。";
    public const string OFFER_TODAY = "今日の回数";
    public const string OFFER_WATCH = "見て開ける";
    public const string OFFER_DECLINE = "やめておく";
    public const string SPONSOR_LABEL = "スポンサー";
    public const string SPONSOR_HEADLINE = "勇者、求む！";
    /// <summary>
    /// The two \n escapes break the text into three lines by hand; longer wording needs its breaks
    /// placed again.
    /// </summary>
    public const string SPONSOR_TEXT = "魔王グリンボのダンジョンは\n今日も元気に営業中。\nお宝たっぷり、罠もちょっぴり。";
    public const string SPONSOR_SKIP = "スキップ";
    /// <summary>
    /// Precedes the seconds left and pairs with SPONSOR_LEFT_SUFFIX: 5 gives "あと5秒", "5 seconds
    /// left".
    /// </summary>
    public const string SPONSOR_LEFT_PREFIX = "あと";
    public const string SPONSOR_LEFT_SUFFIX = "秒";
    public const string SPONSOR_NOTE = "最後まで見るとごほうびがもらえます";
}
