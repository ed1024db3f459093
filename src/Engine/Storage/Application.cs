namespace Verdanto.Engine;

/// <summary>The application's data directory (overridable) and identity.</summary>
public static class Application
{
    /// <summary>Per-user data directory of the current engine; the host's --data-dir or a test's temporary folder overrides it.</summary>
    public static string persistentDataPath
    {
        get => GameEngine.Current.DataPath ??= DefaultDataPath();
        set => GameEngine.Current.DataPath = value;
    }

    public static string DefaultDataPath() => DefaultDataPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    /// <summary>The data directory under <paramref name="xdgDataHome"/>; a relative one is ignored, as the XDG rules say.</summary>
    public static string DefaultDataPath(string? xdgDataHome)
    {
        var baseDir = xdgDataHome;
        if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Verdanto");
    }

    public const string productName = "Verdanto";

}
