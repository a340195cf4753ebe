/*
 * Turns a game key into a finished tile sprite. Face looks the key up in the Games table and has
 * PaintFace stack the family's backdrop, the game's own motif and the family's finish, then clip
 * the result to the card outline. SlotFrames starts from the finished "korv" face and paints lamps
 * and a light sweep over it for each frame. Faces, family layers and frame atlases sit in
 * dictionaries of Lazy values, so threads that race for one entry still share a single painting.
 * Static initializers run from top to bottom here, so the tables built from Games have to stay
 * below it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Foundation;
using static Vantora.Platform.Lobby.TileMotifs;

namespace Vantora.Platform.Lobby;

/// <summary>
/// The lobby's game tile faces, painted in code: one rounded card per game in its family's colours, the game's
/// motif in the upper part and an empty dark band at the bottom where the scene lays the title. Faces are painted
/// once and shared; every member is safe to call from any thread.
/// </summary>
public static class GameArt
{
    /// <summary>
    /// The painters, the clip outline and the motif coordinates all work in this 300 by 380 pixel
    /// space. Many motifs use literal positions, so changing the size does not rescale them.
    /// </summary>
    public const int FaceWidth = 300, FaceHeight = 380;

    /// <summary>Where the title band starts: the bottom 22% of the face.</summary>
    public const int BandTop = FaceHeight * 78 / 100;

    /// <summary>
    /// Besides rounding the clip outline, this sets the radii of the two border strokes and how far
    /// the title band runs past the bottom edge.
    /// </summary>
    const float CornerRadius = 26f;
    /// <summary>
    /// Centre of the free area above the title band rather than of the whole card: BandTop is 380 *
    /// 78 / 100 = 296 in integer arithmetic, and half of that is 148.
    /// </summary>
    static readonly Vector2 Middle = new(FaceWidth / 2f, 148f);

    /// <summary>
    /// Picks the colours and the cached layers of a face. A new member needs an entry in Styles
    /// too, because PaintFace indexes that table directly and a missing family throws. Neutral
    /// belongs to no game in the table and serves unknown keys.
    /// </summary>
    enum Family { Rummy, CardTable, HouseCards, Wheel, Chance, Crash, Slot, Ludo, Neutral }

    /// <summary>
    /// Top and Bottom are the ends of the backdrop's vertical gradient, and Bottom is darkened
    /// again for the title band. Glow fades out around Middle behind the motif, and Edge tints the
    /// outer border stroke.
    /// </summary>
    readonly record struct Style(Color Top, Color Bottom, Color Glow, Color Edge);

    /// <summary>
    /// Read only when a family's layers are first painted, after which the painted layers are
    /// reused.
    /// </summary>
    static readonly Dictionary<Family, Style> Styles = new()
    {
        [Family.Rummy] = new(Color.Hex("#2C9A64"), Color.Hex("#0B3A25"), Color.Hex("#5FD19A"), Color.Hex("#7FE0AE")),
        [Family.CardTable] = new(Color.Hex("#D2443A"), Color.Hex("#4E0D12"), Color.Hex("#FF8A6B"), Color.Hex("#FF9C86")),
        [Family.HouseCards] = new(Color.Hex("#A3163F"), Color.Hex("#34051A"), Color.Hex("#F2B632"), Color.Hex("#F2B632")),
        [Family.Wheel] = new(Color.Hex("#3478E0"), Color.Hex("#0B1E52"), Color.Hex("#7FB6FF"), Color.Hex("#8CC0FF")),
        [Family.Chance] = new(Color.Hex("#F39A2B"), Color.Hex("#7A2E05"), Color.Hex("#FFE08A"), Color.Hex("#FFD27A")),
        [Family.Crash] = new(Color.Hex("#243A66"), Color.Hex("#04060E"), Color.Hex("#E8434F"), Color.Hex("#5B7BB8")),
        [Family.Slot] = new(Color.Hex("#9A34D6"), Color.Hex("#33094F"), Color.Hex("#FF5FCF"), Color.Hex("#E08BFF")),
        [Family.Ludo] = new(Color.Hex("#2F4470"), Color.Hex("#0E1320"), Color.Hex("#8FA8DA"), Color.Hex("#A8B3CF")),
        [Family.Neutral] = new(Color.Hex("#3A4A70"), Color.Hex("#111828"), Color.Hex("#A8B3CF"), Color.Hex("#A8B3CF")),
    };

    /// <summary>
    /// Motif draws straight onto a painter that already holds the family backdrop. It may run past
    /// the card or into the title band, since the finish and the clip are applied after it.
    /// </summary>
    sealed record Game(string Key, string Title, Family Family, Action<PixelPainter> Motif);

    /// <summary>
    /// Array order becomes the order of Keys. Lookup is ordinal, so a key has to match in case,
    /// spacing and spelling, as "Aviator" and "chinise slot" show; corrections for the reader
    /// belong in the title. A duplicate key makes ToDictionary throw while the class initializes,
    /// which blocks every use of it.
    /// </summary>
    static readonly Game[] Games =
    [
        new("point_rummy", "Points Rummy", Family.Rummy, p => Fan(p, new(150, 262), 108, 1.0f, 0.95f, [Suit.Club, Suit.Diamond, Suit.Spade, Suit.Heart, Suit.Spade])),
        new("pool_rummy", "Pool Rummy", Family.Rummy, p => { RummyHand(p); PoolBall(p); }),
        new("deal_rummy", "Deals Rummy", Family.Rummy, p => { RummyHand(p); ChipStack(p, 206, 262, 58, 5, Palette.ChipRed); ChipStack(p, 250, 268, 52, 3, Palette.ChipBlue); }),
        new("tournament_rummy", "Tournaments", Family.Rummy, Tournament),
        new("private_rummy", "Private Rummy", Family.Rummy, p => { RummyHand(p); Badge(p, Palette.Panel); Lock(p, BadgeCenter, 48); }),
        new("practice_rummy", "Practice", Family.Rummy, p => { RummyHand(p); Badge(p, Palette.Felt); Flag(p, BadgeCenter + new Vector2(-10, 22), 46, Palette.CardRed); }),
        new("teen_patti", "Teen Patti", Family.CardTable, TeenPattiHand),
        new("teen_patti_private", "Private Teen Patti", Family.CardTable, p => { TeenPattiHand(p); Badge(p, Palette.Panel); Lock(p, BadgeCenter, 48); }),
        new("jackpot_teen_patti", "Jackpot Teen Patti", Family.CardTable, Jackpot),
        new("poker", "Poker", Family.CardTable, Poker),
        new("andar_bahar", "Andar Bahar", Family.HouseCards, AndarBahar),
        new("andar_bahar_plus", "Andar Bahar Plus", Family.HouseCards, p => { AndarBahar(p); Badge(p, Palette.ChipGreen); Plus(p, BadgeCenter, 40, Palette.CardFace); }),
        new("dragon_tiger", "Dragon Tiger", Family.HouseCards, DragonTiger),
        new("bacarate", "Baccarat", Family.HouseCards, Baccarat),
        new("seven_up_down", "7 Up Down", Family.Chance, SevenUpDown),
        new("red_vs_black", "Red vs Black", Family.HouseCards, RedVsBlack),
        new("head_tails", "Head & Tails", Family.Chance, HeadTails),
        new("jhandi_munda", "Jhandi Munda", Family.Chance, JhandiMunda),
        new("color_prediction", "Colour Prediction", Family.Chance, p => { Ball(p, new(150, 104), 46, Palette.ChipGreen); Ball(p, new(98, 196), 46, Palette.CardRed); Ball(p, new(202, 196), 46, Color.Hex("#8E44D6")); }),
        new("color_prediction_vertical", "Colour Win Go", Family.Chance, p => { Ball(p, new(150, 84), 40, Palette.CardRed); Ball(p, new(150, 164), 40, Color.Hex("#8E44D6")); Ball(p, new(150, 244), 40, Palette.ChipGreen); }),
        new("roulette", "Roulette", Family.Wheel, p => Wheel(p, Middle, 112, Color.Hex("#7A4A22"))),
        new("fun_rolette", "Fun Roulette", Family.Wheel, p => Wheel(p, Middle, 112, Palette.FeltLight)),
        new("car_roulette", "Car Roulette", Family.Wheel, p => { Wheel(p, Middle - new Vector2(0, 18), 100, Color.Hex("#7A4A22")); Car(p, new(150, 236), 190, Palette.CardRed); }),
        new("animal_roulette", "Animal Roulette", Family.Wheel, p => { Wheel(p, Middle - new Vector2(14, 8), 104, Color.Hex("#7A4A22")); Badge(p, Color.Hex("#E07A1F")); Paw(p, BadgeCenter + new Vector2(0, 2), 50, Palette.CardFace); }),
        new("Aviator", "Aviator", Family.Crash, Aviator),
        new("ludo_online", "Ludo", Family.Ludo, Ludo),
        new("three_dice", "3 Dice", Family.Chance, p => { Die(p, new(150, 96), 78, 0.2f, 6); Die(p, new(96, 196), 78, -0.25f, 3); Die(p, new(206, 196), 78, 0.12f, 5); }),
        new("triple_fun", "Triple Fun", Family.Wheel, TripleFun),
        new("fun_target", "Fun Target", Family.Wheel, FunTarget),
        new("Slot", "Slots", Family.Slot, p => Reels(p, Middle + new Vector2(-10, 6), Color.Hex("#5A1A86"), static (q, _, c, s) => Seven(q, c, s, Palette.CardRed))),
        new("korv", "Korvane Slot", Family.Slot, p => Reels(p, Middle + new Vector2(-10, 6), Color.Hex("#5A1A86"), static (q, i, c, s) =>
        {
            // Index 1 gets the gem and the other indexes get sevens. This face is also the base
            // picture for the SlotFrames animation, so a change here shows up in each frame.
            if (i == 1) Gem(q, c, s * 1.1f, Color.Hex("#22B8E0"));
            else Seven(q, c, s, Palette.CardRed);
        })),
        new("chinise slot", "Chinese Slot", Family.Slot, p => Reels(p, Middle + new Vector2(-10, 6), Color.Hex("#7A1030"), static (q, i, c, s) =>
        {
            // The lantern is drawn at 1.1 times the size handed in, while the sevens keep that
            // size.
            if (i == 1) Lantern(q, c, s * 1.1f);
            else Seven(q, c, s, Palette.GoldDark);
        })),
        new("jungle slot", "Jungle Slot", Family.Slot, p => Reels(p, Middle + new Vector2(-10, 6), Color.Hex("#1E5A2E"), static (q, i, c, s) =>
        {
            // The leaf takes a larger factor than the gem or lantern, 1.45, and is the one symbol
            // of these reels drawn with a tilt.
            if (i == 1) Leaf(q, c, s * 1.45f, 0.35f, Palette.ChipGreen);
            else Seven(q, c, s, Palette.CardRed);
        })),
        new("magicSlot", "Magic Slot", Family.Slot, p => Reels(p, Middle + new Vector2(-10, 6), Color.Hex("#3A1A8A"), static (q, i, c, s) =>
        {
            // Indexes other than 1 finish here with a seven; the rest of the lambda builds a wand
            // out of lines and stars.
            if (i != 1) { Seven(q, c, s, Color.Hex("#8E44D6")); return; }
            // Dark shaft from lower left to upper right. Its upper end at (6, -4) disappears under
            // the large star centred on (8, -8), so the star has to be painted later.
            q.Line(c + new Vector2(-22, 26), c + new Vector2(6, -4), 8, Ink);
            // Repaints the first 7 pixels in x and y of the same shaft at the same width, giving
            // the wand a pale lower tip.
            q.Line(c + new Vector2(-22, 26), c + new Vector2(-15, 19), 8, Palette.CardFace);
            // The gradient starts at c.Y - 35, the star's top: centre offset -8 less the radius
            // 27.
            Star(q, c + new Vector2(8, -8), 27, Paint.Vertical(c.Y - 35, c.Y + 15, Color.Hex("#FFE08A"), Palette.GoldDark));
            Star(q, c + new Vector2(-20, -18), 7, Palette.Gold);
            Star(q, c + new Vector2(24, 20), 5, Palette.Gold);
        })),
    ];

    /// <summary>
    /// Has to stay below Games, which would still be null if this initializer ran first.
    /// </summary>
    static readonly Dictionary<string, Game> ByKey = Games.ToDictionary(g => g.Key, StringComparer.Ordinal);
    /// <summary>
    /// Holds known keys only, because Face sends the others to NeutralFace first. Arbitrary input
    /// therefore cannot make it grow beyond the Games table.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> Faces = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by prefix and count together, since the prefix goes into the frame names and the count
    /// sets the sweep's step. Entries are not removed, so each distinct pair keeps its own set of
    /// full-size frames.
    /// </summary>
    static readonly ConcurrentDictionary<(string, int), Lazy<SpriteAtlas>> Animations = new();
    /// <summary>
    /// Must stay lazy: painting it during class initialization would reach Layers, which is
    /// declared further down and would still be null.
    /// </summary>
    static readonly Lazy<Sprite> NeutralFace = new(() => MakeSprite(PaintFace(Family.Neutral, NeutralMotif), "neutral"));

    /// <summary>The game keys (the server's switch names) in lobby order.</summary>
    public static IReadOnlyList<string> Keys { get; } = Array.AsReadOnly(Games.Select(g => g.Key).ToArray());

    /// <summary>The title shown over a game's tile; an unknown key is shown as it is.</summary>
    public static string Title(string key) => key is not null && ByKey.TryGetValue(key, out var game) ? game.Title : key ?? "";

    /// <summary>The tile face of a game; unknown keys share one neutral face.</summary>
    public static Sprite Face(string key)
    {
        // Null is tested first because a dictionary lookup throws on a null key.
        if (key is null || !ByKey.TryGetValue(key, out var game)) return NeutralFace.Value;
        // GetOrAdd may run its factory on several threads at once, but only one Lazy is stored and
        // only the stored one is evaluated, so the face is painted once. A Lazy created this way
        // also remembers an exception, so a motif that throws keeps throwing for that key.
        return Faces.GetOrAdd(key, _ => new Lazy<Sprite>(() => MakeSprite(PaintFace(game.Family, game.Motif), game.Key))).Value;
    }

    /// <summary>
    /// Makes three of the faces available under resource paths such as "LobbyIcons/three_dice". The
    /// registered delegates go through Face, so they return the same cached sprites as a direct
    /// call.
    /// </summary>
    public static void RegisterLobbyIcons()
    {
        // Each pass has its own key variable, so each delegate captures its own name. The names
        // must match Games entries, or the icon would be the neutral face.
        foreach (var key in (ReadOnlySpan<string>)["three_dice", "triple_fun", "fun_target"])
            Resources.Register("LobbyIcons/" + key, () => Face(key));
    }

    /// <summary>
    /// Frames of the animated slot tile: the "korv" face with its marquee lamps chasing and a light sweeping
    /// across, named <paramref name="prefix"/> + five-digit index. The same prefix and count give the same atlas.
    /// </summary>
    public static SpriteAtlas SlotFrames(string prefix, int count)
    {
        // Null and empty prefixes end up sharing one cache entry and one set of frame names.
        prefix ??= "";
        // Zero or negative counts give a new empty atlas on each call and leave the cache alone,
        // which also keeps the division by count in PaintSlotFrames away from zero.
        if (count <= 0) return new SpriteAtlas(prefix);
        return Animations.GetOrAdd((prefix, count), k => new Lazy<SpriteAtlas>(() => PaintSlotFrames(k.Item1, k.Item2))).Value;
    }

    /// <summary>
    /// Runs inside the Lazy held by Animations, so once for each prefix and count. Frames are added
    /// in index order.
    /// </summary>
    static SpriteAtlas PaintSlotFrames(string prefix, int count)
    {
        // Goes through Face, so the still tile is painted first if nobody has asked for it yet. If
        // the "korv" key were renamed in Games, this would quietly animate the neutral face
        // instead.
        var basePixels = Face("korv").Texture.Image.Pixels;
        var atlas = new SpriteAtlas(prefix);
        for (var i = 0; i < count; i++)
        {
            // Each frame starts again from the still face; drawing on the previous frame would
            // pile up lamps and sweeps.
            var painter = new PixelPainter(FaceWidth, FaceHeight, basePixels);
            // Runs from 0 up to but not including 1: with 10 frames the last phase is 0.9, and the
            // next step is frame 0 again.
            var phase = (float)i / count;
            // Lamps take the frame index rather than the phase, so their pattern repeats every 3
            // frames whatever the count. The loop joins without a jump when the count is a
            // multiple of 3.
            Lamps(painter, i);
            Sweep(painter, phase);
            // Index 7 with prefix "slot_" gives "slot_00007". The zero padding keeps names in
            // frame order when sorted as text, up to index 99999.
            var name = prefix + i.ToString("D5");
            atlas.Add(MakeSprite(painter.ToImage(), name));
        }
        return atlas;
    }

    /// <summary>A row of marquee bulbs along the top; every third one is lit, moving one bulb a frame.</summary>
    static void Lamps(PixelPainter p, int frame)
    {
        // With a spacing of 22 the centres run from x = 40 to x = 260, which leaves equal margins
        // on the 300 pixel face.
        const int bulbs = 11;
        for (var b = 0; b < bulbs; b++)
        {
            var c = new Vector2(40 + b * 22f, 30);
            // Frame 0 lights bulbs 0, 3, 6 and 9, and frame 1 lights 2, 5 and 8, so the light
            // travels to the left.
            var lit = (b + frame) % 3 == 0;
            // The halo goes down before the bulb so that the bulb stays crisp on top of it.
            if (lit) p.Circle(c, 12, new Color(1f, 0.85f, 0.4f, 0.45f), 10);
            p.Circle(c, 5, lit ? Color.Hex("#FFF3C4") : Color.Hex("#8A5A12"));
        }
    }

    /// <summary>A slanted band of light crossing the face once over the loop, kept inside the card and above the title band.</summary>
    static void Sweep(PixelPainter p, float phase)
    {
        // Runs from -120 to 420 over the loop. At phase 0 the band's rightmost corner is at -100,
        // and near phase 1 its leftmost corner approaches 310, so it enters and leaves outside the
        // face and the wrap is not seen.
        var x = -120 + phase * (FaceWidth + 240);
        Span<Vector2> band = stackalloc Vector2[4];
        // Corners go round the outline: top left, top right, bottom right, bottom left. The lower
        // pair sits 80 pixels further left, which gives the slant, and swapping two corners would
        // make the shape cross itself.
        band[0] = new(x - 30, 0);
        band[1] = new(x + 20, 0);
        band[2] = new(x - 60, BandTop - 2);
        band[3] = new(x - 110, BandTop - 2);
        p.Polygon(band, new Color(1, 1, 1, 0.16f), 14f);
        // The band is a plain polygon that ignores the rounded corners, so the card shape is
        // applied again after it.
        p.Clip(CardOutline.Value);
    }

    static Sprite MakeSprite(ImageData image, string name) => new(new Texture(image, name), name: name);

    // --- the card every face shares ------------------------------------------------------------------

    /// <summary>What a family's faces share, painted once: the backdrop under the motif and the finish over it.</summary>
    sealed record FamilyLayers(byte[] Backdrop, byte[] Finish);

    /// <summary>
    /// One entry per family, filled when the first of its faces is painted. The games of a family
    /// then differ only in their motif.
    /// </summary>
    static readonly ConcurrentDictionary<Family, Lazy<FamilyLayers>> Layers = new();

    /// <summary>
    /// Computed once and used for the faces and for the sweep frames. The outline is 2 pixels
    /// smaller than the face each way, leaving a 1 pixel margin on every side.
    /// </summary>
    static readonly Lazy<(int[] Pixels, byte[] Coverage)> CardOutline = new(() => PixelPainter.RoundedRectOutline(
        FaceWidth, FaceHeight, new(FaceWidth / 2f, FaceHeight / 2f), new(FaceWidth - 2, FaceHeight - 2), CornerRadius));

    /// <summary>
    /// The order matters: the finish has to follow the motif so that the title band and borders
    /// cover whatever reaches under them, and the clip comes last so that it cuts all layers alike.
    /// </summary>
    static ImageData PaintFace(Family family, Action<PixelPainter> motif)
    {
        var layers = Layers.GetOrAdd(family, f => new Lazy<FamilyLayers>(() => PaintLayers(Styles[f]))).Value;
        var p = new PixelPainter(FaceWidth, FaceHeight, layers.Backdrop);
        motif(p);
        p.Layer(layers.Finish);
        p.Clip(CardOutline.Value);
        return p.ToImage();
    }

    /// <summary>
    /// Paints two separate layers because the motif has to go between them. The finish starts on a
    /// painter with no backdrop, so what it leaves unpainted lets the motif through.
    /// </summary>
    static FamilyLayers PaintLayers(Style style)
    {
        var back = new PixelPainter(FaceWidth, FaceHeight);
        back.Fill(Paint.Vertical(0, FaceHeight, style.Top, style.Bottom));
        back.Rays(Middle, 18, new Color(1, 1, 1, 0.045f), 0.08f);
        // The gradient reaches zero alpha at 170, the circle's own radius, so the glow ends
        // without a visible rim.
        back.Circle(Middle, 170, Paint.Radial(Middle, 170, style.Glow.WithAlpha(0.5f), style.Glow.WithAlpha(0f)));
        back.Ellipse(new(FaceWidth / 2f, -30), 230, 110, new Color(1, 1, 1, 0.09f), 60);
        var finish = new PixelPainter(FaceWidth, FaceHeight);
        TitleBand(finish, style);
        // The radii keep both strokes concentric with the clip outline. That outline is inset by 1
        // with radius 26; this stroke is inset by 2.5, so its radius is 24.5, and the next is
        // inset by 8, so its radius is 19.
        finish.RoundedRectStroke(new(FaceWidth / 2f, FaceHeight / 2f), new(FaceWidth - 5, FaceHeight - 5), CornerRadius - 1.5f, 3f, style.Edge.WithAlpha(0.55f));
        finish.RoundedRectStroke(new(FaceWidth / 2f, FaceHeight / 2f), new(FaceWidth - 16, FaceHeight - 16), CornerRadius - 7f, 1.5f, new Color(1, 1, 1, 0.12f));
        return new FamilyLayers(back.Pixels, finish.Pixels);
    }

    static void TitleBand(PixelPainter p, Style style)
    {
        // Centre and height together put the top edge exactly on BandTop: centre 351 and height
        // 110 span 296 to 406. The 26 pixels below the face are lost, and the card's bottom
        // corners come from the clip.
        var band = new Vector2(FaceWidth / 2f, (BandTop + FaceHeight) / 2f + CornerRadius / 2);
        var size = new Vector2(FaceWidth, FaceHeight - BandTop + CornerRadius);
        // The gradient is tied to the visible part, 296 to 380, not to the taller rectangle. Alpha
        // stays below 1, so a motif that reaches this far shows through faintly.
        p.RoundedRect(band, size, 0, Paint.Vertical(BandTop, FaceHeight, TileMotifs.Darken(style.Bottom, 0.55f).WithAlpha(0.86f), TileMotifs.Darken(style.Bottom, 0.75f).WithAlpha(0.94f)));
        // The gold line covers y 295.5 to 298.5, and the dark line below it starts where it ends.
        p.RoundedRect(new(FaceWidth / 2f, BandTop + 1), new(FaceWidth, 3), 0, Palette.Gold.WithAlpha(0.85f));
        p.RoundedRect(new(FaceWidth / 2f, BandTop + 4), new(FaceWidth, 3), 0, new Color(0, 0, 0, 0.3f), 0, 3);
    }

    // --- motifs --------------------------------------------------------------------------------------

    static void RummyHand(PixelPainter p) =>
        Fan(p, new(128, 262), 104, 0.8f, 0.9f, [Suit.Heart, Suit.Spade, Suit.Diamond, Suit.Club]);

    /// <summary>
    /// Shared by the open and the private tile, so both change together.
    /// </summary>
    static void TeenPattiHand(PixelPainter p) =>
        Fan(p, new(150, 276), 120, 0.62f, 1.08f, [Suit.Spade, Suit.Heart, Suit.Diamond]);

    /// <summary>
    /// The figure on the ball is built from strokes, a bar, a ring and another bar, and reads as
    /// 101. The narrow pale ellipse stretches the ring's hole upwards and downwards.
    /// </summary>
    static void PoolBall(PixelPainter p)
    {
        var c = BadgeCenter + new Vector2(0, -4);
        Ball(p, c, 42, Palette.ChipBlue);
        p.Circle(c + new Vector2(-3, -3), 21, Palette.CardFace);
        var ink = Ink;
        var o = c + new Vector2(-3, -3);
        p.Line(o + new Vector2(-11, -7), o + new Vector2(-11, 7), 3.2f, ink);
        p.Ring(o, 5.5f, 3f, ink);
        p.Ellipse(o, 1.2f, 4.5f, Palette.CardFace);
        p.Line(o + new Vector2(11, -7), o + new Vector2(11, 7), 3.2f, ink);
    }

    static void Tournament(PixelPainter p)
    {
        Star(p, Middle, 150, Palette.Gold.WithAlpha(0.16f), 14, 0.08f);
        Trophy(p, Middle + new Vector2(0, 6), 190);
        Star(p, new(60, 80), 14, Palette.Gold.WithAlpha(0.9f));
        Star(p, new(246, 100), 10, Palette.Gold.WithAlpha(0.8f));
        Star(p, new(232, 210), 8, Palette.Gold.WithAlpha(0.7f));
    }

    /// <summary>
    /// The hand sits 20 pixels lower than in TeenPattiHand, at y 296 instead of 276, which makes
    /// room for the crown at the top.
    /// </summary>
    static void Jackpot(PixelPainter p)
    {
        Star(p, new(150, 150), 150, Palette.Gold.WithAlpha(0.22f), 16, 0.55f);
        Fan(p, new(150, 296), 118, 0.62f, 1.0f, [Suit.Spade, Suit.Heart, Suit.Diamond]);
        Crown(p, new(150, 58), 96);
    }

    static void Poker(PixelPainter p)
    {
        // Three spades are stacked: a shadow 6 pixels lower, a gold one of size 162 and a dark one
        // of size 148. The difference in size leaves the gold showing as a rim.
        SuitMark(p, Suit.Spade, new(132, 124), 164, -0.12f, new Color(0, 0, 0, 0.3f));
        SuitMark(p, Suit.Spade, new(132, 118), 162, -0.12f, Paint.Vertical(30, 210, Color.Hex("#FFE08A"), Palette.GoldDark));
        SuitMark(p, Suit.Spade, new(132, 118), 148, -0.12f, Paint.Vertical(40, 200, Color.Hex("#3A3A48"), Ink));
        ChipStack(p, 96, 266, 64, 4, Palette.ChipBlue);
        ChipStack(p, 160, 270, 64, 6, Palette.ChipRed);
        ChipStack(p, 222, 262, 64, 3, Palette.ChipGreen);
        Chip(p, new(236, 116), 30, Palette.CardBlack);
    }

    static void AndarBahar(PixelPainter p)
    {
        Card(p, new(92, 152), -0.2f, 1.0f, Suit.Heart);
        Card(p, new(208, 152), 0.2f, 1.0f, Suit.Spade);
        var c = new Vector2(150, 110);
        Chip(p, c, 30, Palette.CardRed);
    }

    static void DragonTiger(PixelPainter p)
    {
        CardBack(p, new(92, 150), -0.2f, 1.05f, Color.Hex("#C8202F"), Palette.Gold);
        CardBack(p, new(208, 150), 0.2f, 1.05f, Color.Hex("#E07A1F"), Palette.CardBlack);
        Span<Vector2> bolt = [new(162, 72), new(126, 158), new(150, 158), new(136, 236), new(178, 134), new(152, 134), new(172, 72)];
        // The same points serve for the shadow and the bolt. They are moved down 5 for the shadow
        // and must be moved back before the second polygon, whose gradient spans the unshifted
        // heights 72 to 236.
        for (var i = 0; i < bolt.Length; i++) bolt[i] += new Vector2(0, 5);
        p.Polygon(bolt, new Color(0, 0, 0, 0.35f), 8);
        for (var i = 0; i < bolt.Length; i++) bolt[i] -= new Vector2(0, 5);
        p.Polygon(bolt, Paint.Vertical(72, 236, Color.Hex("#FFE08A"), Palette.GoldDark));
    }

    static void Baccarat(PixelPainter p)
    {
        Card(p, new(76, 142), -0.22f, 0.82f, Suit.Club);
        Card(p, new(110, 156), -0.06f, 0.82f, Suit.Heart);
        Card(p, new(190, 156), 0.06f, 0.82f, Suit.Diamond);
        Card(p, new(224, 142), 0.22f, 0.82f, Suit.Spade);
        Chip(p, new(150, 244), 26, Palette.ChipBlue);
    }

    static void SevenUpDown(PixelPainter p)
    {
        // The two dice show 3 and 4, which add up to the seven drawn above them.
        Die(p, new(120, 160), 82, -0.2f, 3);
        Die(p, new(186, 156), 82, 0.16f, 4);
        Arrow(p, new(58, 128), -1, Palette.ChipGreen);
        Arrow(p, new(246, 188), 1, Palette.CardRed);
        Seven(p, new(150, 72), 52, Palette.CardFace);
    }

    /// <summary>A fat arrow pointing up (direction -1) or down (+1).</summary>
    static void Arrow(PixelPainter p, Vector2 c, int direction, Color color)
    {
        var d = direction;
        // Y grows downwards, so multiplying by the direction flips the shape. With c.Y = 128 and
        // direction -1 the tip is at 92 and the tail at 164.
        Span<Vector2> pts = [c + new Vector2(0, 36 * d), c + new Vector2(-30, 4 * d), c + new Vector2(-12, 4 * d), c + new Vector2(-12, -36 * d),
            c + new Vector2(12, -36 * d), c + new Vector2(12, 4 * d), c + new Vector2(30, 4 * d)];
        // A copy is shifted for the shadow, so the arrow's own points stay where they are.
        var shadow = pts.ToArray();
        for (var i = 0; i < shadow.Length; i++) shadow[i] += new Vector2(0, 5);
        p.Polygon(shadow, new Color(0, 0, 0, 0.35f), 8);
        p.Polygon(pts, Paint.Vertical(c.Y - 36, c.Y + 36, TileMotifs.Lighten(color, 0.25f), TileMotifs.Darken(color, 0.2f)));
    }

    static void RedVsBlack(PixelPainter p)
    {
        var c = new Vector2(150, 150);
        // The gradient is squeezed into the 2 pixels around the centre in x and y, so it looks
        // like a sharp diagonal split. Red falls on the upper left, under the heart, and black on
        // the lower right, under the spade.
        var split = Paint.Linear(c + new Vector2(-1, -1), c + new Vector2(1, 1), Palette.CardRed, Ink);
        Card(p, c, 0.08f, 1.5f, Suit.Heart, split);
        SuitMark(p, Suit.Heart, c + new Vector2(-30, -34), 46, 0.08f, Palette.CardFace);
        SuitMark(p, Suit.Spade, c + new Vector2(30, 36), 46, 0.08f, Palette.CardFace);
        p.RoundedRectStroke(c, new Vector2(CardWidth, CardHeight) * 1.5f - new Vector2(14, 14), 10, 2, Palette.Gold.WithAlpha(0.8f), 0.08f);
    }

    static void HeadTails(PixelPainter p)
    {
        // The silver coin is painted first because the two overlap: their centres are about 88
        // pixels apart and their radii add up to 144. The gold one therefore lies in front.
        var silver = new Vector2(196, 112);
        Coin(p, silver, 62, Color.Hex("#F2F4F8"), Color.Hex("#8A93A6"));
        Star(p, silver, 30, Color.Hex("#9AA3B5"));
        var gold = new Vector2(132, 172);
        Coin(p, gold, 82, Color.Hex("#FFE08A"), Palette.GoldDark);
        Crown(p, gold + new Vector2(0, 6), 74);
    }

    static void JhandiMunda(PixelPainter p)
    {
        for (var i = 0; i < 6; i++)
        {
            // Three columns and two rows, with integer division choosing the row: index 4 is
            // column 1, row 1, at (150, 198).
            var c = new Vector2(74 + i % 3 * 76, 108 + i / 3 * 90);
            var angle = (i % 2 == 0 ? -1 : 1) * 0.08f;
            // The die is given 0 where the other dice tiles give a number from 3 to 6; its symbol
            // is drawn over it next. Suit marks follow the die's tilt, while the crown and flag
            // are drawn without an angle.
            Die(p, c, 66, angle, 0);
            switch (i)
            {
                case 0: SuitMark(p, Suit.Heart, c, 34, angle, Palette.CardRed); break;
                case 1: SuitMark(p, Suit.Spade, c, 34, angle, Ink); break;
                case 2: SuitMark(p, Suit.Diamond, c, 36, angle, Palette.CardRed); break;
                case 3: SuitMark(p, Suit.Club, c, 34, angle, Ink); break;
                case 4: Crown(p, c + new Vector2(0, 3), 34); break;
                default: Flag(p, c + new Vector2(-8, 16), 34, Palette.CardRed); break;
            }
        }
    }

    static void Aviator(PixelPainter p)
    {
        for (var i = 0; i < 26; i++)
        {
            // Multiplying and taking remainders scatters the stars without a random generator, so
            // the sky is the same at each painting. X stays within 10 to 289 and y within 10 to
            // 259; index 0 lands on (41, 27).
            var x = (i * 97 + 31) % 280 + 10;
            var y = (i * 53 + 17) % 250 + 10;
            p.Circle(new(x, y), 0.8f + i % 3 * 0.6f, new Color(1, 1, 1, 0.35f + i % 4 * 0.12f));
        }
        Span<Vector2> curve = stackalloc Vector2[25];
        Vector2 a = new(30, 262), b = new(180, 256), c = new(222, 118);
        for (var i = 0; i < curve.Length; i++)
        {
            // Dividing by 24, one less than the point count, makes t reach exactly 1, so the curve
            // ends on c, where the plane is placed.
            var t = i / (curve.Length - 1f);
            // Quadratic Bezier: it starts at a, ends at c and is pulled towards b without touching
            // it. At t = 0.5 it passes through (153, 223).
            curve[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
        }
        var red = Color.Hex("#E8434F");
        for (var i = 1; i < curve.Length; i++) p.Line(curve[i - 1], curve[i], 16, red.WithAlpha(0.09f), 14);
        p.Polyline(curve, 6, Color.Hex("#FF5A64"));
        // A curve of this kind leaves its last control point in the direction c - b, here (42,
        // -138) or about -1.28 radians. Scaling by 0.55 gives the plane a shallower climb of about
        // -0.70.
        var tangent = c - b;
        Plane(p, c + new Vector2(4, -22), 112, MathF.Atan2(tangent.Y, tangent.X) * 0.55f, red);
    }

    static void Ludo(PixelPainter p)
    {
        var c = Middle;
        // The board is a 3 by 3 grid of squares 70 wide: homes in the corners, a cross of arms
        // between them and the triangles in the middle.
        const float side = 210f, arm = side / 3f;
        Color red = Palette.CardRed, green = Palette.ChipGreen, yellow = Palette.Gold, blue = Palette.ChipBlue;
        Shadow(p, c, new(side, side), 16);
        p.RoundedRect(c, new(side, side), 16, Palette.CardFace);
        void Home(Vector2 at, Color color)
        {
            p.RoundedRect(at, new(arm * 0.92f, arm * 0.92f), 10, color);
            p.RoundedRect(at, new(arm * 0.62f, arm * 0.62f), 7, Palette.CardFace);
            for (var k = 0; k < 4; k++)
                p.Circle(at + new Vector2(k % 2 == 0 ? -9 : 9, k < 2 ? -9 : 9), 6.5f, color);
        }
        Home(c + new Vector2(-arm, -arm), red);
        Home(c + new Vector2(arm, -arm), green);
        Home(c + new Vector2(arm, arm), yellow);
        Home(c + new Vector2(-arm, arm), blue);
        var cell = arm / 3f;
        for (var k = 1; k < 3; k++)
        {
            // These lines run across each arm at one and two thirds of its length, measured from
            // the board's outer edge. The coloured lanes are painted afterwards and cover their
            // middle part.
            p.RoundedRect(c + new Vector2(0, -arm - arm / 2 + k * cell), new(arm, 1.2f), 0, CardEdgeLine);
            p.RoundedRect(c + new Vector2(0, arm + arm / 2 - k * cell), new(arm, 1.2f), 0, CardEdgeLine);
            p.RoundedRect(c + new Vector2(-arm - arm / 2 + k * cell, 0), new(1.2f, arm), 0, CardEdgeLine);
            p.RoundedRect(c + new Vector2(arm + arm / 2 - k * cell, 0), new(1.2f, arm), 0, CardEdgeLine);
        }
        p.RoundedRect(c + new Vector2(0, -arm), new(cell, arm - 6), 2, red.WithAlpha(0.85f));
        p.RoundedRect(c + new Vector2(arm, 0), new(arm - 6, cell), 2, green.WithAlpha(0.85f));
        p.RoundedRect(c + new Vector2(0, arm), new(cell, arm - 6), 2, yellow.WithAlpha(0.85f));
        p.RoundedRect(c + new Vector2(-arm, 0), new(arm - 6, cell), 2, blue.WithAlpha(0.85f));
        var h = arm / 2;
        // Each triangle has its base on the side facing the lane of the same colour and its point
        // in the centre, so lane and triangle read as one path.
        p.Polygon([c + new Vector2(-h, -h), c + new Vector2(h, -h), c], red);
        p.Polygon([c + new Vector2(h, -h), c + new Vector2(h, h), c], green);
        p.Polygon([c + new Vector2(h, h), c + new Vector2(-h, h), c], yellow);
        p.Polygon([c + new Vector2(-h, h), c + new Vector2(-h, -h), c], blue);
    }

    static readonly Color CardEdgeLine = Color.Hex("#C9C6BC");

    /// <summary>Three betting rings, each with a chip's edge marks, overlapping in a triangle.</summary>
    static void TripleFun(PixelPainter p)
    {
        var c = Middle + new Vector2(0, 6);
        Span<Vector2> at = [c + new Vector2(0, -48), c + new Vector2(-54, 38), c + new Vector2(54, 38)];
        Color[] colors = [Palette.Gold, Palette.CardRed, Palette.ChipGreen];
        const float radius = 54f, width = 24f;
        // Shadows get a loop of their own, ahead of the rings; otherwise a later ring's shadow
        // would darken a ring already painted.
        for (var i = 0; i < 3; i++) p.Ring(at[i] + new Vector2(0, 6), radius, width, new Color(0, 0, 0, 0.3f), 12);
        for (var i = 0; i < 3; i++)
        {
            var color = colors[i];
            p.Ring(at[i], radius, width, Paint.Radial(at[i] - new Vector2(22, 26), 100, TileMotifs.Lighten(color, 0.3f), TileMotifs.Darken(color, 0.3f)));
            for (var k = 0; k < 10; k++)
            {
                var angle = k * MathF.Tau / 10f;
                var (sin, cos) = MathF.SinCos(angle);
                // Ten marks, 36 degrees apart, run clockwise from the top, since negative cosine
                // points up. Passing the same angle as the rotation keeps each mark's long side
                // across the ring's width.
                p.RoundedRect(at[i] + new Vector2(sin * radius, -cos * radius), new(9, width * 0.62f), 2, Palette.CardFace.WithAlpha(0.9f), angle);
            }
            p.Ring(at[i], radius - width / 2, 1.5f, new Color(1, 1, 1, 0.4f));
            p.Ring(at[i], radius + width / 2, 1.5f, TileMotifs.Darken(color, 0.5f));
        }
    }

    static void FunTarget(PixelPainter p)
    {
        var c = Middle;
        p.Circle(c + new Vector2(0, 8), 110, new Color(0, 0, 0, 0.38f), 18);
        p.Circle(c, 112, Paint.Vertical(c.Y - 112, c.Y + 112, Color.Hex("#FFE08A"), Palette.GoldDark));
        // The target's radius is 10 less than the gold disc's, which leaves a gold rim.
        Target(p, c, 102, Palette.CardRed, Palette.CardFace);
        var tip = c + new Vector2(4, -4);
        var tail = c + new Vector2(92, -88);
        p.Line(tip + new Vector2(2, 6), tail + new Vector2(2, 6), 7, new Color(0, 0, 0, 0.3f), 6);
        p.Line(tip, tail + new Vector2(8, -8), 6, Color.Hex("#5A3A1E"));
        const float along = -MathF.PI / 4;
        for (var k = 0; k < 2; k++)
        {
            // Two pairs of feathers, the second 10 pixels further out in x and y. Within a pair
            // they turn 0.55 radians to either side of the shaft's 45 degree slope.
            var at = tail + new Vector2(k * 10, -k * 10);
            p.RoundedRect(at + new Vector2(-6, -6), new(22, 8), 3, Palette.ChipBlue, along - 0.55f);
            p.RoundedRect(at + new Vector2(6, 6), new(22, 8), 3, Palette.ChipBlue, along + 0.55f);
        }
    }

    static void NeutralMotif(PixelPainter p)
    {
        var c = Middle;
        p.Circle(c + new Vector2(0, 8), 84, new Color(0, 0, 0, 0.35f), 18);
        p.Circle(c, 86, Paint.Vertical(c.Y - 86, c.Y + 86, Color.Hex("#FFE08A"), Palette.GoldDark));
        p.Circle(c, 76, Paint.Radial(c - new Vector2(20, 26), 120, Palette.PanelEdge, Palette.Night));
        Star(p, c, 44, Paint.Vertical(c.Y - 44, c.Y + 40, Color.Hex("#FFE08A"), Palette.GoldDark));
        // The four suits sit 58 pixels from the centre, between the star's points at 44 and the
        // edge of the dark disc at 76.
        SuitMark(p, Suit.Spade, c + new Vector2(0, -58), 18, 0, Palette.CardFace);
        SuitMark(p, Suit.Heart, c + new Vector2(58, 0), 18, 0, Palette.CardRed);
        SuitMark(p, Suit.Club, c + new Vector2(0, 58), 18, 0, Palette.CardFace);
        SuitMark(p, Suit.Diamond, c + new Vector2(-58, 0), 18, 0, Palette.CardRed);
    }
}
