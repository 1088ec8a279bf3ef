using Grimbo.Art.Sprites;

namespace Grimbo.Art.Tests;

/// <summary>Every kind has a body of its own and moves it: walks, strikes, flinches and falls over.</summary>
[Collection("art")]
public sealed class MotionTests(ArtFixture art)
{
    private static readonly string[] Walkers = [.. Inventory.MonsterSets, .. Inventory.HeroSets, Inventory.ZombieLookSet];

    public static TheoryData<string> WalkerSets => [.. Walkers.Distinct()];
    public static TheoryData<string> TrapSets => [.. Inventory.TrapSets];

    private static string Sig(AnimFrame f) => string.Join(";", f.Parts.Select(p => $"{p.Sprite}@{p.X},{p.Y},{p.Sx},{p.Sy},{p.Rot},{p.Alpha},{p.Color},{p.FlipX}"));
    private static string Figure(AnimFrame f) => f.Parts.LastOrDefault(p => p.Sprite != AnimBuilder.ShadowSprite)?.Sprite ?? "";

    [Fact]
    public void No_two_kinds_share_a_set_or_a_body()
    {
        var sets = Inventory.MonsterSets.Concat(Inventory.HeroSets).Concat(Inventory.TrapSets).ToList();
        var twice = sets.GroupBy(s => s).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "kinds sharing a set: " + string.Join(", ", twice));
        // The figures drawn: each kind's idle picture and its walk strip are its own.
        var seen = new Dictionary<string, string>();
        foreach (var name in sets.Append(Inventory.ZombieLookSet))
        {
            var set = art.Output.Set(name)!;
            var img = art.Output.Atlases[set.Atlas].Get(Figure(set.Find("wait_f")!.Frames[0])).Image;
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(img.Pixels.AsSpan())));
            Assert.False(seen.TryGetValue(key, out var other), $"{name} draws the same figure as {other}");
            seen[key] = name;
        }
        var walks = new Dictionary<string, string>();
        foreach (var name in Walkers)
        {
            var set = art.Output.Set(name)!;
            string strip = string.Join("|", Inventory.Dirs.SelectMany(d => set.Find("move_" + d)!.Frames.Select(f => Pixels(set, Figure(f)))));
            Assert.False(walks.TryGetValue(strip, out var other), $"{name} walks exactly like {other}");
            walks[strip] = name;
        }
    }

    private string Pixels(AnimSet set, string sprite)
    {
        var img = art.Output.Atlases[set.Atlas].Get(sprite).Image;
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(img.Pixels.AsSpan())));
    }

    [Theory]
    [MemberData(nameof(WalkerSets))]
    public void A_kind_walks_strikes_flinches_and_falls_with_moving_parts(string name)
    {
        var set = art.Output.Set(name)!;
        foreach (var d in Inventory.Dirs)
        {
            // A walk is at least four different frames, and at least three different drawings of the
            // figure: the parts move, not only the whole sprite.
            var walk = set.Find("move_" + d)!;
            Assert.True(walk.Frames.Select(Sig).Distinct().Count() >= 4, $"{name}:move_{d} has fewer than four distinct frames");
            Assert.True(walk.Frames.Select(Figure).Distinct().Count() >= 3, $"{name}:move_{d} moves no part of the figure");
            // ... and visibly so at 1×: a limb travels 3 pixels or more against the body, or the whole
            // figure bounces two pixels and squashes or tips as it goes; a walk rides up and down too.
            var m = Stride.Of(art.Output.Programs[name], art.Output.Motions, walk);
            Assert.True(m.Limb >= 3 || (m.Bounce >= 2 && (m.Squash >= 0.04f || m.Sway >= 6)),
                $"{name}:move_{d} barely moves (limb {m.Limb:0.#} px, bounce {m.Bounce} px, squash {m.Squash:0.##}, sway {m.Sway}°)");
            Assert.True(m.Bounce >= 1, $"{name}:move_{d} does not ride up and down");
            // An attack winds up, strikes and recovers: three drawings at least (flashes aside).
            var atk = set.Find("attack_" + d)!;
            Assert.True(atk.Frames.Count >= 4 && atk.Frames.Select(Figure).Distinct().Count() >= 3, $"{name}:attack_{d} has no wind-up, strike and recovery");
            var hit = set.Find("hit_" + d);
            Assert.True(hit is not null && hit.Frames.Select(Sig).Distinct().Count() >= 3, $"{name}:hit_{d} shows no recoil");
        }
        var dead = set.Find("dead")!;
        Assert.True(dead.Frames.Select(Sig).Distinct().Count() >= 3, $"{name}:dead does not fall over");
    }

    [Theory]
    [MemberData(nameof(TrapSets))]
    public void A_trap_shows_idle_trigger_and_spent(string name)
    {
        var set = art.Output.Set(name)!;
        string idle = Figure(set.Find("wait_f")!.Frames[0]);
        var attack = set.Find("attack_f")!;
        // The trigger draws something other than the idle trap, and the trap comes back to rest.
        Assert.Contains(attack.Frames, f => Figure(f) != idle && Figure(f) != "");
        Assert.True(attack.Frames.Select(Figure).Distinct().Count() >= 2, $"{name}:attack_f has one drawing");
        Assert.True(set.Find("dead")!.Frames.Select(Sig).Distinct().Count() >= 3, $"{name}:dead is not a breaking down");
        // At rest it is a drawing of its own, not a plain slab like a wall block or a floor tile: several
        // colours and a shape that is not a filled box.
        var img = art.Output.Atlases[set.Atlas].Get(idle).Image;
        var colours = img.Pixels.Where(p => (p >> 24) > 200).Distinct().Count();
        Assert.True(colours >= 6, $"{name}: its idle drawing has {colours} colours");
        // A floor trap arms, fires and lies spent: three drawings besides its idle one, the spent one last.
        if (art.Output.Programs[name].Rig == "floortrap")
        {
            var shown = attack.Frames.Select(Figure).Where(f => f != idle && !f.Contains(".fill")).Distinct().ToList();
            Assert.True(shown.Count >= 3, $"{name}:attack_f shows {shown.Count} states");
            Assert.EndsWith("/spent", Figure(attack.Frames[^1]));
        }
    }
}
