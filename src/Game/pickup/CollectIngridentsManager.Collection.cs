using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// Picking at the stands, carrying in the cook's slots and handing in at the basket; the
/// third hand-in finishes the stage, and every delivered veggie is reported to the pickup
/// indicators and rated.
/// </summary>
public partial class CollectIngridentsManager
{
    /// <summary>How a delivered veggie stands against the order.</summary>
    public enum CollectedVeggieType
    {
        rightChoice = 0,
        extraChoice = 1,
        wrongChoice = 2,
    }

    /// <summary>The hand-in that finishes the stage whatever was delivered.</summary>
    public const int HandInsToFinish = 3;

    public GameObject? InstantiatedVeggiesParent;
    public IngredientTrigger? LastEnteredTrigger;
    public GameObject[] IngredientsLists = Array.Empty<GameObject>();
    public Text? WarningText;
    public GameObject? JoystickCanvas;
    public int MaxIngredientItems = 3;
    int CollectedIngredientsNumber;
    public List<VeggieType> CollectedIngredients = new();
    public CollectedIngredientsHorizontalGroup? CollectedIngredientsHorizontalGroup;
    public GameObject[] PickedVeggiesPostions = Array.Empty<GameObject>();
    public int PickedVeggiesIndex;
    public JoystickPlayerExample? JoystickPlayerExample;
    public GameObject? Player;
    public GameObject? Player2;
    public bool IsHolding;
    public GameObject[] Points = Array.Empty<GameObject>();
    int index;
    public VeggieType PickedVeggieType;
    public GameObject? PlayerVeggiesPlaceholder;
    public TriggerCounter? triggerCounter;
    public Timer? Timer;

    readonly List<Transform> delivered = new();

    /// <summary>Hand-ins so far: deliveries to the basket and ingredient-button taps.</summary>
    public int HandIns => CollectedIngredientsNumber;

    /// <summary>Deliveries to the basket so far.</summary>
    public int Deliveries => index;

    Transform? CarryHolder => Player is { } p && p.transform.childCount > 0 ? p.transform.GetChild(0) : null;

    public void AddItemToCollectList(VeggieType veggieType) => CollectedIngredients.Add(veggieType);

    public void IncrementCollectedOngredientsNumber()
    {
        CollectedIngredientsNumber++;
        if (CollectedIngredientsNumber >= HandInsToFinish)
            VerdantoGameManager.Instance?.UIManager?.EnableFinishPickupCanvas(true);
    }

    /// <summary>Completes a pick at the stand the cook entered last; the stand gives nothing more today.</summary>
    public void HoldVeggie()
    {
        var stand = LastEnteredTrigger;
        if (stand is null) return;
        if (stand.VeggieToPick is { } veggie) Pickup(veggie);
        PickedVeggieType = stand.VeggieType;
        if (stand.GetComponent<BoxCollider>() is { } volume) volume.enabled = false;
        triggerCounter?.EnableRadialBarCanvas(false);
    }

    /// <summary>Gives the cook a copy of the veggie in its next carry slot.</summary>
    public void Pickup(GameObject pickedVeggie)
    {
        IsHolding = true;
        var holder = CarryHolder;
        var copy = GameObject.Instantiate(pickedVeggie, holder, false);
        if (PickedVeggiesPostions.Length == 0) return;
        if (PickedVeggiesIndex >= PickedVeggiesPostions.Length) PickedVeggiesIndex = 0;
        copy.transform.position = PickedVeggiesPostions[PickedVeggiesIndex].transform.position;
        PickedVeggiesIndex++;
    }

    /// <summary>Drops the load into the basket: one hand-in, then every veggie is reported and moved into the basket.</summary>
    public void Throw()
    {
        if (!IsHolding) return;
        PickedVeggiesIndex = 0;
        IsHolding = false;
        IncrementCollectedOngredientsNumber();

        if (CarryHolder is { } holder && Points.Length > 0)
        {
            bool fixedPoint = index < Points.Length;
            for (int i = 0; i < holder.childCount; i++)
            {
                var child = holder.GetChild(i);
                if (fixedPoint)
                {
                    child.position = Points[index].transform.position;
                    Log.Info("Hi");
                }
                else child.position = Points[GameRandom.Range(0, Points.Length - 1)].transform.position;
            }
        }
        index++;

        if (PlayerVeggiesPlaceholder is null) return;
        foreach (var veggie in PlayerVeggiesPlaceholder.GetComponentsInChildren<Veggie>())
        {
            UpdateUI(veggie.VeggieType);
            Evaluate(veggie.VeggieType);
        }

        delivered.Clear();
        CollectActiveBelow(PlayerVeggiesPlaceholder.transform);
        var into = InstantiatedVeggiesParent?.transform;
        foreach (var t in delivered) t.SetParent(into, true);
        delivered.Clear();
    }

    void CollectActiveBelow(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            delivered.Add(child);
            CollectActiveBelow(child);
        }
    }

    public void UpdateUI(VeggieType PickedVeggieType) => VerdantoGameManager.Instance?.UpdateProgressIndicatorsText(PickedVeggieType);

    // ---- the pickup verdict ----------------------------------------------------------------

    /// <summary>
    /// Rates one delivered veggie, after its indicator has counted it: a kind the order does
    /// not ask for is very bad, one beyond its count is bad, anything else keeps the verdict
    /// good. A verdict only ever gets worse within a day.
    /// </summary>
    public void Evaluate(VeggieType PickedVeggieType)
    {
        var gm = VerdantoGameManager.Instance;
        if (gm is null || gm.CollectingStageEvaluation == EvaluationType.verybad) return;
        var row = gm.ProgressIndicators;
        if (!CheckForIngredientExistance(row, PickedVeggieType)) gm.CollectingStageEvaluation = EvaluationType.verybad;
        else if (CheckForExtraIngredient(row, PickedVeggieType)) gm.CollectingStageEvaluation = EvaluationType.bad;
        else if (gm.CollectingStageEvaluation != EvaluationType.bad) gm.CollectingStageEvaluation = EvaluationType.good;
    }

    /// <summary>
    /// Rates what never reached the basket, once the stage is over: a needed veggie still missing
    /// keeps the verdict from being good; up to half of the order missing is bad, more is very
    /// bad. A verdict that is already worse stays as it is.
    /// </summary>
    public void EvaluateMissingVeggies()
    {
        var gm = VerdantoGameManager.Instance;
        if (gm is null) return;
        int needed = Math.Min(gm.SpawnList.Count, gm.ProgressIndicators.Count);
        int missing = 0;
        for (int i = 0; i < needed; i++)
            if (gm.ProgressIndicators[i].Number > 0) missing++;
        if (missing == 0) return;
        var verdict = missing * 2 <= needed ? EvaluationType.bad : EvaluationType.verybad;
        if (gm.CollectingStageEvaluation < verdict) gm.CollectingStageEvaluation = verdict;
    }

    public bool CheckForIngredientExistance(List<ProgressIndicator> ProgressIndicators, VeggieType PickedVeggieType)
    {
        foreach (var p in ProgressIndicators)
            if (p.VeggieType == PickedVeggieType) return true;
        return false;
    }

    public bool CheckForExtraIngredient(List<ProgressIndicator> ProgressIndicators, VeggieType PickedVeggieType)
    {
        if (VerdantoGameManager.Instance is { CollectingStageEvaluation: EvaluationType.bad }) return false;
        foreach (var p in ProgressIndicators)
            if (p.VeggieType == PickedVeggieType) return p.Number < 0;
        return false;
    }
}
