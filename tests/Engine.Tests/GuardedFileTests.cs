/*
 * Checks the file helpers against real files in a temporary folder: telling kinds of path apart,
 * reading text up to a size cap, replacing a file through a temporary neighbour, and locking the
 * data folder for one holder. The set-up relies on Unix features such as mkfifo, /dev/null and
 * /dev/zero. A second, smaller class checks how the default data path is chosen.
 */
using System.Diagnostics;

namespace Verdanto.Engine.Tests;

/// <summary>Reading only plain files of a sane size, replacing files in one step, and the data folder's lock.</summary>
public sealed class GuardedFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("verdanto-guard-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string At(string name) => Path.Combine(dir, name);

    [Fact]
    public void Each_kind_of_path_is_told_apart()
    {
        File.WriteAllText(At("plain"), "abc");
        Directory.CreateDirectory(At("folder"));
        // The pipe is made by the mkfifo command, and waiting for it to exit ensures the pipe
        // exists before it is classified. Opening a pipe to read can block until a writer appears,
        // so it must not count as a regular file.
        using (var p = Process.Start("mkfifo", At("fifo"))) p.WaitForExit();
        File.CreateSymbolicLink(At("to-device"), "/dev/null");
        File.CreateSymbolicLink(At("to-plain"), At("plain"));
        File.CreateSymbolicLink(At("dangling"), At("nothing"));
        var kinds = new[] { "plain", "folder", "fifo", "to-device", "to-plain", "dangling", "nothing" }
            .Select(n => (n, GuardedFile.KindOf(At(n), out _)));
        // Links are judged by their target: one to a device is Other, one to a file is Regular,
        // and one to nothing is Missing.
        Assert.Equal(
            [("plain", FileKind.Regular), ("folder", FileKind.Directory), ("fifo", FileKind.Other), ("to-device", FileKind.Other),
             ("to-plain", FileKind.Regular), ("dangling", FileKind.Missing), ("nothing", FileKind.Missing)],
            kinds);
        GuardedFile.KindOf(At("plain"), out long size);
        Assert.Equal(3, size);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(GuardedFile.MaxBytes, true)]
    [InlineData(GuardedFile.MaxBytes + 1, false)]
    public void Files_are_read_whole_up_to_the_cap_and_refused_past_it(int length, bool read)
    {
        // The letter a takes one byte in UTF-8, so the text length can be compared directly with
        // the byte count.
        File.WriteAllBytes(At("f"), Enumerable.Repeat((byte)'a', length).ToArray());
        Assert.Equal(read, GuardedFile.TryReadText(At("f"), out var text, out var problem));
        if (read) Assert.Equal(length, text.Length);
        else Assert.Contains("too big", problem);
    }

    [Fact]
    public void A_byte_order_mark_is_dropped_and_a_device_is_never_read()
    {
        File.WriteAllBytes(At("bom"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.True(GuardedFile.TryReadText(At("bom"), out var text, out _));
        Assert.Equal("{}", text);
        // /dev/zero never reaches an end, so reading it whole would not finish. It has to be
        // refused by kind.
        Assert.False(GuardedFile.TryReadText("/dev/zero", out _, out var problem));
        Assert.Contains("not a plain file", problem);
    }

    [Fact]
    public void A_replaced_file_holds_the_new_bytes_and_no_temporary_file_is_left()
    {
        File.WriteAllText(At("f"), "old");
        // The stale temporary file is longer than the new text, so reusing it without truncating
        // would leave old bytes at the end.
        File.WriteAllText(At("f.tmp"), "left by a crash, longer than the new text");
        AtomicFile.Write(At("f"), "new"u8);
        Assert.Equal("new", File.ReadAllText(At("f")));
        Assert.False(File.Exists(At("f.tmp")));
    }

    [Fact]
    public void A_failed_replacement_leaves_the_old_file()
    {
        File.WriteAllText(At("f"), "old");
        // A folder in the temporary file's place makes the write fail before the old file is
        // touched.
        Directory.CreateDirectory(At("f.tmp"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(At("f"), "new"u8));
        Assert.Equal("old", File.ReadAllText(At("f")));
    }

    [Fact]
    public void The_data_folder_lock_refuses_a_second_holder_until_the_first_lets_go()
    {
        var data = At("data");
        // The lock lasts as long as the returned object. Leaving this block disposes it, and only
        // then can the folder be taken again.
        using (var first = DataFolderLock.TryTake(data, out bool inUse, out var problem))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            Assert.Null(DataFolderLock.TryTake(data, out inUse, out problem));
            Assert.True(inUse);
            Assert.Equal($"another copy of Verdanto is already running on {data}", problem);
        }
        using var again = DataFolderLock.TryTake(data, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_is_not_taken_for_another_copy()
    {
        // A folder sits where the lock file belongs. Taking the lock fails, but inUse must stay
        // false so the user is not told that another copy is running.
        Directory.CreateDirectory(At("data/Verdanto.lock"));
        Assert.Null(DataFolderLock.TryTake(At("data"), out bool inUse, out var problem));
        Assert.False(inUse);
        Assert.Contains("is not a plain file", problem);
    }
}

public class DataPathTests
{
    [Theory]
    [InlineData("/srv/data", "/srv/data/Verdanto")]
    [InlineData("relative/data", null)]
    [InlineData("./data", null)]
    [InlineData("", null)]
    public void A_relative_xdg_data_home_is_ignored(string xdg, string? expected)
    {
        // A null expectation stands for this fallback, worked out at run time because the profile
        // folder differs between machines.
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Verdanto");
        Assert.Equal(expected ?? home, Application.DefaultDataPath(xdg));
    }
}
