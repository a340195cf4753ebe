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

namespace Vantora.Betting.RedBlack;

/// <summary>
/// The red-black table "RedBlack", drawn in code on a 1920 x 1080 canvas: the header, the results strip, the two
/// hands of three cards with the countdown between them, seven bet areas, the chips, the bot seats on both sides,
/// the player's seat and the crowd figure.
/// </summary>
public static class RedBlackScene
{
    public const string Name = "RedBlack";

    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    static readonly Color Red = Color.Hex("#B3202C");
    static readonly Color RedLight = Color.Hex("#D8414B");
    static readonly Color Black = Color.Hex("#20222B");
    static readonly Color AreaColour = Color.Hex("#124B32");
    static readonly Color AreaEdge = Color.Hex("#2F8F62");
    static readonly Color[] ChipColours =
        [Color.Hex("#5B8DEF"), Color.Hex("#2E9E5B"), Color.Hex("#D33A3A"), Color.Hex("#8E44C9"), Color.Hex("#E08A1E"), Color.Hex("#1C1C24")];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        var rb = manager.AddComponent<RBManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<RBConfig>();
        manager.AddComponent<RedAndBlackResponses>();

        Table(canvas);
        Header(canvas, rb);
        Strip(canvas, rb);
        Hands(canvas, rb);
        Areas(canvas, rb);
        Seats(canvas, rb);
        Chips(canvas, rb);
        Banner(canvas, rb);
    }

    static void Table(SceneObject canvas)
    {
        var felt = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Palette.Felt, 0);
        Ui.Rect(felt).Stretch();
        felt.GetComponent<Image>()!.RaycastTarget = false;
        var rim = Ui.Panel(canvas, "Rim", new Vector2(1500, 760), Palette.FeltLight, 60);
        Ui.Rect(rim).At(new Vector2(0.5f), new Vector2(1500, 780), new Vector2(0, -40));
        rim.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Ui.Panel(rim, "Inner", new Vector2(1480, 760), Palette.Felt, 54);
        Ui.Rect(inner).Stretch(10, 10, 10, 10);
        inner.GetComponent<Image>()!.RaycastTarget = false;
    }

    static void Header(SceneObject canvas, RBManager rb)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1920, 110), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1920, 110), new Vector2(0, -55));

        var back = Ui.Button(bar, "Back", "BACK", new Vector2(170, 72), Palette.PanelEdge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(170, 72), new Vector2(30, 0));
        back.OnClick.AddListener(rb.CALL_Leave_table);

        var picture = Ui.Panel(bar, "UserProfilePic", new Vector2(80, 80), Palette.PanelEdge, 40);
        Ui.Rect(picture).At(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(228, 0));
        var pic = picture.GetComponent<Image>()!;
        pic.ClipToCircle = true;
        rb.UserProfilePic = pic;
        rb.UserNameText = Ui.Label(bar, "UserNameText", "", 30f, Palette.Text, HorizontalAlignment.Left, new Vector2(340, 40));
        Ui.Rect(rb.UserNameText.Object).At(new Vector2(0, 0.5f), new Vector2(340, 40), new Vector2(326, 18));
        rb.UserWalletText = Ui.Label(bar, "UserWalletText", "0.00", 30f, Palette.Gold, HorizontalAlignment.Left, new Vector2(340, 40));
        Ui.Rect(rb.UserWalletText.Object).At(new Vector2(0, 0.5f), new Vector2(340, 40), new Vector2(326, -20));
        rb.UserWalletText.Object.AddComponent<BestFit>();

        var title = Ui.Label(bar, "Title", "RED vs BLACK", 46f, Palette.Gold, boxSize: new Vector2(520, 70));
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(520, 70));

        rb.musicToggle = TableArt.HeaderSwitch(bar, "Music", -470);
        rb.soundToggle = TableArt.HeaderSwitch(bar, "Sound", -170);
    }

    static void Strip(SceneObject canvas, RBManager rb)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(640, 64), Palette.Shadow, 32);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(640, 64), new Vector2(0, -150));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var row = new SceneObject("Cells", strip);
        Ui.Rect(row).Stretch(16, 8, 16, 8);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        rb.lastwinningsprite.Add(TableArt.Disc(RedLight, Color.White, "strip-red"));
        rb.lastwinningsprite.Add(TableArt.Disc(Black, Color.White, "strip-black"));
        var empty = TableArt.Disc(Palette.PanelEdge, Palette.PanelEdge, "strip-empty");
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(46, 46));
            var image = cell.AddComponent<Image>();
            image.Sprite = empty;
            image.RaycastTarget = false;
            rb.lastwinningimagestoshow.Add(cell);
        }
    }

    static void Hands(SceneObject canvas, RBManager rb)
    {
        rb.back_card = CardArt.Back;
        Hand(canvas, "RedHand", "RED", Red, -330, rb);
        Hand(canvas, "BlackHand", "BLACK", Black, 330, rb);

        var clock = Ui.Panel(canvas, "Timer", new Vector2(140, 140), Palette.Night, 70);
        Ui.Rect(clock).At(new Vector2(0.5f), new Vector2(140, 140), new Vector2(0, 212));
        var ring = Ui.Panel(clock, "Ring", new Vector2(128, 128), Palette.Gold, 64);
        Ui.Rect(ring).At(new Vector2(0.5f), new Vector2(128, 128));
        var face = Ui.Panel(ring, "Face", new Vector2(112, 112), Palette.Night, 56);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(112, 112));
        rb.timertext = Ui.Label(face, "timertext", "", 56f, Palette.Text, boxSize: new Vector2(104, 80));
        Ui.Rect(rb.timertext.Object).At(new Vector2(0.5f), new Vector2(104, 80));
        rb.timertext.Object.AddComponent<BestFit>();
    }

    static void Hand(SceneObject canvas, string name, string caption, Color colour, float x, RBManager rb)
    {
        var hand = Ui.Panel(canvas, name, new Vector2(420, 220), Palette.Shadow, 24);
        Ui.Rect(hand).At(new Vector2(0.5f), new Vector2(420, 230), new Vector2(x, 212));
        hand.GetComponent<Image>()!.RaycastTarget = false;
        var tag = Ui.Panel(hand, "Tag", new Vector2(160, 40), colour, 20);
        Ui.Rect(tag).At(new Vector2(0.5f, 1f), new Vector2(160, 40), new Vector2(0, 0));
        var tagText = Ui.Label(tag, "Text", caption, 26f, Color.White, boxSize: new Vector2(160, 40));
        Ui.Rect(tagText.Object).Stretch();
        for (var i = 0; i < 3; i++)
        {
            var slot = new SceneObject("Card" + i, hand);
            // Drawn at twice its size: a turn sets the x scale to -2 (face up, after a half turn) or 2 (face down).
            Ui.Rect(slot).At(new Vector2(0.5f), new Vector2(56, 79), new Vector2(-128 + i * 128, -10));
            slot.Transform.LocalScale = new Vector3(2, 2, 1);
            var image = slot.AddComponent<Image>();
            image.Sprite = CardArt.Back;
            image.RaycastTarget = false;
            rb.cardsRotateList.Add(slot.Transform);
        }
    }

    static void Areas(SceneObject canvas, RBManager rb)
    {
        // Red and black across the middle; the five patterns below, in collider order.
        Area(canvas, rb, 0, new Vector2(-300, -8), new Vector2(580, 190), Red, rb.ClickedRed, "x2");
        Area(canvas, rb, 1, new Vector2(300, -8), new Vector2(580, 190), Black, rb.ClickedBlack, "x2");
        var patterns = new (int Index, Action Tap)[]
        {
            (2, rb.ClickedPair), (3, rb.Clickedcolor), (5, rb.ClickedSeq), (4, rb.ClickedPureSeq), (6, rb.ClickedSet),
        };
        var order = 0;
        foreach (var (index, tap) in patterns)
            Area(canvas, rb, index, new Vector2(-468 + order++ * 234, -208), new Vector2(220, 180), AreaColour, tap, null);
    }

    static void Area(SceneObject canvas, RBManager rb, int index, Vector2 at, Vector2 size, Color colour, Action tap, string? pays)
    {
        var bet = RBManager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), colour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X - 40, size.Y - 70, 0);
        box.Center = new Vector3(0, -6, 0);
        area.AddComponent<Button>().OnClick.AddListener(tap);

        var label = Ui.Label(area, "Label", bet.Label, size.X > 300 ? 44f : 28f, Color.White, boxSize: new Vector2(size.X - 20, 44));
        Ui.Rect(label.Object).At(new Vector2(0.5f, 0.5f), new Vector2(size.X - 20, 44), new Vector2(0, size.X > 300 ? 10 : 14));
        label.RaycastTarget = false;
        if (pays is not null)
        {
            var odds = Ui.Label(area, "Pays", pays, 26f, Palette.TextMuted, boxSize: new Vector2(120, 32));
            Ui.Rect(odds.Object).At(new Vector2(0.5f), new Vector2(120, 32), new Vector2(0, -30));
        }

        var total = Ui.Label(area, "Total", "0", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(160, 32));
        Ui.Rect(total.Object).At(new Vector2(1, 1), new Vector2(160, 32), new Vector2(-94, -24));
        var own = Ui.Label(area, "Own", "0", 26f, Palette.Text, HorizontalAlignment.Left, new Vector2(160, 32));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(160, 32), new Vector2(110, 24));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(44, 26));

        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A55"), 22);
        Ui.Rect(glow).Stretch();
        // Highlights never take the taps meant for their areas.
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);

        while (rb.m_ColliderList.Count <= index)
        {
            rb.m_ColliderList.Add(null!);
            rb.m_colidertext.Add(null!);
            rb.playerTotals.Add(null!);
            rb.highlights.Add(null);
        }
        rb.m_ColliderList[index] = box;
        rb.m_colidertext[index] = total;
        rb.playerTotals[index] = own;
        rb.highlights[index] = glow;
    }

    static void Seats(SceneObject canvas, RBManager rb)
    {
        for (var i = 0; i < 6; i++)
        {
            var left = i < 3;
            var at = new Vector2(left ? -850 : 850, 250 - (i % 3) * 230);
            rb.profiles.Add(BotSeat(canvas, rb, "Bot" + i, at));
        }

        var player = new SceneObject("userprofile", canvas);
        Ui.Rect(player).At(new Vector2(0.5f), new Vector2(240, 150), new Vector2(-820, -430));
        var frame = Ui.Panel(player, "Frame", new Vector2(240, 150), Palette.Panel, 24);
        Ui.Rect(frame).Stretch();
        var inner = new SceneObject("Inner", frame);
        Ui.Rect(inner).Stretch();
        var avatar = Ui.Panel(inner, "Avatar", new Vector2(84, 84), Palette.PanelEdge, 42);
        Ui.Rect(avatar).At(new Vector2(0.5f), new Vector2(84, 84), new Vector2(0, 18));
        var name = Ui.Label(inner, "Name", "YOU", 24f, Palette.Text, boxSize: new Vector2(220, 32));
        Ui.Rect(name.Object).At(new Vector2(0.5f, 0), new Vector2(220, 32), new Vector2(0, 22));
        var point = new SceneObject("CoinPoint", inner);
        Ui.Rect(point).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 18));
        rb.userprofile = player;

        var crowd = new SceneObject("onlineuser", canvas);
        Ui.Rect(crowd).At(new Vector2(0.5f), new Vector2(240, 150), new Vector2(820, -430));
        var plate = Ui.Panel(crowd, "Plate", new Vector2(240, 150), Palette.Panel, 24);
        Ui.Rect(plate).Stretch();
        for (var i = 0; i < 5; i++)
        {
            var x = -80 + i * 40;
            var y = i % 2 == 0 ? 14 : 30;
            var body = Ui.Panel(crowd, "Body" + i, new Vector2(40, 46), i % 2 == 0 ? Palette.ChipBlue : Palette.ChipGreen, 18);
            Ui.Rect(body).At(new Vector2(0.5f), new Vector2(40, 46), new Vector2(x, y - 20));
            var head = Ui.Panel(crowd, "Head" + i, new Vector2(28, 28), Palette.Skin, 14);
            Ui.Rect(head).At(new Vector2(0.5f), new Vector2(28, 28), new Vector2(x, y + 16));
        }
        var caption = Ui.Label(crowd, "Online", "ONLINE", 22f, Palette.TextMuted, boxSize: new Vector2(220, 30));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 0), new Vector2(220, 30), new Vector2(0, 20));
        rb.onlineuser = crowd;
    }

    /// <summary>A bot seat: child 0 the seat's face (taken or empty), child 1 its coin point.</summary>
    static SceneObject BotSeat(SceneObject canvas, RBManager rb, string name, Vector2 at)
    {
        var seat = new SceneObject(name, canvas);
        Ui.Rect(seat).At(new Vector2(0.5f), new Vector2(180, 200), at);
        var face = new SceneObject("Seat", seat);
        Ui.Rect(face).Stretch();
        var point = new SceneObject("CoinPoint", seat);
        Ui.Rect(point).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 30));

        var come = Ui.Panel(face, "UserCome", new Vector2(180, 200), Palette.Panel, 22);
        Ui.Rect(come).Stretch();
        var picture = Ui.Panel(come, "ProfileImage", new Vector2(96, 96), Palette.PanelEdge, 48);
        Ui.Rect(picture).At(new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(0, -16));
        var image = picture.GetComponent<Image>()!;
        image.ClipToCircle = true;
        var botName = Ui.Label(come, "BotName", "", 24f, Palette.Text, boxSize: new Vector2(168, 30));
        Ui.Rect(botName.Object).At(new Vector2(0.5f, 0), new Vector2(168, 30), new Vector2(0, 40));
        var botCoin = Ui.Label(come, "BotCoin", "", 24f, Palette.Gold, boxSize: new Vector2(168, 30));
        Ui.Rect(botCoin.Object).At(new Vector2(0.5f, 0), new Vector2(168, 30), new Vector2(0, 8));
        botCoin.Object.AddComponent<BestFit>();
        come.SetActive(false);

        var none = Ui.Panel(face, "NoUser", new Vector2(180, 200), Palette.Shadow, 22);
        Ui.Rect(none).Stretch();
        var empty = Ui.Label(none, "Empty", "EMPTY", 22f, Palette.TextMuted, boxSize: new Vector2(168, 30));
        Ui.Rect(empty.Object).At(new Vector2(0.5f), new Vector2(168, 30));

        rb.m_Bots.Add(new BotsUser { UserCome = come, NoUser = none, BotName = botName, BotCoin = botCoin, ProfileImage = image });
        return seat;
    }

    static void Chips(SceneObject canvas, RBManager rb)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(900, 150), Palette.Panel, 75);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(900, 150), new Vector2(0, 90));
        var templates = new SceneObject("CoinTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var i = 0; i < ChipValues.Length; i++)
        {
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = TableArt.Chip(tray, value, ChipColours[i], 112);
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(112, 112), new Vector2(-375 + i * 150, 0));
            var index = i;
            var button = chip.AddComponent<Button>();
            button.OnClick.AddListener(() => rb.SelectChip(index));
            var effect = chip.AddComponent<ParticleEffect>();
            effect.Diameter = 126;
            effect.Thickness = 8;
            rb.buttons.Add(button);
            rb.btns.Add(chip);
            rb.particleSystems.Add(effect);

            // The coin named after its value, so the crowd's throws add the right amount to an area.
            var coin = TableArt.Chip(templates, "Coin" + value, ChipColours[i], 140);
            Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(140, 140));
            foreach (var image in coin.GetComponentsInChildren<Image>(includeInactive: true)) image.RaycastTarget = false;
            coin.SetActive(false);
            rb.coins.Add(coin);
        }
    }

    static void Banner(SceneObject canvas, RBManager rb)
    {
        var banner = Ui.Panel(canvas, "showstop", new Vector2(760, 130), Color.Hex("#0E1320E6"), 30);
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(760, 130), new Vector2(0, 20));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var edge = Ui.Panel(banner, "Edge", new Vector2(760, 6), Palette.Gold, 3);
        Ui.Rect(edge).At(new Vector2(0.5f, 0), new Vector2(700, 6), new Vector2(0, 14));
        rb.stoptext = Ui.Label(banner, "stoptext", "", 68f, Palette.Gold, boxSize: new Vector2(740, 100));
        Ui.Rect(rb.stoptext.Object).At(new Vector2(0.5f), new Vector2(740, 100), new Vector2(0, 6));
        banner.SetActive(false);
        rb.showstop = banner;
    }
}
