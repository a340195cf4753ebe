using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The points-rummy table "Rummy_13": a felt table seen by a fixed camera at <see cref="PixelsPerUnit"/> pixels
/// per world unit on a 1280 x 720 screen, so that a card (1 x 1.41 units) and the hand's half-card steps land on
/// whole pixels. Objects the other parts look up by name: "Manager" (its first child carries the connection),
/// "GameManager" (the hand controller, with the card templates under "Deck"), the seats under "Seats",
/// "placeholderCard", "Discard_Area" (its second child the card offered), "FinishDesk".
/// </summary>
public static class RummyTableScene
{
    public const string Name = "Rummy_13";
    /// <summary>The same table arranged mid-game, for looking at it without a server.</summary>
    public const string DemoName = "Rummy_13_Demo";
    /// <summary>The table at the end of a game with its results, for looking at them without a server.</summary>
    public const string ResultsDemoName = "Rummy_13_Results_Demo";

    public const float PixelsPerUnit = 80f;
    /// <summary>Half the visible height in world units: 720 pixels / 80 / 2.</summary>
    public const float CameraSize = 4.5f;
    public static readonly Vector2 CardSize = new(1f, 1.41f);
    /// <summary>Where the hand's cards stand.</summary>
    public const float HandY = -1.75f;

    public static readonly Vector3 ClosedPilePosition = new(-0.7f, 0.9f, 0);
    public static readonly Vector3 OpenPilePosition = new(0.8f, 0.9f, 0);
    public static readonly Vector3 FinishDeskPosition = new(2.6f, 0.9f, 0);

    /// <summary>Seat places, the own seat first at the bottom, then round the table clockwise from the left.</summary>
    public static readonly Vector3[] SeatPositions =
    [
        new(-6.5f, -3.75f, 0), new(-6.4f, 0.5f, 0), new(-3.9f, 3.25f, 0),
        new(0f, 3.45f, 0), new(3.9f, 3.25f, 0), new(6.4f, 0.5f, 0),
    ];

    static readonly Color PlateColor = Color.Hex("#0E1320D9");
    static readonly Color PlateEdge = Color.Hex("#F2B63200");
    /// <summary>The own seat sits in the table's corner, off the felt: a lighter plate with a gold edge finds it at a glance.</summary>
    static readonly Color OwnPlateColor = Palette.Panel;
    static readonly Color OwnPlateEdge = Palette.Gold;

    /// <summary>The points table.</summary>
    public static void Build(Scene scene) =>
        Build<CachetaConnection, GameManager, PointRummyChaalSlider, PanelPositioner>(scene, "CachetaConnection");

    /// <summary>
    /// One rummy table from its own class set: the connection (on an object of the given name under "Manager"), the
    /// hand controller, the seat timers and the group panels. Returns the connection for the table's own additions.
    /// </summary>
    public static TConnection Build<TConnection, THand, TTimer, TPanel>(Scene scene, string connectionName)
        where TConnection : RummyTableConnection<TConnection>, new()
        where THand : RummyHandController, new()
        where TTimer : Component, ISeatTimer, new()
        where TPanel : GroupStatusPanel, new()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Background = Palette.Night;

        Felt();

        var manager = new SceneObject("Manager");
        var connectionObject = new SceneObject(connectionName, manager);

        // The hand's cards are painted by the table's card art.
        CardVisuals.Face = CardArt.Face;
        CardVisuals.Back = () => CardArt.Back;
        var gameManager = new SceneObject("GameManager");
        // The connection switches the hand on once a game runs.
        gameManager.SetActive(false);
        var deck = new SceneObject("Deck", gameManager);
        deck.SetActive(false);
        var deckCards = CardVisuals.MakeDeck(deck);

        var backcard = new SceneObject("backcard", gameManager);
        backcard.AddComponent<SpriteRenderer>().Sprite = CardArt.Back;
        backcard.SetActive(false);
        // A seat's flight shrinks its copy to (0.15, 0.13): drawn this large, the copy leaves the seat at about
        // the size of a hand card.
        var seatBackcard = new SceneObject("seatBackcard", gameManager);
        var seatBack = seatBackcard.AddComponent<SpriteRenderer>();
        seatBack.Sprite = CardArt.Back;
        seatBack.Size = new Vector2(4f, 6.5f);
        seatBackcard.SetActive(false);

        Piles();

        var seatsRoot = new SceneObject("Seats");
        var seats = seatsRoot.AddComponent<RummySeats>();
        seats.circle = CardArt.AvatarFrame;
        seats.backcard = backcard;
        for (var i = 0; i < SeatPositions.Length; i++)
        {
            var seat = Seat<TTimer>(seatsRoot, i, SeatPositions[i]);
            switch (seat.GetComponent<TTimer>())
            {
                case SeatTurnTimer turn: turn.backcard = seatBackcard; break;
                case ChaalSlider polled: polled.backcard = seatBackcard; break;
            }
            seats.profiles.Add(seat);
        }

        var controls = TableControls.Build();
        var hand = Hand<THand, TPanel>(gameManager, deckCards, controls, seats);
        return Connect<TConnection>(connectionObject, hand, seats, controls);
    }

    /// <summary>The hand controller with the slots of the hand, its label panels and the table's buttons.</summary>
    static THand Hand<THand, TPanel>(SceneObject gameManager, List<SceneObject> deck, TableControls.Built controls, RummySeats seats)
        where THand : RummyHandController, new() where TPanel : GroupStatusPanel, new()
    {
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var mark = new SceneObject("JokerMark", templates).AddComponent<SpriteRenderer>();
        mark.Sprite = CardArt.JokerBadge;
        mark.Size = new Vector2(0.32f, 0.32f);
        var panel = new SceneObject("GroupPanel", templates);
        var plate = panel.AddComponent<ShapeRenderer>();
        plate.Kind = ShapeKind.RoundedRectangle;
        plate.Size = new Vector2(1, 0.32f);
        plate.CornerRadius = 0.12f;
        plate.Color = Color.Hex("#0E1320CC");
        plate.SortingOrder = 40;
        panel.AddComponent<TPanel>();
        var text = new SceneObject("Text", panel);
        text.Transform.LocalScale = new Vector3(1 / PixelsPerUnit, 1 / PixelsPerUnit, 1);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 18;
        label.Color = Palette.Text;
        label.SortingOrder = 41;

        var discardArea = SceneObject.Find("Discard_Area", includeInactive: true)!;
        discardArea.GetChild(0).AddComponent<Glow>();

        var hand = gameManager.AddComponent<THand>();
        hand.deck = deck;
        hand.backcard = CardArt.Back;
        hand.spawnPoint = SceneObject.Find("placeholderCard", includeInactive: true);
        hand.placeholder = hand.spawnPoint;
        hand.discardholder = discardArea;
        hand.finishholder = SceneObject.Find("FinishDesk", includeInactive: true);
        hand.discradarea = discardArea;
        hand.wildcardlocation = SceneObject.Find("WildCard", includeInactive: true);
        hand.wildjokerimage = mark.Object;
        hand.textovercardcanvas = panel;
        hand.warning = controls.Warning;
        hand.groupButton = controls.Group.Object;
        hand.dicardcardbutton = controls.Discard.Object;
        hand.autoSortButton = controls.Sort.Object;
        hand.drop = controls.Pack.Object;
        hand.declareback = controls.DeclareBack.Object;
        hand.declaredialogue = controls.DeclareDialog;
        hand.puresequecetick = controls.PureTick;
        hand.sequencetick = controls.SequenceTick;
        hand.scoretick = controls.ScoreTick;
        foreach (var timer in seats.Timers.OfType<ISeatTurnTimer>()) hand.chaalSliders.Add(timer);
        for (var i = 0; i < 14; i++)
        {
            var slot = new SceneObject("Slot" + i, gameManager.Parent);
            slot.Transform.Position = new Vector3(-3.9f + 0.6f * i, HandY, 0);
            hand.cardPositions.Add(slot);
        }

        controls.Sort.OnClick.AddListener(hand.AutoSortHand);
        controls.Group.OnClick.AddListener(hand.clickedgroupbutton);
        controls.Discard.OnClick.AddListener(hand.clickeddiscard);
        controls.Yes.OnClick.AddListener(hand.Finishyes);
        controls.No.OnClick.AddListener(hand.finishno);
        return hand;
    }

    /// <summary>The table's connection, with every part of the screen it reaches handed in.</summary>
    static TConnection Connect<TConnection>(SceneObject connectionObject, RummyHandController hand, RummySeats seats, TableControls.Built controls)
        where TConnection : RummyTableConnection<TConnection>, new()
    {
        var connection = connectionObject.AddComponent<TConnection>();
        hand.cachetmanager = connection;
        connection.GameMgr = hand;
        connection.Seats = seats;
        connection.FirstTurnDraw = new FirstTurnDrawShow();
        connection.Results = controls.Results;
        connection.profiles = seats.profiles;
        connection.connectionText = controls.Connection;
        connection.join = controls.Join;
        connection.join2 = controls.JoinPanel;
        connection.headerName = controls.HeaderName;
        connection.headerWallet = controls.HeaderWallet;
        connection.gameIdText = controls.GameId;
        connection.tableIdText = controls.TableId;
        connection.infoText = controls.Info;
        connection.socketTimerText = controls.Timer;
        controls.Leave.OnClick.AddListener(connection.leave);
        controls.Pack.OnClick.AddListener(connection.API_CALL_pack_game);
        controls.DeclareBack.OnClick.AddListener(connection.API_CALL_declareBack);
        return connection;
    }

    /// <summary>The card templates, one per code, as the hand controller and the overlay look them up.</summary>
    public static IReadOnlyList<SceneObject> Deck(SceneObject gameManager) =>
        gameManager.Find("Deck")?.Children ?? [];

    /// <summary>A card object named by its code, drawn face up, with the collider of a lone card.</summary>
    public static SceneObject CardObject(string code, SceneObject? parent, Vector3 position, int order)
    {
        var card = new SceneObject(code, parent);
        card.Transform.LocalPosition = position;
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Sprite = CardArt.Face(code);
        sprite.Size = CardSize;
        sprite.SortingOrder = order;
        card.AddComponent<BoxCollider>().Size = new Vector3(CardSize.X, CardSize.Y, 0.2f);
        card.AddComponent<Card>();
        return card;
    }

    static void Felt()
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, 0.25f, 0);
        var rim = table.AddComponent<ShapeRenderer>();
        rim.Size = new Vector2(15.2f, 7.7f);
        rim.CornerRadius = 3.6f;
        rim.Kind = ShapeKind.RoundedRectangle;
        rim.Color = Palette.Wood;
        rim.SortingOrder = -30;

        var felt = new SceneObject("Felt", table).AddComponent<SpriteRenderer>();
        felt.Sprite = FeltSprite();
        felt.Size = new Vector2(14.6f, 7.1f);
        felt.SortingOrder = -29;
    }

    /// <summary>
    /// The felt with its faint gold inner panel painted in: one picture instead of a second translucent layer over
    /// most of the screen, which a software device pays for in every frame.
    /// </summary>
    static Sprite FeltSprite()
    {
        const int w = 584, h = 284;
        var p = new PixelPainter(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        p.RoundedRect(centre, new Vector2(w, h), 136,
            Paint.Radial(new Vector2(w / 2f, h * 0.42f), w * 0.55f, Palette.FeltLight, Color.Hex("#0F4A30")));
        p.RoundedRect(centre, new Vector2(544, 244), 116, Color.Hex("#F2B63214"));
        return new Sprite(new Texture(p.ToImage(), "felt"), pixelsPerUnit: 40f, name: "felt");
    }

    static void Piles()
    {
        var wild = new SceneObject("WildCard");
        // Beside the closed pile, not over it: the pile must stay free to tap.
        wild.Transform.Position = ClosedPilePosition + new Vector3(-1.3f, 0, 0);

        var closed = new SceneObject("placeholderCard");
        closed.Transform.Position = ClosedPilePosition;
        for (var i = 0; i < 3; i++)
        {
            var layer = new SceneObject(i == 2 ? "Top" : "Stack", closed).AddComponent<SpriteRenderer>();
            layer.Sprite = CardArt.Back;
            layer.Size = CardSize;
            layer.SortingOrder = 4 + i;
            layer.Transform.LocalPosition = new Vector3(0.03f * (2 - i), -0.03f * (2 - i), 0);
        }
        closed.AddComponent<BoxCollider>().Size = new Vector3(CardSize.X, CardSize.Y, 0.2f);
        Caption("ClosedCaption", ClosedPilePosition, "Closed");

        var open = new SceneObject("Discard_Area");
        open.Transform.Position = OpenPilePosition;
        var glow = new SceneObject("Glow", open).AddComponent<ShapeRenderer>();
        glow.Kind = ShapeKind.RoundedRectangle;
        glow.Size = CardSize + new Vector2(0.14f, 0.14f);
        glow.CornerRadius = 0.12f;
        glow.Kind = ShapeKind.RoundedRectangle;
        glow.Thickness = 0.05f;
        glow.Color = Color.Hex("#F2B63238");
        glow.SortingOrder = 3;
        open.AddComponent<BoxCollider>().Size = new Vector3(CardSize.X, CardSize.Y, 0.2f);
        Caption("OpenCaption", OpenPilePosition, "Open");

        var finish = new SceneObject("FinishDesk");
        finish.Transform.Position = FinishDeskPosition;
        var slot = finish.AddComponent<ShapeRenderer>();
        slot.Kind = ShapeKind.RoundedRectangle;
        slot.Size = CardSize;
        slot.CornerRadius = 0.1f;
        slot.Kind = ShapeKind.RoundedRectangle;
        slot.Thickness = 0.04f;
        slot.Color = Color.Hex("#FFFFFF1F");
        slot.SortingOrder = 2;
        finish.AddComponent<BoxCollider>().Size = new Vector3(CardSize.X, CardSize.Y, 0.2f);
        // The piles' and the finish slot's children are the cards on them, so their words stand beside them.
        var word = Text(new SceneObject("FinishCaption"), "Label", "Finish", 0.24f, Color.Hex("#FFFFFFAA"), new Vector2(FinishDeskPosition.X, FinishDeskPosition.Y), 3);
        word.Size = new Vector2(1f, 0.4f);
    }

    static void Caption(string name, Vector3 pile, string text) =>
        Text(new SceneObject(name), "Text", text, 0.2f, Palette.TextMuted, new Vector2(pile.X, pile.Y - 0.98f), 3);

    static TextLabel Text(SceneObject parent, string name, string text, float size, Color color, Vector2 at, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.SortingOrder = order;
        return label;
    }

    /// <summary>
    /// One seat: the occupied view (labels, avatar in its frame, turn bar and counter, waiting and dropped marks)
    /// and the empty-seat view, in the child order the seat layout reads.
    /// </summary>
    static SceneObject Seat<TTimer>(SceneObject parent, int index, Vector3 position) where TTimer : Component, ISeatTimer, new()
    {
        var seat = new SceneObject("Seat" + index, parent);
        seat.Transform.LocalPosition = position;
        var timer = seat.AddComponent<TTimer>();

        var player = new SceneObject("Player", seat);
        var plate = player.AddComponent<ShapeRenderer>();
        plate.Size = new Vector2(2.5f, 0.9f);
        plate.CornerRadius = 0.45f;
        plate.Kind = ShapeKind.RoundedRectangle;
        plate.Color = index == 0 ? OwnPlateColor : PlateColor;
        plate.SortingOrder = 30;
        var edge = new SceneObject("Edge", player).AddComponent<ShapeRenderer>();
        edge.Kind = ShapeKind.RoundedRectangle;
        edge.Size = plate.Size;
        edge.CornerRadius = 0.45f;
        edge.Kind = ShapeKind.RoundedRectangle;
        edge.Thickness = 0.03f;
        edge.Color = PlateEdge;
        edge.SortingOrder = 31;
        edge.Object.SetAsLastSibling();
        if (index == 0)
        {
            // A rim: a gold plate a little larger, behind the plate.
            edge.Size = plate.Size + new Vector2(0.1f, 0.1f);
            edge.CornerRadius = 0.5f;
            edge.Color = OwnPlateEdge;
            edge.SortingOrder = 29;
        }

        var info = new SceneObject("Info", player);
        info.SetAsFirstSibling();
        // The texts start a little right of the avatar's ring, which reaches to x = -0.28.
        var wallet = Text(info, "Wallet", "", 0.22f, Palette.Gold, new Vector2(0.5f, -0.16f), 33);
        wallet.Size = new Vector2(1.4f, 0.32f);
        wallet.Alignment = Engine.Drawing.HorizontalAlignment.Left;
        var name = Text(info, "Name", "", 0.25f, Palette.Text, new Vector2(0.5f, 0.16f), 33);
        name.Size = new Vector2(1.4f, 0.34f);
        name.Alignment = Engine.Drawing.HorizontalAlignment.Left;

        var frame = new SceneObject("AvatarFrame", player);
        frame.SiblingIndex = 1;
        frame.Transform.LocalPosition = new Vector3(-0.8f, 0, 0);
        var ring = frame.AddComponent<SpriteRenderer>();
        ring.Size = new Vector2(1.04f, 1.04f);
        ring.SortingOrder = 34;
        var avatar = new SceneObject("Avatar", frame).AddComponent<SpriteRenderer>();
        avatar.Sprite = PlaceholderAvatar.Value;
        avatar.Size = new Vector2(0.86f, 0.86f);
        avatar.SortingOrder = 33;
        // A downloaded picture is any shape; only its round middle belongs inside the ring.
        avatar.ClipToCircle = true;

        var turn = new SceneObject("Timer", player);
        turn.SiblingIndex = 2;
        var bar = new SceneObject("Bar", turn);
        bar.Transform.LocalPosition = new Vector3(0, -0.58f, 0);
        var track = bar.AddComponent<ShapeRenderer>();
        track.Size = new Vector2(2.3f, 0.12f);
        track.CornerRadius = 0.06f;
        track.Kind = ShapeKind.RoundedRectangle;
        track.Color = Color.Hex("#00000099");
        track.SortingOrder = 32;
        var fillObject = new SceneObject("Fill", bar);
        fillObject.Transform.LocalPosition = new Vector3(-1.15f, 0, 0);
        var fill = fillObject.AddComponent<ShapeRenderer>();
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Size = new Vector2(0.0001f, 0.12f);
        fill.CornerRadius = 0.06f;
        fill.Kind = ShapeKind.RoundedRectangle;
        fill.Color = PointRummyChaalSlider.Green;
        fill.SortingOrder = 33;
        var turnBar = bar.AddComponent<TurnBar>();
        turnBar.fill = fill;
        turnBar.width = 2.3f;
        var count = Text(turn, "Count", "", 0.34f, Palette.Text, new Vector2(-0.8f, 0), 36);
        count.OutlineColor = Palette.Night;
        count.OutlineWidth = 0.03f;

        var waiting = Mark(player, "Waiting", "Waiting", Palette.TextMuted);
        waiting.SiblingIndex = 3;
        var dropped = Mark(player, "Dropped", "Dropped", Palette.ChipRed);
        dropped.SiblingIndex = 4;
        waiting.SetActive(false);
        dropped.SetActive(false);

        var empty = new SceneObject("Empty", seat);
        var hole = empty.AddComponent<ShapeRenderer>();
        hole.Kind = ShapeKind.RoundedRectangle;
        hole.Size = new Vector2(2.5f, 0.9f);
        hole.CornerRadius = 0.45f;
        hole.Kind = ShapeKind.RoundedRectangle;
        hole.Thickness = 0.03f;
        hole.Color = Color.Hex("#FFFFFF18");
        hole.SortingOrder = 30;
        Text(empty, "Text", "Empty seat", 0.24f, Palette.TextMuted, Vector2.Zero, 31);
        empty.SetActive(false);

        switch (timer)
        {
            case SeatTurnTimer turnTimer:
                (turnTimer.slider, turnTimer.sliderimage, turnTimer.timertext) = (turnBar, fill, count);
                break;
            case ChaalSlider polled:
                (polled.slider, polled.sliderimage, polled.timertext) = (turnBar, fill, count);
                break;
        }
        bar.SetActive(false);
        count.Object.SetActive(false);
        return seat;
    }

    static SceneObject Mark(SceneObject player, string name, string text, Color color)
    {
        var mark = new SceneObject(name, player);
        mark.Transform.LocalPosition = new Vector3(0.45f, 0.62f, 0);
        var tag = mark.AddComponent<ShapeRenderer>();
        tag.Size = new Vector2(1.2f, 0.3f);
        tag.CornerRadius = 0.15f;
        tag.Kind = ShapeKind.RoundedRectangle;
        tag.Color = Palette.Night;
        tag.SortingOrder = 35;
        var label = Text(mark, "Text", text, 0.19f, color, Vector2.Zero, 36);
        label.Size = new Vector2(1.2f, 0.3f);
        return mark;
    }

    static readonly Lazy<Sprite> PlaceholderAvatar = new(() =>
    {
        const int s = 96;
        var p = new PixelPainter(s, s);
        var c = new Vector2(s / 2f);
        p.Circle(c, s / 2f - 1, Palette.PanelEdge);
        p.Circle(c + new Vector2(0, -10), 17, Palette.TextMuted);
        p.Ellipse(c + new Vector2(0, 34), 32, 24, Palette.TextMuted);
        p.Clip(PixelPainter.RoundedRectOutline(s, s, c, new Vector2(s - 2, s - 2), s / 2f - 1));
        return new Sprite(new Texture(p.ToImage(), "avatar"), pixelsPerUnit: 96f, name: "avatar");
    });
}
