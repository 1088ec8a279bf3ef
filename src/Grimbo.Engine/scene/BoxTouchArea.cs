using System.Numerics;

namespace Grimbo.Engine.Scene;

/// <summary>
/// A rectangular touch area: a centre offset and a size in the object's local units (scaled with the
/// object, not rotated). Where several areas contain a point, the one with the lowest world z wins.
/// </summary>
public sealed class BoxTouchArea : Component
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; }

    protected internal override bool WantsUpdate => false;

    public bool Contains(Vector2 world)
    {
        Object.GetWorldTransform(out var pos, out var scale, out _);
        float cx = pos.X + Offset.X * scale.X, cy = pos.Y + Offset.Y * scale.Y;
        float hw = MathF.Abs(Size.X * scale.X) * 0.5f, hh = MathF.Abs(Size.Y * scale.Y) * 0.5f;
        return world.X >= cx - hw && world.X <= cx + hw && world.Y >= cy - hh && world.Y <= cy + hh;
    }
}
