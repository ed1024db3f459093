using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>The button way of collecting: a tap adds the button's kind and counts a hand-in.</summary>
public class IngredientButton : Component
{
    public VeggieType VeggieType;

    public void OnclickIngredientButton()
    {
        var manager = CollectIngridentsManager.Instance;
        if (manager is null) return;
        manager.AddItemToCollectList(VeggieType);
        if (manager.CollectedIngredientsHorizontalGroup is { } strip) strip.Add(GetComponent<Image>()?.sprite);
        manager.IncrementCollectedOngredientsNumber();
    }
}
