/*
 * Builds the whole dragon tiger table by code: a camera, a canvas and one manager object that runs
 * the rounds. Build creates the manager first, then hands it to a helper for each region of the
 * table; each helper draws its part and stores the objects the manager later drives in that
 * manager's fields and lists. Taps flow the other way, from buttons bound here to the manager's
 * methods. The area, marker and ratio lists are tied to the manager's configuration by index: 0
 * dragon, 1 tiger, 2 tie. Badges, highlight lines and overlays start hidden.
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

namespace Vantora.Betting.DragonTiger;

/// <summary>
/// The dragon tiger table "DragonTiger", drawn in code on a 1920 x 1080 canvas: the header, the results strip, the
/// dragon's and the tiger's card with the countdown between them, their winner badges, the three bet areas with
/// their blinking lines, the chips, the seats and the history panel with its ratio sliders.
/// </summary>
public static class DragonTigerScene
{
    public const string Name = "DragonTiger";

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// The colours come in pairs: the deeper shade fills the card captions, badges and bet areas,
    /// while the light one colours the round markers and the history panel's captions and sliders.
    /// </summary>
    static readonly Color Dragon = Color.Hex("#C2412D");
    static readonly Color DragonLight = Color.Hex("#E0663F");
    static readonly Color Tiger = Color.Hex("#2D62B8");
    static readonly Color TigerLight = Color.Hex("#4F86DA");
    static readonly Color Tie = Color.Hex("#2E9E5B");
    static readonly Color TieLight = Color.Hex("#47C27A");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");
    static readonly Color Glow = Color.Hex("#FFD54A");

    /// <summary>
    /// The manager component has to exist before any helper runs, because they write into its
    /// fields and bind its methods as handlers. Several of them append to its lists, so a scene
    /// gets one pass of this method per manager.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var dt = manager.AddComponent<DragonTigerManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<DragonTigerConfig>();
        manager.AddComponent<DragonTigerResponse>();
        manager.AddComponent<DragonTigerStatusResponse>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, dt, "DRAGON TIGER");
        Strip(canvas, dt);
        Cards(canvas, dt);
        Areas(canvas, dt);
        BettingScene.Seats(canvas, dt);
        BettingScene.Chips(canvas, dt, ChipValues);
        HistoryButton(canvas, dt);
        BettingScene.Banner(canvas, dt);
        HistoryPanel(canvas, dt);
        Reconnecting(canvas, dt);
    }

    /// <summary>
    /// The order is the index order of StripMarkers in the table's configuration: winning "0" is
    /// dragon at 0, "1" tiger at 1, "2" tie at 2. Reordering the discs would colour past rounds for
    /// the wrong side. Both the results strip and the history panel take their markers from here,
    /// so the two agree.
    /// </summary>
    static Sprite[] Markers() =>
    [
        BettingScene.Disc(DragonLight, Color.White, "dt-dragon"),
        BettingScene.Disc(TigerLight, Color.White, "dt-tiger"),
        BettingScene.Disc(TieLight, Color.White, "dt-tie"),
    ];

    /// <summary>
    /// Markers and strip images are appended, not replaced, so a second call would shift nothing
    /// but leave duplicates behind the first set.
    /// </summary>
    static void Strip(SceneObject canvas, DragonTigerManager dt)
    {
        dt.lastwinningsprite.AddRange(Markers());
        dt.lastwinningimagestoshow.AddRange(BettingScene.MarkerStrip(canvas));
    }

    static void Cards(SceneObject canvas, DragonTigerManager dt)
    {
        // RoundEnd turns both cards back to this sprite after the reveal. Were it null, Turn would
        // fall back to the picture already showing and the old faces would stay up into the next
        // round.
        dt.backcard = CardArt.Back;
        // The sign of x decides on which side the badge stands. For -300 its centre is -300 - 270
        // = -570, so at 220 wide it spans -680 to -460, just clear of the plate, whose outer edge
        // is at -450; 300 gives the mirror image. An x of 0 would put the badge over the card.
        dt.Dragoncard = CardPlace(canvas, "Dragon", "DRAGON", Dragon, -300, out dt.dragonwin);
        dt.TigerCard = CardPlace(canvas, "Tiger", "TIGER", Tiger, 300, out dt.tigerwin);

        BettingScene.Clock(canvas, dt, new Vector2(0, 200));

        var vs = Ui.Label(canvas, "Vs", "VS", 34f, Palette.TextMuted, boxSize: new Vector2(120, 44));
        Ui.Rect(vs.Object).At(new Vector2(0.5f), new Vector2(120, 44), new Vector2(0, 100));
        dt.tieWin = Badge(canvas, "tieWin", "TIE", Tie, new Vector2(0, 30));
    }

    /// <summary>A side's card place: its plate, its caption, the card (face as its first child) and its winner badge.</summary>
    static SceneObject CardPlace(SceneObject canvas, string name, string caption, Color colour, float x, out SceneObject badge)
    {
        var plate = Ui.Panel(canvas, name + "Place", new Vector2(300, 280), Palette.Shadow, 24);
        Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(300, 280), new Vector2(x, 185));
        plate.GetComponent<Image>()!.RaycastTarget = false;
        var tag = Ui.Panel(plate, "Tag", new Vector2(180, 44), colour, 22);
        Ui.Rect(tag).At(new Vector2(0.5f, 0f), new Vector2(180, 44), new Vector2(0, 26));
        var text = Ui.Label(tag, "Text", caption, 28f, Color.White, boxSize: new Vector2(180, 44));
        Ui.Rect(text.Object).Stretch();

        var card = new SceneObject(name + "card", plate);
        Ui.Rect(card).At(new Vector2(0.5f), new Vector2(140, 198), new Vector2(0, 26));
        // This has to stay the card's first child: Turn takes the picture to flip from child 0,
        // and the card object itself carries no image.
        var face = new SceneObject("Face", card);
        Ui.Rect(face).Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = CardArt.Back;
        image.RaycastTarget = false;

        // Beside its card, so the face stays in view.
        badge = Badge(canvas, name.ToLowerInvariant() + "win", "WINNER", colour, new Vector2(x + Math.Sign(x) * 270, 185));
        return card;
    }

    /// <summary>
    /// The gold panel is 6 units larger than the coloured inner one on each side, which gives the
    /// rim. A badge is returned hidden; RoundEnd shows the winner's and later hides all three.
    /// </summary>
    static SceneObject Badge(SceneObject canvas, string name, string text, Color colour, Vector2 at)
    {
        var badge = Ui.Panel(canvas, name, new Vector2(220, 56), Glow, 28);
        Ui.Rect(badge).At(new Vector2(0.5f), new Vector2(220, 56), at);
        badge.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Ui.Panel(badge, "Inner", new Vector2(208, 44), colour, 22);
        Ui.Rect(inner).At(new Vector2(0.5f), new Vector2(208, 44));
        var label = Ui.Label(inner, "Text", text, 28f, Color.White, boxSize: new Vector2(208, 44));
        Ui.Rect(label.Object).Stretch();
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The number passed is the area's index in the manager's list, not its place on screen: the
    /// tie has index 2 but stands in the middle. Widths and centres leave gaps of 10, as the dragon
    /// ends at -120 and the tie starts at -110. The tap handler must belong to the same index, or a
    /// bet would land on another area.
    /// </summary>
    static void Areas(SceneObject canvas, DragonTigerManager dt)
    {
        dt.DraginHighlitLine = Area(canvas, dt, 0, new Vector2(-400, -150), new Vector2(560, 250), Dragon, dt.ClickedDragon, "1 : 1");
        dt.TieHighlitLine = Area(canvas, dt, 2, new Vector2(0, -150), new Vector2(220, 250), Tie, dt.ClickedTie, "8 : 1");
        dt.TigerHighlitLine = Area(canvas, dt, 1, new Vector2(400, -150), new Vector2(560, 250), Tiger, dt.ClickedTiger, "1 : 1");
    }

    /// <summary>A bet area: its fill, caption, odds, the two totals, its collider and its winner line (answered).</summary>
    static SceneObject Area(SceneObject canvas, DragonTigerManager dt, int index, Vector2 at, Vector2 size, Color colour, Action tap, string pays)
    {
        var bet = DragonTigerManager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour.WithAlpha(0.8f), 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // The caption and odds head the area and the player's own sits along its foot, so the coins land between
        // them. A wide area has its total in the corner beside the caption; the narrow one has it above.
        var wide = size.X > 300;
        // In the 220-wide tie area this moves the caption from -14 to -40 and the odds from -66 to
        // -92, and widens the band kept free of coins from 98 to 124, which makes room for the
        // total on top.
        var head = wide ? 0f : 26f;
        var box = BettingScene.LandingBox(area, size, captionBand: 98 + head, totalsRow: 58);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, wide ? 48f : 34f, Color.White, boxSize: new Vector2(size.X - 20, 54));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 1f), new Vector2(size.X - 20, 54), new Vector2(0, -14 - head));
        label.RaycastTarget = false;
        // The odds are only drawn text; no payout is worked out from them here.
        var odds = Ui.Label(area, "Pays", pays, 26f, Palette.Text, boxSize: new Vector2(160, 32));
        Ui.Rect(odds.Object).At(new Vector2(0.5f, 1f), new Vector2(160, 32), new Vector2(0, -66 - head));

        var total = Ui.Label(area, "Total", "0", 26f, Palette.Gold, wide ? HorizontalAlignment.Right : HorizontalAlignment.Center, new Vector2(200, 32));
        Ui.Rect(total.Object).At(new Vector2(wide ? 1 : 0.5f, 1), new Vector2(200, 32), new Vector2(wide ? -24 : 0, -8));
        var own = Ui.Label(area, "Own", "0", 26f, Palette.Text, HorizontalAlignment.Left, new Vector2(wide ? 200 : 90, 32));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(wide ? 200 : 90, 32), new Vector2(wide ? 150 : 95, 26));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(wide ? 44 : 34, 28));

        // The line overhangs the area by 6 on each side. BlinkLine switches it on and off for the
        // winner, so it starts hidden and takes no pointer hits while it covers the button.
        var line = Ui.Panel(area, "HighlitLine", size + new Vector2(12, 12), Glow.WithAlpha(0.5f), 26);
        Ui.Rect(line).Stretch(-6, -6, -6, -6);
        line.GetComponent<Image>()!.RaycastTarget = false;
        line.SetActive(false);

        // Areas arrive in the order 0, 2, 1, so the lists are padded up to the index before it is
        // set. The tie grows them from one entry to three, leaving slot 1 null until the tiger
        // fills it. Only the first list's length is tested, so all four must grow together. An
        // index left out would keep its null, and RoundEnd would fail when it resets the player
        // totals.
        while (dt.m_ColliderList.Count <= index)
        {
            dt.m_ColliderList.Add(null!);
            dt.m_colidertext.Add(null!);
            dt.playerTotals.Add(null!);
            dt.highlights.Add(null);
        }
        // The landing box is also what Settle hands to the coin sweep, which is given the winning
        // key alongside this list.
        dt.m_ColliderList[index] = box;
        dt.m_colidertext[index] = total;
        dt.playerTotals[index] = own;
        dt.highlights[index] = line;
        return line;
    }

    static void HistoryButton(SceneObject canvas, DragonTigerManager dt)
    {
        var button = Ui.Button(canvas, "History", "HISTORY", new Vector2(200, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(0.5f, 1f), new Vector2(200, 64), new Vector2(460, -150));
        // The button can be bound before the panel exists, because the handler reads the panel
        // field at the tap and returns if it is null.
        button.OnClick.AddListener(dt.ShowHistoryPrediction);
    }

    /// <summary>
    /// The history panel: "Ratio" (dragon and tiger shares on one slider) and "Tie Ratio" side by side, the grid of
    /// the last 100 rounds below them, and a close button.
    /// </summary>
    static void HistoryPanel(SceneObject canvas, DragonTigerManager dt)
    {
        var shade = Ui.Overlay(canvas, "historyprediction", 0.75f);
        var panel = Ui.Panel(shade, "Panel", new Vector2(1100, 480), Palette.Panel, 30);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(1100, 480));
        var title = Ui.Label(panel, "Title", "HISTORY", 40f, Palette.Gold, boxSize: new Vector2(400, 56));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(400, 56), new Vector2(0, -48));
        var close = Ui.Button(panel, "Close", "X", new Vector2(64, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1, 1), new Vector2(64, 64), new Vector2(-48, -48));

        // The component sits on the shade, while its layout root is the inner panel that holds the
        // named groups.
        var ratioPanel = shade.AddComponent<RatioPanel>();
        ratioPanel.Config = DragonTigerManager.PanelConfig;
        ratioPanel.layoutRoot = panel;
        ratioPanel.markers.AddRange(Markers());
        close.OnClick.AddListener(ratioPanel.Hide);

        // Ratio: dragon count and share, the dragon slider, tiger share and count.
        var ratio = new SceneObject("Ratio", panel);
        Ui.Rect(ratio).At(new Vector2(0.5f), new Vector2(640, 150), new Vector2(-200, 0));
        // The object names "Ratio", "Last 20 Rounds" and "Tie Ratio" match the paths in
        // PanelConfig, which pairs this label with the text "Last 100 Rounds". Rename them in both
        // places together.
        var last = Ui.Label(ratio, "Last 20 Rounds", "Last 20 Rounds", 26f, Palette.TextMuted, boxSize: new Vector2(400, 34));
        Ui.Rect(last.Object).At(new Vector2(0.5f, 1f), new Vector2(400, 34), new Vector2(0, -17));
        var dragon = Side(ratio, "Dragon", "DRAGON", DragonLight, -230);
        var tiger = Side(ratio, "Tiger", "TIGER", TigerLight, 230);
        var dragonSlider = Ui.Slider(ratio, "DTpredictionslider", 50, 260);
        Ui.Rect(dragonSlider.Object).At(new Vector2(0.5f), new Vector2(260, 20), new Vector2(0, -20));
        dragonSlider.MaxValue = 100;
        dragonSlider.Interactable = false;
        // One slider shows two shares on a scale to 100: with the dragon at 40, the fill covers 40
        // and the tiger's track shows through the remaining 60.
        Recolour(dragonSlider, DragonLight, TigerLight);

        // Tie Ratio: tie count and share, the dragon-plus-tie slider.
        var tieRatio = new SceneObject("Tie Ratio", panel);
        Ui.Rect(tieRatio).At(new Vector2(0.5f), new Vector2(400, 150), new Vector2(330, 0));
        var tieCaption = Ui.Label(tieRatio, "Caption", "Tie Ratio", 26f, Palette.TextMuted, boxSize: new Vector2(300, 34));
        Ui.Rect(tieCaption.Object).At(new Vector2(0.5f, 1f), new Vector2(300, 34), new Vector2(0, -17));
        var tie = Side(tieRatio, "Tie", "TIE", TieLight, -120);
        var tieSlider = Ui.Slider(tieRatio, "Tiepredictionslider", 50, 200);
        Ui.Rect(tieSlider.Object).At(new Vector2(0.5f), new Vector2(200, 20), new Vector2(80, -20));
        tieSlider.MaxValue = 100;
        tieSlider.Interactable = false;
        // PanelConfig gives this slider sides 0 and 2, so its fill stands for dragon plus tie and
        // the track for the tiger: shares of 45 and 10 fill it to 55.
        Recolour(tieSlider, TieLight, TigerLight);

        // Counts and shares follow the side indices of PanelConfig, and the sliders follow the
        // order of its Sliders entry.
        ratioPanel.counts.AddRange([dragon.Count, tiger.Count, tie.Count]);
        ratioPanel.percentages.AddRange([dragon.Share, tiger.Share, tie.Share]);
        ratioPanel.sliders.AddRange([dragonSlider, tieSlider]);

        var grid = new SceneObject("Grid", panel);
        // The size follows from PanelConfig's grid: 25 cells of 36 with gaps of 4 make 25 x 36 +
        // 24 x 4 = 996 across, and four rows make 4 x 36 + 3 x 4 = 156, room for 100 rounds. A
        // change to cell size or gap there needs a new size here.
        Ui.Rect(grid).At(new Vector2(0.5f, 1f), new Vector2(996, 156), new Vector2(0, -268));
        var cell = new SceneObject("Cell", grid);
        Ui.Rect(cell).At(new Vector2(0, 1), new Vector2(36, 36));
        var image = cell.AddComponent<Image>();
        image.Sprite = BettingScene.Disc(Palette.PanelEdge, Palette.PanelEdge, "dt-empty");
        image.RaycastTarget = false;
        ratioPanel.cells.Add(cell);
        shade.SetActive(false);
        dt.historyprediction = ratioPanel;
    }

    /// <summary>
    /// Both results are text labels, so swapping them would still compile and show counts where the
    /// percentages belong; callers should go by the tuple's names.
    /// </summary>
    static (TextLabel Count, TextLabel Share) Side(SceneObject parent, string name, string caption, Color colour, float x)
    {
        var side = Ui.Panel(parent, name, new Vector2(150, 124), Palette.Shadow, 16);
        Ui.Rect(side).At(new Vector2(0.5f), new Vector2(150, 124), new Vector2(x, -20));
        var tag = Ui.Label(side, "Caption", caption, 22f, colour, boxSize: new Vector2(140, 28));
        Ui.Rect(tag.Object).At(new Vector2(0.5f, 1f), new Vector2(140, 28), new Vector2(0, -18));
        var share = Ui.Label(side, name.ToLowerInvariant() + "predictiontext", "0%", 34f, Palette.Text, boxSize: new Vector2(140, 40));
        Ui.Rect(share.Object).At(new Vector2(0.5f), new Vector2(140, 40), new Vector2(0, 0));
        var count = Ui.Label(side, name.ToLowerInvariant() + "amounttext", "0", 22f, Palette.TextMuted, boxSize: new Vector2(140, 28));
        Ui.Rect(count.Object).At(new Vector2(0.5f, 0f), new Vector2(140, 28), new Vector2(0, 18));
        return (count, share);
    }

    /// <summary>The slider's fill in the first side's colour over a track in the other's.</summary>
    static void Recolour(Slider slider, Color fill, Color track)
    {
        // Either image may be missing, in which case that part simply keeps its look.
        if (slider.Object.GetComponent<Image>() is { } back) back.Color = track;
        if (slider.FillRect?.Object.GetComponent<Image>() is { } front) front.Color = fill;
    }

    static void Reconnecting(SceneObject canvas, DragonTigerManager dt)
    {
        var shade = Ui.Overlay(canvas, "Reconn_Canvas", 0.6f);
        var text = Ui.Label(shade, "Text", "Connecting...", 40f, Palette.Text, boxSize: new Vector2(600, 60));
        Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(600, 60));
        // Shown only while the table has no connection; the first join hides it.
        shade.SetActive(false);
        // The manager's connected handler deactivates this overlay through the field.
        dt.Reconn_Canvas = shade;
    }
}
