using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The ad service's SDK key and the ad-unit ids of the five formats: settings given to the build,
/// never written into the code. They come from <c>ads.json</c> beside the program (or the file that
/// <c>VERDANTO_ADS_CONFIG</c> names); the SDK key may instead come from <c>VERDANTO_ADS_SDK_KEY</c>,
/// which wins over the file. The key is never logged, shown or written anywhere.
/// </summary>
public sealed record AdUnitSettings
{
    public const string FileName = "ads.json";
    public const string ConfigVariable = "VERDANTO_ADS_CONFIG";
    public const string SdkKeyVariable = "VERDANTO_ADS_SDK_KEY";

    public string SdkKey { get; init => field = value ?? ""; } = "";
    public string AndroidBanner { get; init => field = value ?? ""; } = "";
    public string AndroidInter { get; init => field = value ?? ""; } = "";
    public string AndroidRewarded { get; init => field = value ?? ""; } = "";
    public string AndroidRewardedInter { get; init => field = value ?? ""; } = "";
    public string AndroidMRec { get; init => field = value ?? ""; } = "";
    public string IOSBanner { get; init => field = value ?? ""; } = "";
    public string IOSInter { get; init => field = value ?? ""; } = "";
    public string IOSRewarded { get; init => field = value ?? ""; } = "";
    public string IOSRewardedInter { get; init => field = value ?? ""; } = "";
    public string IOSMRec { get; init => field = value ?? ""; } = "";

    /// <summary>Printed without the key, should a record ever be logged.</summary>
    public override string ToString() =>
        $"AdUnitSettings {{ SdkKey = {(SdkKey.Length > 0 ? "(set)" : "(not set)")}, AndroidBanner = {AndroidBanner}, AndroidInter = {AndroidInter}, AndroidRewarded = {AndroidRewarded} }}";

    static readonly EngineSlot<(AdUnitSettings? settings, string? from)> read = new();

    /// <summary>The settings of this run: the file (read once), then the key from the environment.</summary>
    public static AdUnitSettings Current()
    {
        var path = Environment.GetEnvironmentVariable(ConfigVariable) is { Length: > 0 } p ? p : Path.Combine(AppContext.BaseDirectory, FileName);
        var (cached, cachedFrom) = read.Value;
        if (cached is null || cachedFrom != path)
        {
            cached = ReadFile(path);
            read.Value = (cached, path);
        }
        return Environment.GetEnvironmentVariable(SdkKeyVariable) is { Length: > 0 } key ? cached with { SdkKey = key } : cached;
    }

    /// <summary>Reads one settings file; a missing or broken file gives empty settings and one warning (never its content).</summary>
    public static AdUnitSettings ReadFile(string path)
    {
        if (Engine.GuardedFile.KindOf(path, out _) == Engine.FileKind.Missing)
        {
            Engine.Log.Warning("Ad settings file not found: " + path);
            return new AdUnitSettings();
        }
        if (!Engine.GuardedFile.TryReadText(path, out var text, out var problem))
        {
            Engine.Log.Warning($"Ad settings file could not be read: {path} ({problem})");
            return new AdUnitSettings();
        }
        try
        {
            var s = JsonSerializer.Deserialize<AdUnitSettings>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
            return s ?? new AdUnitSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Warning("Ad settings file could not be read: " + path);
            return new AdUnitSettings();
        }
    }
}
