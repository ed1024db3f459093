using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.Scenes.Props;
using static Verdanto.Game.Scenes.Pieces;
using static Verdanto.Game.Scenes.Ui;
using M = Verdanto.Engine.Mesh;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    static readonly Color LemonJuice = Color.Hex("#FFE04A");

    /// <summary>
    /// The juice machine's working parts: the squeezer and its two heights, the juice and the line
    /// in the glass, the effects, the progress bar and the done button, wired to one machine.
    /// </summary>
    static void BuildJuiceStage(Refs b, GameObject root, GameObject lemonMesh, GameObject glass)
    {
        var juice = new GameObject("JuiceGameManager", root.transform).AddComponent<JuiceGameManager>();
        juice.JuiceOverflow = true;
        juice.IncreaseRate = 0.004f;
        juice.FillScale = 0.6f;
        juice.MaxScale = 0.76f;
        juice.TranslationSpeed = 0.2f;

        // The squeezer hangs under the arm, right over the lemon; it drops onto it while squeezing.
        var lemon = lemonMesh.transform.position;
        juice.InitialPos = Empty(root.transform, "SqueezerRaised", new Vector3(lemon.X, 2.86f, lemon.Z));
        juice.NewPos = Empty(root.transform, "SqueezerLowered", new Vector3(lemon.X, 2.62f, lemon.Z));
        var squeezer = Empty(root.transform, "Squeezer", juice.InitialPos.transform.position);
        Mesh(squeezer.transform, "Rod", M.Cylinder, Palette.Steel, new Vector3(0, 0.22f, 0), new Vector3(0.12f, 0.4f, 0.12f));
        Mesh(squeezer.transform, "Press", M.Hemisphere, Palette.Steel, Vector3.Zero, new Vector3(0.7f, 0.42f, 0.7f), new Vector3(180, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            Mesh(squeezer.transform, "Rib" + i, M.Cube, Palette.LeafDark, new Vector3(MathF.Cos(a) * 0.3f, -0.04f, MathF.Sin(a) * 0.3f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0, -i * 90, 0));
        }
        juice.Machine = squeezer;

        // The juice grows from the bottom of the glass: its level is the pivot's height scale.
        var level = Empty(glass.transform, "Juice", new Vector3(0, 0.02f, 0));
        level.transform.localScale = new Vector3(1, 0, 1);
        Mesh(level.transform, "JuiceBody", M.Cylinder, LemonJuice, new Vector3(0, 0.5f, 0), new Vector3(0.54f, 1f, 0.54f));
        juice.JuiceMesh = level;
        var line = new GameObject("Line", glass.transform);
        line.transform.localPosition = new Vector3(0, 0.02f + juice.FillScale, -0.31f);
        var lineLook = line.AddComponent<SpriteRenderer>();
        lineLook.sprite = Sprite("juice-line", SpriteShape.Bar, Color.white);
        lineLook.size = new Vector2(0.72f, 0.045f);
        lineLook.billboard = false;
        lineLook.color = Palette.Ink;
        juice.Line = lineLook;

        var stream = Burst(root.transform, "JuiceEffect", ParticleKind.Droplets, lemon + new Vector3(0, -0.22f, 0), 40, new[] { LemonJuice, Color.Hex("#FFF3A0") });
        stream.transform.localEulerAngles = new Vector3(180, 0, 0);
        Stream(stream, 0.6f, 10, 0.05f);
        stream.speed = 0.4f;
        stream.spread = 8;
        juice.JuiceEffect = stream;
        var spray = Burst(root.transform, "SqueezingEffect", ParticleKind.Droplets, lemon + new Vector3(0, 0.1f, 0), 30, new[] { LemonJuice, Color.white });
        Stream(spray, 0.5f, 2.5f, 0.06f);
        spray.speed = 1.4f;
        spray.spread = 80;
        juice.SqueezingEffect = spray;
        var confetti = Burst(root.transform, "ConfettiEffect", ParticleKind.Confetti, glass.transform.position + new Vector3(0, 1.1f, -0.3f), 60,
            Palette.Confetti);
        confetti.speed = 3.2f;
        confetti.spread = 60;
        confetti.gravity = 3.5f;
        confetti.size = 0.09f;
        confetti.lifetime = 1.8f;
        confetti.duration = 0.1f;
        juice.ConfettiEffect = confetti;

        // The machine's screen: how full the glass is, and the done control once there is an outcome.
        var canvas = Canvas("JuiceCanvas", 40, true, root.transform);
        var safe = SafePanel(canvas);
        var gauge = Image(safe.transform, "JuiceGauge", Rounded, Panel.WithAlpha(0.92f), At(Top, 0, -120, 760, 150));
        Image(gauge.transform, "LemonIcon", Sprite("lemon", SpriteShape.Lemon, Color.Hex("#FFD93B")), Color.white, At(Left, 80, 0, 100, 80));
        var (slider, _) = ProgressSlider(gauge.transform, "JuiceSlider", At(Left, 420, 0, 560, 56), Color.Hex("#FFD93B"));
        var sliderGo = slider.gameObject;
        // The bar is full when the glass is; a notch marks the line.
        juice.SliderIncreaseRate = juice.IncreaseRate / juice.MaxScale;
        float notch = juice.FillScale / juice.MaxScale;
        Image(sliderGo.transform, "LineMark", null, Palette.Ink, At(new Vector2(notch, 0.5f), 0, 0, 8, 76));
        juice.slider = slider;

        // The outcome card stands on the prompt's strip at the foot of the screen, never under it.
        var done = Node(ScreenPanel(canvas).transform, "JuiceOutcome", At(Bottom, 0, PromptStrip, 760, 320));
        done.rectTransform!.pivot = new Vector2(0.5f, 0);
        Image(done.transform, "Card", Rounded, Panel, Centred(0, 0)).rectTransform.Stretch();
        var doneStack = Column(done.transform, "Stack", 20, new Padding(30, 30, 30, 30), TextAnchor.MiddleCenter);
        juice.OutcomeText = Sized(Text(doneStack.transform, "OutcomeText", "", 68, Palette.Ink, Centred(700, 100)));
        Button(doneStack.transform, "JuiceDoneButton", "DONE", Palette.Leaf, Centred(420, 140),
            () => b.Flow.ChangeTransitionState(TransitionStates.DressingState), 64);
        done.SetActive(false);
        juice.DoneButton = done;
    }

    static void Stream(ParticleEffect p, float duration, float gravity, float size)
    {
        p.loop = true;
        p.burst = false;
        p.duration = duration;
        p.gravity = gravity;
        p.size = size;
        p.lifetime = 0.6f;
    }
}
