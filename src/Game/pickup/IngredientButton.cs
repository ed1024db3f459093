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

/// <summary>The strip of collected-ingredient icons: one copy of the template per ingredient, laid out left to right.</summary>
public class CollectedIngredientsHorizontalGroup : Component
{
    public GameObject? ImageTemplate;
    /// <summary>Gap between two icons, in canvas units.</summary>
    public float Spacing = 12f;

    public void Add(Sprite? sprite)
    {
        if (ImageTemplate is null) return;
        int slot = transform.childCount;
        var copy = GameObject.Instantiate(ImageTemplate, transform, false);
        copy.SetActive(true);
        if (copy.GetComponent<Image>() is { } image) image.sprite = sprite;
        if (copy.rectTransform is { } rt)
        {
            float width = rt.sizeDelta.X;
            rt.anchoredPosition = new Vector2(slot * (width + Spacing), rt.anchoredPosition.Y);
        }
    }
}
