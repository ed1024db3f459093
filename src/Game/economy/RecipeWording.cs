using System.Text;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// The recipe book's words for a recipe, written from the recipe itself: the veggies the stands
/// give and the dressings the shelf holds, by the names the kitchen shows. A cook who follows the
/// page brings and pours exactly what the day is rated on.
/// </summary>
public static class RecipeWording
{
    /// <summary>Longest line of the page's short text.</summary>
    public const int PageLineLength = 44;

    /// <summary>The page's two sentences, each starting a line, wrapped to lines the page holds.</summary>
    public static string PageText(Recipe recipe) =>
        Wrap(Sentence(Veggies(recipe)), PageLineLength) + "\n" + Wrap("Dress with " + List(Dressings(recipe)).ToLowerInvariant() + ".", PageLineLength);

    /// <summary>The letter the book mails: the recipe's name, what goes in, and how the kitchen makes it.</summary>
    public static string MailText(Recipe recipe)
    {
        var veggies = Veggies(recipe);
        var dressings = Dressings(recipe);
        var b = new StringBuilder();
        b.Append(recipe.gameObject.name).Append("\n\n");
        b.Append("Veggies: ").Append(List(veggies).ToLowerInvariant()).Append(".\n");
        b.Append("Dressing: ").Append(List(dressings).ToLowerInvariant()).Append(".\n\n");
        b.Append("Wash and finely chop the veggies, toss them in a bowl with the dressing and serve at once.");
        return b.ToString();
    }

    static string[] Veggies(Recipe recipe) => Array.ConvertAll(recipe.RecipeVeggies, v => VeggieKinds.Of(v).Name);

    static string[] Dressings(Recipe recipe) => Array.ConvertAll(recipe.RecipeDressings, DressingNames.Of);

    /// <summary>"a", "a and b", "a, b and c".</summary>
    public static string List(string[] items) => items.Length switch
    {
        0 => "",
        1 => items[0],
        _ => string.Join(", ", items, 0, items.Length - 1) + " and " + items[^1],
    };

    static string Sentence(string[] items)
    {
        var s = List(items).ToLowerInvariant();
        return s.Length == 0 ? "" : char.ToUpperInvariant(s[0]) + s[1..] + ".";
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var b = new StringBuilder();
        int line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                b.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                b.Append(' ');
                line++;
            }
            b.Append(word);
            line += word.Length;
        }
        return b.ToString();
    }
}
