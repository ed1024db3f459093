using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Holds the record in memory; every manager of a scene reaches the save file through one holder.
/// The record set in the scene is a new player's starting record.
/// </summary>
public class SaveTest : Component
{
    public SaveObject SaveObject = new();
    SaveObject? startingRecord;

    /// <summary>A copy of the record the scene gave, as it was before any load.</summary>
    public SaveObject StartingRecord => (startingRecord ??= SaveObject.Copy()).Copy();

    protected override void Awake() => startingRecord ??= SaveObject.Copy();

    public void Save() => SaveManager.save(SaveObject);

    public void Load()
    {
        startingRecord ??= SaveObject.Copy();
        var loaded = SaveManager.Load(out var state);
        switch (state)
        {
            case SaveFileState.Unreadable:
                // Go on as a new player would, and write that record so every later load agrees.
                SaveObject = StartingRecord;
                Save();
                break;
            case SaveFileState.Salvaged:
            case SaveFileState.FromBackup:
                // The file was kept aside first; write what was kept so every later load agrees.
                SaveObject = loaded;
                Save();
                break;
            case SaveFileState.Missing when !SaveDirectoryExists:
                // The first start's write failed (the data folder cannot be written): play on as the
                // new player that start was for, not as the empty record of day 0.
                SaveObject = StartingRecord;
                break;
            default:
                SaveObject = loaded;
                break;
        }
    }

    /// <summary>Whether the save directory exists yet (a first start writes the starting record).</summary>
    public static bool SaveDirectoryExists => Directory.Exists(SaveManager.DirectoryPath);
}
