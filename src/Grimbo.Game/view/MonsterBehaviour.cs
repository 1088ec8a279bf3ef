/*
 * Draws each unit of the dungeon and keeps its sprite in step with the model. CreateMonster picks
 * the animation set and SetUp ties unit, sprite, touch area and world together, with an HP bar in
 * battle. After that onUpdate only watches for the zombie effect, while onLateUpdate does the
 * frame's work in a fixed order: touch, position and depth, light, tints, then ChooseAnim.
 * ChooseAnim is a priority chain whose flags carry over from frame to frame, and the unit's own
 * events cut in through IUnitEvent. The HP bar hangs under the sprite's object and reads the same
 * unit by itself.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.AI;
using Grimbo.Model.Data;
using Grimbo.Model.Meta;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Game.View;

/// <summary>
/// The sprite of a unit on the map (monster, trap, hero or the lord): its kind's animation set placed at
/// the unit each frame, tinted by the dungeon light, switched between named animations by what the unit did
/// in the last step. It takes taps, holds and drags on the unit, the unit's presentation events, and owns
/// the unit's HP bar and speech bubbles.
/// </summary>
public sealed class MonsterBehaviour : AnimationController, IUnitEvent
{
    /// <summary>Pulse period in 30ths of a second.</summary>
    public const float PULSE_STEPS = 48f;

    BattleUnit? mUnit;
    WorldView? mWorld;
    int mdX, mdY;
    int mPosX, mPosY;
    /// <summary>
    /// Set when the death animation starts, or in SetUp for a unit that is already dead. While it
    /// is set ChooseAnim handles only the tomb and removal; OnSummon clears it.
    /// </summary>
    bool mIsKillAnim;
    bool mIsFloorTrap;
    /// <summary>
    /// Phase of the pulsing tints, kept in 0 to below PULSE_STEPS by onLateUpdate and set back to 0
    /// when this unit becomes selected.
    /// </summary>
    float mEffectCounter;
    DungeonState? mDun;
    /// <summary>
    /// True only between a hold that selected this unit and its release, so that ReleaseHold is
    /// sent once per hold.
    /// </summary>
    bool mIsHoldMode;
    /// <summary>
    /// Fixed in SetUp: this sprite wears the zombie set. It stops onUpdate from replacing the
    /// sprite again each frame while the effect lasts.
    /// </summary>
    bool mIsZombied;
    /// <summary>
    /// The zombie effect is over and a new sprite has taken the unit; this one only plays
    /// "effect_2" to its end.
    /// </summary>
    bool mIsZombieDead;
    bool mIsEventAnim;
    /// <summary>
    /// The unit's hit counter as seen in the previous frame; onLateUpdate compares against it to
    /// find a new blow.
    /// </summary>
    int mLastHitCounter;
    bool mFreshHit;
    BoxTouchArea? mCollider2D;
    HpBarBehaviour? mHpBar;

    public BattleUnit? Unit => mUnit;
    public bool IsZombied => mIsZombied;
    public bool IsFloorTrap => mIsFloorTrap;
    public bool IsKillAnim => mIsKillAnim;
    public HpBarBehaviour? HpBar => mHpBar;
    public float EffectCounter => mEffectCounter;

    // ---- kind tables ----------------------------------------------------------------------------------

    static readonly string[] MonsterSets =
    [
        "Monster_Grimbo", "Monster_GreenSlime", "Monster_Zombie", "Monster_EvilEyes", "Monster_Lamia", "Monster_Pumpkin", "Monster_Minotaur",
        "Monster_Vampire", "Monster_DeathKnight", "Monster_HoneySlime", "Monster_SlimeBeth", "Monster_Candle", "Monster_Cocka", "Monster_Mummy",
        "Monster_Lich", "Monster_Death",
    ];

    static readonly string[] TrapSets =
    [
        "Trap_Spike", "Trap_MagicMissile", "Trap_Mimic_v2", "Trap_Freez", "Trap_Gargoyle", "Trap_Spider", "Trap_Poison", "Trap_RollingStone",
        "Trap_Dragon", "Trap_SoulTorch", "Trap_Pendulum",
    ];

    static readonly string[] HeroSets =
    [
        "HeroWolf", "HeroCat", "HeroFox", "Hero_Horse", "Hero_Dryad", "Hero_Harpy", "Hero_Berserker", "Hero_Bee", "Hero_Griffon", "Hero_Unicorn",
        "Hero_Siren", "Hero_Yusia",
    ];

    /// <summary>The animation set of a unit's kind (the zombie look for a unit under the zombie effect).</summary>
    public static string GetMonsterAnimName(BattleUnit unit)
    {
        if (unit.isEffected(BattleUnit.EFFECT_ZOMBIE) >= 0) return "Monster_Zombie_b";
        return AnimSetOf(unit.getUnitType(), unit.getUnitID());
    }

    /// <summary>
    /// An id outside its table falls back to entry 1 for monsters and entry 0 for traps and heroes:
    /// trap 11 gives "Trap_Spike", since the table ends at 10. A type that is neither monster nor
    /// trap is looked up as a hero.
    /// </summary>
    public static string AnimSetOf(int type, int id) => type switch
    {
        Model.Data.Unit.MONSTER => id >= 0 && id < MonsterSets.Length && id != 1 ? MonsterSets[id] : "Monster_GreenSlime",
        Model.Data.Unit.TRAP => id >= 1 && id < TrapSets.Length ? TrapSets[id] : "Trap_Spike",
        _ => id >= 1 && id < HeroSets.Length ? HeroSets[id] : "HeroWolf",
    };

    /// <summary>Drawing offset of a kind.</summary>
    public static (int dx, int dy) GetMonsterAnimDPos(BattleUnit unit)
    {
        // Added to the unit's position in onLateUpdate; y grows downwards. The trap ids that get
        // 16 instead of 24 are the same ones IsFlatTrap names, so both lists must change together.
        if (unit.getUnitType() != Model.Data.Unit.TRAP) return (0, 24);
        return unit.getUnitID() switch
        {
            1 => (1, 24),
            0 or 3 or 6 or 10 => (0, 16),
            _ => (0, 24),
        };
    }

    /// <summary>Traps drawn flat under everything else: spike, freeze, poison, pendulum.</summary>
    public static bool IsFlatTrap(BattleUnit unit) => unit.getUnitType() == Model.Data.Unit.TRAP && unit.getUnitID() is 0 or 3 or 6 or 10;

    /// <summary>Direction suffix of the unit animations: up "_b", down "_f", left "_l", right "_r".</summary>
    public static string DirSuffix(int dir) => dir switch
    {
        BattleUnit.DIR_UP => "_b",
        BattleUnit.DIR_LEFT => "_l",
        BattleUnit.DIR_RIGHT => "_r",
        _ => "_f",
    };

    // Directional names made once: the choice runs for every unit every frame.
    static readonly string[] Move = ["move_b", "move_f", "move_l", "move_r"];
    static readonly string[] Wait = ["wait_b", "wait_f", "wait_l", "wait_r"];
    static readonly string[] Atk = ["attack_b", "attack_f", "attack_l", "attack_r"];
    static readonly string[] Sp = ["sp_b", "sp_f", "sp_l", "sp_r"];
    static readonly string[] Hit = ["hit_b", "hit_f", "hit_l", "hit_r"];

    /// <summary>
    /// The direction is used directly as the index, so the name arrays must keep the order up,
    /// down, left, right of the DIR constants. A direction outside 0..3 is drawn facing down, as in
    /// DirSuffix.
    /// </summary>
    static string ByDir(string[] names, int dir) => names[dir is >= 0 and <= 3 ? dir : BattleUnit.DIR_DOWN];

    // ---- creation -------------------------------------------------------------------------------------

    /// <summary>The sprite of a unit under the per-scene root.</summary>
    public static MonsterBehaviour? CreateMonster(BattleUnit unit, DungeonState dun)
    {
        var world = WorldView.Current;
        string set = GetMonsterAnimName(unit);
        MonsterBehaviour? m;
        SceneObject? anim;
        try
        {
            // A failure raised as InvalidOperationException is logged and gives null, so one bad
            // animation set leaves a unit without a sprite instead of ending the caller.
            m = SceneObjects.CreateAnimObject<MonsterBehaviour>("Monster", AnimationObj.AnimPath(set), out anim, true);
        }
        catch (InvalidOperationException e)
        {
            Model.Debug.DebugLogger.SetDebugMessage(e.Message, Model.Debug.DebugLogger.MSG_ERROR);
            return null;
        }
        if (m == null || anim == null) return null;
        var (dx, dy) = GetMonsterAnimDPos(unit);
        m.SetUp(anim, dun, unit, dx, dy, IsFlatTrap(unit), world);
        return m;
    }

    /// <summary>
    /// Binds a newly made sprite to its unit. It must run before the frame methods can do anything,
    /// as they return at once while mUnit is null.
    /// </summary>
    public void SetUp(SceneObject anim_obj, DungeonState dun, BattleUnit unit, int dx, int dy, bool isFloorTrap, WorldView? world)
    {
        mUnit = unit;
        mDun = dun;
        mWorld = world;
        mdX = dx;
        mdY = dy;
        mIsFloorTrap = isFloorTrap;
        Object.Tag = InputGestureManager.TAG_GAMEOBJ;
        // Without a world view the mode comes from the main object; IsBattle and IsCreation follow
        // the same rule.
        bool battle = world?.IsBattle ?? mMain.GameMode == Model.Units.GameModes.MODE_BATTLE;

        // The first matching state wins, so a zombie starts with "effect" whatever its other
        // states are. ChooseAnim relies on these names: a trap put into "trap_wait" here stays
        // there until it is sprung.
        string start;
        if (unit.isEffected(BattleUnit.EFFECT_ZOMBIE) >= 0)
        {
            start = "effect";
            mIsZombied = true;
        }
        else if (unit.isEffected(BattleUnit.EFFECT_SPLIT_WAIT) >= 0) start = "effect";
        else if (unit.isEffected(BattleUnit.EFFECT_SUMMON_WAIT) >= 0) start = "summon";
        else if (!unit.mIsAlive)
        {
            // A unit that is dead from the start goes straight to the tomb; the flag keeps
            // ChooseAnim from playing "dead" first.
            start = "tomb";
            mIsKillAnim = true;
        }
        else if (unit.getUnitType() != Model.Data.Unit.TRAP) start = "stand";
        else if (unit.getUnitID() is 2 or 4 or 5 or 7 or 8) start = battle ? "trap_wait" : "stand";
        else start = "wait_f";
        SetUpAnimContloller(anim_obj, start, true, unit.getIsActive(), true);

        // Half a 32-unit cell to the right, because the sprite is placed by its middle while the
        // unit's position is the cell's left edge.
        mPosX = unit.getPosX() + 16;
        mPosY = unit.getPosY();
        // A first place only: onLateUpdate adds the kind's offset, the animation's own offset and
        // the trap lift.
        Object.LocalPosition = WorldView.Vec3Pos(mPosX, mPosY, GameZ(unit.getPosY()));

        mCollider2D = Object.GetComponent<BoxTouchArea>() ?? Object.AddComponent<BoxTouchArea>();
        if (isFloorTrap)
        {
            mCollider2D.Offset = Vector2.Zero;
            mCollider2D.Size = new Vector2(32f, 32f);
        }
        else
        {
            // The box is taller than the flat one: centred at 16 with a height of 48, it spans -8
            // to 40 along y around the object.
            mCollider2D.Offset = new Vector2(0f, 16f);
            mCollider2D.Size = new Vector2(32f, 48f);
        }

        if (battle) mHpBar = HpBarBehaviour.createHpBar(unit, Object);
        // The unit has one listener, so a replacement sprite takes the events over from the old
        // one here.
        unit.UnitEvent = this;
        world?.Register(unit, this);
        if (mIsZombied) SpeechPopUpBehaviour.createSpeechPopUp(BattleUnit.EFFECT_ZOMBIE, 0, Object, 15);
        else if (unit.isEffected(BattleUnit.EFFECT_SPLIT_WAIT) >= 0) SpeechPopUpBehaviour.createSpeechPopUp(BattleUnit.EFFECT_SPLIT_WAIT, 0, Object, 15);
        Model.Debug.DebugLogger.SetDebugMessage("create monster:" + unit.getName());
    }

    /// <summary>
    /// Rows lower on the map get a smaller depth and are drawn in front: y 160 gives 88400, y 192
    /// gives 88080.
    /// </summary>
    static float GameZ(float y) => -10f * y + 90000f;

    protected override void OnDestroy()
    {
        // The sprite is passed along with the unit, because after Replace another sprite may
        // already be registered for the same unit.
        if (mUnit != null) mWorld?.Unregister(mUnit, this);
    }

    /// <summary>
    /// Hands the unit to a new sprite whose set is chosen afresh from its present effects. The old
    /// sprite unregisters before the new one registers in SetUp. This object is not removed here:
    /// onUpdate kills it at once, while the end of the zombie effect lets it finish its animation
    /// first.
    /// </summary>
    void Replace()
    {
        if (mUnit != null && mDun != null)
        {
            mWorld?.Unregister(mUnit, this);
            CreateMonster(mUnit, mDun);
        }
    }

    public override void onUpdate()
    {
        var u = mUnit;
        if (u == null || mIsZombied || u.isEffected(BattleUnit.EFFECT_ZOMBIE) < 0) return;
        // The zombie look is a set of its own: a new sprite takes over.
        Replace();
        kill(Object);
    }

    bool IsBattle => mWorld?.IsBattle ?? mMain.GameMode == Model.Units.GameModes.MODE_BATTLE;
    bool IsCreation => mWorld?.IsCreation ?? mMain.GameMode == Model.Units.GameModes.MODE_CREATION;

    public override void onLateUpdate()
    {
        var u = mUnit;
        if (u == null || Object.IsDestroyed) return;
        // A fallen unit takes taps in the creation mode, where its card revives it.
        if (mCollider2D != null) mCollider2D.Enabled = u.mIsAlive || (IsCreation && u.getIsActive());
        HandleTouch(u);

        mPosX = u.getPosX() + 16;
        mPosY = u.getPosY();
        // Touch and position above need no animation; everything below does.
        if (mInstance == null) return;
        // Follows the unit's active state each frame, so a change of visibility made elsewhere
        // lasts only while the unit agrees.
        Visible = u.getIsActive();

        bool selected = mWorld?.Selected == u;
        bool summoning = checkPlayAnim("summon");
        // A flat trap lies behind every unit (while it is summoned it stands at its row's depth), and it is
        // lifted onto the floor that shows where the wall below would hide half of it.
        float z = u.IsGhost ? 1001f : mIsFloorTrap && !summoning ? FloorTrapLayout.Z_FLAT : GameZ(u.getPosY()), lift = 0f;
        if (mIsFloorTrap && mDun != null)
        {
            var map = mDun.Map;
            // The lift applies during the summoning too; only the depth waits for it to end.
            lift = FloorTrapLayout.Lift(mDun, u.getMapX(), u.getMapY());
            if (!summoning && !u.IsGhost) z = FloorTrapLayout.Depth(map, u.getMapX(), u.getMapY(), u.getPosY());
        }
        // Game y grows downwards, so the lift is subtracted. A flat trap at y 320 with offset 16
        // and lift 15 lands at 321, before the animation's own offset.
        Object.LocalPosition = WorldView.Vec3Pos(mPosX - mPos0.X + mdX, mPosY + mPos0.Y + mdY - lift, z);

        // The dungeon light is left off while the summon animation plays. Without a world view,
        // scene 0 supplies the light.
        if (!summoning && mDun != null)
        {
            var c = mDun.Map.getLightingMap(u.getMapX(), u.getMapY(), mWorld?.Scene ?? 0);
            setOverBlend_MIX(new ColorF(c.X, c.Y, c.Z, 1f));
        }

        mEffectCounter += dFrame();
        if (mEffectCounter >= PULSE_STEPS) mEffectCounter = 0f;

        if (selected)
        {
            if (u.mIsDummy) setAlpha(0.5f);
            else setEffectColor(0.25f, 0.25f, 0.25f);
        }

        // A blow landed in this frame: the hit counter was raised again.
        int hit = u.getHitCounter();
        // The counter is stored each frame, even when it falls, so a blow during the countdown
        // still counts: 5, 4, 3, then 5 again is fresh because 5 is above the stored 3.
        mFreshHit = hit > mLastHitCounter;
        mLastHitCounter = hit;

        ChooseAnim(u, selected);
        // ChooseAnim may have removed the sprite. The white flash comes after it so that it is
        // applied later than the poison and freeze tints.
        if (Object.IsDestroyed) return;
        if (u.getHitCounter() >= 1) setOverBlend_ADD(new ColorF(0.5f, 0.5f, 0.5f, 1f));
    }

    void HandleTouch(BattleUnit u)
    {
        // The order is tap, hold, release. Release is called in every frame that is not a hold,
        // and mIsHoldMode makes the repeats harmless. A hold that scrolls the map, or may yet do
        // so, does not select the unit.
        var input = mInput;
        if (input == null) return;
        if (input.GetTouchedObj() == Object && (u.mIsAlive || IsCreation)) onTouched();
        int state = input.GetTouchState();
        if (state == InputGestureManager.TOUCH_HOLD && input.GetNowTouched() == Object && !input.GetIsScrollMode() && !input.GetIsScrollWait())
            onTouchAction(true);
        if (state != InputGestureManager.TOUCH_HOLD) onHoldRelease();
    }

    /// <summary>The animation for what the unit did in the last step (first matching case).</summary>
    void ChooseAnim(BattleUnit u, bool selected)
    {
        // Comes before the alive test, so the death animation is started once. When "dead" has run
        // out the tomb stays until the unit is marked for deletion or summoned again.
        if (mIsKillAnim)
        {
            if (checkPlayAnim("dead") && !isPalying()) playAnimOne("tomb", null);
            if (u.IsDelete) kill(Object);
            return;
        }
        if (u.IsReturn)
        {
            kill(Object);
            return;
        }
        if (!u.mIsAlive)
        {
            // Dummies and units marked for deletion vanish without a death animation or tomb.
            if (!u.mIsDummy && !u.IsDelete)
            {
                playAnimOne("dead", "tomb");
                mIsKillAnim = true;
            }
            else kill(Object);
            return;
        }

        setAlpha(1f);
        if (u.isEffected(BattleUnit.EFFECT_POISON) >= 0) setEffectColor(0.36f, 0f, 0.36f);
        else if (u.isEffected(BattleUnit.EFFECT_HIDING) >= 0) setEffectAlpha(0.75f);
        // The full alpha set above undid the half alpha that onLateUpdate gave a selected dummy,
        // so it is set again.
        if (selected && u.mIsDummy) setAlpha(0.5f);

        int dir = u.getDir();
        int skill = u.getAttackSkill();
        var ev = mWorld?.Main?.EventEngine as EventScriptEngine;
        if (mIsEventAnim && ev?.IsActive != true)
        {
            // The script that drove this unit is over: back to standing.
            ForcePlay("stand", "wait_f");
            mIsEventAnim = false;
        }
        if (mIsZombieDead)
        {
            // The replacement already shows the unit, so this sprite goes as soon as "effect_2"
            // stops or gives way to another animation.
            if (!checkPlayAnim("effect_2") || !isPalying()) kill(Object);
            return;
        }
        if (mIsZombied && u.isEffected(BattleUnit.EFFECT_ZOMBIE) < 0)
        {
            // The zombie effect ended: in one frame "effect_2" starts here and the new sprite is
            // made. From the next frame on, the mIsZombieDead case above catches this sprite, so
            // Replace runs only once.
            if (!checkPlayAnim("effect_2"))
            {
                playAnimOne("effect_2", "stand");
                mIsZombieDead = true;
                Replace();
            }
            return;
        }
        // Stands ahead of scripts, skills and movement, so a frozen unit shows none of them.
        if (u.isEffected(BattleUnit.EFFECT_FREEZE) >= 0)
        {
            stopAnim();
            setEffectColor(0f, 0.25f, 0.5f);
            return;
        }
        // A script names its unit by index in the dungeon's player units. The test for 0 or more
        // matters because IndexInDungeon gives -1 for a unit not in that list, which would
        // otherwise match a target of -1.
        if (ev is { IsActive: true, SetAnimName: { } scripted } && ev.SetAnimTrg >= 0 && IndexInDungeon(u) == ev.SetAnimTrg)
        {
            playAnimOne(scripted, "stand");
            mIsEventAnim = true;
            return;
        }
        // Returns in either case, so a lurking trap ignores movement, hits and the idle choice;
        // only SK_SURPRISE springs it. ForcePlay is needed because the waiting animation may still
        // be running.
        if (checkPlayAnim("trap_wait"))
        {
            playAnimOne("trap_wait", "stand");
            if (skill == Skill.SK_SURPRISE)
            {
                if (u.getUnitID() == 5) ForcePlay(ByDir(Sp, dir), "attack");
                else ForcePlay("trap_active", "attack");
                // Clearing the skill uses it up; otherwise the next frame would act on the same
                // one again. The skill cases below do the same.
                u.resetAttackSkill();
                // Trap 7 also sends out its stone as an object of its own, 12 units higher up. Its
                // depth is taken at that height, so it is 120 greater and lies behind the trap.
                if (u.getUnitID() == 7)
                    AnimationObj.CreateAnim_GameObj(AnimationObj.ANIMOBJ.ROLLINGSTONE, mWorld?.RootObj_DoUpdate,
                        WorldView.Vec3Pos(mPosX, mPosY - 12, GameZ(u.getPosY() - 12)));
            }
            return;
        }
        if (u.getState() == BattleUnit.STATE_STOP)
        {
            // A sprung trap finishes "trap_active" before it shows "stop".
            if (!(checkPlayAnim("trap_active") && isPalying())) playAnimOne("stop", "stop");
            return;
        }
        if (skill == -2)
        {
            // The trap sleeps first, with "trap_wait" as the animation to follow; the idle choice
            // at the end also leads from sleep back to waiting.
            playAnimOne("trap_sleep", "trap_wait");
            u.resetAttackSkill();
            return;
        }
        if (skill == Skill.SK_EXCALIBUR)
        {
            playAnimOne(ByDir(Sp, dir), "attack");
            u.resetAttackSkill();
            return;
        }
        if (skill == Skill.SK_ATTACK)
        {
            playAnimOne(ByDir(Atk, dir), "attack");
            u.resetAttackSkill();
            return;
        }
        if (IsCreation && selected)
        {
            playAnimOne(u.mIsDummy ? "stand" : "select", "wait_f");
            return;
        }
        if (u.getState() == BattleUnit.STATE_MOVE)
        {
            playAnimOne(ByDir(Move, dir), "wait_f");
            return;
        }
        // A unit standing its ground flinches at a fresh blow; an attack, a walk or a trap lying in wait
        // goes on (the hit flash below shows those).
        if (mFreshHit && IsBattle && (!isPalying() || IsIdleAnim()))
        {
            playAnimOne(ByDir(Hit, dir), null);
            // If nothing plays after the request for the hit animation, the unit goes on to its
            // idle choice below instead of standing without one.
            if (isPalying()) return;
        }
        if (isPalying())
        {
            // A running animation is left to finish, except "select": a unit still selected in
            // creation mode returned above, so here the selection is over and the animation is
            // cut.
            if (checkPlayAnim("select")) ForcePlay("stand", "wait_f");
            return;
        }
        // Reached only when nothing plays. Outside battle units face front in "stand"; in battle
        // they wait in their direction, except a trap after its sleep and a monster whose AI is in
        // its stand-and-wait state.
        if (!IsBattle) playAnimOne("stand", "wait_f");
        else if (checkPlayAnim("trap_sleep")) playAnimOne("trap_wait", "stand");
        else if (u.getUnitType() == Model.Data.Unit.MONSTER && u.getAIEngine()?.State == AIEngine.STATE_MON_STAND_WAIT)
            playAnimOne("stand", "wait_f");
        else playAnimOne(ByDir(Wait, dir), "wait_f");
    }

    int IndexInDungeon(BattleUnit u)
    {
        var units = mDun?.PlayerUnits;
        if (units == null) return -1;
        for (int i = 0; i < units.Count; i++)
            if (units[i] == u) return i;
        return -1;
    }

    /// <summary>Starts an animation even while another one plays (a sprung trap cuts its waiting short).</summary>
    bool IsIdleAnim()
    {
        // Only these count as idle for the flinch; "stop" and "trap_wait" do not.
        if (checkPlayAnim("stand")) return true;
        foreach (var w in Wait) if (checkPlayAnim(w)) return true;
        return false;
    }

    void ForcePlay(string anim, string def)
    {
        // A paused animation stays as it is, and the request is dropped rather than kept for
        // later.
        if (mInstance == null || mInstance.IsPaused) return;
        mInstance.Stop();
        playAnimOne(anim, def);
    }

    // ---- tints ----------------------------------------------------------------------------------------

    /// <summary>The pulse strength 0..24 of the triangle wave over 48/30 s.</summary>
    public static int PulseLevel(float counter)
    {
        // Rises from 0 to 24 and falls back: 10 gives 10, 24 gives 24, 30 gives 18, 47 gives 1.
        int k = (int)counter % 48;
        return k < 25 ? k : 48 - k;
    }

    public void setEffectColor(float r, float g, float b)
    {
        // The added colour swings between half and all of the given value. For the poison red of
        // 0.36 that is 0.18 at level 0 and 0.18 + 24 * 0.36 / 48 = 0.36 at level 24.
        int c = PulseLevel(mEffectCounter);
        setOverBlend_ADD(new ColorF(r * 0.5f + c * r / 48f, g * 0.5f + c * g / 48f, b * 0.5f + c * b / 48f, 1f));
    }

    public void setEffectAlpha(float a)
    {
        // The same swing for opacity: 0.75 for a hiding unit runs from 0.375 to 0.75.
        int c = PulseLevel(mEffectCounter);
        setAlpha(a * 0.5f + c * a / 48f);
    }

    // ---- touch ----------------------------------------------------------------------------------------

    public void onTouched()
    {
        if (mUnit == null || mWorld == null) return;
        // Checked before the tap is sent, since the command may change the selection. A unit
        // already selected keeps its pulse running.
        if (IsCreation && mWorld.Selected != mUnit) mEffectCounter = 0f;
        mWorld.Commands.TapUnit(mUnit);
    }

    public void onTouchAction(bool isHold)
    {
        // HandleTouch calls this in each frame of a hold; once a unit is selected this test stops
        // the repeats.
        if (mUnit == null || mWorld == null || mWorld.Selected != null) return;
        mWorld.Commands.HoldUnit(mUnit);
        // The command decides whether the hold selects the unit. Only then does hold mode begin,
        // so a refused hold sends no release.
        if (mWorld.Selected == mUnit)
        {
            mEffectCounter = 0f;
            mIsHoldMode = isHold;
        }
    }

    public void onHoldRelease()
    {
        if (!mIsHoldMode) return;
        mIsHoldMode = false;
        mWorld?.Commands.ReleaseHold();
    }

    // ---- unit events ----------------------------------------------------------------------------------

    // A unit keeps its listener after the sprite went (it left the map, or a new look took over): a gone sprite shows nothing.
    bool Gone => Object.IsDestroyed;

    public void OnSummon(bool isRevive)
    {
        var u = mUnit;
        if (u == null || Gone) return;
        setAlpha(1f);
        playAnimOne("summon", "stand");
        SummonEffectBehaviour.CreateSummonEffect(u, mIsFloorTrap, mWorld);
        // Traps are paid in coins, all other units in souls; the number shown is the revive cost
        // or the cost at the unit's present level.
        int kind = u.getUnitType() == Model.Data.Unit.TRAP ? NumberBehaviour.NUM_PAYCOINS : NumberBehaviour.NUM_PAYSOUL;
        NumberBehaviour.CreateOnUnit(kind, isRevive ? u.getReviveCost() : u.getCost(u.Level), 20, u, mWorld);
        // Without this a revived unit would stay in the tomb branch of ChooseAnim.
        mIsKillAnim = false;
    }

    public void OnLevelUp()
    {
        if (mUnit != null && !Gone) LeveUpEffectBehaviour.CreateLevelUpEffect(mUnit, mWorld);
    }

    public void OnEffectEnd(int effect) { }

    public void OnSpeech(string speech, int dy, int delay)
    {
        if (!string.IsNullOrEmpty(speech) && !Gone) SpeechPopUpBehaviour.createSpeechPopUp(speech, dy, Object, delay);
    }

    public void OnEffect(int ef, int dy, int delay)
    {
        // These three effects get no bubble from here; the one for the zombie effect is made in
        // SetUp of the new sprite.
        if (Gone || ef is BattleUnit.EFFECT_METAMORPH or BattleUnit.EFFECT_ZOMBIE or BattleUnit.EFFECT_REVIVE_WAIT) return;
        SpeechPopUpBehaviour.createSpeechPopUp(ef, dy, Object, delay);
        // A revived unit may still be faded or hidden, so it is shown at once with the summon
        // effect.
        if (ef != BattleUnit.EFFECT_REVIVE || mUnit == null) return;
        setAlpha(1f);
        Visible = true;
        SummonEffectBehaviour.CreateSummonEffect(mUnit, mIsFloorTrap, mWorld);
    }
}

/// <summary>
/// The HP bar over a unit in battle: the side's bar by the share of hit points left, and the element icon.
/// Drawn just in front of its unit so that the wall beside the unit's row never hides it.
/// </summary>
public sealed class HpBarBehaviour : GameBaseBehaviour
{
    public IReadOnlyList<Sprite?>? mHpBarPL, mHpBarEN, mHpBarIcon;

    BattleUnit? mUnit;
    SpriteRenderer? mBar, mIcon;
    float mDx, mDy;

    public BattleUnit? Unit => mUnit;
    public SpriteRenderer? Bar => mBar;
    public SpriteRenderer? Icon => mIcon;
    public bool IsShown => mBar != null && mBar.Enabled;

    public static HpBarBehaviour? createHpBar(BattleUnit unit, SceneObject parent)
    {
        var o = UiContext.Instantiate("Prefab/HpBar", parent);
        var b = o?.GetComponent<HpBarBehaviour>();
        b?.SetUp(unit);
        return b;
    }

    /// <summary>The bar entry for the hit points: 0 empty, 8 full, else 1..6 by sixths.</summary>
    public static int BarIndex(int hp, int max)
    {
        // Both ends are settled first, which also keeps a maximum of 0 out of the division.
        // Between them 1 of 100 gives 1, 50 gives 4 and 99 gives 6; entry 7 is never chosen.
        if (hp <= 0) return 0;
        if (hp >= max) return 8;
        return (int)(hp * 6f / max + 1f);
    }

    void SetUp(BattleUnit unit)
    {
        mUnit = unit;
        mDx = -13f;
        // Height of the bar over the unit by kind, with separate values for monsters 0, 3 and 4.
        mDy = unit.getUnitType() == Model.Data.Unit.TRAP ? 37f
            : unit.getUnitType() == Model.Data.Unit.MONSTER ? unit.getUnitID() switch { 0 => 65f, 4 => 58f, 3 => 68f, _ => 55f }
            : 55f;
        var list = unit.getIsPlayerSide() ? mHpBarPL : mHpBarEN;
        mBar = Child("Bar", Pick(list, 0), new Vector3(mDx, mDy, -9f));
        // Monster 5 has an icon of its own, entry 3, whatever its element; the others use entries
        // 0 to 2.
        int icon = unit.getUnitType() == Model.Data.Unit.MONSTER && unit.getUnitID() == 5 ? 3
            : unit.getElement() switch { 1 => 0, 3 => 1, _ => 2 };
        mIcon = Child("Icon", Pick(mHpBarIcon, icon), new Vector3(mDx - 4f, mDy, -9f));
        Object.LocalPosition = Vector3.Zero;
        // Hidden until onLateUpdate has judged whether the bar should show, and set the real
        // positions of bar and icon.
        Show(false);
    }

    SpriteRenderer Child(string name, Sprite? sprite, Vector3 pos)
    {
        var o = World.CreateObject(name, Object);
        o.LocalPosition = pos;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// A missing list or entry gives no sprite instead of an exception.
    /// </summary>
    static Sprite? Pick(IReadOnlyList<Sprite?>? l, int i) => l == null || i < 0 || i >= l.Count ? null : l[i];

    void Show(bool on)
    {
        if (mBar != null) mBar.Enabled = on;
        if (mIcon != null) mIcon.Enabled = on;
    }

    public override void onLateUpdate()
    {
        var u = mUnit;
        if (u == null || mBar == null || mIcon == null) return;
        bool visible;
        // Bars of the other side show while the unit is active and alive. Those of the player's
        // side show only in battle, while HpBarCounter runs or the unit is selected.
        if (!u.getIsPlayerSide()) visible = u.getIsActive() && u.mIsAlive;
        else visible = mMain.GameMode == Model.Units.GameModes.MODE_BATTLE && u.mIsAlive
            && (u.HpBarCounter > 0 || WorldView.Current?.Selected == u);
        Show(visible);
        if (!visible) return;
        // Chosen anew each frame, so the bar follows a unit that changes sides.
        var list = u.getIsPlayerSide() ? mHpBarPL : mHpBarEN;
        mBar.Sprite = Pick(list, BarIndex(u.getHp(), u.getHpMax()));
        // The slightly smaller depth puts the bar in front of the icon, which lies 5 units further
        // left and overlaps its edge.
        mBar.Object.LocalPosition = new Vector3(mDx + 7f, mDy - 10f, -9.1f);
        mIcon.Object.LocalPosition = new Vector3(mDx + 2f, mDy - 9f, -9f);
    }
}
