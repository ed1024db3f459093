namespace Verdanto.Desktop.Hosting;

/// <summary>
/// What can be found wrong with the options before the run starts, by looking at the disk:
/// a screenshot that could not be saved is better refused now than after the last frame.
/// </summary>
public static class StartChecks
{
    /// <summary>One line saying what is wrong, or null.</summary>
    public static string? Problem(HostOptions o)
    {
        if (o.Screenshot is { } shot)
        {
            var full = Path.GetFullPath(shot);
            if (Directory.Exists(full) || shot.EndsWith('/') || shot.EndsWith(Path.DirectorySeparatorChar))
                return $"--screenshot names a folder, not a file: '{shot}'";
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                return $"--screenshot names a folder that does not exist: '{folder}'";
        }
        return null;
    }
}
