using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting;

/// <summary>
/// The pieces every code-drawn betting table shares, on a 1920 x 1080 canvas: the felt, the header with its
/// switches, the bot and player seats with the crowd figure, the chip tray with the coin templates, the banner and
/// the round markers.
/// </summary>
public static class BettingScene
{
    public static readonly Color[] ChipColours =
        [Color.Hex("#5B8DEF"), Color.Hex("#2E9E5B"), Color.Hex("#D33A3A"), Color.Hex("#8E44C9"), Color.Hex("#E08A1E"), Color.Hex("#1C1C24")];

    public static void Table(SceneObject canvas)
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

    /// <summary>The header bar: back, the player's picture, name and wallet, the title and the two switches; the bar is
    /// returned so a table can add its own pieces to it.</summary>
    public static SceneObject Header<T>(SceneObject canvas, TimedBettingTable<T> rb, string caption, float titleSize = 46f,
        float titleWidth = 520f, float titleX = 0f, Action? back = null) where T : class, IBettingStatus
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1920, 110), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1920, 110));

        var backButton = Ui.Button(bar, "Back", "BACK", new Vector2(170, 72), Palette.PanelEdge, Palette.Text);
        Ui.Rect(backButton.Object).At(new Vector2(0, 0.5f), new Vector2(170, 72), new Vector2(30, 0));
        backButton.OnClick.AddListener(back ?? rb.CALL_Leave_table);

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

        var title = Ui.Label(bar, "Title", caption, titleSize, Palette.Gold, boxSize: new Vector2(titleWidth, 70));
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(titleWidth, 70), new Vector2(titleX, 0));

        rb.musicToggle = HeaderSwitch(bar, "Music", -470);
        rb.soundToggle = HeaderSwitch(bar, "Sound", -170);
        return bar;
    }

    /// <summary>A compact switch for a header bar: its caption, then the track, <paramref name="x"/> from the right.</summary>
    public static Toggle HeaderSwitch(SceneObject bar, string name, float x)
    {
        var toggle = Ui.Toggle(bar, name, name, false);
        var root = toggle.Object.Parent!;
        Ui.Rect(root).At(new Vector2(1, 0.5f), new Vector2(270, 72), new Vector2(x, 0));
        var caption = root.Find("Label")!.GetComponent<TextLabel>()!;
        caption.FontSize = 28f;
        Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(140, 72), new Vector2(70, 0));
        return toggle;
    }

    public static void Seats<T>(SceneObject canvas, TimedBettingTable<T> rb) where T : class, IBettingStatus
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
    static SceneObject BotSeat<T>(SceneObject canvas, TimedBettingTable<T> rb, string name, Vector2 at) where T : class, IBettingStatus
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

    /// <summary>The chip tray's measures: the standard tray is 150 high, 90 up from the bottom, with chips 112
    /// across; a table with less room passes its own.</summary>
    public readonly record struct ChipTrayLook(float Height = 150, float Y = 90, float ChipSize = 112);

    public static void Chips<T>(SceneObject canvas, TimedBettingTable<T> rb, int[] values, ChipTrayLook? look = null)
        where T : class, IBettingStatus
    {
        var l = look ?? new ChipTrayLook();
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(900, l.Height), Palette.Panel, l.Height / 2);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(900, l.Height), new Vector2(0, l.Y));
        var templates = new SceneObject("CoinTemplates", canvas);
        Ui.Rect(templates).At(new Vector2(0.5f), new Vector2(10, 10));
        for (var i = 0; i < values.Length; i++)
        {
            var value = values[i].ToString(CultureInfo.InvariantCulture);
            var chip = Chip(tray, value, ChipColours[i], l.ChipSize);
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(l.ChipSize, l.ChipSize), new Vector2(-375 + i * 150, 0));
            var index = i;
            var button = chip.AddComponent<Button>();
            button.OnClick.AddListener(() => rb.SelectChip(index));
            var effect = chip.AddComponent<ParticleEffect>();
            effect.Diameter = l.ChipSize + 14;
            effect.Thickness = 8;
            rb.buttons.Add(button);
            rb.btns.Add(chip);
            rb.particleSystems.Add(effect);

            // The coin named after its value, so the crowd's throws add the right amount to an area.
            var coin = Chip(templates, "Coin" + value, ChipColours[i], 140);
            Ui.Rect(coin).At(new Vector2(0.5f), new Vector2(140, 140));
            foreach (var image in coin.GetComponentsInChildren<Image>(includeInactive: true)) image.RaycastTarget = false;
            coin.SetActive(false);
            rb.coins.Add(coin);
        }
    }

    /// <summary>A settled coin's radius on a bet area: a coin template (140 across) at the default settled scale.</summary>
    public const float SettledCoinRadius = 140f * 0.3f / 2f;

    /// <summary>
    /// The coin landing box of a bet area, in the area's own units: the band between its caption (the top
    /// <paramref name="captionBand"/> units) and its totals row (the bottom <paramref name="totalsRow"/> units),
    /// drawn in by a settled coin's radius, since a coin lands centred on its point and must cover neither.
    /// </summary>
    public static BoxCollider LandingBox(SceneObject area, Vector2 size, float captionBand, float totalsRow, float side = 16f,
        float coinRadius = SettledCoinRadius, float centreX = 0f)
    {
        var top = size.Y / 2f - captionBand - coinRadius;
        var bottom = -size.Y / 2f + totalsRow + coinRadius;
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(MathF.Max(size.X - 2f * (side + coinRadius) - 2f * MathF.Abs(centreX), 0f), MathF.Max(top - bottom, 0f), 0f);
        box.Center = new Vector3(centreX, (top + bottom) / 2f, 0f);
        return box;
    }

    /// <summary>A chip: an edge ring, a face and its value.</summary>
    public static SceneObject Chip(SceneObject parent, string name, Color colour, float size)
    {
        var chip = Ui.Panel(parent, name, new Vector2(size, size), Color.White, size / 2);
        var face = Ui.Panel(chip, "Face", new Vector2(size * 0.8f, size * 0.8f), colour, size * 0.4f);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.8f));
        face.GetComponent<Image>()!.RaycastTarget = false;
        var digits = name.StartsWith("Coin", StringComparison.Ordinal) ? name[4..] : name;
        var text = digits.Length > 3 ? digits[..^3] + "K" : digits;
        var label = Ui.Label(chip, "Value", text, size * 0.36f, Color.White, boxSize: new Vector2(size * 0.8f, size * 0.5f));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.5f));
        return chip;
    }

    public static void Banner<T>(SceneObject canvas, TimedBettingTable<T> rb) where T : class, IBettingStatus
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

    /// <summary>The round's countdown: a gold ring round a dark face holding <c>timertext</c>, centred at
    /// <paramref name="at"/>. The standard clock is 140 across; a table with less or more room passes its own sizes.</summary>
    public static void Clock<T>(SceneObject canvas, TimedBettingTable<T> rb, Vector2 at, float size = 140, float ring = 128,
        float face = 112, Vector2? textBox = null, float textSize = 56f) where T : class, IBettingStatus
    {
        var box = textBox ?? new Vector2(104, 80);
        var clock = Ui.Panel(canvas, "Timer", new Vector2(size, size), Palette.Night, size / 2);
        Ui.Rect(clock).At(new Vector2(0.5f), new Vector2(size, size), at);
        var rim = Ui.Panel(clock, "Ring", new Vector2(ring, ring), Palette.Gold, ring / 2);
        Ui.Rect(rim).At(new Vector2(0.5f), new Vector2(ring, ring));
        var dial = Ui.Panel(rim, "Face", new Vector2(face, face), Palette.Night, face / 2);
        Ui.Rect(dial).At(new Vector2(0.5f), new Vector2(face, face));
        rb.timertext = Ui.Label(dial, "timertext", "", textSize, Palette.Text, boxSize: box);
        Ui.Rect(rb.timertext.Object).At(new Vector2(0.5f), box);
        rb.timertext.Object.AddComponent<BestFit>();
    }

    /// <summary>A three-card hand: a shaded plate named <paramref name="name"/> with its tag on top and three card places,
    /// face down; answers the places' images in order.</summary>
    public static Image[] CardHand(SceneObject canvas, string name, string caption, Color colour, Vector2 at, float height = 220)
    {
        var hand = Ui.Panel(canvas, name, new Vector2(420, 220), Palette.Shadow, 24);
        Ui.Rect(hand).At(new Vector2(0.5f), new Vector2(420, height), at);
        hand.GetComponent<Image>()!.RaycastTarget = false;
        var tag = Ui.Panel(hand, "Tag", new Vector2(160, 40), colour, 20);
        Ui.Rect(tag).At(new Vector2(0.5f, 1f), new Vector2(160, 40), new Vector2(0, 0));
        var tagText = Ui.Label(tag, "Text", caption, 26f, Color.White, boxSize: new Vector2(160, 40));
        Ui.Rect(tagText.Object).Stretch();
        var cards = new Image[3];
        for (var i = 0; i < cards.Length; i++)
        {
            var place = new SceneObject("Card" + i, hand);
            // Drawn at twice its size: a turn sets the x scale to -2 (face up, after a half turn) or 2 (face down).
            Ui.Rect(place).At(new Vector2(0.5f), new Vector2(56, 79), new Vector2(-128 + i * 128, -10));
            place.Transform.LocalScale = new Vector3(2, 2, 1);
            cards[i] = place.AddComponent<Image>();
            cards[i].Sprite = CardArt.Back;
            cards[i].RaycastTarget = false;
        }
        return cards;
    }

    /// <summary>The strip of the last ten results under the header: its cells, each showing the empty marker.</summary>
    public static List<SceneObject> MarkerStrip(SceneObject canvas)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(640, 64), Palette.Shadow, 32);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(640, 64), new Vector2(0, -150));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var row = new SceneObject("Cells", strip);
        Ui.Rect(row).Stretch(16, 8, 16, 8);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var empty = Disc(Palette.PanelEdge, Palette.PanelEdge, "strip-empty");
        var cells = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(46, 46));
            var image = cell.AddComponent<Image>();
            image.Sprite = empty;
            image.RaycastTarget = false;
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>A round marker: a filled disc with a light edge.</summary>
    public static Sprite Disc(Color fill, Color edge, string name) => Shape(name, 64, (x, y, c, d) => d > c - 5 ? edge : fill);

    /// <summary>
    /// A round sprite of <paramref name="size"/> pixels whose colour at each point <paramref name="paint"/> gives from
    /// the pixel, the radius and the distance from the centre; the edge is smoothed.
    /// </summary>
    public static Sprite Shape(string name, int size, Func<float, float, float, float, Color> paint)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var alpha = Math.Clamp(c - d + 0.5f, 0, 1);
                var colour = paint(x, y, c, d);
                var i = (y * size + x) * 4;
                px[i] = (byte)(colour.R * 255);
                px[i + 1] = (byte)(colour.G * 255);
                px[i + 2] = (byte)(colour.B * 255);
                px[i + 3] = (byte)(colour.A * alpha * 255);
            }
        return new Sprite(new Texture(new ImageData(size, size, px), name), name: name);
    }
}
