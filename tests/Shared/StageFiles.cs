using System.Buffers.Binary;

namespace Grimbo.Tests.Shared;

/// <summary>Compiled stage files bent for the tests that need a damaged one.</summary>
static class StageFiles
{
    // A stage file: souls, coins, two strings (reserved, length, bytes), the start area, then the lord's cell.
    public static byte[] LordAt(byte[] stage, int x, int y)
    {
        var b = (byte[])stage.Clone();
        int at = 8;
        for (int s = 0; s < 2; s++) at += 8 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), x);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 4), y);
        return b;
    }
}
