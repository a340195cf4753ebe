using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// The points table's seats (<see cref="profiles"/>): lays them out from a table state so that the player always
/// sits at the bottom, shows names, wallets and avatars, and flies a card back from a pile to an opponent who drew.
/// A seat object is read by child position: child 0 the occupied view (its child 0 the wallet and name labels, its
/// child 1 the avatar frame holding the avatar, its children 3 and 4 the waiting and dropped marks), child 1 the
/// empty-seat view, and the seat's turn timer (<see cref="ISeatTimer"/>) on the seat object itself.
/// </summary>
public sealed class RummySeats : Component, IRummySeats
{
    /// <summary>The seat objects in fixed screen order; seat 0 is at the bottom, the player's own.</summary>
    public List<SceneObject> profiles = new();
    /// <summary>The rows of the last layout in screen order: row i belongs to seat object i.</summary>
    public List<TableUser> placementdata = new();
    /// <summary>The avatar address each seat shows or is loading.</summary>
    public Dictionary<int, string> slotPictures = new();
    /// <summary>Frame drawn around an avatar once its picture has loaded.</summary>
    public Sprite? circle;
    /// <summary>The card-back picture that flies to a seat.</summary>
    public SceneObject? backcard;

    /// <summary>How the rows become seats; see <see cref="SeatPlacement"/>.</summary>
    public SeatPlacement Placement { get; set; } = SeatPlacement.SortedBySeat;

    /// <summary>The name a seat shows for its row.</summary>
    public Func<TableUser, string> SeatName { get; set; } = row => DisplayText.Name(row.name);

    /// <summary>Whether seats download their players' pictures; without, the ring shows <see cref="circle"/>.</summary>
    public bool LoadsAvatars { get; set; } = true;

    /// <summary>The scale of the card copy that flies to a seat.</summary>
    public Vector3 FlightScale { get; set; } = new(1.4f, 1.2f, 1f);

    /// <summary>Downloads one avatar; tests hand in their own. Answers null when there is no picture.</summary>
    public static Func<string, Task<Sprite?>> AvatarLoader { get; set; } = DefaultLoader;

    static RummySeats() => Runtime.RegisterStaticReset(() => AvatarLoader = DefaultLoader);

    static Task<Sprite?> DefaultLoader(string url) =>
        ImageUtil.Instance is { } images ? images.GetSpriteFromURLAsync(url) : Task.FromResult<Sprite?>(null);

    static ISeatTimer? TimerOf(SceneObject? seat) => seat?.GetComponent<ISeatTimer>();

    /// <summary>The seat timers in seat order; a seat object without one gives none.</summary>
    public IReadOnlyList<ISeatTimer> Timers =>
        profiles.Select(TimerOf).Where(t => t is not null).Select(t => t!).ToList();

    /// <summary>
    /// The rows in screen order: sorted by seat, those beyond the seat count dropped unless a real player holds
    /// them, then turned so that the own row comes first. Null when the own user has no row; <paramref name="malformed"/>
    /// is set, and nothing is placed, when a seat number is not a whole number.
    /// </summary>
    public static List<TableUser>? PlaceRows(IReadOnlyList<TableUser>? rows, int seats, string ownUserId, out bool malformed)
    {
        malformed = false;
        var keyed = new List<(int Seat, TableUser Row)>();
        foreach (var row in rows ?? [])
        {
            if (row is null) continue;
            if (!int.TryParse(row.seat_position, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seat))
            {
                malformed = true;
                return null;
            }
            keyed.Add((seat, row));
        }
        var sorted = keyed.OrderBy(k => k.Seat).ToList();
        if (seats < sorted.Count)
            sorted = sorted.Where(k => k.Seat <= seats || IsRealPlayer(k.Row)).ToList();
        var own = sorted.FindIndex(k => !string.IsNullOrEmpty(ownUserId) && k.Row.user_id == ownUserId);
        if (own < 0) return null;
        return sorted.Skip(own).Concat(sorted.Take(own)).Select(k => k.Row).ToList();
    }

    /// <summary>
    /// The rows as the reply orders them, the own row taken out and put first; nothing sorted or dropped. Null when
    /// the own user has no row.
    /// </summary>
    public static List<TableUser>? PlaceInReplyOrder(IReadOnlyList<TableUser>? rows, string ownUserId)
    {
        var list = (rows ?? []).Where(r => r is not null).ToList();
        var own = list.FindIndex(r => !string.IsNullOrEmpty(ownUserId) && r.user_id == ownUserId);
        if (own < 0) return null;
        var mine = list[own];
        list.RemoveAt(own);
        list.Insert(0, mine);
        return list;
    }

    static bool IsRealPlayer(TableUser row) => !string.IsNullOrEmpty(row.user_id) && row.user_id != "0";

    /// <summary>
    /// Lays the seats out from a state's rows and starts loading the avatars that changed. Answers the placed rows,
    /// or null when the own user is not seated (the caller then goes home). A state with an unreadable seat number
    /// changes nothing and answers the previous layout.
    /// </summary>
    public IReadOnlyList<TableUser>? showTableUsers(IReadOnlyList<TableUser>? rows, int seats, string ownUserId)
    {
        var malformed = false;
        var placed = Placement == SeatPlacement.ReplyOrder ? PlaceInReplyOrder(rows, ownUserId) : PlaceRows(rows, seats, ownUserId, out malformed);
        if (malformed)
        {
            Log.Warning("RES_Check seats: a seat number is not a whole number; the layout is kept");
            return placementdata;
        }
        if (placed is null) return null;
        placementdata = placed;

        var downloads = new List<(int Seat, string Url)>();
        for (var i = 0; i < placed.Count && i < profiles.Count; i++)
        {
            var seat = profiles[i];
            if (seat is null || seat.IsDestroyed) continue;
            var row = placed[i];
            var timer = TimerOf(seat);
            if (timer is not null && Placement == SeatPlacement.SortedBySeat) timer.isBot = row.user_type == "1";
            var occupied = Child(seat, 0);
            var empty = Child(seat, 1);
            if (row.user_id == "0")
            {
                occupied?.SetActive(false);
                empty?.SetActive(true);
                if (timer is not null) timer.Enabled = false;
                continue;
            }
            if (timer is not null)
            {
                timer.Enabled = true;
                timer.id = row.user_id ?? "";
            }
            occupied?.SetActive(true);
            empty?.SetActive(false);
            var labels = Child(occupied, 0);
            SetText(Child(labels, 1), SeatName(row));
            SetText(Child(labels, 0), FormatNumber(row.wallet ?? ""));
            if (!LoadsAvatars)
            {
                if (Child(occupied, 1)?.GetComponent<SpriteRenderer>() is { } ring && circle is not null) ring.Sprite = circle;
                continue;
            }

            // A name that could leave the picture folder is no picture at all.
            var url = ImageAddress.Join(Configuration.ProfileImage, row.profile_pic);
            if (url is null)
            {
                slotPictures.Remove(i);
                continue;
            }
            if (slotPictures.TryGetValue(i, out var shown) && shown == url) continue;
            slotPictures[i] = url;
            downloads.Add((i, url));
        }
        if (downloads.Count > 0) _ = LoadAvatars(downloads);
        return placed;
    }

    async Task LoadAvatars(List<(int Seat, string Url)> downloads)
    {
        foreach (var (seat, url) in downloads)
        {
            Sprite? picture = null;
            try { picture = await AvatarLoader(url); }
            catch (Exception e) { Log.Warning($"RES_Check avatar of seat {seat} failed: {e.GetType().Name}"); }
            if (IsDestroyed) return;
            // A later layout gave this seat another picture: this one is stale.
            if (!slotPictures.TryGetValue(seat, out var wanted) || wanted != url) continue;
            if (picture is null)
            {
                slotPictures.Remove(seat);
                continue;
            }
            var frame = Child(Child(seat < profiles.Count ? profiles[seat] : null, 0), 1);
            if (Child(frame, 0)?.GetComponent<SpriteRenderer>() is { } avatar) avatar.Sprite = picture;
            if (frame?.GetComponent<SpriteRenderer>() is { } ring && circle is not null) ring.Sprite = circle;
        }
    }

    /// <summary>Shows or hides a seat's waiting mark.</summary>
    public void SetWaitingMark(int seat, bool shown) => Child(Child(SeatAt(seat), 0), 3)?.SetActive(shown);

    /// <summary>Shows or hides a seat's dropped mark.</summary>
    public void SetDroppedMark(int seat, bool shown) => Child(Child(SeatAt(seat), 0), 4)?.SetActive(shown);

    /// <summary>Flies a card back from the named pile to the seat.</summary>
    public void movecardafterchaal(int seat, string pileName, float seconds)
    {
        var target = SeatAt(seat);
        var pile = SceneObject.Find(pileName);
        if (target is null || pile is null) return;
        StartRoutine(movecardafterchaal(backcard, seconds, pile.Transform.Position, target.Transform.Position, pile));
    }

    /// <summary>
    /// Flies a copy of <paramref name="card"/> from where it lands on <paramref name="parent"/> to the target, then
    /// removes it. The start passed in is not used: the copy starts on the pile.
    /// </summary>
    public IEnumerator movecardafterchaal(SceneObject? card, float duration, Vector3 startPosition, Vector3 targetPosition, SceneObject? parent)
    {
        if (card is null || parent is null || card.IsDestroyed || parent.IsDestroyed) yield break;
        var clone = SceneObject.Instantiate(card, parent);
        if (clone is null) yield break;
        clone.SetActive(true);
        clone.Transform.LocalScale = FlightScale;
        clone.Transform.LocalPosition = Vector3.Zero;
        if (clone.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 20;
        var from = clone.Transform.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (clone.IsDestroyed || parent.IsDestroyed) yield break;
            clone.Transform.Position = Vector3.Lerp(from, targetPosition, Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (clone.IsDestroyed) yield break;
        clone.Transform.Position = targetPosition;
        SceneObject.Destroy(clone);
    }

    /// <summary>
    /// A wallet for a seat: below 1000 unchanged; to 10000 in thousands with one decimal and "k"; above, with at
    /// most one decimal. Text that is not a number is shown as it came.
    /// </summary>
    public static string FormatNumber(string amount) => CommonUtil.FormatNumber(amount);

    SceneObject? SeatAt(int seat) => seat >= 0 && seat < profiles.Count ? profiles[seat] : null;

    static SceneObject? Child(SceneObject? parent, int index) =>
        parent is { IsDestroyed: false } && index < parent.ChildCount ? parent.GetChild(index) : null;

    static void SetText(SceneObject? label, string text)
    {
        if (label?.GetComponent<TextLabel>() is { } l) l.Text = text;
    }
}

/// <summary>How a state's seat rows become the table's seats.</summary>
public enum SeatPlacement
{
    /// <summary>Sorted by seat number, rows beyond the seat count dropped unless a person holds them, turned so the own row is first.</summary>
    SortedBySeat,
    /// <summary>The reply's order with the own row moved first; no sorting, no robot mark.</summary>
    ReplyOrder,
}
