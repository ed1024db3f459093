using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The basket: the cook walking into it hands in what it carries.</summary>
public class BasketTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(IngredientTrigger.PlayerTag)) CollectIngridentsManager.Instance?.Throw();
    }
}
