/*
 * Pins down the small value types and static helpers of the core: the bounded grid, the maths
 * functions, and the geometry and frame-time types. The three classes don't depend on each other,
 * and their tests build the objects they need. GameMath's random source and direction order and
 * GameTime's frame time are static, though, so a test sets them itself before it reads a result.
 * Expected values are literals, so a changed rounding, clamping or edge rule shows up here.
 */
using Grimbo.Model.Core;

namespace Grimbo.Model.Tests.Core;

public class GameMapTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void OutsideReadsGiveTheInitialValueEvenAfterReset(int x, int y)
    {
        // The grid is 4 wide and 3 high, so the data rows step one cell past each of its four
        // sides. resetMap refills the cells, yet the 5 given at construction stays the answer for
        // a position outside.
        var map = new GameMap<int>(5, 4, 3);
        map.resetMap(0);
        Assert.Equal(5, map.getMap(x, y));
        map.setMap(9, x, y); // dropped silently
        Assert.Equal(0, map.getMap(0, 0));
    }

    [Fact]
    public void CellsAreAddressedByColumnThenRow()
    {
        var map = new GameMap<int>(0, 27, 45);
        map.setMap(7, 26, 44);
        map.setMap(3, 1, 2);
        Assert.Equal(7, map.getMap(26, 44));
        Assert.Equal(3, map.getMap(1, 2));
        Assert.Equal(0, map.getMap(2, 1));

        // The copy keeps its own outside value: clone takes over the cells, but column 27, one
        // past the last, still reads -1 and not the source's 0.
        var copy = new GameMap<int>(-1, 27, 45);
        copy.clone(map);
        Assert.Equal(7, copy.getMap(26, 44));
        Assert.Equal(-1, copy.getMap(27, 0));
    }

    [Fact]
    public void ReferenceGridStartsEmpty()
    {
        var map = new GameMap<object?>(null, 2, 2);
        Assert.Null(map.getMap(1, 1));
        Assert.Null(map.getMap(5, 5));
    }
}

public class GameMathTests
{
    /// <summary>
    /// The digit is a 1-based position, so the factor is 10^(digit-1) and 3 at position 3 is 300.
    /// Position 0 leaves the value as it is.
    /// </summary>
    [Theory]
    [InlineData(3L, 1, 3L)]
    [InlineData(3L, 0, 3L)]
    [InlineData(3L, 3, 300L)]
    public void Pow(long value, int digit, long expected) => Assert.Equal(expected, GameMath.pow(value, digit));

    /// <summary>
    /// Zero counts as one digit and a negative value as none, so a loop over the digits of -5 would
    /// not run at all.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(-5L, 0)]
    [InlineData(9L, 1)]
    [InlineData(10L, 2)]
    [InlineData(1234567890123L, 13)]
    public void Digit(long value, int expected) => Assert.Equal(expected, GameMath.Digit(value));

    /// <summary>
    /// Position 1 is the ones digit, so 1234 at position 2 gives 3. Position 0 and positions past
    /// the leading digit give 0 rather than failing.
    /// </summary>
    [Theory]
    [InlineData(1234L, 2, 3L)]
    [InlineData(1234L, 1, 4L)]
    [InlineData(1234L, 5, 0L)]
    [InlineData(1234L, 0, 0L)]
    public void DigitExtraction(long value, int digit, long expected) =>
        Assert.Equal(expected, GameMath.digitExtraction(value, digit));

    [Fact]
    public void RandHasAGrainOfOneHundredth()
    {
        GameMath.SetRandomSource(new RandomSource(42));
        Assert.Equal(0, GameMath.Rand(0));
        Assert.Equal(0, GameMath.Rand(-3));
        // Results stop at 100 although the argument is 1000. With about a hundred possible values,
        // 20000 draws give each some 200 chances to appear.
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int r = GameMath.Rand(1000);
            Assert.InRange(r, 0, 100);
            seen.Add(r);
        }
        // 0 .. 99 all occur; 100 needs r = 1 exactly, which is possible but rare.
        Assert.Equal(100, seen.Count(v => v < 100));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Value(), b.Value());

        // Restoring the saved state resumes the sequence exactly.
        ulong state = a.State;
        float next = a.Value();
        b.State = state;
        Assert.Equal(next, b.Value());
        Assert.NotEqual(new RandomSource(8).Value(), new RandomSource(7).Value());
    }

    [Fact]
    public void DirectionHelpers()
    {
        // Angle zero points towards negative x, unlike a plain Atan2(y, x).
        Assert.Equal(0f, GameMath.Dir(-1, 0));
        Assert.Equal(MathF.PI / 2, GameMath.Dir(0, 1), 5);
        // -0.5 rad is about -28.65 degrees; adding 360 brings it to 331.35.
        Assert.Equal(331.35f, GameMath.ToAngle(-0.5f), 1);
        Assert.Equal(5, GameMath.Dist(0, 0, 3, 4));
        Assert.Equal(1, GameMath.Dist(0, 0, 1, 1)); // 1.414 truncated
    }

    [Fact]
    public void RandomDirUsesOneOfTheFourOrders()
    {
        var orders = new HashSet<string>();
        GameMath.SetRandomSource(new RandomSource(3));
        for (int n = 0; n < 200; n++)
        {
            // initRandomDir picks the order that the RandomDir calls then read, so it has to run
            // first. Four distinct steps with |x| + |y| = 1 can only be the four axis directions.
            GameMath.initRandomDir();
            var dirs = Enumerable.Range(0, 4).Select(GameMath.RandomDir).ToArray();
            Assert.Equal(4, dirs.Distinct().Count());
            Assert.All(dirs, d => Assert.Equal(1, Math.Abs(d.x) + Math.Abs(d.y)));
            orders.Add(string.Join(";", dirs));
        }
        // Just 4 of the 24 possible orders turn up, so this is a choice from a fixed set and not a
        // full shuffle.
        Assert.Equal(4, orders.Count);
        Assert.Equal((0, 1), GameMath.RandomDir(4));
    }

    [Fact]
    public void SortIsTheExchangeSortThatNeverSwapsEqualKeys()
    {
        // Larger keys come first: b and c share key 3 and keep their order, and a with key 1 goes
        // last.
        var sorted = GameMath.Sort(["a", "b", "c"], [1, 3, 3]);
        Assert.Equal(["b", "c", "a"], sorted);

        var input = new List<string> { "x", "y" };
        // Keys 0 and 5 call for a swap, so an unchanged list shows that Sort works on a copy.
        GameMath.Sort(input, [0, 5]);
        Assert.Equal(["x", "y"], input); // inputs unchanged
    }

    [Fact]
    public void EqualEachArray()
    {
        Assert.True(GameMath.equalEachAarry(3, [1, 2, 3]));
        Assert.False(GameMath.equalEachAarry(4, [1, 2, 3]));
    }
}

public class SmallTypesTests
{
    [Fact]
    public void Vec3ConvertsGameToWorld()
    {
        // x becomes x - 144 and y becomes 244 - y, which flips the vertical axis; z passes
        // through.
        var p = Vec3.Pos(144, 244, 7);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 7), p);
        Assert.Equal(new System.Numerics.Vector3(-144, 244, 0), Vec3.Pos(0, 0, 0));
    }

    [Theory]
    [InlineData(0, 0, 10, 10, true)]
    [InlineData(10, 0, 10, 10, true)]  // touching edges count
    [InlineData(11, 0, 10, 10, false)]
    [InlineData(0, -11, 10, 10, false)]
    public void RectHitCheck(int l, int t, int w, int h, bool hit)
    {
        var a = new GameRect(0, 0, 10, 10);
        Assert.Equal(hit, a.hitCheck(new GameRect(l, t, w, h)));
        Assert.Equal(hit, new GameRect(l, t, w, h).hitCheck(a));
    }

    [Fact]
    public void RectMoveAndPoint()
    {
        var r = new GameRect(1, 2, 3, 4);
        r.move(-1, 5);
        Assert.Equal((0, 7, 3, 4), (r.getLeft(), r.getTop(), r.getWidth(), r.getHeight()));
        var p = new MapPoint(3, 4);
        Assert.Equal(0, p.getStep());
        p.setStep(9);
        p.setPoint(1, 1);
        Assert.Equal((1, 1, 9), (p.getX(), p.getY(), p.getStep()));
    }

    [Fact]
    public void FrameTimeInSteps()
    {
        GameTime.SetFrameTime(0.5f);
        // Time is counted in steps of 1/30 second: 0.5 s is 15 steps, and a speed of 2 per step
        // moves 30. A negative frame time counts as 0.
        Assert.Equal(15f, GameTime.dFrame(), 4);
        Assert.Equal(30f, GameTime.dMove(2f), 4);
        GameTime.SetFrameTime(-1f);
        Assert.Equal(0f, GameTime.dFrame());
    }
}
