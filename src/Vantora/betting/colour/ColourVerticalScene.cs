/*
 * Builds the portrait colour table's object tree and wires it to CPV_Socket_Manager. Build makes
 * the manager first, then draws the page from top to bottom and the pop-ups after it, so that they
 * lie above the page. Box, Text and Action place the pieces; the larger methods store labels,
 * panels, sprites and row templates in the manager's fields and point taps at its methods. Nothing
 * here holds state once Build returns: what is shown later depends on the manager filling and
 * switching these objects, often by their place in a list or among their siblings.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Betting.Colour;

/// <summary>
/// The portrait colour table "ColorVerticle", drawn in code on a 1080 x 1920 canvas: header and wallet, the five mode
/// buttons, the round panel, the colour, number and size buttons with their markers, the five-draw strip, the two
/// history tabs and lists; above them the bet, win, loss and detail pop-ups, the banner and the image toast.
/// </summary>
public static class ColourVerticalScene
{
    public const string Name = CPV_Socket_Manager.SceneName;
    /// <summary>
    /// Each entry becomes a button of the bet pop-up that passes the value itself to selectamount.
    /// The manager's contractbuttons list follows the same order.
    /// </summary>
    public static readonly int[] Units = [1, 10, 100, 1000];

    static readonly Color Page = Color.Hex("#101626");
    static readonly Color Card = Color.Hex("#1A2236");

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Page;
        var canvas = Ui.Canvas("Canvas", portrait: true);
        // Drawn for a tall window: it fills the window instead of being fitted into the landscape frame.
        canvas.GetComponent<Canvas>()!.SpansWindow = true;
        var manager = new SceneObject("Manager");
        // Added before the parts are drawn, since they write into its fields and hook its methods
        // to their taps.
        var cpv = manager.AddComponent<CPV_Socket_Manager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<CPV_Response>();
        var page = Ui.Panel(canvas, "Background", new Vector2(1080, 1920), Page, 0);
        Ui.Rect(page).Stretch();
        page.GetComponent<Image>()!.RaycastTarget = false;

        // The parts stack down the 1920 page by fixed numbers: header 0 to 150, modes 165 to 315,
        // round panel 335 to 565, bet board 575 to 1295, last draws 1300 to 1400, histories 1410
        // to 1910. Making one taller means moving those below it.
        Header(canvas, cpv);
        Modes(canvas, cpv);
        RoundPanel(canvas, cpv);
        BetButtons(canvas, cpv);
        FiveStrip(canvas, cpv);
        Histories(canvas, cpv);
        BetPopUp(canvas, cpv);
        cpv.greenimage = Disc(NumberColours.Green, "win-green");
        cpv.redimage = Disc(NumberColours.Red, "win-red");
        // The two result pop-ups share one builder but write into separate label sets, win and
        // loose, so filling one leaves the other alone.
        cpv.winpanel = ResultPopUp(canvas, cpv, "winpanel", "YOU WON", cpv.win, true);
        cpv.loosepanel = ResultPopUp(canvas, cpv, "loosepanel", "BETTER LUCK NEXT TIME", cpv.loose, false);
        DetailPanel(canvas, cpv);
        BannerAndToast(canvas, cpv);
    }

    /// <summary>
    /// Places a panel in one of two ways. With no anchor it hangs from the parent's top, and half
    /// the height is added to turn the centre into the top edge: the modes row, 150 high at -240,
    /// is placed at -165. With an anchor the position is passed on unchanged.
    /// </summary>
    static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 at, Color colour, float radius = 18, Vector2? anchor = null)
    {
        var o = Ui.Panel(parent, name, size, colour, radius);
        // Without an anchor, `at` is the centre measured from the top of the parent.
        if (anchor is null) Ui.Rect(o).At(new Vector2(0.5f, 1f), size, at + new Vector2(0, size.Y / 2));
        else Ui.Rect(o).At(anchor.Value, size, at);
        return o;
    }

    /// <summary>
    /// Positions are offsets from the parent's centre. The label is taken out of hit testing, so
    /// text over a button or a row doesn't swallow the tap.
    /// </summary>
    static TextLabel Text(SceneObject parent, string name, string text, float size, Color colour, Vector2 box, Vector2 at,
        HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var label = Ui.Label(parent, name, text, size, colour, align, box);
        Ui.Rect(label.Object).At(new Vector2(0.5f), box, at);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A button placed from its parent's centre, with its one tap handler attached here. The text
    /// is white unless a colour is given, as the gold Close button of the details does for
    /// contrast.
    /// </summary>
    static Button Action(SceneObject parent, string name, string text, Vector2 size, Vector2 at, Color colour, System.Action tap, Color? textColour = null)
    {
        var b = Ui.Button(parent, name, text, size, colour, textColour ?? Color.White);
        Ui.Rect(b.Object).At(new Vector2(0.5f), size, at);
        b.OnClick.AddListener(tap);
        return b;
    }

    static void Header(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var bar = Box(canvas, "Header", new Vector2(1080, 150), new Vector2(0, -75), Palette.Panel, 0);
        Action(bar, "Back", "BACK", new Vector2(150, 80), new Vector2(-440, 20), Palette.PanelEdge, cpv.Disconnect);
        Text(bar, "WalletCaption", "Wallet", 26f, Palette.TextMuted, new Vector2(260, 36), new Vector2(-210, 40), HorizontalAlignment.Left);
        cpv.UserWalletText = Text(bar, "UserWalletText", "0.00", 44f, Palette.Gold, new Vector2(260, 56), new Vector2(-210, 0), HorizontalAlignment.Left);
        Action(bar, "Withdraw", "WITHDRAW", new Vector2(200, 70), new Vector2(110, 20), NumberColours.Red, cpv.setwithdraw);
        Action(bar, "AddCash", "ADD CASH", new Vector2(200, 70), new Vector2(330, 20), NumberColours.Green, cpv.setaddcash);
        var music = Ui.Toggle(bar, "Music", "Music", false);
        // The toggle comes inside a row that also holds its caption, so the row is what has to be
        // moved; moving the toggle alone would part the two.
        Ui.Rect(music.Object.Parent!).At(new Vector2(0.5f), new Vector2(300, 50), new Vector2(-80, -48));
        cpv.musicToggle = music;
        var sound = Ui.Toggle(bar, "Sound", "Sound", false);
        Ui.Rect(sound.Object.Parent!).At(new Vector2(0.5f), new Vector2(300, 50), new Vector2(260, -48));
        cpv.soundToggle = sound;
        foreach (var t in new[] { music, sound })
        {
            // Found by name under the toggle's row. A different name there would give null and
            // stop the build at this line.
            var caption = t.Object.Parent!.Find("Label")!.GetComponent<TextLabel>()!;
            caption.FontSize = 24f;
            Ui.Rect(caption.Object).At(new Vector2(0, 0.5f), new Vector2(150, 50), new Vector2(75, 0));
            // The scale goes on the toggle's own object and not on the row, which keeps the
            // caption at the font size set above.
            t.Object.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        }
    }

    static void Modes(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var row = Box(canvas, "Modes", new Vector2(1040, 150), new Vector2(0, -240), Card, 24);
        (string Button, string Text, int Number)[] modes =
            [("sec15", "30 Sec", 0), ("min1", "1 Min", 1), ("min3", "3 Min", 3), ("min5", "5 Min", 5), (CpvMode.UnusedButton, "10 Min", 10)];
        // Centres run from -408 to 408 in steps of 204, which leaves 14 between buttons 190 wide.
        // The number handed to changetime is the mode's own and not its position: the fourth
        // button sends 5.
        for (var i = 0; i < modes.Length; i++)
        {
            var (name, text, number) = modes[i];
            // Its own image is the selected face; child 1 the plain face shown while unselected.
            var b = Ui.Panel(row, name, new Vector2(190, 120), NumberColours.Green, 20);
            Ui.Rect(b).At(new Vector2(0.5f), new Vector2(190, 120), new Vector2(-408 + i * 204, 0));
            // An empty, hidden label that takes child place 0, so that the plain face made next
            // becomes child 1. Removing it would shift the plain face to place 0.
            var label = Text(b, "Label", "", 1, Color.White, new Vector2(1, 1), Vector2.Zero);
            label.Object.SetActive(false);
            var plain = Ui.Panel(b, "Plain", new Vector2(190, 120), Palette.PanelEdge, 20);
            // The plain face takes the tap while the button's own image is off.
            Ui.Rect(plain).Stretch();
            var caption = Text(b, "Caption", text, 34f, Color.White, new Vector2(180, 50), new Vector2(0, 10));
            Text(b, "Sub", "Win Go", 22f, Palette.TextMuted, new Vector2(180, 30), new Vector2(0, -30));
            // Moves the caption to the end of the children. The plain face keeps place 1, and the
            // caption stays drawn above it.
            caption.Object.SetAsLastSibling();
            var n = number;
            b.AddComponent<Button>().OnClick.AddListener(() => cpv.changetime(n));
            // Stored by name, not by position, so a mode's button is looked up with the same
            // string that stands in the table above.
            cpv.modebuttons[name] = b;
        }
    }

    static void RoundPanel(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var panel = Box(canvas, "RoundPanel", new Vector2(1040, 230), new Vector2(0, -450), Card, 24);
        Text(panel, "PeriodCaption", "Period", 28f, Palette.TextMuted, new Vector2(400, 40), new Vector2(-290, 70), HorizontalAlignment.Left);
        cpv.GameID = Text(panel, "GameID", "", 46f, Palette.Text, new Vector2(400, 60), new Vector2(-290, 20), HorizontalAlignment.Left);
        cpv.gametimetext = Text(panel, "gametimetext", "", 30f, Palette.Gold, new Vector2(400, 40), new Vector2(-290, -40), HorizontalAlignment.Left);
        Text(panel, "TimeCaption", "Count Down", 28f, Palette.TextMuted, new Vector2(360, 40), new Vector2(300, 70), HorizontalAlignment.Right);
        cpv.timertext = Text(panel, "timertext", "00:00", 84f, Palette.Text, new Vector2(360, 100), new Vector2(300, 0), HorizontalAlignment.Right);
        // A fully transparent box that serves to switch its text. It is left on, so the table
        // opens with the waiting line until the manager turns it off.
        var wait = Box(panel, "showwaitanim", new Vector2(1040, 50), new Vector2(0, 8), Color.Hex("#00000000"), 0, new Vector2(0.5f, 0));
        Text(wait, "Text", "Waiting for the next round...", 28f, Palette.TextMuted, new Vector2(600, 40), new Vector2(160, 0));
        cpv.showwaitanim = wait;
        var put = Box(panel, "putbetanim", new Vector2(10, 10), Vector2.Zero, Color.Hex("#00000000"), 0, new Vector2(0.5f));
        // Starts off, unlike the waiting line; the manager holds the reference that can turn it
        // on.
        put.SetActive(false);
        cpv.putbetanim = put;
    }

    /// <summary>
    /// Draws the three colour buttons, the ten balls and the two size buttons, all of which call
    /// bet with a text key. Each gets an amount marker, gathered in an array first because the
    /// drawing order differs from the order the manager's coins list needs.
    /// </summary>
    static void BetButtons(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var board = Box(canvas, "BetBoard", new Vector2(1040, 720), new Vector2(0, -935), Card, 24);
        // Fifteen places: 0 to 9 for the numbers, 13 for big, 14 for small, and the colours at the
        // place CpvBetKey gives for their key.
        var markers = new SceneObject?[15];
        var joins = new (string Key, string Text, Color Colour)[] { ("10", "Join Green", NumberColours.Green), ("11", "Join Violet", NumberColours.Violet), ("12", "Join Red", NumberColours.Red) };
        for (var i = 0; i < joins.Length; i++)
        {
            var (key, text, colour) = joins[i];
            var b = Action(board, "Join_" + key, text, new Vector2(310, 100), new Vector2(-340 + i * 340, 285), colour, () => cpv.bet(key));
            // The place comes from the bet key's own rule and isn't counted here. A key that
            // CpvBetKey doesn't know would give null and throw at this point.
            markers[CpvBetKey.Of(key)!.Marker] = Marker(b.Object);
        }
        for (var n = 0; n < 10; n++)
        {
            var key = n.ToString(CultureInfo.InvariantCulture);
            var ball = new SceneObject("Ball_" + key, board);
            // Five to a row: number 7 has remainder 2, so x = -400 + 2 x 200 = 0, and being above
            // 4 it goes to the lower row at -70.
            Ui.Rect(ball).At(new Vector2(0.5f), new Vector2(170, 170), new Vector2(-400 + n % 5 * 200, n < 5 ? 120 : -70));
            ball.AddComponent<Image>().Sprite = ColourPredictionScene.NumberDisc(n, 180);
            Text(ball, "Label", key, 72f, Color.White, new Vector2(170, 110), Vector2.Zero);
            ball.AddComponent<Button>().OnClick.AddListener(() => cpv.bet(key));
            var glow = Ui.Panel(ball, "winninghighlight", new Vector2(186, 186), Color.Hex("#FFD54A70"), 93);
            Ui.Rect(glow).At(new Vector2(0.5f), new Vector2(186, 186));
            glow.GetComponent<Image>()!.RaycastTarget = false;
            glow.SetActive(false);
            // Appended while n runs from 0 to 9, so a ball's highlight sits at the place of its
            // number. Reordering the loop would light the wrong ball.
            cpv.winninghighlight.Add(glow);
            markers[n] = Marker(ball);
        }
        // Both size buttons take their keys from CpvRules, so that the page and the rules can't
        // drift apart on the text.
        var big = Action(board, "Big", "Big", new Vector2(480, 100), new Vector2(-250, -265), Color.Hex("#E08A1E"), () => cpv.bet(CpvRules.BigKey));
        var small = Action(board, "Small", "Small", new Vector2(480, 100), new Vector2(250, -265), Color.Hex("#2F6FD6"), () => cpv.bet(CpvRules.SmallKey));
        markers[13] = Marker(big.Object);
        markers[14] = Marker(small.Object);
        // Added in one go after the slots are filled. The exclamation mark only quiets the null
        // check: a slot missed above would enter the list as null.
        cpv.coins.AddRange(markers!);
    }

    /// <summary>An amount marker at the top right of its button; its first child is its label.</summary>
    static SceneObject Marker(SceneObject button)
    {
        var marker = Ui.Panel(button, "Marker", new Vector2(96, 44), Palette.Gold, 22);
        Ui.Rect(marker).At(new Vector2(1, 1), new Vector2(96, 44), new Vector2(-30, -6));
        // The marker overlaps the button's corner, so it lets taps through; otherwise that corner
        // would stop betting once an amount is shown.
        marker.GetComponent<Image>()!.RaycastTarget = false;
        var label = Ui.Label(marker, "Amount", "0", 26f, Palette.Night, boxSize: new Vector2(96, 44));
        Ui.Rect(label.Object).Stretch();
        // Puts the label at child place 0, where it can be found by position whatever else is
        // added to the marker later.
        label.Object.SetAsFirstSibling();
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Sets up the row for the latest draws, the four sprites its cells can show and one hidden
    /// cell to copy. The row itself starts empty.
    /// </summary>
    static void FiveStrip(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var strip = Box(canvas, "FiveStrip", new Vector2(1040, 100), new Vector2(0, -1350), Card, 24);
        Text(strip, "Caption", "Last draws", 28f, Palette.TextMuted, new Vector2(240, 40), new Vector2(-370, 0), HorizontalAlignment.Left);
        var row = new SceneObject("fivecontent", strip);
        Ui.Rect(row).At(new Vector2(0.5f), new Vector2(520, 80), new Vector2(160, 0));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        cpv.fivecontent = row;
        // The list carries no names, so the order is the meaning: green, red, green with violet,
        // red with violet. In the two split discs the right half is violet.
        cpv.m_gameHistorySpritesList.AddRange([Disc(NumberColours.Green, "five-green"), Disc(NumberColours.Red, "five-red"),
            BettingScene.Shape("five-green-violet", 96, (x, _, c, d) => d > c - 5 ? Color.White : x > c ? NumberColours.Violet : NumberColours.Green),
            BettingScene.Shape("five-red-violet", 96, (x, _, c, d) => d > c - 5 ? Color.White : x > c ? NumberColours.Violet : NumberColours.Red)]);
        // Kept on the canvas and not inside fivecontent, so the template takes no place in the
        // row's layout.
        var cell = new SceneObject("fivecell", canvas);
        Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(72, 72));
        cell.AddComponent<Image>();
        var number = Ui.Label(cell, "Number", "", 34f, Color.White, boxSize: new Vector2(72, 72));
        Ui.Rect(number.Object).Stretch();
        cell.SetActive(false);
        cpv.fivetemplate = cell;
    }

    static Sprite Disc(Color colour, string name) => BettingScene.Disc(colour, Color.White, name);

    /// <summary>A flat sprite at the size it is shown, so that it is never stretched.</summary>
    static Sprite Solid(Color colour, string name, int width = 500, int height = 70)
    {
        // Four bytes a pixel, in the order red, green, blue, alpha: the default 500 x 70 takes
        // 140,000 bytes. The default size equals that of the history tabs.
        var px = new byte[width * height * 4];
        // Channels are expected from 0 to 1 and are cut, not rounded, so 0.5 becomes 127. Alpha is
        // fixed at 255, which drops any transparency in the colour passed in.
        for (var i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), 255);
        return new Sprite(new Texture(new ImageData(width, height, px), name), name: name);
    }

    /// <summary>
    /// Builds the two tabs, their lists and the template row of each. The tabs call
    /// clickedgamehistory and clickedmyhistory, and the manager gets both faces, both tab images
    /// and both panels to make the switch.
    /// </summary>
    static void Histories(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var area = Box(canvas, "Histories", new Vector2(1040, 500), new Vector2(0, -1660), Card, 24);
        cpv.tabSelected = Solid(Palette.Gold, "tab-selected");
        cpv.tabNormal = Solid(Palette.PanelEdge, "tab-normal");
        var gameTab = Action(area, "GameHistoryTab", "Game History", new Vector2(500, 70), new Vector2(-262, 205), Palette.PanelEdge, cpv.clickedgamehistory);
        var myTab = Action(area, "MyHistoryTab", "My History", new Vector2(500, 70), new Vector2(262, 205), Palette.PanelEdge, cpv.clickedmyhistory);
        cpv.gamehistorytab = gameTab.Object.GetComponent<Image>();
        cpv.myhistorytab = myTab.Object.GetComponent<Image>();
        // The tab's sprite gives its colour: game history is in front at start.
        cpv.gamehistorytab!.Color = Color.White;
        cpv.myhistorytab!.Color = Color.White;
        // The starting faces must agree with the panels: game history is marked as selected here,
        // and the other list is switched off at the end of this method.
        cpv.gamehistorytab.Sprite = cpv.tabSelected;
        cpv.myhistorytab.Sprite = cpv.tabNormal;
        // Dark text for the gold face of the selected tab. The other tab keeps the white that
        // Action gives it.
        gameTab.Object.Find("Text")!.GetComponent<TextLabel>()!.Color = Palette.Night;

        cpv.gamehistorypanel = List(area, "gamehistorypanel", ["Period", "Number", "Big Small", "Colour"], out var gameContent);
        cpv.Gamehistorycontent = gameContent;
        cpv.Gamehistorytemplate = GameRow(canvas);
        cpv.myhistorypanel = List(area, "myhistorypanel", ["Period", "Select", "Colour", "Size", "Result"], out var myContent);
        cpv.historycontent = myContent;
        cpv.historytemplate = MyRow(canvas);
        cpv.myhistorypanel.SetActive(false);
    }

    /// <summary>
    /// Draws the headings and an empty column for the rows, returning the panel and handing out the
    /// content object. Headings and rows both take their places from Columns, so the number of
    /// heads must equal the count used by the row: 4 in GameRow, 5 in MyRow.
    /// </summary>
    static SceneObject List(SceneObject area, string name, string[] heads, out SceneObject content)
    {
        var panel = new SceneObject(name, area);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(1040, 400), new Vector2(0, -40));
        var columns = Columns(heads.Length);
        for (var i = 0; i < heads.Length; i++)
            Text(panel, "Head" + i, heads[i], 26f, Palette.TextMuted, new Vector2(columns[i].Width, 36), new Vector2(columns[i].X, 178));
        content = new SceneObject("Content", panel);
        Ui.Rect(content).At(new Vector2(0.5f, 1f), new Vector2(1040, 340), new Vector2(0, -40));
        // Rows are 30 high with 1 between them, so eleven fill the content exactly: 11 x 30 + 10 =
        // 340.
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 1;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        return panel;
    }

    /// <summary>
    /// Splits the 1000 width of a row evenly and returns each column's centre, measured from the
    /// row's middle, with its width. Four columns are 250 wide with centres at -375, -125, 125 and
    /// 375; five are 200 wide with centres from -400 to 400.
    /// </summary>
    static (float X, float Width)[] Columns(int count)
    {
        var width = 1000f / count;
        return Enumerable.Range(0, count).Select(i => (-500 + width * (i + 0.5f), width)).ToArray();
    }

    /// <summary>A row cell whose first child is its label.</summary>
    static SceneObject Cell(SceneObject row, string name, float x, float width, Color? colour = null)
    {
        var cell = new SceneObject(name, row);
        Ui.Rect(cell).At(new Vector2(0.5f), new Vector2(width, 30), new Vector2(x, 0));
        var label = Ui.Label(cell, "Text", "", 24f, colour ?? Palette.Text, boxSize: new Vector2(width, 30));
        Ui.Rect(label.Object).Stretch();
        label.RaycastTarget = false;
        return cell;
    }

    /// <summary>
    /// Holds two forms of the mark, a single dot at child place 0 and a pair at place 1, with the
    /// single one on. The pair's dots are 26 wide and centred at -15 and 15, which leaves 4 between
    /// them.
    /// </summary>
    static SceneObject ColourMark(SceneObject row, float x)
    {
        var mark = new SceneObject("Mark", row);
        Ui.Rect(mark).At(new Vector2(0.5f), new Vector2(28, 28), new Vector2(x, 0));
        var single = Ui.Panel(mark, "Single", new Vector2(26, 26), NumberColours.Red, 13);
        single.GetComponent<Image>()!.RaycastTarget = false;
        var pair = new SceneObject("Double", mark);
        Ui.Rect(pair).At(new Vector2(0.5f), new Vector2(56, 26));
        var a = Ui.Panel(pair, "A", new Vector2(26, 26), NumberColours.Red, 13);
        Ui.Rect(a).At(new Vector2(0.5f), new Vector2(26, 26), new Vector2(-15, 0));
        var b = Ui.Panel(pair, "B", new Vector2(26, 26), NumberColours.Violet, 13);
        Ui.Rect(b).At(new Vector2(0.5f), new Vector2(26, 26), new Vector2(15, 0));
        pair.SetActive(false);
        return mark;
    }

    /// <summary>
    /// The common base of the two history templates. It hangs on the canvas and is switched off, so
    /// it neither shows nor takes a place in a list; a copy has to be switched on after it is put
    /// in the content.
    /// </summary>
    static SceneObject RowBase(SceneObject canvas, string name)
    {
        var row = Ui.Panel(canvas, name, new Vector2(1000, 30), Color.Hex("#222C44"), 6);
        // The row states its own height for the vertical layout of the list. It matches the
        // panel's 30, on which the count of rows that fit depends.
        row.AddComponent<LayoutElement>().PreferredHeight = 30;
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Its children run in the order of the game history headings: period, number, size, colour.
    /// Anything that fills a copy by child place relies on that order.
    /// </summary>
    static SceneObject GameRow(SceneObject canvas)
    {
        var row = RowBase(canvas, "GameHistoryRow");
        row.GetComponent<Image>()!.RaycastTarget = false;
        var c = Columns(4);
        Cell(row, "Period", c[0].X, c[0].Width);
        Cell(row, "Number", c[1].X, c[1].Width, Palette.Gold);
        Cell(row, "Size", c[2].X, c[2].Width);
        ColourMark(row, c[3].X);
        return row;
    }

    /// <summary>
    /// Its children run in the order of the headings: period, bet, colour, size, outcome. Unlike
    /// the game row it has a button and keeps its image in hit testing, so it can be tapped; the
    /// tap handler is not attached here.
    /// </summary>
    static SceneObject MyRow(SceneObject canvas)
    {
        var row = RowBase(canvas, "MyHistoryRow");
        row.AddComponent<Button>();
        var c = Columns(5);
        Cell(row, "Period", c[0].X, c[0].Width);
        Cell(row, "Bet", c[1].X, c[1].Width, Palette.Gold);
        ColourMark(row, c[2].X);
        Cell(row, "Size", c[3].X, c[3].Width);
        var outcome = new SceneObject("Outcome", row);
        Ui.Rect(outcome).At(new Vector2(0.5f), new Vector2(c[4].Width, 30), new Vector2(c[4].X, 0));
        // Word and amount share the last column. The word spans -105 to 5 and the amount 5 to 105
        // about its centre, so they meet without overlapping.
        Cell(outcome, "Word", -50, 110);
        Cell(outcome, "Amount", 55, 100);
        return row;
    }

    /// <summary>
    /// The dark layer under a pop-up, and the object that opens or closes it. Its image stays in
    /// hit testing, unlike the page background, so taps beside the pop-up don't reach the table
    /// below.
    /// </summary>
    static SceneObject Shade(SceneObject canvas, string name)
    {
        var shade = Ui.Panel(canvas, name, new Vector2(1080, 1920), Color.Hex("#000000B8"), 0);
        Ui.Rect(shade).Stretch();
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Builds the pop-up in which a bet's unit and multiplier are chosen. The controls report to
    /// the manager, which keeps the sum and writes the title, timer and amount texts; no total is
    /// worked out here.
    /// </summary>
    static void BetPopUp(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var shade = Shade(canvas, "betpanel");
        var panel = Box(shade, "Panel", new Vector2(1000, 760), new Vector2(0, 380), Palette.Panel, 32, new Vector2(0.5f, 0));
        cpv.betpaneltitle = Text(panel, "Title", "", 52f, Palette.Gold, new Vector2(700, 70), new Vector2(-100, 310), HorizontalAlignment.Left);
        cpv.betpaneltimer = Text(panel, "betpaneltimer", "", 52f, Palette.Text, new Vector2(200, 70), new Vector2(360, 310), HorizontalAlignment.Right);
        Text(panel, "UnitCaption", "Contract Money", 30f, Palette.TextMuted, new Vector2(900, 40), new Vector2(0, 220), HorizontalAlignment.Left);
        for (var i = 0; i < Units.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own unit, which
            // capturing i would not give.
            var unit = Units[i];
            var b = Ui.Button(panel, "Unit" + unit, unit.ToString(CultureInfo.InvariantCulture), new Vector2(200, 90), Color.White, Palette.Night);
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(200, 90), new Vector2(-345 + i * 230, 140));
            b.OnClick.AddListener(() => cpv.selectamount(unit));
            // The button's image is what the manager gets, in the order of Units, so an image's
            // place tells which unit it stands for.
            cpv.contractbuttons.Add(b.Object.GetComponent<Image>()!);
        }
        Text(panel, "NumberCaption", "Number", 30f, Palette.TextMuted, new Vector2(900, 40), new Vector2(0, 40), HorizontalAlignment.Left);
        Action(panel, "minus", "-", new Vector2(110, 90), new Vector2(-250, -40), Palette.PanelEdge, cpv.minus);
        var input = Ui.TextField(panel, "multiplierinput", "1", new Vector2(300, 90), ContentType.Standard);
        Ui.Rect(input.Object).At(new Vector2(0.5f), new Vector2(300, 90), new Vector2(0, -40));
        // The field isn't limited to digits, so an edit can also pass empty or other text to
        // OnChangeText.
        input.OnValueChanged.AddListener(cpv.OnChangeText);
        cpv.multiplierinput = input;
        Action(panel, "plus", "+", new Vector2(110, 90), new Vector2(250, -40), Palette.PanelEdge, cpv.plus);
        cpv.amounttext = Text(panel, "amounttext", "", 36f, Palette.Text, new Vector2(900, 50), new Vector2(0, -150));
        // Cancel hides the pop-up and does nothing more: the manager isn't told, and the unit and
        // multiplier stay as they were. Confirm calls placebet and leaves the closing to it.
        Action(panel, "Cancel", "CANCEL", new Vector2(420, 100), new Vector2(-230, -290), Palette.PanelEdge, () => shade.SetActive(false));
        Action(panel, "Confirm", "CONFIRM", new Vector2(420, 100), new Vector2(230, -290), NumberColours.Green, cpv.placebet);
        cpv.betpanel = shade;
    }

    /// <summary>
    /// Builds the win or the loss pop-up and stores its labels in the set it is given. There is no
    /// close button, so the manager has to hide the returned object; the autoclose label has room
    /// for the text about that.
    /// </summary>
    static SceneObject ResultPopUp(SceneObject canvas, CPV_Socket_Manager cpv, string name, string title, PopUpLabels labels, bool win)
    {
        var shade = Shade(canvas, name);
        var panel = Box(shade, "Panel", new Vector2(820, 820), Vector2.Zero, win ? Color.Hex("#1B5E3A") : Color.Hex("#5E1B24"), 40, new Vector2(0.5f, 0.5f));
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(820, 820));
        Text(panel, "Title", title, 56f, Palette.Gold, new Vector2(780, 80), new Vector2(0, 320));
        Text(panel, "ResultCaption", "Lottery results", 30f, Palette.TextMuted, new Vector2(700, 40), new Vector2(0, 230));
        labels.result = Text(panel, "Result", "", 80f, Color.White, new Vector2(160, 110), new Vector2(-230, 130));
        var image = Ui.Panel(panel, "ColourImage", new Vector2(60, 60), Color.White, 30);
        Ui.Rect(image).At(new Vector2(0.5f), new Vector2(60, 60), new Vector2(-60, 130));
        // The image is left white so that a sprite put on it, such as greenimage or redimage,
        // shows in its own colours.
        labels.colourimage = image.GetComponent<Image>();
        labels.colour = Text(panel, "Colour", "", 44f, Color.White, new Vector2(200, 60), new Vector2(70, 130));
        labels.size = Text(panel, "Size", "", 44f, Color.White, new Vector2(200, 60), new Vector2(250, 130));
        if (win)
        {
            Text(panel, "BonusCaption", "Bonus", 32f, Palette.TextMuted, new Vector2(600, 44), new Vector2(0, 20));
            // Set for a win only. The loss set's amount stays as PopUpLabels made it, so check it
            // before writing to it.
            labels.amount = Text(panel, "Amount", "", 72f, Palette.Gold, new Vector2(600, 100), new Vector2(0, -60));
        }
        labels.period = Text(panel, "Period", "", 34f, Color.White, new Vector2(760, 50), new Vector2(0, -190));
        labels.autoclose = Text(panel, "AutoClose", "", 30f, Palette.TextMuted, new Vector2(760, 44), new Vector2(0, -320));
        return shade;
    }

    /// <summary>
    /// Builds one line for each caption, with the caption as the first child and an empty value as
    /// the second. The manager fills the values through detaillines, where a line is known only by
    /// its place.
    /// </summary>
    static void DetailPanel(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var shade = Shade(canvas, "detailpanel");
        var panel = Box(shade, "Panel", new Vector2(900, 900), Vector2.Zero, Palette.Panel, 32, new Vector2(0.5f, 0.5f));
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(900, 900));
        Text(panel, "Title", "Bet Details", 48f, Palette.Gold, new Vector2(800, 70), new Vector2(0, 380));
        var content = new SceneObject("Content", panel);
        Ui.Rect(content).At(new Vector2(0.5f), new Vector2(840, 640), new Vector2(0, 10));
        // The order here is the order of detaillines: Order Id is 0 and Select is 9. Inserting a
        // caption shifts the lines after it, and the code that fills them must shift too.
        string[] captions = ["Order Id", "Period (this round)", "Purchase Amount", "Amount after tax", "Tax", "Result", "Status", "Amount", "Create Time", "Select"];
        for (var i = 0; i < captions.Length; i++)
        {
            var line = new SceneObject("Line" + i, content);
            // Lines step down by 64 from 290, so the tenth is at -286 and ends at -316, just
            // inside the content's lower edge of -320. An eleventh would run out of it towards the
            // Close button.
            Ui.Rect(line).At(new Vector2(0.5f), new Vector2(840, 60), new Vector2(0, 290 - i * 64));
            var caption = Ui.Label(line, "Caption", captions[i], 30f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(400, 50));
            Ui.Rect(caption.Object).At(new Vector2(0.5f), new Vector2(400, 50), new Vector2(-200, 0));
            var value = Ui.Label(line, "Value", "", 30f, Palette.Text, HorizontalAlignment.Right, new Vector2(420, 50));
            Ui.Rect(value.Object).At(new Vector2(0.5f), new Vector2(420, 50), new Vector2(200, 0));
            cpv.detaillines.Add(line);
        }
        Action(panel, "Close", "CLOSE", new Vector2(300, 90), new Vector2(0, -380), Palette.Gold, () => shade.SetActive(false), Palette.Night);
        cpv.detailpanel = shade;
    }

    /// <summary>
    /// Called last in Build, so the countdown, the banner and the toast lie above any open pop-up,
    /// the bet pop-up included. All three start off, and the manager holds the references that show
    /// them.
    /// </summary>
    static void BannerAndToast(SceneObject canvas, CPV_Socket_Manager cpv)
    {
        var countdown = Ui.Panel(canvas, "countdownpanel", new Vector2(360, 360), Color.Hex("#000000C0"), 180);
        Ui.Rect(countdown).At(new Vector2(0.5f), new Vector2(360, 360), new Vector2(0, 0));
        cpv.countdowntext = Text(countdown, "Seconds", "", 200f, Palette.Gold, new Vector2(340, 260), Vector2.Zero);
        countdown.SetActive(false);
        cpv.countdownpanel = countdown;

        var banner = Ui.Panel(canvas, "Stop", new Vector2(800, 140), Color.Hex("#0E1320E6"), 30);
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(800, 140), new Vector2(0, 300));
        // The banner covers part of the page while it shows, so it lets taps through to what lies
        // below.
        banner.GetComponent<Image>()!.RaycastTarget = false;
        cpv.stoptext = Text(banner, "stoptext", "", 72f, Palette.Gold, new Vector2(780, 110), Vector2.Zero);
        banner.SetActive(false);
        cpv.Stop = banner;

        var toast = Ui.Panel(canvas, "toastimage", new Vector2(960, 180), Color.Hex("#C62828F0"), 30);
        Ui.Rect(toast).At(new Vector2(0.5f), new Vector2(960, 180), new Vector2(0, -200));
        var label = Ui.Label(toast, "Message", "", 34f, Color.White, boxSize: new Vector2(900, 160));
        // Insets of 30 and 10 leave 900 x 160 of the 960 x 180 toast for the text; a longer
        // message breaks into lines within that width.
        Ui.Rect(label.Object).Stretch(30, 10, 30, 10);
        label.Wrap = true;
        toast.SetActive(false);
        cpv.toastimage = toast;
    }
}
