/*
 * Picks between the two salads by the day number passed in: up to day 7 the tabbouleh and burghul
 * plates are switched on, from day 8 the fattoush and pita plates.
 */
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Shows the day's salad version of the dressing table and drops its ingredients into the bowl.</summary>
public class DressingStageManager : Component
{
    public GameObject? TabboulehPlate;
    public GameObject? BurghulPlate;
    public GameObject? TabboulehSaladIngredients;
    public GameObject? FattoushPlate;
    public GameObject? PitaBreadPlate;
    public GameObject? FattoushSaladIngredients;

    public const float FallTime = 0.2f;

    public void EnableSpicePlate(int currentDayNumber) => (currentDayNumber < 8 ? TabboulehPlate : FattoushPlate)?.SetActive(true);

    public void EnableSaladPlate(int currentDayNumber) => (currentDayNumber < 8 ? BurghulPlate : PitaBreadPlate)?.SetActive(true);

    public void FallSaladIngridents(int currentDayNumber)
    {
        // The same split as in the two methods above, tested the other way round: 7 gives
        // tabbouleh, 8 gives fattoush. Move the boundary in all three together.
        var ingredients = currentDayNumber > 7 ? FattoushSaladIngredients : TabboulehSaladIngredients;
        if (ingredients is not null) Tweens.LocalMoveY(ingredients.transform, 0f, FallTime);
    }
}
