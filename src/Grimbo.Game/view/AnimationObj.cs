/*
 * Builds an animated object from a kind id and keeps it placed and playing. The factories end in
 * Create, which instantiates a holder and an animation template and hands them to SetUp; that
 * stores the position and start animation and parks the object out of view. The base class finds
 * the animation instance at a later frame and then calls onLateUpdate, which moves the object into
 * place, restarts finished animations of the repeating kinds and fades the others with their
 * window group.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.View;

/// <summary>
/// The general animated object: gate animations, deposit lights, markers, the rolling stone, window
/// decorations. Placed at its position minus the set's anchor after every frame.
/// </summary>
public class AnimationObj : AnimationController
{
    public enum ANIMOBJ
    {
        ROLLINGSTONE = 0, STAGEINFO = 1, MAPLIGHT_S = 2, MAPLIGHT_G = 3, LEVELUP_GRIMBO = 4, TUT_MONS = 5, MARKER = 6,
        MAP_GATE_1 = 7, MAP_GATE_2 = 8, MAP_GATE_3 = 9, EF_LOVE = 10, EF_RESEARCH = 11, SPLASH = 12,
    }

    /// <summary>
    /// A gate set up in this mode starts with its open animation and then repeats the wait one; in
    /// other modes it sleeps.
    /// </summary>
    public const int MODE_BATTLE = 2;

    protected ANIMOBJ mID;
    /// <summary>
    /// The wanted position before the anchor is subtracted. onLateUpdate applies it again each
    /// time, so a move made on the object itself is lost at the next frame.
    /// </summary>
    protected Vector3 mPos;
    protected List<string>? mAnimNameList;

    public ANIMOBJ ID => mID;

    /// <summary>The animation set each kind shows.</summary>
    public static string SetNameOf(ANIMOBJ id) => id switch
    {
        ANIMOBJ.ROLLINGSTONE => "Trap_RollingStone",
        ANIMOBJ.MAPLIGHT_S or ANIMOBJ.MAPLIGHT_G => "Effect_MapLighting",
        ANIMOBJ.MARKER => "Sys_Marker",
        ANIMOBJ.MAP_GATE_1 or ANIMOBJ.MAP_GATE_2 or ANIMOBJ.MAP_GATE_3 => "Map_Gate",
        ANIMOBJ.SPLASH => "newsplash256",
        ANIMOBJ.EF_LOVE or ANIMOBJ.EF_RESEARCH => "Effect_Love",
        _ => "LevelUp",
    };

    /// <summary>The animation a kind starts with.</summary>
    public static string? StartAnimOf(ANIMOBJ id, bool isBattle) => id switch
    {
        ANIMOBJ.ROLLINGSTONE => "trap_active_2",
        ANIMOBJ.STAGEINFO => "wait_f",
        ANIMOBJ.MAPLIGHT_S => "light_r",
        ANIMOBJ.MAPLIGHT_G => "light_y",
        ANIMOBJ.LEVELUP_GRIMBO => "effect3",
        ANIMOBJ.MARKER => "effect",
        ANIMOBJ.MAP_GATE_1 => isBattle ? "open_r" : "sleep_r",
        ANIMOBJ.MAP_GATE_2 => isBattle ? "open_g" : "sleep_g",
        ANIMOBJ.MAP_GATE_3 => isBattle ? "open_y" : "sleep_y",
        ANIMOBJ.EF_LOVE => "effect_1",
        ANIMOBJ.EF_RESEARCH => "effect_2",
        ANIMOBJ.SPLASH => "in",
        _ => null,
    };

    /// <summary>An animated object in the world under a parent, at a local position.</summary>
    public static AnimationObj? CreateAnim_GameObj(ANIMOBJ id, SceneObject? parent, Vector3 pos) =>
        Create(id, SetNameOf(id), parent, pos, null, 0, null, null);

    /// <summary>An animated object inside a window, fading with it.</summary>
    public static AnimationObj? CreateAnim_WndObj(ANIMOBJ id, SceneObject? parent, Vector3 pos, string? layer, int order, WndGroupBaseBehaviour? grp) =>
        Create(id, SetNameOf(id), parent, pos, layer, order, grp, null);

    /// <summary>A unit's animation set shown inside a window, cycling through a list of animations.</summary>
    public static AnimationObj? CreateUnitAnim_WndObj(ANIMOBJ id, string unitSet, SceneObject? parent, Vector3 pos, string? layer, int order,
        WndGroupBaseBehaviour? grp, List<string>? animList) =>
        Create(id, unitSet, parent, pos, layer, order, grp, animList);

    static AnimationObj? Create(ANIMOBJ id, string set, SceneObject? parent, Vector3 pos, string? layer, int order, WndGroupBaseBehaviour? grp, List<string>? names)
    {
        var obj = UiContext.Instantiate("Prefab/AnimationObj", parent);
        if (obj == null) return null;
        var anim = UiContext.Instantiate(AnimPath(set), obj);
        var b = obj.GetComponent<AnimationObj>();
        // Both the template and the component are needed. If one is missing the holder is
        // destroyed, so a failed call leaves no empty object under the parent and the caller gets
        // null.
        if (anim == null || b == null)
        {
            if (b == null) Model.Debug.DebugLogger.SetDebugMessage("null!! component " + AnimPath(set), Model.Debug.DebugLogger.MSG_ERROR);
            obj.Destroy();
            return null;
        }
        b.SetUp(anim, id, parent, pos, 0f, layer, order, grp, names);
        return b;
    }

    /// <summary>Resource path of an animation template.</summary>
    public static string AnimPath(string set) => "Anim/" + set + "/Prefab/anim_" + set;

    public void SetUp(SceneObject anim_obj, ANIMOBJ id, SceneObject? parent, Vector3 pos, float r, string? layer, int order,
        WndGroupBaseBehaviour? grp, List<string>? nameList)
    {
        mID = id;
        mPos = pos;
        mGroup = grp;
        mAnimNameList = nameList;
        // The first name of a list wins over the kind's own start animation. Without a list,
        // TUT_MONS gets null here and starts nothing.
        string? start = nameList is { Count: > 0 } ? nameList[0] : StartAnimOf(id, mMain.GameMode == MODE_BATTLE);
        // The first true makes the base class start with playAnim, but the play count is 1, so
        // repeating comes from onLateUpdate. The last true lets the colour blend calls through.
        SetUpAnimContloller(anim_obj, start, true, true, true);
        if (parent != null && Object.Parent != parent) Object.SetParent(parent);
        // Out of view until the anchor is known: it is read when the instance is first found, and
        // placing the object earlier would show it shifted.
        Object.LocalPosition = new Vector3(-9999f, -9999f, pos.Z);
        Object.LocalRotation = r;
        // World objects pass null and keep the sorting of their template.
        if (layer != null)
        {
            var sa = anim_obj.GetComponent<Engine.Anim.SpriteAnimation>();
            if (sa != null)
            {
                sa.SortingLayerName = layer;
                sa.SortingOrder = order;
            }
        }
    }

    static readonly string[] sGateWait = ["wait_r", "wait_g", "wait_y"];
    static readonly string[] sGateSleep = ["sleep_r", "sleep_g", "sleep_y"];
    static readonly string[] sGateSleepT = ["sleept_r", "sleept_g", "sleept_y"];

    public override void onLateUpdate()
    {
        // With a position of (100, 50) and an anchor of (16, 24) the object goes to (84, 26); the
        // depth is taken over unchanged.
        Object.LocalPosition = new Vector3(mPos.X - mPos0.X, mPos.Y - mPos0.Y, mPos.Z);
        bool battle = mMain.GameMode == MODE_BATTLE;
        switch (mID)
        {
            case ANIMOBJ.ROLLINGSTONE:
                // Waits for the current animation to end, so trap_active_2 plays out before the
                // stone comes to rest.
                if (!isPalying()) playAnimOne("stop_2", "stop");
                return;
            case ANIMOBJ.MAPLIGHT_S:
                if (!isPalying()) playAnimOne("light_r", null);
                return;
            case ANIMOBJ.MAPLIGHT_G:
                if (!isPalying()) playAnimOne("light_y", null);
                return;
            case ANIMOBJ.MAP_GATE_1:
            case ANIMOBJ.MAP_GATE_2:
            case ANIMOBJ.MAP_GATE_3:
                if (!isPalying())
                {
                    // The gate's colour: red, green, yellow (names made once, a gate asks again each time its loop ends).
                    int c = mID == ANIMOBJ.MAP_GATE_1 ? 0 : mID == ANIMOBJ.MAP_GATE_2 ? 1 : 2;
                    if (battle) playAnimOne(sGateWait[c], null);
                    else playAnimOne(sGateSleep[c], sGateSleepT[c]);
                }
                return;
        }
        // The kinds that returned above skip the window fade. A null group also skips the cycling
        // below.
        if (mGroup == null) return;
        switch (mGroup.State)
        {
            // The fade spans seven counts: at counter 3 the opacity is about 0.43 when opening and
            // 0.57 when closing.
            case WndGroupBaseBehaviour.STATE_START: setAlpha(mGroup.Counter / 7f); break;
            case WndGroupBaseBehaviour.STATE_WAIT: setAlpha(1f); break;
            case WndGroupBaseBehaviour.STATE_END: setAlpha((7f - mGroup.Counter) / 7f); break;
        }
        if (mID == ANIMOBJ.TUT_MONS && mAnimNameList is { Count: > 0 } && !isPalying())
        {
            int i = mAnimName == null ? -1 : mAnimNameList.IndexOf(mAnimName);
            // Wraps round: in a list of three, index 2 is followed by 0. The lookup finds the
            // first match, so the names must differ for the cycle to reach the whole list.
            if (i >= 0) playAnimOne(mAnimNameList[(i + 1) % mAnimNameList.Count], null);
        }
    }
}
