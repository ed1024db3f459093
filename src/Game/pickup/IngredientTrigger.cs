/*
 * Ties the cook's presence at a stand to the one counter held by the collection manager: entering
 * records the stand and starts the count, leaving cancels it. CollectIngridentsManager.HoldVeggie
 * then works on the recorded stand, copying its veggie and disabling its box collider.
 */
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// A veggie stand: the cook walking into its trigger volume starts the hold-to-pick bar,
/// walking out stops and empties it.
/// </summary>
public class IngredientTrigger : Component
{
    public const string PlayerTag = "player";

    public int Index;
    public GameObject? VeggieToPick;
    public int Number;
    public Text? Text;
    public VeggieType VeggieType;
    public bool CanHold = true;

    static TriggerCounter? Counter => CollectIngridentsManager.Instance?.triggerCounter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        Log.Info("Player has entered the trigger !");
        var manager = CollectIngridentsManager.Instance;
        if (manager is null) return;
        // Set before counting starts, since HoldVeggie returns without a pick while this is null;
        // leaving does not clear it.
        manager.LastEnteredTrigger = this;
        Counter?.EnableRadialBarCanvas(true);
        Counter?.StartCounting();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || Counter is not { } counter) return;
        counter.StopCounting();
        counter.ResetText();
        counter.ResetRadialBar();
        counter.EnableRadialBarCanvas(false);
    }

    public void UpdateVeggiesNumber() => Number--;

    public void UpdateVeggiesUI()
    {
        // A negative count is not written: at -1 the label keeps its last text.
        if (Number >= 0 && Text is not null) Text.text = Number.ToString();
    }
}
