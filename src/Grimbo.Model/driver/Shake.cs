using System.Numerics;

namespace Grimbo.Model.Driver;

public enum SHAKE_TYPE
{
    SHAKE_S = 0,
    SHAKE_M = 1,
    SHAKE_L = 2,
}

/// <summary>
/// The screen shake: a small offset added to the camera for a few steps. Only the small shake moves
/// the camera; the medium and large kinds only count and never end on their own (nothing starts them).
/// </summary>
public sealed class Shake
{
    // Offset in world units for the step counter value 0..3 of a small shake.
    static readonly Vector3[] SmallOffsets = [new(1, 0, 0), new(0, -1, 0), new(-1, 0, 0), new(0, 1, 0)];

    public SHAKE_TYPE type { get; private set; }

    /// <summary>Steps since the start.</summary>
    public int ct { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>The offset added to the camera while active.</summary>
    public Vector3 Pos { get; private set; }

    public void Start(SHAKE_TYPE t)
    {
        type = t;
        ct = 0;
        Pos = Vector3.Zero;
        IsActive = true;
    }

    /// <summary>One fixed step while active.</summary>
    public void doOneFrame()
    {
        int old = ct;
        ct++;
        if (type != SHAKE_TYPE.SHAKE_S) return;
        if (old < SmallOffsets.Length) Pos = SmallOffsets[old];
        // The fourth offset is stored as the shake ends, so it is never shown.
        if (ct >= 4) IsActive = false;
    }
}
