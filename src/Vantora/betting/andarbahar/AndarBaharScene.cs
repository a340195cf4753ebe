/*
 * Builds the andar bahar table as scene objects and hands the manager component the ones it will
 * drive during play. Build creates the manager first, because the helpers store transforms,
 * images, labels and colliders in its fields and lists and hook buttons to its methods. List order
 * carries meaning: index 0 is andar and index 1 is bahar in the markers, bet areas, totals and
 * ratio labels, while the card places alternate between the two. Later objects lie over earlier
 * ones, so the table comes first and the history panel near the end.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.AndarBahar;

/// <summary>
/// The andar bahar table "AndarBahar", drawn in code on a 1920 x 1080 canvas: the header, the results strip, the deck
/// and the main card with its back, the andar and bahar rows of card places (25 each, dealt in turn), the two bet
/// areas, the chips, the seats and the ratio panel of the last 100 rounds.
/// </summary>
public static class AndarBaharScene
{
    public const string Name = "AndarBahar";

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    static readonly Color AndarColour = Color.Hex("#2D62B8");
    static readonly Color AndarLight = Color.Hex("#4F86DA");
    static readonly Color BaharColour = Color.Hex("#B3202C");
    static readonly Color BaharLight = Color.Hex("#D8414B");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");

    /// <summary>
    /// The helpers append to the manager's lists and do not clear them. Each call makes its own
    /// manager, so running Build again fills new lists and does not lengthen or shift the old ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var ab = manager.AddComponent<AndarBaharManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<AndarBaharConfig>();
        manager.AddComponent<AndarBaharResponse>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, ab, "ANDAR BAHAR");
        Strip(canvas, ab);
        Deck(canvas, ab);
        Rows(canvas, ab);
        Areas(canvas, ab);
        BettingScene.Seats(canvas, ab);
        BettingScene.Chips(canvas, ab, ChipValues);
        HistoryButton(canvas, ab);
        BettingScene.Banner(canvas, ab);
        HistoryPanel(canvas, ab);
        var gather = new SceneObject("m_FirstMovePosition", canvas);
        Ui.Rect(gather).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 120));
        ab.m_FirstMovePosition = gather.Transform;
    }

    /// <summary>
    /// Index 0 is andar and 1 is bahar. The results strip and the ratio panel both take their
    /// sprites from here, so they agree on which disc stands for which side.
    /// </summary>
    static Sprite[] Markers() =>
    [
        BettingScene.Disc(AndarLight, Color.White, "ab-andar"),
        BettingScene.Disc(BaharLight, Color.White, "ab-bahar"),
    ];

    static void Strip(SceneObject canvas, AndarBaharManager ab)
    {
        ab.lastwinningsprite.AddRange(Markers());
        ab.lastwinningimagestoshow.AddRange(BettingScene.MarkerStrip(canvas));
    }

    /// <summary>The deck on the left, the main card with its back, and the countdown on the right.</summary>
    static void Deck(SceneObject canvas, AndarBaharManager ab)
    {
        ab.back_card = CardArt.Back;
        var plate = Ui.Panel(canvas, "MainCardPlace", new Vector2(380, 200), Palette.Shadow, 24);
        Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(380, 190), new Vector2(0, 245));
        plate.GetComponent<Image>()!.RaycastTarget = false;

        var deck = new SceneObject("startPosition", plate);
        Ui.Rect(deck).At(new Vector2(0.5f), new Vector2(84, 118), new Vector2(-120, -4));
        var deckImage = deck.AddComponent<Image>();
        deckImage.Sprite = CardArt.Back;
        deckImage.RaycastTarget = false;
        var deckTag = Ui.Label(plate, "Deck", "DECK", 20f, Palette.TextMuted, boxSize: new Vector2(100, 26));
        Ui.Rect(deckTag.Object).At(new Vector2(0.5f, 0), new Vector2(100, 26), new Vector2(-120, 16));
        ab.startPosition = deck.Transform;

        // Both faces get the same size and place on the plate, so one exactly covers the other and
        // swapping them causes no visible jump.
        Image MainFace(string name, Sprite sprite)
        {
            var o = new SceneObject(name, plate);
            Ui.Rect(o).At(new Vector2(0.5f), new Vector2(104, 146), new Vector2(0, 4));
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            return image;
        }
        // maincard2 is made first and so lies under maincard. At the start only maincard2 shows,
        // as a card back, because maincard is switched off until something activates it.
        ab.maincard2 = MainFace("maincard2", CardArt.Back);
        ab.maincard = MainFace("maincard", CardArt.Back);
        ab.maincard.Object.SetActive(false);

        // The clock is three nested round panels, each with a corner radius of half its side: 120
        // with 60, 110 with 55, 96 with 48. The gold one shows as a band (110 - 96) / 2 = 7 units
        // wide round the face. A change of size needs its radius changed too.
        var clock = Ui.Panel(plate, "Timer", new Vector2(120, 120), Palette.Night, 60);
        Ui.Rect(clock).At(new Vector2(0.5f), new Vector2(120, 120), new Vector2(124, 0));
        var ring = Ui.Panel(clock, "Ring", new Vector2(110, 110), Palette.Gold, 55);
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(110, 110));
        var face = Ui.Panel(ring, "Face", new Vector2(96, 96), Palette.Night, 48);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(96, 96));
        ab.timertext = Ui.Label(face, "timertext", "", 48f, Palette.Text, boxSize: new Vector2(90, 70));
        Ui.Rect(ab.timertext.Object).At(new Vector2(0.5f), new Vector2(90, 70));
        ab.timertext.Object.AddComponent<BestFit>();

        // The cards the deal copies: "bl2" has its own object, the others take their face from the template.
        var templates = new SceneObject("CardTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        ab.cardTemplate = CardObject(templates, "card", CardArt.Back);
        ab.bl2 = CardObject(templates, "bl2", CardArt.Face("bl2"));
    }

    /// <summary>
    /// Makes a card that is switched off, so a template is not drawn at the centre of the canvas
    /// while it waits. Its 56 x 79 size equals that of the places in Rows, so a card moved to a
    /// place fits it.
    /// </summary>
    static SceneObject CardObject(SceneObject parent, string name, Sprite face)
    {
        var card = new SceneObject(name, parent);
        Ui.Rect(card).At(new Vector2(0.5f), new Vector2(56, 79));
        var image = card.AddComponent<Image>();
        image.Sprite = face;
        image.RaycastTarget = false;
        card.SetActive(false);
        return card;
    }

    /// <summary>Two rows of 25 places, andar above bahar; the deal goes andar, bahar, andar ... so the places alternate rows.</summary>
    static void Rows(SceneObject canvas, AndarBaharManager ab)
    {
        var rows = new SceneObject[2];
        for (var r = 0; r < 2; r++)
        {
            var name = r == 0 ? "AndarRow" : "BaharRow";
            var row = Ui.Panel(canvas, name, new Vector2(1180, 96), Palette.Shadow, 18);
            Ui.Rect(row).At(new Vector2(0.5f), new Vector2(1180, 96), new Vector2(60, 100 - r * 106));
            row.GetComponent<Image>()!.RaycastTarget = false;
            var caption = Ui.Label(canvas, name + "Caption", r == 0 ? "ANDAR" : "BAHAR", 26f, r == 0 ? AndarLight : BaharLight,
                boxSize: new Vector2(130, 40));
            Ui.Rect(caption.Object).At(new Vector2(0.5f), new Vector2(130, 40), new Vector2(-610, 100 - r * 106));
            rows[r] = row;
        }
        for (var i = 0; i < AndarBaharManager.poolSize; i++)
        {
            // Even places go to andar and odd ones to bahar: places 0 and 1 are the first of each
            // row, 2 and 3 the second.
            var place = new SceneObject("Place" + i, rows[i % 2]);
            // Cards overlap along the row so that 25 fit; a later card lies on the earlier one.
            Ui.Rect(place).At(new Vector2(0, 0.5f), new Vector2(56, 79), new Vector2(40 + i / 2 * 45, 0));
            // The list is in deal order, not row order, so the card dealt n-th, counted from 0,
            // belongs at endPositions[n]. Integer division gives both cards of a pair the same x:
            // places 6 and 7 both halve to 3, so x = 40 + 3 * 45 = 175. The 25th card of a row
            // lands at 40 + 24 * 45 = 1120, inside the 1180 wide row.
            ab.endPositions.Add(place.Transform);
        }
    }

    /// <summary>
    /// Andar must be built before bahar, because Area appends to the manager's lists and the
    /// position there is the bet's index. The odds are only text for the label; no payout is worked
    /// out from them here.
    /// </summary>
    static void Areas(SceneObject canvas, AndarBaharManager ab)
    {
        ab.andar = Area(canvas, ab, 0, new Vector2(-310, -185), AndarColour, ab.ClickedAndar, "0.9 : 1");
        ab.bahar = Area(canvas, ab, 1, new Vector2(310, -185), BaharColour, ab.ClickedBahar, "1 : 1");
    }

    /// <summary>A bet area: its fill (the highlight whose colour blinks), caption, odds, totals and collider.</summary>
    static Image Area(SceneObject canvas, AndarBaharManager ab, int index, Vector2 at, Color colour, Action tap, string pays)
    {
        var bet = AndarBaharManager.Areas[index];
        var size = new Vector2(600, 170);
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        // Insets of 4 on each side leave a border of the area's own panel visible round the fill.
        // That border is the image this method returns, and the fill lets taps through to the
        // button on the area.
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // The caption heads the area, its odds and total in the corners beside it, and the player's own sits along
        // its foot, so the coins land between them.
        var box = BettingScene.LandingBox(area, size, captionBand: 58, totalsRow: 52);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, 44f, Color.White, boxSize: new Vector2(size.X - 20, 50));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 50), new Vector2(0, -8));
        label.RaycastTarget = false;
        var odds = Ui.Label(area, "Pays", pays, 24f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(160, 30));
        Ui.Rect(odds.Object).At(new Vector2(0, 1), new Vector2(160, 30), new Vector2(104, -22));
        var total = Ui.Label(area, "Total", "0", 24f, Palette.Gold, HorizontalAlignment.Right, new Vector2(140, 30));
        Ui.Rect(total.Object).At(new Vector2(1, 1), new Vector2(140, 30), new Vector2(-84, -22));
        var own = Ui.Label(area, "Own", "0", 24f, Palette.Text, HorizontalAlignment.Left, new Vector2(140, 30));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(140, 30), new Vector2(104, 22));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(44, 24));

        // The highlight is the area's edge: white at rest, blinking green with the winner.
        var edge = area.GetComponent<Image>()!;
        edge.Color = Color.White;
        ab.m_ColliderList.Add(box);
        ab.m_colidertext.Add(total);
        ab.playerTotals.Add(own);
        // This table has no separate glow object, but a null is still added so that highlights
        // keeps the same length and indexes as the three lists above. The edge image goes back to
        // the caller instead.
        ab.highlights.Add(null);
        return edge;
    }

    static void HistoryButton(SceneObject canvas, AndarBaharManager ab)
    {
        var button = Ui.Button(canvas, "History", "HISTORY", new Vector2(200, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(0.5f, 1f), new Vector2(200, 64), new Vector2(460, -150));
        // The listener is the manager's own method, so the button needs no reference to the ratio
        // panel, which is built after it.
        button.OnClick.AddListener(ab.ShowHistoryPrediction);
    }

    /// <summary>The ratio panel: "Ratio" (andar and bahar shares on one slider) over the grid of the last 100 rounds.</summary>
    static void HistoryPanel(SceneObject canvas, AndarBaharManager ab)
    {
        var shade = Ui.Overlay(canvas, "historyprediction", 0.75f);
        var panel = Ui.Panel(shade, "Panel", new Vector2(1240, 660), Palette.Panel, 30);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(1240, 660));
        var title = Ui.Label(panel, "Title", "HISTORY", 40f, Palette.Gold, boxSize: new Vector2(400, 56));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(400, 56), new Vector2(0, -48));
        var close = Ui.Button(panel, "Close", "X", new Vector2(64, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1, 1), new Vector2(64, 64), new Vector2(-48, -48));

        var ratio = shade.AddComponent<RatioPanel>();
        ratio.Config = AndarBaharManager.PanelConfig;
        ratio.layoutRoot = panel;
        ratio.markers.AddRange(Markers());
        close.OnClick.AddListener(ratio.Hide);

        var row = new SceneObject("Ratio", panel);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(800, 150));
        var last = Ui.Label(row, "Last 20 Rounds", "Last 20 Rounds", 26f, Palette.TextMuted, boxSize: new Vector2(400, 34));
        Ui.Rect(last.Object).At(new Vector2(0.5f, 1f), new Vector2(400, 34), new Vector2(0, -17));
        var andarSide = Side(row, "Andar", "ANDAR", AndarLight, -300);
        var baharSide = Side(row, "Bahar", "BAHAR", BaharLight, 300);
        var slider = Ui.Slider(row, "abpredictionslider", 50, 360);
        Ui.Rect(slider.Object).At(new Vector2(0.5f), new Vector2(360, 20), new Vector2(0, -20));
        // One slider shows both shares: its value runs to 100, the fill has andar's colour and the
        // uncovered track has bahar's. At 60 the fill takes 60 parts and 40 stay in bahar's
        // colour. It only displays, so players cannot drag it.
        slider.MaxValue = 100;
        slider.Interactable = false;
        if (slider.Object.GetComponent<Image>() is { } track) track.Color = BaharLight;
        if (slider.FillRect?.Object.GetComponent<Image>() is { } fillBar) fillBar.Color = AndarLight;
        ratio.counts.AddRange([andarSide.Count, baharSide.Count]);
        ratio.percentages.AddRange([andarSide.Share, baharSide.Share]);
        ratio.sliders.Add(slider);

        var grid = new SceneObject("Grid", panel);
        // The size fits 100 cells of 50 as 20 columns by 5 rows with gaps of 8: 20 * 50 + 19 * 8 =
        // 1152 and 5 * 50 + 4 * 8 = 282. A new cell size means working both out again.
        Ui.Rect(grid).At(new Vector2(0.5f, 1f), new Vector2(1152, 282), new Vector2(0, -312));
        // Only this one cell is made here, at the grid's top left corner, and it starts with a
        // plain disc in neither side's colour.
        var cell = new SceneObject("Cell", grid);
        Ui.Rect(cell).At(new Vector2(0, 1), new Vector2(50, 50));
        var image = cell.AddComponent<Image>();
        image.Sprite = BettingScene.Disc(Palette.PanelEdge, Palette.PanelEdge, "ab-empty");
        image.RaycastTarget = false;
        ratio.cells.Add(cell);
        shade.SetActive(false);
        ab.historyprediction = ratio;
    }

    /// <summary>
    /// Returns the two labels so that the caller can put them in the ratio lists in andar, bahar
    /// order. Label names use the lower-cased side name: "Andar" gives "andarpredictiontext" and
    /// "andaramounttext".
    /// </summary>
    static (TextLabel Count, TextLabel Share) Side(SceneObject parent, string name, string caption, Color colour, float x)
    {
        var side = Ui.Panel(parent, name, new Vector2(180, 124), Palette.Shadow, 16);
        Ui.Rect(side).At(new Vector2(0.5f), new Vector2(180, 124), new Vector2(x, -20));
        var tag = Ui.Label(side, "Caption", caption, 22f, colour, boxSize: new Vector2(170, 28));
        Ui.Rect(tag.Object).At(new Vector2(0.5f, 1f), new Vector2(170, 28), new Vector2(0, -18));
        var share = Ui.Label(side, name.ToLowerInvariant() + "predictiontext", "0%", 34f, Palette.Text, boxSize: new Vector2(170, 40));
        Ui.Rect(share.Object).At(new Vector2(0.5f), new Vector2(170, 40));
        var count = Ui.Label(side, name.ToLowerInvariant() + "amounttext", "0", 22f, Palette.TextMuted, boxSize: new Vector2(170, 28));
        Ui.Rect(count.Object).At(new Vector2(0.5f, 0f), new Vector2(170, 28), new Vector2(0, 18));
        return (count, share);
    }
}
