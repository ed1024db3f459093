/*
 * Turns a sprite's shape, colours and variant into pixels by stacking filled outlines from back to
 * front. Paint makes a canvas and picks a branch by shape; the hand, veggie and emoji have their
 * own methods, and SpriteTextures turns the finished canvas into mipmaps. Outlines are functions
 * of x and y, negative inside, on a square running from about -1 to 1 with y pointing up. In a
 * layered picture the order of the fills matters, since later ones cover earlier ones. Calls share
 * nothing but read-only colours and work on their own canvas, so worker threads can paint side by
 * side.
 */
using Verdanto.Engine;
using static Verdanto.Desktop.Assets.Shapes;

namespace Verdanto.Desktop.Assets;

/// <summary>Paints every sprite shape of the game in the kitchen's bright palette. Pure: no GPU involved.</summary>
public static class SpritePainter
{
    /// <summary>
    /// Dark brown for faces and clock hands, and the fallback line colour for hands and receipts
    /// whose Secondary is white.
    /// </summary>
    static readonly Color Ink = new(0.28f, 0.17f, 0.12f);
    static readonly Color Leaf = new(0.36f, 0.72f, 0.28f);
    static readonly Color LeafLight = new(0.56f, 0.85f, 0.36f);
    static readonly Color Tomato = new(0.93f, 0.25f, 0.2f);
    static readonly Color LoveRed = new(0.96f, 0.22f, 0.35f);
    static readonly Color Gold = new(1f, 0.78f, 0.12f);

    /// <summary>Texture side in pixels for a shape: sunbursts get more, everything else is small and sharp enough.</summary>
    public static int SizeFor(SpriteShape shape) => shape is SpriteShape.Rays ? 256 : 128;

    /// <summary>Whether a shape is drawn in nine slices so its corners keep their radius when stretched.</summary>
    public static bool IsSliced(SpriteShape shape) => shape is SpriteShape.RoundedRect or SpriteShape.Bar;

    /// <summary>Corner radius of a sliced shape as a fraction of the shorter side.</summary>
    public static float SliceRoundness(Sprite s) => s.Shape == SpriteShape.Bar ? 0.5f : Math.Clamp(s.Roundness, 0f, 0.5f);

    public static PixelCanvas Paint(Sprite s) => Paint(s, SizeFor(s.Shape));

    /// <summary>
    /// Coordinates do not depend on size, so another size gives the same picture with more or less
    /// detail; just the margin kept in e changes. Several branches read a white Secondary as "not
    /// chosen" and use a colour of their own, while the book and the clock take it as it is.
    /// </summary>
    public static PixelCanvas Paint(Sprite s, int size)
    {
        var c = new PixelCanvas(size, s.Primary);
        Color p = s.Primary, q = s.Secondary;
        float e = 1f - 2.5f * c.PixelSize; // the edge, a little inside so anti-aliasing fits
        // A shape without a branch gets the canvas back with nothing filled in.
        switch (s.Shape)
        {
            case SpriteShape.RoundedRect:
            {
                // Roundness is a fraction of the whole side, which is 2e here: 0.15 gives a radius
                // of 0.3e, and the upper limit of 0.5 gives e, a full disc.
                float r = SliceRoundness(s) * 2 * e;
                c.Fill(Box(0, 0, e, e, r), Shade(p, 0.84f));
                // Raised by 0.05 and shortened by as much, so the top edges meet at e while a
                // strip 0.1 high of the darker box shows below as a lip.
                c.Fill(Box(0, 0.05f, e, e - 0.05f, r), p);
                break;
            }
            case SpriteShape.Bar:
                // The radius equals half the side, so this paints a disc; cut into slices and
                // stretched, its halves become the bar's round ends.
                c.Fill(Box(0, 0, e, e, e), p);
                break;
            case SpriteShape.Circle:
                c.Fill(Circle(0, 0, e), p);
                break;
            case SpriteShape.Ring:
                c.Fill(Ring(0, 0, e - 0.13f, 0.13f), p);
                break;
            case SpriteShape.Star:
                // The darker star is larger and sits lower, so it shows around the bright one as a
                // rim.
                c.Fill(Star(0, -0.05f, e, 0.47f, 5), Shade(p, 0.82f));
                c.Fill(Star(0, 0f, e * 0.8f, 0.47f, 5), p);
                break;
            case SpriteShape.Tick:
                c.Fill(Polyline(0.18f, -0.62f, 0.02f, -0.18f, -0.45f, 0.66f, 0.55f), p);
                break;
            case SpriteShape.Cross:
                c.Fill(Union(Segment(-0.58f, -0.58f, 0.58f, 0.58f, 0.18f), Segment(-0.58f, 0.58f, 0.58f, -0.58f, 0.18f)), p);
                break;
            case SpriteShape.Coin:
                // The face on top is smaller and 0.04 higher, so the dark rim is about 0.1 thick
                // at the top and 0.18 at the bottom.
                c.Fill(Circle(0, 0, e), Shade(p, 0.78f));
                c.Fill(Circle(0, 0.04f, e * 0.86f), p);
                c.Fill(Ring(0, 0.04f, 0.64f, 0.045f), Lighten(p, 0.35f));
                c.Fill(Star(0, 0.03f, 0.42f, 0.48f, 5), Shade(p, 0.82f));
                break;
            case SpriteShape.Heart:
                c.Fill(Heart(0, 0, e * 0.95f), p);
                c.Fill(Ellipse(-0.42f, 0.38f, 0.16f, 0.1f, 35), Lighten(p, 0.5f));
                break;
            case SpriteShape.Arrow:
                // The shaft runs from -0.8 to 0.2 and the head starts at 0.12; the overlap joins
                // them without a gap.
                c.Fill(Union(Box(-0.3f, 0, 0.5f, 0.2f, 0.08f), Polygon(0.12f, -0.7f, e, 0f, 0.12f, 0.7f)), p);
                break;
            case SpriteShape.Back:
                c.Fill(Union(Box(0.3f, 0, 0.5f, 0.2f, 0.08f), Polygon(-e, 0f, -0.12f, -0.7f, -0.12f, 0.7f)), p);
                break;
            case SpriteShape.Hand: PaintHand(c, p, q); break;
            // Variants outside 0 to 7 are pulled to the nearest end, so 9 paints as 7 and -1 as 0.
            case SpriteShape.Emoji: PaintEmoji(c, p, (EmojiFace)Math.Clamp(s.Variant, 0, 7), e); break;
            case SpriteShape.VeggieIcon: PaintVeggie(c, p, q); break;
            case SpriteShape.SaladBowl:
                c.Fill(Circle(-0.42f, 0.12f, 0.34f), Leaf);
                c.Fill(Circle(0.38f, 0.14f, 0.36f), Leaf);
                c.Fill(Circle(0f, 0.3f, 0.4f), LeafLight);
                c.Fill(Circle(-0.18f, 0.1f, 0.17f), Tomato);
                c.Fill(Circle(0.28f, 0.32f, 0.15f), Tomato);
                c.Fill(Circle(0.05f, 0.02f, 0.13f), new Color(1f, 0.85f, 0.3f));
                // Painted after the vegetables so the half disc hides their lower parts; the rim
                // box that follows covers the straight cut at 0.02.
                c.Fill(Intersect(Circle(0, 0.05f, e), Below(0.02f)), p);
                c.Fill(Box(0, 0.02f, e, 0.07f, 0.07f), Lighten(p, 0.3f));
                c.Fill(Box(0, -0.9f, 0.35f, 0.07f, 0.05f), Shade(p, 0.8f));
                break;
            case SpriteShape.Jar:
                c.Fill(Box(0, -0.12f, 0.66f, 0.8f, 0.28f), Lighten(p, 0.55f).WithAlpha(0.85f));
                c.Fill(Box(0, -0.3f, 0.56f, 0.55f, 0.22f), p);
                c.Fill(Box(-0.38f, -0.1f, 0.07f, 0.45f, 0.07f), Lighten(p, 0.7f).WithAlpha(0.8f));
                c.Fill(Box(0, 0.8f, 0.56f, 0.16f, 0.06f), q == Color.white ? new Color(0.9f, 0.3f, 0.25f) : q);
                break;
            case SpriteShape.Rays:
                // Splits the circle into 14 sectors and keeps the middle 44% of each, where f is
                // below 0.22. The seam of Atan2 at plus or minus half a turn falls on -7 and 7,
                // both sector borders, so no ray is broken there. The factor 0.5 times the radius
                // roughly turns a sector fraction into a length (a sector spans 0.449 radians),
                // which keeps edge softness even along a ray. The second function fades the rays
                // from full at the centre to nothing at radius 1.
                c.Fill((x, y) =>
                {
                    float a = MathF.Atan2(y, x) / (MathF.Tau / 14f);
                    float f = MathF.Abs(a - MathF.Floor(a) - 0.5f);
                    return (0.22f - f) * -MathF.Sqrt(x * x + y * y) * 0.5f;
                }, p, (x, y) => Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f));
                break;
            case SpriteShape.Lock:
                // The half ring ends at 0.2 and the legs reach 0.21, with the same centre line and
                // width, so they join. The body is painted next and covers the legs below 0.14.
                c.Fill(Union(Intersect(Ring(0, 0.2f, 0.38f, 0.1f), Above(0.2f)), Box(-0.38f, 0.05f, 0.1f, 0.16f), Box(0.38f, 0.05f, 0.1f, 0.16f)), Shade(p, 0.7f));
                c.Fill(Box(0, -0.38f, 0.66f, 0.52f, 0.16f), p);
                c.Fill(Union(Circle(0, -0.28f, 0.13f), Box(0, -0.5f, 0.06f, 0.18f)), Shade(p, 0.55f));
                break;
            case SpriteShape.Gear:
                // The cosine makes eight teeth; stretching and clamping it flattens tips and gaps.
                // The outline lies at radius 0.94 where the cosine is 1 and at 0.7 where it is -1.
                c.Fill(Subtract((x, y) =>
                {
                    float a = MathF.Atan2(y, x);
                    float r = MathF.Sqrt(x * x + y * y);
                    float tooth = Math.Clamp(MathF.Cos(a * 8) * 2.2f + 0.4f, 0, 1);
                    return r - (0.7f + 0.24f * tooth);
                }, Circle(0, 0, 0.28f)), p);
                break;
            case SpriteShape.Music:
                // The beam's corners match the stems' outer sides, -0.3 and 0.65, so changing a
                // stem means moving the beam too.
                c.Fill(Union(Ellipse(-0.45f, -0.58f, 0.25f, 0.18f, 20), Ellipse(0.38f, -0.42f, 0.25f, 0.18f, 20),
                    Box(-0.24f, 0.05f, 0.06f, 0.62f), Box(0.59f, 0.2f, 0.06f, 0.62f),
                    Polygon(-0.3f, 0.42f, 0.65f, 0.62f, 0.65f, 0.84f, -0.3f, 0.67f)), p);
                break;
            case SpriteShape.Speaker:
                c.Fill(Union(Box(-0.58f, 0, 0.2f, 0.26f, 0.05f), Polygon(-0.45f, -0.26f, 0.05f, -0.65f, 0.05f, 0.65f, -0.45f, 0.26f)), p);
                // The extra function keeps a wedge opening to the right from x = 0.05, about 42
                // degrees up and down, which cuts the ring to a sound wave.
                c.Fill(Intersect(Ring(0.05f, 0, 0.42f, 0.07f), (x, y) => MathF.Abs(y) - (x - 0.05f) * 0.9f), p);
                c.Fill(Intersect(Ring(0.05f, 0, 0.75f, 0.07f), (x, y) => MathF.Abs(y) - (x - 0.05f) * 0.9f), p);
                break;
            case SpriteShape.Vibrate:
                c.Fill(Subtract(Box(0, 0, 0.38f, 0.7f, 0.12f), Box(0, 0.02f, 0.27f, 0.55f, 0.05f)), p);
                c.Fill(Polyline(0.05f, -0.58f, 0.45f, -0.72f, 0.22f, -0.58f, 0f, -0.72f, -0.22f, -0.58f, -0.45f), p);
                c.Fill(Polyline(0.05f, 0.58f, 0.45f, 0.72f, 0.22f, 0.58f, 0f, 0.72f, -0.22f, 0.58f, -0.45f), p);
                break;
            case SpriteShape.Book:
                c.Fill(Box(0, 0, 0.75f, 0.88f, 0.12f), p);
                c.Fill(Box(0.1f, 0.02f, 0.55f, 0.76f, 0.05f), q);
                c.Fill(Box(-0.62f, 0, 0.08f, 0.88f, 0.04f), Shade(p, 0.7f));
                c.Fill(Union(Box(0.1f, 0.35f, 0.35f, 0.04f), Box(0.1f, 0.15f, 0.35f, 0.04f), Box(0.1f, -0.05f, 0.25f, 0.04f)), Shade(p, 0.85f));
                break;
            case SpriteShape.Store:
                c.Fill(Box(0, -0.35f, 0.78f, 0.55f, 0.06f), Lighten(p, 0.75f));
                c.Fill(Box(0, -0.55f, 0.2f, 0.35f, 0.04f), Shade(p, 0.8f));
                c.Fill(Box(0, 0.45f, e, 0.24f, 0.1f), Color.white);
                // Five stripes, each 0.2 wide, repeat every 0.4 over the white awning. At x = 0, f
                // is 2.5 and the result is -0.1: the middle of a stripe, 0.1 from its edge.
                // Dividing by 2.5 brings the value back to canvas units.
                c.Fill(Intersect(Box(0, 0.45f, e, 0.24f, 0.1f), (x, y) =>
                {
                    float f = (x + 1) * 2.5f;
                    return (MathF.Abs(f - MathF.Floor(f) - 0.5f) - 0.25f) / 2.5f;
                }), p);
                break;
            case SpriteShape.Clock:
                c.Fill(Circle(0, 0, e), p);
                c.Fill(Circle(0, 0, e * 0.8f), q);
                c.Fill(Union(Segment(0, 0, 0, 0.55f, 0.07f), Segment(0, 0, 0.38f, -0.1f, 0.07f), Circle(0, 0, 0.11f)), Ink);
                break;
            case SpriteShape.Receipt:
                // Cuts the paper's lower edge into a zigzag between -0.72 and -0.595, with seven
                // teeth per 2 units of width. The box reaches down to -0.85, so its own straight
                // edge is cut away.
                c.Fill(Intersect(Box(0, 0.05f, 0.62f, 0.9f, 0.04f), (x, y) =>
                {
                    float f = (x + 1) * 3.5f;
                    float tooth = MathF.Abs(f - MathF.Floor(f) - 0.5f) * 0.25f;
                    return -0.72f + tooth - y;
                }), p);
                c.Fill(Union(Box(0, 0.6f, 0.4f, 0.05f), Box(-0.1f, 0.35f, 0.3f, 0.05f), Box(-0.1f, 0.1f, 0.3f, 0.05f), Box(0, -0.2f, 0.4f, 0.06f)), Shade(q == Color.white ? Ink : q, 1f).WithAlpha(0.6f));
                break;
            case SpriteShape.Cash:
                c.Fill(Box(0, 0, e, 0.58f, 0.1f), Shade(p, 0.8f));
                c.Fill(Box(0, 0.03f, e - 0.06f, 0.5f, 0.07f), p);
                // Subtracting a box 0.06 smaller on every side leaves a thin printed frame.
                c.Fill(Subtract(Box(0, 0.03f, e - 0.18f, 0.38f, 0.04f), Box(0, 0.03f, e - 0.24f, 0.32f, 0.02f)), Lighten(p, 0.4f));
                c.Fill(Circle(0, 0.03f, 0.25f), Lighten(p, 0.5f));
                break;
            case SpriteShape.Bottle:
                c.Fill(Box(0, -0.28f, 0.42f, 0.66f, 0.3f), p);
                c.Fill(Box(0, 0.48f, 0.17f, 0.3f, 0.06f), p);
                c.Fill(Box(0, 0.82f, 0.22f, 0.1f, 0.04f), q == Color.white ? new Color(0.85f, 0.2f, 0.2f) : q);
                c.Fill(Box(0, -0.3f, 0.42f, 0.24f), Lighten(p, 0.6f));
                c.Fill(Box(-0.26f, -0.1f, 0.05f, 0.4f, 0.05f), Lighten(p, 0.8f).WithAlpha(0.7f));
                break;
            case SpriteShape.Lemon:
                c.Fill(Union(Ellipse(0, 0, 0.82f, 0.6f, 15), Ellipse(0.8f, 0.2f, 0.16f, 0.12f, 15), Ellipse(-0.8f, -0.2f, 0.16f, 0.12f, 15)), Shade(p, 0.88f));
                c.Fill(Ellipse(0, 0.04f, 0.76f, 0.54f, 15), p);
                c.Fill(Ellipse(-0.25f, 0.25f, 0.28f, 0.12f, 20), Lighten(p, 0.55f));
                break;
            case SpriteShape.Confetti:
            {
                Color[] palette = { p, q == Color.white ? new Color(0.3f, 0.6f, 1f) : q, new(1f, 0.4f, 0.6f), new(1f, 0.85f, 0.2f), new(0.4f, 0.85f, 0.45f) };
                for (int i = 0; i < 14; i++)
                {
                    // Nothing random, so the picture is the same every time. Steps of the golden
                    // angle spread the pieces around, and the remainder mixes their distances: the
                    // first three lie at 0.2, 0.455 and 0.709, the farthest at about 0.836.
                    float a = i * 2.39996f, r = 0.2f + 0.7f * ((i * 37 % 11) / 11f);
                    float cx = r * MathF.Cos(a), cy = r * MathF.Sin(a);
                    c.Fill(Rotated(Box(cx, cy, 0.12f, 0.06f, 0.02f), cx, cy, i * 41f), palette[i % palette.Length]);
                }
                break;
            }
            case SpriteShape.Sparkle:
                c.Fill(Star(0, 0, e, 0.22f, 4), p);
                c.Fill(Star(0.6f, 0.6f, 0.3f, 0.25f, 4), p);
                break;
            case SpriteShape.Plate:
                c.Fill(Circle(0, 0, e), Shade(p, 0.86f));
                c.Fill(Circle(0, 0.02f, e * 0.92f), p);
                c.Fill(Ring(0, 0.02f, 0.68f, 0.025f), Shade(p, 0.9f));
                break;
            case SpriteShape.Envelope:
                c.Fill(Box(0, 0, e, 0.64f, 0.1f), p);
                c.Fill(Polyline(0.055f, -0.86f, 0.56f, 0f, -0.08f, 0.86f, 0.56f), Shade(p, 0.72f));
                break;
        }
        return c;
    }

    /// <summary>A soft round puff (smoke, glows): full in the middle, fading to nothing at the edge.</summary>
    public static PixelCanvas PaintSoftDot(int size)
    {
        var c = new PixelCanvas(size, Color.white);
        // The weight is a smoothstep of the distance: 1 at the centre, 0.5 halfway, 0 at the edge.
        // It levels out at both ends, so no rim shows.
        c.Fill(Circle(0, 0, 1f), Color.white, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float t = Math.Clamp(1 - r, 0, 1);
            return t * t * (3 - 2 * t);
        });
        return c;
    }

    /// <summary>
    /// Turns a shape counter-clockwise about (cx, cy) by turning the sampled point the other way
    /// before asking the shape. Distances stay true, so edges keep their softness.
    /// </summary>
    static Sdf Rotated(Sdf s, float cx, float cy, float degrees)
    {
        float co = MathF.Cos(degrees * MathEx.Deg2Rad), si = MathF.Sin(degrees * MathEx.Deg2Rad);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return s(cx + dx * co + dy * si, cy - dx * si + dy * co);
        };
    }

    static void PaintHand(PixelCanvas c, Color skin, Color outline)
    {
        // The parts are joined before growing, so the outline follows the whole hand and no lines
        // appear between the fingers.
        var hand = Union(Segment(-0.02f, 0.05f, -0.02f, 0.68f, 0.17f), Box(0.08f, -0.42f, 0.45f, 0.4f, 0.22f),
            Segment(-0.42f, -0.18f, -0.22f, 0.08f, 0.14f), Segment(0.28f, -0.05f, 0.28f, 0.12f, 0.15f), Segment(0.48f, -0.12f, 0.48f, 0.02f, 0.13f));
        var line = outline == Color.white ? Ink : outline;
        c.Fill(Grow(hand, 0.07f), line);
        c.Fill(hand, skin);
        c.Fill(Ellipse(-0.02f, 0.56f, 0.09f, 0.1f), Lighten(skin, 0.5f));
    }

    static void PaintVeggie(PixelCanvas c, Color body, Color leaves)
    {
        var leaf = leaves == Color.white ? Leaf : leaves;
        c.Fill(Ellipse(-0.2f, 0.7f, 0.3f, 0.13f, 30), leaf);
        c.Fill(Ellipse(0.2f, 0.7f, 0.3f, 0.13f, -30), Shade(leaf, 0.85f));
        // Covers the lower parts of the leaves, so they seem to grow from behind the body.
        c.Fill(Circle(0, -0.12f, 0.8f), Shade(body, 0.85f));
        c.Fill(Circle(-0.02f, -0.08f, 0.74f), body);
        c.Fill(Ellipse(-0.32f, 0.18f, 0.2f, 0.12f, 30), Lighten(body, 0.5f));
    }

    static void PaintEmoji(PixelCanvas c, Color face, EmojiFace kind, float e)
    {
        // Tinted before the first fill, so the rim and the highlight take on the new colour as
        // well.
        if (kind == EmojiFace.Angry) face = Color.Lerp(face, new Color(1f, 0.42f, 0.2f), 0.6f);
        if (kind == EmojiFace.Sick) face = Color.Lerp(face, new Color(0.6f, 0.82f, 0.35f), 0.7f);
        c.Fill(Circle(0, 0, e), Shade(face, 0.82f));
        c.Fill(Circle(0, 0.04f, e * 0.93f), face);
        c.Fill(Ellipse(-0.38f, 0.52f, 0.2f, 0.1f, 30), Lighten(face, 0.45f));

        const float ex = 0.34f, ey = 0.18f;
        // The mouths are circles cut by a level line: a smile keeps the bottom of a ring, a frown
        // the top of one centred far lower, and an open mouth the lower half of a disc.
        Sdf Smile(float width) => Intersect(Ring(0, 0.08f, 0.5f, width), Below(-0.12f));
        Sdf Frown() => Intersect(Ring(0, -0.72f, 0.4f, 0.065f), Above(-0.5f));
        Sdf OpenMouth(float r) => Intersect(Circle(0, -0.12f, r), Below(-0.12f));
        Sdf DotEyes(float r) => Union(Ellipse(-ex, ey, r * 0.8f, r), Ellipse(ex, ey, r * 0.8f, r));

        switch (kind)
        {
            case EmojiFace.Happy:
                c.Fill(DotEyes(0.12f), Ink);
                c.Fill(Smile(0.07f), Ink);
                break;
            case EmojiFace.Love:
                c.Fill(Union(Heart(-ex, ey + 0.02f, 0.22f), Heart(ex, ey + 0.02f, 0.22f)), LoveRed);
                c.Fill(Smile(0.07f), Ink);
                break;
            case EmojiFace.StarEyes:
                c.Fill(Union(Star(-ex, ey, 0.25f, 0.45f, 5), Star(ex, ey, 0.25f, 0.45f, 5)), new Color(0.95f, 0.45f, 0.1f));
                c.Fill(Union(Star(-ex, ey, 0.19f, 0.45f, 5), Star(ex, ey, 0.19f, 0.45f, 5)), Gold);
                c.Fill(OpenMouth(0.4f), Ink);
                // Cutting the tongue with the same mouth keeps it from spilling onto the face;
                // both radii must change together.
                c.Fill(Intersect(OpenMouth(0.4f), Circle(0, -0.55f, 0.2f)), LoveRed);
                break;
            case EmojiFace.Laugh:
                // Upper half rings make eyes squeezed shut.
                c.Fill(Union(Intersect(Ring(-ex, ey - 0.05f, 0.14f, 0.05f), Above(ey - 0.05f)), Intersect(Ring(ex, ey - 0.05f, 0.14f, 0.05f), Above(ey - 0.05f))), Ink);
                c.Fill(OpenMouth(0.5f), Ink);
                c.Fill(Intersect(OpenMouth(0.5f), Circle(0, -0.7f, 0.26f)), LoveRed);
                c.Fill(Intersect(OpenMouth(0.5f), Box(0, -0.16f, 0.4f, 0.07f)), Color.white);
                break;
            case EmojiFace.Sad:
                c.Fill(DotEyes(0.11f), Ink);
                c.Fill(Frown(), Ink);
                // A disc with a triangle on top forms a teardrop under the right eye.
                c.Fill(Union(Circle(ex + 0.04f, -0.08f, 0.09f), Polygon(ex - 0.045f, -0.06f, ex + 0.04f, 0.08f, ex + 0.125f, -0.06f)), new Color(0.35f, 0.65f, 1f));
                break;
            case EmojiFace.Angry:
                c.Fill(Union(Segment(-0.58f, 0.46f, -0.16f, 0.3f, 0.06f), Segment(0.58f, 0.46f, 0.16f, 0.3f, 0.06f)), Ink);
                c.Fill(DotEyes(0.1f), Ink);
                c.Fill(Frown(), Ink);
                break;
            case EmojiFace.Sick:
                c.Fill(Union(Segment(-ex - 0.12f, ey, -ex + 0.12f, ey, 0.05f), Segment(ex - 0.12f, ey, ex + 0.12f, ey, 0.05f)), Ink);
                c.Fill(Polyline(0.05f, -0.38f, -0.4f, -0.19f, -0.3f, 0f, -0.4f, 0.19f, -0.3f, 0.38f, -0.4f), Ink);
                c.Fill(Circle(0.5f, -0.15f, 0.1f), new Color(0.35f, 0.65f, 1f));
                break;
            // A level mouth, for a kind without a case above.
            default:
                c.Fill(DotEyes(0.11f), Ink);
                c.Fill(Segment(-0.3f, -0.38f, 0.3f, -0.38f, 0.065f), Ink);
                break;
        }
    }

    /// <summary>
    /// Scales the colour and keeps alpha; a factor of 1 changes nothing, and callers stay at or
    /// below it, so channels do not grow.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction t of its way to white and keeps alpha: 0.2 with t = 0.5
    /// becomes 0.6.
    /// </summary>
    static Color Lighten(Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
}
