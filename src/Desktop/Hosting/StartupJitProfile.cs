using System.Runtime;
using Verdanto.Engine;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// The methods a windowed start compiles, remembered in the data folder: the next start compiles
/// them on spare cores while the window opens, so the first frame waits for less of the compiler.
/// The runtime reads and rewrites the file itself, so only a plain file of a sane size is left at
/// its place; a link there is removed (the runtime would write through it), anything else is
/// left alone and the start goes without.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording (and, when a profile is there, replaying) the start's compiled methods.</summary>
    public static void Start(string dataDir)
    {
        if (!Prepare(dataDir)) return;
        try
        {
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Starting without the compiled-methods profile: {e.Message}");
        }
    }

    /// <summary>
    /// Whether the profile may be used in <paramref name="dataDir"/>: nothing at its place, or a plain
    /// file of at most <see cref="GuardedFile.MaxBytes"/>. A link or a file too big is removed first.
    /// </summary>
    public static bool Prepare(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return false;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info.Delete();
                return true;
            }
            switch (GuardedFile.KindOf(path, out long size))
            {
                case FileKind.Missing:
                    return true;
                case FileKind.Regular when size <= GuardedFile.MaxBytes:
                    return true;
                case FileKind.Regular:
                    info.Delete();
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
