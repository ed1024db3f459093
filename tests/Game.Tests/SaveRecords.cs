namespace Verdanto.Game.Tests;

/// <summary>Records for the save files tests start from; <see cref="GameWorld.WriteSave(SaveObject)"/> writes them as the game does.</summary>
static class SaveRecords
{
    /// <summary>
    /// A player's record: <paramref name="cash"/>, the jar's <paramref name="jar"/>, the day to play,
    /// music and sounds on, and the shop's five decorations as given (none bought when none are given).
    /// </summary>
    public static SaveObject Record(int cash = 0, int jar = 0, int day = 1, params bool[] decorations) => new()
    {
        PlayerCurrency = cash,
        CollectedDonationValue = jar,
        NumberOfInitialCustomers = day,
        Decorations = [.. decorations.Length == 0 ? new bool[5] : decorations],
        CanPlayMusic = true,
        CanPlaySFX = true,
    };
}
