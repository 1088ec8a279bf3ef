namespace Grimbo.Model.Units;

/// <summary>
/// Spent attacks kept for the next launches, so that a long battle makes no new ones. An attack comes back
/// once the stage is done with it (<see cref="Return"/>) and the presentation has let go of it
/// (<see cref="Attack.Release"/>): an effect may play on after its attack is over, reading where it ended.
/// </summary>
public sealed class AttackPool
{
    readonly Stack<Attack> mFree;

    /// <param name="reserve">Attacks made at once, so that a battle's first fights make none.</param>
    public AttackPool(int reserve = 0)
    {
        mFree = new Stack<Attack>(Math.Max(reserve, 16));
        for (int i = 0; i < reserve; i++) mFree.Push(new Attack());
    }

    /// <summary>
    /// Makes attacks until at least <paramref name="count"/> wait for reuse (and the room to keep them):
    /// a presentation that holds spent attacks while their effects play asks for more at a battle's start.
    /// </summary>
    public void Reserve(int count)
    {
        mFree.EnsureCapacity(2 * count);
        while (mFree.Count < count) mFree.Push(new Attack());
    }

    /// <summary>Attacks waiting for reuse.</summary>
    public int FreeCount => mFree.Count;

    /// <summary>A blank attack for <see cref="Attack.InitAttack"/>: a recycled one, else a new one.</summary>
    public Attack Rent()
    {
        if (!mFree.TryPop(out var atk)) atk = new Attack();
        atk.mPool = this;
        atk.mIsSpent = false;
        return atk;
    }

    /// <summary>The stage is done with <paramref name="atk"/> (it left the attack list); it is reused once nothing holds it.</summary>
    public void Return(Attack atk)
    {
        if (atk.mPool != this || atk.mIsSpent) return;
        atk.mIsSpent = true;
        if (atk.mHolds == 0) Recycle(atk);
    }

    internal void Recycle(Attack atk)
    {
        // Drop the references, so that a kept attack does not keep units or views alive.
        atk.mRecv = null;
        atk.DmgList.Clear();
        atk.ClearAttacker();
        mFree.Push(atk);
    }
}
