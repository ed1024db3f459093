using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// The window's size, kept between runs in <c>window.json</c> in the data directory. A missing or
/// unreadable file gives the default portrait window; sizes are kept within what a window may be.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    public static WindowPlacement Default => new(GameHost.DefaultWidth, GameHost.DefaultHeight);

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The size a window may take: at least the minimum, at most <paramref name="maxWidth"/> x <paramref name="maxHeight"/> when known.</summary>
    public WindowPlacement Clamped(int maxWidth = MaxSide, int maxHeight = MaxSide) =>
        new(Math.Clamp(Width, MinWidth, Math.Max(MinWidth, maxWidth)), Math.Clamp(Height, MinHeight, Math.Max(MinHeight, maxHeight)));

    public static WindowPlacement Load(string dataDir)
    {
        var path = PathIn(dataDir);
        if (!File.Exists(path)) return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("Width", out var w) && root.TryGetProperty("Height", out var h) && w.TryGetInt32(out int width) && h.TryGetInt32(out int height))
                return new WindowPlacement(width, height).Clamped();
            Log.Warning($"{path} has no window size; the window opens at its default size");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Could not read {path} ({e.Message}); the window opens at its default size");
        }
        return Default;
    }

    /// <summary>Writes the size, replacing the old file only once the new one is whole.</summary>
    public void Save(string dataDir)
    {
        var path = PathIn(dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new { Width, Height }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the window size in {path}: {e.Message}");
        }
    }
}
