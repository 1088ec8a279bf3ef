using Grimbo.Model.Debug;

namespace Grimbo.Model.Core;

/// <summary>Clamping accessors that never fail on a bad index; out-of-range indices are logged and clamped.</summary>
public static class Safty
{
    public static int check(int value, int min, int max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    public static float check(float value, float min, float max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    /// <summary>
    /// The element at the clamped index, with a logged message when the index was out of range.
    /// An empty list gives the type's default value (callers never pass one).
    /// </summary>
    public static T? check<T>(IReadOnlyList<T> list, int index)
    {
        if (list.Count == 0) return default;
        return list[ClampLogged(list.Count, index, index)];
    }

    /// <summary>Plain array form: clamps silently.</summary>
    public static int check(int[] list, int value)
    {
        if (list.Length == 0) return 0;
        return list[Math.Clamp(value, 0, list.Length - 1)];
    }

    /// <summary>Writes at the clamped index; the message carries the value being written. An empty list is left alone.</summary>
    public static void setcheck<T>(IList<T> list, int index, T value)
    {
        if (list.Count == 0) return;
        list[ClampLogged(list.Count, index, value)] = value;
    }

    /// <summary>The sprite at the clamped index; a missing or empty list yields none.</summary>
    public static T? sprite<T>(IReadOnlyList<T>? spr, int value) where T : class
    {
        if (spr == null || spr.Count == 0) return null;
        return spr[Math.Clamp(value, 0, spr.Count - 1)];
    }

    /// <summary>
    /// Copies <paramref name="t1"/> into <paramref name="t0"/> index by index through <see cref="setcheck"/>:
    /// t0 keeps its length, and surplus elements all land on its last element.
    /// </summary>
    public static void CloneList<T>(IList<T>? t0, IReadOnlyList<T>? t1)
    {
        if (t0 == null || t1 == null) throw new NullReferenceException("NullPo CloneList in SaveDataPack");
        for (int i = 0; i < t1.Count; i++) setcheck(t0, i, t1[i]);
    }

    /// <summary>Stops the caller when <paramref name="obj"/> is missing.</summary>
    public static void nullC(object? obj)
    {
        if (obj != null) return;
        DebugLogger.SetDebugMessage("error -null", DebugLogger.MSG_INFO);
        throw new NullReferenceException("error -null");
    }

    static int ClampLogged<TShown>(int count, int index, TShown shown)
    {
        if (index < 0)
        {
            DebugLogger.SetDebugMessage("***********safty check:min " + shown, DebugLogger.MSG_ERROR);
            return 0;
        }
        if (index >= count)
        {
            DebugLogger.SetDebugMessage("***********safty check:max " + shown, DebugLogger.MSG_ERROR);
            return count - 1;
        }
        return index;
    }
}
