/*
 * Draws the playing-card, chip, wheel and other pictures that make up lobby tiles, by stacking
 * simple shapes on a PixelPainter that the caller passes in. Each drawing method turns a centre
 * (for a few, a pivot, foot or base line) and a size into circles, boxes, lines and polygons, and
 * the painter blends each one into its pixels at once. Order is therefore meaning: shadows go
 * first, then bodies, then details, and a later shape hides what lies under it. Turned objects get
 * their points from At and Shape, which map an object's own frame to picture pixels. The class
 * holds constants and no changing state, so the results depend on the arguments and on what the
 * picture already contains.
 */
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>
/// SuitColor prints Heart and Diamond in red and the rest in Ink, while SuitMark draws any value it
/// has no case for as a diamond. A new suit needs a look at both.
/// </summary>
internal enum Suit { Spade, Heart, Diamond, Club }

/// <summary>
/// The few objects every tile face is built from (cards, chips, dice, wheels, reels...), drawn in one style: flat
/// shapes, a soft shadow under each object, gold for metal and the card palette for everything printed.
/// </summary>
internal static class TileMotifs
{
    public static readonly Color Ink = Palette.CardBlack;
    /// <summary>
    /// Black at 38% opacity, so the background still shows through. Shadows that overlap add up:
    /// two of them leave 0.62 * 0.62, about 38%, of the light.
    /// </summary>
    static readonly Color ShadowColor = new(0f, 0f, 0f, 0.38f);
    static readonly Color GoldLight = Color.Hex("#FFE08A");
    static readonly Color CardEdge = Color.Hex("#C9C6BC");
    /// <summary>
    /// The far end of the gradient on card and die faces, which starts at Palette.CardFace; the
    /// small difference keeps a large pale face from looking flat.
    /// </summary>
    static readonly Color CardShade = Color.Hex("#E6E3DA");

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A point given in an object's own frame (centre, turned clockwise by angle) in picture pixels.</summary>
    static Vector2 At(Vector2 center, float angle, float x, float y)
    {
        // Because y grows downwards, this ordinary rotation turns clockwise on screen. With angle
        // π/2 the point (0, -10), straight above the centre, becomes (10, 0), to its right.
        // Callers use (0, -r) for "r pixels up, then turned", which places things around a circle
        // starting at twelve o'clock.
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(center.X + x * c - y * s, center.Y + x * s + y * c);
    }

    /// <summary>A polygon given in an object's own units: each point is scaled, turned and moved onto the object.</summary>
    static void Shape(PixelPainter p, Vector2 center, float scale, float angle, ReadOnlySpan<Vector2> points, Paint paint, float softness = 1f)
    {
        // The stack buffer only has to live until Polygon returns, since the painter copies the
        // points before it draws. The point lists passed here are short and fixed, which keeps the
        // allocation small.
        Span<Vector2> placed = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) placed[i] = At(center, angle, points[i].X * scale, points[i].Y * scale);
        p.Polygon(placed, paint, softness);
    }

    /// <summary>
    /// The result goes straight into Paint parameters through Paint's implicit conversion from
    /// Color, so callers can use it as a solid fill.
    /// </summary>
    public static Color SuitColor(Suit suit) => suit is Suit.Heart or Suit.Diamond ? Palette.CardRed : Ink;

    /// <summary>
    /// Call it before drawing the object, or the shadow lands on top. The 7 pixel drop is added in
    /// picture space and is not turned with the object, so the light seems to come from above at
    /// any angle. The spread is the edge softness: with 14 the shadow fades from full at 7 pixels
    /// inside the box's edge to nothing at 7 pixels outside. Neither value follows the object's
    /// scale.
    /// </summary>
    public static void Shadow(PixelPainter p, Vector2 center, Vector2 size, float radius, float angle = 0f, float spread = 14f) =>
        p.RoundedRect(center + V(0, 7), size, radius, ShadowColor, angle, spread);

    // --- suits ---------------------------------------------------------------------------------------

    /// <summary>A suit symbol <paramref name="size"/> pixels tall.</summary>
    public static void SuitMark(PixelPainter p, Suit suit, Vector2 center, float size, float angle, Paint paint)
    {
        // All offsets below are shares of the symbol's height, with the origin in its middle and
        // negative y upwards. The pieces overlap, so the paint should be opaque; a translucent one
        // would come out denser where two pieces meet.
        var s = size;
        switch (suit)
        {
            // Two lobes over a downward triangle. The lobes reach 0.24 + 0.27 = 0.51 to each side,
            // and the triangle's upper corners sit at 0.505, so the outline runs on without a
            // visible step. Moving one means moving the other.
            case Suit.Heart:
                p.Circle(At(center, angle, -0.24f * s, -0.18f * s), 0.27f * s, paint);
                p.Circle(At(center, angle, 0.24f * s, -0.18f * s), 0.27f * s, paint);
                Shape(p, center, s, angle, [V(-0.505f, -0.1f), V(0.505f, -0.1f), V(0f, 0.5f)], paint);
                break;
            // The heart's construction upside down: the triangle points up, the lobes sit low, and
            // the stem starts inside the body at 0.1 so that no gap shows above it.
            case Suit.Spade:
                p.Circle(At(center, angle, -0.24f * s, 0.08f * s), 0.25f * s, paint);
                p.Circle(At(center, angle, 0.24f * s, 0.08f * s), 0.25f * s, paint);
                Shape(p, center, s, angle, [V(-0.48f, 0.02f), V(0.48f, 0.02f), V(0f, -0.5f)], paint);
                Shape(p, center, s, angle, Stem, paint);
                break;
            case Suit.Club:
                p.Circle(At(center, angle, 0f, -0.24f * s), 0.22f * s, paint);
                p.Circle(At(center, angle, -0.24f * s, 0.06f * s), 0.22f * s, paint);
                p.Circle(At(center, angle, 0.24f * s, 0.06f * s), 0.22f * s, paint);
                // The three leaves leave a hole between them: the point (0, 0.02) is 0.26 from the
                // top leaf's centre and about 0.24 from the side ones, all beyond their radius of
                // 0.22. This small disc plugs it.
                p.Circle(At(center, angle, 0f, 0.02f * s), 0.12f * s, paint);
                Shape(p, center, s, angle, Stem, paint);
                break;
            // Diamond is handled here, along with any value outside the enum.
            default:
                Shape(p, center, s, angle, Diamond, paint);
                break;
        }
    }

    /// <summary>
    /// Stem and Diamond are in units of the symbol's height and are scaled by Shape at draw time.
    /// Stem serves both spade and club, so a change shows in both.
    /// </summary>
    static readonly Vector2[] Stem = [new(0f, 0.1f), new(0.2f, 0.5f), new(-0.2f, 0.5f)];
    /// <summary>
    /// One unit tall and 0.76 wide. CardBack uses the same outline as its centre ornament.
    /// </summary>
    static readonly Vector2[] Diamond = [new(0f, -0.5f), new(0.38f, 0f), new(0f, 0.5f), new(-0.38f, 0f)];

    // --- cards ---------------------------------------------------------------------------------------

    public const float CardWidth = 92f, CardHeight = 128f;

    /// <summary>A face-up ace: one big suit in the middle, the letter and a small suit in two corners.</summary>
    public static void Card(PixelPainter p, Vector2 center, float angle, float scale, Suit suit, Paint? face = null)
    {
        // Everything on the card is derived from this scaled size except the edge line and the
        // shadow's drop and spread, which stay fixed in pixels so that small cards keep a visible
        // edge.
        var size = V(CardWidth, CardHeight) * scale;
        var radius = 10f * scale;
        Shadow(p, center, size, radius, angle);
        // The gradient's ends are the middles of the card's own top and bottom edges, passed
        // through At, so the shading turns with the card instead of staying upright on the
        // picture.
        p.RoundedRect(center, size, radius, face ?? Paint.Linear(At(center, angle, 0, -size.Y / 2), At(center, angle, 0, size.Y / 2), Palette.CardFace, CardShade), angle);
        // The frame is half a pixel in on each side and the line is 1.5 wide, so it covers from
        // 1.25 pixels inside the card's edge to 0.25 outside it.
        p.RoundedRectStroke(center, size - V(1, 1), radius, 1.5f, CardEdge, angle);
        // A caller that gives its own face gets a blank card with shadow and edge, ready to draw
        // on; the suit is then ignored.
        if (face is not null) return;
        var ink = SuitColor(suit);
        SuitMark(p, suit, center, 50f * scale, angle, ink);
        // The same corner is drawn twice, the second time with the frame turned half a circle. At
        // scale 1 and angle 0 the letter goes to (-32.2, -48.6) and then to (32.2, 48.6), upside
        // down, as on a printed card.
        foreach (var turn in (ReadOnlySpan<float>)[0f, MathF.PI])
        {
            var corner = angle + turn;
            Ace(p, At(center, corner, -size.X * 0.35f, -size.Y * 0.38f), 15f * scale, corner, ink);
            SuitMark(p, suit, At(center, corner, -size.X * 0.35f, -size.Y * 0.24f), 12f * scale, corner, ink);
        }
    }

    /// <summary>The letter A of an ace's corner, drawn as strokes since faces carry no font.</summary>
    static void Ace(PixelPainter p, Vector2 center, float height, float angle, Color ink)
    {
        var h = height;
        var apex = At(center, angle, 0, -0.5f * h);
        // The floor of 1.6 pixels keeps the strokes from fading away on small cards. It takes over
        // below a height of about 9.4 pixels; the 15 pixel letter of a full-size card gets 2.55.
        var stroke = MathF.Max(1.6f, 0.17f * h);
        p.Line(apex, At(center, angle, -0.36f * h, 0.5f * h), stroke, ink);
        p.Line(apex, At(center, angle, 0.36f * h, 0.5f * h), stroke, ink);
        // At this height the legs' centre lines are about 0.24h from the middle, while the bar's
        // ends are at 0.19h. The bar's round caps cover the rest, so it joins the legs without
        // sticking out past them.
        p.Line(At(center, angle, -0.19f * h, 0.16f * h), At(center, angle, 0.19f * h, 0.16f * h), stroke * 0.85f, ink);
    }

    /// <summary>A face-down card: a coloured back inside a white margin, with a diamond lattice.</summary>
    public static void CardBack(PixelPainter p, Vector2 center, float angle, float scale, Color back, Color trim)
    {
        // The pattern is a thin frame with one large diamond in the middle, both in the trim
        // colour and slightly transparent so that the back's gradient shows through.
        var size = V(CardWidth, CardHeight) * scale;
        var radius = 10f * scale;
        Shadow(p, center, size, radius, angle);
        p.RoundedRect(center, size, radius, Palette.CardFace, angle);
        // Taking 12 off the whole size leaves a margin of 6 on each side: at scale 1 the 92 x 128
        // card gets an 80 x 116 back. The frame below takes off 8 more and so runs 4 further in.
        var inner = size - V(12, 12) * scale;
        p.RoundedRect(center, inner, 6f * scale, Paint.Linear(At(center, angle, 0, -inner.Y / 2), At(center, angle, 0, inner.Y / 2), back, Darken(back, 0.35f)), angle);
        p.RoundedRectStroke(center, inner - V(8, 8) * scale, 4f * scale, 1.5f * scale, trim.WithAlpha(0.7f), angle);
        Shape(p, center, 60f * scale, angle, Diamond, trim.WithAlpha(0.85f));
    }

    /// <summary>Cards fanned about a point below them, as held in a hand.</summary>
    public static void Fan(PixelPainter p, Vector2 pivot, float reach, float spread, float scale, ReadOnlySpan<Suit> suits)
    {
        // Cards are drawn from left to right, so each one overlaps the card before it and the last
        // suit lies on top. An empty list draws nothing.
        var n = suits.Length;
        for (var i = 0; i < n; i++)
        {
            // Angles are spread evenly and symmetrically about upright: three cards with a spread
            // of 0.6 get -0.3, 0 and 0.3 radians. A single card is handled apart because n - 1
            // would be zero and the division would give NaN.
            var angle = n == 1 ? 0f : -spread / 2 + spread * i / (n - 1);
            // The centre lies reach pixels from the pivot along the card's own angle, so the
            // cards' long axes all meet in the pivot.
            Card(p, At(pivot, angle, 0, -reach), angle, scale, suits[i]);
        }
    }

    // --- chips, coins, dice --------------------------------------------------------------------------

    /// <summary>A casino chip seen from above: coloured disc, white edge marks, inner ring.</summary>
    public static void Chip(PixelPainter p, Vector2 center, float radius, Color color)
    {
        p.Circle(center + V(0, 5), radius, ShadowColor, 10f);
        // The highlight's centre is half a radius up and to the left, so the far rim is 1.5 radii
        // away from it. A gradient 1.6 radii long therefore keeps darkening right up to the rim
        // instead of going flat before it.
        p.Circle(center, radius, Paint.Radial(center - V(radius * 0.3f, radius * 0.4f), radius * 1.6f, Lighten(color, 0.2f), Darken(color, 0.25f)));
        // Eight marks, 45 degrees apart, each turned by its own angle so that its longer side
        // points at the centre. They reach from 0.68 to 0.98 of the radius and so stay inside the
        // disc.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            p.RoundedRect(At(center, a, 0, -radius * 0.83f), V(radius * 0.24f, radius * 0.3f), 2f, Palette.CardFace, a);
        }
        p.Ring(center, radius * 0.6f, radius * 0.06f, Palette.CardFace.WithAlpha(0.9f));
        p.Circle(center, radius * 0.48f, Darken(color, 0.1f));
    }

    /// <summary>A stack of chips seen from the side, bottom chip resting on <paramref name="baseY"/>.</summary>
    public static void ChipStack(PixelPainter p, float centerX, float baseY, float width, int count, Color color)
    {
        // Chip thickness is a fifth of the width. Chips are stacked with a gap of 1.5 pixels, so
        // for a width of 60 the centres are 6, 19.5 and 33 pixels above baseY.
        var h = width * 0.2f;
        p.Ellipse(V(centerX, baseY + 2), width * 0.62f, h * 0.8f, ShadowColor, 10f);
        for (var i = 0; i < count; i++)
        {
            var cy = baseY - h / 2 - i * (h + 1.5f);
            var c = V(centerX, cy);
            p.RoundedRect(c, V(width, h), h * 0.45f, Paint.Vertical(cy - h / 2, cy + h / 2, Lighten(color, 0.15f), Darken(color, 0.3f)));
            for (var k = -1; k <= 1; k++)
                p.RoundedRect(c + V(k * width * 0.33f, 0), V(width * 0.1f, h * 0.72f), 1.5f, Palette.CardFace.WithAlpha(0.92f));
        }
        // The top side of the highest chip: count steps up, less the one gap that has no chip
        // above it. With a width of 60 and three chips that is 3 * 13.5 - 1.5 = 39 pixels above
        // baseY. The ellipse there shows the chip's upper face, seen at a slant.
        var top = V(centerX, baseY - count * (h + 1.5f) + 1.5f);
        p.Ellipse(top, width / 2, h * 0.55f, Lighten(color, 0.25f));
        p.Ellipse(top, width * 0.3f, h * 0.3f, Palette.CardFace.WithAlpha(0.5f));
    }

    public static void Coin(PixelPainter p, Vector2 center, float radius, Color light, Color dark)
    {
        p.Circle(center + V(0, 6), radius, ShadowColor, 14f);
        p.Circle(center, radius, Paint.Radial(center - V(radius * 0.35f, radius * 0.45f), radius * 1.7f, light, dark));
        p.Ring(center, radius * 0.82f, radius * 0.05f, Darken(dark, 0.15f).WithAlpha(0.8f));
        // A bead every ten degrees, centred at 0.92 of the radius, which places them between the
        // engraved ring at 0.82 and the coin's edge.
        for (var i = 0; i < 36; i++)
        {
            var a = i * MathF.Tau / 36f;
            p.Circle(At(center, a, 0, -radius * 0.92f), radius * 0.025f, light.WithAlpha(0.8f));
        }
    }

    /// <summary>A die showing <paramref name="value"/> (1-6; 0 leaves the face blank for a symbol), <paramref name="size"/> pixels a side.</summary>
    public static void Die(PixelPainter p, Vector2 center, float size, float angle, int value, Color? pipColor = null)
    {
        var box = V(size, size);
        Shadow(p, center, box, size * 0.18f, angle);
        // Lit from the die's own upper-left corner to its lower-right one, so the shading turns
        // with the die.
        p.RoundedRect(center, box, size * 0.2f, Paint.Linear(At(center, angle, -size / 2, -size / 2), At(center, angle, size / 2, size / 2), Palette.CardFace, CardShade), angle);
        p.RoundedRectStroke(center, box - V(1, 1), size * 0.2f, 1.5f, CardEdge, angle);
        var pip = pipColor ?? Ink;
        // Pips sit on a 3 x 3 grid whose steps are q: for a size of 100 they are 26 pixels from
        // the middle lines with a radius of 9.5. Pip takes grid positions of -1, 0 or 1 and turns
        // them with the die.
        var q = size * 0.26f;
        var r = size * 0.095f;
        void Pip(float x, float y) => p.Circle(At(center, angle, x * q, y * q), r, value == 1 ? Palette.CardRed : pip);
        // Values out of range are clamped: a negative one gives a blank face, one above 6 shows a
        // six.
        switch (Math.Clamp(value, 0, 6))
        {
            case 0: break;
            // The single pip is half as large again and red, whatever pipColor says.
            case 1: p.Circle(center, r * 1.5f, Palette.CardRed); break;
            case 2: Pip(-1, -1); Pip(1, 1); break;
            case 3: Pip(-1, -1); Pip(0, 0); Pip(1, 1); break;
            case 4: Pip(-1, -1); Pip(1, -1); Pip(-1, 1); Pip(1, 1); break;
            case 5: Pip(-1, -1); Pip(1, -1); Pip(0, 0); Pip(-1, 1); Pip(1, 1); break;
            default: Pip(-1, -1); Pip(1, -1); Pip(-1, 0); Pip(1, 0); Pip(-1, 1); Pip(1, 1); break;
        }
    }

    /// <summary>A shiny ball lit from the upper left.</summary>
    public static void Ball(PixelPainter p, Vector2 center, float radius, Color color)
    {
        // The shadow is a flat ellipse near the ball's foot, as if it stood on a floor. The ball
        // is drawn next and hides the upper part.
        p.Ellipse(center + V(0, radius * 0.9f), radius * 0.85f, radius * 0.25f, ShadowColor, 10f);
        p.Circle(center, radius, Paint.Radial(center - V(radius * 0.35f, radius * 0.4f), radius * 1.5f, Lighten(color, 0.35f), Darken(color, 0.35f)));
        p.Ellipse(center - V(radius * 0.32f, radius * 0.45f), radius * 0.32f, radius * 0.2f, new Color(1, 1, 1, 0.55f), 4f);
    }

    // --- badges and emblems --------------------------------------------------------------------------

    /// <summary>The round gold-rimmed badge every face puts its second idea in, at the motif's lower right.</summary>
    public static readonly Vector2 BadgeCenter = new(226f, 224f);
    /// <summary>
    /// A nominal radius: the fill stops at 37 and the gold rim runs to 42, so the rim is 5 pixels
    /// wide. Leave 42 pixels around BadgeCenter, plus room for the shadow.
    /// </summary>
    public const float BadgeRadius = 38f;

    public static void Badge(PixelPainter p, Color fill)
    {
        var c = BadgeCenter;
        p.Circle(c + V(0, 6), BadgeRadius + 3, ShadowColor, 14f);
        p.Circle(c, BadgeRadius + 4, Paint.Linear(c - V(0, BadgeRadius), c + V(0, BadgeRadius), GoldLight, Palette.GoldDark));
        p.Circle(c, BadgeRadius - 1, Paint.Radial(c - V(10, 14), BadgeRadius * 1.5f, Lighten(fill, 0.2f), Darken(fill, 0.35f)));
    }

    public static void Lock(PixelPainter p, Vector2 center, float size)
    {
        // The shackle is a whole ring, drawn first. The body's top edge at -0.14s then hides its
        // lower part, which leaves only the arch.
        var s = size;
        p.Ring(center + V(0, -0.18f * s), 0.26f * s, 0.11f * s, Paint.Vertical(center.Y - 0.5f * s, center.Y, Color.Hex("#E8ECF4"), Color.Hex("#9AA3B5")));
        var body = center + V(0, 0.16f * s);
        p.RoundedRect(body, V(0.78f * s, 0.6f * s), 0.1f * s, Paint.Vertical(body.Y - 0.3f * s, body.Y + 0.3f * s, GoldLight, Palette.GoldDark));
        p.Circle(body + V(0, -0.05f * s), 0.08f * s, Ink);
        p.RoundedRect(body + V(0, 0.07f * s), V(0.07f * s, 0.2f * s), 0.03f * s, Ink);
    }

    public static void Plus(PixelPainter p, Vector2 center, float size, Color color)
    {
        // The bars cross in the middle, so a translucent colour would be blended twice there.
        p.RoundedRect(center, V(size, size * 0.3f), size * 0.1f, color);
        p.RoundedRect(center, V(size * 0.3f, size), size * 0.1f, color);
    }

    /// <summary>A star of <paramref name="points"/> tips; <paramref name="inner"/> is the inner radius as a share of the outer.</summary>
    public static void Star(PixelPainter p, Vector2 center, float radius, Paint paint, int points = 5, float inner = 0.45f, float angle = 0f, float softness = 1f)
    {
        // Tips and notches alternate, hence two corners per tip. The buffer is on the stack and
        // grows with the number of tips, so keep that number small; with fewer than two tips
        // Polygon has under three corners and draws nothing.
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? radius : radius * inner;
            // Corner 0 is a tip pointing straight up when angle is 0. For five tips the corners
            // are 36 degrees apart.
            pts[i] = At(center, angle + i * MathF.PI / points, 0, -r);
        }
        p.Polygon(pts, paint, softness);
    }

    public static void Crown(PixelPainter p, Vector2 center, float width)
    {
        // Two measures are in use: the outline passed to Shape is in shares of the full width, the
        // jewels and band in shares of the half width w and the height h. They have to agree: the
        // outer balls at w * 1.05 sit on the spikes at 0.525 of the width.
        var w = width / 2;
        var h = width * 0.62f;
        p.Ellipse(center + V(0, h * 0.62f), w * 1.1f, h * 0.14f, ShadowColor, 8f);
        Shape(p, center, width, 0f, [V(-0.5f, 0.31f), V(-0.525f, -0.28f), V(-0.24f, 0f), V(0f, -0.384f), V(0.24f, 0f), V(0.525f, -0.28f), V(0.5f, 0.31f)],
            Paint.Vertical(center.Y - h * 0.6f, center.Y + h * 0.5f, GoldLight, Palette.GoldDark));
        p.Circle(center + V(-w * 1.05f, -h * 0.5f), width * 0.06f, GoldLight);
        p.Circle(center + V(0, -h * 0.68f), width * 0.07f, GoldLight);
        p.Circle(center + V(w * 1.05f, -h * 0.5f), width * 0.06f, GoldLight);
        p.RoundedRect(center + V(0, h * 0.42f), V(width * 1.02f, h * 0.2f), 3f, Palette.GoldDark);
        p.Circle(center + V(0, h * 0.12f), width * 0.08f, Palette.CardRed);
        p.Circle(center + V(-w * 0.55f, h * 0.2f), width * 0.05f, Palette.ChipBlue);
        p.Circle(center + V(w * 0.55f, h * 0.2f), width * 0.05f, Palette.ChipGreen);
    }

    public static void Target(PixelPainter p, Vector2 center, float radius, Color ring, Color between)
    {
        // Discs shrink from the full radius to 0.2 of it, painted from large to small so that each
        // leaves a ring of the previous one showing. Colours alternate, beginning and ending with
        // ring.
        for (var i = 0; i < 5; i++)
            p.Circle(center, radius * (1f - i * 0.2f), i % 2 == 0 ? ring : between);
        p.Circle(center, radius * 0.1f, Palette.Gold);
    }

    public static void Flag(PixelPainter p, Vector2 foot, float height, Color cloth)
    {
        p.Line(foot, foot + V(0, -height), height * 0.06f, Paint.Vertical(foot.Y - height, foot.Y, GoldLight, Palette.GoldDark));
        // The cloth starts at 0.03 of the height, half the pole's thickness, so it begins right at
        // the pole's edge.
        Shape(p, foot, height, 0f, [V(0.03f, -0.95f), V(0.62f, -0.82f), V(0.5f, -0.68f), V(0.03f, -0.55f)], cloth);
        p.Circle(foot + V(0, -height), height * 0.06f, GoldLight);
    }

    public static void Trophy(PixelPainter p, Vector2 center, float size)
    {
        var s = size;
        // The gradient is fixed to the picture, not to a shape, so the cup and the plate under its
        // stem share one light from left to right.
        var gold = Paint.Linear(center + V(-0.4f * s, 0), center + V(0.4f * s, 0), GoldLight, Palette.GoldDark);
        p.Ellipse(center + V(0, 0.56f * s), 0.42f * s, 0.07f * s, ShadowColor, 10f);
        // The handles are full rings centred on the cup's sides; the cup, drawn after them, hides
        // their inner halves.
        p.Ring(center + V(-0.34f * s, -0.2f * s), 0.14f * s, 0.06f * s, Palette.GoldDark);
        p.Ring(center + V(0.34f * s, -0.2f * s), 0.14f * s, 0.06f * s, Palette.GoldDark);
        Span<Vector2> cup = stackalloc Vector2[12];
        for (var i = 0; i <= 8; i++)
        {
            // Nine points run along the bowl from the left rim through the lowest point, at i = 4
            // and 0.02s below the centre, to the right rim.
            var a = MathF.PI * i / 8f;
            cup[i] = center + V(-MathF.Cos(a) * 0.34f * s, -0.4f * s + MathF.Sin(a) * 0.42f * s);
        }
        // The arc ended on the right, so the right rim corner comes first and the left one second;
        // swapped, the outline would cross itself.
        cup[9] = center + V(0.34f * s, -0.42f * s);
        cup[10] = center + V(-0.34f * s, -0.42f * s);
        // Only the eleven points that were set are passed on, since the unset twelfth would become
        // a corner of the cup.
        p.Polygon(cup[..11], gold);
        p.Ellipse(center + V(0, -0.41f * s), 0.34f * s, 0.05f * s, GoldLight);
        p.RoundedRect(center + V(0, 0.13f * s), V(0.1f * s, 0.2f * s), 2f, Palette.GoldDark);
        p.RoundedRect(center + V(0, 0.27f * s), V(0.36f * s, 0.08f * s), 3f, gold);
        p.RoundedRect(center + V(0, 0.42f * s), V(0.5f * s, 0.22f * s), 5f, Paint.Vertical(center.Y + 0.31f * s, center.Y + 0.53f * s, Color.Hex("#5A3A1E"), Color.Hex("#2E1C0D")));
        p.RoundedRect(center + V(0, 0.42f * s), V(0.3f * s, 0.07f * s), 2f, GoldLight.WithAlpha(0.9f));
        Star(p, center + V(0, -0.16f * s), 0.12f * s, GoldLight);
    }

    // --- wheels, vehicles, animals -------------------------------------------------------------------

    /// <summary>A roulette wheel: wooden rim, red and black pockets with one green, gold hub and a ball.</summary>
    public static void Wheel(PixelPainter p, Vector2 center, float radius, Color rim)
    {
        p.Circle(center + V(0, 8), radius, ShadowColor, 18f);
        p.Circle(center, radius, Paint.Radial(center - V(radius * 0.3f, radius * 0.4f), radius * 1.6f, Lighten(rim, 0.25f), Darken(rim, 0.35f)));
        var pocket = radius * 0.84f;
        const int count = 18;
        // Allocated once outside the loop, because stack memory taken inside it would not be
        // released until the method returns.
        Span<Vector2> pts = stackalloc Vector2[6];
        for (var i = 0; i < count; i++)
        {
            var a0 = i * MathF.Tau / count;
            var a1 = (i + 1) * MathF.Tau / count;
            pts[0] = center;
            // A wedge is the centre plus five points along its arc, 5 degrees apart. The outer
            // edge is made of short straight pieces so close to the circle that the gold ring
            // drawn next covers the difference.
            for (var k = 0; k < 5; k++) pts[k + 1] = At(center, a0 + (a1 - a0) * k / 4f, 0, -pocket);
            // Pocket 0 is green, the other even ones are red and the odd ones Ink. With 18 pockets
            // both neighbours of the green one, 1 and 17, are black, and no two neighbours share a
            // colour.
            var color = i == 0 ? Palette.ChipGreen : i % 2 == 0 ? Palette.CardRed : Ink;
            p.Polygon(pts, color);
        }
        p.Ring(center, pocket, 3f, Palette.GoldDark);
        for (var i = 0; i < count; i++)
            p.Line(At(center, i * MathF.Tau / count, 0, -pocket * 0.55f), At(center, i * MathF.Tau / count, 0, -pocket), 1.5f, Palette.Gold.WithAlpha(0.8f));
        // Covers the inner part of the wedges and turns them into a band of pockets; the dividers
        // above start at this same radius.
        p.Circle(center, pocket * 0.55f, Paint.Radial(center - V(8, 10), pocket * 0.7f, Color.Hex("#3A2A1C"), Color.Hex("#140C06")));
        p.Ring(center, pocket * 0.55f, 3f, Palette.GoldDark);
        p.Circle(center, radius * 0.2f, Paint.Radial(center - V(4, 5), radius * 0.3f, GoldLight, Palette.GoldDark));
        // Four spokes on the diagonals, each with a knob at its end. They are drawn over the hub,
        // and the small cap after the loop hides where they cross.
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2 + MathF.PI / 4;
            p.Line(center, At(center, a, 0, -pocket * 0.42f), 5f, Palette.Gold);
            p.Circle(At(center, a, 0, -pocket * 0.42f), 5f, GoldLight);
        }
        p.Circle(center, radius * 0.08f, GoldLight);
        // At 0.72 of the pocket radius the ball lies within the band, which starts at 0.55. An
        // angle of 0.6 radians, about 34 degrees, puts it in pocket 1, which spans 20 to 40
        // degrees.
        Ball(p, At(center, 0.6f, 0, -pocket * 0.72f), radius * 0.08f, Palette.CardFace);
    }

    /// <summary>A side-on sports car, <paramref name="length"/> pixels long, facing right.</summary>
    public static void Car(PixelPainter p, Vector2 center, float length, Color body)
    {
        // Coordinates are shares of the length, with the nose at positive x. Wheels come last so
        // that they cover the body's lower edge, which has no wheel arches cut into it.
        var l = length;
        p.Ellipse(center + V(0, 0.2f * l), 0.52f * l, 0.05f * l, ShadowColor, 10f);
        Shape(p, center, l, 0f, [V(-0.5f, 0.14f), V(-0.5f, -0.02f), V(-0.4f, -0.07f), V(-0.22f, -0.09f), V(-0.08f, -0.22f),
            V(0.16f, -0.22f), V(0.3f, -0.08f), V(0.47f, -0.04f), V(0.51f, 0.04f), V(0.5f, 0.14f)],
            Paint.Vertical(center.Y - 0.22f * l, center.Y + 0.14f * l, Lighten(body, 0.25f), Darken(body, 0.3f)));
        Shape(p, center, l, 0f, [V(-0.17f, -0.09f), V(-0.05f, -0.19f), V(0.14f, -0.19f), V(0.25f, -0.09f)],
            Paint.Vertical(center.Y - 0.19f * l, center.Y - 0.09f * l, Color.Hex("#CFE6FF"), Color.Hex("#5C84B8")));
        // A dark pillar over the glass, which makes two windows out of one polygon.
        p.Line(center + V(0.04f * l, -0.19f * l), center + V(0.04f * l, -0.09f * l), 0.02f * l, Darken(body, 0.3f));
        p.Line(center + V(-0.42f * l, 0.02f * l), center + V(0.42f * l, 0.02f * l), 0.012f * l, Palette.CardFace.WithAlpha(0.55f));
        p.RoundedRect(center + V(0.47f * l, 0f), V(0.05f * l, 0.035f * l), 2f, GoldLight);
        foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
        {
            var w = center + V(x * l, 0.13f * l);
            p.Circle(w, 0.1f * l, Ink);
            p.Circle(w, 0.055f * l, Color.Hex("#B8C0CC"));
            p.Circle(w, 0.02f * l, Ink);
        }
    }

    public static void Paw(PixelPainter p, Vector2 center, float size, Paint paint)
    {
        // The pad and the four toes do not overlap, so unlike the suits this shape also takes a
        // translucent paint evenly.
        var s = size;
        p.Ellipse(center + V(0, 0.16f * s), 0.27f * s, 0.22f * s, paint);
        p.Ellipse(center + V(-0.36f * s, -0.1f * s), 0.11f * s, 0.14f * s, paint);
        p.Ellipse(center + V(-0.14f * s, -0.3f * s), 0.11f * s, 0.15f * s, paint);
        p.Ellipse(center + V(0.14f * s, -0.3f * s), 0.11f * s, 0.15f * s, paint);
        p.Ellipse(center + V(0.36f * s, -0.1f * s), 0.11f * s, 0.14f * s, paint);
    }

    /// <summary>A propeller plane seen from the side, nose along <paramref name="angle"/> (0 points right, clockwise).</summary>
    public static void Plane(PixelPainter p, Vector2 center, float size, float angle, Color color)
    {
        var s = size;
        var dark = Darken(color, 0.3f);
        p.RoundedRect(center + V(0, 10), V(s * 0.9f, s * 0.16f), s * 0.08f, ShadowColor, angle, 12f);
        // The fin is drawn before the fuselage, which hides its foot; the wing and tailplane come
        // after it and so appear on the near side.
        Shape(p, center, s, angle, [V(-0.5f, -0.32f), V(-0.38f, -0.32f), V(-0.26f, -0.02f), V(-0.46f, -0.02f)], dark);
        p.RoundedRect(At(center, angle, -0.02f * s, 0), V(s * 0.92f, s * 0.2f), s * 0.1f, Paint.Linear(At(center, angle, 0, -0.1f * s), At(center, angle, 0, 0.1f * s), Lighten(color, 0.2f), Darken(color, 0.2f)), angle);
        Shape(p, center, s, angle, [V(-0.02f, 0.02f), V(0.16f, 0.02f), V(0.02f, 0.34f), V(-0.12f, 0.34f)], dark);
        Shape(p, center, s, angle, [V(-0.5f, -0.04f), V(-0.38f, -0.04f), V(-0.42f, 0.1f), V(-0.54f, 0.1f)], dark);
        p.Circle(At(center, angle, 0.16f * s, -0.09f * s), 0.07f * s, Color.Hex("#CFE6FF"));
        p.RoundedRect(At(center, angle, 0.46f * s, 0), V(s * 0.05f, s * 0.13f), s * 0.02f, Palette.Gold, angle);
        p.RoundedRect(At(center, angle, 0.5f * s, 0), V(s * 0.035f, s * 0.42f), s * 0.015f, Color.Hex("#2A2A33"), angle);
    }

    // --- slots ---------------------------------------------------------------------------------------

    /// <summary>The figure seven slot reels show, drawn as thick strokes.</summary>
    public static void Seven(PixelPainter p, Vector2 center, float height, Color color)
    {
        var h = height;
        Span<Vector2> pts = stackalloc Vector2[3];
        pts[0] = center + V(-0.3f * h, -0.38f * h);
        pts[1] = center + V(0.32f * h, -0.38f * h);
        pts[2] = center + V(-0.08f * h, 0.42f * h);
        // A darker copy of both strokes, shifted by a few fixed pixels, gives the figure depth. It
        // has to come before the coloured strokes.
        p.Line(pts[0] + V(1.5f, 2.5f), pts[1] + V(1.5f, 2.5f), 0.2f * h, Darken(color, 0.55f));
        p.Line(pts[1] + V(1.5f, 2.5f), pts[2] + V(1.5f, 2.5f), 0.2f * h, Darken(color, 0.55f));
        p.Polyline(pts, 0.2f * h, Paint.Vertical(center.Y - h / 2, center.Y + h / 2, Lighten(color, 0.2f), color));
    }

    public static void Gem(PixelPainter p, Vector2 center, float size, Color color)
    {
        var s = size;
        Shape(p, center, s, 0f, [V(-0.5f, -0.15f), V(-0.28f, -0.42f), V(0.28f, -0.42f), V(0.5f, -0.15f), V(0f, 0.48f)], Darken(color, 0.2f));
        // Facets are layered from dark to light. This triangle and the light top facet leave the
        // darker first outline visible only as the two slanted corners at the upper left and
        // right.
        Shape(p, center, s, 0f, [V(-0.5f, -0.15f), V(0.5f, -0.15f), V(0f, 0.48f)], color);
        Shape(p, center, s, 0f, [V(-0.22f, -0.15f), V(0.22f, -0.15f), V(0f, 0.48f)], Lighten(color, 0.2f));
        Shape(p, center, s, 0f, [V(-0.28f, -0.42f), V(0.28f, -0.42f), V(0.22f, -0.15f), V(-0.22f, -0.15f)], Lighten(color, 0.45f));
        p.Circle(center + V(-0.12f * s, -0.3f * s), 0.05f * s, new Color(1, 1, 1, 0.85f));
    }

    public static void Lantern(PixelPainter p, Vector2 center, float size)
    {
        var s = size;
        p.Line(center + V(0, -0.55f * s), center + V(0, -0.4f * s), 0.04f * s, Palette.GoldDark);
        p.Ellipse(center, 0.4f * s, 0.34f * s, Paint.Radial(center - V(0.12f * s, 0.1f * s), 0.5f * s, Color.Hex("#FF6A4D"), Color.Hex("#A3121C")));
        // Narrower translucent layers over the body suggest its ribs. The gold caps are drawn
        // later, over the top and bottom ends where these would show.
        p.Ellipse(center, 0.2f * s, 0.33f * s, Color.Hex("#7E0C14").WithAlpha(0.3f));
        p.Line(center + V(0, -0.32f * s), center + V(0, 0.32f * s), 0.02f * s, Color.Hex("#7E0C14").WithAlpha(0.5f));
        p.RoundedRect(center + V(0, -0.34f * s), V(0.34f * s, 0.09f * s), 2f, Palette.Gold);
        p.RoundedRect(center + V(0, 0.34f * s), V(0.34f * s, 0.09f * s), 2f, Palette.Gold);
        p.Line(center + V(0, 0.38f * s), center + V(0, 0.54f * s), 0.05f * s, Palette.Gold);
        p.Ellipse(center + V(0, 0.56f * s), 0.045f * s, 0.05f * s, Palette.GoldDark);
    }

    public static void Leaf(PixelPainter p, Vector2 center, float size, float angle, Color color)
    {
        var s = size;
        Span<Vector2> pts = stackalloc Vector2[24];
        for (var i = 0; i < 12; i++)
        {
            var t = i / 11f;
            var y = -0.5f + t;
            // Half the leaf's width: zero at both ends, and 0.285 halfway. The last factor falls
            // from 1.1 to 0.8, which makes the half towards the tip fuller than the half towards
            // the stalk.
            var w = MathF.Sin(t * MathF.PI) * 0.3f * (1.1f - 0.3f * t);
            pts[i] = At(center, angle, w * s, y * s);
            // The left side is filled from the back of the buffer, so the 24 points run down the
            // right side and up the left without crossing. The sides meet at each end in
            // practically the same point, and the polygon's distance code copes with such
            // zero-length edges.
            pts[23 - i] = At(center, angle, -w * s, y * s);
        }
        p.Polygon(pts, Paint.Linear(At(center, angle, -0.3f * s, 0), At(center, angle, 0.3f * s, 0), Lighten(color, 0.25f), Darken(color, 0.2f)));
        p.Line(At(center, angle, 0, -0.42f * s), At(center, angle, 0, 0.6f * s), 0.035f * s, Darken(color, 0.4f));
        for (var i = 0; i < 4; i++)
        {
            var y = -0.25f + i * 0.18f;
            p.Line(At(center, angle, 0, y * s), At(center, angle, 0.18f * s, (y - 0.12f) * s), 0.025f * s, Darken(color, 0.35f));
            p.Line(At(center, angle, 0, y * s), At(center, angle, -0.18f * s, (y - 0.12f) * s), 0.025f * s, Darken(color, 0.35f));
        }
    }

    /// <summary>A slot machine's window of three reels, one symbol each, drawn by <paramref name="symbol"/> (reel index, centre, size).</summary>
    public static void Reels(PixelPainter p, Vector2 center, Color body, Action<PixelPainter, int, Vector2, float> symbol)
    {
        // The cabinet has a fixed size in pixels, and so do the parts below; there is no scale to
        // pass in.
        var size = V(236, 168);
        p.RoundedRect(center + V(0, 8), size, 26, ShadowColor, 0, 18);
        p.RoundedRect(center, size, 26, Paint.Vertical(center.Y - size.Y / 2, center.Y + size.Y / 2, GoldLight, Palette.GoldDark));
        p.RoundedRect(center, size - V(12, 12), 21, Paint.Vertical(center.Y - size.Y / 2, center.Y + size.Y / 2, Lighten(body, 0.1f), Darken(body, 0.45f)));
        for (var i = 0; i < 3; i++)
        {
            // Reels are 70 pixels apart and 68 wide with their gold frame, which leaves 2 pixels
            // of cabinet between them.
            var c = center + V((i - 1) * 70, 0);
            var reel = V(62, 128);
            p.RoundedRect(c, reel + V(6, 6), 12, Palette.GoldDark);
            p.RoundedRect(c, reel, 10, Palette.CardFace);
            // Dark at the reel's top edge and clear towards the middle; with its mirror image
            // below, this makes the flat strip look like a curved drum.
            p.RoundedRect(c - V(0, reel.Y * 0.33f), V(reel.X, reel.Y * 0.34f), 10, Paint.Vertical(c.Y - reel.Y / 2, c.Y - reel.Y * 0.16f, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0f)));
            p.RoundedRect(c + V(0, reel.Y * 0.33f), V(reel.X, reel.Y * 0.34f), 10, Paint.Vertical(c.Y + reel.Y * 0.16f, c.Y + reel.Y / 2, new Color(0, 0, 0, 0f), new Color(0, 0, 0, 0.35f)));
            // Called at once for each reel, left to right, after the shading, so the symbol stays
            // bright. Nothing clips it to the 62 pixel wide reel, so the callback has to keep
            // within the size it is given.
            symbol(p, i, c, 50f);
        }
        Span<Vector2> mark = stackalloc Vector2[3];
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The side factor mirrors the marker: its tip is 102 pixels from the middle and its
            // base 111, so both arrows point inwards at the row of symbols.
            var tip = center + V(side * (size.X / 2 - 16), 0);
            mark[0] = tip;
            mark[1] = tip + V(side * 9, -8);
            mark[2] = tip + V(side * 9, 8);
            p.Polygon(mark, Palette.CardRed);
        }
        // The lever stands outside the cabinet. The knob's right edge is 128 + 6 + 11 = 145 pixels
        // from the centre, against 118 for the cabinet, so the picture needs more room on the
        // right than on the left.
        var lever = center + V(size.X / 2 + 10, -6);
        p.RoundedRect(lever + V(-4, 12), V(14, 40), 5, Palette.GoldDark);
        p.Line(lever + V(2, 10), lever + V(6, -70), 6, Color.Hex("#C7CCD6"));
        Ball(p, lever + V(6, -74), 11, Palette.CardRed);
    }

    // --- colours -------------------------------------------------------------------------------------

    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);
    /// <summary>
    /// The white it blends towards has the colour's own alpha, so lightening a translucent colour
    /// does not make it more opaque; Darken does the same with black.
    /// </summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);
}
