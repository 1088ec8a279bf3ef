/*
 * Pairs a mutable cell position with a step count that is set separately and starts at 0.
 */
namespace Grimbo.Model.Core;

/// <summary>A grid point with a path-search step count.</summary>
public class MapPoint
{
    public int mX;
    public int mY;
    public int mStep;

    public MapPoint(int x, int y)
    {
        mX = x;
        mY = y;
    }

    /// <summary>
    /// Leaves mStep alone, so a reused point keeps its old count until setStep.
    /// </summary>
    public void setPoint(int x, int y)
    {
        mX = x;
        mY = y;
    }

    public void setStep(int step) => mStep = step;
    public int getX() => mX;
    public int getY() => mY;
    public int getStep() => mStep;

    public override string ToString() => $"({mX},{mY}) step {mStep}";
}
