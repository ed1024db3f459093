/*
 * Copies cash and donation totals from the save into fields at Start, and later writes those
 * fields plus an amount back to the save. The fields are the base for each write and are not
 * raised by it. A saved donation that has reached the target is settled while loading, before the
 * cash is read.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The player's cash and the donation jar's total: shown at the day's start, paid into at its end.</summary>
public class CashManager : Component
{
    public const int JarTarget = 500;

    public Text? Text;
    public Text? EarnCashButtonText;
    public SaveTest SaveManager = null!;
    public int CurrentCash;
    public int CurrentDonation;

    protected override void Awake()
    {
        if (!SaveTest.SaveDirectoryExists) SaveManager.Save();
    }

    protected override void Start() => LoadCashValue();

    public void LoadCashValue()
    {
        SaveManager.Load();
        // Must come before the reads below, so the fields and texts take the totals as they stand
        // after a reset.
        CheckCashReset(SaveManager.SaveObject.CollectedDonationValue);
        CurrentCash = SaveManager.SaveObject.PlayerCurrency;
        SetCashText(CurrentCash);
        CurrentDonation = SaveManager.SaveObject.CollectedDonationValue;
        var donation = VerdantoGameManager.Instance?.DonationManager;
        if (donation is not null)
        {
            if (donation.JarText is not null) donation.JarText.text = CurrentDonation.ToString();
            donation.SetJarCoins(CurrentDonation);
        }
    }

    /// <summary>
    /// Saves CurrentCash plus the value without changing CurrentCash: from 100, two calls with 30
    /// both save 130.
    /// </summary>
    public void SaveCashValue(int value)
    {
        SaveManager.SaveObject.PlayerCurrency = Saturating.Add(CurrentCash, value);
        SaveManager.Save();
    }

    public void SaveDonationValue(int value)
    {
        SaveManager.SaveObject.CollectedDonationValue = Saturating.Add(CurrentDonation, value);
        SaveManager.Save();
    }

    public void CheckCashReset(int value)
    {
        if (value < JarTarget) return;
        // Adds 0 to CurrentDonation, which is still 0 on the first load, so the saved total
        // becomes 0. With 520 donated and 700 cash, the save ends at 0 and 200.
        SaveDonationValue(0);
        SaveManager.SaveObject.PlayerCurrency = Saturating.Subtract(SaveManager.SaveObject.PlayerCurrency, JarTarget);
        SaveManager.Save();
    }

    public int GetCurrentCash() => CurrentCash;
    public void SetCurrentCash(int value) => CurrentCash = value;

    void SetCashText(int value)
    {
        if (Text is not null) Text.text = NumberWords.Of(value);
    }

    public void UpdateEarnedCashButtonText(int value)
    {
        if (EarnCashButtonText is not null) EarnCashButtonText.text = NumberWords.Of(value);
    }
}
