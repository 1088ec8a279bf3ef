using System.Buffers.Binary;
using System.Text;

namespace Grimbo.Engine.Host;

/// <summary>
/// Whether a local X server lets this program in, asked the way the window library will: the X
/// protocol's connection set-up, with the cookie that the X authority file holds for the display. The
/// window library cannot recover from being turned away (the process crashes), so the game asks first and
/// can say why instead.
/// </summary>
public static class X11Access
{
    public enum Answer { Accepted, Refused, Unknown }

    const string COOKIE = "MIT-MAGIC-COOKIE-1";
    const ushort FAMILY_LOCAL = 256, FAMILY_WILD = 65535;

    /// <summary>
    /// Sends the set-up on <paramref name="connection"/> and reads the server's first answer.
    /// <paramref name="reason"/> is the server's own words when it refuses. Unknown when the server asks
    /// for more (another way of authenticating) or does not answer as expected: then the window library
    /// is left to try.
    /// </summary>
    public static Answer Ask(Stream connection, string displayNumber, string? authorityFile, string hostName, out string reason)
    {
        reason = "";
        var (name, data) = FindCookie(authorityFile, displayNumber, hostName);
        var request = new byte[12 + Pad(name.Length) + Pad(data.Length)];
        request[0] = (byte)'l';     // the numbers that follow are little-endian
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Pad(name.Length));
        try
        {
            connection.Write(request);
            connection.Flush();
            var head = new byte[8];
            connection.ReadExactly(head);
            switch (head[0])
            {
                case 1: return Answer.Accepted;
                case 0:
                    // Failed: the reason's length, the server's version, the length of the rest in 4-byte units.
                    int length = head[1];
                    var rest = new byte[BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4];
                    connection.ReadExactly(rest);
                    reason = Encoding.ASCII.GetString(rest, 0, Math.Min(length, rest.Length)).TrimEnd();
                    return Answer.Refused;
                default: return Answer.Unknown;
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException or NotSupportedException)
        {
            return Answer.Unknown;
        }
    }

    static int Pad(int n) => (n + 3) & ~3;

    /// <summary>
    /// The cookie for a local display from an X authority file: the entry for this machine (or any) and
    /// this display number (or any); none when the file is missing, unreadable or has no such entry.
    /// </summary>
    public static (byte[] Name, byte[] Data) FindCookie(string? authorityFile, string displayNumber, string hostName)
    {
        var none = (Array.Empty<byte>(), Array.Empty<byte>());
        byte[] file;
        try
        {
            if (string.IsNullOrEmpty(authorityFile) || !File.Exists(authorityFile)) return none;
            // XAUTHORITY names any path: only a regular file of an authority file's size is read.
            file = SafeFile.ReadAll(authorityFile, 1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return none;
        }
        int p = 0;
        // Each entry: a family (2 bytes), then address, display number, name and data, each a 2-byte length and its bytes.
        while (p + 2 <= file.Length)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(p));
            p += 2;
            if (!Field(file, ref p, out var address) || !Field(file, ref p, out var number) ||
                !Field(file, ref p, out var name) || !Field(file, ref p, out var data))
                return none;
            bool here = family == FAMILY_WILD || (family == FAMILY_LOCAL && Encoding.UTF8.GetString(address) == hostName);
            bool display = number.Length == 0 || Encoding.ASCII.GetString(number) == displayNumber;
            if (here && display && Encoding.ASCII.GetString(name) == COOKIE) return (name.ToArray(), data.ToArray());
        }
        return none;
    }

    static bool Field(byte[] file, ref int p, out ReadOnlySpan<byte> field)
    {
        field = default;
        if (p + 2 > file.Length) return false;
        int n = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(p));
        p += 2;
        if (p + n > file.Length) return false;
        field = file.AsSpan(p, n);
        p += n;
        return true;
    }

    /// <summary>The X authority file Xlib reads: $XAUTHORITY, else ~/.Xauthority.</summary>
    public static string? AuthorityFile(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (env("XAUTHORITY") is { Length: > 0 } x) return x;
        return env("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;
    }
}
