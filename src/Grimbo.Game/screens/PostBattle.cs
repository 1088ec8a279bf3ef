using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>A window of one or more steps after a battle: it stays while the game is at one of them.</summary>
public interface IPostBattleWindow
{
    bool Shows(PostBattleFlow flow);
}

/// <summary>
/// The windows after a battle follow the model's step (<see cref="IMetaView.FlowChanged"/>): the windows
/// of the steps that are over close, and the window of the new step opens, once. The model only names
/// the step; which window shows it is decided here. The result window is made on request; the others
/// are window scenes loaded by name, built by their registered builders.
/// </summary>
public sealed class PostBattleWindows
{
    readonly ScreenContext mCtx;

    PostBattleWindows(ScreenContext ctx) => mCtx = ctx;

    /// <summary>Points the meta view's post-battle windows at the screens.</summary>
    public static PostBattleWindows Install(ScreenContext ctx)
    {
        var p = new PostBattleWindows(ctx);
        ctx.Meta.FlowWindows = p.Show;
        return p;
    }

    /// <summary>The window scene that shows a step, or none (the result is made on request; none shows nothing).</summary>
    public static string? SceneOf(PostBattleFlow flow) => flow switch
    {
        PostBattleFlow.GameOver => ScreenNames.GAMEOVER,
        PostBattleFlow.Love => ScreenNames.LOVE,
        PostBattleFlow.Draw => ScreenNames.GACHA,
        PostBattleFlow.Unlock => ScreenNames.UNLOCK,
        PostBattleFlow.RewardOffer => ScreenNames.GACHA_SILVER,
        PostBattleFlow.GachaMenu => ScreenNames.GACHA_MENU,
        _ => null,
    };

    public void Show(PostBattleFlow flow)
    {
        bool shown = false;
        var open = mCtx.Open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (open[i] is not IPostBattleWindow w || open[i].Object.IsDestroyed || open[i].IsClosing) continue;
            if (!w.Shows(flow)) open[i].Close();
            else if (IsWindowOf(open[i], flow)) shown = true;
        }
        if (shown || flow == PostBattleFlow.None) return;
        if (flow == PostBattleFlow.Result)
        {
            ResultScreen.Open(mCtx);
            return;
        }
        if (SceneOf(flow) is { } scene) mCtx.Main?.Ports.Scenes.LoadSceneAdditive(scene);
    }

    /// <summary>The window that opens for a step (a window may stay on through later steps, as the result behind the defeat's choices).</summary>
    static bool IsWindowOf(ScreenWindow w, PostBattleFlow flow) => flow switch
    {
        PostBattleFlow.Result => w is ResultScreen,
        PostBattleFlow.GameOver => w is GameOverScreen,
        PostBattleFlow.Love => w is LoveScreen,
        PostBattleFlow.Draw => w is DrawScreen,
        PostBattleFlow.Unlock => w is UnlockScreen,
        PostBattleFlow.RewardOffer => w is RewardOfferScreen,
        PostBattleFlow.GachaMenu => w is GachaMenuScreen,
        _ => false,
    };
}

/// <summary>
/// Animations inside the windows after a battle: they run while the game is paused (the world is held
/// while these windows are up); the one-shot ones go once they have played, the looping ones start
/// again whenever they end.
/// </summary>
public static class WindowAnims
{
    /// <summary>An effect of a kind that plays once in a window and then removes itself.</summary>
    public static AnimationObj? PlayOnce(AnimationObj.ANIMOBJ id, SceneObject parent, Vector3 pos, string layer, int order)
    {
        var a = AnimationObj.CreateAnim_WndObj(id, parent, pos, layer, order, null);
        if (a == null) return null;
        a.PausedObj = false;
        a.Object.AddComponent<RemoveWhenPlayed>();
        return a;
    }

    /// <summary>An animation of a set that plays once in a window and then removes itself.</summary>
    public static AnimationObj? PlayOnce(string set, string anim, SceneObject parent, Vector3 pos, string layer, int order)
    {
        var a = Running(AnimationObj.ANIMOBJ.STAGEINFO, set, parent, pos, layer, order, null, anim);
        a?.Object.AddComponent<RemoveWhenPlayed>();
        return a;
    }

    /// <summary>An animation of a set in a window (fading with it), starting with <paramref name="first"/>; with <paramref name="loop"/> it plays on and on.</summary>
    public static AnimationObj? Running(AnimationObj.ANIMOBJ id, string set, SceneObject parent, Vector3 pos,
        string layer, int order, WndGroupBaseBehaviour? group, string? first = null, bool loop = false)
    {
        var a = AnimationObj.CreateUnitAnim_WndObj(id, set, parent, pos, layer, order, group, first == null ? null : [first]);
        if (a == null) return null;
        a.PausedObj = false;
        if (loop) a.Object.AddComponent<KeepPlaying>();
        return a;
    }

    /// <summary>Destroys its animated object once its animation has played to the end.</summary>
    sealed class RemoveWhenPlayed : Component
    {
        AnimationController? mAnim;

        protected override void LateUpdate(float dt)
        {
            mAnim ??= Object.GetComponent<AnimationController>();
            if (mAnim?.Instance is { } inst && !inst.IsPlaying) Object.Destroy();
        }
    }

    /// <summary>Starts its animation again whenever it has ended.</summary>
    sealed class KeepPlaying : Component
    {
        AnimationController? mAnim;

        protected override void LateUpdate(float dt)
        {
            mAnim ??= Object.GetComponent<AnimationController>();
            if (mAnim is { Instance: { IsPlaying: false } } a) a.playAnimOne(a.AnimName, null);
        }
    }
}
