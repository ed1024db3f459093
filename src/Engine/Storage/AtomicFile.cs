namespace Verdanto.Engine;

/// <summary>
/// Replaces a file in one step: the bytes go to a fresh temporary file beside it, which is flushed
/// to the disk and then renamed over the old one. A crash leaves the old file or the new one, never
/// half of either. Throws the disk's error; the old file is untouched when it does.
/// </summary>
public static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = TempPathFor(path);
        try
        {
            // Whatever a crash left at the temporary name (a file, or a link someone placed there)
            // goes; the new file is created afresh, so nothing is ever written through a link.
            if (File.Exists(tmp) || IsLink(tmp)) File.Delete(tmp);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path) && !Directory.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the rename failed already; that is the error worth reporting */ }
    }
}
