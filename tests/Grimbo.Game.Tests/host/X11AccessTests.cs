/*
 * Checks how X11Access picks a display's cookie out of an X authority file and how it reads the X
 * server's answer to a connection set-up. The cookie tests write files built by Entry into a
 * temporary folder and look them up directly. The server tests go through Serve, which listens on
 * a Unix socket in that folder, lets X11Access.Ask talk to it and hands back the verdict with the
 * bytes that were sent. xUnit makes a new instance for each test case, so each has a folder of its
 * own, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Grimbo.Engine.Host;

namespace Grimbo.Game.Tests.Host;

public sealed class X11AccessTests : IDisposable
{
    readonly string mDir = Directory.CreateTempSubdirectory("grimbo-x11-").FullName;

    public void Dispose() => Directory.Delete(mDir, recursive: true);

    /// <summary>
    /// Builds one authority entry: the family as two bytes, high byte first, then four fields that
    /// each carry their own length, so "vm" becomes 0, 2, 'v', 'm'.
    /// </summary>
    static byte[] Entry(ushort family, string address, string number, string name, byte[] data)
    {
        var ms = new MemoryStream();
        void Field(byte[] b)
        {
            ms.WriteByte((byte)(b.Length >> 8));
            ms.WriteByte((byte)b.Length);
            ms.Write(b);
        }
        ms.WriteByte((byte)(family >> 8));
        ms.WriteByte((byte)family);
        Field(Encoding.ASCII.GetBytes(address));
        Field(Encoding.ASCII.GetBytes(number));
        Field(Encoding.ASCII.GetBytes(name));
        Field(data);
        return ms.ToArray();
    }

    [Theory]
    // The authority file's entries, in order: another machine's, this one's for display 1, then for any display.
    [InlineData("1", "vm", new byte[] { 1, 1 })]
    [InlineData("7", "vm", new byte[] { 7, 7 })]
    [InlineData("1", "other", new byte[] { 9, 9 })]
    public void The_cookie_is_the_first_entry_for_this_machine_and_display(string number, string host, byte[] cookie)
    {
        string file = Path.Combine(mDir, "Xauthority");
        // Order decides here: display 1 on "vm" fits the second entry before the wider ones below
        // it, display 7 passes that one by its number and takes the third, and "other" fits no
        // address and falls to the last.
        File.WriteAllBytes(file, [
            .. Entry(256, "elsewhere", "1", "MIT-MAGIC-COOKIE-1", [5, 5]),
            .. Entry(256, "vm", "1", "MIT-MAGIC-COOKIE-1", [1, 1]),
            .. Entry(256, "vm", "", "MIT-MAGIC-COOKIE-1", [7, 7]),
            .. Entry(65535, "", "", "MIT-MAGIC-COOKIE-1", [9, 9]),
        ]);
        var (name, data) = X11Access.FindCookie(file, number, host);
        Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(name));
        Assert.Equal(cookie, data);
    }

    [Fact]
    public void No_file_a_cut_file_or_no_entry_gives_no_cookie()
    {
        Assert.Empty(X11Access.FindCookie(Path.Combine(mDir, "none"), "0", "vm").Data);
        string file = Path.Combine(mDir, "cut");
        // Dropping the last two bytes leaves a length field that promises three cookie bytes with
        // only one behind it.
        File.WriteAllBytes(file, Entry(256, "vm", "0", "MIT-MAGIC-COOKIE-1", [1, 2, 3])[..^2]);
        Assert.Empty(X11Access.FindCookie(file, "0", "vm").Data);
        // Address and display match this time, so only the protocol name can rule the entry out.
        File.WriteAllBytes(file, Entry(256, "vm", "0", "XDM-AUTHORIZATION-1", [1]));
        Assert.Empty(X11Access.FindCookie(file, "0", "vm").Data);
        Assert.Equal("/home/p/.Xauthority", X11Access.AuthorityFile(v => v == "HOME" ? "/home/p" : null));
        // This lookup answers for HOME too, so the result shows that XAUTHORITY takes precedence.
        Assert.Equal("/run/x", X11Access.AuthorityFile(v => v == "XAUTHORITY" ? "/run/x" : "/home/p"));
    }

    /// <summary>A one-call X server: reads the set-up and gives <paramref name="reply"/>; returns the set-up it read.</summary>
    static (X11Access.Answer Answer, string Reason, byte[] Request) Serve(string path, byte[] reply, string? authority)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        // Listening starts before the probe connects, so the connection can queue even if the task
        // has not yet reached Accept.
        server.Listen(1);
        var request = new byte[64];
        int got = 0;
        var serving = Task.Run(() =>
        {
            using var client = server.Accept();
            got = client.Receive(request);
            // With an empty reply the client socket is closed unanswered, which the probe sees as
            // a hang-up.
            if (reply.Length > 0) client.Send(reply);
        });
        using var probe = LocalSocket.Open(path)!;
        var answer = X11Access.Ask(probe, "5", authority, "vm", out string reason);
        // The task sets the received count, so the wait has to come before the request is sliced
        // by it.
        serving.Wait(TimeSpan.FromSeconds(10));
        return (answer, reason, request[..got]);
    }

    [Fact]
    public void The_server_is_asked_with_the_cookie_and_its_refusal_is_told_in_its_words()
    {
        string file = Path.Combine(mDir, "Xauthority");
        File.WriteAllBytes(file, Entry(256, "vm", "5", "MIT-MAGIC-COOKIE-1", [1, 2, 3, 4, 5, 6, 7, 8]));
        const string why = "No protocol specified";
        // An 8-byte header, then the 21-character reason padded to 24; byte 1 holds the unpadded
        // length, and bytes 6 and 7 the padded one in 4-byte units, 6.
        var refusal = new byte[8 + 24];
        refusal[0] = 0;
        refusal[1] = (byte)why.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(refusal.AsSpan(6), 24 / 4);
        Encoding.ASCII.GetBytes(why).CopyTo(refusal, 8);
        var (answer, reason, request) = Serve(Path.Combine(mDir, "X5"), refusal, file);
        Assert.Equal((X11Access.Answer.Refused, why), (answer, reason));
        // 'l', protocol 11.0, a name of 18 bytes and a cookie of 8, each padded to 4 bytes.
        Assert.Equal((byte)'l', request[0]);
        Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2)));
        Assert.Equal((18, 8), (BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(6)), BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(8))));
        Assert.Equal(12 + 20 + 8, request.Length);
        Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(request, 12, 18));
        // The cookie starts at 32: 12 bytes of header, 18 of name and 2 of padding.
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, request[32..40]);
    }

    [Fact]
    public void A_welcome_lets_the_window_open_and_an_odd_answer_leaves_it_to_the_window_library()
    {
        Assert.Equal(X11Access.Answer.Accepted, Serve(Path.Combine(mDir, "X6"), [1, 0, 11, 0, 0, 0, 0, 0], null).Answer);
        // "Authenticate" (another way of logging in) and a server that hangs up are not refusals.
        Assert.Equal(X11Access.Answer.Unknown, Serve(Path.Combine(mDir, "X7"), [2, 0, 0, 0, 0, 0, 0, 0], null).Answer);
        Assert.Equal(X11Access.Answer.Unknown, Serve(Path.Combine(mDir, "X8"), [], null).Answer);
    }
}
