/*
 * Builds the game's screens in code and hands their parts to the objects that run the game.
 * BuildScreens passes one Refs through the builders; a builder creates canvases, fills them with
 * cards, pictures and buttons, and stores whatever must change during play on the managers held in
 * Refs. Some builders also leave pieces in Refs for later ones, so the order of the calls matters.
 * Control comes back through the button handlers, which call the flow, the managers or SetActive
 * when pressed. Several lists are appended to and not cleared, so a second run over the same Refs
 * would leave duplicates.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.Scenes.Pieces;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    static readonly Color Panel = Palette.Paper;
    static readonly Color Dim = Palette.Dim;
    /// <summary>The strip at the foot of the screen (above the banner) that a stage's prompt takes.</summary>
    const float PromptStrip = 170;

    /// <summary>
    /// The screens, one after another: the order counter's, the bar along the top
    /// (cash and settings, the jar, the shop and the recipe book), each stage's, the evaluation and
    /// earnings, the donation jar, the prompts and the pop-up words.
    /// </summary>
    static void BuildScreens(Refs b)
    {
        // Goes before BuildPickupScreens, which puts the b.RecipeImage made here into the list of
        // pictures that show the day's salad.
        BuildOrderScreens(b);
        // Goes before BuildDonation, which copies b.JarText and b.CashCoin into locals as it
        // starts; without them the coin flight would have no counter to aim at.
        BuildTopBar(b);
        BuildPickupScreens(b);
        BuildCuttingScreens(b);
        BuildDressingScreens(b);
        BuildEvaluation(b);
        BuildDonation(b);
        BuildTutorial(b);
        BuildWords(b);
    }

    /// <summary>The order card with the day and the recipe, and START.</summary>
    static void BuildOrderScreens(Refs b)
    {
        var ui = b.UI;
        // The number is the canvas's place in the drawing order, higher ones lying over lower
        // ones. A new screen needs a number that fits between its neighbours: START at 11 lies
        // over this card at 10, and the pop-up words at 80 lie over the rest.
        var order = Canvas("OrderCanvas", 10);
        var orderSafe = SafePanel(order);
        var card = Image(orderSafe.transform, "OrderCard", Rounded, Panel, At(Top, 0, -390, 700, 440));
        var days = b.Days;
        // The day's ribbon on the card's top edge; the recipe's name, picture and the hint one under another.
        Stack<VerticalLayoutGroup>(card.gameObject, 12, TextAnchor.UpperCenter, new Padding(30, 30, 80, 20));
        var ribbon = Image(card.transform, "DayRibbon", Pill, Palette.Tomato, At(Top, 0, -10, 360, 100));
        // Keeps the ribbon out of the card's vertical stack, so its own placement holds. Its
        // centre is 10 below the card's top edge and it is 100 tall, so it reaches 60 into the
        // card; the stack's top padding of 80 leaves 20 clear below it.
        ribbon.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        days.DaysText = Text(ribbon.transform, "DaysText", "Day 1", 60, Color.white, Centred(340, 90), TextAnchor.MiddleCenter, LabelShade);
        var recipeName = Sized(Text(card.transform, "RecipeName", "", 54, Palette.Ink, At(Top, 0, 0, 640, 70)));
        // Kept in Refs as well as in a local, because the pickup screens later list this same
        // image beside their own salad picture.
        var recipeImage = b.RecipeImage = Image(card.transform, "RecipeImage", null, Color.white, Centred(230, 230));
        Sized(Text(card.transform, "Hint", "Today's order", 32, Palette.WoodDark, At(Bottom, 0, 0, 600, 44)));
        b.Order.OrderText = new[] { recipeName };
        ui.OrderCanvas = order;
        ui.OrderSaladImage = recipeImage;

        var start = Canvas("StartGameCanvas", 11);
        var startSafe = SafePanel(start);
        // The handler reads b.Flow when the button is pressed, not while the screen is being
        // built, so Flow may be set after BuildScreens has run but must be there before the first
        // press.
        var startButton = Button(startSafe.transform, "StartButton", "START", Palette.Leaf, At(Bottom, 0, 300, 560, 170), () => b.Flow.StartPickupState(), 80);
        startButton.gameObject.AddComponent<PulseOnEnable>();
        ui.StartGameCanvas = start;
    }

    /// <summary>The counters and buttons along the top: cash and settings, the jar, the shop, the recipe book.</summary>
    static void BuildTopBar(Refs b)
    {
        var ui = b.UI;
        // Over the evaluation and the donation screens, as the jar is: the cash the day pays is seen arriving.
        var settingsCash = Canvas("SettingsCashCanvas", 43);
        var scSafe = SafePanel(settingsCash);
        var cashPill = CashPill(scSafe.transform, At(TopLeft, 195, -80, 300, 96), 52, At(Center, 40, 0, 190, 86));
        // The coin's transform, not just its number, is kept: the donation screen's coin flight
        // takes it as its destination, so moving or replacing the pill's icon moves the end of
        // that flight.
        b.CashCoin = cashPill.Icon.transform;
        b.Cash.Text = cashPill.Number;
        ui.SettingsCashCanvas = settingsCash;
        // The settings screen is built here because its canvas is what the gear button switches
        // on; the button's handler captures it.
        var settings = BuildSettings(b);
        IconButton(scSafe.transform, "SettingsButton", Sprite("gear", SpriteShape.Gear, Color.white), Palette.WoodDark, At(TopLeft, 420, -80, 96, 96), () => settings.SetActive(true));

        var jarCanvas = Canvas("JarCanvas", 42);
        var jarSafe = SafePanel(jarCanvas);
        var jarPill = CounterPill(jarSafe.transform, "JarPill", At(TopRight, -195, -80, 300, 96),
            "JarIcon", Sprite("jar-icon", SpriteShape.Jar, Palette.Sky, Palette.Sun), "JarText", 52, At(Center, 10, 0, 150, 86));
        // This one Text serves twice: BuildDonation hands it to the donation screen as its
        // JarText, so the number in the top bar is also the donation screen's jar count.
        b.JarText = jarPill.Number;
        // The goal is fixed wording, not a value read from anywhere. The same 500 is written out
        // in BuildDonation's bar label and thank-you line, and a change of goal has to reach the
        // three together.
        Text(jarPill.Pill.transform, "JarTarget", "/500", 30, new Color(1, 1, 1, 0.7f), At(Right, -52, -4, 96, 56));
        ui.JarCanvas = jarCanvas;

        var store = Canvas("StoreCanvas", 20);
        var storeSafe = SafePanel(store);
        var storeStack = IconWithLabel(storeSafe.transform, "StoreStack", Right, -110, 75);
        IconButton(storeStack, "StoreIcon", Sprite("store", SpriteShape.Store, Palette.Orange, Color.white), Palette.Orange, Centred(160, 160), () => ui.OnClickStoreIcon());
        Text(storeStack, "StoreLabel", "Shop", 36, Palette.Ink, Centred(200, 50), TextAnchor.MiddleCenter, Color.white);
        ui.StoreCanvas = store;

        var bookButtonCanvas = Canvas("OpenRecipeBookCanvas", 20);
        var bookSafe = SafePanel(bookButtonCanvas);
        // Built here, like the settings, since its button needs the canvas to switch on. The book
        // fills b.Book with its pages, stars and lines on the way.
        var book = BuildRecipeBook(b);
        var bookStack = IconWithLabel(bookSafe.transform, "BookStack", Left, 110, 75);
        IconButton(bookStack, "RecipeBookIcon", Sprite("book", SpriteShape.Book, Palette.Purple, Color.white), Palette.Purple, Centred(160, 160), () => book.SetActive(true));
        Text(bookStack, "BookLabel", "Recipes", 36, Palette.Ink, Centred(220, 50), TextAnchor.MiddleCenter, Color.white);
        ui.OpenRecipeBookCanvas = bookButtonCanvas;
    }

    /// <summary>The pickup's veggie row and salad, its confetti, and its finish and time-out cards.</summary>
    static void BuildPickupScreens(Refs b)
    {
        var ui = b.UI;
        var gm = b.GM;
        var pickupRow = Canvas("ProgressIndicatorsCanvas", 15, false);
        var prSafe = SafePanel(pickupRow);
        // Wide enough for six cells: 20 of left padding, six cells of 150 and five gaps of 12 come
        // to 980 of the 1000. A seventh cell or a wider gap would run over the edge.
        var strip = Image(prSafe.transform, "Strip", Rounded, Panel.WithAlpha(0.92f), At(Top, 0, -110, 1000, 190));
        // Side by side from the left: a day with fewer veggies hides the last ones and the rest stay put.
        Stack<HorizontalLayoutGroup>(strip.gameObject, 12, TextAnchor.MiddleLeft, new Padding(20, 0, 0, 0));
        // Cells are added from left to right, so a cell's index in gm.ProgressIndicators is its
        // place in the row. Hiding from the end of the list therefore empties the row from the
        // right.
        for (int i = 0; i < 6; i++) gm.ProgressIndicators.Add(PickupIndicator(strip.transform, i));
        ui.PickupStageSaladImage = Image(prSafe.transform, "SaladImage", Sprite("salad", SpriteShape.SaladBowl, Palette.Leaf, Palette.Tomato), Color.white, At(TopLeft, 100, -290, 140, 140));
        // The pickup shows the day's salad, as the order card does.
        b.Order.OrderImage = new[] { b.RecipeImage, ui.PickupStageSaladImage };
        ui.ProgressIndicatorsCanvas = pickupRow;
        var collect = b.Collect;
        collect.GreenTickSprite = Sprite("tick", SpriteShape.Tick, Palette.Leaf, Color.white);
        // Sits on the right edge, 35% of the way up, and is turned 60 degrees anticlockwise from
        // straight up, so it leans in towards the middle. The left one mirrors it with -60;
        // swapping the signs would throw the confetti off the screen.
        collect.RightConfettiBlast = Confetti(prSafe.transform, "RightConfettiBlast", new Vector2(1, 0.35f), 60);
        collect.LeftConfettiBlast = Confetti(prSafe.transform, "LeftConfettiBlast", new Vector2(0, 0.35f), -60);

        // The pickup stage's own screens go with its place.
        var finish = Canvas("FinishCanvas", 50, false, b.PickupScene.transform);
        var finishCard = Modal(finish, "Well done!", "Every veggie is in the basket.");
        // The exclamation mark only quiets the compiler. Timer is looked up at the press, so it
        // must have been set on b.Collect by the time this card can be reached, or the press
        // throws.
        Button(finishCard.transform, "FinishNextButton", "NEXT", Palette.Leaf, Centred(420, 140), () => b.Collect.Timer!.OnclickNext(), 64);
        ui.FinishCanvas = finish;

        // Kept in Refs and not on the UI manager, unlike the finish canvas. Like that one it is
        // created under the pickup place's transform, so it lives and dies with that place.
        var timeOut = b.TimeOutCanvas = Canvas("TimeOutCanvas", 50, false, b.PickupScene.transform);
        var timeCard = Modal(timeOut, "Time's up!", "The basket is waiting.");
        var moreTime = Button(timeCard.transform, "MoreTimeButton", "MORE TIME", Palette.Orange, Centred(460, 140), () => b.Collect.Timer!.OnclickMoreTime(), 60);
        // Turning the offer down calls the same OnclickNext as NEXT on the finish card, so both
        // ways out of the pickup go through one method and a change there affects both.
        var pickupNo = NoThanks(timeCard.transform, "PickupNoThanksButtons", 420, 120, () => b.Collect.Timer!.OnclickNext(), 50);
        AdBadge(moreTime.transform, 20);
        ui.PickupNoThanksButtons = pickupNo;
    }

    /// <summary>The chopping bars, the all-chopped card and the out-of-veggies card.</summary>
    static void BuildCuttingScreens(Refs b)
    {
        var ui = b.UI;
        var gm = b.GM;
        var chopRow = Canvas("ChoppingProgressIndicatorsCanvas", 15, false);
        var crSafe = SafePanel(chopRow);
        // Sized for three rows of two. Two cells of 470 and a gap of 30 make the row's 970; three
        // rows of 100, two gaps of 10 and the top padding of 15 make 335 of the 360.
        var bars = Image(crSafe.transform, "Bars", Rounded, Panel.WithAlpha(0.92f), At(Top, 0, -200, 1000, 360));
        // Two to a row from the left, the rows from the top: hidden last bars leave the others in place.
        var barRows = Column(bars.transform, "Rows", 10, new Padding(0, 0, 15, 0));
        HorizontalLayoutGroup? barRow = null;
        for (int i = 0; i < 6; i++)
        {
            // An even index opens a new row and the odd one after it joins that row: 0 and 1 go to
            // Row0, 2 and 3 to Row1, 4 and 5 to Row2. The loop starts at 0, so barRow is set
            // before its first use below.
            if (i % 2 == 0) barRow = Sized(Stack<HorizontalLayoutGroup>(Node(barRows.transform, "Row" + i / 2, Centred(970, 100)), 30, TextAnchor.MiddleLeft));
            gm.ChoppingProgressIndicators.Add(ChoppingIndicator(barRow!.transform, i));
        }
        ui.ChoppingProgressIndicatorsCanvas = chopRow;

        var transition = Canvas("DressingStateTransitionCanvas", 50, false);
        var tCard = Modal(transition, "All chopped!", "Now squeeze a fresh lemon.");
        Button(tCard.transform, "LemonButton", "NEXT", Palette.Leaf, Centred(420, 140), () =>
        {
            // The card closes itself before the flow moves on, so it doesn't stay lying over the
            // lemon stage.
            transition.SetActive(false);
            b.Flow.StartLemonState();
        }, 64);
        ui.DressingStateTransitionCanvas = transition;

        var failed = Canvas("FailedCanvas", 50, false);
        var fCard = Modal(failed, "Out of veggies!", "Some bars are not full yet.");
        var retry = Button(fCard.transform, "RetryButton", "RETRY", Palette.Orange, Centred(460, 140), () => gm.OnclickRetryButton(), 64);
        AdBadge(retry.transform, 20);
        // Refusing the retry still goes on to the lemon stage, the same step as NEXT on the
        // all-chopped card. A change to how that stage begins belongs in StartLemonState, which
        // both handlers call.
        var chopNo = NoThanks(fCard.transform, "ChoppingNoThanksButtons", 400, 100, () =>
        {
            failed.SetActive(false);
            b.Flow.StartLemonState();
        }, 46);
        ui.FailedCanvas = failed;
        ui.ChoppingNoThanksButtons = chopNo;
    }

    /// <summary>The serve bar at the foot of the dressing stage.</summary>
    static void BuildDressingScreens(Refs b)
    {
        var ui = b.UI;
        var dressEnd = Canvas("DressingStageEndCanvas", 50, false);
        // A bar at the foot of the screen, not a modal: the other bottles stay in reach.
        // It stands on the prompt's strip, so the prompt never lies over SERVE.
        var dCard = Image(ScreenPanel(dressEnd).transform, "Card", Rounded, Panel, At(Bottom, 0, PromptStrip, 760, 300), true);
        // With the pivot on its bottom edge the card's y means its foot, not its middle: it stands
        // from 170 to 470. The prompt's footer reaches from 12 to 152, so the two stay apart. A
        // centred pivot would drop the card to 20 and cover the prompt.
        dCard.rectTransform.pivot = new Vector2(0.5f, 0);
        var dStack = Column(dCard.transform, "Stack", 16, new Padding(30, 30, 24, 30), TextAnchor.MiddleCenter);
        Sized(Text(dStack.transform, "Title", "Salad ready?", 60, Palette.Ink, Centred(700, 90)));
        Button(dStack.transform, "ServeButton", "SERVE", Palette.Leaf, Centred(420, 140), () => b.Flow.StartEvaluationState(), 64);
        ui.DressingStageEndCanvas = dressEnd;
    }

    /// <summary>The settings screen: music, sounds and vibration, each an on and an off button.</summary>
    static GameObject BuildSettings(Refs b)
    {
        var sfx = b.Sfx;
        var haptics = b.Haptics;

        // Starts hidden: the gear button in the top bar switches it on and the cross below
        // switches it off. At 65 it lies over the recipe book at 60 and the stage cards at 50.
        var canvas = Canvas("SettingsCanvas", 65, false);
        FullImage(canvas.transform, "Dim", null, Dim);
        var safe = SafePanel(canvas);
        var card = Image(safe.transform, "Card", Rounded, Panel, Centred(820, 760), true);
        Image(card.transform, "Ribbon", Pill, Palette.Sky, At(Top, 0, 0, 560, 120));
        Text(card.transform, "Title", "Settings", 68, Color.white, At(Top, 0, 0, 540, 110), TextAnchor.MiddleCenter, LabelShade);
        IconButton(card.transform, "CloseSettings", Sprite("cross", SpriteShape.Cross, Color.white), Palette.Tomato, At(TopRight, -20, -20, 100, 100), () => canvas.SetActive(false));

        // The rows one under another below the ribbon; each row lays its icon, name and switch side by side.
        var rows = Node(card.transform, "Rows", At(Center, 0, -60, 760, 560));
        Stack<VerticalLayoutGroup>(rows, 60, TextAnchor.MiddleCenter);

        (GameObject on, GameObject off) SettingRow(string label, Sprite icon, Action turnOff, Action turnOn)
        {
            // The label also names the row's objects, so "Music" gives MusicRow, MusicIcon,
            // MusicLabel, MusicOn and MusicOff. Two rows with one label would share those names.
            var row = Row(rows.transform, label + "Row", 40, 110);
            Image(row.transform, label + "Icon", icon, Color.white, Centred(100, 100));
            Sized(Text(row.transform, label + "Label", label, 52, Palette.Ink, Centred(300, 80), TextAnchor.MiddleLeft));
            // The button shows the present state, not what a press will do: the one reading ON is
            // up while the setting is on, so it calls turnOff, and the one reading OFF calls
            // turnOn.
            var onButton = Button(row.transform, label + "On", "ON", Palette.Leaf, Centred(220, 100), () => turnOff(), 46).gameObject;
            var offButton = Button(row.transform, label + "Off", "OFF", Color.Hex("#8A7763"), Centred(220, 100), () => turnOn(), 46).gameObject;
            // A row starts out as on. Nothing here reads a stored choice, so whoever holds the two
            // buttons must swap them if the setting is off.
            offButton.SetActive(false);
            return (onButton, offButton);
        }

        (sfx.MusicOnButton, sfx.MusicOffButton) = SettingRow("Music", Sprite("music", SpriteShape.Music, Palette.Purple, Color.white), sfx.TurnOffMusic, sfx.TurnOnMusic);
        (sfx.SFXOnButton, sfx.SFXOffButton) = SettingRow("Sounds", Sprite("speaker", SpriteShape.Speaker, Palette.Orange, Color.white), sfx.TurnOffSFX, sfx.TurnOnSFX);
        // Declared ahead because the two handlers below capture them before SettingRow has made
        // the buttons. The variables are captured, not their values, so by the time of a press
        // they hold the real buttons. Music and sounds need no such step, as their buttons are
        // handed to sfx, while the haptics object gets none and the swap is done here.
        GameObject vibeOn = null!, vibeOff = null!;
        (vibeOn, vibeOff) = SettingRow("Vibration", Sprite("vibrate", SpriteShape.Vibrate, Palette.SkyDark, Color.white),
            () => { haptics.TurnOffHaptic(); vibeOn.SetActive(false); vibeOff.SetActive(true); },
            () => { haptics.TurnOnHaptic(); vibeOn.SetActive(true); vibeOff.SetActive(false); });
        return canvas;
    }

    /// <summary>A round button over its name: a small stack, hung from <paramref name="anchor"/>, that sizes itself to the two.</summary>
    static Transform IconWithLabel(Transform parent, string name, Vector2 anchor, float x, float y)
    {
        var go = Node(parent, name, At(anchor, x, y, 220, 220));
        Stack<VerticalLayoutGroup>(go, 4, TextAnchor.UpperCenter, fit: true);
        return go.transform;
    }

    /// <summary>
    /// A centred card over a dimmed screen: its ribbon and title over the top edge, then the line
    /// and whatever controls the caller adds, one under another in the card's stack.
    /// </summary>
    static Image Modal(GameObject canvas, string title, string line)
    {
        // Added before the card so that it is drawn behind it; siblings added later lie on top.
        FullImage(canvas.transform, "Dim", null, Dim);
        var screen = ScreenPanel(canvas);
        var card = Image(screen.transform, "Card", Rounded, Panel, At(Center, 0, -40, 860, 640), true);
        // The card fits its height to what it holds, so 640 is just a starting size and callers
        // may add controls freely. The top padding of 110 keeps the line clear of the ribbon,
        // which is centred on the top edge and reaches 65 down into the card.
        Stack<VerticalLayoutGroup>(card.gameObject, 28, TextAnchor.MiddleCenter, new Padding(40, 40, 110, 60), fit: true);
        var ribbon = Image(card.transform, "Ribbon", Pill, Palette.Sun, At(Top, 0, 0, 620, 130));
        // The ribbon and, below, the title are left out of the stack so that they can share one
        // spot on the card's top edge; inside the stack they would be set one under the other. The
        // title is added second and so is drawn over the ribbon.
        ribbon.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var heading = Text(card.transform, "Title", title, 70, Palette.Ink, At(Top, 0, 0, 600, 120));
        heading.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Sized(Text(card.transform, "Line", line, 42, Palette.WoodDark, Centred(760, 110)));
        // Callers hang their buttons on the returned image itself, since that is the object
        // carrying the stack; a button put on the canvas would not be laid out.
        return card;
    }

    /// <summary>
    /// A confetti source with settings that suit the two side blasts of the pickup. The anchor is a
    /// fraction of the parent's width and height, and tilt is in degrees anticlockwise from
    /// straight up. Callers that want another look overwrite fields on the returned effect, so a
    /// new value here also changes them wherever they don't set their own.
    /// </summary>
    static ParticleEffect Confetti(Transform parent, string name, Vector2 anchor, float tilt)
    {
        var go = Node(parent, name, At(anchor, 0, 0, 10, 10));
        go.transform.localEulerAngles = new Vector3(0, 0, tilt);
        var p = go.AddComponent<ParticleEffect>();
        p.kind = ParticleKind.Confetti;
        p.onInterface = true;
        p.count = 60;
        p.speed = 1400;
        p.gravity = 1600;
        p.size = 26;
        p.spread = 35;
        p.lifetime = 2.2f;
        p.duration = 0.1f;
        p.palette = Palette.Confetti;
        return p;
    }

    /// <summary>
    /// Makes one cell of the pickup row: a round back, the veggie's picture and a count badge in
    /// the lower right corner. The pictures are added from back to front, and the count hangs from
    /// the badge so it moves and hides with it.
    /// </summary>
    static ProgressIndicator PickupIndicator(Transform row, int i)
    {
        var cell = Node(row, "Indicator" + i, Centred(150, 160));
        var p = cell.AddComponent<ProgressIndicator>();
        // Ties the cell to no veggie until a type is set, so an unused cell can't be taken for one
        // of the day's veggies.
        p.VeggieType = ProgressIndicator.NoVeggie;
        Image(cell.transform, "Back", Round, Palette.Cream, At(Center, 0, 5, 140, 140));
        p.VeggieImage = Image(cell.transform, "VeggieImage", null, Color.white, At(Center, 0, 5, 110, 110));
        p.TextBackgroundImage = Image(cell.transform, "CountBack", Round, Color.white, At(BottomRight, -22, 22, 64, 64));
        p.TextBackgroundImage.color = Color.white;
        // The badge's red is in the picture itself. The tint above stays white because a tint
        // multiplies the picture's colours, and another one would muddy them and whatever picture
        // takes its place.
        p.TextBackgroundImage.sprite = Sprite("badge", SpriteShape.Circle, Palette.Tomato);
        p.Text = Text(p.TextBackgroundImage.transform, "Count", "1", 40, Color.white, Centred(60, 60));
        return p;
    }

    /// <summary>
    /// Makes one chopping bar: the veggie's picture, then a slider. In a cell 470 wide the picture
    /// takes 5 to 95 and the slider 120 to 450, so both the bar and the fill it returns stay within
    /// the cell. As in the pickup row, the type starts as NoVeggie.
    /// </summary>
    static ProgressIndicator ChoppingIndicator(Transform row, int i)
    {
        var cell = Node(row, "ChopIndicator" + i, Centred(470, 100));
        var p = cell.AddComponent<ProgressIndicator>();
        p.VeggieType = ProgressIndicator.NoVeggie;
        p.VeggieImage = Image(cell.transform, "VeggieImage", null, Color.white, At(Left, 50, 0, 90, 90));
        (p.ProgressBar, p.SliderFillImage) = ProgressSlider(cell.transform, "ProgressBar", At(Left, 285, 0, 330, 52), Palette.Leaf);
        return p;
    }

    /// <summary>
    /// Makes three canvases: the board with a mark for each stage at 30, the claim buttons at 31
    /// and the confetti at 79. Much of it starts unseen through zero alpha, small scale or a hidden
    /// canvas, and the references given to gm, ui and vfx are what bring it in.
    /// </summary>
    static void BuildEvaluation(Refs b)
    {
        var gm = b.GM;
        var ui = b.UI;
        var eval = Canvas("EvaluationCanvas", 30, false);
        // Black with no alpha, so it shows nothing until gm raises it. It is the canvas's first
        // child, so it darkens what lies behind the board and not the board itself.
        gm.Fader = FullImage(eval.transform, "Fader", null, new Color(0, 0, 0, 0), false);
        var safe = SafePanel(eval);
        // The tint starts with no alpha, which hides the rays whatever their picture holds;
        // raising gm.YellowRays' alpha is what shows them.
        var rays = Image(safe.transform, "YellowRays", Sprite("rays", SpriteShape.Rays, Palette.Sun, Palette.Sun.WithAlpha(0)), Palette.Sun.WithAlpha(0), At(Center, 0, 150, 1500, 1500));
        gm.YellowRays = rays;
        // Below the top bar, so the cash and the settings button stay clear.
        var board = Image(safe.transform, "Board", Rounded, Panel.WithAlpha(0.95f), At(Top, 0, -310, 620, 330));
        // The order is pickup, cutting, dressing. The loop below makes the rows in the same order,
        // so gm.EvaluationElements[0] is the pickup, [1] the cutting and [2] the dressing;
        // reordering one without the code that fills in the results would put a face under the
        // wrong stage.
        var icons = new[]
        {
            Sprite("stage-pickup", SpriteShape.Hand, Palette.Sky, Color.white),
            Sprite("stage-cutting", SpriteShape.Sparkle, Palette.Orange, Color.white),
            Sprite("stage-dressing", SpriteShape.Bottle, Palette.Leaf, Color.white),
        };
        var rows = new List<EvaluationElement>();
        // The three stages side by side across the board.
        var stages = Row(board.transform, "Stages", 20, 300);
        for (int i = 0; i < 3; i++)
        {
            var row = Node(stages.transform, "EvaluationRow" + i, Centred(180, 300));
            var el = row.AddComponent<EvaluationElement>();
            el.StageIconImage = Image(row.transform, "StageIcon", icons[i], Color.white, At(Top, 0, -60, 110, 110));
            // Neutral is a starting face. The good, bad and very bad pictures handed to gm after
            // the loop are there to take its place.
            el.EmojiImage = Image(row.transform, "Emoji", Sprite("emoji-neutral", SpriteShape.Emoji, Palette.Sun, null, (int)EmojiFace.Neutral), Color.white, At(Bottom, 0, 70, 130, 130));
            // The icon and the face start at a fifth of their size, ready to grow. Showing the
            // canvas is not enough; their scale has to be brought up to 1 as well.
            el.StageIconImage.transform.localScale = new Vector3(0.2f);
            el.EmojiImage.transform.localScale = new Vector3(0.2f);
            rows.Add(el);
        }
        gm.EvaluationElements = rows.ToArray();
        gm.GoodEmojiiSprite = Sprite("emoji-good", SpriteShape.Emoji, Palette.Sun, null, (int)EmojiFace.StarEyes);
        gm.BadEmojiiSprite = Sprite("emoji-bad", SpriteShape.Emoji, Palette.Sun, null, (int)EmojiFace.Sad);
        gm.VeryBadEmojiiSprite = Sprite("emoji-verybad", SpriteShape.Emoji, Palette.Tomato, null, (int)EmojiFace.Angry);
        ui.EvaluationCanvas = eval;

        var next = Canvas("NextCanvas", 31, false);
        var nSafe = SafePanel(next);
        // The button's own label is left empty because a coin, a separate label and the ad badge
        // are laid on it by hand; text given here would be drawn among them.
        var triple = Button(nSafe.transform, "TripleCashButton", "", Palette.Leaf, At(Bottom, 0, 420, 620, 170), () => gm.OnClickTripleCashButton());
        Image(triple.transform, "Coin", Coin, Color.white, At(Left, 90, 0, 110, 110));
        Text(triple.transform, "Label", "CLAIM x3", 66, Color.white, At(Center, 30, 0, 420, 120), TextAnchor.MiddleCenter, LabelShade);
        AdBadge(triple.transform, 30);
        triple.gameObject.AddComponent<PulseOnEnable>();
        var noThanks = Node(nSafe.transform, "EvaluationNoThanksButtons", At(Bottom, 0, 240, 520, 130));
        // Hidden by scale and not by SetActive, so the object is active the whole time and has to
        // be scaled up to be seen or pressed. The scale is on this outer node, which leaves the
        // button inside at its normal size.
        noThanks.transform.localScale = Vector3.Zero;
        var thanks = Button(noThanks.transform, "ThanksButton", "", Palette.Sky, Centred(520, 120), () => gm.OnClickThanksBTN());
        var thanksRow = Row(thanks.transform, "Row", 18, 100);
        // White on the light blue needs a dark edge to read.
        Text(thanksRow.transform, "Label", "Collect", 50, Color.white, Centred(200, 100), TextAnchor.MiddleCenter, DarkEdge);
        Image(thanksRow.transform, "Coin", Coin, Color.white, Centred(70, 70));
        // Built with "25" as a first text. The reference goes to b.Cash, since the amount on the
        // button is the day's cash and not a fixed sum.
        b.Cash.EarnCashButtonText = Text(thanksRow.transform, "Amount", "25", 54, Color.white, Centred(130, 100), TextAnchor.MiddleCenter, DarkEdge);
        ui.NextCanvas = next;
        ui.EvaluationNoThanksButtons = noThanks;

        var vfx = b.Vfx;
        // Drawn one step below the words canvas at 80, so confetti falls behind the praise and the
        // emoji. It is never hidden here, so an effect can play over whichever stage is up.
        var words = Canvas("EffectsCanvas", 79);
        vfx.ConfettiShowerRainbow = Shower(words.transform, "ConfettiShowerRainbow");
        vfx.ConfettiBlastRainbow = Confetti(words.transform, "ConfettiBlastRainbow", new Vector2(0.5f, 0.55f), 0);
        // Confetti's settings fit a narrow jet from the side; this one goes off near the middle of
        // the screen, so it gets a wider spread, a lower speed (1100 for 1400) and more pieces (90
        // for 60).
        vfx.ConfettiBlastRainbow.spread = 180;
        vfx.ConfettiBlastRainbow.speed = 1100;
        vfx.ConfettiBlastRainbow.count = 90;
    }

    /// <summary>
    /// Turns Confetti into a rain: the source sits 2% above the top edge and is turned 180 degrees
    /// to point down. With burst off, the 100 pieces come over the 1.2 seconds of its duration and
    /// not all at once; gravity and speed are cut so that they drift.
    /// </summary>
    static ParticleEffect Shower(Transform parent, string name)
    {
        var p = Confetti(parent, name, new Vector2(0.5f, 1.02f), 180);
        p.spread = 70;
        p.speed = 500;
        p.gravity = 700;
        p.count = 100;
        p.burst = false;
        p.duration = 1.2f;
        p.lifetime = 2.8f;
        return p;
    }

    /// <summary>Height of the receipt, and how much of it (the arrow and its title) stays in view when closed.</summary>
    const float ReceiptHeight = 410, ReceiptHeader = 180, ReceiptFoot = 16;

    static void BuildDonation(Refs b)
    {
        // Read once, here, and not at the press of a button: the top bar must already be built, or
        // the cashCoin.gameObject further down throws.
        var jarText = b.JarText;
        var cashCoin = b.CashCoin;
        var gm = b.GM;
        var ui = b.UI;
        // A canvas of its own at 40, so it dims the stages but not the donation screen at 41, the
        // jar counter at 42 or the cash counter at 43, which stay bright while coins fly to them.
        var fader = Canvas("DonationFaderCanvas", 40, false);
        FullImage(fader.transform, "Fader", null, new Color(0.08f, 0.12f, 0.2f, 0.82f));
        ui.DonationFaderCanvas = fader;

        var canvas = Canvas("DonationCanvas", 41, false);
        var screen = ScreenPanel(canvas);
        // ScreenPanel's result sits inside another panel, and that outer one is wanted for the
        // confetti, whose anchor is then a fraction of it and not of the inner screen panel. The
        // code relies on that parent being there.
        var safe = screen.transform.parent!.gameObject;
        var dm = b.Donation;
        dm.JarText = jarText;

        // The column from the top bar down to NEXT DAY; the receipt has the foot of the screen to itself.
        var column = Column(screen.transform, "Column", 14, new Padding(0, 0, 170, 0)).transform;
        Sized(Text(column, "Title", "Donation Jar", 80, Color.white, At(Top, 0, 0, 900, 100), TextAnchor.MiddleCenter, Palette.Ink));
        var thanksText = Sized(Text(column, "ThanksText", "Thank you! 500 donated", 64, Palette.Sun, Centred(1000, 90), TextAnchor.MiddleCenter, Palette.Ink));
        // Hidden by a zero scale, not switched off, so whatever thanks the player must scale it
        // up; SetActive alone would change nothing.
        thanksText.transform.localScale = Vector3.Zero;
        dm.ThanksText = thanksText.gameObject;

        // Holds the rays, the jar and the full jar on one centre, drawn in that order. The column
        // reserves 560 by 460 for it, and the rays at 1100 are meant to spill over without pushing
        // the rows apart.
        var jarSpot = Node(column, "JarSpot", Centred(560, 460));
        dm.RaysImage = Image(jarSpot.transform, "Rays", Sprite("rays-soft", SpriteShape.Rays, Palette.Sun.WithAlpha(0.5f), Palette.Sun.WithAlpha(0)), Color.white, Centred(1100, 1100));
        dm.RaysRotationSpeed = 8f;
        var jar = Image(jarSpot.transform, "Jar", Sprite("jar", SpriteShape.Jar, Palette.Sky.WithAlpha(0.9f), Color.white), Color.white, Centred(380, 450));
        dm.JarImage = jar.gameObject;
        // Shows the jar at level 0, a picture that is not in the list below. CoinsSprites starts
        // at level 1, so index 0 is coins-1 and index 3 is coins-4; code picking a picture by
        // level has to allow for that shift of one.
        dm.CoinsInsideJar = Image(jar.transform, "Coins", Sprite("coins-0", SpriteShape.Coin, Palette.Sun, Palette.Orange, 0), Color.white, At(Bottom, 0, 120, 180, 130));
        dm.CoinsSprites = new List<Sprite>
        {
            Sprite("coins-1", SpriteShape.Coin, Palette.Sun, Palette.Orange, 1),
            Sprite("coins-2", SpriteShape.Coin, Palette.Sun, Palette.Orange, 2),
            Sprite("coins-3", SpriteShape.Coin, Palette.Sun, Palette.Orange, 3),
            Sprite("coins-4", SpriteShape.Coin, Palette.Sun, Palette.Orange, 4),
        };
        // An empty node that marks where the coins land, 30 above the jar's middle. As the jar's
        // child it follows the jar if that is moved or scaled.
        dm.DestinationPosition = Node(jar.transform, "Destination", At(Center, 0, 30, 10, 10));
        var filled = Image(jarSpot.transform, "FilledJar", Sprite("jar-full", SpriteShape.Jar, Palette.Sun, Palette.Orange, 1), Color.white, Centred(410, 480));
        // Lies over the ordinary jar, a little larger (410 by 480 against 380 by 450) so that it
        // covers it once scaled up from zero.
        filled.transform.localScale = Vector3.Zero;
        dm.FilledJar = filled.gameObject;

        // The bar's own picture is red; the full jar swaps in the green one, shown untinted.
        var bar = Image(column, "TargetBar", Sprite("bar-red", SpriteShape.Bar, Palette.Tomato, Color.Hex("#B8322B")), Color.white, Centred(620, 56));
        dm.BarImage = bar;
        dm.GreenBarSprite = Sprite("bar-green", SpriteShape.Bar, Palette.Leaf, Palette.LeafDark);
        Text(bar.transform, "Goal", "Goal 500", 36, Color.white, Centred(600, 50), TextAnchor.MiddleCenter, DarkEdge);

        var earned = Row(column, "EarnedCashGroup", 16, 110);
        Image(earned.transform, "Coin", Coin, Color.white, Centred(90, 90));
        dm.EarnedCashValue = Text(earned.transform, "EarnedCashValue", "0", 70, Palette.Sun, Centred(200, 100), TextAnchor.MiddleLeft, Palette.Ink);
        Sized(dm.EarnedCashValue, 200, 100);
        dm.EarnedCashGroup = earned.gameObject;
        // The interstitial's bonus shows on the donation screen, which that payout opens.
        gm.ShowInterBonus = Sized(Text(column, "InterBonus", "Bonus!", 56, Palette.Sun, Centred(400, 70), TextAnchor.MiddleCenter, Palette.Ink));
        // Keeps its place in the column while unseen, and the coins below count on that: their
        // height is reckoned across this line.
        gm.ShowInterBonus.transform.localScale = Vector3.Zero;

        // The coins that fly from the earned amount into the jar, and those that fly to the cash counter.
        var coinsFrom = Node(column, "CoinsFrom", Centred(480, 1));
        for (int i = 0; i < 6; i++)
        {
            // The coins stand 80 apart, from -200 to 200. They are 150 above their node because
            // the way up to the middle of the earned amount is a gap of 14, the bonus line's 70,
            // another gap of 14 and half of the row's 110, about 153. Change one of those and the
            // 150 has to follow.
            var c = Image(coinsFrom.transform, "Cash" + i, Coin, Color.white, At(Center, -200 + i * 80, 150, 90, 90));
            // Coins wait switched off, ready to be reused for each payout, and their list order is
            // left to right.
            c.gameObject.SetActive(false);
            dm.CashImages.Add(c.gameObject);
        }
        // A second, separate set of coins starting from the same height. Those in dm.CashImages go
        // to the jar, while these belong to the CashAnimation and fly to the top bar's coin;
        // mixing the lists would send coins to the wrong place.
        var flight = Node(coinsFrom.transform, "CashFlight", At(Center, 0, 150, 10, 10)).AddComponent<CashAnimation>();
        flight.DestinationPosition = cashCoin.gameObject;
        for (int i = 0; i < 5; i++)
        {
            // Five coins 60 apart, from -120 to 120, so they are centred on the flight's node.
            var c = Image(flight.transform, "CashFlightCoin" + i, Coin, Color.white, At(Center, -120 + i * 60, 0, 80, 80));
            c.gameObject.SetActive(false);
            flight.CashImages.Add(c.gameObject);
        }

        var next = Button(column, "NextDayButton", "NEXT DAY", Palette.Leaf, Centred(560, 150), () => gm.UpdateLevelData(), 64);
        next.gameObject.AddComponent<PulseOnEnable>();

        dm.Confetti = Confetti(safe.transform, "Confetti", new Vector2(0.5f, 0.6f), 0);
        dm.Confetti.spread = 180;

        // The receipt: its arrow and title, then what it says, one under another. Closed, it slides
        // down to its header, which stays above the banner so it can always be opened again.
        // Narrow enough to stay clear of the ads button in the corner.
        var receipt = Image(screen.transform, "Receipt", Rounded, Panel, At(Bottom, 0, ReceiptFoot, 800, ReceiptHeight), true);
        // Makes the receipt's y mean its bottom edge, which the opened and closed values below
        // depend on.
        receipt.rectTransform.pivot = new Vector2(0.5f, 0);
        dm.ReceiptObject = receipt.rectTransform;
        dm.ReceiptOpened_YValue = ReceiptFoot;
        // Comes to 16 - (410 - 180) = -214. The receipt then slides down by 230 and its top stays
        // at 196, with just the header in view. The header takes 10 of padding, the arrow's 90, a
        // gap of 8 and the title's 60, which is 168 and fits in the 180; a taller title needs a
        // larger ReceiptHeader.
        dm.ReceiptClosed_YValue = ReceiptFoot - (ReceiptHeight - ReceiptHeader);
        receipt.gameObject.SetActive(false);
        Stack<VerticalLayoutGroup>(receipt.gameObject, 8, TextAnchor.UpperCenter, new Padding(0, 0, 10, 10));
        // A second listener, added further down, shows or hides the body by dm.ReceiptOpen. It
        // counts on OnclickReceiptButton having changed that value at once, not at the end of the
        // slide.
        var toggle = IconButton(receipt.transform, "ReceiptButton", Sprite("arrow", SpriteShape.Arrow, Color.white), Palette.WoodDark, At(Top, 0, 0, 90, 90), () => dm.OnclickReceiptButton());
        dm.ReceiptButton = toggle.gameObject.rectTransform;
        Sized(Text(receipt.transform, "ReceiptTitle", "Your donations", 48, Palette.Ink, At(Top, 0, 0, 740, 60)));
        // Holds what disappears on closing, as one object that can be switched in one go. Its
        // lines need 50 + 8 + 44 + 8 + 100 = 210 of the 220, and with the header above it fills
        // the receipt's 410 nearly to the edge, so a further line needs a larger ReceiptHeight.
        var body = Node(receipt.transform, "Body", At(Top, 0, 0, 760, 220));
        Stack<VerticalLayoutGroup>(body, 8, TextAnchor.UpperCenter);
        Sized(Text(body.transform, "ReceiptLine", "Every coin in the jar feeds a family.", 36, Palette.WoodDark, At(Top, 0, 0, 740, 50)));
        var link = Sized(Text(body.transform, "RedirectLink", "https://www.wfp.org/", 30, Palette.SkyDark, At(Top, 0, 0, 740, 44)));
        link.bold = false;
        dm.RedirectLink = link;
        Button(body.transform, "WebsiteButton", "Visit the charity", Palette.Sky, At(Top, 0, 0, 520, 100), () => dm.ZozaRizeziWebsiteRedirection(), 40);
        // Closed, only the header shows: what it says goes with the slide down and comes back with the slide up.
        toggle.onClick.AddListener(() => body.SetActive(dm.ReceiptOpen));

        // Stands in the receipt's place: 55 is half its height, so its foot is at 16 like the
        // receipt's. The two would overlap, and both start switched off, leaving dm to show one of
        // them.
        var blue = Button(screen.transform, "BlueButton", "How we donate", Palette.SkyDark, At(Bottom, 0, ReceiptFoot + 55, 560, 110), () => dm.ZozaRizeziWebsiteRedirection(), 42);
        blue.gameObject.SetActive(false);
        dm.BlueButton = blue.gameObject;

        ui.DonationCanvas = canvas;
    }

    /// <summary>
    /// Builds the prompt at the foot of the screen, a pill with a line of text and a hand beside
    /// it. Its canvas starts hidden at 70, over the settings and stage cards, and the words to show
    /// are set through b.Tutorial.
    /// </summary>
    static void BuildTutorial(Refs b)
    {
        var tutorial = b.Tutorial;
        var canvas = Canvas("TutorialCanvas", 70, false);
        var screen = ScreenPanel(canvas);
        tutorial.TutorialCanvas = canvas;
        // On its own strip at the foot of the screen, above the banner; the stages' cards stand above it.
        tutorial.FooterImage = Image(screen.transform, "Footer", Pill, Dim, At(Bottom, 0, 12 + 70, 600, 140));
        tutorial.TutorialFooterText = Text(tutorial.FooterImage.transform, "FooterText", "", 80, Color.white, Centred(560, 130), TextAnchor.MiddleCenter, LabelShade);
        // Stands left of the footer: 160 wide around -390, it ends at -310 while the 600 wide
        // footer begins at -300. Both rest 12 above the foot, which is why each y is 12 plus half
        // the height.
        tutorial.TapSignImage = Image(screen.transform, "TapSign", Sprite("hand", SpriteShape.Hand, Color.white, Palette.Ink), Color.white, At(Bottom, -390, 12 + 80, 160, 160));
        tutorial.TapSignImage.gameObject.AddComponent<PulseOnEnable>().Scale = 0.85f;
        tutorial.TapSignImage.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the praise word, the places it may appear and the emoji bursts. The canvas stays on,
    /// at the top of the drawing order; the word is unseen because of its zero scale and the bursts
    /// are there to be played.
    /// </summary>
    static void BuildWords(Refs b)
    {
        var ui = b.UI;
        var vfx = b.Vfx;
        var canvas = Canvas("WordsCanvas", 80);
        ui.Words = Words.Praise;
        ui.WordsColors = Words.Colors;
        ui.ScaleToValue = 1f;
        ui.PopAnimationSpeed = 0.25f;
        // Offsets from the middle of the screen, two above and two lower down. Both arrays below
        // are built from this one in the same order, so index i gives a word and its emoji a
        // matching place, the emoji 130 higher: (-250, 260) goes with (-250, 390).
        var places = new[] { new Vector2(-250, 260), new Vector2(250, 300), new Vector2(-220, -60), new Vector2(240, -20) };
        var rects = new List<RectTransform>();
        var spots = new List<Transform>();
        for (int i = 0; i < places.Length; i++)
        {
            rects.Add(Node(canvas.transform, "WordPlace" + i, new Placement(Center, places[i], new Vector2(10, 10))).rectTransform!);
            spots.Add(Node(canvas.transform, "EmojiPlace" + i, new Placement(Center, places[i] + new Vector2(0, 130), new Vector2(10, 10))).transform);
        }
        ui.CongratulationWordsRects = rects.ToArray();
        vfx.EmojiisPostions = spots.ToArray();
        // One Text is reused for whichever word is shown; it starts at the first place and is to
        // be moved among CongratulationWordsRects.
        var word = Text(canvas.transform, "CongratulationWord", "", 110, Palette.Sun, new Placement(Center, places[0], new Vector2(700, 160)), TextAnchor.MiddleCenter, Color.white);
        word.transform.localScale = Vector3.Zero;
        ui.CongratulationWord = word;

        // The bursts live in a space centred on the juice glass and scaled up, so the juice machine's
        // small local placements land on the glass; a burst's own scale keeps it at full size elsewhere.
        var emojiSpace = Node(canvas.transform, "EmojiSpace", At(Center, 0, -40, 10, 10));
        emojiSpace.transform.localScale = new Vector3(EmojiSpaceScale, EmojiSpaceScale, 1);
        // The index in this array, and in BadEmojiis below, follows the order written here: 0 is
        // Happy and 3 is Laugh. Neutral is in neither.
        vfx.GoodEmojiis = new[] { EmojiFace.Happy, EmojiFace.Love, EmojiFace.StarEyes, EmojiFace.Laugh }
            .Select((f, i) => EmojiBurst(emojiSpace.transform, "GoodEmoji" + i, f)).ToArray();
        vfx.BadEmojiis = new[] { EmojiFace.Sad, EmojiFace.Angry, EmojiFace.Sick }
            .Select((f, i) => EmojiBurst(emojiSpace.transform, "BadEmoji" + i, f)).ToArray();
    }

    const float EmojiSpaceScale = 4.4f;

    /// <summary>
    /// Makes one burst of six faces inside the scaled emoji space. Its default place of 70 becomes
    /// 308 on the screen (70 x 4.4), and as the space lies 40 below the middle, the burst starts
    /// 268 above it.
    /// </summary>
    static ParticleEffect EmojiBurst(Transform parent, string name, EmojiFace face)
    {
        var go = Node(parent, name, At(Center, 0, 70, 10, 10));
        // Undoes the parent's scale, since 1 / 4.4 x 4.4 = 1, so the size of 90 stays 90. The
        // position is still multiplied by 4.4, so a place given in screen units must be divided by
        // it first.
        go.transform.localScale = new Vector3(1 / EmojiSpaceScale, 1 / EmojiSpaceScale, 1);
        var p = go.AddComponent<ParticleEffect>();
        p.kind = ParticleKind.Emoji;
        p.sprite = Sprite("emoji-" + face, SpriteShape.Emoji, Palette.Sun, null, (int)face);
        p.onInterface = true;
        p.count = 6;
        p.speed = 520;
        p.gravity = 500;
        p.spread = 50;
        p.size = 90;
        p.lifetime = 1.1f;
        p.duration = 0.1f;
        return p;
    }

    /// <summary>How wide a day's row of a recipe page is: its star, the gap, its line.</summary>
    const float StepWidth = 70 + 45 + 640;

    /// <summary>
    /// Builds the book as three pages of one size lying on one spot: Tabbouleh, Fattoush and a
    /// locked page that stands in for Fattoush. One is meant to show at a time, so turning a page
    /// means switching objects on and off. It returns the hidden canvas for the top bar's button to
    /// open.
    /// </summary>
    static GameObject BuildRecipeBook(Refs b)
    {
        var book = b.Book;
        var canvas = Canvas("RecipeBookCanvas", 60, false);
        FullImage(canvas.transform, "Dim", null, Dim);
        var safe = SafePanel(canvas);
        book.YellowCompleteStarSprite = Sprite("star-yellow", SpriteShape.Star, Palette.Sun, Palette.Orange);
        book.BrownCompleteStarSprite = Sprite("star-brown", SpriteShape.Star, Palette.WoodDark, Palette.Ink);
        var emptyStar = Sprite("star-empty", SpriteShape.Star, Color.Hex("#E4D6C2"), Color.Hex("#CDBBA2"));

        (GameObject page, Text recipe) Page(string name, string title, int stars, List<Image> upper, List<Image> side, List<Image> lines)
        {
            var page = Image(safe.transform, name, Rounded, Panel, Centred(940, 1400), true).gameObject;
            Text(page.transform, "Title", title, 80, Palette.Ink, At(Top, 0, -90, 800, 110));
            // A star a day across the top; down the side, a star and its line for each day, the line drawn when the day is done.
            var starRow = Stack<HorizontalLayoutGroup>(Node(page.transform, "UpperStars", At(Top, 0, -200, 10, 96)), 14, TextAnchor.MiddleCenter, fit: true);
            // Hung by its top left corner, so it grows downwards. A day takes 70 and a gap of 25,
            // with no gap after the last: seven days give 7 x 95 - 25 = 640, five give 450. The
            // rows of 70 and the stack's 25 below must change along with this sum.
            var steps = Node(page.transform, "Steps", new Placement(TopLeft, new Vector2(55, -265), new Vector2(StepWidth, stars * 95 - 25), new Vector2(0, 1)));
            Stack<VerticalLayoutGroup>(steps, 25, TextAnchor.UpperLeft);
            for (int i = 0; i < stars; i++)
            {
                // The three lists grow together, one entry a day, so upper[i], side[i] and
                // lines[i] belong to the same day, counted from 0.
                upper.Add(Image(starRow.transform, "UpperStar" + i, emptyStar, Color.white, Centred(96, 96)));
                var step = Sized(Stack<HorizontalLayoutGroup>(Node(steps.transform, "Step" + i, Centred(StepWidth, 70)), 45, TextAnchor.MiddleLeft));
                side.Add(Image(step.transform, "SideStar" + i, emptyStar, Color.white, Centred(70, 70)));
                // Placed where the row puts it once shown, so it is there from the first frame it shows.
                var line = Image(step.transform, "Line" + i, Pill, Palette.Leaf, At(Left, 70 + 45 + 320, 0, 640, 16));
                // Only the line is switched off: the empty stars show from the start, and a
                // finished day swaps a star's picture and switches its line on.
                line.gameObject.SetActive(false);
                lines.Add(line);
            }
            // Written from the day's recipe when the day opens.
            var text = Text(page.transform, "Recipe", "", 32, Palette.WoodDark, At(Bottom, 0, 435, 820, 110), TextAnchor.UpperLeft);
            return (page, text);
        }

        // Never meant to be seen: it is switched off, clear, of size 1 and without area. It and
        // the next give the book a Text for each recipe apart from the ones shown on the pages,
        // TabboulehPageText and FattoushPageText.
        var tabText = Text(canvas.transform, "TabboulehRecipeText", "", 1, Color.clear, Centred(0, 0));
        tabText.gameObject.SetActive(false);
        var fatText = Text(canvas.transform, "FattoushRecipeText", "", 1, Color.clear, Centred(0, 0));
        fatText.gameObject.SetActive(false);
        book.TabboulehRecipe = tabText;
        book.FattoushRecipe = fatText;

        (book.TabboulehCanvas, book.TabboulehPageText) = Page("TabboulehPage", "Tabbouleh", 7, book.TabboulehUpperStars, book.TabboulehSideStars, book.TabboulehLines);
        (book.FattoushCanvas, book.FattoushPageText) = Page("FattoushPage", "Fattoush", 5, book.FattoushUpperStars, book.FattoushSideStars, book.FattoushLines);
        // Leaves Tabbouleh as the page the book first opens on; the locked page is switched off
        // below for the same reason.
        book.FattoushCanvas.SetActive(false);
        var missing = Image(safe.transform, "MissingFattoushPage", Rounded, Panel, Centred(940, 1400), true).gameObject;
        Text(missing.transform, "Title", "Fattoush", 80, Palette.Ink, At(Top, 0, -90, 800, 110));
        Image(missing.transform, "Lock", Sprite("lock", SpriteShape.Lock, Palette.WoodDark, Palette.Sun), Color.white, At(Center, 0, 80, 260, 260));
        // Follows from the seven stars of the Tabbouleh page: its days are 1 to 7, so Fattoush
        // begins on day 8. A change to that number of stars has to be made here too.
        Text(missing.transform, "Opens", "Opens on day 8", 56, Palette.WoodDark, At(Center, 0, -140, 800, 90));
        missing.SetActive(false);
        book.MissingFattoushCanvas = missing;

        Button(book.TabboulehCanvas.transform, "NextPage", "Next page", Palette.Purple, At(Bottom, 0, 110, 440, 120), () => book.OnclickNextTabboulehButton(), 48);
        // Both pages that can follow Tabbouleh get the same Back button. Its handler hides the two
        // of them without asking which was up, so it works from either.
        foreach (var page in new[] { book.FattoushCanvas, missing })
            Button(page.transform, "PreviousPage", "Back", Palette.Purple, At(Bottom, 0, 110, 440, 120), () =>
            {
                book.FattoushCanvas!.SetActive(false);
                missing.SetActive(false);
                book.TabboulehCanvas.SetActive(true);
            }, 48);
        // Hangs from the safe panel and not from a page, so it stays in place whichever page is
        // up. It is added after the pages so that it is drawn over their corner. Closing leaves
        // the pages as they are.
        IconButton(safe.transform, "Close", Sprite("cross", SpriteShape.Cross, Color.white), Palette.Tomato, At(TopRight, -90, -130, 120, 120), () => canvas.SetActive(false));
        BuildRecipeMail(book);
        return canvas;
    }
}
