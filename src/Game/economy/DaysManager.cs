/*
 * Holds the day number in memory and stores it in the save's NumberOfInitialCustomers field.
 * LoadCashValue has to run before UpdateDayNumber, or the count goes on from 0 and overwrites the
 * saved day.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The day number: loaded when the day opens, moved on at its end.</summary>
public class DaysManager : Component
{
    public Text? DaysText;
    int CurrentDayNumber;
    public SaveTest SaveManager = null!;

    public void LoadCashValue()
    {
        SaveManager.Load();
        CurrentDayNumber = SaveManager.SaveObject.NumberOfInitialCustomers;
        SetDaysText(CurrentDayNumber);
    }

    /// <summary>
    /// Moves memory and save on together; DaysText keeps the old number until SetDaysText is
    /// called, as loading does.
    /// </summary>
    public void UpdateDayNumber()
    {
        CurrentDayNumber = Saturating.Add(CurrentDayNumber, 1);
        SaveDayNumer();
    }

    public void SaveDayNumer()
    {
        SaveManager.SaveObject.NumberOfInitialCustomers = CurrentDayNumber;
        SaveManager.Save();
    }

    public int GetCurrentDayNumber() => CurrentDayNumber;
    public void SetCurrentDayNumber(int value) => CurrentDayNumber = value;

    public void SetDaysText(int dayNumber)
    {
        if (DaysText is not null) DaysText.text = "Day " + dayNumber;
    }
}
