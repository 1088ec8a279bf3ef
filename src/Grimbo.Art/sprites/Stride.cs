namespace Grimbo.Art.Sprites;

/// <summary>
/// How far a walk moves a figure, measured on its rig: the largest travel of a limb (a leg, an arm, a wing,
/// the tail, a hem) against the body over the cycle, how far the whole figure rides up and down, how much
/// it is squashed and how far it tips from side to side (degrees).
/// A limb's travel is the furthest any edge of its box moves between two frames, so a foot that lifts
/// 3 pixels or a hand that swings 4 pixels forward counts that much.
/// </summary>
public static class Stride
{
    /// <summary>The groups that are limbs: legs or wings, the arms, the tail or hem, a walker's wings, a cape.</summary>
    public static readonly string[] Limbs = ["a", "b", "w", "o", "t", "u", "v", "c"];

    public readonly record struct Measure(float Limb, string LimbGroup, float Bounce, float Squash, float Sway);

    public static Measure Of(ShapeProgram p, MotionLibrary shared, Animation walk)
    {
        float best = 0;
        string bestGroup = "";
        foreach (var g in Limbs)
        {
            var boxes = new List<(float X0, float Y0, float X1, float Y1)>();
            foreach (var f in walk.Frames)
            {
                if (f.View is null || !p.Views.Contains(f.View)) continue;
                var pose = f.Pose is null ? null : p.PoseOf(f.Pose, shared);
                if (p.GroupBox(f.View, pose, g) is { } b) boxes.Add(b);
            }
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    float d = Math.Max(Math.Max(Math.Abs(a.X0 - b.X0), Math.Abs(a.X1 - b.X1)), Math.Max(Math.Abs(a.Y0 - b.Y0), Math.Abs(a.Y1 - b.Y1)));
                    if (d > best) { best = d; bestGroup = g; }
                }
        }
        var figures = walk.Frames.Select(f => f.Parts.LastOrDefault(x => x.Sprite != AnimBuilder.ShadowSprite)).Where(x => x is not null).Select(x => x!).ToList();
        float bounce = figures.Count == 0 ? 0 : figures.Max(x => x.Y) - figures.Min(x => x.Y);
        float squash = figures.Count == 0 ? 0 : figures.Max(x => Math.Abs(x.Sy - 1));
        float sway = figures.Count == 0 ? 0 : figures.Max(x => x.Rot) - figures.Min(x => x.Rot);
        return new Measure(best, bestGroup, bounce, squash, sway);
    }
}
