/*
 * Builds the whole teen patti table in code and wires it to TeenPattiSocketManager, which runs the
 * game. Build creates the manager on an inactive object, then calls one method per part of the
 * screen; each draws its part, stores the labels, buttons and components in the manager's fields
 * and binds the clicks to its methods. Only when all parts are in place is the manager switched
 * on. The order of the calls is also the drawing order, later parts lying over earlier ones. Most
 * panels start hidden, and nothing here decides when they appear during play.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Betting;
using Vantora.Rummy;
using Vantora.Tables.Common;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// The teen patti table "TeenPatti_GamePlay", drawn in code on the 1920 x 1080 canvas: the felt with the pot, five
/// seats round it (seat 0 the player's, at the bottom), the header lines, the player's turn panel with the eight
/// action buttons, the side-show prompt, the show panel, the count to the next hand and the reconnect overlay.
/// </summary>
public static class TeenPattiScene
{
    /// <summary>
    /// Taken from the manager so that the scene and the code that opens it by name cannot drift
    /// apart.
    /// </summary>
    public const string Name = TeenPattiSocketManager.SceneName;

    /// <summary>
    /// Offsets from the canvas centre, running clockwise from the bottom: own seat, left, upper
    /// left, upper right, right. The index here is also the index in the manager's seat list, and
    /// the length sets how many seats are built.
    /// </summary>
    static readonly Vector2[] SeatPlaces = [new(0, -300), new(-700, -40), new(-420, 250), new(420, 250), new(700, -40)];
    static readonly Color Felt = Color.Hex("#6B1630");
    static readonly Color FeltLight = Color.Hex("#8E2340");
    /// <summary>
    /// One coin sprite is made per entry, so adding a colour adds a coin kind.
    /// </summary>
    static readonly Color[] CoinColours = [Palette.ChipRed, Palette.ChipBlue, Palette.ChipGreen, Palette.GoldDark];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvas = Ui.Canvas("Canvas");
        var holder = new SceneObject("Manager (1)");
        var managerObject = new SceneObject("Manager", holder);
        // Switched off before the component is added and switched on as the last step of Build.
        // Anything the manager does on becoming active would otherwise meet fields that are still
        // null.
        managerObject.SetActive(false);
        var tp = managerObject.AddComponent<TeenPattiSocketManager>();
        managerObject.AddComponent<GameSelection>();

        Table(canvas, tp);
        Header(canvas, tp);
        // Seats are added in index order, which keeps seat 0 as the player's own.
        for (var i = 0; i < SeatPlaces.Length; i++) Seat(canvas, tp, i);
        Deal(canvas, tp);
        TurnPanel(canvas, tp);
        SideShowPrompt(canvas, tp);
        ShowPanelOf(canvas, tp);
        Countdown(canvas, tp);
        // Drawn last so that the overlay lies over the table, the panels and the countdown.
        Reconnect(canvas, tp);
        managerObject.SetActive(true);
    }

    /// <summary>
    /// Takes a drawn panel out of pointer hits and returns its image, so callers can go on to set a
    /// sprite or keep the reference. The object must already carry an Image; without one this
    /// throws.
    /// </summary>
    static Image Plain(SceneObject o)
    {
        var image = o.GetComponent<Image>()!;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Places a label by its centre, measured from the parent's centre. Alignment only moves the
    /// words inside the box, so a left-aligned line still needs its box centre as the position.
    /// </summary>
    static TextLabel Text(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 at, Color? colour = null,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = Ui.Label(parent, name, text, size, colour ?? Palette.Text, alignment, box);
        Ui.Rect(label.Object).At(new Vector2(0.5f), box, at);
        label.RaycastTarget = false;
        return label;
    }

    static void Table(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var back = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Palette.Night, 0);
        Ui.Rect(back).Stretch();
        Plain(back);
        // Three nested shapes, each with a corner radius of half its height (350 of 700, 320 of
        // 640, 240 of 480), which makes the ends full half circles. The felt is 60 smaller than
        // the rim both ways, so 30 of wood shows all round. A new height needs a new radius.
        var rim = Ui.Panel(canvas, "Rim", new Vector2(1500, 700), Palette.Wood, 350);
        Ui.Rect(rim).At(new Vector2(0.5f), new Vector2(1500, 700), new Vector2(0, -20));
        Plain(rim);
        var felt = Ui.Panel(rim, "Felt", new Vector2(1440, 640), Felt, 320);
        Plain(felt);
        var inner = Ui.Panel(felt, "Inner", new Vector2(1200, 480), FeltLight, 240);
        Plain(inner);
        var name = Text(felt, "TableName", "TEEN PATTI", 36f, new Vector2(400, 50), new Vector2(0, 190), Color.Hex("#FFFFFF40"));
        name.Bold = true;

        var pot = Ui.Panel(canvas, "Pot", new Vector2(230, 64), Palette.Shadow, 32);
        Ui.Rect(pot).At(new Vector2(0.5f), new Vector2(230, 64), new Vector2(0, 40));
        Plain(pot);
        var kinds = pot.AddComponent<GetCoin>();
        // Builds one disc per entry of CoinColours, named TPCoin0 to TPCoin3. The list must be
        // filled before the coin template below takes its first entry.
        kinds.kinds.AddRange(CoinColours.Select((c, i) => BettingScene.Disc(c, Palette.Gold, "TPCoin" + i)));
        tp.pot = pot;
        tp.potText = Text(pot, "PotAmount", "0.0", 34f, new Vector2(210, 56), Vector2.Zero, Palette.Gold);
        // The coins gather above the pot's plate, under every panel built later.
        var coins = new SceneObject("PotCoins", canvas);
        Ui.Rect(coins).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 120));
        tp.potCoins = coins;

        // A pattern for coins, never shown itself: it stays inactive and is handed to the manager.
        // It starts with the first coin kind and an empty amount, the amount lying just under the
        // coin.
        var coin = Ui.Panel(canvas, "CoinTemplate", new Vector2(48, 48), Color.White, 24);
        Plain(coin).Sprite = kinds.kinds[0];
        var amount = Text(coin, "Amount", "", 22f, new Vector2(90, 30), new Vector2(0, -34), Palette.Text);
        coin.AddComponent<CoinAmount>().amount = amount;
        coin.SetActive(false);
        tp.coinTemplate = coin;

        var labelPanel = Ui.Panel(canvas, "HandLabelPanel", new Vector2(300, 54), Color.Hex("#000000B0"), 27);
        // Fits between the pot and the player's own cards: it spans -123 to -177, while the blind
        // or seen marker of seat 0 reaches up to -195 (seat at -300, marker centre 85 above it,
        // half height 20).
        Ui.Rect(labelPanel).At(new Vector2(0.5f), new Vector2(300, 54), new Vector2(0, -150));
        Plain(labelPanel);
        tp.handLabel = Text(labelPanel, "HandLabel", "", 30f, new Vector2(290, 50), Vector2.Zero, Palette.Gold);
        tp.handLabel.Bold = true;
        labelPanel.SetActive(false);
        tp.handLabelPanel = labelPanel;

        // Shown from the start, unlike most pieces here, because no table state is known while the
        // scene is being built.
        tp.waitingText = Text(canvas, "WaitingText", "Waiting for players", 40f, new Vector2(800, 60), new Vector2(0, 120), Palette.Text);
        tp.waitingText.Object.SetActive(true);
    }

    static void Header(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1920, 96), Color.Hex("#0B0F1ACC"), 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1920, 96), new Vector2(0, -48));
        Plain(bar);
        var backButton = Ui.Button(bar, "Back", "Back", new Vector2(150, 64), Palette.PanelEdge, Palette.Text);
        Ui.Rect(backButton.Object).At(new Vector2(0, 0.5f), new Vector2(150, 64), new Vector2(100, 0));
        backButton.OnClick.AddListener(tp.leave);
        tp.tableLine = Text(bar, "TableLine", "", 32f, new Vector2(700, 56), new Vector2(-80, 0));
        tp.tableIdText = Text(bar, "TableId", "", 28f, new Vector2(300, 50), new Vector2(-560, 0), Palette.TextMuted, HorizontalAlignment.Left);

        var music = BettingScene.HeaderSwitch(bar, "Music", -470);
        var sound = BettingScene.HeaderSwitch(bar, "Sound", -170);
        // The saved settings are put into the switches before the listeners are added, so loading
        // them cannot call MusicToggle or SoundToggle. Any stored value other than "on" shows as
        // off.
        music.IsOn = Configuration.GetMusic() == "on";
        sound.IsOn = Configuration.GetSound() == "on";
        music.OnValueChanged.AddListener(tp.MusicToggle);
        sound.OnValueChanged.AddListener(tp.SoundToggle);

        var info = Ui.Panel(canvas, "Info", new Vector2(330, 130), Palette.Shadow, 16);
        Ui.Rect(info).At(new Vector2(0, 1), new Vector2(330, 130), new Vector2(190, -180));
        Plain(info);
        // The captions are only the opening text; the manager keeps the three labels so that it
        // can write the values.
        tp.bootLine = Text(info, "BootLine", "1. Boot Value - ", 24f, new Vector2(310, 36), new Vector2(0, 38), Palette.Text, HorizontalAlignment.Left);
        tp.potLine = Text(info, "PotLine", "2. Pot Value - ", 24f, new Vector2(310, 36), new Vector2(0, 0), Palette.Text, HorizontalAlignment.Left);
        tp.maxBlindLine = Text(info, "MaxBlindLine", "3. Max Blind - ", 24f, new Vector2(310, 36), new Vector2(0, -38), Palette.Text, HorizontalAlignment.Left);
    }

    /// <summary>A seat: [0] its content, [1] its turn indicator, [2] its waiting marker.</summary>
    static void Seat(SceneObject canvas, TeenPattiSocketManager tp, int index)
    {
        // Seat 0 is laid out sideways, with the avatar at -230, larger cards in the middle and the
        // action label at 230. The other seats are stacked: avatar at 60, name plate at -22, cards
        // at -100. Each "own ?" below picks between these two layouts.
        var own = index == 0;
        var seatObject = new SceneObject("Seat" + index, canvas);
        Ui.Rect(seatObject).At(new Vector2(0.5f), new Vector2(300, 200), SeatPlaces[index]);
        var seat = seatObject.AddComponent<TeenPattiSeat>();

        // Holds everything that belongs to a seated player, so one switch hides it all. The turn
        // indicator and waiting marker are its siblings, not its children, and do not vanish with
        // it. Keep the order in which the three are created, as it is their child order.
        var content = new SceneObject("Content", seatObject);
        Ui.Rect(content).Stretch();
        seat.content = content;
        var ring = Ui.Panel(content, "AvatarRing", new Vector2(112, 112), Palette.Gold, 56);
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(112, 112), new Vector2(own ? -230 : 0, own ? 0 : 60));
        Plain(ring);
        var avatar = Ui.Panel(ring, "Avatar", new Vector2(100, 100), Palette.PanelEdge, 50);
        seat.avatar = Plain(avatar);
        seat.avatar.ClipToCircle = true;
        var plate = Ui.Panel(content, "Plate", new Vector2(200, 70), Color.Hex("#000000B0"), 14);
        Ui.Rect(plate).At(new Vector2(0.5f), new Vector2(200, 70), new Vector2(own ? -230 : 0, own ? -90 : -22));
        Plain(plate);
        seat.nameText = Text(plate, "Name", "", 24f, new Vector2(190, 32), new Vector2(0, 15));
        seat.walletText = Text(plate, "Wallet", "", 22f, new Vector2(190, 30), new Vector2(0, -17), Palette.Gold);
        // The manager gets the very label that seat 0 holds, so a text written through either
        // reference shows in the same place.
        if (own) tp.ownWallet = seat.walletText;

        var cards = new SceneObject("Cards", content);
        Ui.Rect(cards).At(new Vector2(0.5f), new Vector2(240, 120), new Vector2(own ? 0 : 0, own ? 0 : -100));
        var cardSize = own ? new Vector2(86, 120) : new Vector2(56, 78);
        for (var c = 0; c < 3; c++)
        {
            var card = new SceneObject("Card" + c, cards);
            // Neighbours are 0.8 of a card width apart, so they overlap by a fifth. Own cards, 86
            // wide, stand at -68.8, 0 and 68.8.
            Ui.Rect(card).At(new Vector2(0.5f), cardSize, new Vector2((c - 1) * (cardSize.X * 0.8f), 0));
            // Turns the cards by 8, 0 and -8, a small fan with the middle card upright.
            card.Transform.LocalRotation = Transform.RotationOf(new Vector3(0, 0, (1 - c) * 8));
            var image = card.AddComponent<Image>();
            image.Sprite = CardArt.Back;
            image.RaycastTarget = false;
            card.SetActive(false);
            seat.cards.Add(image);
        }
        // Three overlapping cards span 2.6 widths (two steps of 0.8 plus one card), so 2.8 covers
        // them with a little to spare at each side, apart from the tilt. It is created after the
        // cards in order to lie over them.
        var packed = Ui.Panel(cards, "Packed", new Vector2(cardSize.X * 2.8f, cardSize.Y), Color.Hex("#000000A0"), 8);
        Plain(packed);
        Text(packed, "Text", "PACKED", 24f, new Vector2(200, 40), Vector2.Zero, Palette.TextMuted);
        packed.SetActive(false);
        seat.packedLook = packed;

        // BLIND and SEEN share one spot, so at most one should be visible at a time. For the other
        // seats this is just below the cards: those end at -139 and the marker starts at -140.
        seat.blindMarker = Marker(content, "BlindMarker", "BLIND", Palette.ChipBlue, new Vector2(own ? 0 : 0, own ? 85 : -160));
        seat.seenMarker = Marker(content, "SeenMarker", "SEEN", Palette.ChipGreen, new Vector2(own ? 0 : 0, own ? 85 : -160));

        var slot = new SceneObject("LabelSlot", content);
        // The slot carries the position and the label sits at the slot's centre, so the two
        // layouts differ here only.
        Ui.Rect(slot).At(new Vector2(0.5f), new Vector2(180, 50), new Vector2(own ? 230 : 0, own ? 40 : 130));
        seat.labelSlot = slot;
        var label = Ui.Panel(slot, "ActionLabel", new Vector2(180, 50), Palette.Gold, 25);
        seat.actionLabel = Plain(label);
        seat.actionText = Text(label, "Text", "", 26f, new Vector2(170, 44), Vector2.Zero, Palette.Night);
        seat.actionText.Bold = true;
        label.SetActive(false);

        var win = Ui.Panel(content, "Win", new Vector2(180, 50), Palette.ChipGreen, 25);
        Ui.Rect(win).At(new Vector2(0.5f), new Vector2(180, 50), new Vector2(own ? -230 : 0, own ? 90 : 135));
        Plain(win);
        Text(win, "Text", "WINNER", 26f, new Vector2(170, 44), Vector2.Zero, Color.White).Bold = true;
        win.SetActive(false);
        var animator = content.AddComponent<StateAnimator>();
        animator.States["win"] = o =>
        {
            // Shows the banner at half size, grows it to full in 0.4 with a slight overshoot, then
            // hides it 3 seconds after that. The returned tween covers the growth alone, so its
            // end does not mean the banner is gone. The lambda captures this seat's own banner.
            win.SetActive(true);
            win.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            return Tweens.Scale(win.Transform, 1f, 0.4f).SetEase(Ease.OutBack).OnComplete(() => Tweens.DelayedCall(3f, () => win.SetActive(false)));
        };
        seat.win = animator;
        // An empty seat shows nothing until its content is switched on.
        content.SetActive(false);

        // The seat timer: a bar that fills as the turn runs out, with the seconds over it.
        var turnObject = new SceneObject("Turn", seatObject);
        Ui.Rect(turnObject).At(new Vector2(0.5f), new Vector2(200, 24), new Vector2(own ? -230 : 0, own ? 75 : 135));
        var turn = turnObject.AddComponent<ChaalSlider>();
        turn.scenename = ChaalSlider.TeenPatti;
        var bar = new SceneObject("Slider", turnObject);
        var track = bar.AddComponent<ShapeRenderer>();
        track.Kind = ShapeKind.RoundedRectangle;
        track.Size = new Vector2(184, 20);
        track.CornerRadius = 10;
        track.Color = Color.Hex("#000000A0");
        var fillObject = new SceneObject("Fill", bar);
        // The fill hangs from its left edge at -90 and grows to the right. At its full 180 it ends
        // at 90, inside the track, which reaches from -92 to 92. The start position, the left
        // pivot and the bar width of 180 belong together.
        fillObject.Transform.LocalPosition = new Vector3(-90, 0, 0);
        var fill = fillObject.AddComponent<ShapeRenderer>();
        fill.Kind = ShapeKind.RoundedRectangle;
        fill.Pivot = new Vector2(0, 0.5f);
        // Starts practically empty, so no filled bar flashes up before the first turn.
        fill.Size = new Vector2(0.0001f, 14);
        fill.CornerRadius = 7;
        fill.Color = TeenPattiRules.Green;
        var turnBar = bar.AddComponent<TurnBar>();
        turnBar.fill = fill;
        turnBar.width = 180;
        // Two references lead to one shape: the TurnBar holds it as the bar's fill, and the
        // ChaalSlider holds it as the image to colour. The colours by seconds left come from
        // TeenPattiRules.TimerColour: green from 16, amber from 6 to 15, red below 6.
        turn.slider = turnBar;
        turn.sliderimage = fill;
        turn.timertext = Text(turnObject, "TimerText", "", 28f, new Vector2(80, 36), new Vector2(0, 30), Palette.Text);
        turn.timertext.Bold = true;
        var chaalSound = new SceneObject("ChaalSound", turnObject);
        turn.chaalaudio = chaalSound.AddComponent<AudioSource>();
        // Only the bar and the seconds are hidden. The object with the ChaalSlider and its sound
        // stays active, so the component itself is not switched off between turns.
        bar.SetActive(false);
        turn.timertext.Object.SetActive(false);
        seat.turn = turn;

        // Hung on the seat and not on its content, so it can show while the content is hidden.
        seat.waitingMarker = Marker(seatObject, "WaitingMarker", "WAITING", Palette.PanelEdge, new Vector2(own ? 0 : 0, own ? 85 : -100));
        tp.seats.Add(seat);
    }

    /// <summary>
    /// A small pill with bold text, hidden until its owner switches it on. All three seat markers
    /// come from here and so share one size.
    /// </summary>
    static SceneObject Marker(SceneObject parent, string name, string text, Color colour, Vector2 at)
    {
        var marker = Ui.Panel(parent, name, new Vector2(130, 40), colour, 20);
        Ui.Rect(marker).At(new Vector2(0.5f), new Vector2(130, 40), at);
        Plain(marker);
        Text(marker, "Text", text, 22f, new Vector2(126, 36), Vector2.Zero, Color.White).Bold = true;
        marker.SetActive(false);
        return marker;
    }

    static void Deal(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var dealer = new SceneObject("Deal", canvas);
        Ui.Rect(dealer).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 200));
        var deal = dealer.AddComponent<PattiAnimScript>();
        deal.scenename = "teenpatti";
        // The deal waits for a call instead of starting with the scene, since at build time there
        // are no players to deal to.
        deal.autoStart = false;
        deal.moveTime = 0.3f;
        deal.delayBetweenCards = 0.08f;
        // Set while building, so the callback is in place before any deal can finish. It is what
        // brings out the blind markers after the last card.
        deal.afterLastCard = TeenPattiDeal.ShowBlindMarkers;
        tp.deal = deal;
    }

    static void TurnPanel(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var panel = Ui.Panel(canvas, "TurnPanel", new Vector2(640, 230), Color.Hex("#0B0F1AE0"), 24);
        Ui.Rect(panel).At(new Vector2(1, 0), new Vector2(640, 230), new Vector2(-20, 20));
        var animator = panel.AddComponent<StateAnimator>();
        animator.States["Activate"] = o =>
        {
            // The scale is set back to 0.9 on every opening, so the small pop looks the same
            // whatever state the last animation left behind.
            o.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
            return Tweens.Scale(o.Transform, 1f, 0.2f).SetEase(Ease.OutBack);
        };
        // Close only shrinks the panel to 0.9 and does not deactivate it, so hiding it is a
        // separate step for the caller.
        animator.States["Close"] = o => Tweens.Scale(o.Transform, 0.9f, 0.2f);
        tp.turnAnimator = animator;
        var vibration = panel.AddComponent<VibrationController>();
        // Off at build; the manager holds the reference and decides when it may run.
        vibration.Enabled = false;
        tp.vibration = vibration;

        (Button Button, TextLabel? Amount) Action(string name, string caption, Vector2 at, Color colour, Action click, bool amount = false)
        {
            // Makes one action button. With an amount, the caption moves up by 14 and a second
            // label goes in below at -20; without one, the amount comes back as null, and the
            // callers that pass no flag take only the button.
            var button = Ui.Button(panel, name, caption, new Vector2(190, 82), colour, Color.White);
            Ui.Rect(button.Object).At(new Vector2(0.5f), new Vector2(190, 82), at);
            // Relies on Ui.Button naming its caption object "Text"; another name would make this
            // throw while the scene is built.
            var text = button.Object.Find("Text")!.GetComponent<TextLabel>()!;
            text.FontSize = 28f;
            TextLabel? value = null;
            if (amount)
            {
                Ui.Rect(text.Object).At(new Vector2(0.5f), new Vector2(180, 40), new Vector2(0, 14));
                value = Text(button.Object, "Amount", "", 24f, new Vector2(180, 34), new Vector2(0, -20), Palette.Gold);
            }
            button.OnClick.AddListener(click);
            return (button, value);
        }

        tp.packButton = Action("Pack", "Pack", new Vector2(-210, 55), Palette.ChipRed, tp.Pack).Button;
        tp.seeButton = Action("See", "See", new Vector2(0, 55), Palette.PanelEdge, tp.See).Button;
        // Show and Side show lie on the same spot, so only one may be active.
        // TeenPattiRules.OffersShow makes the choice: with five players listed and two of them
        // unpacked it gives Show, with three unpacked it gives Side show.
        tp.showButton = Action("Show", "Show", new Vector2(210, 55), Palette.GoldDark, tp.Show).Button;
        tp.sideShowButton = Action("SideShow", "Side show", new Vector2(210, 55), Palette.GoldDark, tp.SideShow).Button;
        (tp.blindButton, tp.blindAmount) = Action("Blind", "Blind", new Vector2(-105, -50), Palette.ChipBlue, tp.Chaal, amount: true);
        (tp.blind2xButton, tp.blind2xAmount) = Action("Blind2x", "Blind 2x", new Vector2(105, -50), Palette.ChipBlue, tp.Chaal2x, amount: true);
        (tp.chaalButton, tp.chaalAmount) = Action("Chaal", "Chaal", new Vector2(-105, -50), Palette.ChipGreen, tp.Chaal, amount: true);
        (tp.chaal2xButton, tp.chaal2xAmount) = Action("Chaal2x", "Chaal 2x", new Vector2(105, -50), Palette.ChipGreen, tp.Chaal2x, amount: true);
        // Blind and Chaal buttons also share their places and even their handlers, tp.Chaal and
        // tp.Chaal2x, so a click does not tell the manager which pair was on screen. The panel
        // starts with the blind pair and Show, as a hand begins unseen.
        tp.chaalButton.Object.SetActive(false);
        tp.chaal2xButton.Object.SetActive(false);
        tp.sideShowButton.Object.SetActive(false);
        panel.SetActive(false);
        tp.turnPanel = panel;
    }

    static void SideShowPrompt(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var prompt = Ui.Panel(canvas, "SideShowPrompt", new Vector2(620, 230), Palette.Panel, 24);
        Ui.Rect(prompt).At(new Vector2(0.5f), new Vector2(620, 230), new Vector2(0, 120));
        Text(prompt, "Text", "Side show asked. Show your cards?", 32f, new Vector2(580, 60), new Vector2(0, 55));
        var accept = Ui.Button(prompt, "Accept", "Accept", new Vector2(220, 76), Palette.ChipGreen, Color.White);
        Ui.Rect(accept.Object).At(new Vector2(0.5f), new Vector2(220, 76), new Vector2(-130, -45));
        // Both answers only call the manager. Neither click hides the prompt here, so closing it
        // is up to the manager.
        accept.OnClick.AddListener(tp.AcceptSideShow);
        var refuse = Ui.Button(prompt, "Refuse", "Refuse", new Vector2(220, 76), Palette.ChipRed, Color.White);
        Ui.Rect(refuse.Object).At(new Vector2(0.5f), new Vector2(220, 76), new Vector2(130, -45));
        refuse.OnClick.AddListener(tp.RefuseSideShow);
        prompt.SetActive(false);
        tp.sideShowPrompt = prompt;
    }

    static void ShowPanelOf(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var panel = Ui.Panel(canvas, "ShowPanel", new Vector2(1100, 420), Color.Hex("#10162AF2"), 30);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(1100, 420), new Vector2(0, 40));
        // Added before the sides are made, because the local function below fills this component's
        // card lists as it draws.
        var show = panel.AddComponent<ShowPanel>();
        Text(panel, "Title", "SHOW", 44f, new Vector2(300, 60), new Vector2(0, 165), Palette.Gold).Bold = true;
        Text(panel, "Versus", "VS", 56f, new Vector2(120, 80), new Vector2(0, 0), Palette.Gold).Bold = true;
        (SceneObject Side, TextLabel Name, Image Picture) Side(string name, float x)
        {
            var side = Ui.Panel(panel, name, new Vector2(480, 320), Color.Hex("#1F2B48"), 20);
            Ui.Rect(side).At(new Vector2(0.5f), new Vector2(480, 320), new Vector2(x, -30));
            Plain(side);
            var picture = Ui.Panel(side, "Picture", new Vector2(110, 110), Palette.PanelEdge, 55);
            Ui.Rect(picture).At(new Vector2(0.5f), new Vector2(110, 110), new Vector2(0, 90));
            var image = Plain(picture);
            image.ClipToCircle = true;
            var label = Text(side, "Name", "", 30f, new Vector2(440, 44), new Vector2(0, 15));
            // The side's name chooses the list, and anything but exactly "My" goes to the other
            // player. The cards are added from left to right, so list index 0 is the leftmost
            // card.
            var list = name == "My" ? show.myCards : show.otherCards;
            for (var c = 0; c < 3; c++)
            {
                var card = new SceneObject("Card" + c, side);
                // Centres are 100 apart for cards 86 wide, so these lie side by side with a gap of
                // 14, unlike the overlapping ones at the seats.
                Ui.Rect(card).At(new Vector2(0.5f), new Vector2(86, 120), new Vector2((c - 1) * 100, -80));
                var cardImage = card.AddComponent<Image>();
                cardImage.Sprite = CardArt.Back;
                cardImage.RaycastTarget = false;
                list.Add(cardImage);
            }
            return (side, label, image);
        }
        var my = Side("My", -300);
        var other = Side("Other", 300);
        show.mySide = my.Side;
        show.otherSide = other.Side;
        show.myName = my.Name;
        show.otherName = other.Name;
        show.myPicture = my.Picture;
        show.otherPicture = other.Picture;
        // The resting places are read after Side has positioned the pictures. Read any earlier,
        // they would not be the laid-out places.
        show.myPicturePlace = my.Picture.Object.Transform.LocalPosition;
        show.otherPicturePlace = other.Picture.Object.Transform.LocalPosition;
        panel.SetActive(false);
        tp.show = show;
    }

    static void Countdown(SceneObject canvas, TeenPattiSocketManager tp)
    {
        // Five discs on one spot, created from 5 down to 1, so list index 0 shows "5" and index 4
        // shows "1". For n seconds left the index is 5 - n; for 3 that is index 2. As they cover
        // each other, one at a time should be visible.
        for (var i = 0; i < 5; i++)
        {
            var count = Ui.Panel(canvas, "Count" + (5 - i), new Vector2(150, 150), Palette.Gold, 75);
            Ui.Rect(count).At(new Vector2(0.5f), new Vector2(150, 150), new Vector2(0, 20));
            Plain(count);
            Text(count, "Text", (5 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), 90f, new Vector2(140, 130), Vector2.Zero, Palette.Night).Bold = true;
            count.SetActive(false);
            tp.countImages.Add(count);
        }
        var tick = new SceneObject("Tick", canvas);
        // The tick sound has its own object, so it does not depend on a number disc being active.
        tp.tickAudio = tick.AddComponent<AudioSource>();
        tick.AddComponent<PAttiaudio>();
    }

    static void Reconnect(SceneObject canvas, TeenPattiSocketManager tp)
    {
        var overlay = Ui.Overlay(canvas, "Reconnect", 0.7f);
        Text(overlay, "Text", "Reconnecting...", 48f, new Vector2(800, 80), Vector2.Zero);
        // Hidden until the manager, which gets the overlay itself, switches it on.
        overlay.SetActive(false);
        tp.reconnectOverlay = overlay;
    }
}
