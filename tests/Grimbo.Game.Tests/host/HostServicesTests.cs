/*
 * Checks the program's host layer against the real file system, with links, a named pipe, sockets
 * and locks made on the spot rather than mocked. The tests cover fitting the view into a window,
 * saving files, locking the save folder, logging, choosing standard folders and probing a local
 * display's socket. xUnit builds a new instance for each test case, so each case gets its own
 * temporary folder and none depends on another's order. Within a test the order does matter, since
 * later assertions build on files, links or locks left by earlier steps.
 */
using System.Numerics;
using Grimbo.Engine.Host;

namespace Grimbo.Game.Tests.Host;

public sealed class HostServicesTests : IDisposable
{
    readonly string mDir = Directory.CreateTempSubdirectory("grimbo-host-").FullName;

    /// <summary>
    /// Recursive deletion removes symbolic links themselves and does not follow them, so links
    /// planted by a test cost their targets nothing.
    /// </summary>
    public void Dispose() => Directory.Delete(mDir, recursive: true);

    /// <summary>
    /// For 1000 × 1300 the ratios are 3.47 and 2.66; the smaller rounds down to 2, the view takes
    /// 576 × 976, and half of what is left gives bars of 212 and 162. Below 1 the ratio stays
    /// fractional: 288 × 300 gives 300/488, a width of about 177 and a bar of 55.47, expected as
    /// the whole number 55.
    /// </summary>
    [Theory]
    // Window sizes: exact 2x, wider (bars left and right), taller (bars above and below), a fractional
    // fit rounded down to the whole factor (bars on both axes), and a window smaller than the view.
    [InlineData(576, 976, 2f, 0f, 0f)]
    [InlineData(1000, 1300, 2f, 212f, 162f)]
    [InlineData(700, 976, 2f, 62f, 0f)]
    [InlineData(576, 1200, 2f, 0f, 112f)]
    [InlineData(288, 300, 300f / 488f, 55f, 0f)]
    public void The_view_is_fitted_into_the_window_keeping_its_aspect(int w, int h, float scale, float ox, float oy)
    {
        var t = ViewTransform.Fit(288, 488, w, h);
        Assert.Equal(scale, t.Scale, 4);
        Assert.Equal((ox, oy), (t.OffsetX, t.OffsetY));
        var p = new Vector2(100, 200);
        Assert.True(Vector2.Distance(p, t.ToView(t.ToWindow(p))) < 1e-3f);
        // With a left bar, the window's corner lies outside the view. Where ox is 0 this line
        // passes whatever Contains answers.
        Assert.False(t.Contains(t.ToView(new Vector2(0, 0))) && ox > 0);
    }

    [Fact]
    public void Storage_replaces_whole_files_and_refuses_names_that_leave_its_folder()
    {
        // The folder does not exist yet: reading from it must give null, and the first write must
        // create it.
        var s = new FileStorage(Path.Combine(mDir, "data"));
        Assert.Null(s.Read("SaveData9"));
        s.Write("SaveData9", [1, 2, 3]);
        // Shorter than the first write, so bytes left over from the old content would show up as a
        // third element.
        s.Write("SaveData9", [4, 5]);
        Assert.Equal([4, 5], s.Read("SaveData9"));
        // A leading slash names the same plain file.
        s.Write("/savedata1.img", [9]);
        Assert.True(s.Exists("savedata1.img"));
        // The exact list also proves that no temporary file stays behind. Ordinal order puts the
        // capital S first.
        Assert.Equal(["SaveData9", "savedata1.img"], Directory.GetFiles(s.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var bad in new[] { "../x", "a/b", "..", "", "c:\\x" })
            Assert.Throws<ArgumentException>(() => s.Write(bad, [1]));
        Assert.True(s.Delete("SaveData9"));
        Assert.False(s.Delete("SaveData9"));
    }

    [Fact]
    public void A_failed_write_is_an_IOException_and_leaves_no_temporary_file()
    {
        var s = new FileStorage(mDir);
        s.Write("config.bytes", [1, 2, 3]);
        // A folder where the file must go: the rename fails after the temporary file was written.
        Directory.CreateDirectory(Path.Combine(mDir, "SaveData9"));
        File.WriteAllText(Path.Combine(mDir, "SaveData9", "keep"), "x");
        Assert.ThrowsAny<IOException>(() => s.Write("SaveData9", [7]));
        // The failed save must leave the other files as they were.
        Assert.Equal([1, 2, 3], s.Read("config.bytes"));
        Assert.Empty(Directory.GetFiles(mDir, "*.tmp"));
    }

    // A link planted at a temporary name (the fixed "NAME.tmp" older writes used, or any other) is never
    // written through: the save stays in the folder and the link's target is untouched.
    [Fact]
    public void Writes_never_go_through_a_link_at_a_temporary_name()
    {
        string outside = Path.Combine(mDir, "outside");
        File.WriteAllText(outside, "theirs");
        var s = new FileStorage(Path.Combine(mDir, "saves"));
        // Nothing has been written yet, so the folder must be made before links can be planted in
        // it.
        Directory.CreateDirectory(s.Root);
        File.CreateSymbolicLink(Path.Combine(s.Root, "SaveData9.tmp"), outside);
        File.CreateSymbolicLink(Path.Combine(s.Root, "config.bytes.tmp"), outside);
        s.Write("SaveData9", [1, 2]);
        s.Write("config.bytes", [3]);
        Assert.Equal("theirs", File.ReadAllText(outside));
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(s.Root, "SaveData9")));

        // At the next start the stale temporary names go; what the links pointed at stays.
        File.WriteAllBytes(Path.Combine(s.Root, "SaveData9.0a1b2c3d.tmp"), [9]);
        // Three names go: the two planted links and the file just written.
        Assert.Equal(3, s.RemoveStaleTemps());
        Assert.Equal("theirs", File.ReadAllText(outside));
        Assert.Equal(["SaveData9", "config.bytes"], Directory.GetFileSystemEntries(s.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Only_regular_files_are_read_and_each_problem_is_one_clear_line()
    {
        var s = new FileStorage(mDir);
        // A plain open of a pipe with no writer would block, and /dev/zero never ends, so the kind
        // of file has to be known before its content is read.
        string fifo = Path.Combine(mDir, "pipe");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(mDir, "zero"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(mDir, "dangling"), Path.Combine(mDir, "nothing"));
        File.CreateSymbolicLink(Path.Combine(mDir, "loop"), Path.Combine(mDir, "loop"));
        Directory.CreateDirectory(Path.Combine(mDir, "folder"));
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(mDir, "huge"), new byte[FileStorage.MAX_FILE_BYTES + 1]);
        foreach (var (name, reason) in new[]
                 {
                     ("pipe", "not a regular file"), ("zero", "not a regular file"), ("dangling", "link to nothing"),
                     ("loop", "links loop"), ("folder", "a folder"), ("huge", "larger than"),
                 })
        {
            var e = Assert.ThrowsAny<IOException>(() => s.Read(name));
            Assert.Contains(reason, e.Message);
            Assert.DoesNotContain("\n", e.Message);
        }
        // A name that does not exist is no error and gives null, unlike the dangling link above.
        Assert.Null(s.Read("absent"));
    }

    [Fact]
    public void One_game_at_a_time_holds_the_save_folder()
    {
        var s = new FileStorage(Path.Combine(mDir, "saves"));
        using (var first = s.TryLock())
        {
            Assert.True(first.IsHeld);
            // A separate storage object on the same folder is refused even within one process, and
            // reports busy rather than a problem.
            using var second = new FileStorage(s.Root).TryLock();
            Assert.True(second.IsBusy);
            Assert.False(second.IsHeld);
        }
        // Leaving the block above disposed the first lock, so the folder can be taken again.
        using (var again = s.TryLock()) Assert.True(again.IsHeld);

        // A save folder that is a file cannot be locked nor written: the reason is given.
        string file = Path.Combine(mDir, "afile");
        File.WriteAllText(file, "x");
        var broken = new FileStorage(file);
        using var none = broken.TryLock();
        // Neither held nor busy is the third outcome: locking itself failed, and Problem says why.
        Assert.False(none.IsHeld || none.IsBusy);
        Assert.NotNull(none.Problem);
        Assert.ThrowsAny<IOException>(() => broken.Write("SaveData9", [1]));
    }

    [Fact]
    public void The_log_starts_afresh_each_run_keeps_the_last_one_and_indents_continuation_lines()
    {
        string path = Path.Combine(mDir, "state", "grimbo.log");
        // Each opening moves the last log to ".1", so after three runs the second one is there and
        // the first is gone.
        using (var first = new LogFile(path)) first.Write("INFO ", "first run");
        using (var second = new LogFile(path)) second.Write("ERROR", "boom\n  at Somewhere()");
        using (var third = new LogFile(path)) third.Write("     ", "third run");

        Assert.Contains("third run", File.ReadAllText(path));
        Assert.DoesNotContain("boom", File.ReadAllText(path));
        string[] previous = File.ReadAllLines(path + ".1");
        Assert.Equal(2, previous.Length);
        Assert.EndsWith("ERROR boom", previous[0]);
        // The line came in with two leading spaces and is stored with six.
        Assert.Equal("      at Somewhere()", previous[1]);
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void Standard_folders_follow_xdg_on_linux_and_one_save_dir_replaces_both()
    {
        // A given folder serves for both data and state, and a relative one is made absolute.
        var both = StandardPaths.Resolve("relative/dir");
        Assert.Equal(both.DataDir, both.StateDir);
        Assert.True(Path.IsPathRooted(both.DataDir));
        Assert.Equal(Path.Combine(both.StateDir, "grimbo.log"), both.LogPath);
        if (!OperatingSystem.IsLinux()) return;

        var env = new Dictionary<string, string> { ["HOME"] = "/home/g" };
        // The lookup reads this dictionary instead of the real environment, so the machine's own
        // XDG settings cannot change the result.
        var std = StandardPaths.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal(("/home/g/.local/share/Grimbo", "/home/g/.local/state/Grimbo"), (std.DataDir, std.StateDir));
        env["XDG_DATA_HOME"] = "/xdg/data";
        // A relative XDG value is ignored, and the state folder falls back to the default under
        // HOME.
        env["XDG_STATE_HOME"] = "not/absolute";
        std = StandardPaths.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal(("/xdg/data/Grimbo", "/home/g/.local/state/Grimbo"), (std.DataDir, std.StateDir));
    }

    [Theory]
    // Only a display on this machine can be checked through its socket; a remote one cannot.
    [InlineData(":0", "0")]
    [InlineData(":12.1", "12")]
    [InlineData("unix:3", "3")]
    [InlineData("unix:3.0", "3")]
    [InlineData("localhost:0", null)]
    [InlineData("host.example:10.0", null)]
    [InlineData(":", null)]
    [InlineData(":a", null)]
    [InlineData(":1.", null)]
    [InlineData(":1.x", null)]
    public void A_local_display_is_known_by_its_number(string display, string? number)
    {
        Assert.Equal(number != null, GameWindow.LocalDisplayNumber(display, out string n));
        if (number != null) Assert.Equal(number, n);
    }

    [Fact]
    public void A_local_socket_answers_only_while_something_listens_on_it()
    {
        string path = Path.Combine(mDir, "X9");
        Assert.False(LocalSocket.Accepts(path));
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket file; connections are refused until Listen is called.
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        // The socket file is there, but no server takes calls (as after a crash): refused.
        Assert.True(File.Exists(path));
        Assert.False(LocalSocket.Accepts(path));
        // The system completes a connection into the backlog by itself, so the test needs no
        // Accept call.
        server.Listen(1);
        Assert.True(LocalSocket.Accepts(path));
    }
}
