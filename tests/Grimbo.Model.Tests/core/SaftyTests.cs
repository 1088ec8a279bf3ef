/*
 * Checks the Safty helpers, which pull a bad index or value back to the nearest valid one instead
 * of throwing. Which forms also log is part of the contract, so the tests empty the logger's ring
 * with Init and then compare its messages. That ring is shared, hence the same collection as the
 * logger's own tests.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Core;

[Collection(nameof(DebugLoggerCollection))]
public class SaftyTests
{
    [Fact]
    public void ClampedReadsLogTheIndex()
    {
        DebugLogger.Init();
        var list = new List<int> { 10, 20, 30 };
        Assert.Equal(30, Safty.check(list, 7));
        Assert.Equal(10, Safty.check(list, -2));
        Assert.Equal(20, Safty.check(list, 1));
        // Index 1 is in range and leaves no message; the other two are logged as the index asked
        // for, not the one used.
        Assert.Equal(
            ["***********safty check:max 7", "***********safty check:min -2"],
            DebugLogger.Messages.Select(m => m.mMsg));
        Assert.All(DebugLogger.Messages, m => Assert.Equal(DebugLogger.MSG_ERROR, m.mMsgType));
    }

    [Fact]
    public void ArrayAndValueFormsClampSilently()
    {
        DebugLogger.Init();
        Assert.Equal(3, Safty.check(new[] { 1, 2, 3 }, 99));
        Assert.Equal(1, Safty.check(new[] { 1, 2, 3 }, -1));
        // An empty array has no element to clamp to, so the default value comes back.
        Assert.Equal(0, Safty.check(Array.Empty<int>(), 0));
        Assert.Equal(5, Safty.check(9, 0, 5));
        Assert.Equal(0, Safty.check(-9, 0, 5));
        Assert.Null(Safty.sprite<string>(null, 0));
        Assert.Equal("b", Safty.sprite(new[] { "a", "b" }, 8));
        Assert.Empty(DebugLogger.Messages);
    }

    [Fact]
    public void SetcheckLogsTheValueAndLeavesEmptyListsAlone()
    {
        DebugLogger.Init();
        var empty = new List<int>();
        Safty.setcheck(empty, 0, 4);
        Assert.Empty(empty);

        var list = new List<int> { 0, 0 };
        // Index 5 is clamped to the last slot, and the message carries the written value 42, not
        // the index.
        Safty.setcheck(list, 5, 42);
        Assert.Equal([0, 42], list);
        Assert.Equal("***********safty check:max 42", DebugLogger.Messages.Single().mMsg);
    }

    [Fact]
    public void CloneListKeepsTheTargetLength()
    {
        DebugLogger.Init();
        var target = new List<int> { 0, 0 };
        // Source items 2 and 3 lie past the target's last index 1, so 3 and then 4 overwrite that
        // slot, with one message for each.
        Safty.CloneList(target, new List<int> { 1, 2, 3, 4 });
        Assert.Equal([1, 4], target); // surplus all land on the last element
        Assert.Equal(2, DebugLogger.Messages.Count);

        var ex = Assert.Throws<NullReferenceException>(() => Safty.CloneList<int>(null, new List<int>()));
        Assert.Equal("NullPo CloneList in SaveDataPack", ex.Message);
        // nullC logs before it throws, so its message is the newest in the ring.
        Assert.Throws<NullReferenceException>(() => Safty.nullC(null));
        Assert.Equal("error -null", DebugLogger.Messages[^1].mMsg);
    }
}
