using System.Runtime.InteropServices;
using System.Text;

namespace Grimbo.Engine.Host;

/// <summary>
/// Whether something listens on a local (Unix) socket, asked straight through the C library: the
/// managed sockets would cost the start-up some ten milliseconds of loading for this one question.
/// </summary>
public static unsafe class LocalSocket
{
    const int AF_UNIX = 1, SOCK_STREAM = 1, SOCK_CLOEXEC = 0x80000;

    [DllImport("libc.so.6", EntryPoint = "socket")]
    static extern int Socket(int domain, int type, int protocol);

    [DllImport("libc.so.6", EntryPoint = "connect")]
    static extern int Connect(int fd, byte* address, uint length);

    [DllImport("libc.so.6", EntryPoint = "close")]
    static extern int Close(int fd);

    [DllImport("libc.so.6", EntryPoint = "setsockopt")]
    static extern int SetSockOpt(int fd, int level, int name, long* value, uint length);

    const int SOL_SOCKET = 1, SO_RCVTIMEO = 20;

    /// <summary>True when a connection to <paramref name="path"/> is accepted, false when refused.</summary>
    public static bool Accepts(string path)
    {
        using var c = Open(path);
        return c != null;
    }

    /// <summary>
    /// A connection to <paramref name="path"/>, or none when it is refused; a read waits at most two
    /// seconds. Keep it until the real client has connected: an X server whose last client leaves starts
    /// itself anew, and the window would wait for that.
    /// </summary>
    public static Stream? Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                int fd = OpenLinux(path);
                return fd < 0 ? null : new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException)
            {
                // Not a glibc system, or an odd path: ask the managed way.
            }
        }
        var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            s.ReceiveTimeout = 2000;
            return new System.Net.Sockets.NetworkStream(s, ownsSocket: true);
        }
        catch (System.Net.Sockets.SocketException)
        {
            s.Dispose();
            return null;
        }
    }

    /// <summary>The connected socket's descriptor, or -1 when the connection was refused.</summary>
    static int OpenLinux(string path)
    {
        // struct sockaddr_un: a 16-bit family, then up to 108 bytes of path ending in a zero byte.
        const int PATH_MAX = 108;
        byte[] name = Encoding.UTF8.GetBytes(path);
        if (name.Length >= PATH_MAX) throw new ArgumentException("socket path too long", nameof(path));
        byte* address = stackalloc byte[2 + PATH_MAX];
        new Span<byte>(address, 2 + PATH_MAX).Clear();
        *(ushort*)address = AF_UNIX;
        name.CopyTo(new Span<byte>(address + 2, PATH_MAX));
        int fd = Socket(AF_UNIX, SOCK_STREAM | SOCK_CLOEXEC, 0);
        if (fd < 0) throw new ArgumentException("no socket could be made");
        if (Connect(fd, address, (uint)(2 + name.Length + 1)) != 0)
        {
            Close(fd);
            return -1;
        }
        // struct timeval of two seconds: a server that takes the call but never answers holds nothing up.
        long* timeout = stackalloc long[2];
        timeout[0] = 2;
        timeout[1] = 0;
        SetSockOpt(fd, SOL_SOCKET, SO_RCVTIMEO, timeout, 16);
        return fd;
    }
}
