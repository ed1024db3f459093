using System.Runtime.InteropServices;
using System.Text;

namespace Verdanto.Engine;

/// <summary>What sits at a path, as far as reading it is concerned.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Reads the game's own small files only when they are plain files of a sane size. A FIFO would
/// hang the start, a device or a huge file would fill the memory; each is refused with a reason
/// instead, so the caller can treat the file as unreadable and go on.
/// </summary>
public static class GuardedFile
{
    /// <summary>Every file the game reads is a few kilobytes at most; this is ample.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>What is at <paramref name="path"/> once links are followed, and its size when it is a plain file.</summary>
    public static FileKind KindOf(string path, out long size)
    {
        if (OperatingSystem.IsLinux()) return LinuxKind(path, out size);
        return ManagedKind(path, out size);
    }

    /// <summary>What the runtime alone can tell: a folder, a file, a device on systems that mark one.</summary>
    static FileKind ManagedKind(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        var info = new FileInfo(path);
        if ((info.Attributes & FileAttributes.Device) != 0) return FileKind.Other;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>
    /// The whole text of a plain file of at most <see cref="MaxBytes"/>, as UTF-8. False with a short
    /// reason for anything else: missing, a folder, a FIFO or device, too big, or an error of the disk.
    /// </summary>
    public static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        if (!TryReadBytes(path, out var bytes, out problem)) return false;
        text = new UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    public static bool TryReadBytes(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        switch (KindOf(path, out long size))
        {
            case FileKind.Missing: problem = "it does not exist"; return false;
            case FileKind.Directory: problem = "it is a folder, not a file"; return false;
            case FileKind.Other: problem = "it is not a plain file (a pipe or a device)"; return false;
        }
        if (size > MaxBytes) { problem = $"it is too big ({size} bytes; at most {MaxBytes})"; return false; }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            // Read one byte past the cap: a file that grew since it was looked at is still refused.
            var buffer = new byte[Math.Min(MaxBytes + 1, Math.Max(size + 1, 256))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxBytes) break;
                    Array.Resize(ref buffer, Math.Min(MaxBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBytes) { problem = $"it is too big (more than {MaxBytes} bytes)"; return false; }
            bytes = buffer.AsSpan(0, total).ToArray();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    // Linux: statx(2), whose record has the same layout on every architecture.
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    const int EACCES = 13;

    // The C library by its run-time name first (no development files needed), then by its plain one.
    [DllImport("libc.so.6", SetLastError = true, EntryPoint = "statx")]
    static extern int StatxGlibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int StatxLibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>0: not tried yet; 1: the run-time name; 2: the plain name; -1: no statx here (an old kernel or C library).</summary>
    static int statxSource;

    static int Statx(string path, byte[] record)
    {
        if (statxSource is 0 or 1)
        {
            try
            {
                int rc = StatxGlibc(AtFdCwd, path, 0, StatxType | StatxSize, record);
                statxSource = 1;
                return rc;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { statxSource = 2; }
        }
        if (statxSource == 2)
        {
            try { return StatxLibc(AtFdCwd, path, 0, StatxType | StatxSize, record); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { statxSource = -1; }
        }
        return int.MinValue;
    }

    static FileKind LinuxKind(string path, out long size)
    {
        size = 0;
        var full = Path.GetFullPath(path);
        var record = new byte[256];
        int rc = statxSource < 0 ? int.MinValue : Statx(full, record);
        if (rc == int.MinValue) return ManagedKind(full, out size);
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A dangling link, a missing folder on the way or a loop of links: nothing readable there.
            if (errno is ENOENT or ENOTDIR or ELOOP) return FileKind.Missing;
            if (errno == EACCES) return FileKind.Other;
            // statx refused by the kernel or a sandbox: the plain checks still tell a file from a folder.
            return ManagedKind(full, out size);
        }
        int mode = BitConverter.ToUInt16(record, 28);
        size = BitConverter.ToInt64(record, 40);
        return (mode & ModeTypeMask) switch
        {
            ModeRegular => FileKind.Regular,
            ModeDirectory => FileKind.Directory,
            _ => FileKind.Other,
        };
    }
}
