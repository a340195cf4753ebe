using System.Collections.Concurrent;
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy.Rules;

namespace Vantora.Rummy;

/// <summary>
/// The rummy cards painted in code: faces with rank and suit in the top-left corner (the only part of a card
/// that shows in an overlapped hand) and a large pip or, on a jack, queen or king, a court figure; the back, and the badge that marks a card acting as a joker.
/// Each picture is painted once, on first use.
/// </summary>
public static class CardArt
{
    /// <summary>Texture pixels per world unit: a card is 1 x 1.41 units, painted at twice its size on the table.</summary>
    public const float PixelsPerUnit = 160f;
    const int W = 160, H = 226;

    static readonly ConcurrentDictionary<string, Lazy<Sprite>> Faces = new(StringComparer.Ordinal);
    static readonly Lazy<Sprite> BackSprite = new(() => Make(PaintBack(), "back"));
    static readonly Lazy<Sprite> BadgeSprite = new(() => Make(PaintBadge(), "joker-badge"));
    static readonly Lazy<Sprite> FrameSprite = new(() => Make(PaintAvatarFrame(), "avatar-frame"));

    static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    /// <summary>Every code of one deck: four suits of thirteen ranks, then the two printed jokers.</summary>
    public static readonly IReadOnlyList<string> DeckCodes = BuildCodes();

    static string[] BuildCodes()
    {
        var codes = new List<string>();
        foreach (var suit in CardCode.Suits)
            foreach (var rank in Ranks) codes.Add(suit + rank);
        codes.Add("jkr1");
        codes.Add("jkr2");
        return codes.ToArray();
    }

    /// <summary>The face of a code in any case; an unknown code gets a blank face showing only its frame.</summary>
    public static Sprite Face(string? code)
    {
        var key = (code ?? "").Trim().ToLowerInvariant();
        // Codes come from the server: every unknown one shares the blank face, so odd codes paint no new pictures.
        if (!Known.Contains(key)) key = "";
        return Faces.GetOrAdd(key, k => new Lazy<Sprite>(() => Make(PaintFace(k), k))).Value;
    }

    static readonly HashSet<string> Known = new(DeckCodes, StringComparer.Ordinal);

    /// <summary>Whether a code in any case names a card of the deck.</summary>
    public static bool IsKnown(string? code) => Known.Contains((code ?? "").Trim().ToLowerInvariant());

    public static Sprite Back => BackSprite.Value;

    /// <summary>The mark on a card that acts as a joker.</summary>
    public static Sprite JokerBadge => BadgeSprite.Value;

    /// <summary>The ring drawn around an avatar once its picture has loaded.</summary>
    public static Sprite AvatarFrame => FrameSprite.Value;

    static Sprite Make(ImageData image, string name) =>
        new(new Texture(image, name), pixelsPerUnit: PixelsPerUnit, name: name);

    // ---- faces ----------------------------------------------------------------------------------------------

    enum Suit { Hearts, Spades, Diamonds, Clubs, None }

    static Suit SuitOf(string code) => code.Length < 2 ? Suit.None : code[..2] switch
    {
        "rp" => Suit.Hearts,
        "bl" => Suit.Spades,
        "rs" => Suit.Diamonds,
        "bp" => Suit.Clubs,
        _ => Suit.None,
    };

    static ImageData PaintFace(string code)
    {
        var p = new PixelPainter(W, H);
        var center = new Vector2(W / 2f, H / 2f);
        p.RoundedRect(center + new Vector2(0, 2), new Vector2(W - 4, H - 4), 14, Palette.Shadow, softness: 3f);
        p.RoundedRect(center, new Vector2(W - 6, H - 6), 12, Paint.Vertical(0, H, Palette.CardFace, Color.Hex("#ECEAE2")));
        p.RoundedRectStroke(center, new Vector2(W - 6, H - 6), 12, 2f, Color.Hex("#B8B4A8"));

        if (code is "jkr1" or "jkr2")
        {
            var ink = code == "jkr1" ? Palette.CardRed : Palette.CardBlack;
            Glyphs.Draw(p, "J", new Vector2(14, 14), 36, ink, 6.5f);
            Star(p, new Vector2(30, 78), 16, ink);
            Star(p, new Vector2(W / 2f + 14, H / 2f + 22), 44, Palette.Gold);
            Star(p, new Vector2(W / 2f + 14, H / 2f + 22), 22, ink);
            return p.ToImage();
        }

        var suit = SuitOf(code);
        var rank = code.Length > 2 ? code[2..] : "";
        var color = suit is Suit.Hearts or Suit.Diamonds ? Palette.CardRed : Palette.CardBlack;
        if (suit == Suit.None || Array.IndexOf(Ranks, rank) < 0) return p.ToImage();

        var text = rank.ToUpperInvariant();
        Glyphs.Draw(p, text, new Vector2(text.Length > 1 ? 8 : 12, 14), 40, color, text.Length > 1 ? 6f : 7f);
        Pip(p, suit, new Vector2(32, 84), 19, color);
        if (rank is "j" or "q" or "k") Court(p, rank[0], suit, color);
        else Pip(p, suit, new Vector2(W / 2f + 16, H / 2f + 30), 46, color);
        return p.ToImage();
    }

    // ---- court faces ------------------------------------------------------------------------------------------

    /// <summary>The court figure's panel: right of the corner index, so an overlapped hand still shows the index whole.</summary>
    static readonly Vector2 CourtCenter = new(102, 117), CourtSize = new(94, 194);
    static readonly Lazy<(int[], byte[])> CourtOutline = new(() =>
        PixelPainter.RoundedRectOutline(W, H, CourtCenter, CourtSize - new Vector2(4, 4), 8));

    /// <summary>
    /// A jack, queen or king: a gold-framed panel with a half figure in the suit's colour, the suit on its chest and
    /// the rank's headwear (a feathered cap, a tiara, a crown), and the rank's letter on the crest below.
    /// </summary>
    static void Court(PixelPainter card, char rank, Suit suit, Color ink)
    {
        var p = new PixelPainter(W, H);
        var c = CourtCenter;
        var top = c.Y - CourtSize.Y / 2f;
        var bottom = c.Y + CourtSize.Y / 2f;
        p.Fill(Paint.Vertical(top, bottom, Palette.Gold.WithAlpha(0.16f), Palette.Gold.WithAlpha(0.38f)));
        p.Rays(new Vector2(c.X, top + 70), 18, Palette.Gold.WithAlpha(0.12f));

        var head = new Vector2(c.X, top + 74);
        var robe = ink == Palette.CardRed ? Palette.CardRed : Palette.CardBlack;
        var trim = Palette.Gold;

        // Hair or beard behind and around the face.
        if (rank == 'q')
        {
            p.Ellipse(head + new Vector2(0, 12), 26, 32, Palette.GoldDark);
            p.Ellipse(head + new Vector2(0, 26), 22, 18, Palette.GoldDark);
        }
        else if (rank == 'j') p.Ellipse(head + new Vector2(0, -2), 21, 22, Palette.Wood);

        // Shoulders and robe, with a gold edge, a centre band and the suit on the chest.
        var shoulder = top + 112;
        Span<Vector2> body = [new(c.X - 44, bottom), new(c.X - 40, shoulder + 14), new(c.X - 22, shoulder), new(c.X + 22, shoulder), new(c.X + 40, shoulder + 14), new(c.X + 44, bottom)];
        p.Polygon(body, trim);
        Span<Vector2> inner = [new(c.X - 38, bottom), new(c.X - 35, shoulder + 17), new(c.X - 20, shoulder + 5), new(c.X + 20, shoulder + 5), new(c.X + 35, shoulder + 17), new(c.X + 38, bottom)];
        p.Polygon(inner, robe);
        p.Line(new Vector2(c.X, shoulder + 6), new Vector2(c.X, bottom), 7f, trim);
        Span<Vector2> collar = [new(c.X - 20, shoulder + 4), new(c.X, shoulder + 26), new(c.X + 20, shoulder + 4)];
        p.Polyline(collar, 4f, Palette.CardFace);
        p.Circle(new Vector2(c.X, shoulder + 48), 17, Palette.CardFace);
        p.Ring(new Vector2(c.X, shoulder + 48), 17, 2.5f, trim);
        Pip(p, suit, new Vector2(c.X, shoulder + 48), 10, ink);

        // Neck, face and features.
        p.RoundedRect(head + new Vector2(0, 22), new Vector2(14, 16), 4, Palette.Skin);
        p.Ellipse(head, 17, 20, Palette.Skin);
        p.Circle(head + new Vector2(-6, -2), 2.2f, Palette.CardBlack);
        p.Circle(head + new Vector2(6, -2), 2.2f, Palette.CardBlack);
        p.Line(head + new Vector2(-4, 10), head + new Vector2(4, 10), 2f, Palette.CardRed);
        if (rank == 'k')
        {
            // A full beard under the mouth and a moustache over it.
            Span<Vector2> beard = [head + new Vector2(-17, 2), head + new Vector2(17, 2), head + new Vector2(12, 24), head + new Vector2(0, 32), head + new Vector2(-12, 24)];
            p.Polygon(beard, Palette.TextMuted);
            p.Line(head + new Vector2(-7, 7), head + new Vector2(7, 7), 3.5f, Palette.TextMuted);
            p.Line(head + new Vector2(-4, 12), head + new Vector2(4, 12), 2f, Palette.CardRed);
        }

        // Headwear by rank.
        switch (rank)
        {
            case 'k':
                Span<Vector2> crown = [head + new Vector2(-19, -12), head + new Vector2(-21, -40), head + new Vector2(-10, -26), head + new Vector2(0, -44), head + new Vector2(10, -26), head + new Vector2(21, -40), head + new Vector2(19, -12)];
                p.Polygon(crown, trim);
                p.RoundedRect(head + new Vector2(0, -14), new Vector2(40, 8), 3, Palette.GoldDark);
                p.Circle(head + new Vector2(0, -44), 3.5f, Palette.CardRed);
                p.Circle(head + new Vector2(-21, -40), 3f, Palette.ChipBlue);
                p.Circle(head + new Vector2(21, -40), 3f, Palette.ChipBlue);
                p.Circle(head + new Vector2(0, -14), 2.8f, Palette.CardRed);
                break;
            case 'q':
                p.RoundedRect(head + new Vector2(0, -17), new Vector2(34, 7), 3, trim);
                for (var i = -1; i <= 1; i++)
                {
                    var tip = head + new Vector2(i * 11, i == 0 ? -32 : -27);
                    Span<Vector2> spike = [head + new Vector2(i * 11 - 6, -19), tip, head + new Vector2(i * 11 + 6, -19)];
                    p.Polygon(spike, trim);
                    p.Circle(tip, 3.2f, i == 0 ? Palette.CardRed : Palette.CardFace);
                }
                break;
            default:
                // A flat cap with a feather in the suit's colour.
                p.Ellipse(head + new Vector2(0, -16), 23, 9, robe);
                p.RoundedRect(head + new Vector2(0, -11), new Vector2(38, 5), 2, trim);
                Span<Vector2> feather = [head + new Vector2(12, -20), head + new Vector2(24, -36), head + new Vector2(36, -40)];
                p.Polyline(feather, 4f, trim);
                break;
        }

        p.Clip(CourtOutline.Value);
        card.Layer(p.Pixels);
        card.RoundedRectStroke(c, CourtSize - new Vector2(3, 3), 9, 3f, Palette.GoldDark);
        card.RoundedRectStroke(c, CourtSize - new Vector2(11, 11), 6, 1.2f, Palette.Gold);
    }

    static void Pip(PixelPainter p, Suit suit, Vector2 c, float r, Color color)
    {
        switch (suit)
        {
            case Suit.Hearts:
                p.Circle(c + new Vector2(-r * 0.48f, -r * 0.3f), r * 0.54f, color);
                p.Circle(c + new Vector2(r * 0.48f, -r * 0.3f), r * 0.54f, color);
                p.Polygon([c + new Vector2(-r * 0.98f, -r * 0.12f), c + new Vector2(r * 0.98f, -r * 0.12f), c + new Vector2(0, r * 0.95f)], color);
                break;
            case Suit.Diamonds:
                p.Polygon([c + new Vector2(0, -r), c + new Vector2(r * 0.72f, 0), c + new Vector2(0, r), c + new Vector2(-r * 0.72f, 0)], color);
                break;
            case Suit.Spades:
                p.Circle(c + new Vector2(-r * 0.46f, r * 0.2f), r * 0.5f, color);
                p.Circle(c + new Vector2(r * 0.46f, r * 0.2f), r * 0.5f, color);
                p.Polygon([c + new Vector2(-r * 0.94f, r * 0.06f), c + new Vector2(r * 0.94f, r * 0.06f), c + new Vector2(0, -r * 0.95f)], color);
                p.Polygon([c + new Vector2(0, r * 0.3f), c + new Vector2(r * 0.32f, r), c + new Vector2(-r * 0.32f, r)], color);
                break;
            case Suit.Clubs:
                p.Circle(c + new Vector2(0, -r * 0.48f), r * 0.44f, color);
                p.Circle(c + new Vector2(-r * 0.5f, r * 0.12f), r * 0.44f, color);
                p.Circle(c + new Vector2(r * 0.5f, r * 0.12f), r * 0.44f, color);
                p.Circle(c + new Vector2(0, 0), r * 0.3f, color);
                p.Polygon([c + new Vector2(0, 0), c + new Vector2(r * 0.32f, r), c + new Vector2(-r * 0.32f, r)], color);
                break;
        }
    }

    static void Star(PixelPainter p, Vector2 c, float r, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        p.Polygon(pts, color);
    }

    // ---- back, badge, frame ---------------------------------------------------------------------------------

    static ImageData PaintBack()
    {
        var p = new PixelPainter(W, H);
        var center = new Vector2(W / 2f, H / 2f);
        p.RoundedRect(center + new Vector2(0, 2), new Vector2(W - 4, H - 4), 14, Palette.Shadow, softness: 3f);
        p.RoundedRect(center, new Vector2(W - 6, H - 6), 12, Palette.CardFace);
        p.RoundedRect(center, new Vector2(W - 22, H - 22), 8, Paint.Vertical(0, H, Color.Hex("#B3202E"), Color.Hex("#7A1420")));
        var line = Color.Hex("#E0555F");
        for (var x = -H; x < W + H; x += 18)
        {
            p.Line(new Vector2(x, 12), new Vector2(x + H, 12 + H), 2f, line.WithAlpha(0.55f));
            p.Line(new Vector2(x + H, 12), new Vector2(x, 12 + H), 2f, line.WithAlpha(0.55f));
        }
        // The lattice runs past the inner panel; the white margin is painted again over it.
        p.RoundedRectStroke(center, new Vector2(W - 14, H - 14), 10, 10f, Palette.CardFace);
        p.RoundedRectStroke(center, new Vector2(W - 22, H - 22), 8, 3f, Palette.Gold);
        p.Circle(center, 28, Palette.Gold);
        p.Circle(center, 22, Color.Hex("#8E1824"));
        Star(p, center, 16, Palette.Gold);
        return p.ToImage();
    }

    static ImageData PaintBadge()
    {
        const int S = 60;
        var p = new PixelPainter(S, S);
        var c = new Vector2(S / 2f);
        p.Circle(c + new Vector2(0, 1.5f), S / 2f - 2, Palette.Shadow, 2f);
        p.Circle(c, S / 2f - 3, Palette.Gold);
        p.Ring(c, S / 2f - 5, 2.5f, Palette.GoldDark);
        Glyphs.Draw(p, "J", new Vector2(20, 13), 34, Palette.CardRed, 6f);
        return p.ToImage();
    }

    static ImageData PaintAvatarFrame()
    {
        const int S = 160;
        var p = new PixelPainter(S, S);
        var c = new Vector2(S / 2f);
        p.Ring(c, S / 2f - 6, 8f, Palette.Gold);
        p.Ring(c, S / 2f - 12, 2f, Palette.GoldDark);
        return p.ToImage();
    }

    /// <summary>Stroke letters for the ranks, on a 4 x 6 grid scaled to the asked height.</summary>
    static class Glyphs
    {
        static readonly Dictionary<char, float[][]> Strokes = new()
        {
            ['A'] = [[0, 6, 2, 0, 4, 6], [0.8f, 4, 3.2f, 4]],
            ['2'] = [[0.1f, 1.3f, 0.8f, 0.2f, 2, 0, 3.2f, 0.2f, 3.9f, 1.2f, 3.8f, 2.3f, 0, 6, 4, 6]],
            ['3'] = [[0.1f, 0.6f, 1, 0, 3, 0, 3.9f, 0.8f, 3.9f, 2.1f, 3, 2.9f, 1.5f, 2.9f], [3, 2.9f, 4, 3.8f, 4, 5.2f, 3, 6, 1, 6, 0, 5.4f]],
            ['4'] = [[3, 6, 3, 0, 0, 4.2f, 4, 4.2f]],
            ['5'] = [[3.9f, 0, 0.4f, 0, 0.1f, 2.8f, 2.8f, 2.5f, 3.9f, 3.4f, 4, 5.1f, 3, 6, 1, 6, 0, 5.3f]],
            ['6'] = [[3.6f, 0.4f, 2.6f, 0, 1.4f, 0, 0.3f, 0.9f, 0, 3, 0, 5, 1, 6, 3, 6, 4, 5, 4, 3.8f, 3, 3, 1, 3, 0, 3.9f]],
            ['7'] = [[0, 0, 4, 0, 1.5f, 6]],
            ['8'] = [[2, 2.9f, 0.6f, 2.3f, 0.4f, 1, 1.2f, 0, 2.8f, 0, 3.6f, 1, 3.4f, 2.3f, 2, 2.9f, 0.3f, 3.8f, 0.3f, 5.2f, 1.2f, 6, 2.8f, 6, 3.7f, 5.2f, 3.7f, 3.8f, 2, 2.9f]],
            ['9'] = [[0.4f, 5.6f, 1.4f, 6, 2.6f, 6, 3.7f, 5.1f, 4, 3, 4, 1, 3, 0, 1, 0, 0, 1, 0, 2.2f, 1, 3, 3, 3, 4, 2.1f]],
            ['1'] = [[0, 1, 1, 0, 1, 6]],
            ['0'] = [[2, 0, 3.4f, 0.5f, 4, 2, 4, 4, 3.4f, 5.5f, 2, 6, 0.6f, 5.5f, 0, 4, 0, 2, 0.6f, 0.5f, 2, 0]],
            ['J'] = [[1.2f, 0, 4, 0], [3, 0, 3, 4.7f, 2.1f, 6, 0.9f, 6, 0, 5]],
            ['Q'] = [[2, 0, 3.4f, 0.5f, 4, 2, 4, 4, 3.4f, 5.5f, 2, 6, 0.6f, 5.5f, 0, 4, 0, 2, 0.6f, 0.5f, 2, 0], [2.3f, 4.2f, 4.1f, 6.3f]],
            ['K'] = [[0, 0, 0, 6], [3.9f, 0, 0, 3.7f], [1.3f, 2.6f, 4, 6]],
        };

        /// <summary>Draws the text from its top-left corner; "10" is set narrower so that it fits the corner.</summary>
        public static void Draw(PixelPainter p, string text, Vector2 topLeft, float height, Color color, float stroke)
        {
            var unit = height / 6f;
            var squeeze = text.Length > 1 ? 0.62f : 1f;
            var x = topLeft.X;
            Span<Vector2> pts = stackalloc Vector2[32];
            foreach (var ch in text)
            {
                if (!Strokes.TryGetValue(ch, out var lines)) continue;
                var width = (ch == '1' ? 1f : 4f) * unit * squeeze;
                foreach (var line in lines)
                {
                    var n = line.Length / 2;
                    for (var i = 0; i < n; i++)
                        pts[i] = new Vector2(x + line[2 * i] * unit * squeeze, topLeft.Y + line[2 * i + 1] * unit);
                    p.Polyline(pts[..n], stroke, color);
                }
                x += width + unit * (text.Length > 1 ? 1.8f : 0.9f) * squeeze;
            }
        }
    }
}
