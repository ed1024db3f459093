namespace Verdanto.Engine;

/// <summary>
/// Held while the game runs so that a second copy on the same data folder cannot interleave its
/// writes with ours. The lock belongs to the open file: the system lets go of it when the process
/// ends in any way, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Verdanto.lock";
    /// <summary>The system's "would block": the lock is someone else's.</summary>
    const int WouldBlock = 11;
    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set when another copy holds it;
    /// null without it when the folder cannot hold a lock at all (read-only, say), with the reason.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool inUse, out string problem)
    {
        var path = Path.Combine(dataDir, FileName);
        inUse = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            if (GuardedFile.KindOf(path, out _) is FileKind.Directory or FileKind.Other)
            {
                problem = $"{path} is not a plain file";
                return null;
            }
            // No sharing: on Linux this is an exclusive lock on the file, which a second copy cannot take.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(stream);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == WouldBlock || (!OperatingSystem.IsLinux() && e.HResult == unchecked((int)0x80070020)))
        {
            inUse = true;
            problem = $"another copy of {Application.productName} is already running on {dataDir}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataDir} cannot hold a lock ({e.Message})";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
