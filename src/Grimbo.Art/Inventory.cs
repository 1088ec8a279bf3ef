/*
 * Lists by name what the game's art and sound must contain: animation names per set, drawn indices
 * per sprite list, faces, effects and music. In the unit tables the position of a name is its id,
 * so inserting or reordering an entry renumbers all that follow it. BuildSets reads those tables
 * once, when the class is initialised, gives each kind of unit its shared names, then adds the
 * extras of single sets. Static initialisers run from top to bottom, so Dirs and the unit tables
 * must stay above AnimationSets, and Faces above SpriteLists, or they would still be null when
 * read.
 */
namespace Grimbo.Art;

/// <summary>
/// What the game plays: every animation set with the animation names the code asks for, every sprite
/// list with the indices it draws, and every sound. The generator must cover all of it; the test of the
/// art project checks that it does.
/// </summary>
public static class Inventory
{
    /// <summary>
    /// The endings that D puts on a stem. A new entry adds a name to every set built through D or
    /// from this array, but not to Effect_Candle, which spells out its own f, r and l.
    /// </summary>
    public static readonly string[] Dirs = ["f", "b", "l", "r"];

    /// <summary>
    /// Puts the direction last and adds no separator, so the stem brings its own underscore:
    /// D("wait_") gives wait_f, wait_b, wait_l, wait_r. Names with something after the direction,
    /// such as shot_f2, can't come from here and are built from Dirs where they are needed.
    /// </summary>
    private static string[] D(string stem) => [.. Dirs.Select(d => stem + d)];

    /// <summary>Monster sets by monster id (0 the lord ... 15 death), then the zombie look.</summary>
    public static readonly string[] MonsterSets =
    [
        "Monster_Grimbo", "Monster_GreenSlime", "Monster_Zombie", "Monster_EvilEyes", "Monster_Lamia", "Monster_Pumpkin",
        "Monster_Minotaur", "Monster_Vampire", "Monster_DeathKnight", "Monster_HoneySlime", "Monster_SlimeBeth",
        "Monster_Candle", "Monster_Cocka", "Monster_Mummy", "Monster_Lich", "Monster_Death",
    ];

    /// <summary>
    /// Has no monster id and so no place in MonsterSets; a loop over that table misses it, and
    /// BuildSets has to add it by itself.
    /// </summary>
    public const string ZombieLookSet = "Monster_Zombie_b";

    /// <summary>Trap sets by trap id (0 spike ... 10 pendulum).</summary>
    public static readonly string[] TrapSets =
    [
        "Trap_Spike", "Trap_MagicMissile", "Trap_Mimic_v2", "Trap_Freez", "Trap_Gargoyle", "Trap_Spider", "Trap_Poison",
        "Trap_RollingStone", "Trap_Dragon", "Trap_SoulTorch", "Trap_Pendulum",
    ];

    /// <summary>Hero sets by hero id (0 wolf ... 6 berserker ... 11 the hero).</summary>
    public static readonly string[] HeroSets =
    [
        "HeroWolf", "HeroCat", "HeroFox", "Hero_Horse", "Hero_Dryad", "Hero_Harpy", "Hero_Berserker", "Hero_Bee", "Hero_Griffon",
        "Hero_Unicorn", "Hero_Siren", "Hero_Yusia",
    ];

    /// <summary>Set name → every animation name the code plays on it.</summary>
    public static IReadOnlyDictionary<string, string[]> AnimationSets { get; } = BuildSets();

    /// <summary>
    /// Goes from the general to the particular: names shared by a kind of unit, then extras by id,
    /// then extras by set name. Calls for the same set add up, so a later one can extend a set but
    /// never take a name away.
    /// </summary>
    private static Dictionary<string, string[]> BuildSets()
    {
        // Lists while building, because a set may be extended several times; they become arrays at
        // the end. Ordinal keys make upper and lower case differ.
        var sets = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(string set, params string[] names)
        {
            // A name not seen before starts a new set without complaint. The stand-alone sets
            // further down rely on this, but a misspelt unit name would also become an extra set
            // instead of an error.
            if (!sets.TryGetValue(set, out var l)) sets[set] = l = [];
            // Skips names the set already has, so overlapping groups are harmless and the order of
            // first adding is kept.
            foreach (var n in names) if (!l.Contains(n)) l.Add(n);
        }
        string[] common = ["stand", .. D("wait_"), "dead", "tomb", "effect"];
        string[] mover = [.. D("move_"), .. D("attack_"), "attack"];
        string[] player = ["summon", "select", "gacha"];
        // Monsters get all three groups: 8 common names, 9 for movers and 3 for the player's side,
        // 20 in all before any extras.
        foreach (var m in MonsterSets) Add(m, [.. common, .. mover, .. player]);
        // Like a monster but without summon, select and gacha.
        Add(ZombieLookSet, [.. common, .. mover, "effect_2"]);
        foreach (var h in HeroSets) Add(h, [.. common, .. mover]);
        // Traps attack but don't get the move_ names, so the mover group is not used here; a trap
        // that does move gets them separately below.
        foreach (var t in TrapSets) Add(t, [.. common, .. D("attack_"), "attack", .. player]);
        // These numbers are positions in TrapSets. The three lists differ on purpose of content:
        // 2, 4 and 8 have wait, active and sleep, 5 (Trap_Spider) has no active, and 7
        // (Trap_RollingStone) has no sleep.
        foreach (int t in new[] { 2, 4, 5, 7, 8 }) Add(TrapSets[t], "trap_wait");
        foreach (int t in new[] { 2, 4, 7, 8 }) Add(TrapSets[t], "trap_active");
        foreach (int t in new[] { 2, 4, 5, 8 }) Add(TrapSets[t], "trap_sleep");
        Add(TrapSets[7], "stop");
        Add(TrapSets[5], D("sp_"));
        Add(HeroSets[11], D("sp_"));

        // Attack effects drawn from the unit sets.
        Add("Trap_MagicMissile", [.. D("shot_"), .. Dirs.Select(d => "shot_" + d + "2"), .. Dirs.Select(d => "shot_" + d + "3")]);
        // The spelling matters: effect1 here and effect_1 on Monster_Candle are different names,
        // and both differ from the plain effect every unit has.
        Add("Monster_Pumpkin", "effect1", "effect2");
        foreach (var t in new[] { "Trap_Freez", "Trap_Poison", "Trap_Spike", "Trap_Pendulum", "Monster_Lich", "Hero_Griffon" }) Add(t, "attack_ef");
        Add("Hero_Dryad", "effect1", "effect2");
        // Adds to the names this trap already got by its id 7, among them trap_active and stop;
        // the _2 names stand beside those and don't replace them.
        Add("Trap_RollingStone", [.. D("move_"), "crash", "trap_active_2", "stop_2"]);
        Add("Monster_Candle", "effect_1", "effect_2", "effect_3");
        Add("Monster_Vampire", [.. D("shot_"), .. Dirs.Select(d => "shot_" + d + "2")]);
        // Already among the common names, so Add leaves the set as it was.
        Add("Monster_DeathKnight", "effect");
        Add("Hero_Siren", "effect_1", "effect_2");
        // Four names, attack_ef_f to attack_ef_r, unlike the single attack_ef of the sets above.
        Add("Hero_Yusia", [.. D("attack_ef_"), "ef_sp"]);

        // Sets of their own.
        Add("Effect_Candle", [.. Enumerable.Range(1, 4).SelectMany(c => new[] { "wait_f_" + c, "wait_r_" + c, "wait_l_" + c }), "effect", "effect_2", "effect_3", "effect_4"]);
        // Sets that are not units get none of the shared groups, so what is listed is all they
        // must have; there is no implied stand or wait.
        Add("Effect_HitEffect", "ef1", "ef2", "ef3", "ef4");
        Add("SummonEffect", "effect1", "effect2");
        Add("Effect_Cloud", "effect");
        Add("LevelUp", "effect1", "effect2", "effect3");
        Add("Power_Heal", "effect1", "effect2");
        Add("Power_Thunder", "effect1");
        Add("Power_GhostFire", "effect_1", "effect_2", "effect_3");
        Add("Effect_MapLighting", "light_r", "light_y");
        // The endings r, g and y are written out and have nothing to do with Dirs, so a change
        // there leaves these nine names alone.
        Add("Map_Gate", "open_r", "open_g", "open_y", "wait_r", "wait_g", "wait_y", "sleep_r", "sleep_g", "sleep_y");
        Add("Sys_Marker", "effect");
        Add("Effect_Love", "effect_1", "effect_2");
        Add("newsplash256", "in");
        // Four stems with three numbers each give twelve names, from bronze_1 to boss_3.
        Add("Sys_GachaBox", [.. new[] { "bronze", "silver", "gold", "boss" }.SelectMany(c => new[] { c + "_1", c + "_2", c + "_3" })]);
        Add("Sys_Face_Effect", "effect");
        // The comparer is passed again because the new dictionary doesn't take it over from the
        // old one.
        return sets.ToDictionary(k => k.Key, k => k.Value.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Both ends are included, while Enumerable.Range wants a count, hence the + 1: R(13, 18) asks
    /// for 6 numbers and gives 13 to 18. With to one below from the result is empty; any lower and
    /// Range throws, which here would fail the initialisation of the whole class.
    /// </summary>
    private static int[] R(int from, int to) => [.. Enumerable.Range(from, to - from + 1)];

    /// <summary>
    /// Face ids: monsters 0..15, heroes 40..51 and traps 60..70 (as the unit tables give them), and the
    /// fixed speaker faces 20 (the little devil), 27 (the stranger, "？？？") and 33 (the zombie).
    /// </summary>
    public static readonly int[] Faces = [.. R(0, 15), 20, 27, 33, .. R(40, 51), .. R(60, 70)];

    /// <summary>Sprite list → the indices the code draws from it.</summary>
    public static IReadOnlyDictionary<string, int[]> SpriteLists { get; } = new Dictionary<string, int[]>(StringComparer.Ordinal)
    {
        ["Wall/mSprites"] = [.. R(0, 8), 11, .. R(13, 18)],
        ["Wall/mSpritesTile"] = [.. R(0, 13), .. R(16, 33), 35, 36],
        ["Wall/mSpritesTile2"] = [.. R(0, 13), .. R(16, 33), 35, 36],
        ["Wall/mSpritesTile3"] = [.. R(0, 13), .. R(16, 33), 35, 36],
        ["Wall/mSpritesTile4"] = [.. R(0, 13), .. R(16, 33), 35, 36],
        ["Wall/mSpritesTile5"] = [.. R(0, 13), .. R(16, 33), 35, 36],
        ["Wall/mSpritesGateFloor"] = R(0, 7),
        ["Wall/mSpritesSpiderNet"] = [0, 2, 6],
        ["Wall/mSpritesHole"] = [.. R(0, 59).Where(i => i is not (18 or 19 or 25 or 26))],
        ["Wall/mSpriteTreasure"] = R(0, 9),
        ["Number/mSprNumber"] = R(0, 149),
        ["Number/mSprEtc"] = [0, 2, 6, 7, 8, 9, 11, 12],
        ["HpBar/mHpBarPL"] = [.. R(0, 6), 8],
        ["HpBar/mHpBarEN"] = [.. R(0, 6), 8],
        ["HpBar/mHpBarIcon"] = R(0, 3),
        ["IconSprite/cost"] = R(0, 3),
        ["IconSprite/element"] = R(0, 3),
        ["IconSprite/skill"] = R(0, 89),
        ["IconSprite/effect"] = R(0, 26),
        // Asked for by the icon template; its number set is the digits, its string set the signs.
        ["IconSprite/number"] = R(0, 9),
        ["IconSprite/string"] = R(0, 7),
        ["IconSprite/miniFace"] = Faces,
        ["IconSprite/love"] = R(0, 10),
        ["IconSprite/research"] = R(0, 10),
        ["GUI/ElementIcon"] = R(0, 3),
        ["GUI/CharaFace/mFace"] = Faces,
        ["GUI/CharaFace/mIcons"] = [0, 2, 3, 4],

        // Screens and windows.
        ["WndMainMenu/mWaku"] = [0],
        ["WndMainMenu/mIcons"] = [0],
        ["BtnMainMenu/mIcons"] = [0, 1],
        ["BtnMainMenu/dig"] = [0, 1, 2],
        ["BtnMainMenu/wall"] = [0, 1, 2],
        ["BtnMainMenu/summon"] = [0, 1, 2],
        ["BtnMainMenu/trap"] = [0, 1, 2],
        ["BtnMainMenu/treasure"] = [0, 1, 2],
        ["BtnMainMenu/gate"] = [0, 1],
        ["BtnMainMenu/stageinfo"] = [0, 1],
        ["PowerBtn/0"] = R(0, 4), ["PowerBtn/1"] = R(0, 4), ["PowerBtn/2"] = R(0, 4), ["PowerBtn/3"] = R(0, 4),
        ["ManaOrb/mSprMana"] = R(0, 6),
        ["WndResource/mSpriteSpeedMenu"] = R(0, 7),
        ["WndResource/mSpeedBase"] = [0],
        ["WndResource/system"] = [0, 1],
        ["WndResource/achievement"] = [0, 1],
        ["WndResource/mNewSpr"] = [0],
        ["WndUnitSelect/mSpritesBg"] = [0, 1],
        ["WndUnitSelect/mSpritesSelectUnit"] = R(0, 5),
        ["WndUnitSelect/mSpritesSelectTrap"] = R(0, 5),
        ["WndUnitSelect/mSpritesScrollMask"] = R(0, 3),
        ["WndUnitSelect/mBtnCap"] = [0],
        ["UnitSelect/mSprites"] = [0, 1],
        ["WndPopUp/mSprites"] = [1],
        ["WndPopUp/mSpritesYN"] = R(0, 3),
        ["WndMsgPopUp/mSprites"] = [0],
        ["WndInfoMsg/mSprBg"] = [0],
        ["GUI/BlackBg"] = [0],
        ["BlackLayer"] = [0],
        ["Battle/warning"] = [0],
        ["SpeechPopUp/mBlackSpr"] = [0],
        ["UnitStatusWnd/mSprWndBg"] = [0, 1],
        ["UnitStatusWnd/mSprCancel"] = [0, 1],
        ["UnitStatusWnd/mBtnDelete"] = [0, 1],
        ["UnitStatusWnd/mBtnRevive"] = [0, 1],
        ["UnitStatusWnd/mBtnEffects"] = R(0, 3),
        ["UnitStatusWnd/mMask"] = [0],
        ["UnitStatusBtn/mBtn_Units"] = R(0, 8), ["UnitStatusBtn/mBtn_Units_b"] = R(0, 8),
        ["UnitStatusBtn/mBtn_Traps"] = R(0, 8), ["UnitStatusBtn/mBtn_Traps_b"] = R(0, 8),
        ["SkillInfo/mSprites"] = [0, 1],
        ["WndReportList/mSprBg"] = R(0, 2),
        ["WndReportList/mSprIcons"] = [0, 1],
        ["WndResult/mSprLogo"] = R(0, 2),
        ["WndResult/mSprSlime"] = [0, 1],
        ["WndResult/mSprResult"] = [0],
        ["WndResult/mSprCloseBtn"] = [0, 1],
        ["WndResult/mSprExp"] = [0, 1],
        ["BtnStage/mIcons"] = [0, 2],
        ["WndSummary/mBaseTex"] = [0],
        ["WndSummary/mSprCheckBox"] = [0, 1],
        ["BtnAreaUnlocked/mSprAreaLocked"] = [0],
        ["WndSaveLoad/mLogoSprites"] = [0, 1],
        ["WndEvent/mSpriteBg"] = R(0, 3),
        ["WndEvent/mTutorialImg"] = R(0, 15),
        ["WndEvent/mDemoBg"] = [0],
        ["WndGachaMenu/mGacha1Spr"] = R(0, 2),
        ["WndGachaMenu/mGacha10Spr"] = R(0, 8),
        ["WndGacha/mBackSprite"] = R(0, 3),
        ["WndAchievement/mIcons"] = [0],
        ["WndConfig/cell"] = [0, 1],
        ["WndConfig/minus"] = [0, 1],
        ["WndConfig/plus"] = [0, 1],
        ["WndConfig/level"] = [0, 1],
        ["WndConfig/link"] = [0, 1],
        ["Title/logo"] = [0],

        // The stretchable window kit.
        ["Kit/frame"] = R(0, 3),
        ["Kit/well"] = [0],
        ["Kit/titlebar"] = [0, 1],
        ["Kit/button/primary"] = R(0, 3), ["Kit/button/ok"] = R(0, 3), ["Kit/button/cancel"] = R(0, 3),
        ["Kit/button/plain"] = R(0, 3), ["Kit/button/gold"] = R(0, 3),
        ["Kit/tab"] = R(0, 2),
        ["Kit/row"] = R(0, 2),
        ["Kit/tooltip"] = [0],
        ["Kit/badge"] = [0, 1],
        ["Kit/banner"] = R(0, 2),
        ["Kit/sponsor"] = [0, 1],
        ["Kit/check"] = R(0, 3),
        ["Kit/slider"] = [0, 1],
        ["Kit/sliderKnob"] = [0, 1],
        ["Kit/arrow"] = R(0, 5),
        ["Kit/keycap"] = [0],
    };

    /// <summary>Sound effects by id (eSE).</summary>
    public static readonly string[] SoundEffects =
    [
        "SE_SELECT", "SE_CANSEL", "SE_DIG", "SE_WALL", "SE_SUMMON", "SE_DECIDE", "SE_MISSION", "SE_INFO", "SE_DAMAGE",
        "SE_LEVELUP", "SE_THUNDER", "SE_HEALING", "SE_GACHA_1", "SE_GACHA_2", "SE_GACHA_3", "SE_GACHA_4",
    ];

    /// <summary>Music by id (eBGM); the win and lose jingles play once, the rest loop.</summary>
    public static readonly string[] Music = ["BGM_CREATION", "BGM_WIN", "BGM_LOSE", "BGM_BATTLE", "BGM_TITLE"];
}
