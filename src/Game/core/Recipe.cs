using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>One salad recipe, set in the scene. Its object's name is the name shown on the order screen.</summary>
public class Recipe : Component
{
    public SaladType SaladType;
    public DifficultyLevel DifficultyType;
    /// <summary>The veggies in display order; each kind at most once.</summary>
    public VeggieType[] RecipeVeggies = Array.Empty<VeggieType>();
    public DressingType[] RecipeDressings = Array.Empty<DressingType>();
    public Sprite? RecipeSprite;
}
