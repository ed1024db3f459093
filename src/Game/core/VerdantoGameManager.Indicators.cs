/*
 * Keeps the pickup and chopping indicators in step with the day's SpawnList and notices when a
 * stage is complete. Images and types are paired with SpawnList by index, and indicators beyond
 * its end are hidden; later updates find their indicator by vegetable type, so the types must be
 * set first. The last pickup opens the finish canvas, and the last filled bar opens the transition
 * to dressing.
 */
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The two rows of progress indicators: pickup counts and chopping bars.</summary>
public partial class VerdantoGameManager
{
    /// <summary>Every kind is to be delivered once.</summary>
    public void GenerateRandomVeggiesNumbers()
    {
        foreach (var p in ProgressIndicators)
        {
            p.Number = 1;
            if (p.Text is not null) p.Text.text = "1";
        }
    }

    public void UpdateProgressIndicatorsImages(List<ProgressIndicator> row)
    {
        for (int i = 0; i < row.Count; i++)
        {
            // With five indicators and three spawn entries, indexes 0 to 2 get pictures and 3 and
            // 4 are hidden.
            if (i < SpawnList.Count)
            {
                if (row[i].VeggieImage is { } img) img.sprite = SpawnList[i].Veggie.Image;
            }
            else row[i].gameObject.SetActive(false);
        }
    }

    public void UpdateProgressIndicatorsTypes(List<ProgressIndicator> row)
    {
        for (int i = 0; i < row.Count; i++)
        {
            if (i < SpawnList.Count) row[i].VeggieType = SpawnList[i].Veggie.VeggieType;
            else
            {
                // Clears the kind as well as hiding the object, so a lookup by type does not stop
                // at an unused indicator.
                row[i].VeggieType = ProgressIndicator.NoVeggie;
                row[i].gameObject.SetActive(false);
            }
        }
    }

    public void UpdateProgressIndicatorsText(VeggieType VeggieType)
    {
        ProgressIndicator? found = null;
        foreach (var p in ProgressIndicators)
            if (p.VeggieType == VeggieType) { found = p; break; }
        if (found is null) return;
        // The first pickup takes 1 to 0 and shows the tick. A further one of the same kind goes to
        // -1, which matches neither branch, so the display stays as it is.
        found.Number--;
        if (found.Number > 0)
        {
            if (found.Text is not null) found.Text.text = found.Number.ToString();
        }
        else if (found.Number == 0)
        {
            found.Text?.gameObject.SetActive(false);
            if (found.TextBackgroundImage is not null && CollectIngridentsManager.Instance is { } collect)
                found.TextBackgroundImage.sprite = collect.GreenTickSprite;
        }
        CkeckPickStageEnd();
    }

    public void CkeckPickStageEnd()
    {
        // Unused indicators must stay out of the check: they too were given Number 1 and would
        // hold the stage open for ever.
        int n = Math.Min(SpawnList.Count, ProgressIndicators.Count);
        for (int i = 0; i < n; i++)
            if (ProgressIndicators[i].Number > 0) return;
        CollectIngridentsManager.Instance?.PlayLevelEndConfettii();
        UIManager!.EnableFinishPickupCanvas(true);
    }

    public void UpdateProgressIndicators(VeggieType veggieType, float value)
    {
        foreach (var p in ChoppingProgressIndicators)
            if (p.VeggieType == veggieType) { p.UpdateProgressBar(value); return; }
    }

    public void IncrementCompletedBarsNumber()
    {
        // Expects one call per filled bar, as nothing here tells bars apart; Reset sets the count
        // back to 0.
        NumberOfFilledBars++;
        var recipe = OrderManager?.GeneratedRecipe;
        if (recipe is not null && NumberOfFilledBars >= recipe.RecipeVeggies.Length)
            UIManager!.DressingStateTransitionCanvas.SetActive(true);
    }

    bool CheckAllBarsCompleted()
    {
        int n = SpawnList.Count;
        if (n > ChoppingProgressIndicators.Count) return false;
        for (int i = 0; i < n; i++)
            if (ChoppingProgressIndicators[i].ProgressBar is not { } bar || bar.value < 1) return false;
        return true;
    }

    public void AddItemToList(VeggieType item)
    {
        // Called for every slice cut, so the check keeps one entry per kind, in the order of first
        // cutting.
        if (!PreparedOrder.Contains(item)) PreparedOrder.Add(item);
    }
}
