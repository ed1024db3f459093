/*
 * Runs the decoration shop on the save record that SaveTest holds. On start the record is loaded,
 * its cash shown, its bought flags marked on the items, the bought models shown and the buttons
 * that cost too much turned off. A click finds the item by its button's name and buys it, which
 * changes the record and saves it. Items, buttons and saved flags are matched by position, so the
 * three lists must keep the same order.
 */
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>One decoration for sale. Its name equals the object name of its button.</summary>
public class ShopItem
{
    public string name = "";
    public int price;
    public GameObject? model;
    public bool sold;
    public bool CurrentlyUsed;
    public GameObject? DefaultObject;
}

/// <summary>The decoration shop: cash from the save record buys kitchen decorations, for good.</summary>
public class ShopManager : Component
{
    public SaveTest SaveTest = null!;
    public Button? TapOneButton;
    public int CurrentCurrency;
    public Text? CurrentCurrencyText;
    public List<ShopItem> DecorationsItems = new();
    public List<Button> DecorationsButtons = new();
    public Button? TablesTabButton;
    public RectTransform? RectTransform;

    public const float StoreOpenY = 1160f;
    public const float StoreClosedY = 722f;

    protected override void Awake()
    {
        Log.Info(SaveManager.DirectoryPath);
        // A missing folder means a first start. Writing the scene's record here lets the load in
        // Start find a file instead of getting an empty record.
        if (!SaveTest.SaveDirectoryExists) SaveTest.Save();
    }

    protected override void Start()
    {
        // Load may put a new object in SaveTest.SaveObject, so cash and flags are read only after
        // it. LoadItems must then set the sold marks before ShowAllSoldItems reads them.
        SaveTest.Load();
        LoadSavedCurrency();
        LoadItems();
        ShowAllSoldItems();
        UpdateButtons();
    }

    public void LoadSavedCurrency()
    {
        CurrentCurrency = SaveTest.SaveObject.PlayerCurrency;
        UpdateCurrencyUI();
    }

    public void LoadItems()
    {
        var flags = SaveTest.SaveObject.Decorations;
        if (flags is null) return;
        // The flag list may be shorter or longer than the item list: items without a flag stay
        // unsold and surplus flags are ignored.
        for (int i = 0; i < flags.Count && i < DecorationsItems.Count; i++)
        {
            if (!flags[i]) continue;
            DecorationsItems[i].sold = true;
            HideSoldPart(i);
        }
    }

    void HideSoldPart(int index)
    {
        if (index >= DecorationsButtons.Count) return;
        var t = DecorationsButtons[index].transform;
        // The part to hide is the button's second child; a button with fewer children is left as
        // it is.
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
    }

    /// <summary>Shows every bought decoration, and hides the plain object each one replaced, as the purchase did.</summary>
    public void ShowAllSoldItems()
    {
        foreach (var item in DecorationsItems)
        {
            if (!item.sold) continue;
            item.model?.SetActive(true);
            item.DefaultObject?.SetActive(false);
        }
    }

    /// <summary>
    /// Only turns buttons off, never on again. A price equal to the cash stays buyable: with 50 in
    /// hand, 50 is left on and 51 goes off.
    /// </summary>
    public void UpdateButtons()
    {
        for (int i = 0; i < DecorationsItems.Count && i < DecorationsButtons.Count; i++)
            if (DecorationsItems[i].price > CurrentCurrency) DecorationsButtons[i].interactable = false;
    }

    public void OnClick_DecorationItem(Button button)
    {
        // Buy_DecorationItem does not compare price with cash, so this check is what holds back
        // items UpdateButtons has turned off.
        if (!button.interactable) return;
        int index = GetByName_DecorationItem(button.gameObject.name);
        if (index < 0) return;
        Buy_DecorationItem(index);
    }

    /// <summary>The index of the first item of that name, or -1.</summary>
    public int GetByName_DecorationItem(string name)
    {
        for (int i = 0; i < DecorationsItems.Count; i++)
            if (string.Equals(DecorationsItems[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void Buy_DecorationItem(int index)
    {
        if (index < 0 || index >= DecorationsItems.Count) return;
        var item = DecorationsItems[index];
        if (item.sold) return;
        item.sold = true;
        // This is the record's own list, padded with false up to the index: buying item 2 on an
        // empty list stores false, false, true.
        var flags = SaveTest.SaveObject.Decorations ??= new List<bool>();
        while (flags.Count <= index) flags.Add(false);
        flags[index] = true;
        SaveTest.Save();
        HideSoldPart(index);
        Show_DecorationtemModel(index);
        // The cash must drop before UpdateButtons runs, since that compares prices with what is
        // left.
        UpdateCurrencyValue(item.price);
        UpdateCurrencyUI();
        UpdateButtons();
        item.DefaultObject?.SetActive(false);
    }

    public void Show_DecorationtemModel(int index)
    {
        if (index >= 0 && index < DecorationsItems.Count) DecorationsItems[index].model?.SetActive(true);
    }

    public void UpdateCurrencyValue(int value)
    {
        CurrentCurrency = Saturating.Subtract(CurrentCurrency, value);
        SaveTest.SaveObject.PlayerCurrency = CurrentCurrency;
        SaveTest.Save();
    }

    public void UpdateCurrencyUI()
    {
        if (CurrentCurrencyText is not null) CurrentCurrencyText.text = CurrentCurrency.ToString();
    }

    public void Onclick_BackButton() => SceneManager.LoadScene(VerdantoGame.GameSceneIndex);

    public void OpenStoreUI()
    {
        if (RectTransform is not null) Tweens.AnchorPosY(RectTransform, StoreOpenY, 0.5f);
    }

    public void CloseStoreUI()
    {
        if (RectTransform is not null) Tweens.AnchorPosY(RectTransform, StoreClosedY, 0.5f);
    }

    /// <summary>A hook for the shop's buttons; the shop gives no pulse.</summary>
    public void PlayButtonHapticEffect() { }
}
