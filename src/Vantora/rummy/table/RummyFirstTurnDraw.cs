/*
 * Shows one overlay at a time telling who plays first, built in code from a JSON payload. Show
 * parses and checks the payload, removes the overlay still up, then builds either a row of cards
 * or a text notice and attaches a FirstTurnDrawFader. From there the fader owns the lifetime: each
 * frame it turns real time into an opacity and destroys the overlay when the curve ends. The
 * static showing reference links one call to the next, so every caller shares the same single
 * overlay.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>The "start_draw" payload: who plays first and why.</summary>
public class Draw
{
    public string? game_id;
    /// <summary>
    /// List order is the left-to-right order of the row; a null entry still takes a slot.
    /// </summary>
    public List<DrawnCard>? cards;
    /// <summary>
    /// A user id, compared exactly with each card's user_id and with the player's own id.
    /// </summary>
    public string? winner;
    /// <summary>
    /// "last_winner" and "rotation" select the notice when a winner is given; any other value, null
    /// included, needs cards to show anything.
    /// </summary>
    public string? reason;
    /// <summary>
    /// Read only by the notice, as the winner's name; the card row takes names from its own
    /// entries.
    /// </summary>
    public string? name;
}

/// <summary>One seat's drawn card in a "start_draw" payload.</summary>
public class DrawnCard
{
    public string? user_id;
    public string? name;
    public string? card;
}

/// <summary>
/// The short overlay at the start of a deal that tells who plays first: the row of drawn cards with the winner
/// marked, or a one-line notice when nobody drew. It fades in and out on real time, never takes a touch, and the
/// next one replaces it at once.
/// </summary>
public static class RummyFirstTurnDraw
{
    /// <summary>
    /// Time at full opacity, without the fades: a card row lasts 0.3 + 3.2 + 0.3 = 3.8 s in all.
    /// </summary>
    public const float ShowSeconds = 3.2f;
    public const float NoticeSeconds = 2.5f;
    public const float NoticeDelaySeconds = 1.2f;
    public const float FadeSeconds = 0.3f;
    public const int OverlaySortingOrder = 1000;
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public static readonly Vector2 CardSize = new(150, 210);
    public const float CardGap = 56f;
    public const float WinnerScale = 1.18f;
    public static readonly Color Gold = new(1f, 0.82f, 0.2f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>The overlay shown now; one its fader removed counts as none.</summary>
    public static SceneObject? showing;

    /// <summary>
    /// Drops the reference on a static reset, so a later Show does not start from an overlay of the
    /// earlier run.
    /// </summary>
    static RummyFirstTurnDraw() => Runtime.RegisterStaticReset(() => showing = null);

    public static void Show(object? host, string? json, string? myUserId, IReadOnlyList<SceneObject>? deck)
    {
        // The host is only tested for null; the overlay is created without a parent.
        if (host is null || deck is null) return;
        Draw? draw;
        // An unreadable payload is logged by exception type only, and the overlay already up
        // stays.
        try { draw = LenientJson.Deserialize<Draw>(json ?? ""); }
        catch (Exception e)
        {
            Log.Warning($"RES_Check start_draw unreadable: {e.GetType().Name}");
            return;
        }
        if (draw is null) return;
        // The two reasons bind together before the winner test, so "last_winner" without a winner
        // is no notice and falls through to the card check.
        var notice = draw.reason is "last_winner" or "rotation" && !string.IsNullOrEmpty(draw.winner);
        if (!notice && (draw.cards is null || draw.cards.Count == 0)) return;

        // Runs only after every rejection above, and removes at once so that old and new overlays
        // never stand together.
        if (showing is { IsDestroyed: false } old) SceneObject.DestroyImmediate(old);
        var root = notice ? BuildNotice(draw, myUserId ?? "") : Build(draw, myUserId ?? "", deck);
        showing = root;
        // The fader's Start reads delay to fix its start time, so these fields have to be set
        // before Start runs.
        var fader = root.AddComponent<FirstTurnDrawFader>();
        fader.group = root.GetComponent<CanvasGroup>();
        fader.seconds = notice ? NoticeSeconds : ShowSeconds;
        fader.delay = notice ? NoticeDelaySeconds : 0f;
    }

    /// <summary>Centre x of slot <paramref name="index"/> in a row of <paramref name="count"/>, in reference units.</summary>
    public static float SlotX(int index, int count) =>
        CardSize.X / 2f - (count * CardSize.X + (count - 1) * CardGap) / 2f + index * (CardSize.X + CardGap);

    static SceneObject Build(Draw draw, string myUserId, IReadOnlyList<SceneObject> deck)
    {
        var root = NewOverlay();
        Stretch(NewImage("Dim", root, null, Dim));
        Place(NewText("Title", root, "Highest card plays first", 48, Color.White), new Vector2(1400, 80), new Vector2(0, 200));
        var cards = draw.cards!;
        for (var i = 0; i < cards.Count; i++)
        {
            var entry = cards[i] ?? new DrawnCard();
            var slot = new SceneObject("Player " + entry.user_id, root);
            // Slots are centred on the screen's middle: two cards make a row of 2 * 150 + 56 =
            // 356, with centres at -103 and 103.
            Ui.Rect(slot).At(new Vector2(0.5f), CardSize, new Vector2(SlotX(i, cards.Count), 20));
            var winner = entry.user_id == draw.winner;
            var sprite = CardSprite(deck, entry.card);
            if (sprite is not null)
            {
                if (winner)
                {
                    // Each gold plate is 156 x 216, shifted by 4 both ways, so one shows 7 units
                    // at the right and bottom and the other 7 at the left and top. They are
                    // created before the face, which has to cover their middle.
                    foreach (var offset in new[] { new Vector2(4, -4), new Vector2(-4, 4) })
                    {
                        var outline = NewImage("Outline", slot, null, Gold);
                        Ui.Rect(outline.Object).At(new Vector2(0.5f), CardSize + new Vector2(6, 6), offset);
                    }
                }
                var face = NewImage("Card", slot, sprite, Color.White);
                face.PreserveAspect = true;
                Stretch(face);
            }
            else
            {
                // Without a matching picture the card's text stands in, with no outline; a winner
                // is still marked by gold labels and scale.
                Stretch(NewText("Card", slot, entry.card ?? "", 40, Color.White));
            }
            var label = entry.user_id == myUserId ? "You" : string.IsNullOrEmpty(entry.name) ? "Player" : DisplayText.Name(entry.name);
            Below(NewText("Name", slot, label, 32, winner ? Gold : Color.White), 14);
            if (!winner) continue;
            Below(NewText("PlaysFirst", slot, "Plays first", 30, Gold), 54);
            // Scales the labels with the card: 150 becomes 177 wide, taking 13.5 of the 56 gap on
            // each side.
            slot.Transform.LocalScale = new Vector3(WinnerScale, WinnerScale, 1f);
        }
        return root;
    }

    static SceneObject BuildNotice(Draw draw, string myUserId)
    {
        var root = NewOverlay();
        Stretch(NewImage("Dim", root, null, Dim));
        var mine = draw.winner == myUserId;
        var lastWinner = draw.reason == "last_winner";
        var who = string.IsNullOrEmpty(draw.name) ? "Player" : DisplayText.Name(draw.name);
        var title = mine ? "You play first" : who + " plays first";
        // With a reason line the title moves up 40, spanning -5 to 85, clear of the reason's -70
        // to -10; alone it sits in the middle.
        Place(NewText("Title", root, title, 60, Gold), new Vector2(1400, 90), new Vector2(0, lastWinner ? 40 : 0));
        if (lastWinner)
            Place(NewText("Reason", root, mine ? "You won the last game" : "Won the last game", 38, Color.White),
                new Vector2(1400, 60), new Vector2(0, -40));
        return root;
    }

    static SceneObject NewOverlay()
    {
        var root = new SceneObject("FirstTurnDraw");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Screen;
        canvas.SortingOrder = OverlaySortingOrder;
        canvas.ReferenceWidth = ReferenceResolution.X;
        canvas.ReferenceHeight = ReferenceResolution.Y;
        canvas.MatchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        // Starts invisible, so nothing flashes before the fader's first update.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return root;
    }

    static Image NewImage(string name, SceneObject parent, Sprite? sprite, Color color)
    {
        var o = new SceneObject(name, parent);
        Ui.Rect(o);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    static TextLabel NewText(string name, SceneObject parent, string text, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        Ui.Rect(o);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    static void Stretch(Renderer r) => Ui.Rect(r.Object).Stretch();

    static void Place(Renderer r, Vector2 size, Vector2 centre) => Ui.Rect(r.Object).At(new Vector2(0.5f), size, centre);

    /// <summary>
    /// Hangs the label by its top edge from the parent's bottom edge. At 40 high, gap 14 fills 14
    /// to 54 and gap 54 starts right beneath it.
    /// </summary>
    static void Below(Renderer r, float gap) =>
        Ui.Rect(r.Object).At(new Vector2(0.5f, 0f), new Vector2(320, 40), new Vector2(0, -gap), new Vector2(0.5f, 1f));

    /// <summary>The picture of the first template named as the card (any case), or null.</summary>
    static Sprite? CardSprite(IReadOnlyList<SceneObject> deck, string? card)
    {
        if (string.IsNullOrEmpty(card)) return null;
        var match = deck.FirstOrDefault(d => d is not null && string.Equals(d.Name, card, StringComparison.OrdinalIgnoreCase));
        return match?.GetComponent<SpriteRenderer>()?.Sprite;
    }
}

/// <summary>Fades the first-turn overlay in, holds it and fades it out on real time, then removes it.</summary>
public sealed class FirstTurnDrawFader : Component
{
    public float seconds = RummyFirstTurnDraw.ShowSeconds;
    public float delay;
    public CanvasGroup? group;
    public float shownAt;

    /// <summary>The overlay's opacity <paramref name="t"/> seconds after its fade-in began; null once it is over.</summary>
    public static float? AlphaAt(float t, float seconds)
    {
        const float fade = RummyFirstTurnDraw.FadeSeconds;
        // The delay gives negative times; they must yield 0, since null would make Update remove
        // the overlay before it was seen.
        if (t < 0f) return 0f;
        if (t < fade) return t / fade;
        if (t < seconds + fade) return 1f;
        // With 3.2 seconds the fade-out starts at 3.5, is at 0.5 by 3.65, and gives null from 3.8
        // on.
        if (t < seconds + 2 * fade) return 1f - (t - fade - seconds) / fade;
        return null;
    }

    protected override void Start()
    {
        // Lies in the future while a delay runs; real time keeps the fade independent of the
        // game's time scale.
        shownAt = Time.RealtimeSinceStartup + delay;
        if (group is not null) group.Alpha = 0f;
    }

    protected override void Update()
    {
        var alpha = AlphaAt(Time.RealtimeSinceStartup - shownAt, seconds);
        if (alpha is null)
        {
            // The showing reference is left as it is; Show tests IsDestroyed before using it.
            SceneObject.Destroy(Object);
            return;
        }
        if (group is not null) group.Alpha = alpha.Value;
    }
}

/// <summary>The overlay as an object a connection holds and calls.</summary>
public sealed class FirstTurnDrawShow : IFirstTurnDraw
{
    public void Show(object host, string? json, string myUserId, IReadOnlyList<SceneObject>? deck) =>
        RummyFirstTurnDraw.Show(host, json, myUserId, deck);
}
