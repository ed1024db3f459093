namespace Verdanto.Game;

/// <summary>All of a player's progress, as stored in the save file. A new record is all zeros and off.</summary>
public class SaveObject
{
    public int PlayerCurrency;
    public int CollectedDonationValue;
    public int NumberOfInitialCustomers;
    public List<bool>? Decorations;
    public bool CanPlayMusic;
    public bool CanPlaySFX;

    public SaveObject Copy() => new()
    {
        PlayerCurrency = PlayerCurrency,
        CollectedDonationValue = CollectedDonationValue,
        NumberOfInitialCustomers = NumberOfInitialCustomers,
        Decorations = Decorations is null ? null : new List<bool>(Decorations),
        CanPlayMusic = CanPlayMusic,
        CanPlaySFX = CanPlaySFX,
    };
}
