using BenchmarkDotNet.Attributes;
using Verdanto.Game;
using Verdanto.Engine;

namespace Verdanto.Bench;

/// <summary>
/// What one change of progress costs the frame it happens in: the save (the backup kept, the new
/// file flushed to the disk and renamed into place) and the load every manager does at a day's start.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBenchmarks
{
    SaveObject record = null!;
    int day;

    [GlobalSetup]
    public void Setup()
    {
        BenchData.NewEngine(out var dir);
        var saveDir = Path.Combine(dir, SaveManager.DirectoryName);
        if (Directory.Exists(saveDir)) Directory.Delete(saveDir, true);
        record = new SaveObject { PlayerCurrency = 350, CollectedDonationValue = 120, NumberOfInitialCustomers = 4, Decorations = [true, false, false, false, false], CanPlayMusic = true };
        SaveManager.save(record);
    }

    /// <summary>A new day each time, so the backup is written too, as at the end of a day.</summary>
    [Benchmark]
    public void SaveAChange()
    {
        record.NumberOfInitialCustomers = ++day;
        SaveManager.save(record);
    }

    /// <summary>The same record again (the sound switches written back as loaded): the backup is already that file.</summary>
    [Benchmark]
    public void SaveTheSameRecord() => SaveManager.save(record);

    [Benchmark]
    public SaveObject Load() => SaveManager.Load();
}
