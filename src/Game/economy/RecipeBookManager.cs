using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// The recipe book: a page per salad that fills with stars and lines day by day. The pages are
/// brought up to date once when the day opens.
/// </summary>
public partial class RecipeBookManager : Component
{
    public Sprite? YellowCompleteStarSprite;
    public Sprite? BrownCompleteStarSprite;
    public List<Image> TabboulehUpperStars = new();
    public List<Image> TabboulehSideStars = new();
    public List<Image> TabboulehLines = new();
    public GameObject? TabboulehCanvas;
    public List<Image> FattoushUpperStars = new();
    public List<Image> FattoushSideStars = new();
    public List<Image> FattoushLines = new();
    public List<Text> SaladPlateText = new();
    public Sprite? FattoushSprite;
    public GameObject? FattoushCanvas;
    public GameObject? MissingFattoushCanvas;
    public InputField? EmailInputField;
    public CanvasGroup? MailValidationWarningImage;
    public Text? TabboulehRecipe;
    public Text? FattoushRecipe;
    /// <summary>The short recipe printed on each page.</summary>
    public Text? TabboulehPageText;
    public Text? FattoushPageText;

    /// <summary>Completed Tabbouleh entries on day d: d - 1 from day 2 on.</summary>
    static int TabboulehCount(int d) => d < 2 ? 0 : d - 1;

    /// <summary>Completed Fattoush entries: d - 8 on days 9 to 13, none otherwise.</summary>
    static int FattoushCount(int d) => d >= 9 && d <= 13 ? d - 8 : 0;

    static void SetSprites(List<Image> images, int n, Sprite? sprite)
    {
        for (int i = 0; i < n && i < images.Count; i++) images[i].sprite = sprite;
    }

    static void ShowLines(List<Image> lines, int n)
    {
        for (int i = 0; i < n && i < lines.Count; i++) lines[i].gameObject.SetActive(true);
    }

    public void UpdateUpperStars(int CurrentDayNumber) => SetSprites(TabboulehUpperStars, TabboulehCount(CurrentDayNumber), YellowCompleteStarSprite);

    public void UpdateSideStars(int CurrentDayNumber) => SetSprites(TabboulehSideStars, TabboulehCount(CurrentDayNumber), BrownCompleteStarSprite);

    public void UpdateLines(int CurrentDayNumber) => ShowLines(TabboulehLines, TabboulehCount(CurrentDayNumber));

    public void UpdateFattoushPage(int currentDayNumber)
    {
        if (currentDayNumber <= 7) return;
        UpdateFattoushUpperStars(currentDayNumber);
        UpdateFattoushSideStars(currentDayNumber);
        UpdateFattoushLines(currentDayNumber);
    }

    public void UpdateFattoushUpperStars(int CurrentDayNumber) => SetSprites(FattoushUpperStars, FattoushCount(CurrentDayNumber), YellowCompleteStarSprite);

    public void UpdateFattoushSideStars(int CurrentDayNumber) => SetSprites(FattoushSideStars, FattoushCount(CurrentDayNumber), BrownCompleteStarSprite);

    public void UpdateFattoushLines(int CurrentDayNumber) => ShowLines(FattoushLines, FattoushCount(CurrentDayNumber));

    /// <summary>
    /// Writes each page's recipe, on the page and in its letter, from the recipe that salad is
    /// made with: today's when today makes it, else the fullest of that salad's recipes.
    /// </summary>
    public void UpdateRecipeTexts(Recipe[] recipes, Recipe? today)
    {
        Write(PageRecipe(recipes, today, SaladType.Tabbouleh), TabboulehPageText, TabboulehRecipe);
        Write(PageRecipe(recipes, today, SaladType.Fattoush), FattoushPageText, FattoushRecipe);
    }

    static Recipe? PageRecipe(Recipe[] recipes, Recipe? today, SaladType salad)
    {
        if (today is not null && today.SaladType == salad) return today;
        Recipe? fullest = null;
        foreach (var r in recipes)
            if (r.SaladType == salad && (fullest is null || r.RecipeVeggies.Length + r.RecipeDressings.Length >= fullest.RecipeVeggies.Length + fullest.RecipeDressings.Length))
                fullest = r;
        return fullest;
    }

    static void Write(Recipe? recipe, Text? page, Text? letter)
    {
        if (recipe is null) return;
        if (page is not null) page.text = RecipeWording.PageText(recipe);
        if (letter is not null) letter.text = RecipeWording.MailText(recipe);
    }

    public void OnclickNextTabboulehButton()
    {
        TabboulehCanvas?.SetActive(false);
        bool fattoushOpen = VerdantoGameManager.Instance!.DaysManager!.GetCurrentDayNumber() > 7;
        MissingFattoushCanvas?.SetActive(!fattoushOpen);
        FattoushCanvas?.SetActive(fattoushOpen);
    }
}
