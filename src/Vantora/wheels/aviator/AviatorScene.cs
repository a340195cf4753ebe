/*
 * Builds the crash game's whole scene in code: an object tree under one canvas, with its pictures
 * painted pixel by pixel instead of loaded. Build is the entry. It creates the manager first, then
 * lets one helper per region add its objects and store references to them in the manager, its two
 * panels, the history and the flight view. The order matters: the history must exist before the
 * strip and the flight use it, and both bet panels before toggles and buttons are looked up by
 * name. The class keeps no scene state of its own; movement lives in the tween factories
 * registered on the flight's animators.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Wheels.Aviator;

/// <summary>
/// The crash game "Aviator", drawn in code on a 1280 x 720 canvas: the header, the crash strip, the flight (sky,
/// two axes, plane, line, trail marker, explosion, the big multiplier and the waiting panel with its countdown),
/// the two bet panels and the two bet lists on the left. Objects carry the names the controller's fields have.
/// </summary>
public static class AviatorScene
{
    public const string Name = "Aviator";
    /// <summary>
    /// Number of countdown rings painted. List index k holds the ring for k + 1, which is the
    /// mapping AviatorRules.TimerPicture uses: the text "3" gives index 2.
    /// </summary>
    public const int CountdownPictures = 10;

    /// <summary>The flight's box on the canvas and where the plane's path runs inside it (from its lower left).</summary>
    public static readonly Vector2 FlightSize = new(900, 330);
    public static readonly Vector2 FlightCentre = new(175, 95);
    /// <summary>
    /// Start and size are chosen together with the plane's offset. At the end of the flight the
    /// plane's centre is at 750, 260 in the path's box, so its 110 x 56 picture reaches 865, 328 in
    /// the flight box, just inside 900 x 330. Enlarge one of these and the mask cuts the plane's
    /// nose or top.
    /// </summary>
    public static readonly Vector2 PathStart = new(60, 40);
    public static readonly Vector2 PathSize = new(720, 240);
    /// <summary>
    /// Shared by the line's fill and by Along, which also use the same easing; this keeps the end
    /// of the line under the plane. Give one of them another duration and they drift apart.
    /// </summary>
    public const float FlightSeconds = 8f;

    static readonly Color Sky = Color.Hex("#0E1424");
    static readonly Color Red = Color.Hex("#E5304A");
    static readonly Color PanelColour = Color.Hex("#1B2233");
    static readonly Color Edge = Color.Hex("#2C3550");
    static readonly Color Green = Color.Hex("#2FA84F");
    static readonly Color Orange = Color.Hex("#E8891C");
    static readonly Color Muted = Color.Hex("#9AA3B8");

    public static void Build(Scene scene)
    {
        // The objects are created without a parent, and only the camera's background, the canvas
        // size and the manager's references are set here; the helpers hang the rest under the
        // canvas.
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvasObject = Ui.Canvas("Canvas");
        var canvas = canvasObject.GetComponent<Canvas>()!;
        // The positions and sizes below are in these units: with a centre anchor, x runs from -640
        // to 640 and y from -360 to 360.
        canvas.ReferenceWidth = 1280;
        canvas.ReferenceHeight = 720;
        var manager = new SceneObject("Manager");
        var av = manager.AddComponent<AviatorManager>();
        manager.AddComponent<AviatorResponse>();
        av.audioListenerAviator = manager.AddComponent<AudioListenerStub>();

        Header(canvasObject, av);
        // Comes before the strip and the flight because both take the history: the strip fills its
        // last_blasts list and the flight view keeps a reference to it.
        var history = Lists(canvasObject);
        Strip(canvasObject, history);
        var view = Flight(canvasObject, av, history);
        av.flightView = view;
        // The two panels differ only in suffix, place, chip amounts, chip handler and toggle name.
        // The first has no suffix, so its objects carry the bare names, and the second's end in
        // "2"; the lookups below depend on that.
        Panel(canvasObject, av, av.panel1, "", new Vector2(-52, -230), [10, 50, 100, 500], av.fixedamount, "BetToggle");
        Panel(canvasObject, av, av.panel2, "2", new Vector2(402, -230), [1000, 2000, 5000, 10000], av.fixedamountsecond, "BetOneToggle");
        // Works only after both Panel calls, which create and name these toggles. A name that is
        // not found leaves the field null instead of throwing, so a rename in one place goes
        // unnoticed here.
        av.BetToggle = canvasObject.FindDeep("BetToggle")?.GetComponent<Toggle>();
        av.BetOneToggle = canvasObject.FindDeep("BetOneToggle")?.GetComponent<Toggle>();
        WirePlusMinus(canvasObject, av);
    }

    // ---- header ----------------------------------------------------------------------------------------------

    static void Header(SceneObject canvas, AviatorManager av)
    {
        var bar = Ui.Panel(canvas, "Header", new Vector2(1280, 64), PanelColour, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1280, 64));
        var back = Ui.Button(bar, "Back", "BACK", new Vector2(110, 44), Edge, Palette.Text);
        Ui.Rect(back.Object).At(new Vector2(0, 0.5f), new Vector2(110, 44), new Vector2(16, 0));
        back.OnClick.AddListener(av.Disconnect);
        var picture = Ui.Panel(bar, "UserProfilePic", new Vector2(48, 48), Edge, 24);
        Ui.Rect(picture).At(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(140, 0));
        av.UserProfilePic = picture.GetComponent<Image>()!;
        av.UserProfilePic.ClipToCircle = true;
        av.UserNameText = Ui.Label(bar, "UserNameText", "", 20f, Palette.Text, HorizontalAlignment.Left, new Vector2(220, 28));
        Ui.Rect(av.UserNameText.Object).At(new Vector2(0, 0.5f), new Vector2(220, 28), new Vector2(200, 12));
        av.UserWalletText = Ui.Label(bar, "UserWalletText", "0.00", 20f, Palette.Gold, HorizontalAlignment.Left, new Vector2(220, 28));
        Ui.Rect(av.UserWalletText.Object).At(new Vector2(0, 0.5f), new Vector2(220, 28), new Vector2(200, -13));
        var title = Ui.Label(bar, "Title", "AVIATOR", 34f, Red, boxSize: new Vector2(300, 50));
        title.Bold = true;
        Ui.Rect(title.Object).At(new Vector2(0.5f), new Vector2(300, 50));
        // The two switches stand 200 apart, while one is 240 wide at scale 0.62, about 149 on the
        // canvas, which leaves a gap of about 51.
        av.musicToggle = Switch(bar, "Music", -330);
        av.soundToggle = Switch(bar, "Sound", -130);
    }

    /// <summary>
    /// Adds a switch at x from the bar's right edge. The toggle component sits on a child, so the
    /// parent row is what gets placed and scaled; moving the toggle's own object would pull it out
    /// of its row.
    /// </summary>
    static Toggle Switch(SceneObject bar, string name, float x)
    {
        var toggle = Ui.Toggle(bar, name, name, false);
        var root = toggle.Object.Parent!;
        Ui.Rect(root).At(new Vector2(1, 0.5f), new Vector2(240, 44), new Vector2(x, 0));
        root.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        return toggle;
    }

    // ---- crash strip -----------------------------------------------------------------------------------------

    static void Strip(SceneObject canvas, AviatorHistory history)
    {
        // Centred over the flight box by sharing its x. The flight's top is at 95 + 165 = 260 and
        // the strip's lower edge at 288 - 17 = 271, so 11 units lie between them.
        var strip = Ui.Panel(canvas, "last_blasts", new Vector2(900, 34), PanelColour, 17);
        Ui.Rect(strip).At(new Vector2(0.5f), new Vector2(900, 34), new Vector2(FlightCentre.X, 288));
        for (var i = 0; i < 10; i++)
        {
            // The colour goes by slot, not by value: slots 0, 3, 6 and 9 are orange, the others
            // blue. The dash holds the place until a result is written.
            var label = Ui.Label(strip, "blast " + i.ToString(CultureInfo.InvariantCulture), "-", 18f, i % 3 == 0 ? Orange : Color.Hex("#7FB7FF"),
                boxSize: new Vector2(86, 30));
            // Labels are 86 wide at a pitch of 88, so the tenth starts at 802 and ends at 888,
            // inside the strip's 900.
            Ui.Rect(label.Object).At(new Vector2(0, 0.5f), new Vector2(86, 30), new Vector2(10 + i * 88, 0));
            // Added from left to right, so an index in last_blasts is also the slot's place on the
            // strip.
            history.last_blasts.Add(label);
        }
    }

    // ---- the flight ------------------------------------------------------------------------------------------

    static YAxisMovement Flight(SceneObject canvas, AviatorManager av, AviatorHistory history)
    {
        var area = Ui.Panel(canvas, "Flight", FlightSize, Sky, 16);
        Ui.Rect(area).At(new Vector2(0.5f), FlightSize, FlightCentre);
        // Cuts the content to the box. It is needed because the sky is 7000 wide and the burst is
        // parked outside the box; both would otherwise show on the canvas around it.
        area.AddComponent<RectMask>();
        // The box's lower left corner seen from its centre: (-450, -165). Children anchored to the
        // centre add PathStart to it, so the axes cross at (-390, -125), the same point where the
        // path's box begins.
        var lowerLeft = -FlightSize / 2;

        var bg = new SceneObject("m_BgScroll", area);
        // Centred at 1145, the sky spans -2355 to 4645 while the box shows -450 to 450. It can
        // move 4195 to the left before its right edge comes into view.
        Ui.Rect(bg).At(new Vector2(0.5f), new Vector2(7000, FlightSize.Y), new Vector2(1145, 0));
        var sky = bg.AddComponent<Image>();
        sky.Sprite = StarField();
        sky.RaycastTarget = false;
        av.m_BgScroll = bg;

        // Axes: the multiplier labels run up the left edge, the time labels along the bottom.
        var yLine = Ui.Panel(area, "YAxisLine", new Vector2(2, FlightSize.Y - 20), Edge, 0);
        Ui.Rect(yLine).At(new Vector2(0.5f), new Vector2(2, FlightSize.Y - 20), new Vector2(lowerLeft.X + PathStart.X, 0));
        var xLine = Ui.Panel(area, "XAxisLine", new Vector2(FlightSize.X - 40, 2), Edge, 0);
        Ui.Rect(xLine).At(new Vector2(0.5f), new Vector2(FlightSize.X - 40, 2), new Vector2(0, lowerLeft.Y + PathStart.Y));

        var yHolder = new SceneObject("yaxis", area);
        // The holder lies 300 above the axes' crossing, and the labels hang down from it as
        // children, so moving the holder moves the whole scale at once.
        Ui.Rect(yHolder).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(lowerLeft.X + PathStart.X, lowerLeft.Y + PathStart.Y + 300));
        var yTemplate = AxisLabel(yHolder, "YLabel", "");
        yTemplate.SetActive(false);
        for (var k = 0; k < 5; k++)
        {
            // Five starting labels from 1.8x at -25 down to 1.0x at -325. The pitch of 75 for 0.2
            // equals the step of AviatorRules.NextY, so labels added upwards by that rule keep the
            // same scale.
            var fixedLabel = AxisLabel(yHolder, "YFixed", AviatorRules.YLabel(1.8f - 0.2f * k));
            fixedLabel.Transform.LocalPosition = new Vector3(-27, -25 - 75 * k, 0);
        }

        var xHolder = new SceneObject("xaxis", area);
        Ui.Rect(xHolder).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(lowerLeft.X + PathStart.X - 20, lowerLeft.Y + PathStart.Y - 14));
        var xTemplate = AxisLabel(xHolder, "XLabel", "");
        xTemplate.SetActive(false);
        for (var k = 0; k <= 5; k++)
        {
            var fixedLabel = AxisLabel(xHolder, "XFixed", AviatorRules.XLabel(2 * k));
            // The 20 cancels the holder's shift of -20, so "0s" stands exactly under the vertical
            // axis. The six labels then run to "10s" at 20 + 550 = 570.
            fixedLabel.Transform.LocalPosition = new Vector3(20 + 110 * k, -5, 0);
        }

        var path = new SceneObject("Path", area);
        // Anchored and pivoted at the lower left, so a child's local position (0, 0) is the start
        // of the curve and positions count right and up from there.
        Ui.Rect(path).At(new Vector2(0, 0), PathSize, PathStart, new Vector2(0, 0));

        var lineObject = new SceneObject("line", path);
        Ui.Rect(lineObject).At(new Vector2(0, 0), PathSize, Vector2.Zero, new Vector2(0, 0));
        var line = lineObject.AddComponent<Image>();
        line.Sprite = CurveSprite();
        // A horizontal fill reveals the finished curve from the left, so the line seems to be
        // drawn without a new picture per frame. It starts both empty and disabled; whoever begins
        // a flight has to enable it as well as play the state.
        line.Type = ImageType.Filled;
        line.FillMethod = FillMethod.Horizontal;
        line.FillAmount = 0;
        line.RaycastTarget = false;
        line.Enabled = false;
        var lineAnimator = lineObject.AddComponent<StateAnimator>();
        lineAnimator.States["lineanim"] = _ =>
        {
            // A state can be played again, so the fill goes back to 0 before the tween is made;
            // otherwise the second flight would start from the full line the first one left.
            line.FillAmount = 0;
            return Tweens.Float(() => line.FillAmount, v => line.FillAmount = v, 1f, FlightSeconds).SetEase(Ease.OutQuad);
        };

        var follow = new SceneObject("explodefollow", path);
        Ui.Rect(follow).At(new Vector2(0, 0), new Vector2(26, 26), Vector2.Zero, new Vector2(0.5f));
        var followImage = follow.AddComponent<Image>();
        followImage.Sprite = Glow();
        followImage.RaycastTarget = false;
        // With no offset the glow's centre stays on the curve itself, at the leading end of the
        // filled line.
        follow.AddComponent<StateAnimator>().States["follow"] = o => Along(o.Transform, Vector2.Zero);

        var plane = new SceneObject("planeimg", path);
        Ui.Rect(plane).At(new Vector2(0, 0), new Vector2(110, 56), Vector2.Zero, new Vector2(0.5f));
        var planeImage = plane.AddComponent<Image>();
        planeImage.Sprite = PlaneSprite("plane");
        planeImage.RaycastTarget = false;
        planeImage.Enabled = false;
        // The offset holds the plane's centre 30 right of and 20 above the line's end, so the line
        // seems to come from behind it.
        plane.AddComponent<StateAnimator>().States["RocketFly"] = o => Along(o.Transform, new Vector2(30, 20));

        var blastObject = new SceneObject("blast", path);
        // Parked far outside the masked box. The image is enabled from the start, so it is this
        // position that keeps the burst out of sight until it is moved.
        Ui.Rect(blastObject).At(new Vector2(0, 0), new Vector2(140, 140), new Vector2(-400, -400), new Vector2(0.5f));
        var blastImage = blastObject.AddComponent<Image>();
        blastImage.Sprite = Burst();
        blastImage.RaycastTarget = false;
        // One clock for the burst: it swells in its first quarter, then fades.
        blastObject.AddComponent<StateAnimator>().States["blastanim"] = o =>
        {
            var progress = 0f;
            // Inside this state the name Burst means this local function; the sprite painter of
            // the same name is used only above. One p drives both size and alpha, so the two
            // cannot get out of step.
            void Burst(float p)
            {
                progress = p;
                var grow = Math.Min(1f, p * 4f);
                // Eased growth from 0.2 to 1.3: p = 0.125 gives grow 0.5 and size 0.2 + 1.1 x 0.75
                // = 1.025, and from p = 0.25 on the size stays 1.3.
                var size = 0.2f + 1.1f * (1f - (1f - grow) * (1f - grow));
                o.Transform.LocalScale = new Vector3(size, size, 1);
                // Full until p = 0.25, then a straight fade over the other three quarters: p =
                // 0.625 gives 0.5 and p = 1 gives 0.
                blastImage.Color = Color.White.WithAlpha(p < 0.25f ? 1f : 1f - (p - 0.25f) / 0.75f);
            }
            // Applies the first step at once, so a replay does not show the faded, full-size state
            // of the last burst before the tween's first update.
            Burst(0);
            return Tweens.Float(() => progress, Burst, 1f, 2f);
        };

        var amountParent = new SceneObject("AmountParent", area);
        Ui.Rect(amountParent).At(new Vector2(0.5f), new Vector2(400, 160), new Vector2(-110, 50));
        av.amount = Ui.Label(amountParent, "amount", "1.00x", 84f, Color.White, boxSize: new Vector2(400, 110));
        av.amount.Bold = true;
        av.amount.OutlineColor = Color.Black;
        av.amount.OutlineWidth = 2;
        Ui.Rect(av.amount.Object).At(new Vector2(0.5f), new Vector2(400, 110), new Vector2(0, 20));
        av.into_value = Ui.Label(amountParent, "into_value", "Cash out before the plane flies away", 16f, Muted, boxSize: new Vector2(400, 28));
        Ui.Rect(av.into_value.Object).At(new Vector2(0.5f), new Vector2(400, 28), new Vector2(0, -50));
        // The multiplier begins hidden while the waiting panel begins shown. The two overlap in
        // the middle of the box, so they are meant to be switched in turn.
        amountParent.SetActive(false);

        Waiting(area, av);

        // The view sits on the multiplier axis's label holder, which it scrolls and puts back.
        var yAxis = yHolder.AddComponent<YAxisMovement>();
        yAxis.obj = yTemplate;
        yAxis.planeimg = planeImage;
        yAxis.line = line;
        yAxis.explodefollow = followImage;
        yAxis.blast = blastImage;
        yAxis.planeobj = plane;
        yAxis.lineobj = lineObject;
        yAxis.followobj = follow;
        yAxis.blastobj = blastObject;
        // The sprites are read back from the images, so these lines must follow the painting
        // above. The view then holds the very pictures the images began with, even if an image's
        // sprite is changed later.
        yAxis.planesprite = planeImage.Sprite;
        yAxis.lineprite = line.Sprite;
        yAxis.followsprite = followImage.Sprite;
        yAxis.blastsprite = blastImage.Sprite;
        yAxis.socket = av;
        yAxis.history = history;
        yAxis.VisibleHeight = -20f;
        var xAxis = xHolder.AddComponent<XaxisMovement>();
        xAxis.obj = xTemplate;
        // The two axes refer to each other, so the second link can only be set once both
        // components exist.
        xAxis.yaxis = yAxis;
        xAxis.VisibleWidth = 820f;
        yAxis.xaxis = xAxis;
        return yAxis;
    }

    /// <summary>The plane's way: along the curve y = h x^2 of the path's box, eased out over the flight's seconds.</summary>
    static Tween Along(Transform t, Vector2 offset)
    {
        // A local of this call, so the glow and the plane, and each new play of a state, have
        // their own progress. The tween reads it through the getter and writes it through Place.
        var progress = 0f;
        void Place(float p)
        {
            progress = p;
            // Same parabola as CurveSprite, scaled to the path's box. With the quadratic ease-out,
            // 4 of the 8 seconds give p = 0.75, which is x = 540 and y = 135 before the offset.
            // Change the shape here and the painted line must change too.
            t.LocalPosition = new Vector3(PathSize.X * p + offset.X, PathSize.Y * p * p + offset.Y, 0);
        }
        // Puts the object at the start immediately; without it, it would stay where the last
        // flight ended until the tween first writes.
        Place(0);
        return Tweens.Float(() => progress, Place, 1f, FlightSeconds).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// Returns the object, not the label, because callers go on to move or hide it. The label is
    /// centred on its holder first; the fixed ones then get a local position of their own.
    /// </summary>
    static SceneObject AxisLabel(SceneObject parent, string name, string text)
    {
        var label = Ui.Label(parent, name, text, 15f, Muted, boxSize: new Vector2(60, 20));
        Ui.Rect(label.Object).At(new Vector2(0.5f), new Vector2(60, 20));
        return label.Object;
    }

    /// <summary>
    /// Fills the waiting panel and hands its parts to the manager. The panel itself stays active,
    /// so a fresh scene opens on it, while the countdown and the extra text line start inactive.
    /// </summary>
    static void Waiting(SceneObject area, AviatorManager av)
    {
        var panel = new SceneObject("waiting_text", area);
        Ui.Rect(panel).At(new Vector2(0.5f), new Vector2(420, 260), new Vector2(0, 0));
        av.waiting_text = panel;
        var plane = new SceneObject("plane_wait", panel);
        Ui.Rect(plane).At(new Vector2(0.5f), new Vector2(150, 76), new Vector2(-150, 60));
        av.plane_wait = plane.AddComponent<Image>();
        av.plane_wait.Sprite = PlaneSprite("plane_wait");
        av.plane_wait.RaycastTarget = false;
        var countdown = new SceneObject("countdown_image", panel);
        Ui.Rect(countdown).At(new Vector2(0.5f), new Vector2(150, 150), new Vector2(40, 20));
        av.countdown_image = countdown.AddComponent<Image>();
        av.countdown_image.RaycastTarget = false;
        var caption = Ui.Label(countdown, "Number", "", 64f, Color.White, boxSize: new Vector2(150, 150));
        caption.Bold = true;
        Ui.Rect(caption.Object).Stretch();
        // The rings are painted without a digit. The number exists only as the sprite's name, and
        // this component is given the label that belongs over the ring.
        countdown.AddComponent<SpriteCaption>().caption = caption;
        // Must add in rising order from 1, since callers turn a number n into index n - 1.
        for (var k = 0; k < CountdownPictures; k++) av.countdown_sprite.Add(CountdownSprite(k + 1, CountdownPictures));
        countdown.SetActive(false);
        var hint = Ui.Label(panel, "WaitingCaption", "WAITING FOR NEXT ROUND", 20f, Muted, boxSize: new Vector2(420, 30));
        Ui.Rect(hint.Object).At(new Vector2(0.5f), new Vector2(420, 30), new Vector2(0, -80));
        av.waiting_text_Text = Ui.Label(panel, "waiting_text_Text", "", 24f, Palette.Gold, boxSize: new Vector2(420, 34));
        Ui.Rect(av.waiting_text_Text.Object).At(new Vector2(0.5f), new Vector2(420, 34), new Vector2(0, -112));
        av.waiting_text_Text.Object.SetActive(false);
    }

    // ---- bet panels ------------------------------------------------------------------------------------------

    static void Panel(SceneObject canvas, AviatorManager av, AviatorPanel p, string suffix, Vector2 at, int[] chips, Action<int> chip, string toggleName)
    {
        // Only the box's name turns an empty suffix into "1"; the controls inside use the suffix
        // as it is, so the first panel's are plain "minus", "plus" and so on.
        var box = Ui.Panel(canvas, "BetPanel" + (suffix == "" ? "1" : suffix), new Vector2(440, 236), PanelColour, 18);
        Ui.Rect(box).At(new Vector2(0.5f), new Vector2(440, 236), at);

        for (var i = 0; i < chips.Length; i++)
        {
            // The copy is needed: the click handler runs long after the loop, and a lambda over i
            // would see its final value, chips.Length, and index past the end of the array.
            var value = chips[i];
            var b = Ui.Button(box, value.ToString(CultureInfo.InvariantCulture), value.ToString(CultureInfo.InvariantCulture), new Vector2(60, 30), Edge, Palette.Text);
            Ui.Rect(b.Object).At(new Vector2(0, 1), new Vector2(60, 30), new Vector2(20 + i * 66, -16));
            b.Object.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 15f;
            b.OnClick.AddListener(() => chip(value));
        }

        // WirePlusMinus finds this button and the plus by name, and no handler is attached here. A
        // changed name leaves the button visible but dead, without an error.
        var minus = Ui.Button(box, "minus" + suffix, "-", new Vector2(40, 40), Edge, Palette.Text);
        Ui.Rect(minus.Object).At(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(20, 8));
        p.bet_text = Ui.Label(box, "bet_text" + suffix, "0", 26f, Color.White, boxSize: new Vector2(110, 40));
        Ui.Rect(p.bet_text.Object).At(new Vector2(0, 0.5f), new Vector2(110, 40), new Vector2(64, 8));
        var plus = Ui.Button(box, "plus" + suffix, "+", new Vector2(40, 40), Edge, Palette.Text);
        Ui.Rect(plus.Object).At(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(178, 8));

        // Bet, cancel and cash-out share one place and the size 200 x 84, and only the bet button
        // starts active. Code that shows one of them has to hide the other two, or they lie on top
        // of each other.
        var slot = new Vector2(20, 8);
        p.bet_button = Ui.Button(box, "bet_button" + suffix, "", new Vector2(200, 84), Green, Color.White);
        Ui.Rect(p.bet_button.Object).At(new Vector2(1, 0.5f), new Vector2(200, 84), new Vector2(-slot.X, slot.Y));
        p.put_bet_amount = p.bet_button.Object.Find("Text")!.GetComponent<TextLabel>()!;
        // Renamed only after the lookup above, which finds the caption as "Text". From here on a
        // search for "Text" in the bet button finds nothing, so use put_bet_amount.
        p.put_bet_amount.Object.Name = "put_bet_amount" + suffix;
        p.put_bet_amount.FontSize = 24f;
        p.cancel = Ui.Button(box, "cancel" + suffix, "CANCEL", new Vector2(200, 84), Red, Color.White);
        Ui.Rect(p.cancel.Object).At(new Vector2(1, 0.5f), new Vector2(200, 84), new Vector2(-slot.X, slot.Y));
        p.cancel.Object.SetActive(false);
        p.redeem = Ui.Button(box, "redeem" + suffix, "CASH OUT", new Vector2(200, 84), Orange, Color.White);
        Ui.Rect(p.redeem.Object).At(new Vector2(1, 0.5f), new Vector2(200, 84), new Vector2(-slot.X, slot.Y));
        var cashCaption = p.redeem.Object.Find("Text")!.GetComponent<TextLabel>()!;
        cashCaption.FontSize = 20f;
        // Moves the caption to the upper half to make room for the value. Its centre is at 8 + 18
        // = 26 and the value's at 8 - 12 = -4; both are 30 high, so they meet without overlapping.
        Ui.Rect(cashCaption.Object).At(new Vector2(0.5f), new Vector2(200, 30), new Vector2(0, 18));
        p.redeem.Object.SetActive(false);
        // A child of the box, not of the cash-out button, so hiding the button does not hide it;
        // the two must be switched together. The extra 5 centres its 190 on the button's 200.
        p.multiply_text = Ui.Label(box, "multiply_text" + suffix, "", 22f, Color.White, boxSize: new Vector2(190, 30));
        Ui.Rect(p.multiply_text.Object).At(new Vector2(1, 0.5f), new Vector2(190, 30), new Vector2(-slot.X - 5, slot.Y - 12));
        p.multiply_text.Object.SetActive(false);

        p.bet_placed_text = Ui.Label(box, "bet_placed_text" + suffix, "", 15f, Palette.Gold, boxSize: new Vector2(440, 22));
        Ui.Rect(p.bet_placed_text.Object).At(new Vector2(0.5f, 0), new Vector2(420, 22), new Vector2(0, 50));
        p.bet_placed_text.Object.SetActive(false);
        p.coins_text = Ui.Label(box, "coins_text" + suffix, CommonUtil.GetFormattedWallet(null), 17f, Palette.Gold, HorizontalAlignment.Left, new Vector2(200, 26));
        Ui.Rect(p.coins_text.Object).At(new Vector2(0, 0), new Vector2(180, 26), new Vector2(20, 14));

        var toggle = Ui.Toggle(box, toggleName, "Auto bet", false);
        var root = toggle.Object.Parent!;
        Ui.Rect(root).At(new Vector2(1, 0), new Vector2(300, 60), new Vector2(-20, 10));
        // Half scale, so the 300 x 60 row covers 150 x 30 on the panel.
        root.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The row gets a name of its own so that Build's search for toggleName ends at the object
        // with the Toggle component. If the row bore that name, the search could stop there and
        // the field would stay null.
        root.Name = toggleName + "Row";
        toggle.Object.Name = toggleName;

        // The win's float-up: a pill whose first child is its text, copied under the parent for each win.
        var parent = new SceneObject("FloatParent" + suffix, box);
        Ui.Rect(parent).At(new Vector2(0.5f), new Vector2(10, 10), new Vector2(110, 0));
        var template = Ui.Panel(parent, "WinFloat" + suffix, new Vector2(150, 40), Green.WithAlpha(0.85f), 20);
        // It floats over the panel's controls: it must not take their clicks.
        template.GetComponent<Image>()!.RaycastTarget = false;
        var winText = Ui.Label(template, "Text", "", 24f, Color.Green, boxSize: new Vector2(150, 40));
        winText.Bold = true;
        winText.OutlineColor = Color.Black;
        winText.OutlineWidth = 2;
        Ui.Rect(winText.Object).Stretch();
        // Hidden because it serves only as a pattern: a copy has to be activated before it shows.
        template.SetActive(false);
        p.floatTemplate = template;
        p.floatParent = parent;
    }

    /// <summary>
    /// Attaches the step buttons of both panels by name, so it must run after both Panel calls. The
    /// null-conditional chain skips a missing button silently. The minus methods take an argument
    /// and need a lambda, while the plus methods fit the event directly.
    /// </summary>
    static void WirePlusMinus(SceneObject canvas, AviatorManager av)
    {
        canvas.FindDeep("minus")?.GetComponent<Button>()?.OnClick.AddListener(() => av.minus(0));
        canvas.FindDeep("plus")?.GetComponent<Button>()?.OnClick.AddListener(av.plus);
        canvas.FindDeep("minus2")?.GetComponent<Button>()?.OnClick.AddListener(() => av.minusSecond(0));
        canvas.FindDeep("plus2")?.GetComponent<Button>()?.OnClick.AddListener(av.plusSecond);
    }

    // ---- the bet lists ---------------------------------------------------------------------------------------

    static AviatorHistory Lists(SceneObject canvas)
    {
        var holder = new SceneObject("History", canvas);
        Ui.Rect(holder).At(new Vector2(0, 0.5f), new Vector2(330, 640), new Vector2(10, -32));
        var history = holder.AddComponent<AviatorHistory>();
        // Order counts, since the pictures are reached by index: 0 gold, 1 silver, 2 bronze.
        history.m_buttons_history.AddRange([Coin(Palette.Gold, "coin gold"), Coin(Color.Hex("#C0C6D0"), "coin silver"), Coin(Orange, "coin bronze")]);

        var allTitle = Ui.Label(holder, "AllBetsTitle", "ALL BETS", 18f, Color.White, HorizontalAlignment.Left, new Vector2(200, 26));
        Ui.Rect(allTitle.Object).At(new Vector2(0, 1), new Vector2(200, 26), new Vector2(14, -14));
        history.all_bet_amount = Ui.Label(holder, "all_bet_amount", "0", 18f, Palette.Gold, HorizontalAlignment.Right, new Vector2(100, 26));
        Ui.Rect(history.all_bet_amount.Object).At(new Vector2(1, 1), new Vector2(100, 26), new Vector2(-14, -14));
        var all = Ui.ScrollList(holder, "AllBets", new Vector2(320, 330), 4f);
        Ui.Rect(all.Object).At(new Vector2(0.5f, 1), new Vector2(320, 330), new Vector2(0, -44));
        history.allParent = all.Content!.Object;
        // The template hangs under the holder, not under the scroll content, so it takes no place
        // among the rows of the list.
        history.allTemplate = Row(holder, "AviatorAllHistoryPrefab");

        var myTitle = Ui.Label(holder, "MyBetsTitle", "MY BETS", 18f, Color.White, HorizontalAlignment.Left, new Vector2(200, 26));
        Ui.Rect(myTitle.Object).At(new Vector2(0, 1), new Vector2(200, 26), new Vector2(14, -382));
        // Anchored to the bottom, 10 + 220 = 230 up, so its top is 410 below the holder's top. The
        // title ends at 382 + 26 = 408; a taller list would run into it.
        var mine = Ui.ScrollList(holder, "MyBets", new Vector2(320, 220), 4f);
        Ui.Rect(mine.Object).At(new Vector2(0.5f, 0), new Vector2(320, 220), new Vector2(0, 10));
        history.myParent = mine.Content!.Object;
        history.myTemplate = Row(holder, "AviatorMyHistoryPrefab");
        return history;
    }

    /// <summary>
    /// Builds an inactive row that serves as the pattern for either list. Its columns fill the 300
    /// from left to right: avatar 18 to 44, name 50 to 150, amount 150 to 214, coin 218 to 234, win
    /// 234 to 294. Widening one means shifting those after it.
    /// </summary>
    static SceneObject Row(SceneObject parent, string name)
    {
        var row = Ui.Panel(parent, name, new Vector2(300, 34), Edge, 8);
        var prefab = row.AddComponent<AviatorAllHistoryPrefab>();
        var avatar = Ui.Panel(row, "avatar", new Vector2(26, 26), PanelColour, 13);
        Ui.Rect(avatar).At(new Vector2(0, 0.5f), new Vector2(26, 26), new Vector2(18, 0));
        prefab.avatar = avatar.GetComponent<Image>()!;
        prefab.avatar.ClipToCircle = true;
        prefab.name = Ui.Label(row, "name", "", 14f, Color.White, HorizontalAlignment.Left, new Vector2(100, 26));
        Ui.Rect(prefab.name.Object).At(new Vector2(0, 0.5f), new Vector2(100, 26), new Vector2(50, 0));
        prefab.amount = Ui.Label(row, "amount", "", 14f, Muted, HorizontalAlignment.Right, new Vector2(64, 26));
        Ui.Rect(prefab.amount.Object).At(new Vector2(0, 0.5f), new Vector2(64, 26), new Vector2(150, 0));
        var coin = Ui.Panel(row, "coin", new Vector2(16, 16), Palette.Gold, 8);
        Ui.Rect(coin).At(new Vector2(0, 0.5f), new Vector2(16, 16), new Vector2(218, 0));
        prefab.coin = coin.GetComponent<Image>()!;
        prefab.winning_amount = Ui.Label(row, "winning_amount", "", 14f, Green, HorizontalAlignment.Right, new Vector2(64, 26));
        Ui.Rect(prefab.winning_amount.Object).At(new Vector2(1, 0.5f), new Vector2(60, 26), new Vector2(-6, 0));
        row.SetActive(false);
        return row;
    }

    // ---- drawn pictures --------------------------------------------------------------------------------------

    static Sprite Paint(string name, int w, int h, Func<int, int, Color> paint)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row after row.
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The painters count y upwards while the buffer's rows are filled with y reversed:
                // for a height of 56, buffer row 0 asks for y = 55. Without the flip the plane and
                // the curve would stand on their heads.
                var c = paint(x, h - 1 - y);
                var i = (y * w + x) * 4;
                // Clamped first because a channel outside 0 to 1 would not fit a byte. The cast
                // cuts the fraction, so 0.5 becomes 127.
                px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
            }
        return new Sprite(new Texture(new ImageData(w, h, px), name), name: name);
    }

    /// <summary>A red plane facing right: fuselage, wing, tail fin and a propeller disc.</summary>
    static Sprite PlaneSprite(string name) => Paint(name, 110, 56, (x, y) =>
    {
        // An ellipse around (52, 26) with half axes 46 and 9, so the fuselage runs from x = 6 to
        // 98 and y = 17 to 35.
        var body = Sq((x - 52) / 46f) + Sq((y - 26) / 9f) <= 1;
        // The half width is 12 at the middle row and shrinks by 0.2 per row, down to 8 at the wing
        // tips 20 rows away.
        var wing = x >= 40 && x <= 64 && y >= 6 && y <= 46 && Math.Abs(x - 52) <= 12 - Math.Abs(y - 26) * 0.2f;
        var tail = x >= 6 && x <= 22 && y >= 26 && y <= 48 - (x - 6) * 0.6f;
        var prop = x >= 98 && x <= 102 && y >= 10 && y <= 42;
        var window = Sq((x - 78) / 7f) + Sq((y - 30) / 4f) <= 1;
        // The first match wins, so the order is the layering: the window lies inside the fuselage
        // and would vanish if the body were tested first.
        if (window) return Color.Hex("#BFE6FF");
        if (prop) return Color.Hex("#DDDDDD");
        if (body || wing || tail) return y > 26 ? Red : Color.Hex("#B8202F");
        return Color.Clear;
    });

    /// <summary>The flight line: a red curve y = h x^2 with a soft red fill under it, across the path's box.</summary>
    static Sprite CurveSprite()
    {
        const int w = 360, h = 120;
        return Paint("flight line", w, h, (x, y) =>
        {
            var p = x / (float)(w - 1);
            // Height of the curve in this column, in the same form as Along. The picture is half
            // the path's box each way, so one pixel covers 2 x 2 units there.
            var cy = (h - 1) * p * p;
            // Measured straight up and down, not across the curve, so the stroke looks thinner
            // where the curve is steep.
            var d = Math.Abs(y - cy);
            if (d <= 2.2f) return Red;
            // The fill grows denser towards the line: alpha is 0.22 x 0.4 = 0.088 at the bottom
            // and nears 0.22 just below the curve.
            if (y < cy) return Red.WithAlpha(0.22f * (0.4f + 0.6f * y / Math.Max(1, cy)));
            return Color.Clear;
        });
    }

    /// <summary>
    /// Opaque in the middle and fading evenly to nothing at d = c. In the corners d exceeds c and
    /// the alpha would turn negative, hence the clamp.
    /// </summary>
    static Sprite Glow() => BettingScene.Shape("trail", 32, (x, y, c, d) => Color.Hex("#FFD27A").WithAlpha(Math.Clamp(1 - d / c, 0, 1)));

    static Sprite Burst() => BettingScene.Shape("burst", 96, (x, y, c, d) =>
    {
        var angle = MathF.Atan2(y - c, x - c);
        // The absolute cosine of four times the angle peaks every 45 degrees, which makes eight
        // rays. Their reach varies from 0.62 between rays to 1 at the tips; as 0.62 is above 0.6,
        // the two inner colours stay full discs and only the red is jagged.
        var ray = 0.62f + 0.38f * MathF.Abs(MathF.Cos(angle * 4));
        var r = d / c;
        if (r > ray) return Color.Clear;
        return r < 0.35f ? Color.Hex("#FFF3B0") : r < 0.6f ? Color.Hex("#FFB23F") : Color.Hex("#E5304A");
    });

    static Sprite Coin(Color colour, string name) => BettingScene.Disc(colour, Color.White, name);

    /// <summary>Countdown picture for the number n of <paramref name="count"/>: a ring filled n / count, named n.</summary>
    static Sprite CountdownSprite(int n, int count)
    {
        var share = n / (float)count;
        return BettingScene.Shape(n.ToString(CultureInfo.InvariantCulture), 96, (x, y, c, d) =>
        {
            // The inside is half-transparent black, which leaves a ring about 10 pixels wide and a
            // darker ground for the number.
            if (d < c - 10) return Color.Hex("#00000080");
            // Turns the arctangent's -0.5 to 0.5 of a turn into 0 to 1, so -0.25 becomes 0.75.
            // Without this, half of the ring would be negative and count as filled for any n. For
            // n = 3 of 10 the red part covers 108 degrees.
            var angle = (MathF.Atan2(x - c, c - y) / (2 * MathF.PI) + 1) % 1;
            return angle <= share ? Red : Edge;
        });
    }

    /// <summary>The sky: a dark band with scattered stars, wide enough for the two-minute scroll.</summary>
    static Sprite StarField()
    {
        // The fixed seed makes the star pattern repeatable instead of new with each build of the
        // scene.
        var rng = new Random(7);
        // A set, because Paint asks once for each of the 92,400 pixels and a list would be
        // searched through each time. Repeated positions merge, so there are at most 700 stars.
        var stars = new HashSet<(int, int)>();
        // Stretched to 7000 x 330, five times in both directions, so a star stays square and
        // covers 5 x 5 units. Keep that ratio when changing either size.
        const int w = 1400, h = 66;
        for (var i = 0; i < 700; i++) stars.Add((rng.Next(w), rng.Next(h)));
        // Pixels without a star are fully transparent, so the flight panel's own sky colour shows
        // through and only the stars are seen to scroll.
        return Paint("sky", w, h, (x, y) => stars.Contains((x, y)) ? Color.White.WithAlpha(0.7f) : Sky.WithAlpha(0f));
    }

    static float Sq(float v) => v * v;
}
