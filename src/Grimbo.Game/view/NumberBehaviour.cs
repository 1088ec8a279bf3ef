/*
 * Draws an integer as a row of digit sprites, with signs, an icon or a word by kind, fixed in a
 * window or rising over the battle. Window numbers come from createNumber and SetUp, and
 * updateNumbers redraws them when the value changes. Floating ones go through Float, which takes a
 * free entry of the shared static list or has NewPooled add one, resets it and draws it.
 * onLateUpdate then runs the delay, rise and fade, and clears mIsActive at the end, which lets
 * Float hand the object out again. Kind and scale must be set before drawing, since both decide
 * the layout.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Units;

namespace Grimbo.Game.View;

/// <summary>
/// A number drawn from digit sprites: the damage, heal and income numbers that rise and fade over the
/// units, and the static numbers of the windows (resources, costs, levels, rewards). Eight sprite slots
/// under one object: slots 1..6 the digits from the right, slots 6 and 7 the symbols. Floating numbers are
/// pooled and reused; the pool is emptied at every scene load.
/// </summary>
public class NumberBehaviour : OneSpriteBehaviour
{
    public const int MAX_DIGIT = 6;
    public const int SLOTS = 8;

    /// <summary>
    /// The kind picks the digit sheet, the alignment, the symbols and whether the number floats.
    /// One that the switches don't list gets sheet 0, right alignment, no symbol and no movement,
    /// so a new kind must be weighed in SheetOf, IsFloating, DigitX and updateNumbers.
    /// </summary>
    public const int NUM_WHITE = 0;
    public const int NUM_DAMAGE = 1;
    public const int NUM_STATUS = 2;
    public const int NUM_SOUL = 3;
    public const int NUM_COINS = 4;
    public const int NUM_SOUL_L = 5;
    public const int NUM_COINS_L = 6;
    public const int NUM_PLUS = 7;
    public const int NUM_GEM = 8;
    public const int NUM_EXP = 9;
    public const int NUM_PLUS_R = 10;
    public const int NUM_GETSOUL = 11;
    public const int NUM_GETCOINS = 12;
    public const int NUM_PAYSOUL = 13;
    public const int NUM_PAYCOINS = 14;
    public const int NUM_DAMAGE_POISON = 15;
    public const int NUM_COOLTIME = 16;
    public const int NUM_STAGEINFO = 17;
    public const int NUM_DAMAGE_HEAL = 18;
    public const int NUM_DAMAGE_CRI = 19;
    public const int NUM_DAMAGE_GUARD = 20;
    public const int NUM_STATUS_BUFF = 21;
    public const int NUM_STATUS_DEBUF = 22;
    public const int NUM_RED = 23;
    public const int NUM_LOVE = 24;
    public const int NUM_ACHIEVE = 25;
    public const int NUM_LOVE_POPUP = 26;

    /// <summary>Margin around the view inside which floating numbers are made.</summary>
    public const float SCREEN_MARGIN = 48f;

    /// <summary>
    /// Busy and free numbers stand together here; mIsActive tells them apart. Numbers made by
    /// createNumber are not listed.
    /// </summary>
    static List<NumberBehaviour> mRecycleList = new();

    /// <summary>
    /// SheetOf gives the index of a kind's digit 0 and the digit is added to it: a 4 of damage is
    /// sprite 30 + 4 = 34.
    /// </summary>
    public IReadOnlyList<Sprite?>? mSprNumber;
    public IReadOnlyList<Sprite?>? mSprEtc;
    public IReadOnlyList<Sprite?>? mSprIcon;

    /// <summary>
    /// Entries are null until MakeSlots has run, so the loops over them test each one.
    /// </summary>
    readonly SpriteRenderer?[] mSpriteObj = new SpriteRenderer?[SLOTS];
    // The word before an experience number, drawn as text (no word is baked into the digit sheets).
    GameTextBehaviour? mLabel;
    /// <summary>
    /// Frames since the delay ran out; it drives the rise, the fade and the end of a floating
    /// number.
    /// </summary>
    float mCounter;
    /// <summary>
    /// The value now drawn, which updateNumbers compares to skip needless redraws; -1 stands for
    /// nothing drawn yet.
    /// </summary>
    int mNumber = -1;
    float mDelay;
    int mNumType;
    float mScaling = 1f;
    BattleUnit? mUnit;
    /// <summary>
    /// On a pooled number, false means free for reuse. NewPooled leaves it false, so prewarmed
    /// numbers are free from the start.
    /// </summary>
    bool mIsActive;
    bool mIsPooled;

    public static IReadOnlyList<NumberBehaviour> RecycleList => mRecycleList;
    public int Number => mNumber;
    public int NumType => mNumType;
    public bool IsActive => mIsActive;
    public float Counter => mCounter;
    public float Delay => mDelay;
    public BattleUnit? Unit => mUnit;
    public SpriteRenderer? Slot(int i) => mSpriteObj[i];

    /// <summary>
    /// Puts a new list in place and destroys nothing: the numbers of the old list are only
    /// forgotten here.
    /// </summary>
    public static void InitRecycleList() => mRecycleList = new List<NumberBehaviour>();

    /// <summary>Digit sheet (base index) of a kind.</summary>
    public static int SheetOf(int type) => type switch
    {
        NUM_WHITE or NUM_DAMAGE or NUM_COOLTIME or NUM_STAGEINFO or NUM_ACHIEVE => 30,
        NUM_STATUS or NUM_LOVE => 110,
        NUM_SOUL or NUM_SOUL_L or NUM_GETSOUL or NUM_PAYSOUL => 0,
        NUM_COINS or NUM_COINS_L or NUM_GETCOINS or NUM_PAYCOINS => 10,
        NUM_PLUS or NUM_PLUS_R or NUM_LOVE_POPUP => 100,
        NUM_GEM => 20,
        NUM_EXP => 50,
        NUM_DAMAGE_POISON => 140,
        NUM_DAMAGE_HEAL or NUM_STATUS_BUFF => 120,
        NUM_DAMAGE_CRI or NUM_STATUS_DEBUF or NUM_RED => 130,
        NUM_DAMAGE_GUARD => 90,
        _ => 0,
    };

    /// <summary>Kinds that rise and fade.</summary>
    public static bool IsFloating(int type) => type is NUM_DAMAGE or NUM_EXP or NUM_GETSOUL or NUM_GETCOINS or NUM_PAYSOUL or NUM_PAYCOINS
        or NUM_DAMAGE_POISON or NUM_DAMAGE_HEAL or NUM_DAMAGE_CRI or NUM_DAMAGE_GUARD;

    /// <summary>
    /// The x of the h-th digit from the left (h from 1) of an n-digit number, with the digit step s:
    /// right-aligned kinds end at 0, left-aligned ones start at s, centred ones are shifted by G.
    /// </summary>
    public static float DigitX(int type, int h, int n, float s)
    {
        // Half the width of the number. With s = 7 and n = 3 it is 10.5: damage digits then stand
        // at -10.5, -3.5 and 3.5, income digits at -3.5, 3.5 and 10.5 (leaving room for the sign
        // and icon on the left), and the default kinds at -14, -7 and 0.
        float e = s * n / 2f;
        switch (type)
        {
            case NUM_SOUL_L or NUM_COINS_L or NUM_PLUS or NUM_LOVE_POPUP:
                return s * h;
            case NUM_DAMAGE or NUM_DAMAGE_POISON or NUM_DAMAGE_HEAL or NUM_DAMAGE_CRI or NUM_DAMAGE_GUARD:
                return s * h - (s + e);
            case NUM_EXP:
                return s * h - (s * n + 21f) / 2f;
            case NUM_GETSOUL or NUM_GETCOINS or NUM_PAYSOUL or NUM_PAYCOINS:
                return s * h - e;
            default:
                return s * (h - n);
        }
    }

    // ---- making -----------------------------------------------------------------------------------------

    /// <summary>A window or screen number, under <paramref name="parent"/> (else the window) at a local position.</summary>
    public static NumberBehaviour? createNumber(WndGroupBaseBehaviour? group, int type, int num, Vector3 pos, SceneObject? parent, string? layer, int order)
    {
        // The result is not pooled: mIsPooled stays false and the list doesn't learn of it. Null
        // comes back when the prefab or its component can't be had.
        var o = UiContext.Instantiate("Prefab/Number");
        var b = o?.GetComponent<NumberBehaviour>();
        if (b == null) return null;
        b.SetUp(group, type, num, pos, parent, layer, order);
        return b;
    }

    public void SetUp(WndGroupBaseBehaviour? group, int type, int num, Vector3 pos, SceneObject? parent, string? layer, int order)
    {
        mNumType = type;
        mDelay = 0f;
        mUnit = null;
        mScaling = 1f;
        mCounter = 0f;
        // Forgets the old value, so that the checked updateNumbers call below draws even if the
        // same number was shown before.
        mNumber = -1;
        mIsActive = true;
        base.SetUp(group, null, parent ?? group?.Object, pos, layer, order);
        MakeSlots(group, layer, order);
        updateNumbers(num, layer, order, true);
    }

    void MakeSlots(WndGroupBaseBehaviour? group, string? layer, int order)
    {
        for (int i = 0; i < SLOTS; i++)
        {
            // A slot that exists is kept, so a second SetUp doesn't double the sprites; it also
            // keeps the layer and order it was made with.
            if (mSpriteObj[i] != null) continue;
            var o = World.CreateObject("Slot" + i, Object);
            o.LocalPosition = new Vector3(0f, 0f, -1f);
            o.LocalScale = new Vector2(mScaling, mScaling);
            var r = o.AddComponent<SpriteRenderer>();
            if (layer != null)
            {
                r.SortingLayerName = layer;
                r.SortingOrder = order;
            }
            // Window numbers give each slot a behaviour belonging to the group. Pooled numbers
            // come without a group, and SetSlotsColor colours their slots directly.
            if (group != null)
            {
                var sb = o.AddComponent<OneSpriteBehaviour>();
                sb.SetUp(group, null, null, o.LocalPosition, layer, order);
            }
            mSpriteObj[i] = r;
        }
    }

    /// <summary>A floating number over a unit, reused from the pool; none off screen.</summary>
    public static NumberBehaviour? CreateDamage(int type, int dmg, int delay, float scale, BattleUnit unit, WorldView? world)
    {
        // The number starts at an offset of (+16, -16) from the unit, while the screen test takes
        // the unit's own position. CreateAtPoint starts from the number's position instead and
        // undoes the same offset for the test.
        float x = unit.getPosX(), y = unit.getPosY();
        return Float(type, dmg, delay, scale, unit, x + 16f, y - 16f, world, x, y);
    }

    /// <summary>A floating number made for a unit event (summon and revive payments).</summary>
    public static NumberBehaviour? CreateOnUnit(int type, int num, int delay, BattleUnit unit, WorldView? world) =>
        CreateDamage(type, num, delay, 1f, unit, world);

    /// <summary>A floating number rising from a game point (income from a dug deposit).</summary>
    public static NumberBehaviour? CreateAtPoint(int type, int num, float gameX, float gameY, WorldView? world) =>
        Float(type, num, 0, 1f, null, gameX, gameY, world, gameX - 16f, gameY + 16f);

    /// <summary>Whether a unit at pixel position (x, y) is within the view and its margin at the current scroll.</summary>
    public static bool OnScreen(float x, float y, float scrollX, float scrollY, float margin)
    {
        // The horizontal scroll is added and the vertical one subtracted. With no scroll and a
        // margin of 48, x passes between -64 and 320 and y between -64 and 520, the ends excluded.
        float sx = scrollX + x + 16f, sy = y - scrollY + 16f;
        return sx > -margin && sx < 288f + margin && sy > -margin && sy < 488f + margin;
    }

    /// <summary>
    /// Adds one free number to the list. The scale is set before MakeSlots, which sizes the slots
    /// by it; if the prefab fails, nothing is listed.
    /// </summary>
    static NumberBehaviour? NewPooled(SceneObject? parent, float scale)
    {
        var o = UiContext.Instantiate("Prefab/Number", parent);
        var n = o?.GetComponent<NumberBehaviour>();
        if (n == null) return null;
        n.mScaling = scale;
        n.base_SetUp(parent);
        n.MakeSlots(null, null, 0);
        n.mIsPooled = true;
        mRecycleList.Add(n);
        return n;
    }

    /// <summary>
    /// Makes the pool's numbers before the battle needs them (and the room to list them), so that its
    /// first blows make none; they wait switched off.
    /// </summary>
    public static void Prewarm(int count, WorldView? world)
    {
        var parent = world?.RootObj_DoUpdate;
        if (parent == null) return;
        if (mRecycleList.Capacity < count) mRecycleList.Capacity = count;
        // Counts busy numbers as well as free ones, so a second call with the same count makes
        // none.
        while (mRecycleList.Count < count)
        {
            var n = NewPooled(parent, 1f);
            // Stopping here matters: a failed creation leaves the count as it was, and the loop
            // would not end.
            if (n == null) return;
            n.ShowSlots(false);
            n.Object.SetActive(false);
        }
    }

    static NumberBehaviour? Float(int type, int num, int delay, float scale, BattleUnit? unit, float gx, float gy, WorldView? world, float ux, float uy)
    {
        // Tested before the pool is touched, so an unseen number uses up no entry. Without a world
        // the scroll counts as 0.
        if (!OnScreen(ux, uy, world?.ScrollX ?? 0f, world?.ScrollY ?? 0f, SCREEN_MARGIN)) return null;
        var parent = world?.RootObj_DoUpdate;
        NumberBehaviour? n = null;
        for (int i = 0; i < mRecycleList.Count; i++)
        {
            var c = mRecycleList[i];
            // Takes the first free number. One whose object was destroyed stays listed but is
            // passed over.
            if (!c.mIsActive && !c.Object.IsDestroyed)
            {
                n = c;
                break;
            }
        }
        if (n == null)
        {
            n = NewPooled(parent, scale);
            if (n == null) return null;
        }
        else if (parent != null && n.Object.Parent != parent) n.Object.SetParent(parent);
        // Everything the last use left behind is overwritten before drawing, since updateNumbers
        // reads the kind and the scale.
        n.mNumType = type;
        n.mUnit = unit;
        n.mDelay = delay;
        n.mCounter = 0f;
        n.mNumber = -1;
        n.mScaling = scale;
        n.mIsActive = true;
        n.Object.SetActive(true);
        n.Object.LocalPosition = WorldView.Vec3Pos(gx, gy, 0f);
        // Drawn without the same-number check, because kind and scale may differ from the last use
        // even where the value doesn't.
        n.updateNumbers(num, null, 0, false);
        // The last use ended faded out, so the colour must be made opaque again.
        n.SetSlotsColor(ColorF.White);
        // A delayed number is active but hidden; onLateUpdate shows it when the delay has run
        // down.
        n.ShowSlots(delay <= 0);
        return n;
    }

    /// <summary>
    /// NewPooled is static and can't call the base method on another object, so it goes through
    /// this instance method.
    /// </summary>
    void base_SetUp(SceneObject? parent) => base.SetUp(null, null, parent, Vector3.Zero, null, -1);

    // ---- drawing ----------------------------------------------------------------------------------------

    public void updateNumbers(int num) => updateNumbers(num, null, 0, true);

    public void updateNumbers(int type, int num)
    {
        mNumType = type;
        updateNumbers(num, null, 0, true);
    }

    /// <summary>
    /// Redraws the whole number: clears all slots, places the symbols and the word of the kind,
    /// then the digits. Layer and order reach only the word; the sprites keep the sorting MakeSlots
    /// gave them.
    /// </summary>
    public void updateNumbers(int num, string? layer, int order, bool isNumCheck)
    {
        if (isNumCheck && num == mNumber) return;
        mNumber = num;
        int n = GameMath.Digit(num);
        float s = 7f * mScaling;
        float e = s * n / 2f;
        // Emptying each slot first keeps old digits from showing: going from 120 to 5 fills slot 1
        // only, and slots 2 and 3 would still show 1 and 2.
        for (int i = 0; i < SLOTS; i++)
        {
            var r = mSpriteObj[i];
            if (r == null) continue;
            r.Sprite = null;
            r.Object.LocalScale = new Vector2(mScaling, mScaling);
            r.Object.LocalPosition = new Vector3(0f, 0f, -1f);
        }
        switch (mNumType)
        {
            case NUM_PLUS:
            case NUM_LOVE_POPUP:
                Symbol(6, Etc(0), 0f, 0f);
                break;
            case NUM_EXP:
            {
                // Integer division, so an odd width is cut. At scale 1 with two digits this is
                // -17: the word ends at 7 - 17 - 4 = -14, the digits stand at -10.5 and -3.5, and
                // the closing symbol at 21 - 17 = 4.
                float x6 = -((7 * n + 21) / 2);
                Label(ScreenTexts.NUMBER_EXP, s + x6 - 4f * mScaling, layer, order);
                Symbol(7, Etc(2), s * (n + 1) + x6, 0f);
                break;
            }
            case NUM_PLUS_R:
                Symbol(6, Etc(0), -s * n, 0f);
                break;
            case NUM_GETSOUL:
            case NUM_GETCOINS:
            case NUM_PAYSOUL:
            case NUM_PAYCOINS:
            {
                int sign = mNumType switch { NUM_GETSOUL => 6, NUM_GETCOINS => 7, NUM_PAYSOUL => 8, _ => 9 };
                bool soul = mNumType is NUM_GETSOUL or NUM_PAYSOUL;
                // Sign and icon go left of the first digit: with three digits at scale 1, e is
                // 10.5, so they stand at -24.5 and -21.5 and the first digit at -3.5.
                Symbol(6, Etc(sign), -e - 14f, 1f);
                Symbol(7, Icon(soul ? 0 : 1), -e - 11f, 3f);
                break;
            }
            case NUM_STAGEINFO:
                Symbol(6, Etc(11), -s * n - 3f, 0f);
                break;
            case NUM_LOVE:
                Symbol(6, Etc(12), 8f, 0f);
                break;
        }
        // A reused number may have shown experience before; its word has to go.
        if (mNumType != NUM_EXP) Label(null, 0f, layer, order);
        int sheet = SheetOf(mNumType);
        for (int h = 1; h <= n && h <= MAX_DIGIT; h++)
        {
            // h counts from the left and slots from the right: in a three-digit number the first
            // digit goes to slot 3 and the last to slot 1.
            int slot = n - h + 1;
            int k = (int)GameMath.digitExtraction(num, n - h + 1);
            var r = mSpriteObj[Math.Min(slot, SLOTS - 1)];
            if (r == null) continue;
            r.Sprite = Pick(mSprNumber, sheet + k);
            r.Object.LocalPosition = new Vector3(DigitX(mNumType, h, n, s), 0f, -1f);
        }
    }

    void Symbol(int slot, Sprite? sprite, float x, float y)
    {
        var r = mSpriteObj[slot];
        if (r == null) return;
        r.Sprite = sprite;
        r.Object.LocalPosition = new Vector3(x, y, -1f);
    }

    /// <summary>Label text size and box, in view units; the text ends at the digits' left edge.</summary>
    const float LABEL_SIZE = 8f, LABEL_W = 40f, LABEL_H = 10f;
    static readonly ColorF LabelInk = new(0.88f, 1f, 0.63f, 1f);   // the experience digits' light green

    /// <summary>Shows <paramref name="word"/> ending at <paramref name="rightX"/> (none hides the label).</summary>
    void Label(string? word, float rightX, string? layer, int order)
    {
        if (word == null)
        {
            if (mLabel != null) mLabel.Object.SetActive(false);
            return;
        }
        // The text object is made when a word is first needed and kept afterwards, hidden while
        // other kinds are shown.
        if (mLabel == null)
        {
            var o = UiContext.Instantiate("GUI/GameText", Object);
            mLabel = o?.GetComponent<GameTextBehaviour>();
            if (mLabel == null) return;
            mLabel.SetUp(word, LABEL_SIZE * mScaling, Vector2.Zero, null, Object, new Vector2(LABEL_W, LABEL_H) * mScaling);
            mLabel.TextColor = LabelInk;
            if (mLabel.Renderer is { } r) r.Alignment = TextAnchor.MiddleRight;
        }
        mLabel.Object.SetActive(true);
        if (mLabel.OriginalText != word) mLabel.Text = word;
        if (mLabel.Renderer is { } t && layer != null)
        {
            t.SortingLayerName = layer;
            t.SortingOrder = order;
        }
        // The position is that of the box's centre, so half the box width is taken off: a right
        // edge of -14 at scale 1 puts it at -34. The right-aligned text then ends at the edge.
        mLabel.Object.LocalPosition = new Vector3(rightX - LABEL_W * mScaling / 2f, 0f, -1f);
        mLabel.UpdateColor();
    }

    Sprite? Etc(int i) => Pick(mSprEtc, i);
    Sprite? Icon(int i) => Pick(mSprIcon, i);

    // Indices past the sheet are clamped to it.
    static Sprite? Pick(IReadOnlyList<Sprite?>? list, int i) => list == null || list.Count == 0 ? null : list[Math.Clamp(i, 0, list.Count - 1)];

    void SetSlotsColor(ColorF c)
    {
        for (int i = 0; i < SLOTS; i++)
            if (mSpriteObj[i] is { } r) r.Color = c;
        // The word has its own ink, so it follows only the alpha of the colour.
        if (mLabel != null) mLabel.SetColor(1f, 1f, 1f, c.a);
    }

    /// <summary>
    /// Switches the renderers and not the object, so that a number waiting out its delay still gets
    /// the updates that count it down.
    /// </summary>
    void ShowSlots(bool on)
    {
        for (int i = 0; i < SLOTS; i++)
            if (mSpriteObj[i] is { } r) r.Enabled = on;
        if (mLabel?.Renderer is { } t) t.Enabled = on;
    }

    public override bool Visible
    {
        // Slot 1 holds the last digit and answers for all slots, as ShowSlots switches them
        // together.
        get => mSpriteObj[1]?.Enabled ?? false;
        set => ShowSlots(value);
    }

    // ---- floating ---------------------------------------------------------------------------------------

    public override void onLateUpdate()
    {
        base.onLateUpdate();
        if (!mIsActive) return;
        if (mDelay > 0f)
        {
            mDelay -= dFrame();
            if (mDelay <= 0f)
            {
                ShowSlots(true);
                mDelay = 0f;
            }
            // Leaves even in the step that ends the delay, so the rise begins with the next
            // update.
            return;
        }
        if (IsFloating(mNumType))
        {
            // Fast at first, then slower: speed 2 up to frame 5, 1 up to frame 10 and 0.33 after
            // that.
            float rise = mCounter <= 5f ? GameTime.dMove(2f) : mCounter <= 10f ? GameTime.dMove(1f) : GameTime.dMove(0.33f);
            Object.LocalPosition += new Vector3(0f, rise, 0f);
            mCounter += dFrame();
            // Fades over frames 10 to 20: at 15 the alpha is (20 - 15) / 10 = 0.5. A long frame
            // may jump past 20 and skip the rest of the fade; the test below still ends the
            // number.
            if (mCounter >= 10f && mCounter <= 20f) SetSlotsColor(new ColorF(1f, 1f, 1f, (20f - mCounter) / 10f));
            if (mCounter >= 20f)
            {
                ShowSlots(false);
                // Gives the number back: from here on Float may pick it again.
                mIsActive = false;
                // A spent pooled number leaves the update and draw lists until it is reused.
                if (mIsPooled) Object.SetActive(false);
            }
        }
        else if (mNumType == NUM_LOVE_POPUP && mCounter <= 60f)
        {
            if (mCounter <= 5f) Object.LocalPosition += new Vector3(0f, GameTime.dMove(1f), 0f);
            else if (mCounter <= 10f) Object.LocalPosition += new Vector3(0f, GameTime.dMove(0.5f), 0f);
            // Stops counting once past 60. This kind is neither faded nor hidden here, so it stays
            // until its owner removes it.
            mCounter += dFrame();
        }
    }
}
