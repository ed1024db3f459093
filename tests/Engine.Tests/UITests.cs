/*
 * Tests the interface layer: layout in screen pixels, pointer hits and clicks, sliders and images,
 * text entry and the on-screen joystick. Tests build a small canvas with UiKit, queue input
 * through Input.Feed, and run Frames so that the engine handles it before they assert. Input and
 * Screen are static, so tests change state outside their own objects, and constructing a
 * GameEngine puts the screen back to 1080x1920. Positions are pixels with the origin at the lower
 * left, and at that screen size one canvas unit is one pixel, which is why constants such as (540,
 * 960) mean the centre.
 */
using System.Numerics;

namespace Verdanto.Engine.Tests;

public class LayoutTests : EngineTest
{
    /// <summary>
    /// The layout inputs of one element. Name also names the created object and tells the rows
    /// apart.
    /// </summary>
    public sealed record Place(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Pos, Vector2 Size, float Scale = 1, float Rotation = 0);

    /// <summary>
    /// Expected corners are worked out by hand. In the first row the anchor is (540, 960), the
    /// offset puts the pivot at (640, 1010), and half the size each way gives (540, 960) to (740,
    /// 1060). With stretched anchors the size is added to the anchored span: 1080 - 100 = 980 wide,
    /// from 50 to 1030. In the turned row the lower-left offset (-100, -50) becomes (50, -100),
    /// hence (590, 860).
    /// </summary>
    public static TheoryData<Place, Vector2, Vector2> Cases()
    {
        var c = new Vector2(0.5f, 0.5f);
        var cases = new (Place, Vector2, Vector2)[]
        {
            // placement, lower-left corner and upper-right corner in pixels of a 1080x1920 screen
            (new("centred, offset", c, c, c, new(100, 50), new(200, 100)), new(540, 960), new(740, 1060)),
            (new("bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50)), new(10, 20), new(110, 70)),
            (new("top-left, pivot on top", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 100)), new(20, 1790), new(120, 1890)),
            (new("bottom-right", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50)), new(1020, 10), new(1070, 60)),
            (new("stretched with margins", Vector2.Zero, Vector2.One, c, Vector2.Zero, new(-100, -200)), new(50, 100), new(1030, 1820)),
            (new("top bar", new(0, 1), Vector2.One, new(0.5f, 1), new(0, -40), new(-40, 120)), new(20, 1760), new(1060, 1880)),
            (new("scaled about its pivot", c, c, Vector2.Zero, Vector2.Zero, new(100, 50), Scale: 2), new(540, 960), new(740, 1060)),
            // turned a quarter about the centre: the lower-left corner lands at the lower right
            (new("turned a quarter", c, c, c, Vector2.Zero, new(200, 100), Rotation: 90), new(590, 860), new(490, 1060)),
        };
        var data = new TheoryData<Place, Vector2, Vector2>();
        foreach (var (p, ll, ur) in cases) data.Add(p, ll, ur);
        return data;
    }

    /// <summary>
    /// Creates an element under the parent and copies the whole placement onto it. The scale goes
    /// to x and y alike, and the rotation is about z, so the element stays in the screen plane.
    /// </summary>
    static RectTransform Make(Transform parent, Place p)
    {
        var go = GameObject.CreateUI(p.Name, parent);
        var r = go.rectTransform!;
        r.anchorMin = p.AnchorMin; r.anchorMax = p.AnchorMax; r.pivot = p.Pivot;
        r.anchoredPosition = p.Pos; r.sizeDelta = p.Size;
        r.localScale = new Vector3(p.Scale, p.Scale, 1);
        r.localEulerAngles = new Vector3(0, 0, p.Rotation);
        return r;
    }

    /// <summary>
    /// Compares by distance, since scaling and rotation leave small float errors. A hundredth of a
    /// pixel is allowed.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_is_laid_out_from_anchors_pivot_position_size_scale_and_rotation(Place place, Vector2 lowerLeft, Vector2 upperRight)
    {
        // Reserved once, before the loop: stackalloc memory is freed only when the method returns,
        // so reserving it in the loop would add to the stack on each pass.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
        {
            Screen.SetSize(w, h);
            // Both screens have the same proportions as the reference, so a single factor scales
            // the expected corners on both axes: 1, then 0.5.
            float k = w / 1080f;
            var canvas = UiKit.Canvas();
            var r = Make(canvas.transform, place);
            r.GetScreenCorners(corners);
            // GetScreenCorners puts the lower-left corner at index 0 and the upper-right at index
            // 2, named as they are before rotation.
            Near(lowerLeft * k, corners[0]);
            Near(upperRight * k, corners[2]);
            // The midpoint of two opposite corners is the middle of the rectangle even when it is
            // turned. The next point lies beyond the first corner by a twentieth of the diagonal,
            // so it is outside in each row.
            Assert.True(r.ContainsScreenPoint((corners[0] + corners[2]) / 2));
            Assert.False(r.ContainsScreenPoint(corners[0] - (corners[2] - corners[0]) * 0.05f));
            // Each screen size gets a canvas of its own, so the old one is removed and a frame run
            // before the next is made.
            EngineObject.Destroy(canvas);
            Frames(1);
        }
    }

    [Fact]
    public void A_child_is_laid_out_inside_its_parent_and_follows_it()
    {
        var canvas = UiKit.Canvas();
        var panel = UiKit.Box(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)).rectTransform;
        var corner = GameObject.CreateUI("Corner", panel).rectTransform!;
        // Anchor and pivot both at the upper right pin the box into that corner of the panel. The
        // panel spans 340 to 740 across and 760 to 1160 up, so the box starts at (640, 1060).
        corner.Place(Vector2.One, Vector2.Zero, new Vector2(100, 100), Vector2.One);
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetScreenCorners(c);
        Near(new Vector2(640, 1060), c[0]);
        Near(new Vector2(740, 1160), c[2]);

        panel.anchoredPosition = new Vector2(-100, 0);
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        // No frame runs between the change and this read, so corners must follow the parent at
        // once. The panel, now centred on (440, 960) at half size, ends at (540, 1060), and the
        // box shrinks to 50 pixels.
        corner.GetScreenCorners(c);
        Near(new Vector2(490, 1010), c[0]);
        Near(new Vector2(540, 1060), c[2]);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1080x1080 that is min(1,
    /// 0.5625), and 1080 / 0.5625 gives a canvas 1920 units each way. The canvas therefore grows
    /// beyond the reference along the axis with room to spare.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]   // wider than the reference: height decides
    [InlineData(2160, 1920, 1f, 2160, 1920)]
    public void The_canvas_fits_the_reference_inside_the_screen(int w, int h, float scale, float unitsWide, float unitsHigh)
    {
        Screen.SetSize(w, h);
        var canvas = UiKit.Canvas().GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.scaleFactor, 5);
        var rect = canvas.gameObject.rectTransform!.rect;
        Assert.Equal(unitsWide, rect.width, 2);
        Assert.Equal(unitsHigh, rect.height, 2);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_set()
    {
        Screen.SetSize(540, 960);
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.safeArea);
        Screen.SetSafeArea(new Rect(0, 30, 540, 900));
        Assert.Equal(new Rect(0, 30, 540, 900), Screen.safeArea);
        // The object itself is not needed. Constructing an engine resets the static Screen, which
        // drops both the custom size and the safe area.
        new GameEngine();
        Assert.Equal(new Rect(0, 0, 1080, 1920), Screen.safeArea);
    }
}

/// <summary>
/// Shares one canvas with a 400x400 panel in the middle, covering 340 to 740 across and 760 to 1160
/// up. Tests place input at Centre, on the panel, or at Outside, off it, and then ask EventSystem
/// what was hit or count the clicks that MakeButton's listener records.
/// </summary>
public class PointerTests : EngineTest
{
    readonly GameObject canvas;
    readonly Image panel;
    int clicks;

    public PointerTests()
    {
        canvas = UiKit.Canvas();
        panel = UiKit.Box(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
    }

    static readonly Vector2 Centre = new(540, 960), Outside = new(100, 100);

    /// <summary>
    /// Moving the pointer only queues input, so a frame must run before the event system knows the
    /// new position.
    /// </summary>
    void Point(Vector2 p) { Input.Feed.Move(p); Frames(1); }

    [Fact]
    public void The_pointer_is_over_the_interface_only_over_elements_that_catch_it()
    {
        var label = GameObject.CreateUI("Label", canvas.transform);
        // Placed at Outside, so that the later check there tests the text itself and not empty
        // screen.
        label.rectTransform!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        label.AddComponent<Text>().text = "Hi";

        Point(Centre);
        Assert.True(EventSystem.IsPointerOverGameObject());
        Assert.Same(panel, EventSystem.RaycastTop(Centre));
        Point(Outside);
        Assert.False(EventSystem.IsPointerOverGameObject()); // text does not catch the pointer

        Point(Centre);
        // From here each switch is read back without a frame in between, so the answer must come
        // from the present state of the scene. Each one is restored before the next is tried,
        // otherwise the earlier switch would hide the effect of the later.
        panel.raycastTarget = false;
        Assert.False(EventSystem.IsPointerOverGameObject());
        panel.raycastTarget = true;
        panel.gameObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverGameObject());
        panel.gameObject.SetActive(true);
        var group = canvas.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.False(EventSystem.IsPointerOverGameObject());
        group.blocksRaycasts = true;
        canvas.GetComponent<Canvas>()!.enabled = false;
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void The_last_drawn_element_is_the_one_on_top()
    {
        var over = UiKit.Box(canvas.transform, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var child = UiKit.Box(panel.transform, "PanelChild", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        // Siblings are drawn in order and a child after its parent. Over comes after the panel and
        // so covers the panel's child too. Once it is moved to first place, the panel and then its
        // child are drawn above it.
        Assert.Same(over, EventSystem.RaycastTop(Centre));
        over.transform.SetAsFirstSibling();
        Assert.Same(child, EventSystem.RaycastTop(Centre));

        var top = UiKit.Canvas("Top");
        top.GetComponent<Canvas>()!.sortingOrder = 5;
        var popup = UiKit.Box(top.transform, "Popup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // A higher sorting order puts the whole canvas above the other one, whatever the order
        // inside each.
        Assert.Same(popup, EventSystem.RaycastTop(Centre));
    }

    [Fact]
    public void Raising_a_canvas_sorting_order_later_puts_it_on_top()
    {
        var popupCanvas = UiKit.Canvas("Popup");
        var popup = UiKit.Box(popupCanvas.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var hud = UiKit.Canvas("Hud");
        var bar = UiKit.Box(hud.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // With equal sorting orders the canvas made later wins. Asking for the hit and the draw
        // order before the change also means that an order remembered from here would make the
        // checks below fail.
        Assert.Same(bar, EventSystem.RaycastTop(Centre));
        Assert.Equal(new[] { "Canvas", "Popup", "Hud" }, engine.View.CanvasesInDrawOrder().Select(c => c.name));

        popupCanvas.GetComponent<Canvas>()!.sortingOrder = 10;
        Assert.Same(popup, EventSystem.RaycastTop(Centre));
        Assert.Equal(new[] { "Canvas", "Hud", "Popup" }, engine.View.CanvasesInDrawOrder().Select(c => c.name));
    }

    /// <summary>
    /// Puts a button on the shared panel, whose image is what catches the pointer, and counts its
    /// clicks in the field. Call it once per test, as a second call would add a second button and
    /// listener.
    /// </summary>
    Button MakeButton()
    {
        var b = panel.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks++);
        return b;
    }

    /// <summary>
    /// The first row moves 150 pixels between press and release. That is still inside the panel's
    /// half-width of 200, so a drag within the button counts as a click.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> Gestures => new()
    {
        { "press and release over it", Centre, Centre + new Vector2(150, 0), 1 },
        { "released off it", Centre, Outside, 0 },
        { "pressed off it", Outside, Centre, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_over_the_button(string _, Vector2 press, Vector2 release, int expected)
    {
        MakeButton();
        Input.Feed.Press(press);
        // Lets the press be handled at its own position before the pointer moves. The move is then
        // queued ahead of the release, so the release happens at the new place.
        Frames(2);
        Input.Feed.Move(release);
        Input.Feed.Release();
        Frames(2);
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// Each row switches off one thing, on either the button or the group around it. Both are
    /// passed to the action, and the one not needed is ignored.
    /// </summary>
    public static TheoryData<string, Action<Button, CanvasGroup>> Blockers => new()
    {
        { "button not interactable", (b, _) => b.interactable = false },
        { "group not interactable", (_, g) => g.interactable = false },
        { "group lets the pointer through", (_, g) => g.blocksRaycasts = false },
        { "button switched off", (b, _) => b.enabled = false },
        { "button hidden", (b, _) => b.gameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_cannot_be_used_does_not_click(string _, Action<Button, CanvasGroup> block)
    {
        var button = MakeButton();
        var group = canvas.AddComponent<CanvasGroup>();
        block(button, group);
        // The same tap does click a usable button, as A_tap_within_one_frame_clicks_once shows, so
        // a count of zero here is due to the blocker.
        Input.Feed.Press(Centre);
        Input.Feed.Release();
        Frames(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_made_not_interactable_while_held_does_not_click()
    {
        var button = MakeButton();
        Input.Feed.Press(Centre);
        Frames(1);
        // Makes sure that the press was taken before the button is switched off. Without this the
        // final zero could just mean that the press had missed.
        Assert.True(button.isPressed);
        button.interactable = false;
        Input.Feed.Release();
        Frames(1);
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_once()
    {
        MakeButton();
        Input.Feed.Press(Centre);
        Input.Feed.Release();
        // Press and release are both waiting when the first frame runs, so neither may swallow the
        // other. The further frames would show a repeated click.
        Frames(3);
        Assert.Equal(1, clicks);
    }
}

public class ControlTests : EngineTest
{
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(5f, 10f, false, 0f, 5f)]
    public void A_slider_value_is_clamped_to_its_range(float min, float max, bool whole, float set, float expected)
    {
        var slider = new GameObject("S").AddComponent<Slider>();
        // The range is set before the listener is added, so changes it causes in the value are not
        // counted.
        slider.minValue = min; slider.maxValue = max; slider.wholeNumbers = whole;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = set;
        Assert.Equal(expected, slider.value);
        slider.value = set;
        // Setting the same value again must not raise the event again. The bound is at most one,
        // since a clamped result can equal the value that the slider already had.
        Assert.True(seen.Count <= 1);
    }

    [Fact]
    public void A_slider_moves_its_fill()
    {
        var canvas = UiKit.Canvas();
        var fill = GameObject.CreateUI("Fill", canvas.transform).rectTransform!;
        var slider = canvas.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 4;
        // The fill shows the value by its right anchor: 1 in a range of 0 to 4 gives 0.25 of the
        // width, with the full height kept.
        slider.value = 1;
        Assert.Equal(new Vector2(0.25f, 1), fill.anchorMax);
        Assert.Equal(0.25f, slider.normalizedValue);
    }

    /// <summary>
    /// NaN has a row of its own because comparisons with it are false, so a plain clamp would let
    /// it through. It has to read as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void An_image_fill_amount_is_clamped(float set, float expected)
    {
        var image = new GameObject("I").AddComponent<Image>();
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    [Fact]
    public void A_canvas_group_alpha_is_clamped_and_fades_what_is_under_it()
    {
        var canvas = UiKit.Canvas();
        var group = canvas.AddComponent<CanvasGroup>();
        var image = UiKit.Box(canvas.transform, "I", Vector2.Zero, Vector2.Zero, Vector2.One);
        image.color = new Color(1, 1, 1, 0.5f);
        group.alpha = 2;
        Assert.Equal(1f, group.alpha);
        group.alpha = 0.5f;
        // Group and image alpha multiply: 0.5 * 0.5 = 0.25, which floats hold exactly, so no
        // tolerance is needed.
        Assert.Equal(0.25f, image.EffectiveAlpha());
    }
}

/// <summary>
/// Drives a single text field with taps, typed text and keys, and collects in a list what onEndEdit
/// reports. Text reaches the field only while it has focus, so tests tap it first and then run a
/// frame after each batch of input.
/// </summary>
public class InputFieldTests : EngineTest
{
    readonly InputField field;
    readonly List<string> ended = new();
    static readonly Vector2 OnField = new(540, 960);

    public InputFieldTests()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Box(canvas.transform, "Email", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        field = box.gameObject.AddComponent<InputField>();
        field.onEndEdit.AddListener(ended.Add);
        UiKit.Box(canvas.transform, "Elsewhere", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
    }

    void Tap(Vector2 p) { Input.Feed.Press(p); Input.Feed.Release(); Frames(1); }

    /// <summary>
    /// Sends a key down and up within one frame. Because this method shares its name with the Key
    /// enum, the calls below must spell out the enum with global::, or the name would bind to the
    /// method.
    /// </summary>
    void Key(Key k) { Input.Feed.KeyDown(k); Input.Feed.KeyUp(k); Frames(1); }

    [Fact]
    public void Typing_goes_into_the_pressed_field_and_Enter_ends_the_edit_once()
    {
        Input.Feed.Type("nobody");
        Frames(1);
        Assert.Equal("", field.text); // not focused yet

        Tap(OnField);
        Assert.True(field.isFocused);
        Input.Feed.Type("ann@x");
        Frames(1);
        Input.Feed.Type(".org!");
        Frames(1);
        // Removes the exclamation mark typed in the previous frame and must not end the edit,
        // which the empty list confirms.
        Key(global::Verdanto.Engine.Key.Backspace);
        Assert.Equal("ann@x.org", field.text);
        Assert.Empty(ended);

        Key(global::Verdanto.Engine.Key.Enter);
        Assert.Equal(new[] { "ann@x.org" }, ended);
        Assert.False(field.isFocused);
        // After Enter the field has lost focus, so more text is ignored and a second Enter adds no
        // second report.
        Input.Feed.Type("more");
        Frames(1);
        Key(global::Verdanto.Engine.Key.Enter);
        Assert.Equal("ann@x.org", field.text);
        Assert.Single(ended);
    }

    [Fact]
    public void Fast_typing_with_Backspaces_inside_one_frame_edits_in_order()
    {
        Tap(OnField);
        Input.Feed.Type("salad@bowl.orgx");
        for (int i = 0; i < 3; i++) Input.Feed.KeyTap(global::Verdanto.Engine.Key.Backspace);
        Input.Feed.Type("rg");
        Frames(1);
        Assert.Equal("salad@bowl.org", field.text);
        // The text is 14 characters long, so this many taps in one frame empty it exactly.
        for (int i = 0; i < 14; i++) Input.Feed.KeyTap(global::Verdanto.Engine.Key.Backspace);
        Frames(1);
        Assert.Equal("", field.text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        Tap(OnField);
        Input.Feed.Type("hi");
        Frames(1);
        // Far from the field, which covers 240 to 840 across and 900 to 1020 up. The edit must end
        // as with Enter, reporting the text once.
        Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "hi" }, ended);
        Assert.False(field.isFocused);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, 10, "a1b2 3", "123")]
    [InlineData(InputContentType.EmailAddress, 64, "a b@c", "ab@c")]
    [InlineData(InputContentType.Standard, 4, "salad bowl", "sala")]
    public void Content_type_and_limit_filter_what_is_typed(InputContentType type, int limit, string typed, string expected)
    {
        // Type and limit are set before typing, since it is the typed characters that are
        // filtered. Unwanted ones are dropped and the rest kept, so "a1b2 3" becomes "123", while
        // the limit cuts "salad bowl" to "sala".
        field.contentType = type;
        field.characterLimit = limit;
        Tap(OnField);
        Input.Feed.Type(typed);
        Frames(1);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        field.interactable = false;
        Tap(OnField);
        Input.Feed.Type("x");
        Frames(1);
        Assert.False(field.isFocused);
        Assert.Equal("", field.text);
    }
}

/// <summary>
/// Builds a floating joystick on an area stretched over the whole canvas. The stick appears where
/// the finger goes down, reads the drag as a fraction of its radius, and hides and returns to zero
/// on release. Each test presses at Down, moves and runs a frame in between, as the reading changes
/// only when the engine handles the input.
/// </summary>
public class JoystickTests : EngineTest
{
    readonly VirtualJoystick stick;
    readonly RectTransform background, handle;
    static readonly Vector2 Down = new(540, 600);

    public JoystickTests()
    {
        var canvas = UiKit.Canvas();
        var area = GameObject.CreateUI("StickArea", canvas.transform);
        area.rectTransform!.Stretch();
        // The image is invisible but still catches the pointer, which lets a press land anywhere
        // in the area.
        area.AddComponent<Image>().color = Color.clear;
        stick = area.AddComponent<VirtualJoystick>();
        // Anchored at (540, 384), away from the press point Down, so the later position check
        // proves that the stick moved to the finger.
        background = UiKit.Box(area.transform, "Background", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(200, 200)).rectTransform;
        handle = UiKit.Box(background, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80)).rectTransform;
        stick.background = background;
        stick.handle = handle;
        Frames(1); // a floating stick hides until pressed
    }

    /// <summary>
    /// A reading is the drag divided by the radius, held to length 1: (-300, -400) has length 500
    /// and gives (-0.6, -0.8). The drag (5, 5) is about 0.07 long and reads as zero. The dead zone
    /// is not subtracted from larger drags, so 50 pixels read exactly 0.5. Snapping turns a strong
    /// axis into a full 1 and drops a weak one, as (50, 10) shows.
    /// </summary>
    public static TheoryData<string, Vector2, bool, AxisOptions, Vector2> Drags => new()
    {
        // drag from the press in pixels (the stick's radius is 100), snapping, axes, expected reading
        { "no move", Vector2.Zero, false, AxisOptions.Both, Vector2.Zero },
        { "inside the dead zone", new(5, 5), false, AxisOptions.Both, Vector2.Zero },
        { "half right", new(50, 0), false, AxisOptions.Both, new(0.5f, 0) },
        { "far right is full right", new(300, 0), false, AxisOptions.Both, new(1, 0) },
        { "up-left", new(-60, 80), false, AxisOptions.Both, new(-0.6f, 0.8f) },
        { "far down-left keeps its direction", new(-300, -400), false, AxisOptions.Both, new(-0.6f, -0.8f) },
        { "mostly right snaps right", new(50, 10), true, AxisOptions.Both, new(1, 0) },
        { "diagonal snaps to both", new(40, 40), true, AxisOptions.Both, new(1, 1) },
        { "horizontal only", new(50, 30), false, AxisOptions.Horizontal, new(0.5f, 0) },
        { "vertical only", new(10, -50), false, AxisOptions.Vertical, new(0, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_stick_reads_minus_one_to_one_with_a_dead_zone_and_snapping(string _, Vector2 drag, bool snap, AxisOptions axes, Vector2 expected)
    {
        stick.snapX = stick.snapY = snap;
        stick.axisOptions = axes;
        Assert.False(background.gameObject.activeSelf);

        Input.Feed.Press(Down);
        Frames(1);
        Assert.True(background.gameObject.activeSelf);
        // Checked before the drag, since the drag is measured from the press point and the stick's
        // centre must coincide with it.
        Assert.True(Vector2.Distance(Down, UiKit.Center(background)) < 0.5f);
        Input.Feed.Move(Down + drag);
        Frames(1);
        Assert.Equal(expected.X, stick.Horizontal, 3);
        Assert.Equal(expected.Y, stick.Vertical, 3);
        Assert.InRange(stick.Horizontal, -1, 1);
        Assert.InRange(stick.Vertical, -1, 1);

        Input.Feed.Release();
        Frames(1);
        // Release has to clear the reading, the held flag and the handle's offset together,
        // otherwise the next press would start from an old position.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.isHeld);
        Assert.False(background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
    }

    [Fact]
    public void On_a_smaller_screen_the_stick_reads_the_same_for_the_same_finger_travel()
    {
        // The canvas already exists when the screen changes, so it must rescale. Its 100-unit
        // radius becomes 50 pixels, of which 25 are half.
        Screen.SetSize(540, 960);
        Input.Feed.Press(Down / 2);
        Frames(1);
        Input.Feed.Move(Down / 2 + new Vector2(25, 0)); // half the radius at half scale
        Frames(1);
        Assert.Equal(0.5f, stick.Horizontal, 3);
    }
}

/// <summary>
/// Covers editing in the middle of the text. The constructor taps the field and checks its focus,
/// so that tests can type at once.
/// </summary>
public class CaretTests : EngineTest
{
    readonly InputField field;
    static readonly Vector2 OnField = new(540, 960);

    public CaretTests()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Box(canvas.transform, "Email", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        field = box.gameObject.AddComponent<InputField>();
        Input.Feed.Press(OnField);
        Input.Feed.Release();
        Frames(2);
        Assert.True(field.isFocused);
    }

    /// <summary>
    /// Queues the keys in the given order and runs a single frame, so the field must apply them one
    /// after another within that frame.
    /// </summary>
    void Keys(params Key[] keys)
    {
        foreach (var k in keys) Input.Feed.KeyTap(k);
        Frames(1);
    }

    [Fact]
    public void The_arrows_move_the_caret_and_typing_Backspace_and_Delete_work_where_it_stands()
    {
        Input.Feed.Type("cok@x.org");
        Frames(1);
        Assert.Equal(9, field.caretPosition);
        Keys(Key.Home, Key.Right, Key.Right);
        Input.Feed.Type("o");
        Frames(1);
        Assert.Equal("cook@x.org", field.text);
        // Three steps back from the end put the caret at 7, just after the dot, which Backspace
        // then removes. The caret is now at 6, and the two Deletes take the o and r that follow
        // it.
        Keys(Key.End, Key.Left, Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("cook@xorg", field.text);
        Keys(Key.Delete, Key.Delete);
        Assert.Equal("cook@xg", field.text);
        // The keyboard's repeat of a held arrow moves it on; it stops at either end.
        Input.Feed.KeyDown(Key.Left);
        // The press and its twenty repeats far exceed the six places to the start, so the caret
        // has to stop at 0 and not go negative.
        for (int i = 0; i < 20; i++) Input.Feed.KeyRepeat(Key.Left);
        Input.Feed.KeyUp(Key.Left);
        Frames(1);
        Assert.Equal(0, field.caretPosition);
        // At position 0 nothing stands before the caret, so Backspace must leave the text
        // unchanged.
        Keys(Key.Backspace);
        Assert.Equal("cook@xg", field.text);
    }
}
