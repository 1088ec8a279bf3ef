using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

/// <summary>
/// Keeps a file the game could not read beside it, so that nothing a player made is lost without trace:
/// the newest copy is "NAME.damaged", the ones before it "NAME.damaged.1", "NAME.damaged.2" and so on,
/// oldest last. A copy is never overwritten: the older ones move one place on, and only the oldest
/// beyond <see cref="MAX_COPIES"/> is dropped.
/// </summary>
public static class DamagedCopies
{
    public const string SUFFIX = ".damaged";

    /// <summary>Copies kept per file.</summary>
    public const int MAX_COPIES = 5;

    /// <summary>The name of the <paramref name="age"/>-th copy (0 the newest).</summary>
    public static string NameOf(string name, int age) => age == 0 ? name + SUFFIX : name + SUFFIX + "." + age;

    /// <summary>Keeps <paramref name="bytes"/> as the newest copy; the same bytes as the newest copy are kept once.</summary>
    public static void Keep(IStorage storage, string name, byte[] bytes)
    {
        var newest = storage.Read(NameOf(name, 0));
        if (newest != null && newest.AsSpan().SequenceEqual(bytes)) return;
        // Oldest first, each move a whole write: a crash half-way leaves one copy twice, never none.
        for (int age = MAX_COPIES - 1; age >= 1; age--)
        {
            var older = age == 1 ? newest : storage.Read(NameOf(name, age - 1));
            if (older != null) storage.Write(NameOf(name, age), older);
        }
        storage.Write(NameOf(name, 0), bytes);
        DebugLogger.SetDebugMessage("kept the damaged " + name + " as " + NameOf(name, 0), DebugLogger.MSG_INFO);
    }
}
