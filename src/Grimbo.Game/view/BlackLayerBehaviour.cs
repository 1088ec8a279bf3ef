using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.View;

/// <summary>
/// The four black bars that hide everything outside the 288 × 488 view on screens of another shape,
/// and the full-screen black layer through which scenes fade in and out.
/// </summary>
public class BlackLayerBehaviour : GameBaseBehaviour
{
    public const int BLAYER_LEFT = 1;
    public const int BLAYER_RIGHT = 2;
    public const int BLAYER_UP = 3;
    public const int BLAYER_DOWN = 4;
    public const int BLAYER_FADE = 5;

    public const int STATE_FADEIN = 1;
    public const int STATE_FADEOUT = 3;

    protected int mID;

    public int ID => mID;

    /// <summary>Places the bar by kind. Screen pixels are taken as world units (always enough to cover).</summary>
    public void SetUp(IUiGame main, int id)
    {
        mMain = main;
        mID = id;
        int W = UiContext.ScreenWidth, H = UiContext.ScreenHeight;
        Vector2 pos, scale;
        switch (id)
        {
            case BLAYER_LEFT:
                pos = new(-W / 2, H / 2); scale = new((W - 288) / 200f, H / 100f); break;
            case BLAYER_RIGHT:
                pos = new(W / 2 - (W - 288) / 2, H / 2); scale = new((W - 288) / 200f, H / 100f); break;
            case BLAYER_UP:
                pos = new(-W / 2, H / 2); scale = new(W / 100f, (H - 488) / 200f); break;
            case BLAYER_DOWN:
                pos = new(-W / 2, (H - 488) / 2 - H / 2); scale = new(W / 100f, (H - 488) / 200f); break;
            default:
                pos = new(-W / 2, H / 2); scale = new(W / 100f, H / 100f);
                if (mRender != null) mRender.Color = new ColorF(0f, 0f, 0f, 0f);
                break;
        }
        Object.SetWorldPosition(new Vector3(pos, 0f));
        Object.LocalScale = scale;
    }

    public override void onUpdate()
    {
        if (mID != BLAYER_FADE || mRender == null) return;
        switch (mMain.SceneState)
        {
            case STATE_FADEIN:
                mRender.Color = new ColorF(1f, 1f, 1f, 1f - mMain.StateCounter / 30f);
                break;
            case STATE_FADEOUT:
                mRender.Color = new ColorF(1f, 1f, 1f, mMain.StateCounter / 30f);
                break;
        }
    }
}
