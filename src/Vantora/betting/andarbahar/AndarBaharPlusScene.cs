/*
 * Assembles the object tree of the table and hands its parts to one AndarBaharPlusManager, which
 * runs the game. Build creates that manager on an inactive object, lets the section helpers fill
 * its fields and lists, and activates it last. From then on control sits with the manager: its
 * OnEnable opens the socket and attaches the bet and chip listeners. Object names and list
 * positions carry meaning, since the manager turns a bet button's name into the bet value, finds
 * glows by name, and pairs chips, selection frames and coins by index.
 */
using System.Globalization;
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
/// The andar bahar plus table "AndarBaharPlus", drawn in code on a 1920 x 1080 canvas: the header with the wallet and
/// the win, the history row of main cards, the dealer, the andar card, the main card's roll and the bahar card, the
/// countdown ring, the 24 bet buttons (andar, bahar, the colours, the ranks A to K as glowing markers, the four suits,
/// the three ranges) and the chips from 10 to 10000.
/// </summary>
public static class AndarBaharPlusScene
{
    public const string Name = "AndarBaharPlus";

    /// <summary>
    /// Same order as the manager's ChipAmounts, because the chip's index ends up choosing the
    /// amount sent: ButtonSelect runs after ChipTap and overwrites betamount with
    /// ChipAmount(index). Index 3 is 100 in both lists; changing just one would show one value and
    /// bet another.
    /// </summary>
    public static readonly int[] ChipValues = [10, 25, 50, 100, 500, 1000, 5000, 10000];
    /// <summary>
    /// Lower case on purpose: each entry names a button, and the manager compares names exactly.
    /// "2" to "10" parse as whole numbers, while "j", "q", "k" and "a" map to 11, 12, 13 and 14.
    /// The same spelling has to match RankOf, which lower-cases a card code and drops its first two
    /// characters, so "bl2" gives "2".
    /// </summary>
    public static readonly string[] Ranks = ["a", "2", "3", "4", "5", "6", "7", "8", "9", "10", "j", "q", "k"];

    static readonly Color AndarColour = Color.Hex("#2D62B8");
    static readonly Color BaharColour = Color.Hex("#B3202C");
    static readonly Color RedColour = Color.Hex("#C2412D");
    static readonly Color BlackColour = Color.Hex("#20222B");
    static readonly Color RankColour = Color.Hex("#124B32");
    static readonly Color RangeColour = Color.Hex("#5B3A8E");
    static readonly Color Glow = Color.Hex("#FFD54A");
    /// <summary>
    /// Parallel to ChipValues: one colour per chip, read by the same index in Chips. A value added
    /// without a colour throws an index error while the scene is built.
    /// </summary>
    static readonly Color[] ChipColours =
    [
        Color.Hex("#5B8DEF"), Color.Hex("#3BB3A0"), Color.Hex("#2E9E5B"), Color.Hex("#D33A3A"), Color.Hex("#8E44C9"),
        Color.Hex("#E08A1E"), Color.Hex("#1C1C24"), Color.Hex("#B8860B"),
    ];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        // The references are handed in before the controller is enabled, so the table starts with its scene.
        manager.SetActive(false);
        var abp = manager.AddComponent<AndarBaharPlusManager>();
        // Sits on the manager's own object because Disconnect looks it up there with GetComponent;
        // when it is absent, Disconnect loads the home page through the scene loader instead.
        manager.AddComponent<GameSelection>();
        manager.AddComponent<AndarBaharConfig>();
        manager.AddComponent<AndarBaharPlusResponse>();

        BettingScene.Table(canvas);
        Header(canvas, abp);
        History(canvas, abp);
        Cards(canvas, abp);
        BetButtons(canvas, abp);
        Chips(canvas, abp);
        // Has to stay last. OnEnable walks m_BetButton and coin_btn once to attach listeners, so a
        // button added after this line would never react to a tap.
        manager.SetActive(true);
    }

    static void Header(SceneObject canvas, AndarBaharPlusManager abp)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1920, 110), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1920, 110));
        var back = Ui.Button(bar, "Back", "BACK", new Vector2(170, 72), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(170, 72), new Vector2(30, 0));
        // Wired here rather than in OnEnable. Disconnect closes the socket first and then loads
        // the home page, so late socket events find no current socket and are dropped.
        back.OnClick.AddListener(abp.Disconnect);
        var walletCaption = Ui.Label(bar, "WalletCaption", "WALLET", 20f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, 26));
        Ui.Rect(walletCaption.Object).At(new Vector2(0, 0.5f), new Vector2(200, 26), new Vector2(230, 20));
        abp.UserWallet = Ui.Label(bar, "UserWallet", "0.00", 32f, Palette.Gold, HorizontalAlignment.Left, new Vector2(260, 40));
        Ui.Rect(abp.UserWallet.Object).At(new Vector2(0, 0.5f), new Vector2(260, 40), new Vector2(230, -14));
        var winCaption = Ui.Label(bar, "WinCaption", "WIN", 20f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(200, 26));
        Ui.Rect(winCaption.Object).At(new Vector2(0, 0.5f), new Vector2(200, 26), new Vector2(500, 20));
        abp.UserWinAmount = Ui.Label(bar, "UserWinAmount", "0.00", 32f, Palette.Text, HorizontalAlignment.Left, new Vector2(220, 40));
        Ui.Rect(abp.UserWinAmount.Object).At(new Vector2(0, 0.5f), new Vector2(220, 40), new Vector2(500, -14));
        var title = Ui.Label(bar, "Title", "ANDAR BAHAR PLUS", 36f, Palette.Gold, boxSize: new Vector2(440, 70));
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(440, 70), new Vector2(-20, 0));
        // On means muted, the reverse of the stored "on" setting. The false given at creation is
        // temporary: OnEnable sets the stored state without notifying, then adds the change
        // listeners. The switches are 290 wide and 310 apart, which leaves a gap of 20.
        abp.musicToggle = MuteSwitch(bar, "Mute music", -490);
        abp.soundToggle = MuteSwitch(bar, "Mute sound", -180);
    }

    static Toggle MuteSwitch(SceneObject bar, string name, float x)
    {
        var toggle = Ui.Toggle(bar, name, name, false);
        // The Toggle component lives on a child, so the whole switch is moved through the parent,
        // and the caption is found from there by the name "Label". A change to that layout in
        // Ui.Toggle fails here with a null reference.
        var root = toggle.Object.Parent!;
        Ui.Rect(root).At(new Vector2(1, 0.5f), new Vector2(290, 72), new Vector2(x, 0));
        var caption = root.Find("Label")!.GetComponent<TextLabel>()!;
        caption.FontSize = 22f;
        Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(150, 72), new Vector2(60, 0));
        return toggle;
    }

    static void History(SceneObject canvas, AndarBaharPlusManager abp)
    {
        var row = Ui.Panel(canvas, "History", new Vector2(700, 84), Palette.Shadow, 20);
        Ui.Rect(row).At(new Vector2(0.5f, 1f), new Vector2(700, 84), new Vector2(0, -160));
        row.GetComponent<Image>()!.RaycastTarget = false;
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("History" + i, row);
            Ui.Rect(cell).At(new Vector2(0, 0.5f), new Vector2(48, 68), new Vector2(40 + i * 69, 0));
            var image = cell.AddComponent<Image>();
            // The back stays until a status brings a known face for this position. With 6 past
            // rounds, cells 6 to 9 keep it, and a code without a face leaves the cell unchanged.
            image.Sprite = CardArt.Back;
            image.RaycastTarget = false;
            // List order is left to right, and ShowLast10Win gives entry 0 of the past rounds to
            // image 0. The cells are 69 apart and 48 wide.
            abp.history_images.Add(image);
        }
    }

    /// <summary>A card view set: three views at rest heights 160, 0, -160 under a window that shows the middle one.</summary>
    static CardsAnimate Roll(SceneObject canvas, string name, Vector2 at, bool showsAll)
    {
        var window = Ui.Panel(canvas, name, new Vector2(150, 200), Palette.Shadow, 18);
        Ui.Rect(window).At(new Vector2(0.5f), new Vector2(150, 200), at);
        window.GetComponent<Image>()!.RaycastTarget = false;
        window.AddComponent<RectMask>();
        var roll = window.AddComponent<CardsAnimate>();
        string[] views = ["Top", "Middle", "Bottom"];
        for (var i = 0; i < 3; i++)
        {
            var view = new SceneObject(views[i], window);
            Ui.Rect(view).At(new Vector2(0.5f), new Vector2(120, 168));
            // Replaces just the height and keeps the other coordinates. The resting heights come
            // from the roll component, so it must hold at least three entries, in the order top,
            // middle, bottom.
            view.Transform.LocalPosition = view.Transform.LocalPosition with { Y = roll.targetPositions[i] };
            var image = view.AddComponent<Image>();
            image.Sprite = CardArt.Back;
            image.RaycastTarget = false;
            // The andar and bahar cards are placed through SetMiddleSprite and not rolled, so they
            // need the middle view alone. A neighbour resting at 160 with a height of 168 reaches
            // down to 76, inside the window's edge at 100, and would show as a strip. The hidden
            // views still join the list, so index 1 stays the middle.
            if (!showsAll && i != 1) view.SetActive(false);
            roll.cards.Add(image);
        }
        return roll;
    }

    static void Cards(SceneObject canvas, AndarBaharPlusManager abp)
    {
        abp.andar_animate_card = Roll(canvas, "AndarCard", new Vector2(-260, 220), false);
        abp.middle_card = Roll(canvas, "MainCard", new Vector2(0, 220), true);
        abp.bahar_animate_card = Roll(canvas, "BaharCard", new Vector2(260, 220), false);
        Caption(canvas, "ANDAR", new Vector2(-260, 100), AndarColour);
        Caption(canvas, "JOKER", new Vector2(0, 100), Palette.PanelEdge);
        Caption(canvas, "BAHAR", new Vector2(260, 100), BaharColour);

        // The dealer: a figure shown while the andar and bahar cards are placed.
        var dealer = new SceneObject("Dealer", canvas);
        Ui.Rect(dealer).At(new Vector2(0.5f), new Vector2(180, 200), new Vector2(-600, 220));
        var body = Ui.Panel(dealer, "Body", new Vector2(150, 110), Color.Hex("#7A1F2B"), 40);
        Ui.Rect(body).At(new Vector2(0.5f), new Vector2(150, 110), new Vector2(0, -40));
        var head = Ui.Panel(dealer, "Head", new Vector2(80, 80), Palette.Skin, 40);
        Ui.Rect(head).At(new Vector2(0.5f), new Vector2(80, 80), new Vector2(0, 50));
        var tag = Ui.Label(dealer, "Tag", "DEALER", 22f, Palette.Text, boxSize: new Vector2(180, 28));
        Ui.Rect(tag.Object).At(new Vector2(0.5f), new Vector2(180, 28), new Vector2(0, -112));
        var dealing = Ui.Label(dealer, "Dealing", "DEALING", 24f, Palette.Gold, boxSize: new Vector2(180, 30));
        Ui.Rect(dealing.Object).At(new Vector2(0.5f), new Vector2(180, 30), new Vector2(0, 110));
        // The label alone is switched, not the figure: body, head and tag stay visible.
        // AnimateCards turns it on as the andar card lands and off 2 s later with the bahar card.
        dealing.Object.SetActive(false);
        abp.modelAnimation = dealing.Object;

        // The countdown ring: a gold pie over a dark disc, a dark face with the seconds on top.
        var clock = Ui.Panel(canvas, "Countdown", new Vector2(170, 170), Palette.Night, 85);
        Ui.Rect(clock).At(new Vector2(0.5f), new Vector2(170, 170), new Vector2(600, 220));
        var ring = Ui.Panel(clock, "Ring", new Vector2(160, 160), Palette.Gold, 80);
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(160, 160));
        var ringImage = ring.GetComponent<Image>()!;
        // A radial fill is what lets the image be drawn as a shrinking pie. The 128 wide face
        // covers the centre of the 160 wide disc, which leaves a rim of 16.
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.RaycastTarget = false;
        var face = Ui.Panel(clock, "Face", new Vector2(128, 128), Palette.Night, 64);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(128, 128));
        var fill = clock.AddComponent<TimerFillController>();
        // Must be set before the manager is activated, since OnEnable calls SetTimer(15) at once.
        fill.timerImage = ringImage;
        abp.timerFillController = fill;
        abp.timer_text = Ui.Label(face, "timer_text", "", 54f, Palette.Text, boxSize: new Vector2(110, 80));
        Ui.Rect(abp.timer_text.Object).At(new Vector2(0.5f), new Vector2(110, 80));
        // The manager writes the tick's text as received, even when it is not a number, so its
        // length is not fixed.
        abp.timer_text.Object.AddComponent<BestFit>();
    }

    static void Caption(SceneObject canvas, string text, Vector2 at, Color colour)
    {
        // Placed 120 below the card's centre: the window ends at 100 below and the plate begins at
        // 102, so the two do not overlap.
        var plate = Ui.Panel(canvas, text + "Caption", new Vector2(150, 36), colour, 18);
        Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(150, 36), at);
        var label = Ui.Label(plate, "Text", text, 22f, Color.White, boxSize: new Vector2(150, 36));
        Ui.Rect(label.Object).Stretch();
    }

    static void BetButtons(SceneObject canvas, AndarBaharPlusManager abp)
    {
        // The first string is the bet's identity and the second is what the player reads.
        // GetCardValue matches names with exact case, "Andar" to 0 and "diamond_heart" to 15; a
        // misspelt name yields no value and the tap does nothing. The buttons of this method cover
        // the values 0 to 23 once each.
        BetButton(canvas, abp, "Andar", "ANDAR", "1 : 1", new Vector2(-560, 10), new Vector2(420, 120), AndarColour);
        BetButton(canvas, abp, "diamond_heart", "\u2666 \u2665 RED", "1 : 1", new Vector2(-170, 10), new Vector2(300, 120), RedColour);
        BetButton(canvas, abp, "clubs_spades", "\u2663 \u2660 BLACK", "1 : 1", new Vector2(170, 10), new Vector2(300, 120), BlackColour);
        BetButton(canvas, abp, "Bahar", "BAHAR", "1 : 1", new Vector2(560, 10), new Vector2(420, 120), BaharColour);

        // The ranks are the bet buttons and the rank markers at once: their glow is their first child.
        for (var i = 0; i < Ranks.Length; i++)
        {
            var rank = Ranks[i];
            // Thirteen buttons centred on the canvas: x runs from -672 to 672 in steps of 112,
            // leaving 12 between buttons 100 wide.
            var button = BetButton(canvas, abp, rank, rank.ToUpperInvariant(), "11 : 1", new Vector2(-672 + i * 112, -120), new Vector2(100, 120),
                RankColour);
            abp.highlight_card.Add(button.Object.GetComponent<Image>()!);
        }

        string[] suits = ["hearts", "spades", "diamond", "clubs"];
        string[] pips = ["\u2665", "\u2660", "\u2666", "\u2663"];
        for (var i = 0; i < suits.Length; i++)
        {
            // Depends on the suits alternating red and black: hearts and diamond are at 0 and 2,
            // spades and clubs at 1 and 3. Reordering the array would colour them wrongly.
            var red = i % 2 == 0;
            BetButton(canvas, abp, suits[i], pips[i], "3 : 1", new Vector2(-700 + i * 170, -258), new Vector2(156, 100),
                red ? RedColour : BlackColour, 52f);
        }
        BetButton(canvas, abp, "ato6", "A - 6", "1 : 1", new Vector2(130, -258), new Vector2(200, 100), RangeColour);
        // Not the same bet as the rank button "7": that name parses to 7, while "7ranks" is found
        // in the named table as 22.
        BetButton(canvas, abp, "7ranks", "7", "11 : 1", new Vector2(345, -258), new Vector2(200, 100), RangeColour);
        BetButton(canvas, abp, "8tok", "8 - K", "1 : 1", new Vector2(560, -258), new Vector2(200, 100), RangeColour);
    }

    /// <summary>
    /// One bet button named by its bet: its glow first (named like the outcome it lights for), the fill, the caption
    /// and the odds, and the box collider its coins land in.
    /// </summary>
    static Button BetButton(SceneObject canvas, AndarBaharPlusManager abp, string name, string caption, string pays, Vector2 at, Vector2 size,
        Color colour, float fontSize = 0)
    {
        var o = Ui.Panel(canvas, name, size, Palette.PanelEdge, 16);
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        // Must remain the first child: ShowCardWinner lights child 0 of the rank marker, and
        // anything created before it would be switched instead. It is 16 larger than the button,
        // so a border of 8 shows on each side around the fill drawn over it.
        var glow = Ui.Panel(o, name, size + new Vector2(16, 16), Glow, 22);
        Ui.Rect(glow).Stretch(-8, -8, -8, -8);
        glow.GetComponent<Image>()!.RaycastTarget = false;
        // Starts dark; ShowCardWinner switches it on and off six times at 0.4 s steps and leaves
        // it off.
        glow.SetActive(false);
        abp.m_AllHightlights.Add(glow);
        var fill = Ui.Panel(o, "Fill", size - new Vector2(6, 6), colour, 14);
        Ui.Rect(fill).Stretch(3, 3, 3, 3);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        // An explicit size wins, as with the suits' 52; otherwise buttons narrower than 120 get 40
        // and wider ones 34. A rank at 100 wide gets 40, andar at 420 gets 34.
        var size0 = fontSize > 0 ? fontSize : size.X < 120 ? 40f : 34f;
        var label = Ui.Label(o, "Caption", caption, size0, Color.White, boxSize: new Vector2(size.X - 8, size0 + 10));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size.X - 8, size0 + 10), new Vector2(0, 12));
        label.RaycastTarget = false;
        var odds = Ui.Label(o, "Pays", pays, 18f, Palette.TextMuted, boxSize: new Vector2(size.X - 8, 24));
        Ui.Rect(odds.Object).At(new Vector2(0.5f, 0), new Vector2(size.X - 8, 24), new Vector2(0, 18));
        odds.RaycastTarget = false;
        var area = new SceneObject("Collider", o);
        Ui.Rect(area).Stretch();
        var box = area.AddComponent<BoxCollider>();
        // Smaller than the button so coins land away from its edges: 420 by 120 gives 390 by 70,
        // and a rank's 100 by 120 gives 70 by 70. PlaceCoin takes the first BoxCollider under the
        // button and places no coin if there is none.
        box.Size = new Vector3(size.X - 30, size.Y - 50, 0);
        var button = o.AddComponent<Button>();
        abp.m_BetButton.Add(button);
        return button;
    }

    static void Chips(SceneObject canvas, AndarBaharPlusManager abp)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(1040, 140), Palette.Panel, 70);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(1040, 140), new Vector2(0, 80));
        // Holds the inactive coins that PlaceCoin copies; the copy is activated and moved under
        // the tapped button's collider, while the template stays here.
        var templates = new SceneObject("CoinTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = BettingScene.Chip(tray, value, ChipColours[i], 104);
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(104, 104), new Vector2(-448 + i * 128, 0));
            var selected = Ui.Panel(chip, "Selected", new Vector2(120, 120), Glow.WithAlpha(0.55f), 60);
            Ui.Rect(selected).Stretch(-8, -8, -8, -8);
            selected.GetComponent<Image>()!.RaycastTarget = false;
            // The frame is created after the chip's own parts and would cover them, so it is moved
            // behind.
            selected.SetAsFirstSibling();
            // coin_btn, m_buttonAnimator and m_coins each gain one entry per pass, because one
            // index selects the chip, its frame and the coin to copy.
            abp.coin_btn.Add(chip.AddComponent<Button>());
            abp.m_buttonAnimator.Add(selected);

            // Drawn tiny: a placed coin is scaled 24, then 23.
            var coin = BettingScene.Chip(templates, "Coin" + value, ChipColours[i], 3f);
            // At this size a placed coin is 72 wide at scale 24 and settles at 69 at scale 23.
            Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(3, 3));
            // Coins come to rest on top of bet buttons; if their images took taps, the button
            // below could not be tapped again at that spot.
            foreach (var image in coin.GetComponentsInChildren<Image>(includeInactive: true)) image.RaycastTarget = false;
            coin.SetActive(false);
            abp.m_coins.Add(coin);
        }
    }
}
