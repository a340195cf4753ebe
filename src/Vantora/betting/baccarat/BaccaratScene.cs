/*
 * Builds the whole baccarat table in code, with no saved layout behind it. Build creates the
 * manager object first, because the later steps hand it the objects they create by filling its
 * public lists and fields. Shared pieces such as the header, seats and chips come from
 * BettingScene, while the card hands, bet areas and history panel are put together here. List
 * order is the contract between this scene and the manager: cards, markers, areas and highlights
 * are found by position, so moving an entry changes what it stands for. Taps run the other way,
 * from button listeners into the manager's Clicked methods.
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

namespace Vantora.Betting.Baccarat;

/// <summary>
/// The baccarat table "Baccarat", drawn in code on a 1920 x 1080 canvas: the header, the results strip, the player's
/// and the banker's three card places with the countdown between them, the two pair areas and the tie above the
/// player and banker areas, the chips, the seats and the player-versus-banker panel of 20 cells.
/// </summary>
public static class BaccaratScene
{
    public const string Name = "Baccarat";

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// The darker shade of each pair colours the hands and bet areas; the lighter one is for the
    /// round markers, the history captions and the slider, so a side keeps its hue throughout.
    /// </summary>
    static readonly Color PlayerColour = Color.Hex("#2D62B8");
    static readonly Color PlayerLight = Color.Hex("#4F86DA");
    static readonly Color BankerColour = Color.Hex("#B3202C");
    static readonly Color BankerLight = Color.Hex("#D8414B");
    static readonly Color TieColour = Color.Hex("#2E9E5B");
    static readonly Color TieLight = Color.Hex("#47C27A");
    static readonly Color PairColour = Color.Hex("#124B32");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");

    /// <summary>
    /// The steps append to the manager's lists instead of replacing them, which works because each
    /// call makes a new manager. Running a step twice on one manager would double its entries.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var bac = manager.AddComponent<BaccaratManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<BacarratConfig>();
        manager.AddComponent<BacarratResponsee>();

        BettingScene.Table(canvas);
        BettingScene.Header(canvas, bac, "BACCARAT");
        Strip(canvas, bac);
        Hands(canvas, bac);
        Areas(canvas, bac);
        BettingScene.Seats(canvas, bac);
        BettingScene.Chips(canvas, bac, ChipValues);
        HistoryButton(canvas, bac);
        BettingScene.Banner(canvas, bac);
        HistoryPanel(canvas, bac);
    }

    /// <summary>
    /// The order player, banker, tie matches area indexes 0, 1 and 2 used in Areas. The results
    /// strip and the history panel each call this for their own array, so the two must keep reading
    /// the same order.
    /// </summary>
    static Sprite[] Markers() =>
    [
        BettingScene.Disc(PlayerLight, Color.White, "bac-player"),
        BettingScene.Disc(BankerLight, Color.White, "bac-banker"),
        BettingScene.Disc(TieLight, Color.White, "bac-tie"),
    ];

    static void Strip(SceneObject canvas, BaccaratManager bac)
    {
        bac.lastwinningsprite.AddRange(Markers());
        bac.lastwinningimagestoshow.AddRange(BettingScene.MarkerStrip(canvas));
    }

    static void Hands(SceneObject canvas, BaccaratManager bac)
    {
        bac.back_card = CardArt.Back;
        // The player's hand must be built before the banker's: Hand appends, so the player's cards
        // take the first places in main_cards and the banker's follow.
        Hand(canvas, "PlayerHand", "PLAYER", PlayerColour, -330, bac);
        Hand(canvas, "BankerHand", "BANKER", BankerColour, 330, bac);

        BettingScene.Clock(canvas, bac, new Vector2(0, 222));
    }

    static void Hand(SceneObject canvas, string name, string caption, Color colour, float x, BaccaratManager bac)
    {
        foreach (var card in BettingScene.CardHand(canvas, name, caption, colour, new Vector2(x, 222)))
        {
            // A card and its transform are added in the same pass, so one index reaches both in
            // the two lists.
            bac.main_cards.Add(card);
            bac.cardsRotateList.Add(card.Transform);
        }
    }

    static void Areas(SceneObject canvas, BaccaratManager bac)
    {
        // Collider order: player pair, banker pair, player, tie, banker.
        Area(canvas, bac, 3, new Vector2(-500, 0), new Vector2(400, 130), PairColour, bac.ClickedPPair, "11 : 1");
        // The number passed is a place in BaccaratManager.Areas, not a collider position; Area
        // looks that up itself. The odds are display text only, so changing them here changes no
        // payout.
        Area(canvas, bac, 2, new Vector2(0, 0), new Vector2(360, 130), TieColour, bac.ClickedTie, "8 : 1");
        Area(canvas, bac, 4, new Vector2(500, 0), new Vector2(400, 130), PairColour, bac.ClickedBPair, "11 : 1");
        Area(canvas, bac, 0, new Vector2(-310, -185), new Vector2(600, 170), PlayerColour, bac.ClickedPlayer, "1 : 1");
        Area(canvas, bac, 1, new Vector2(310, -185), new Vector2(600, 170), BankerColour, bac.ClickedBanker, "0.95 : 1");
    }

    /// <summary>A bet area by its place in <see cref="BaccaratManager.Areas"/>; its highlight is its child.</summary>
    static void Area(SceneObject canvas, BaccaratManager bac, int areaIndex, Vector2 at, Vector2 size, Color colour, Action tap, string pays)
    {
        var bet = BaccaratManager.Areas[areaIndex];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        // The fill is 8 smaller each way and inset by 4 on every side, so the panel behind shows
        // as a 4-wide border: 400 x 130 leaves 392 x 122.
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var box = area.AddComponent<BoxCollider>();
        // The box is smaller than the drawn panel, so a 600 x 170 area gets 560 x 100 and a 400 x
        // 130 one gets 360 x 60. An area must be taller than 70 for the height to stay positive.
        box.Size = new Vector3(size.X - 40, size.Y - 70, 0);
        box.Center = new Vector3(0, -6, 0);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        // True for the 170-high player and banker areas, false for the 130-high pairs and tie,
        // which get smaller text set closer to the centre.
        var big = size.Y > 150;
        var label = Ui.Label(area, "Label", bet.Label, big ? 44f : 32f, Color.White, boxSize: new Vector2(size.X - 20, 48));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size.X - 20, 48), new Vector2(0, big ? 18 : 14));
        label.RaycastTarget = false;
        var odds = Ui.Label(area, "Pays", pays, 24f, Palette.TextMuted, boxSize: new Vector2(160, 30));
        Ui.Rect(odds.Object).At(new Vector2(0.5f), new Vector2(160, 30), new Vector2(0, big ? -22 : -20));

        var total = Ui.Label(area, "Total", "0", 24f, Palette.Gold, HorizontalAlignment.Right, new Vector2(140, 30));
        Ui.Rect(total.Object).At(new Vector2(1, 1), new Vector2(140, 30), new Vector2(-84, -22));
        var own = Ui.Label(area, "Own", "0", 24f, Palette.Text, HorizontalAlignment.Left, new Vector2(140, 30));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(140, 30), new Vector2(104, 22));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(44, 24));

        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A66"), 22);
        Ui.Rect(glow).Stretch();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);

        var index = bet.ColliderIndex;
        // Areas are not built in collider order, so the lists are padded with nulls up to the
        // wanted slot. With one entry present and index 3, three are added and slot 3 is then
        // filled. Only m_ColliderList is measured, so all four lists must have the same length on
        // entry.
        while (bac.m_ColliderList.Count <= index)
        {
            bac.m_ColliderList.Add(null!);
            bac.m_colidertext.Add(null!);
            bac.playerTotals.Add(null!);
            bac.highlights.Add(null);
        }
        bac.m_ColliderList[index] = box;
        bac.m_colidertext[index] = total;
        bac.playerTotals[index] = own;
        bac.highlights[index] = glow;
        // By winning: player, banker, tie; the pairs apart.
        if (areaIndex < 3)
        {
            while (bac.winHighlights.Count <= areaIndex) bac.winHighlights.Add(null);
            // The same glow object also sits in highlights, so switching it through one list shows
            // in the other. The tie, index 2, is built first and pads this list to three entries;
            // player and banker then fill 0 and 1.
            bac.winHighlights[areaIndex] = glow;
        }
        else
        {
            while (bac.highlights2.Count <= areaIndex - 3) bac.highlights2.Add(null);
            // Subtracting 3 turns area 3, the player pair, into entry 0 and area 4, the banker
            // pair, into entry 1.
            bac.highlights2[areaIndex - 3] = glow;
        }
    }

    static void HistoryButton(SceneObject canvas, BaccaratManager bac)
    {
        var button = Ui.Button(canvas, "History", "HISTORY", new Vector2(200, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(0.5f, 1f), new Vector2(200, 64), new Vector2(460, -150));
        button.OnClick.AddListener(bac.ShowHistoryPrediction);
    }

    /// <summary>The player-versus-banker panel: the two shares on one slider over 20 cells in two rows.</summary>
    static void HistoryPanel(SceneObject canvas, BaccaratManager bac)
    {
        var shade = Ui.Overlay(canvas, "historyprediction", 0.75f);
        var panel = Ui.Panel(shade, "Panel", new Vector2(900, 500), Palette.Panel, 30);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(900, 500));
        var title = Ui.Label(panel, "Title", "Last 20 Rounds", 36f, Palette.Gold, boxSize: new Vector2(500, 52));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(500, 52), new Vector2(0, -46));
        var close = Ui.Button(panel, "Close", "X", new Vector2(64, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(1, 1), new Vector2(64, 64), new Vector2(-48, -48));

        var ratio = shade.AddComponent<RatioPanel>();
        ratio.Config = BaccaratManager.PanelConfig;
        ratio.layoutRoot = panel;
        ratio.markers.AddRange(Markers());
        close.OnClick.AddListener(ratio.Hide);

        var player = Side(panel, "Player", "PLAYER", PlayerLight, -330);
        var banker = Side(panel, "Banker", "BANKER", BankerLight, 330);
        var slider = Ui.Slider(panel, "abpredictionslider", 50, 420);
        Ui.Rect(slider.Object).At(new Vector2(0.5f, 1f), new Vector2(420, 20), new Vector2(0, -160));
        slider.MaxValue = 100;
        slider.Interactable = false;
        // The track takes the banker's colour and the fill the player's, so one slider shows both
        // shares: a value of 55 out of 100 leaves 45 in the banker's colour.
        if (slider.Object.GetComponent<Image>() is { } track) track.Color = BankerLight;
        if (slider.FillRect?.Object.GetComponent<Image>() is { } fill) fill.Color = PlayerLight;
        // Player comes before banker in both lists, so an index means the same side in counts and
        // percentages.
        ratio.counts.AddRange([player.Count, banker.Count]);
        ratio.percentages.AddRange([player.Share, banker.Share]);
        ratio.sliders.Add(slider);

        var grid = new SceneObject("lastwinningpredictionimagestoshow", panel);
        Ui.Rect(grid).At(new Vector2(0.5f, 1f), new Vector2(700, 136), new Vector2(0, -320));
        var empty = BettingScene.Disc(Palette.PanelEdge, Palette.PanelEdge, "bac-empty");
        for (var i = 0; i < 20; i++)
        {
            var cell = new SceneObject("Cell" + i, grid);
            // Ten cells to a row, 70 apart across and 74 down, measured from the grid's top left.
            // Cell 13 is column 3 of row 1, so its centre is at 241, -105. Two rows of 62-high
            // cells fill the 136 height exactly.
            Ui.Rect(cell).At(new Vector2(0, 1), new Vector2(62, 62), new Vector2(31 + i % 10 * 70, -31 - i / 10 * 74));
            var image = cell.AddComponent<Image>();
            image.Sprite = empty;
            image.RaycastTarget = false;
            ratio.cells.Add(cell);
        }
        shade.SetActive(false);
        bac.historyprediction = ratio;
    }

    /// <summary>
    /// Any name other than "Player" gets the banker's text object names. The labels are returned so
    /// that HistoryPanel can list them in its own order.
    /// </summary>
    static (TextLabel Count, TextLabel Share) Side(SceneObject panel, string name, string caption, Color colour, float x)
    {
        var side = Ui.Panel(panel, name, new Vector2(180, 124), Palette.Shadow, 16);
        Ui.Rect(side).At(new Vector2(0.5f, 1f), new Vector2(180, 124), new Vector2(x, -160));
        var tag = Ui.Label(side, "Caption", caption, 22f, colour, boxSize: new Vector2(170, 28));
        Ui.Rect(tag.Object).At(new Vector2(0.5f, 1f), new Vector2(170, 28), new Vector2(0, -18));
        var share = Ui.Label(side, name == "Player" ? "andarpredictiontext" : "baharpredictiontext", "0%", 34f, Palette.Text, boxSize: new Vector2(170, 40));
        Ui.Rect(share.Object).At(new Vector2(0.5f), new Vector2(170, 40));
        var count = Ui.Label(side, name == "Player" ? "andaramounttext" : "baharamounttext", "0", 22f, Palette.TextMuted, boxSize: new Vector2(170, 28));
        Ui.Rect(count.Object).At(new Vector2(0.5f, 0f), new Vector2(170, 28), new Vector2(0, 18));
        return (count, share);
    }
}
