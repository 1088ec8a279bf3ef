/*
 * Holds the Japanese labels of the stage information, dictionary, achievement, settings, save and
 * credits windows, as string constants in the same partial class as the common button words, so a
 * name used in either part cannot be declared again in the other.
 */
namespace Grimbo.Game.Screens;

// The words of the information, settings, save and credits windows.
public static partial class ScreenTexts
{
    // ---- stage information
    public const string STAGE_INFO_TITLE = "ステージ情報";
    public const string STAGE_INFO_WAVE = "ウェーブ";
    public const string STAGE_INFO_HEROES = "このウェーブに攻めてくる勇者";

    // ---- unit dictionary
    public const string DICT_LEVEL = "Lv";
    public const string DICT_HP = "HP";
    public const string DICT_ATK = "攻撃";
    public const string DICT_DEF = "防御";
    public const string DICT_RANGE = "射程";
    /// <summary>
    /// The word means "interval", so it labels a time between actions rather than a speed.
    /// </summary>
    public const string DICT_COOL = "間隔";

    // ---- achievements
    public const string ACHIEVEMENT_TITLE = "実績";

    // ---- settings
    public const string CONFIG_TITLE = "設定";
    public const string CONFIG_BGM = "BGMの音量";
    public const string CONFIG_SE = "効果音の音量";
    public const string CONFIG_DOWN = "下げる";
    public const string CONFIG_UP = "上げる";
    public const string CONFIG_WINDOW = "ウィンドウの大きさ";
    public const string CONFIG_FULLSCREEN = "フルスクリーン";
    public const string CONFIG_FIT = "画面に合わせる";
    /// <summary>
    /// Goes after a number: 2 gives "2倍", twice the size.
    /// </summary>
    public const string CONFIG_SCALE_SUFFIX = "倍";
    /// <summary>
    /// The key name is written into the sentence, so it holds only while F11 is bound to this
    /// switch.
    /// </summary>
    public const string CONFIG_WINDOW_NOTE = "F11 でも切り替えられます";

    // ---- save and load
    public const string SAVELOAD_EMPTY = "空き";
    public const string SAVELOAD_SAVE_TITLE = "セーブ";
    public const string SAVELOAD_LOAD_TITLE = "ロード";

    // ---- credits
    public const string CREDIT_TITLE = "クレジット";
    public const string CREDIT_LICENCE = "フォントのライセンス";
    public const string CREDIT_OPEN = "ブラウザで開く";
    public const string CREDIT_PREV = "前へ";
    public const string CREDIT_NEXT = "次へ";
}
