/*
 * Builds the poker scene in code and hands its elements to the controller. Build makes the camera,
 * the canvas and the "Manager" object with PokerGameSocketManager, then passes that controller
 * through one helper per region; the helpers create objects, store labels, images, sliders and
 * panels in its fields, and bind buttons to its methods. Much starts hidden, by an inactive object
 * or a zero scale, until the controller shows it. Order matters: Deal uses the card images that
 * Board and MyCards have stored, so it must come after both.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Vantora.Rummy;

namespace Vantora.Tables.Poker;

/// <summary>
/// The poker table at 1280 x 720: a felt oval with the board and the pot, six seats around it (seat 0, the
/// player's, at the bottom), the player's two cards, the action bar with the main and check panels, the waiting
/// panel, the start countdown, the hand label and the header with Back and the sound switches. Objects carry the
/// names the controller's fields have.
/// </summary>
public static class PokerGamePlayScene
{
    /// <summary>
    /// PattiAnim gives the shared walk this same name as its own literal, so a rename here does not
    /// reach it.
    /// </summary>
    public const string Name = "PokerGamePlay";
    /// <summary>
    /// The controller keeps this text as its base and adds the seconds left, as in "Waiting for
    /// players (60)".
    /// </summary>
    public const string WaitingText = "Waiting for players";

    static readonly Vector2 CardSize = new(62, 87);
    static readonly Vector2 SeatCardSize = new(44, 62);

    // Seat place, where its bet shows and where its cards lie, as offsets from the seat.
    static readonly (Vector2 Seat, Vector2 Bet, Vector2 Cards)[] SeatPlaces =
    [
        (new(0, -222), new(0, 72), new(180, 0)),
        (new(-505, -120), new(165, 40), new(0, 86)),
        (new(-505, 150), new(165, -40), new(0, -86)),
        (new(0, 248), new(0, -66), new(180, 0)),
        (new(505, 150), new(-165, -40), new(0, -86)),
        (new(505, -120), new(-165, 40), new(0, 86)),
    ];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvasObject = Ui.Canvas("Canvas");
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.ReferenceWidth = 1280;
        canvas.ReferenceHeight = 720;
        var managerObject = new SceneObject("Manager");
        managerObject.AddComponent<GameSelection>();
        var m = managerObject.AddComponent<PokerGameSocketManager>();
        // FindSpriteByName searches this list by sprite name, so a code without a face here would
        // show no picture.
        foreach (var code in CardArt.DeckCodes) m.deck.Add(CardArt.Face(code));

        var table = Table(canvasObject);
        Board(table, m);
        // The position in profiles is the seat's number: the controller puts the player's own
        // record at 0, the bottom seat, and the others follow. SeatPlaces needs an entry for each
        // of these indexes.
        for (var i = 0; i < PokerGameSocketManager.Seats; i++) m.profiles.Add(Seat(table, m, i));
        MyCards(table, m);
        Deal(table, m);
        Centre(table, m);
        ActionBar(canvasObject, m);
        Header(canvasObject, m);
    }

    static SceneObject Table(SceneObject canvas)
    {
        var rail = Ui.Panel(canvas, "Rail", new Vector2(960, 430), Palette.Wood, 215);
        Ui.Rect(rail).At(new Vector2(0.5f), new Vector2(960, 430), new Vector2(0, 15));
        var felt = Ui.Panel(rail, "Felt", new Vector2(920, 390), Palette.Felt, 195);
        // Children are placed from the middle of the whole canvas, not of the rail, which sits 15
        // higher. Moving the rail therefore leaves cards and seats where they are.
        var table = new SceneObject("Table", canvas);
        Ui.Rect(table).Stretch();
        _ = felt;
        return table;
    }

    /// <summary>
    /// Makes one card, first showing its back. A hidden card stays active with scale zero, because
    /// the controller shows and hides cards by scale: SetFace and the deal bring it to one, the
    /// reset to zero.
    /// </summary>
    static Image Card(SceneObject parent, string name, Vector2 size, Vector2 at, bool hidden = true)
    {
        var o = Ui.Panel(parent, name, size, Color.White, 0);
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        var image = o.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.Sprite = CardArt.Back;
        image.RaycastTarget = false;
        if (hidden) o.Transform.LocalScale = Vector3.Zero;
        return image;
    }

    /// <summary>
    /// An empty object with a size and a place from its parent's middle; it serves as a seat's root
    /// and as the start and end points the deal reads its poses from.
    /// </summary>
    static SceneObject Place(SceneObject parent, string name, Vector2 size, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        Ui.Rect(o).At(new Vector2(0.5f), size, at);
        return o;
    }

    static void Board(SceneObject table, PokerGameSocketManager m)
    {
        var cards = new Image[5];
        // Centres at -170, -85, 0, 85 and 170, so 62 wide cards stand 23 apart. Deal repeats these
        // places as its end points, and both must change together or a dealt card would land away
        // from its slot.
        for (var i = 0; i < 5; i++) cards[i] = Card(table, "middlecard" + (i + 1), CardSize, new Vector2(-170 + 85 * i, 20));
        (m.middlecard1, m.middlecard2, m.middlecard3, m.middlecard4, m.middlecard5) = (cards[0], cards[1], cards[2], cards[3], cards[4]);
        var pot = Ui.Panel(table, "totalbet", new Vector2(300, 40), Palette.Shadow, 20);
        Ui.Rect(pot).At(new Vector2(0.5f), new Vector2(300, 40), new Vector2(0, 100));
        var potText = Ui.Label(pot, "Text", "Total Bet: 0", 22f, Palette.Gold, boxSize: new Vector2(290, 36));
        potText.Bold = true;
        pot.SetActive(false);
        m.totalbet = pot;
    }

    /// <summary>
    /// Gathers one seat's parts under a root, so a change in SeatPlaces moves the lot. The timer
    /// component sits on the root, not on the slider or seconds it switches off, since its Update
    /// must still run to show them again.
    /// </summary>
    static PokerSeat Seat(SceneObject table, PokerGameSocketManager m, int index)
    {
        var (place, betAt, cardsAt) = SeatPlaces[index];
        var root = Place(table, "Seat " + index, new Vector2(230, 80), place);
        var seat = new PokerSeat { root = root };

        var empty = Ui.Panel(root, "Empty", new Vector2(200, 64), Palette.Shadow, 32);
        Ui.Label(empty, "Text", index == 0 ? "" : "Empty seat", 20f, Palette.TextMuted, boxSize: new Vector2(190, 40));
        seat.empty = empty;

        var occupied = Ui.Panel(root, "Occupied", new Vector2(230, 80), Palette.Panel, 40);
        var avatar = Ui.Panel(occupied, "Avatar", new Vector2(68, 68), Palette.PanelEdge, 34);
        Ui.Rect(avatar).At(new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(6, 0));
        seat.avatar = avatar.GetComponent<Image>();
        seat.avatar!.ClipToCircle = true;
        seat.name = Ui.Label(occupied, "Name", "", 20f, Palette.Text, HorizontalAlignment.Left, new Vector2(146, 28));
        Ui.Rect(seat.name.Object).At(new Vector2(0, 0.5f), new Vector2(146, 28), new Vector2(80, 14));
        seat.wallet = Ui.Label(occupied, "Wallet", "", 18f, Palette.Gold, HorizontalAlignment.Left, new Vector2(146, 26));
        Ui.Rect(seat.wallet.Object).At(new Vector2(0, 0.5f), new Vector2(146, 26), new Vector2(80, -14));
        occupied.SetActive(false);
        seat.occupied = occupied;

        var winner = Ui.Panel(root, "Winner", new Vector2(130, 32), Palette.Gold, 16);
        // Away from the seat's cards and bet.
        var badgeAt = index == 0 ? new Vector2(0, -50) : cardsAt.Y > 0 ? new Vector2(0, -54) : new Vector2(0, 54);
        // Seat 1 has its cards at +86 and gets the badge at -54. Seat 3 has cards at height 0 and
        // its bet at -66, so it takes the last case, +54.
        Ui.Rect(winner).At(new Vector2(0.5f), new Vector2(130, 32), badgeAt);
        Ui.Label(winner, "Text", "WINNER", 20f, Palette.Night, boxSize: new Vector2(120, 30)).Bold = true;
        winner.SetActive(false);
        seat.winner = winner;

        var bet = Ui.Label(root, "Bet", "", 20f, Palette.Gold, boxSize: new Vector2(120, 30));
        Ui.Rect(bet.Object).At(new Vector2(0.5f), new Vector2(120, 30), betAt);
        bet.Bold = true;
        bet.Object.SetActive(false);
        seat.bet = bet;

        var timer = root.AddComponent<PokerChaalSlider>();
        // The timer reads chaaltimer from the controller while the seat is to act. The controller
        // writes the user's id into the timer, which is how SeatOf finds a seat, so bets and open
        // cards need it too.
        timer.obj = m;
        timer.slider = Ui.Slider(root, "TurnSlider", 0, 210);
        Ui.Rect(timer.slider.Object).At(new Vector2(0.5f), new Vector2(210, 10), new Vector2(0, -48));
        timer.slider.Interactable = false;
        timer.slider.Object.SetActive(false);
        var seconds = Ui.Panel(root, "TimerBack", new Vector2(40, 40), Palette.ChipRed, 20);
        Ui.Rect(seconds).At(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(-14, 26));
        timer.timertext = Ui.Label(seconds, "Seconds", "", 20f, Palette.Text, boxSize: new Vector2(40, 36));
        timer.timertext.Bold = true;
        timer.timertext.Object.SetActive(false);
        timer.timerBack = seconds;
        seconds.SetActive(false);
        // Seat cards stay hidden until ShowCards opens them at the showdown. Centres 48 apart
        // leave 4 between two 44 wide cards.
        timer.card1 = Card(root, "card1", SeatCardSize, cardsAt + new Vector2(-24, 0));
        timer.card2 = Card(root, "card2", SeatCardSize, cardsAt + new Vector2(24, 0));
        seat.chaalSlider = timer;
        return seat;
    }

    static void MyCards(SceneObject table, PokerGameSocketManager m)
    {
        // These two offsets appear again in Deal as the end places, so change both.
        m.mycard1 = Card(table, "mycard1", CardSize, new Vector2(-262, -222));
        m.mycard2 = Card(table, "mycard2", CardSize, new Vector2(-196, -222));
    }

    static void Deal(SceneObject table, PokerGameSocketManager m)
    {
        var anim = new SceneObject("PattiAnim", table).AddComponent<PattiAnim>();
        // PattiAnim deals when it is enabled, so it stays off here until the controller switches
        // it on for a new hand.
        anim.Enabled = false;
        anim.backcard = CardArt.Back;
        var start = Place(table, "DealFrom", CardSize, new Vector2(0, 180));
        // The deal takes its starting scale from this object, so cards leave at 0.3 and grow to
        // one.
        start.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        anim.startPosition = start.Transform;
        // These are the controller's own images, not copies, so the deal moves the very cards that
        // SetFace and Reveal draw on.
        anim.cards.AddRange([m.mycard1!, m.mycard2!]);
        // Separate places are needed because the cards themselves move: an end read from a card
        // would be wherever it happens to be.
        anim.endPositions.AddRange([Place(table, "MyCard1Place", CardSize, new Vector2(-262, -222)).Transform, Place(table, "MyCard2Place", CardSize, new Vector2(-196, -222)).Transform]);
        anim.middlecards.AddRange([m.middlecard1!, m.middlecard2!, m.middlecard3!]);
        for (var i = 0; i < 3; i++) anim.middlecardsendPositions.Add(Place(table, "BoardPlace" + (i + 1), CardSize, new Vector2(-170 + 85 * i, 20)).Transform);
        anim.fourthcard.Add(m.middlecard4!);
        anim.fourthcardendPositions.Add(Place(table, "BoardPlace4", CardSize, new Vector2(85, 20)).Transform);
        anim.fifthcard.Add(m.middlecard5!);
        anim.fifthendPositions.Add(Place(table, "BoardPlace5", CardSize, new Vector2(170, 20)).Transform);
        m.pattiAnim = anim;
    }

    static void Centre(SceneObject table, PokerGameSocketManager m)
    {
        var waiting = Ui.Panel(table, "WaitingPanel", new Vector2(520, 80), Palette.Shadow, 24);
        Ui.Rect(waiting).At(new Vector2(0.5f), new Vector2(520, 80), new Vector2(0, 20));
        Ui.Label(waiting, "Text", WaitingText, 28f, Palette.Text, boxSize: new Vector2(500, 60));
        waiting.SetActive(false);
        m.waitingPanel = waiting;
        // Shares its place with the waiting panel, so the controller turns one off before it turns
        // the other on.
        var countdown = Ui.Label(table, "Countdown", "", 84f, Palette.Gold, boxSize: new Vector2(200, 120));
        Ui.Rect(countdown.Object).At(new Vector2(0.5f), new Vector2(200, 120), new Vector2(0, 20));
        countdown.Bold = true;
        countdown.Object.SetActive(false);
        m.countdownText = countdown;
    }

    static void ActionBar(SceneObject canvas, PokerGameSocketManager m)
    {
        var bar = Ui.Panel(canvas, "ActionBar", new Vector2(1280, 70), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 0), new Vector2(1280, 70));
        var label = Ui.Label(bar, "typetext", "", 28f, Palette.Gold, HorizontalAlignment.Left, new Vector2(360, 50));
        Ui.Rect(label.Object).At(new Vector2(0, 0.5f), new Vector2(360, 50), new Vector2(24, 0));
        label.Bold = true;
        m.typetext = label;

        // Both panels cover the same strip and start inactive; ApplyStatus shows at most one, by
        // whether check is 0 or 1.
        var main = ActionPanel(bar, "MainPanel");
        var x = 0f;
        Action(main, "Pack", "PACK", 100, ref x, Palette.ChipRed).OnClick.AddListener(m.Emit_Pack);
        var call = Action(main, "Call", "CALL", 150, ref x, Palette.ChipBlue);
        call.OnClick.AddListener(m.Call);
        m.calltext = call.Object.Find("Text")?.GetComponent<TextLabel>();
        var raise = Action(main, "Raise", "RAISE", 170, ref x, Palette.ChipGreen);
        raise.OnClick.AddListener(m.Raise);
        m.raisetext = raise.Object.Find("Text")?.GetComponent<TextLabel>();
        (m.raiseSlider, m.slidertext) = RaiseSlider(main, "raiseSlider", "slidertext", ref x);
        var sliderRaise = Action(main, "SliderRaise", "RAISE", 110, ref x, Palette.Gold, Palette.Night);
        sliderRaise.OnClick.AddListener(m.SliderRaiseButton);
        m.raisetext2 = sliderRaise.Object.Find("Text")?.GetComponent<TextLabel>();
        m.mainPanel = main;

        var check = ActionPanel(bar, "CheckPanel");
        // Starts the row again at the left. Pack then begins at 0, Check at 110, the slider part
        // at 280 and the raise button at 546.
        x = 0f;
        Action(check, "Pack", "PACK", 100, ref x, Palette.ChipRed).OnClick.AddListener(m.Emit_Pack);
        Action(check, "Check", "CHECK", 160, ref x, Palette.ChipBlue).OnClick.AddListener(m.Check);
        (m.raiseSlider2, m.slidettext2) = RaiseSlider(check, "raiseSlider2", "slidettext2", ref x);
        Action(check, "SliderRaise", "RAISE", 110, ref x, Palette.Gold, Palette.Night).OnClick.AddListener(m.SliderRaiseButton);
        m.checkPanel = check;
    }

    static SceneObject ActionPanel(SceneObject bar, string name)
    {
        var panel = new SceneObject(name, bar);
        Ui.Rect(panel).At(new Vector2(1, 0.5f), new Vector2(820, 60), new Vector2(-16, 0));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds a button at x and moves x on by its width and a gap of 10, so calls must run from left
    /// to right.
    /// </summary>
    static Button Action(SceneObject panel, string name, string text, float width, ref float x, Color color, Color? textColor = null)
    {
        var button = Ui.Button(panel, name, text, new Vector2(width, 52), color, textColor ?? Palette.Text);
        Ui.Rect(button.Object).At(new Vector2(0, 0.5f), new Vector2(width, 52), new Vector2(x, 0));
        if (button.Object.Find("Text")?.GetComponent<TextLabel>() is { } caption)
        {
            caption.FontSize = 22f;
            caption.Bold = true;
        }
        x += width + 10;
        return button;
    }

    static (Slider, TextLabel) RaiseSlider(SceneObject panel, string name, string labelName, ref float x)
    {
        var slider = Ui.Slider(panel, name, 0, 140);
        // The range is a percentage on top of the stake: with a stake of 48, 50 gives (1 + 0.5) *
        // 48 = 72.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        Ui.Rect(slider.Object).At(new Vector2(0, 0.5f), new Vector2(140, 20), new Vector2(x + 14, 0));
        // 14 before the slider, its 140 and 12 after make 166; the label's 90 and a gap of 10 make
        // 100.
        x += 166;
        var label = Ui.Label(panel, labelName, "0.00", 20f, Palette.Gold, boxSize: new Vector2(90, 30));
        Ui.Rect(label.Object).At(new Vector2(0, 0.5f), new Vector2(90, 30), new Vector2(x, 0));
        x += 100;
        return (slider, label);
    }

    static void Header(SceneObject canvas, PokerGameSocketManager m)
    {
        var back = Ui.Button(canvas, "Back", "BACK", new Vector2(110, 44), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 1), new Vector2(110, 44), new Vector2(16, -12));
        back.OnClick.AddListener(m.CALL_Leave_table);
        var wallet = Ui.Label(canvas, "Wallet", "", 22f, Palette.Gold, HorizontalAlignment.Left, new Vector2(220, 40));
        Ui.Rect(wallet.Object).At(new Vector2(0, 1), new Vector2(220, 40), new Vector2(140, -14));
        m.walletText = wallet;
        m.musicToggle = Switch(canvas, "Music", "Music", -200);
        m.soundToggle = Switch(canvas, "Sound", "Sound", -16);
    }

    static Toggle Switch(SceneObject canvas, string name, string caption, float x)
    {
        var toggle = Ui.Toggle(canvas, name, caption, false);
        // The switch's parent also holds the caption, so the parent is what gets placed and
        // scaled. At half scale 520 x 72 shows as 260 x 36.
        var o = toggle.Object.Parent!;
        // The caption sits against its own switch.
        if (o.Find("Label")?.GetComponent<TextLabel>() is { } label) label.Alignment = HorizontalAlignment.Right;
        Ui.Rect(o).At(new Vector2(1, 1), new Vector2(520, 72), new Vector2(x, -8));
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        return toggle;
    }
}
