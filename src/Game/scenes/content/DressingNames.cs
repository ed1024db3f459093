using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Scenes.Content;

/// <summary>What each dressing is called on its shelf label, and so in the recipe book.</summary>
public static class DressingNames
{
    public static string Of(DressingType type) => type switch
    {
        DressingType.OliveOil => "Oil",
        DressingType.Lemon => "Lemon",
        DressingType.Seasalt => "Salt",
        DressingType.BlackPepper => "Pepper",
        DressingType.Sumac => "Sumac",
        DressingType.Burghul => "Burghul",
        DressingType.Cinnamon => "Cinnamon",
        _ => type.ToString(),
    };
}
