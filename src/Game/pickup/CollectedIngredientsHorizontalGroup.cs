using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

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
