/*
 * Builds the jackpot table's objects in code and hands the pieces that change during play to the
 * JPTSocketManager on the "Manager" object. Build makes the camera, canvas and manager first, then
 * calls one method per region of the screen. Those methods append to the manager's lists inside
 * loops, so a list position is what ties an area, chip, card or past result to its parts. Input
 * goes the other way: a tap on an area calls PlaceBet with the area's key, and a tap on a chip
 * calls SelectChip with its index.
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

namespace Vantora.Betting.Jackpot;

/// <summary>
/// The jackpot teen patti table "JackpotTeenPatti", drawn in code on a 1920 x 1080 canvas: the header, the strip of
/// past classes, the house's three cards with the countdown, six class areas in two rows, and the chips.
/// </summary>
public static class JackpotTeenPattiScene
{
    public const string Name = "JackpotTeenPatti";

    /// <summary>
    /// The order sets each chip's place in the tray, its colour in ChipColours and the index passed
    /// to SelectChip.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>What each class pays, stake included, as the house's table has it.</summary>
    static readonly string[] Pays = ["x1.25", "x5.5", "x19", "x29", "x430", "x400"];

    static readonly Color AreaColour = Color.Hex("#3A1450");
    static readonly Color AreaEdge = Color.Hex("#A05BD0");
    /// <summary>
    /// Read by the same index as ChipValues, so a seventh chip value without a colour here would
    /// make Chips throw.
    /// </summary>
    static readonly Color[] ChipColours =
        [Color.Hex("#5B8DEF"), Color.Hex("#2E9E5B"), Color.Hex("#D33A3A"), Color.Hex("#8E44C9"), Color.Hex("#E08A1E"), Color.Hex("#1C1C24")];

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;

        var canvas = Ui.Canvas("Canvas");
        var manager = new SceneObject("Manager");
        // The manager must exist before the region methods run, because they fill its lists and
        // fields as they create the objects.
        var jp = manager.AddComponent<JPTSocketManager>();
        manager.AddComponent<GameSelection>();
        manager.AddComponent<JackpotTeenPattiConfig>();

        // Later siblings are drawn over earlier ones, so the background has to come first and the
        // banner last.
        Table(canvas);
        Header(canvas, jp);
        Strip(canvas, jp);
        Hand(canvas, jp);
        Areas(canvas, jp);
        Chips(canvas, jp);
        Banner(canvas, jp);
    }

    static void Table(SceneObject canvas)
    {
        var felt = Ui.Panel(canvas, "Background", new Vector2(1920, 1080), Color.Hex("#1B0E2A"), 0);
        Ui.Rect(felt).Stretch();
        felt.GetComponent<Image>()!.RaycastTarget = false;
        var rim = Ui.Panel(canvas, "Rim", new Vector2(1560, 850), Palette.Gold, 60);
        // Offsets count upwards from the anchor, so -85 puts the rim's centre below the middle of
        // the canvas and leaves room above for the header and the strip.
        Ui.Rect(rim).At(new Vector2(0.5f), new Vector2(1560, 850), new Vector2(0, -85));
        rim.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Ui.Panel(rim, "Inner", new Vector2(1540, 830), Color.Hex("#2A1140"), 54);
        // The inset of 8 on each side leaves the rim's gold showing as an edge.
        Ui.Rect(inner).Stretch(8, 8, 8, 8);
        inner.GetComponent<Image>()!.RaycastTarget = false;
    }

    static void Header(SceneObject canvas, JPTSocketManager jp) =>
        BettingScene.Header(canvas, jp, "JACKPOT TEEN PATTI", 40f, 720f, -40f);

    /// <summary>The past classes, newest on the left: each cell a plate with its label.</summary>
    static void Strip(SceneObject canvas, JPTSocketManager jp)
    {
        var strip = Ui.Panel(canvas, "ResultStrip", new Vector2(1360, 60), Palette.Shadow, 30);
        Ui.Rect(strip).At(new Vector2(0.5f, 1f), new Vector2(1360, 60), new Vector2(0, -172));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        for (var i = 0; i < 10; i++)
        {
            var cell = Ui.Panel(strip, "Cell" + i, new Vector2(124, 44), i == 0 ? Palette.GoldDark : Palette.PanelEdge, 22);
            // Cells are 124 wide and 134 apart, which leaves gaps of 10: cell 0 is centred at 74
            // and cell 9 at 74 + 9 * 134 = 1280, inside the strip's 1360.
            Ui.Rect(cell).At(new Vector2(0, 0.5f), new Vector2(124, 44), new Vector2(74 + i * 134, 0));
            cell.GetComponent<Image>()!.RaycastTarget = false;
            // The child's name matters: only the cell goes into the manager's list, and the label
            // is reached from it with Find("Text").
            var label = Ui.Label(cell, "Text", "-", 22f, Palette.Text, boxSize: new Vector2(118, 40));
            Ui.Rect(label.Object).Stretch();
            label.RaycastTarget = false;
            jp.lastwinningimagestoshow.Add(cell);
        }
    }

    static void Hand(SceneObject canvas, JPTSocketManager jp)
    {
        jp.back_Card = CardArt.Back;
        var hand = Ui.Panel(canvas, "Hand", new Vector2(480, 186), Palette.Shadow, 24);
        Ui.Rect(hand).At(new Vector2(0.5f), new Vector2(480, 186), new Vector2(-120, 212));
        hand.GetComponent<Image>()!.RaycastTarget = false;
        for (var i = 0; i < 3; i++)
        {
            var slot = new SceneObject("Card" + i, hand);
            // Drawn at twice its size: a turn sets the x scale to -2 (face up, after a half turn) or 2 (face down).
            Ui.Rect(slot).At(new Vector2(0.5f), new Vector2(56, 79), new Vector2(-145 + i * 145, 0));
            // Starting at 2 shows the back at 112 by 158, which fits the panel's height of 186.
            slot.Transform.LocalScale = new Vector3(2, 2, 1);
            var image = slot.AddComponent<Image>();
            image.Sprite = CardArt.Back;
            image.RaycastTarget = false;
            // Added left to right, so index 0 is the card at x -145 and index 2 the one at 145.
            jp.cardsRotateList.Add(slot.Transform);
        }

        // The clock shares the height 212 with the hand and the "BET PLACED" badge, so the three
        // stand in one row.
        BettingScene.Clock(canvas, jp, new Vector2(270, 212), 150, 138, 120, new Vector2(110, 80), 56f);

        var placed = Ui.Panel(canvas, "putbetanim", new Vector2(260, 60), Color.Hex("#2E9E5BE6"), 30);
        Ui.Rect(placed).At(new Vector2(0.5f), new Vector2(260, 60), new Vector2(530, 212));
        placed.GetComponent<Image>()!.RaycastTarget = false;
        var placedText = Ui.Label(placed, "Text", "BET PLACED", 28f, Color.White, boxSize: new Vector2(250, 50));
        Ui.Rect(placedText.Object).Stretch();
        placed.SetActive(false);
        jp.putbetanim = placed;
    }

    static void Areas(SceneObject canvas, JPTSocketManager jp)
    {
        // The grid and Pays both hold six. A seventh area would land on the fourth's place and
        // find no entry in Pays.
        for (var i = 0; i < JPTSocketManager.Areas.Count; i++)
        {
            // The remainder picks the column and i < 3 the row: index 4 gives column 1, so x is 0
            // and y is -182. Areas of 450 by 175 on steps of 480 and 190 leave gaps of 30 and 15.
            var at = new Vector2(-480 + (i % 3) * 480, i < 3 ? 8 : -182);
            Area(canvas, jp, i, at, new Vector2(450, 175));
        }
    }

    /// <summary>
    /// Appends one entry to each of five manager lists, so calls must come in index order for entry
    /// n of each list to belong to area n.
    /// </summary>
    static void Area(SceneObject canvas, JPTSocketManager jp, int index, Vector2 at, Vector2 size)
    {
        var bet = JPTSocketManager.Areas[index];
        var area = Ui.Panel(canvas, "Area_" + bet.Highlight, size, AreaEdge, 22);
        Ui.Rect(area).At(new Vector2(0.5f), size, at);
        var fill = Ui.Panel(area, "Fill", size - new Vector2(8, 8), AreaColour, 18);
        Ui.Rect(fill).Stretch(4, 4, 4, 4);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var box = area.AddComponent<BoxCollider>();
        // An area of 450 by 175 gets a box of 410 by 105.
        box.Size = new Vector3(size.X - 40, size.Y - 70, 0);
        var key = bet.Key;
        area.AddComponent<Button>().OnClick.AddListener(() => jp.PlaceBet(key));
        var animator = area.AddComponent<TapAnimator>();

        var label = Ui.Label(area, "Label", bet.Label, 44f, Color.White, boxSize: new Vector2(size.X - 20, 50));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size.X - 20, 50), new Vector2(0, 22));
        label.RaycastTarget = false;
        // Pays is only display text here and is matched by position, so its order must follow
        // JPTSocketManager.Areas.
        var odds = Ui.Label(area, "Pays", Pays[index], 26f, Palette.TextMuted, boxSize: new Vector2(160, 32));
        Ui.Rect(odds.Object).At(new Vector2(0.5f), new Vector2(160, 32), new Vector2(0, -22));
        odds.RaycastTarget = false;

        var total = Ui.Label(area, "Total", "0", 26f, Palette.Gold, HorizontalAlignment.Right, new Vector2(180, 32));
        Ui.Rect(total.Object).At(new Vector2(1, 1), new Vector2(180, 32), new Vector2(-110, -24));
        var own = Ui.Label(area, "Own", "0", 26f, Palette.Text, HorizontalAlignment.Left, new Vector2(180, 32));
        Ui.Rect(own.Object).At(new Vector2(0, 0), new Vector2(180, 32), new Vector2(130, 24));
        var youTag = Ui.Label(area, "You", "YOU", 18f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(60, 24));
        Ui.Rect(youTag.Object).At(new Vector2(0, 0), new Vector2(60, 24), new Vector2(44, 26));

        // The last two hex digits are the alpha, 0x66 or about 40 percent, so the labels show
        // through when the glow is switched on.
        var glow = Ui.Panel(area, "Highlight", size, Color.Hex("#FFD54A66"), 22);
        Ui.Rect(glow).Stretch();
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.SetActive(false);

        jp.m_ColliderList.Add(box);
        jp.m_colidertext.Add(total);
        jp.playerTotals.Add(own);
        jp.highlights.Add(glow);
        jp.areaAnimators.Add(animator);
    }

    static void Chips(SceneObject canvas, JPTSocketManager jp)
    {
        var tray = Ui.Panel(canvas, "ChipTray", new Vector2(960, 150), Palette.Panel, 75);
        Ui.Rect(tray).At(new Vector2(0.5f, 0), new Vector2(960, 150), new Vector2(0, 90));
        for (var i = 0; i < ChipValues.Length; i++)
        {
            // The full value in plain digits becomes the chip object's name, whatever the
            // machine's culture; only the label is shortened.
            var value = ChipValues[i].ToString(CultureInfo.InvariantCulture);
            var chip = Chip(tray, value, ChipColours[i], 112);
            // Six chips 150 apart run from -375 to 375, centred in the tray.
            Ui.Rect(chip).At(new Vector2(0.5f), new Vector2(112, 112), new Vector2(-375 + i * 150, 0));
            // The handler needs its own copy: a for loop has one shared i, which would be 6 for
            // every chip by the time one is tapped.
            var index = i;
            var button = chip.AddComponent<Button>();
            button.OnClick.AddListener(() => jp.SelectChip(index));
            var effect = chip.AddComponent<ParticleEffect>();
            // A diameter of 126 around a chip of 112 reaches 7 beyond its edge on each side.
            effect.Diameter = 126;
            effect.Thickness = 8;
            jp.buttons.Add(button);
            jp.btns.Add(chip);
            jp.particleSystems.Add(effect);
        }
    }

    static SceneObject Chip(SceneObject parent, string name, Color colour, float size)
    {
        // A corner radius of half the size turns the square panel into a disc; the face does the
        // same at 0.8 of the size, which leaves a white ring.
        var chip = Ui.Panel(parent, name, new Vector2(size, size), Color.White, size / 2);
        var face = Ui.Panel(chip, "Face", new Vector2(size * 0.8f, size * 0.8f), colour, size * 0.4f);
        Ui.Rect(face).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.8f));
        face.GetComponent<Image>()!.RaycastTarget = false;
        // Names of four or more digits lose their last three: "5000" becomes "5K" and "500" stays.
        // The cut does not round, so "1500" would read "1K".
        var text = name.Length > 3 ? name[..^3] + "K" : name;
        var label = Ui.Label(chip, "Value", text, size * 0.36f, Color.White, boxSize: new Vector2(size * 0.8f, size * 0.5f));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.5f));
        return chip;
    }

    static void Banner(SceneObject canvas, JPTSocketManager jp)
    {
        var banner = Ui.Panel(canvas, "showstop", new Vector2(760, 130), Color.Hex("#0E1320E6"), 30);
        Ui.Rect(banner).At(new Vector2(0.5f), new Vector2(760, 130), new Vector2(0, -110));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var edge = Ui.Panel(banner, "Edge", new Vector2(760, 6), Palette.Gold, 3);
        Ui.Rect(edge).At(new Vector2(0.5f, 0), new Vector2(700, 6), new Vector2(0, 14));
        jp.stoptext = Ui.Label(banner, "stoptext", "", 68f, Palette.Gold, boxSize: new Vector2(740, 100));
        Ui.Rect(jp.stoptext.Object).At(new Vector2(0.5f), new Vector2(740, 100), new Vector2(0, 6));
        // Built complete but inactive; the text starts empty and is set through the manager's
        // stoptext.
        banner.SetActive(false);
        jp.showstop = banner;
    }
}
