/*
 * Checks how drawing work is saved: textures shared between sprites that look alike, and
 * full-screen layers that let what lies under them be held or skipped. The key tests compare
 * PictureKey values and need no window, while PictureCacheTests joins the Window collection, skips
 * when its fixture gives a reason, and compares SpriteTextures' counters before and after. The
 * three cover classes build canvases in a new engine, step it once, and pass the canvases in draw
 * order to KitchenCache. Their theory rows are picked by label, so a row's text and its switch
 * case must match exactly.
 */
using System.Numerics;
using Verdanto.Desktop.Assets;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Color = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Tests;

/// <summary>Pictures are known by what they show, so a day that makes its sprites afresh reuses the textures of the day before.</summary>
public class PictureKeyTests
{
    /// <summary>
    /// Only the body's colour and the leaf's height vary; meshes, names and the leaf's colour stay
    /// fixed, so a changed key can be traced to one argument.
    /// </summary>
    static GameObject Veggie(Color body, float leafHeight)
    {
        var root = GameObject.Template("Tomato");
        var b = new GameObject("Body", root.transform);
        b.AddComponent<MeshRenderer>().mesh = Mesh.Sphere;
        b.GetComponent<MeshRenderer>()!.color = body;
        var leaf = new GameObject("Leaf", root.transform);
        leaf.transform.localPosition = new Vector3(0, leafHeight, 0);
        leaf.AddComponent<MeshRenderer>().mesh = Mesh.Cone;
        return root;
    }

    /// <summary>
    /// Name, shape, secondary colour and variant are the same for each icon, which leaves the model
    /// and the body colour as the only things that can part two keys.
    /// </summary>
    static Sprite Icon(GameObject? model, Color body) => new("Tomato Icon", SpriteShape.VeggieIcon, body, Color.green, 0, model: model);

    [Fact]
    public void Sprites_made_afresh_with_the_same_look_share_a_key_and_any_difference_in_what_shows_parts_them()
    {
        // Made for its effect and then discarded: the game objects below are handed no engine, so
        // one has to exist before them.
        _ = new GameEngine();
        var red = new Color(0.9f, 0.2f, 0.2f);
        var today = PictureKey.Of(Icon(Veggie(red, 0.5f), red));
        // Tomorrow's scene builds the same veggie again: new objects, same picture.
        var tomorrow = Veggie(red, 0.5f);
        tomorrow.transform.position = new Vector3(4, 0, 2); // where the template stands does not change the icon
        Assert.Equal(today, PictureKey.Of(Icon(tomorrow, red)));

        // Each of these changes one thing against today's icon: the model's green from 0.2 to 0.6,
        // the leaf's height from 0.5 to 0.6, then no model at all. The sprite's own colour stays
        // red in the first, so the key must take in the colours inside the model.
        Assert.NotEqual(today, PictureKey.Of(Icon(Veggie(new Color(0.9f, 0.6f, 0.2f), 0.5f), red)));
        Assert.NotEqual(today, PictureKey.Of(Icon(Veggie(red, 0.6f), red)));
        Assert.NotEqual(today, PictureKey.Of(Icon(null, red)));
        // Without a model the name must not count, while a variant or roundness other than the
        // default must.
        var plain = new Sprite("a", SpriteShape.Star, red);
        Assert.Equal(PictureKey.Of(plain), PictureKey.Of(new Sprite("another name", SpriteShape.Star, red)));
        Assert.NotEqual(PictureKey.Of(plain), PictureKey.Of(new Sprite("a", SpriteShape.Star, red, variant: 1)));
        Assert.NotEqual(PictureKey.Of(plain), PictureKey.Of(new Sprite("a", SpriteShape.Star, red, roundness: 0.4f)));
    }
}

[Collection("Window")]
public class PictureCacheTests
{
    readonly WindowFixture window;
    public PictureCacheTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void Each_day_s_new_sprites_draw_with_the_textures_already_held()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        using var textures = new SpriteTextures();
        textures.Init();
        // The day goes into the name only. The number k sets the variant and the red channel, so k
        // = 0, 1, 2 gives reds of 0, 0.2 and 0.4: three different pictures that return unchanged
        // each day.
        Sprite Day(int day, int k) => new($"Recipe {k} Picture (day {day})", SpriteShape.SaladBowl, new Color(0.2f * k, 0.8f, 0.3f), Color.white, k);

        // ToArray runs the lazy query here; without it no texture would have been asked for when
        // the counts below are read.
        var first = Enumerable.Range(0, 3).Select(k => textures.Get(Day(1, k)).Id).ToArray();
        int live = textures.LiveCount;
        // This counter is static, so it can hold textures made by other instances; only its change
        // from this reading means anything.
        long made = SpriteTextures.MadeCount;
        for (int day = 2; day <= 4; day++)
            Assert.Equal(first, Enumerable.Range(0, 3).Select(k => textures.Get(Day(day, k)).Id).ToArray());
        // A steady live count alone would miss a texture freed and made again, so the made count
        // is compared as well.
        Assert.Equal(live, textures.LiveCount);
        Assert.Equal(made, SpriteTextures.MadeCount); // nothing painted or sent again
        Assert.Equal(4, live); // three pictures and the soft puff
        // Guards the comparison above, which would also pass if every picture were given the same
        // texture.
        Assert.Equal(3, first.Distinct().Count());
    }

    [SkippableFact]
    public void Pictures_painted_ahead_reach_the_GPU_one_a_frame_before_anything_shows_them()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        using var textures = new SpriteTextures();
        textures.Init();
        var later = Enumerable.Range(0, 3).Select(k => new Sprite($"emoji {k}", SpriteShape.Emoji, new Color(1, 0.8f, 0.2f), Color.white, k)).ToList();
        var broken = new Sprite("broken", SpriteShape.Star, new Color(0.3f, 0.3f, 0.9f));
        var ahead = SpriteTextures.PaintAhead(later);
        // Reading Value waits for a picture that is still being painted, so the uploads below do
        // not depend on how fast the workers are.
        foreach (var picture in ahead.Values) _ = picture.Value; // the workers are done
        // Put in after the loop above, which would otherwise read it and throw. The exception
        // comes only when Value is read, and Lazy keeps it and throws it again on later reads.
        ahead[broken] = new Lazy<Mipmaps>(() => throw new InvalidOperationException("paint failed"));
        textures.Adopt(ahead);

        int live = textures.LiveCount;
        // Counted inside the loop's assertion: each call that returns true must add exactly one
        // live texture. From a live count of 1, the first pass expects 2 and the second 3.
        int sent = 0;
        while (textures.UploadOneAhead()) Assert.Equal(live + ++sent, textures.LiveCount);
        // The built-in pictures and the three that show later; the one that failed waits for its first draw.
        Assert.Equal(SpriteTextures.BuiltIn.Count + later.Count, sent);
        Assert.Equal(1, textures.WaitingCount);

        long made = SpriteTextures.MadeCount;
        // New objects with new names but the same look, so they can find the uploaded textures
        // only by what they show.
        foreach (var s in later) textures.Get(new Sprite("made afresh " + s.Name, s.Shape, s.Primary, s.Secondary, s.Variant));
        Assert.Equal(made, SpriteTextures.MadeCount); // their first sight sends nothing
        // The painting error must reach whoever draws the picture; Adopt and UploadOneAhead have
        // both passed over it without throwing.
        Assert.Throws<InvalidOperationException>(() => textures.Get(broken));
    }
}

/// <summary>When the kitchen may be drawn once and held: only under a plain layer that covers the whole screen nearly opaque.</summary>
public class KitchenCoverTests
{
    /// <summary>
    /// The last value is whether a cover is expected. The four rows at 0.9 are more opaque than the
    /// accepted 0.82, so their refusal must come from what the switch changes and not from alpha.
    /// </summary>
    public static TheoryData<string, float, bool> Layers => new()
    {
        { "the donation's fader", 0.82f, true },
        { "a half fader", 0.5f, false },
        { "a picture, not a plain layer", 0.9f, false },
        { "a layer short of the edges", 0.9f, false },
        { "a hidden layer", 0.9f, false },
        { "a layer in a faded group", 0.9f, false },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Only_a_near_opaque_plain_full_screen_layer_holds_the_kitchen_still(string layer, float alpha, bool covered)
    {
        var engine = new GameEngine();
        var root = GameObject.CreateUI("DonationFaderCanvas", null);
        root.AddComponent<Canvas>();
        var fader = GameObject.CreateUI("Fader", root.transform);
        fader.rectTransform!.Stretch();
        var img = fader.AddComponent<Image>();
        img.color = new Color(0.08f, 0.12f, 0.2f, alpha);
        // The two fader rows have no case here: they differ by alpha alone and keep the plain
        // stretched layer.
        switch (layer)
        {
            case "a picture, not a plain layer": img.sprite = new Sprite("rays", SpriteShape.Rays, Color.yellow); break;
            case "a layer short of the edges": fader.rectTransform.anchorMax = new Vector2(1, 0.5f); break;
            case "a hidden layer": fader.SetActive(false); break;
            // The group sits on the parent, so the image's own colour still says 0.9; the search
            // has to look above the image to refuse it.
            case "a layer in a faded group": root.AddComponent<CanvasGroup>().alpha = 0.5f; break;
        }
        engine.Step(1 / 60f);
        Assert.Equal(covered, KitchenCache.FindCover(engine.View.CanvasesInDrawOrder(), out _) is not null);
    }
}

/// <summary>A cover goes into the kitchen's picture only when nothing but the kitchen shows under it.</summary>
public class CoverPaintedInTests
{
    /// <summary>
    /// The flag is the expected answer of AnythingUnder, so false marks the rows where the cover
    /// can be painted in.
    /// </summary>
    public static TheoryData<string, bool> Under => new()
    {
        { "nothing", false },
        { "a word on an earlier canvas", true },
        { "an earlier canvas whose words are hidden", false },
        { "an earlier canvas's see-through picture", false },
        { "a picture before the cover on its canvas", true },
        { "a picture after the cover on its canvas", false },
        { "a word on the cover's canvas itself", true },
    };

    [Theory]
    [MemberData(nameof(Under))]
    public void Only_a_cover_with_nothing_but_the_kitchen_under_it_is_painted_in(string under, bool anything)
    {
        var engine = new GameEngine();
        var earlier = GameObject.CreateUI("Hud", null);
        earlier.AddComponent<Canvas>().sortingOrder = 1;
        var hudWord = GameObject.CreateUI("Count", earlier.transform);
        var root = GameObject.CreateUI("DonationFaderCanvas", null);
        root.AddComponent<Canvas>().sortingOrder = 40;
        // Created before the fader because the order of siblings decides what lies under it. Its
        // Image is added only after the fader's, so the order in which components are added cannot
        // give the right answer by chance.
        GameObject? before = under == "a picture before the cover on its canvas" ? GameObject.CreateUI("Badge", root.transform) : null;
        var fader = GameObject.CreateUI("Fader", root.transform);
        fader.rectTransform!.Stretch();
        fader.AddComponent<Image>().color = new Color(0.08f, 0.12f, 0.2f, 0.82f);
        // The jar is there in every row, so the row for a picture after the cover needs no case,
        // and each false row also shows that later siblings are not counted.
        var after = GameObject.CreateUI("Jar", root.transform);
        after.AddComponent<Image>();
        before?.AddComponent<Image>();
        switch (under)
        {
            case "a word on an earlier canvas": hudWord.AddComponent<Text>().text = "150"; break;
            case "an earlier canvas whose words are hidden": hudWord.AddComponent<Text>().text = "150"; hudWord.SetActive(false); break;
            case "an earlier canvas's see-through picture": hudWord.AddComponent<Image>().color = new Color(1, 1, 1, 0); break;
            // The text sits on the canvas object itself, the fader's parent, and so counts as
            // under the fader.
            case "a word on the cover's canvas itself": root.AddComponent<Text>().text = "Donation Jar"; break;
        }
        engine.Step(1 / 60f);
        var canvases = engine.View.CanvasesInDrawOrder();
        var cover = KitchenCache.FindCover(canvases, out int at);
        // The fader must be found first, since AnythingUnder takes both it and its canvas index
        // from this call.
        Assert.Same(fader.GetComponent<Image>(), cover);
        Assert.Equal(anything, KitchenCache.AnythingUnder(canvases, at, cover!));
    }
}

/// <summary>A layer that hides everything under it: the topmost fully opaque plain full-screen layer, wherever it hangs.</summary>
public class OpaqueCoverTests
{
    public static TheoryData<string, string?> Layers => new()
    {
        // case, which layer hides everything (null: none)
        { "an ad's backdrop", "Backdrop" },
        { "the donation's fader alone", null },
        { "an ad over the donation's fader", "Backdrop" },
        { "a hidden ad", null },
        { "an opaque layer under a fader", "Backdrop" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Only_a_fully_opaque_plain_full_screen_layer_hides_the_frame_under_it(string layers, string? hides)
    {
        var engine = new GameEngine();
        // Each layer gets a canvas of its own and a Card after it, so a cover must be found even
        // with something drawn over it. The image is returned so that a case can hide it.
        Image Layer(string canvasName, int order, string name, float alpha)
        {
            var root = GameObject.CreateUI(canvasName, null);
            root.AddComponent<Canvas>().sortingOrder = order;
            var go = GameObject.CreateUI(name, root.transform);
            go.rectTransform!.Stretch();
            var img = go.AddComponent<Image>();
            img.color = new Color(0.06f, 0.07f, 0.1f, alpha);
            GameObject.CreateUI("Card", root.transform).AddComponent<Image>();
            return img;
        }
        switch (layers)
        {
            case "an ad's backdrop": Layer("AdCanvas", 100, "Backdrop", 1); break;
            case "the donation's fader alone": Layer("DonationCanvas", 40, "Fader", 0.82f); break;
            case "an ad over the donation's fader": Layer("DonationCanvas", 40, "Fader", 0.82f); Layer("AdCanvas", 100, "Backdrop", 1); break;
            case "a hidden ad": Layer("AdCanvas", 100, "Backdrop", 1).gameObject.SetActive(false); break;
            // The fader, at order 40, is on top but only 0.82 opaque; the search must go on past
            // it to the opaque layer at order 10.
            case "an opaque layer under a fader": Layer("AdCanvas", 10, "Backdrop", 1); Layer("DonationCanvas", 40, "Fader", 0.82f); break;
        }
        engine.Step(1 / 60f);
        var canvases = engine.View.CanvasesInDrawOrder();
        var wall = KitchenCache.FindOpaqueCover(canvases, out int at);
        Assert.Equal(hides, wall?.gameObject.name);
        // The index must point at the canvas that holds the layer found; with no layer there is
        // nothing to compare it with.
        if (wall is not null) Assert.Same(wall.rectTransform.rootCanvas, canvases[at]);
    }
}
