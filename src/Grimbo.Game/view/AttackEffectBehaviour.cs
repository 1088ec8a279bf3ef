/*
 * Shows attacks on screen through two cooperating classes. An AttackBehaviour listens to one
 * attack: it starts the first effects for the attacker's kind, adds beams while the attack lives,
 * and goes back to a free stack when it ends. An AttackEffectBehaviour is the visible part:
 * CreateAttack reuses or builds one, and each step counts its delay, places it and advances its
 * animation until Finish or Kill. Both classes hold the attack while they use it, and each hold is
 * paired with one release. The pools and the active counter are static and outlive a single battle
 * scene unless reset.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Units;

namespace Grimbo.Game.View;

/// <summary>
/// The view of one attack in flight: picks and starts the attack's effects when it is launched, adds the
/// repeated beam effects while it lives, and goes away with it. Invisible itself.
/// </summary>
public sealed class AttackBehaviour : GameBaseBehaviour, IAtkRecv
{
    Attack? mAtk;
    BattleUnit? mAttacker;
    int mSkill;
    /// <summary>
    /// Extra delay from the creator; it is passed on for the hellfire of an attack without an
    /// attacker.
    /// </summary>
    int mDelay;
    WorldView? mWorld;

    public Attack? Atk => mAtk;

    // Listeners whose attack is over wait here for the next one (attacks come many times a second).
    static readonly Stack<AttackBehaviour> sFree = new();

    /// <summary>The listener of a launched attack, with its first effects; none without a scene.</summary>
    public static AttackBehaviour? Create(Attack atk, int delay, WorldView? world)
    {
        var parent = world?.RootObj_DoUpdate;
        AttackBehaviour? b = null;
        // Pops until a listener fits. One that is destroyed or hangs under an older root is
        // dropped from the stack for good, so stale entries clear themselves out here.
        while (sFree.Count > 0 && b == null)
        {
            var f = sFree.Pop();
            if (!f.Object.IsDestroyed && f.Object.Parent == parent) b = f;
        }
        // A free listener waits switched off, out of the frame's updates.
        b?.Object.SetActive(true);
        b ??= SceneObjects.CreateSceneObject<AttackBehaviour>("Attack", parent);
        b?.SetUp(atk, delay, world);
        return b;
    }

    /// <summary>Forgets the free listeners (their root goes at a scene load).</summary>
    public static void InitRecycleList() => sFree.Clear();

    /// <summary>Makes listeners before the battle needs them (and the room to keep them), so that its busiest moments make none.</summary>
    public static void Prewarm(int count, WorldView? world)
    {
        var parent = world?.RootObj_DoUpdate;
        if (parent == null) return;
        // Room for twice the count lets the stack take back extra listeners made during the battle
        // without growing.
        sFree.EnsureCapacity(2 * count);
        // Tops up and does not add: with 3 already free and a count of 8, five are made.
        for (int n = sFree.Count; n < count; n++)
        {
            var b = SceneObjects.CreateSceneObject<AttackBehaviour>("Attack", parent);
            if (b == null) return;
            // Pushed in the same state onAtkRecv leaves a finished listener in: switched off and
            // holding no attack. Create relies on that when it switches one on.
            b.Object.SetActive(false);
            sFree.Push(b);
        }
    }

    /// <summary>
    /// All fields must be set before the effects are created, because Effect reads the attack,
    /// attacker and world from them.
    /// </summary>
    void SetUp(Attack atk, int delay, WorldView? world)
    {
        // The model recycles a spent attack only once this view has let go of it.
        atk.Hold();
        mAtk = atk;
        mAttacker = atk.Attacker;
        mSkill = atk.mSkill;
        mDelay = delay;
        mWorld = world;
        CreateFirstEffects();
    }

    /// <summary>
    /// With a target the effect stays on that unit; with null it takes its place from the attack or
    /// the attacker, see AttackEffectBehaviour.Place.
    /// </summary>
    void Effect(int id, BattleUnit? trg, int d) => AttackEffectBehaviour.CreateAttack(id, mAtk!, mAttacker, trg, mWorld, d);

    void CreateFirstEffects()
    {
        var atk = mAtk!;
        var a = mAttacker;
        // With no attacker there is no unit kind to choose by, so the skill number decides, and
        // just skill 2 shows something.
        if (a == null)
        {
            if (mSkill == 2) Effect(AttackEffectBehaviour.ATK_EF_HELLFIRE, null, mDelay);
            return;
        }
        if (a.IsZombied) return;
        int type = a.getUnitType(), id = a.getUnitID();
        var target = a.getAIEngine()?.AttackTarget;
        if ((type == Unit.MONSTER && id == 5) || (type == Unit.HERO && id == 1))
        {
            // The pair encloses the target: A is drawn in front of the unit and B behind it,
            // through the depth offset in Place.
            Effect(AttackEffectBehaviour.ATK_EF_PUMPKIN_FIRE_A, target, 0);
            Effect(AttackEffectBehaviour.ATK_EF_PUMPKIN_FIRE_B, target, 0);
            return;
        }
        if (type == Unit.MONSTER)
        {
            // Monster 8 is absent on purpose of this switch's role: its beams are added over time
            // by onAtkRecv.
            switch (id)
            {
                case 7: Effect(AttackEffectBehaviour.ATK_EF_VAMPIRE, null, 0); break;
                case 11: Effect(AttackEffectBehaviour.ATK_EF_CANDLE_FIRE, target, 0); break;
                case 14: PerEntry(AttackEffectBehaviour.ATK_EF_LICH, a, atk); break;
            }
            return;
        }
        if (type == Unit.HERO)
        {
            switch (id)
            {
                case 4: PerEntry(AttackEffectBehaviour.ATK_EF_DRYAD_A, a, atk); break;
                case 10:
                    // One effect on the siren herself, then one on each unit in the damage list.
                    Effect(AttackEffectBehaviour.ATK_EF_SIREN_1, a, 0);
                    PerEntry(AttackEffectBehaviour.ATK_EF_SIREN_2, a, atk);
                    break;
                case 8 when mSkill == 45: Effect(AttackEffectBehaviour.ATK_EF_RAIGEKI, null, 0); break;
                case 11: Effect(AttackEffectBehaviour.ATK_EF_SLASH, null, mSkill == Skill.SK_EXCALIBUR ? 14 : 0); break;
            }
            return;
        }
        if (type == Unit.TRAP)
        {
            // Trap id to effect id, with 0 for no effect: trap 3 gives 6, the freeze. EffectsOf
            // holds the same table, and the two must be changed together or the prewarmed effects
            // will not match those shown.
            int ef = id switch { 0 => 8, 1 => 1, 3 => 6, 6 => 7, 7 => 11, 10 => 20, _ => 0 };
            if (ef != 0) Effect(ef, null, 0);
        }
    }

    /// <summary>
    /// The effects the attacks of a unit kind show (the same choice as <see cref="CreateFirstEffects"/>
    /// and the beams of <see cref="onAtkRecv"/>), into <paramref name="ids"/>; how many.
    /// </summary>
    public static int EffectsOf(int type, int id, Span<int> ids)
    {
        // The answer depends on the unit kind alone, so it can name effects that a given attack
        // does not show: hero 8 lists RAIGEKI for any skill, while CreateFirstEffects asks for
        // skill 45. The span needs room for two ids, as a shorter one throws.
        if ((type == Unit.MONSTER && id == 5) || (type == Unit.HERO && id == 1))
            return Put(ids, AttackEffectBehaviour.ATK_EF_PUMPKIN_FIRE_A, AttackEffectBehaviour.ATK_EF_PUMPKIN_FIRE_B);
        if (type == Unit.MONSTER)
            return id switch
            {
                7 => Put(ids, AttackEffectBehaviour.ATK_EF_VAMPIRE),
                8 => Put(ids, AttackEffectBehaviour.ATK_EF_DEATHKNIGHT),
                11 => Put(ids, AttackEffectBehaviour.ATK_EF_CANDLE_FIRE),
                14 => Put(ids, AttackEffectBehaviour.ATK_EF_LICH),
                _ => 0,
            };
        if (type == Unit.HERO)
            return id switch
            {
                4 => Put(ids, AttackEffectBehaviour.ATK_EF_DRYAD_A),
                8 => Put(ids, AttackEffectBehaviour.ATK_EF_RAIGEKI),
                10 => Put(ids, AttackEffectBehaviour.ATK_EF_SIREN_1, AttackEffectBehaviour.ATK_EF_SIREN_2),
                11 => Put(ids, AttackEffectBehaviour.ATK_EF_SLASH, AttackEffectBehaviour.ATK_EF_YUSIA),
                _ => 0,
            };
        if (type == Unit.TRAP)
        {
            int ef = id switch { 0 => 8, 1 => 1, 3 => 6, 6 => 7, 7 => 11, 10 => 20, _ => 0 };
            return ef != 0 ? Put(ids, ef) : 0;
        }
        return 0;
    }

    static int Put(Span<int> ids, int a)
    {
        ids[0] = a;
        return 1;
    }

    static int Put(Span<int> ids, int a, int b)
    {
        ids[0] = a;
        ids[1] = b;
        return 2;
    }

    void PerEntry(int id, BattleUnit a, Attack atk)
    {
        var list = atk.DmgList;
        // The entry's delay is made relative to the attacker's damage delay. An entry at 12 with a
        // damage delay of 10 passes 2, which DrawDelayOf turns into 4 steps for DRYAD_A.
        for (int i = 0; i < list.Count; i++) Effect(id, list[i].Target, list[i].Delay - a.getDmgDelay());
    }

    public void onAtkRecv()
    {
        var atk = mAtk;
        if (atk == null || Object.IsDestroyed) return;
        // The attack must name this listener in mRecv for the call to do anything; a listener that
        // has been replaced stays silent.
        if (atk.mRecv != this) return;
        if (!atk.IsAlive)
        {
            // The order matters: the attack is updated and unlinked before LetGo, since after the
            // release the model may recycle it. The listener goes on the free stack once it holds
            // nothing.
            atk.updateTargetPos();
            atk.mRecv = null;
            LetGo();
            mAttacker = null;
            sFree.Push(this);
            Object.SetActive(false);
            return;
        }
        var a = mAttacker;
        // Beams belong to line attacks and come at one lifespan value in four: 3, 7 and 11 pass,
        // while 4, 5 and 6 do not.
        if (a == null || a.getAtkType() != Unit.ATKTYPE_LINE_POINT || (atk.Lifespan & 3) != 3) return;
        if (a.getUnitType() == Unit.MONSTER && a.getUnitID() == 8) Effect(AttackEffectBehaviour.ATK_EF_DEATHKNIGHT, null, 0);
        else if (a.getUnitType() == Unit.HERO && a.getUnitID() == 11) Effect(AttackEffectBehaviour.ATK_EF_YUSIA, null, 0);
    }

    /// <summary>
    /// Covers a listener destroyed in mid-attack. For one already on the free stack mAtk is null,
    /// so nothing is released twice.
    /// </summary>
    protected override void OnDestroy() => LetGo();

    void LetGo()
    {
        mAtk?.Release();
        mAtk = null;
    }
}

/// <summary>
/// The picture of an attack: a projectile, a slash, a burst on the target, a curving fireball. Pooled:
/// a finished effect hides and waits for the next attack of the same effect and attacker kind.
/// </summary>
public sealed class AttackEffectBehaviour : AnimationController
{
    /// <summary>
    /// The tables below use these ids as bare numbers, so renumbering one means changing FolderOf,
    /// StartAnimOf, DrawDelayOf, OffsetOf, SetUpEffect and the trap tables. Ids 4 and 5 have no
    /// folder, so CreateAttack returns null for them.
    /// </summary>
    public const int ATK_EF_MISSILE = 1;
    public const int ATK_EF_PUMPKIN_FIRE_A = 2;
    public const int ATK_EF_PUMPKIN_FIRE_B = 3;
    public const int ATK_EF_CAT_FIRE_A = 4;
    public const int ATK_EF_CAT_FIRE_B = 5;
    public const int ATK_EF_FREEZE = 6;
    public const int ATK_EF_POISON = 7;
    public const int ATK_EF_SPIKE = 8;
    public const int ATK_EF_DRYAD_A = 9;
    public const int ATK_EF_DRYAD_B = 10;
    public const int ATK_EF_ROLLINGSTONE = 11;
    public const int ATK_EF_CANDLE_FIRE = 12;
    public const int ATK_EF_VAMPIRE = 13;
    public const int ATK_EF_DEATHKNIGHT = 14;
    public const int ATK_EF_LICH = 15;
    public const int ATK_EF_RAIGEKI = 16;
    public const int ATK_EF_HELLFIRE = 17;
    public const int ATK_EF_SIREN_1 = 18;
    public const int ATK_EF_SIREN_2 = 19;
    public const int ATK_EF_PENDULUM = 20;
    public const int ATK_EF_SLASH = 21;
    public const int ATK_EF_YUSIA = 22;

    /// <summary>New effects are not made while more than this many are counted active.</summary>
    public const int ACTIVE_CAP = 10;
    /// <summary>
    /// Passed to the screen test in CreateAttack, so that effects just past the edge are still
    /// made.
    /// </summary>
    public const float SCREEN_MARGIN = 96f;

    /// <summary>
    /// Holds active, idle and killed effects alike; searches skip the killed ones by their flag.
    /// </summary>
    static List<AttackEffectBehaviour> mRecycleList = new();
    /// <summary>
    /// Goes up in CreateAttack and Prewarm, and down in Finish or Kill. Each use must end in
    /// exactly one of those two or the cap drifts.
    /// </summary>
    static int mActiveCounter;

    WorldView? mWorld;
    BattleUnit? mAttacker;
    BattleUnit? mTarget;
    /// <summary>
    /// Above zero the effect is still hidden and waiting; −1 means its start animation has been
    /// launched.
    /// </summary>
    int mDrawDelay;
    /// <summary>
    /// The attack being shown. The reference stays after the hold is given up, and mHeld tells
    /// whether there is still one to release.
    /// </summary>
    Attack? mAtk;
    Attack? mHeld;
    float mDx, mDy;
    int mID;
    bool mIsDrawFront;
    float deltaCount;
    bool mIsFloorTrapEffect;
    bool mIsOverEffect;
    AttackEffect_Missile? mMissile;
    // The flight this effect reuses for every candle fire it shows.
    AttackEffect_Missile? mOwnMissile;
    // Made before the battle needed it and not shown yet: its first use counts as a new effect.
    bool mFresh;
    /// <summary>
    /// Fixed place of a beam, worked out once in SetUpEffect; other effects do not use it.
    /// </summary>
    Vector3 mPos;
    bool mIsActive;
    string? mStartAnim;
    /// <summary>
    /// Set when the object has been destroyed, so that the entry left in the list is not reused or
    /// stepped again.
    /// </summary>
    bool mKilled;

    public static IReadOnlyList<AttackEffectBehaviour> RecycleList => mRecycleList;
    public static int ActiveCounter => mActiveCounter;
    public int ID => mID;
    public bool IsActive => mIsActive;
    public int DrawDelay => mDrawDelay;
    public bool IsDrawFront => mIsDrawFront;
    public bool IsOverEffect => mIsOverEffect;
    public bool IsFloorTrapEffect => mIsFloorTrapEffect;
    public BattleUnit? Target => mTarget;
    public string? StartAnim => mStartAnim;
    public AttackEffect_Missile? Missile => mMissile;

    /// <summary>
    /// Call it when the old effects go with their scene: one still active would lower the new
    /// counter when it finishes.
    /// </summary>
    public static void InitRecycleList()
    {
        mRecycleList = new List<AttackEffectBehaviour>();
        mActiveCounter = 0;
    }

    /// <summary>The animation folder of an effect id.</summary>
    public static string? FolderOf(int id) => id switch
    {
        1 => "Trap_MagicMissile",
        2 or 3 => "Monster_Pumpkin",
        6 => "Trap_Freez",
        7 => "Trap_Poison",
        8 => "Trap_Spike",
        9 or 10 => "Hero_Dryad",
        11 => "Trap_RollingStone",
        12 => "Monster_Candle",
        13 => "Monster_Vampire",
        14 => "Monster_DeathKnight",
        15 => "Monster_Lich",
        16 => "Hero_Griffon",
        17 => "Power_GhostFire",
        18 or 19 => "Hero_Siren",
        20 => "Trap_Pendulum",
        21 or 22 => "Hero_Yusia",
        _ => null,
    };

    // By facing up, down, left, right. The missile, stone and bat sets name the upward shot "_f".
    static readonly string[] ShotByDir = ["shot_f", "shot_b", "shot_l", "shot_r"];
    static readonly string[] RollByDir = ["move_f", "move_b", "move_l", "move_r"];
    /// <summary>
    /// Here up is "_b" and down is "_f", the reverse of the shot and roll names, so the suffixes
    /// cannot be shared between the tables.
    /// </summary>
    static readonly string[] SlashByDir = ["attack_ef_b", "attack_ef_f", "attack_ef_l", "attack_ef_r"];

    /// <summary>The start animation of an effect id for an attacker facing <paramref name="dir"/>.</summary>
    public static string StartAnimOf(int id, int dir)
    {
        // A facing outside 0 to 3 counts as down, which keeps it from indexing past the four
        // names.
        int d = dir is >= 0 and <= 3 ? dir : BattleUnit.DIR_DOWN;
        // Effects that share a folder are told apart here: 2 and 3 both load Monster_Pumpkin but
        // start effect1 and effect2.
        return id switch
        {
            1 or 13 => ShotByDir[d],
            11 => RollByDir[d],
            21 => SlashByDir[d],
            2 or 4 or 9 => "effect1",
            3 or 5 or 10 => "effect2",
            6 or 7 or 8 or 15 or 16 or 20 => "attack_ef",
            12 or 17 or 18 => "effect_1",
            19 => "effect_2",
            14 => "effect",
            22 => "ef_sp",
            _ => "effect",
        };
    }

    /// <summary>Steps before effect <paramref name="id"/> appears, given the creator's extra delay and the attack's delay.</summary>
    public static int DrawDelayOf(int id, int d, int atkDelay) => id switch
    {
        1 => d + 1 + atkDelay,
        2 or 3 or 4 or 5 => d + 41,
        6 or 7 or 8 or 11 or 20 => d + 1,
        9 or 10 or 17 => d + 2,
        12 or 14 or 15 or 22 => d + 2 + atkDelay,
        13 or 21 => 1 + atkDelay,
        16 or 18 => 1,
        19 => d + atkDelay - 36,
        _ => d + 1,
    };

    /// <summary>
    /// Added to the position in Place. A missile at (64, 96) with a zero anchor is drawn at (81,
    /// 120). Beams do not use it, as SetUpEffect gives them 16 and 24 directly.
    /// </summary>
    public static Vector2 OffsetOf(int id) => id switch
    {
        1 => new Vector2(17f, 24f),
        6 or 7 or 8 or 20 => new Vector2(16f, 16f),
        19 => new Vector2(16f, 48f),
        _ => new Vector2(16f, 24f),
    };

    /// <summary>Shows effect <paramref name="id"/> of an attack; none off screen, over the cap, or for an unknown id.</summary>
    public static AttackEffectBehaviour? CreateAttack(int id, Attack atk, BattleUnit? attacker, BattleUnit? trg, WorldView? world, int in_delay)
    {
        // Pool entries are matched by the attacker's kind, so without an attacker the screen test,
        // the reuse and the cap are all skipped and a new effect is built.
        if (attacker != null)
        {
            var r = trg ?? attacker;
            // The effect will appear on the target if there is one, so that unit is tested, and
            // the attacker otherwise.
            if (!NumberBehaviour.OnScreen((int)r.mPosX, (int)r.mPosY, world?.ScrollX ?? 0f, world?.ScrollY ?? 0f, SCREEN_MARGIN)) return null;
            for (int i = 0; i < mRecycleList.Count; i++)
            {
                var e = mRecycleList[i];
                if (e.mIsActive || e.mKilled || e.Object.IsDestroyed || e.mID != id || e.mAttacker == null) continue;
                // The unit kind must match as well as the effect id; an idle effect left by
                // another kind of attacker is passed over.
                if (e.mAttacker.getUnitType() != attacker.getUnitType() || e.mAttacker.getUnitID() != attacker.getUnitID()) continue;
                // One made ahead stands in for one the fight would have made now, under the same cap.
                if (e.mFresh && mActiveCounter > ACTIVE_CAP) return null;
                e.mFresh = false;
                e.mWorld = world;
                e.mAttacker = attacker;
                e.mTarget = trg;
                // The attack must be in place before SetUpEffect, which reads its delay, and the
                // object must be active again to receive updates, as Finish switched it off.
                e.HoldAttack(atk);
                e.mStartAnim = StartAnimOf(id, attacker.getDir());
                e.Object.SetActive(true);
                e.SetUpEffect(in_delay);
                mActiveCounter++;
                return e;
            }
            // The test is "greater than": with 10 active one more is made, and at 11 a new one is
            // refused. Reusing an effect that has been shown before is not capped.
            if (mActiveCounter > ACTIVE_CAP) return null;
        }
        string? folder = FolderOf(id);
        // The slash is built for hero 11 and no other attacker, even if a caller asks for it.
        if (folder == null || (id == ATK_EF_SLASH && (attacker == null || attacker.getUnitType() != Unit.HERO || attacker.getUnitID() != 11))) return null;
        AttackEffectBehaviour? b;
        SceneObject? anim;
        try
        {
            b = SceneObjects.CreateAnimObject<AttackEffectBehaviour>("AttackEffect", AnimationObj.AnimPath(folder), out anim, true);
        }
        catch (InvalidOperationException)
        {
            // A template that cannot be made costs the picture and not the attack: the caller gets
            // null, as it does for an effect off screen.
            return null;
        }
        if (b == null) return null;
        b.mID = id;
        b.mWorld = world;
        b.mAttacker = attacker;
        b.mTarget = trg;
        b.HoldAttack(atk);
        b.mStartAnim = StartAnimOf(id, attacker?.getDir() ?? BattleUnit.DIR_DOWN);
        // Not visible at first, so the base class starts nothing by itself; Step launches the
        // start animation when the delay has run out.
        b.SetUpAnimContloller(anim, b.mStartAnim, false, false, false);
        b.SetUpEffect(in_delay);
        // Added once, when built. The reuse path above leaves the list alone, so an effect has a
        // single entry.
        mRecycleList.Add(b);
        mActiveCounter++;
        return b;
    }

    /// <summary>
    /// Makes <paramref name="count"/> effects of id <paramref name="id"/> for attackers of
    /// <paramref name="attacker"/>'s kind before the battle needs them; they wait hidden, as finished
    /// effects do, and are taken under the same cap as new ones.
    /// </summary>
    public static void Prewarm(int id, BattleUnit attacker, int count, WorldView? world)
    {
        if (FolderOf(id) == null) return;
        // Effects in use count too: with 1 playing and a count of 4, three more are made.
        int have = 0;
        for (int i = 0; i < mRecycleList.Count; i++)
        {
            var e = mRecycleList[i];
            if (e.mID == id && !e.mKilled && !e.Object.IsDestroyed && e.mAttacker != null
                && e.mAttacker.getUnitType() == attacker.getUnitType() && e.mAttacker.getUnitID() == attacker.getUnitID()) have++;
        }
        // A blank attack shared by the whole batch, because SetUpEffect needs one to read a delay
        // from. Each effect takes its own hold on it, and Finish gives that back.
        var atk = new Attack();
        for (; have < count; have++)
        {
            AttackEffectBehaviour? b;
            SceneObject? anim;
            try
            {
                b = SceneObjects.CreateAnimObject<AttackEffectBehaviour>("AttackEffect", AnimationObj.AnimPath(FolderOf(id)!), out anim, true);
            }
            catch (InvalidOperationException)
            {
                return;
            }
            if (b == null) return;
            b.mID = id;
            b.mWorld = world;
            b.mAttacker = attacker;
            b.HoldAttack(atk);
            b.mStartAnim = StartAnimOf(id, BattleUnit.DIR_DOWN);
            b.SetUpAnimContloller(anim, b.mStartAnim, false, false, false);
            b.SetUpEffect(0);
            mRecycleList.Add(b);
            // Raised here because the Finish that follows lowers it again, so prewarming leaves
            // the active count unchanged.
            mActiveCounter++;
            b.Finish();
            b.mFresh = true;
        }
    }

    /// <summary>
    /// Brings a new or reused effect to its starting state from its id, target and attack.
    /// Everything a former use left behind must be reset here.
    /// </summary>
    void SetUpEffect(int d)
    {
        mIsActive = true;
        // Effects 3, 5 and 10 are drawn behind their target and the others in front.
        mIsDrawFront = mID is not (3 or 5 or 10);
        mIsFloorTrapEffect = mID is 6 or 7 or 8 or 20;
        mIsOverEffect = mID is 11 or 14 or 15 or 16 or 18 or 19 or 21 or 22;
        deltaCount = 0f;
        mMissile = null;
        var off = OffsetOf(mID);
        mDx = off.X;
        mDy = off.Y;
        var atk = mAtk!;
        // For a missile with no extra delay and an attack delay of 10 this gives 11 steps.
        mDrawDelay = DrawDelayOf(mID, d, atk.Delay);
        // A reused effect already has its instance, which must stay hidden until the delay ends. A
        // new one has none yet and is hidden by its set-up.
        if (mInstance != null) mInstance.Visible = false;
        // The fire leaves from 48 above the attacker's position and makes for a point 6 below the
        // target's, after a wait of 38 steps. Without a target there is no flight, and the effect
        // runs through its closing animation while still parked out of view.
        if (mID == ATK_EF_CANDLE_FIRE && mAttacker != null && mTarget != null)
        {
            int sx = (int)mAttacker.mPosX, sy = (int)mAttacker.mPosY - 48, ex = (int)mTarget.mPosX, ey = (int)mTarget.mPosY + 6;
            if (mOwnMissile == null) mOwnMissile = new AttackEffect_Missile(sx, sy, ex, ey, 38);
            else mOwnMissile.Launch(sx, sy, ex, ey, 38);
            mMissile = mOwnMissile;
        }
        // A beam stays where the attack was when it was made, while the attack moves on; this is
        // what leaves a trail behind it.
        if (mID is ATK_EF_DEATHKNIGHT or ATK_EF_YUSIA)
        {
            int ax = atk.getPosX(), ay = atk.getPosY();
            mPos = WorldView.Vec3Pos(16 + ax, 24 + ay, TileComposer.GetZ(ay + 12, 0));
        }
        // Parked out of view until Place first runs, so that the former position of a reused
        // effect is not seen.
        Object.LocalPosition = new Vector3(-9999f, -9999f, 0f);
    }

    // The effect reads its attack while it plays, also after the attack is over: the model must not
    // recycle it meanwhile.
    void HoldAttack(Attack atk)
    {
        // The new hold comes before the old release. If both are the same attack, it is not left
        // without a hold in between, when the model could recycle it.
        atk.Hold();
        mHeld?.Release();
        mHeld = atk;
        mAtk = atk;
    }

    void LetGoOfAttack()
    {
        // Clearing mHeld makes a second call harmless, which matters because OnDestroy comes after
        // Finish or Kill has already released.
        mHeld?.Release();
        mHeld = null;
    }

    protected override void OnDestroy() => LetGoOfAttack();

    /// <summary>
    /// Ends a use but keeps the object for the next matching attack; Kill below destroys it
    /// instead.
    /// </summary>
    void Finish()
    {
        Visible = false;
        mIsActive = false;
        mActiveCounter--;
        LetGoOfAttack();
        // A finished effect leaves the update and draw lists until it is reused.
        Object.SetActive(false);
    }

    void Kill()
    {
        // The flags are set before the object is destroyed, so that the step loop stops and the
        // entry is skipped in later searches. Candle fire and hellfire end this way.
        mIsActive = false;
        mKilled = true;
        mActiveCounter--;
        LetGoOfAttack();
        kill(Object);
    }

    public override void onLateUpdate()
    {
        int speed = mMain.Speed;
        // One step per unit of game speed: none while paused, two at speed 2. The conditions stop
        // the loop if the first step ends the effect; a second end would lower the active counter
        // twice.
        for (int i = 0; i < speed && mIsActive && !mKilled; i++) Step();
    }

    void Step()
    {
        if (mInstance == null) return;
        if (CountDrawDelay(ref mDrawDelay, ref deltaCount))
        {
            // Stopped first, since playAnimOne ignores a request for an animation that is still
            // playing, as a reused effect's might be.
            mInstance.Stop();
            playAnimOne(mStartAnim, null);
        }
        // Place comes first because it moves the candle fire, and Animate then reads whether that
        // flight is over in the same step.
        Place();
        Animate();
    }

    void Place()
    {
        var atk = mAtk!;
        float x, y, z;
        if (mTarget != null && mID != ATK_EF_CANDLE_FIRE)
        {
            x = (int)mTarget.mPosX;
            y = (int)mTarget.mPosY;
            // One unit of y either way sorts the effect around its target: at y 200 a front effect
            // sorts as 201 and a back one as 199. Over effects ignore the target's row and use
            // 1440.
            z = mIsOverEffect ? TileComposer.GetZ(1440, 0) : TileComposer.GetZ(y + (mIsDrawFront ? 1 : -1), 0);
        }
        else if (mID == ATK_EF_CANDLE_FIRE)
        {
            // While the delay runs or there is no flight, the effect keeps its parked position.
            if (mDrawDelay > 0 || mMissile == null || mTarget == null) return;
            // The target's present position is passed at each step, so the curve bends after a
            // unit that walks on.
            mMissile.doOneFrame((int)mTarget.mPosX, (int)mTarget.mPosY + 6);
            x = (float)mMissile.currentPointX;
            y = (float)mMissile.currentPointY;
            z = TileComposer.GetZ(1440, 0);
        }
        else if (mID is ATK_EF_DEATHKNIGHT or ATK_EF_YUSIA)
        {
            Object.LocalPosition = new Vector3(mPos.X - mPos0.X, mPos.Y + mPos0.Y, mPos.Z);
            return;
        }
        else if (mIsOverEffect)
        {
            // The slash stays with the attacker as he moves; the others follow the attack.
            var r = mID == ATK_EF_SLASH && mAttacker != null ? ((int)mAttacker.mPosX, (int)mAttacker.mPosY) : (atk.getPosX(), atk.getPosY());
            x = r.Item1;
            y = r.Item2;
            z = TileComposer.GetZ(1439, 0);
        }
        else if (mIsFloorTrapEffect)
        {
            x = atk.getPosX();
            y = atk.getPosY();
            float ay = mAttacker?.mPosY ?? y;
            // Snaps the depth to the end of a 32-unit row, so the effect does not change order
            // within a tile. An attacker at y 100 gives 116 / 32, cut to 3, then 3 * 32 + 31 =
            // 127; from y 112 on it is 159.
            z = TileComposer.GetZ((int)((ay + 16) / 32) * 32 + 31, 0);
        }
        else
        {
            x = atk.getPosX();
            y = atk.getPosY();
            z = TileComposer.GetZ(y, 0);
        }
        Object.LocalPosition = WorldView.Vec3Pos(x + mDx - mPos0.X, y + mDy + mPos0.Y, z);
    }

    /// <summary>
    /// Tells which animation was last started, not whether it is still running; callers check that
    /// separately.
    /// </summary>
    static bool Current(AnimationController c, string a, string b, string d, string e) =>
        c.checkPlayAnim(a) || c.checkPlayAnim(b) || c.checkPlayAnim(d) || c.checkPlayAnim(e);

    /// <summary>
    /// Chooses the next animation from the effect id, the attack's state and whether the current
    /// one has ended. Some ids play once whatever the attack does, two have their own sequence, and
    /// the rest have a flight part and an ending part.
    /// </summary>
    void Animate()
    {
        var atk = mAtk!;
        bool playing = isPalying();
        switch (mID)
        {
            case ATK_EF_DRYAD_A:
            case ATK_EF_LICH:
            case ATK_EF_SIREN_2:
                // The delay test is needed because nothing plays before the start either, and the
                // effect would otherwise finish unseen.
                if (mDrawDelay < 0 && !playing) Finish();
                return;
            case ATK_EF_CANDLE_FIRE:
                // A running animation is left to end, so after the arrival effect_2 completes its
                // round before effect_3 starts.
                if (playing || mDrawDelay > 0) return;
                if (mMissile != null && mMissile.IsActive) playAnimOne("effect_2", null);
                else if (checkPlayAnim("effect_3")) Kill();
                else playAnimOne("effect_3", null);
                return;
            case ATK_EF_HELLFIRE:
                if (playing || mDrawDelay > 0) return;
                if (checkPlayAnim("effect_3")) Kill();
                else playAnim(checkPlayAnim("effect_1") || atk.IsActive ? "effect_2" : "effect_3", null);
                return;
        }
        if (mDrawDelay > 0) return;
        if (atk.IsActive)
        {
            if (playing) return;
            // These replay their current animation for as long as the attack flies. The missile
            // instead moves on once, from shot_f to shot_f2 for example, and has no further step
            // until the attack ends.
            if (mID is ATK_EF_ROLLINGSTONE or ATK_EF_VAMPIRE) playAnimOne();
            else if (mID == ATK_EF_MISSILE)
            {
                string? cur = mAnimName;
                string? next = cur switch { "shot_f" => "shot_f2", "shot_l" => "shot_l2", "shot_r" => "shot_r2", "shot_b" => "shot_b2", _ => null };
                if (next != null) playAnim(next, null);
            }
            // An effect whose animation has ended still waits here while its attack is active; it
            // is finished below once the attack is over.
            return;
        }
        switch (mID)
        {
            case ATK_EF_VAMPIRE:
                // A miss disappears at once. After a hit the landing plays to its end, and for
                // this effect the landing is the "2" set.
                if (!atk.IsHit) Finish();
                else if (Current(this, "shot_f2", "shot_b2", "shot_r2", "shot_l2")) { if (!playing) Finish(); }
                else ForceNext(mAnimName switch { "shot_f" => "shot_f2", "shot_b" => "shot_b2", "shot_r" => "shot_r2", "shot_l" => "shot_l2", _ => null });
                return;
            case ATK_EF_ROLLINGSTONE:
                // The crash is started once, cutting the roll short, and the effect finishes when
                // the crash has played.
                if (!checkPlayAnim("crash")) ForceNext("crash");
                else if (!playing) Finish();
                return;
            case ATK_EF_MISSILE:
                // The "2" set is part of the missile's flight, so its landing uses the "3" set.
                // Either flight name leads to the same landing: shot_l and shot_l2 both give
                // shot_l3.
                if (!atk.IsHit) Finish();
                else if (Current(this, "shot_f3", "shot_l3", "shot_r3", "shot_b3")) { if (!playing) Finish(); }
                else ForceNext(mAnimName switch
                {
                    "shot_f" or "shot_f2" => "shot_f3",
                    "shot_l" or "shot_l2" => "shot_l3",
                    "shot_r" or "shot_r2" => "shot_r3",
                    "shot_b" or "shot_b2" => "shot_b3",
                    _ => null,
                });
                return;
            default:
                if (!playing) Finish();
                return;
        }
    }

    // The landing follows the flight at once, even mid-play.
    void ForceNext(string? anim)
    {
        // The current name has no landing, so whatever is playing runs out and the effect then
        // finishes.
        if (anim == null)
        {
            if (!isPalying()) Finish();
            return;
        }
        // playAnim does nothing while an animation plays, so the flight must be stopped first.
        mInstance?.Stop();
        // A set without the landing ends the effect here; otherwise the same request would come
        // back at each step and the effect would stay active.
        if (mInstance != null && mInstance.IndexOf(anim) < 0)
        {
            Finish();
            return;
        }
        playAnim(anim, null);
    }

    /// <summary>
    /// The flight of the candle fire: a quadratic curve from the start over a control point 100 units
    /// behind it, turned to one side (alternating), to the target, which it follows while it moves.
    /// </summary>
    public sealed class AttackEffect_Missile
    {
        public const int DIV_NUM = 50;
        /// <summary>
        /// Shared by all flights, so that successive launches bend to opposite sides by odd and
        /// even count.
        /// </summary>
        static int missileCount;

        /// <summary>
        /// Curve points: 0 is the start, 1 the control point and 2 the target. The first two stay
        /// fixed for a flight and the last is rewritten as the target moves.
        /// </summary>
        readonly double[] mX = new double[3];
        readonly double[] mY = new double[3];
        public double pos;
        public double currentPointX, currentPointY;
        /// <summary>
        /// Sub-steps done so far, not frames; it ends at 51, one past DIV_NUM, when the end point
        /// itself has been computed.
        /// </summary>
        public int counter;
        public bool IsActive;
        public int delay;

        public static int MissileCount => missileCount;
        public double ControlX => mX[1];
        public double ControlY => mY[1];

        // The side draws are for looks only and come from the view's own dice.
        static int Draw() => ViewRandom.Next(100) % 25;

        public AttackEffect_Missile(int sx, int sy, int ex, int ey, int wait) => Launch(sx, sy, ex, ey, wait);

        /// <summary>Starts a flight from (sx, sy) to (ex, ey) after <paramref name="wait"/> steps (the effect's missile is reused).</summary>
        public void Launch(int sx, int sy, int ex, int ey, int wait)
        {
            // Must come before the angle is worked out, since the parity of the new count picks
            // the side.
            missileCount++;
            float a = GameMath.Dir(ex - sx, ey - sy);
            mX[0] = sx; mY[0] = sy;
            mX[2] = ex; mY[2] = ey;
            int m = missileCount;
            float Angle()
            {
                int r1 = Draw(), r2 = Draw();
                // One of the two products is zero. On an odd count the offset is 20 to 44, on an
                // even one −20 to −44: draws of 5 and 10 give 25 or −30.
                float o = (r1 + 20) * (m % 2) - (r2 + 20) * ((m + 1) % 2);
                // The 180 scaled by this factor is about 3.1416, half a turn, which puts the
                // control point on the far side of the start from the target. Each call draws
                // afresh, so a launch uses four draws.
                return a + (o + 180f) * -0.017453292f;
            }
            mX[1] = sx + 100.0 * MathF.Cos(Angle());
            mY[1] = sy + 100.0 * MathF.Sin(Angle());
            currentPointX = sx;
            currentPointY = sy;
            counter = 0;
            IsActive = true;
            delay = wait;
        }

        /// <summary>One moving step toward (ex, ey): three sub-steps along the curve.</summary>
        public void doOneFrame(int ex, int ey)
        {
            // The point rests at the start meanwhile: with a wait of 38, the first 38 calls return
            // here and the 39th moves.
            if (delay > 0)
            {
                delay--;
                return;
            }
            mX[2] = ex;
            mY[2] = ey;
            for (int i = 0; i < 3; i++)
            {
                // Lets the value 50 through, so that the last point has t = 1 and lies on the
                // target. At three sub-steps a call this comes in the 17th moving call; later
                // calls leave the point where it is.
                if (counter > DIV_NUM) break;
                double t = Math.Min(1.0, counter / (double)DIV_NUM);
                pos = t;
                // Blends the two legs of the curve by t. Halfway it is a quarter start, half
                // control and a quarter target: with 0, −100 and 200 that gives −50 + 50 = 0.
                currentPointX = (1 - t) * ((1 - t) * mX[0] + t * mX[1]) + t * ((1 - t) * mX[1] + t * mX[2]);
                currentPointY = (1 - t) * ((1 - t) * mY[0] + t * mY[1]) + t * ((1 - t) * mY[1] + t * mY[2]);
                counter++;
                // Cleared when 49 has been done, but in the same call the loop goes on to the end
                // point, so the caller sees a finished flight already at the target.
                if (counter == DIV_NUM) IsActive = false;
            }
        }
    }
}
