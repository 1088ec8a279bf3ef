using Grimbo.Model.Core;

namespace Grimbo.Model.Driver;

/// <summary>Anything the camera can follow: a position in game pixels.</summary>
public interface IFocusTarget
{
    float FocusPixelX { get; }
    float FocusPixelY { get; }
}

// Game speed, pause, and the camera's focus scroll.
public sealed partial class GrimboMain
{
    /// <summary>Sets the speed and makes it the player's default.</summary>
    public void SetSpeed(int spd)
    {
        Speed = spd;
        mUserData.DefaultSpeed = spd;
        MarkerUsed(Meta.MarkerTarget.BAR + spd);
    }

    public void SetGameSpeed(int spd) => SetSpeed(spd);

    /// <summary>Toggles the default speed between 1 and 2; a running game takes it at once, a paused one keeps waiting.</summary>
    public void SwitchSpeed()
    {
        int d = mUserData.DefaultSpeed;
        if (d == 1) d = 2;
        else if (d == 2) d = 1;
        mUserData.DefaultSpeed = d;
        if (Speed != 0) Speed = d;
    }

    /// <summary>Pauses a running game; resumes a paused one at the default speed.</summary>
    public void PauseGame()
    {
        if (Speed != 0) Speed = 0;
        else Speed = mUserData.DefaultSpeed;
        MarkerUsed(Meta.MarkerTarget.PAUSE);
    }

    public void SysMenu_PauseON()
    {
        mOldSpeed = Speed;
        Speed = 0;
    }

    public void SysMenu_PauseOFF() => Speed = mOldSpeed;

    /// <summary>Puts the camera on entrance 0: at once with <paramref name="isSkip"/>, else by the focus scroll.</summary>
    public void focusToEntrance(bool isSkip)
    {
        MapPoint? e = mStageEngine.getEntrance(0);
        if (e == null) return;
        float tx = 128f - 32f * e.getX();
        float ty = 32f * e.getY() - 196f;
        if (isSkip)
        {
            ScrollX = tx;
            ScrollY = ty;
            resetFocus();
        }
        else
        {
            setScrollTrg(tx, ty);
        }
    }

    /// <summary>Scrolls toward a unit; an axis already exactly there is not scrolled, and no unit clears the focus.</summary>
    public void focusToUnit(IFocusTarget? u)
    {
        if (u == null)
        {
            resetFocus();
            return;
        }
        focusToPixel(u.FocusPixelX, u.FocusPixelY);
    }

    /// <summary>Scrolls toward a position in game pixels, as <see cref="focusToUnit"/> does.</summary>
    public void focusToPixel(float px, float py)
    {
        mTrgScrollX = 128f - px;
        mTrgScrollY = py - 172f;
        if (mTrgScrollX == mScrollX) mTrgScrollX = TRG_SCROLL_X0;
        if (mTrgScrollY == mScrollY) mTrgScrollY = TRG_SCROLL_Y0;
    }

    public void setFocusMapX(int x) => mTrgScrollX = 128f - 32f * x;
    public void setFocusMapY(int y) => mTrgScrollY = 32f * y - 172f;

    public void setScrollTrg(float x, float y)
    {
        mTrgScrollX = x;
        mTrgScrollY = y;
    }

    public void resetFocus()
    {
        mTrgScrollX = TRG_SCROLL_X0;
        mTrgScrollY = TRG_SCROLL_Y0;
    }

    public bool isFocusScroll() => mTrgScrollX != TRG_SCROLL_X0 || mTrgScrollY != TRG_SCROLL_Y0;

    /// <summary>
    /// One step of the focus scroll: both axes head for the target along one straight line at 10 units
    /// per step and snap once within a step of it; an axis on its own moves straight.
    /// </summary>
    void StepFocusScroll()
    {
        bool hasX = mTrgScrollX != TRG_SCROLL_X0;
        bool hasY = mTrgScrollY != TRG_SCROLL_Y0;
        if (!hasX && !hasY) return;
        // A unit near the map's edge asks for a scroll past it: the camera heads for the edge instead,
        // so the focus ends there (a target the clamped scroll can never reach would hold the focus forever).
        if (hasX) mTrgScrollX = Math.Clamp(mTrgScrollX, SCROLL_X_MIN, SCROLL_X_MAX);
        if (hasY) mTrgScrollY = Math.Clamp(mTrgScrollY, SCROLL_Y_MIN, SCROLL_Y_MAX);
        // The true direction: a target straight to the left lies at π, not 0 (GameMath.Dir would say 0
        // there and send the camera away from its target for good).
        float theta = MathF.Atan2(mTrgScrollY - mScrollY, mTrgScrollX - mScrollX);

        if (hasX)
        {
            if (hasY)
            {
                float d = GameMath.Dist(mScrollX, mScrollY, mTrgScrollX, mTrgScrollY);
                float c = MathF.Cos(theta);
                if (d <= DELTA_SCROLL * MathF.Abs(c))
                {
                    ScrollX = mTrgScrollX;
                    mTrgScrollX = TRG_SCROLL_X0;
                }
                else
                {
                    ScrollX = mScrollX + DELTA_SCROLL * c;
                }
            }
            else
            {
                ScrollX = StepAxis(ref mTrgScrollX, TRG_SCROLL_X0, mScrollX);
            }
        }

        if (mTrgScrollY != TRG_SCROLL_Y0)
        {
            if (mTrgScrollX != TRG_SCROLL_X0)
            {
                // Measured after this step's x move.
                float d = GameMath.Dist(mScrollX, mScrollY, mTrgScrollX, mTrgScrollY);
                float s = MathF.Sin(theta);
                if (d <= DELTA_SCROLL * MathF.Abs(s))
                {
                    ScrollY = mTrgScrollY;
                    mTrgScrollY = TRG_SCROLL_Y0;
                }
                else
                {
                    ScrollY = mScrollY + DELTA_SCROLL * s;
                }
            }
            else
            {
                ScrollY = StepAxis(ref mTrgScrollY, TRG_SCROLL_Y0, mScrollY);
            }
        }
    }

    // The axis's next position; a reached target is cleared. (No setter delegate: the camera moves every step.)
    static float StepAxis(ref float target, float none, float current)
    {
        if (MathF.Abs(current - target) <= DELTA_SCROLL)
        {
            float reached = target;
            target = none;
            return reached;
        }
        return current + (target > current ? DELTA_SCROLL : -DELTA_SCROLL);
    }
}
