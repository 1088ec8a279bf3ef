using System.Numerics;

namespace Grimbo.Model.Core;

/// <summary>Game coordinates (origin top-left of the 288 × 488 view, y down) to world coordinates (origin at the view's centre, y up).</summary>
public static class Vec3
{
    public const float HALF_VIEW_WIDTH = 144f;
    public const float HALF_VIEW_HEIGHT = 244f;

    static object? mManager;

    /// <summary>Remembers the driver; the conversion itself does not use it.</summary>
    public static void Init(object manager) => mManager = manager;

    public static object? Manager => mManager;

    public static Vector3 Pos(float x, float y, float z) => new(x - HALF_VIEW_WIDTH, HALF_VIEW_HEIGHT - y, z);
}
