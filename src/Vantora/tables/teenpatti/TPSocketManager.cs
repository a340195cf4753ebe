/*
 * Gives a watch-only view of a teen patti table: seats filled from server status, and a countdown
 * on the seat whose turn it is. Lay builds the seats and timers while the controller is inactive,
 * then activates it, and OnEnable opens the TableLink. Once connected, the link emits "get-table";
 * the reply sets tableId, which later status requests carry. Apply turns each status into seat
 * contents and turn flags, pairing seats and timers by index. "timer" events only set countdown,
 * which each TPChaalSlider reads on its own every frame.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Rummy;
using Vantora.Tables.Common;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.TeenPatti;

/// <summary>
/// The smaller controller of the same namespace: it joins, follows the table's state and the turn countdown and lays
/// the seats out with the player first, but never starts a hand or sends a move.
/// </summary>
public sealed class TPSocketManager : Component
{
    public readonly List<TeenPattiSeat> seats = new();
    public readonly List<TPChaalSlider> timers = new();
    /// <summary>
    /// Read by the status form each time the form is built, so it stays empty in requests made
    /// before the "get-table" reply names a table.
    /// </summary>
    public string tableId = "";
    /// <summary>
    /// Seconds left as the last readable "timer" event gave them; this class does not count down
    /// between events.
    /// </summary>
    public int countdown;
    public TPGameResponseData? lastStatus;
    TableLink? _link;

    public TableLink? Link => _link;
    string Me => Configuration.GetId();

    protected override void OnEnable()
    {
        // Seat 0 is the player's own and is filled from stored settings, so it shows a name,
        // wallet and picture before the first status arrives.
        if (seats.Count > 0)
        {
            var own = seats[0];
            if (own.nameText is not null) own.nameText.Text = DisplayText.Name(Configuration.GetName());
            if (own.walletText is not null) own.walletText.Text = Configuration.GetWallet();
            LoadAvatar(own, Configuration.GetProfilePic());
        }
        // Enabling again refreshes the player's seat above but builds no second link, so the
        // handlers are registered once.
        if (_link is not null) return;
        var link = new TableLink(this, TeenPattiSocketManager.Namespace)
        {
            StatusUrl = Configuration.APIUrl + "game/status",
            StatusForm = () =>
            [
                new("user_id", Me), new("table_id", tableId), new("game_id", _link?.GameId ?? ""), new("token", Configuration.GetToken()),
            ],
            StatusArrived = Apply,
            // The scene it would open does not exist in this app: the lobby stands in for it.
            GoHome = () => TeenPattiEntry.Open(this, "HomePage.scene"),
        };
        // Set before Open, because the status form and Apply read the field and not the local
        // variable.
        _link = link;
        link.OnConnected(() => link.Emit("get-table",
            new TPTableData { user_id = Me, token = Configuration.GetToken(), boot_value = Configuration.Gettpboot() }));
        link.On("get-table", OnGetTable);
        link.On("timer", text =>
        {
            // Text that is not a whole number keeps the previous countdown: "12" gives 12, "-3"
            // gives 0, "12.5" changes nothing.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) countdown = Math.Max(0, seconds);
        });
        link.Open();
    }

    protected override void OnDisable() => _link?.CloseWithScene();

    protected override void OnDestroy() => _link?.CloseWithScene();

    void OnGetTable(string? text)
    {
        if (!LenientJson.TryDeserialize<ApiResponse>(text, out var reply))
        {
            Log.Error("teen patti get-table: the reply could not be read");
            return;
        }
        if (reply.code == 406)
        {
            CommonUtil.ShowToast(reply.message ?? "");
            return;
        }
        // Only the first row counts. A missing or empty list keeps the former id, while a row
        // without an id clears it.
        if (reply.table_data is { Count: > 0 } && reply.table_data[0] is { } row) tableId = row.table_id ?? "";
    }

    /// <summary>
    /// Returns false only for a status that could not be read; leaving for the lobby also counts as
    /// handled.
    /// </summary>
    bool Apply(string text)
    {
        if (!LenientJson.TryDeserialize<TPGameResponseData>(text, out var status)) return false;
        lastStatus = status;
        var users = (status.table_users ?? []).Where(u => u is not null).ToList();
        var own = users.FindIndex(u => u.user_id == Me);
        // A status that does not list the player, or lists nobody, ends the visit before any seat
        // is touched.
        if (own < 0)
        {
            _link?.CloseAndGoHome();
            return true;
        }
        // The player comes first and the others keep the server's order: A, B, Me, D becomes Me,
        // A, B, D, and a fifth seat is left empty.
        var placed = new List<TPUserData> { users[own] };
        placed.AddRange(users.Where((_, i) => i != own));
        for (var i = 0; i < seats.Count; i++)
        {
            var user = i < placed.Count ? placed[i] : null;
            var empty = user is null || user.user_id is null or "0" or "";
            seats[i].Occupied = !empty;
            seats[i].content?.SetActive(!empty);
            if (i < timers.Count)
            {
                timers[i].id = empty ? "" : user!.user_id!;
                // Set on every status, so the flag moves off the previous seat by itself; a status
                // without chaal clears it on all timers.
                timers[i].ischaal = !empty && !string.IsNullOrEmpty(status.chaal) && user!.user_id == status.chaal;
            }
            if (empty) continue;
            if (seats[i].nameText is not null) seats[i].nameText!.Text = DisplayText.Name(user!.name ?? "");
            if (seats[i].walletText is not null) seats[i].walletText!.Text = user!.wallet ?? "";
            // The player's own picture was already requested in OnEnable.
            if (i > 0) LoadAvatar(seats[i], user!.profile_pic);
        }
        return true;
    }

    void LoadAvatar(TeenPattiSeat seat, string? fileName)
    {
        if (seat.avatar is not { } image || string.IsNullOrEmpty(fileName)) return;
        if (ImageAddress.Join(Configuration.ProfileImage, fileName) is not { } url) return;
        // Nobody awaits this task, so Load has to catch its own exceptions or a failure would go
        // unreported.
        _ = Load();

        async Task Load()
        {
            try
            {
                // The image can be destroyed while the download runs, so it is checked after the
                // await.
                if (await TeenPattiSocketManager.AvatarLoader(url) is { } sprite && !image.IsDestroyed)
                {
                    image.Sprite = sprite;
                    image.Color = Color.White;
                }
            }
            catch (Exception ex) { Log.Warning($"teen patti: an avatar download failed ({ex.GetType().Name})"); }
        }
    }

    /// <summary>Lays out a plain row of seats with their timers under the parent, for the screens that host it.</summary>
    public static TPSocketManager Lay(SceneObject parent, int count = 5)
    {
        var holder = new SceneObject("TPSocketManager", parent);
        // Kept inactive while the seats are made: OnEnable would otherwise run on AddComponent,
        // with no seat to fill yet.
        holder.SetActive(false);
        var manager = holder.AddComponent<TPSocketManager>();
        for (var i = 0; i < count; i++)
        {
            var seatObject = new SceneObject("TPSeat" + i, parent);
            // Five seats stand at -700, -350, 0, 350 and 700, centred on the parent; another count
            // still starts at -700.
            Ui.Rect(seatObject).At(new Vector2(0.5f), new Vector2(300, 160), new Vector2(-700 + i * 350, 0));
            var seat = seatObject.AddComponent<TeenPattiSeat>();
            var content = new SceneObject("Content", seatObject);
            Ui.Rect(content).Stretch();
            seat.content = content;
            seat.nameText = Ui.Label(content, "Name", "", 28f, Palette.Text, boxSize: new Vector2(280, 40));
            Ui.Rect(seat.nameText.Object).At(new Vector2(0.5f), new Vector2(280, 40), new Vector2(0, 30));
            seat.walletText = Ui.Label(content, "Wallet", "", 24f, Palette.Gold, boxSize: new Vector2(280, 36));
            Ui.Rect(seat.walletText.Object).At(new Vector2(0.5f), new Vector2(280, 36), new Vector2(0, -10));
            var avatar = Ui.Panel(content, "Avatar", new Vector2(80, 80), Palette.PanelEdge, 40);
            Ui.Rect(avatar).At(new Vector2(0.5f), new Vector2(80, 80), new Vector2(0, 100));
            seat.avatar = avatar.GetComponent<Image>();
            var timerObject = new SceneObject("TPTimer", seatObject);
            Ui.Rect(timerObject).At(new Vector2(0.5f), new Vector2(200, 30), new Vector2(0, -60));
            var timer = timerObject.AddComponent<TPChaalSlider>();
            timer.host = manager;
            timer.slider = Ui.Slider(timerObject, "Slider", 0, 200);
            timer.slider.Interactable = false;
            timer.text = Ui.Label(timerObject, "Count", "", 26f, Palette.Text, boxSize: new Vector2(80, 36));
            // Both lists grow together, since Apply uses one index for a seat and its timer.
            manager.seats.Add(seat);
            manager.timers.Add(timer);
        }
        holder.SetActive(true);
        return manager;
    }
}

/// <summary>The smaller controller's seat timer: while it is this seat's turn, the countdown and a slider over 30 s.</summary>
public sealed class TPChaalSlider : Component
{
    public const float TotalTime = 30f;
    public Slider? slider;
    public TextLabel? text;
    public string id = "";
    public bool ischaal;
    public TPSocketManager? host;

    protected override void Update()
    {
        var shown = ischaal && host is not null;
        // In Lay these objects are children of the one holding this component, so hiding them does
        // not stop Update from showing them again.
        slider?.Object.SetActive(shown);
        text?.Object.SetActive(shown);
        if (!shown) return;
        var left = host!.countdown;
        if (text is not null) text.Text = left.ToString(CultureInfo.InvariantCulture);
        // The fill is the part of the turn gone: 30 s left gives 0, 12 s gives 0.6, 0 s gives 1;
        // more than 30 s is held at 0.
        slider?.SetValueWithoutNotify(Math.Clamp((TotalTime - left) / TotalTime, 0f, 1f));
    }
}
