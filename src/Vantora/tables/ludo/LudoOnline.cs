/*
 * Runs the online Ludo table: a fee list fetched over HTTP, a socket opened when a row is pressed,
 * and the panel that shows both. LudoOnlinePanel.Build puts an ApiManager and a LudoManager on one
 * holder and wires the controls to them. A player count goes to ApiManager, which posts for the
 * list and clones a RoomPrefabController row per entry; the row's button passes its fee to
 * LudoManager through the static instance. LudoManager opens a TableLink, sends "get-table" once
 * connected and turns the reply into the seat list. Joining and sending both need a three-digit
 * code in the settings.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tables.Common;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.Ludo;

// The online table's wire records: field names are the JSON keys.

public sealed class ReciveTableClass
{
    /// <summary>
    /// These are fields, not properties, so System.Text.Json fills them only through options with
    /// IncludeFields, as LudoManager.Json has. Matching is case-sensitive, so renaming a field cuts
    /// it off from its JSON key.
    /// </summary>
    public string? message;
    public List<TableData1>? table_data;
    public int code;
}

public sealed class TableData1
{
    /// <summary>
    /// A JSON number in a string field makes Deserialize throw a JsonException, which loses the
    /// whole list and not just the entry. The list reads boot_value, as the row's fee.
    /// </summary>
    public string? id, room_id, boot_value, maximum_blind, chaal_limit, pot_limit, added_date, updated_date, isDeleted, online_members, no_of_players;
}

public sealed class EmitLudoGetTableData
{
    public string? user_id, token, boot_value, invite_code;
}

public sealed class EmitDiceRotate
{
    /// <summary>
    /// SendDiceRollong puts the same settings code in counter that SendGetTable sends as
    /// invite_code.
    /// </summary>
    public string? user_id, token, diceValue, counter;
}

public sealed class LudoGetTableResData
{
    public string? message;
    public List<LudoGetTableRes>? table_data;
    /// <summary>
    /// GetTableArrived accepts a reply only when this is 200 and table_data is present; otherwise
    /// message goes to the status label.
    /// </summary>
    public int code;
}

public sealed class LudoGetTableRes
{
    /// <summary>
    /// ShowSeats reads name and falls back to seat_position. Rows also carry personal data such as
    /// mobile, so keep their contents out of the log.
    /// </summary>
    public string? id, ludo_table_id, user_id, seat_position, game_amount, added_date, updated_date, isDeleted, user_type, name, mobile, profile_pic, wallet;
}

/// <summary>The online table list: one row per entry fee, each showing the prize for the chosen number of players.</summary>
public sealed class ApiManager : Component
{
    /// <summary>Posts a URL-encoded form with the <c>Token</c> header and gives back the body; tests may hand in their own.</summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string>> FormPost = PostUrlEncoded;
    /// <summary>
    /// Puts the default sender back on a static reset, so one handed in by a test does not outlive
    /// it.
    /// </summary>
    static ApiManager() => Runtime.RegisterStaticReset(() => FormPost = PostUrlEncoded);

    public string noOfPlayers = "2";
    public ReciveTableClass? reciveTableClass;
    public List<SceneObject> listofroom = new();
    public SceneObject? roomPrefab;
    public SceneObject? roomTransform;
    /// <summary>List requests sent, for the player-count rule (a second count only recomputes).</summary>
    public int requests;

    /// <summary>
    /// The first count fetches the list. Later counts rework the prizes on the rows already there,
    /// because each row keeps its own fee; while the list is empty, a press asks the server again.
    /// </summary>
    public void ClickOnGetLobbyBtn(string players)
    {
        noOfPlayers = players;
        if (listofroom.Count == 0)
        {
            // Not awaited, so the press returns at once; a failed post or unreadable JSON is
            // caught and logged inside the method.
            _ = LudoPostRequest();
            return;
        }
        foreach (var row in listofroom)
            row.GetComponent<RoomPrefabController>()?.SetPrefabData("existing", Players);
    }

    /// <summary>
    /// Text that is not a whole number counts as 0 players, which shows a prize of "0.00" instead
    /// of throwing.
    /// </summary>
    int Players => int.TryParse(noOfPlayers, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public async Task LudoPostRequest()
    {
        // The old rows go before the request, so a failed fetch leaves the list empty and the next
        // press of a player count tries again.
        foreach (var row in listofroom) SceneObject.Destroy(row);
        listofroom.Clear();
        requests++;
        string text;
        try
        {
            text = await FormPost(Configuration.ludoGetLobby,
                [new("user_id", Configuration.GetId()), new("no_of_players", noOfPlayers), new("token", Configuration.GetToken())]);
        }
        catch (Exception e)
        {
            Log.Error("RES_Value + Error: " + e.GetType().Name + " " + e.Message);
            return;
        }
        // The component can be destroyed while the request is awaited; stopping here keeps rows
        // from being built for a panel that is gone.
        if (IsDestroyed) return;
        try
        {
            // The JSON text "null" gives a null object without an exception, which is why the loop
            // below falls back to an empty list.
            reciveTableClass = JsonSerializer.Deserialize<ReciveTableClass>(text, LudoManager.Json);
        }
        catch (JsonException e)
        {
            Log.Error("RES_Value + Error: " + e.Message);
            return;
        }
        foreach (var entry in reciveTableClass?.table_data ?? new List<TableData1>())
        {
            if (entry is null || roomPrefab is null || roomTransform is null) continue;
            var row = SceneObject.Instantiate(roomPrefab, roomTransform);
            // Numbered by the rows made so far, so a skipped entry leaves no gap: Room_0, then
            // Room_1.
            row.Name = "Room_" + listofroom.Count;
            // The template is kept inactive, so its clone has to be switched on.
            row.SetActive(true);
            row.GetComponent<RoomPrefabController>()?.SetPrefabData(entry.boot_value ?? "", Players);
            listofroom.Add(row);
        }
    }

    /// <summary>The table's state on a "trigger"; its reply is only logged, by its code (seat rows hold phone numbers).</summary>
    public void CallLudoGetStatusApi() => LudoManager.instance?.link?.RequestStatus();

    static async Task<string> PostUrlEncoded(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        using var content = new FormUrlEncodedContent(fields);
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        // Added without validation, so a token that does not fit the header format rules does not
        // raise a format exception here.
        request.Headers.TryAddWithoutValidation("Token", Configuration.TokenLoginHeader);
        using var response = await AppHttp.Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An HTTP error status becomes an exception, so LudoPostRequest handles it in the same
        // catch as a network failure. The message carries the status number and leaves out the
        // body.
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"The request answered {(int)response.StatusCode}.");
        return text;
    }
}

/// <summary>One row of the online list: the fee as it came, the prize for the player count, and its Play button.</summary>
public sealed class RoomPrefabController : Component
{
    public TextLabel? entryFeeText, winningAmountFeeText;
    public Button? playButton;
    /// <summary>The fee as a number; none when the fee is not one.</summary>
    public decimal? winningAmountFee;
    /// <summary>
    /// The fee text exactly as received. Play sends this on as boot_value, so parsing and
    /// formatting for the prize never change what the server gets.
    /// </summary>
    public string storeEntryFee = "";

    /// <summary>
    /// The word "existing" in place of a fee means keep the stored fee and recompute the prize for
    /// the new player count; any other text replaces the fee first.
    /// </summary>
    public void SetPrefabData(string fee, int players)
    {
        if (fee != "existing")
        {
            if (entryFeeText is not null) entryFeeText.Text = fee;
            storeEntryFee = fee;
            // Parsed with the invariant culture so the device's language does not matter: "1,000"
            // gives 1000 and "100.50" gives 100.50, while "" or "abc" gives null and a blank
            // prize.
            winningAmountFee = decimal.TryParse(fee, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) ? value : null;
            if (winningAmountFee is null) Log.Warning("[Ludo] an entry fee that is not a number shows no prize");
        }
        // The prize is the fee times the players, with two decimals: a fee of 25 for 4 players
        // shows "100.00".
        if (winningAmountFeeText is not null)
            winningAmountFeeText.Text = winningAmountFee is { } f ? (f * players).ToString("F2", CultureInfo.InvariantCulture) : "";
        if (playButton is null) return;
        // This method runs again on each change of player count. Without clearing the listeners,
        // one press would join several times, each join closing the socket before it.
        playButton.OnClick.RemoveAllListeners();
        // A local copy, so the handler joins with the fee it was set up for and does not read the
        // field at press time.
        var chosen = storeEntryFee;
        playButton.OnClick.AddListener(() => LudoManager.instance?.ClickOnPlayButton(chosen));
    }
}

/// <summary>
/// The online table's connection on "/ludo_old": the join on connect, the kept seat list, the status on "trigger" and
/// the dice message. The invite and counter code is a setting, never logged.
/// </summary>
public sealed class LudoManager : Component
{
    public static LudoManager? instance;
    static LudoManager() => Runtime.RegisterStaticReset(() => instance = null);

    public const string CodeSetting = "LudoInviteCode";
    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public ApiManager? ludoApiManager;
    public string CustomNamespace = "/ludo_old";
    public TableLink? link;
    public LudoGetTableResData? ludoGetTableResData;
    /// <summary>
    /// Read when the link connects, not when Play is pressed, so it has to be set before Open.
    /// </summary>
    public string selectedBootAmount = "";
    public SceneObject? seatsPanel;
    public TextLabel? seatsText, statusText;
    /// <summary>
    /// The code from the latest status reply; 0 stands for a reply that is not JSON, is not an
    /// object or has no code.
    /// </summary>
    public int lastStatusCode;

    protected override void Awake()
    {
        // The first live manager keeps the static; a later one takes over only when the earlier is
        // destroyed.
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        CloseSocket();
        // Cleared only by its owner, so destroying a second manager does not unhook the active
        // one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Gives the code only when it is exactly three ASCII digits after trimming: " 042 " gives
    /// "042", while "42", "1234" and "04a" give null. Callers take null as online play not being
    /// set up.
    /// </summary>
    static string? Code()
    {
        var code = Configuration.HasSettings ? Configuration.Settings.Raw[CodeSetting]?.Trim() : null;
        return code is { Length: 3 } && code.All(char.IsAsciiDigit) ? code : null;
    }

    public void ClickOnPlayButton(string fee)
    {
        // Checked before anything changes, so a refused Play leaves the present socket and seats
        // as they were.
        if (Code() is null)
        {
            CommonUtil.ShowToast("Online ludo is not set up on this device");
            return;
        }
        selectedBootAmount = fee;
        // Each Play is a fresh join: the previous socket goes first.
        CloseSocket();
        // Seats of the previous table are dropped at once; with no data ShowSeats hides the panel
        // until the new reply arrives.
        ludoGetTableResData = null;
        ShowSeats();
        var next = new TableLink(this, CustomNamespace)
        {
            StatusUrl = Configuration.ludoGetStatus,
            StatusForm = () => [new("user_id", Configuration.GetId()), new("token", Configuration.GetToken())],
            StatusArrived = StatusArrived,
        };
        // Handlers are attached before Open, so a connect or an early message finds them in place.
        next.OnConnected(() => SendGetTable(selectedBootAmount));
        next.OnDisconnected(reason => Log.Debug("[Ludo] " + CustomNamespace + " disconnected: " + reason));
        next.On("get-table", GetTableArrived);
        next.On("message", text => Log.Debug("[Ludo] message arrived"));
        // Set before Open because SendGetTable sends through this field; if the connect arrived
        // while it was still null, the join would be silently skipped.
        link = next;
        next.Open();
    }

    bool StatusArrived(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // TryGetProperty throws on anything but an object, so the kind is tested first.
            // {"code":200} stores 200, while [] and {} store 0.
            lastStatusCode = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out var n) ? n : 0;
        }
        catch (JsonException)
        {
            lastStatusCode = 0;
        }
        Log.Info("[Ludo] status reply code " + lastStatusCode);
        if (statusText is not null) statusText.Text = "Table updated";
        return true;
    }

    /// <summary>
    /// The code is read again at send time; without a link or a valid code nothing is sent.
    /// </summary>
    public void SendGetTable(string fee)
    {
        if (link is null || Code() is not { } code) return;
        _ = link.Emit("get-table", new EmitLudoGetTableData
        {
            user_id = Configuration.GetId(), token = Configuration.GetToken(), boot_value = fee, invite_code = code,
        });
    }

    void GetTableArrived(string? text)
    {
        try
        {
            // A null message is parsed as empty text, which throws a JsonException and so ends in
            // the same catch as malformed JSON. The literal "null" parses, hence the explicit
            // throw after it.
            var data = JsonSerializer.Deserialize<LudoGetTableResData>(text ?? "", Json);
            if (data is null) throw new JsonException("empty");
            // A refused join shows the server's message, or a fixed sentence when that is blank,
            // and leaves the kept seat list untouched.
            if (data.code != 200 || data.table_data is null)
            {
                if (statusText is not null) statusText.Text = string.IsNullOrWhiteSpace(data.message) ? "The table could not be joined" : data.message;
                return;
            }
            ludoGetTableResData = data;
            ShowSeats();
        }
        catch (JsonException)
        {
            Log.Error("[Ludo] get-table: the reply is not a seat list");
            if (statusText is not null) statusText.Text = "The table could not be joined";
        }
    }

    /// <summary>
    /// Redraws from the kept reply. No seats hides the panel; a seat without a name shows its
    /// position, so an empty name at seat_position "2" reads "Player 2".
    /// </summary>
    void ShowSeats()
    {
        var seats = ludoGetTableResData?.table_data;
        seatsPanel?.SetActive(seats is { Count: > 0 });
        if (seatsText is not null)
            seatsText.Text = seats is null ? "" : string.Join("\n", seats.Where(s => s is not null).Select(s => s.name is { Length: > 0 } n ? n : "Player " + s.seat_position));
    }

    /// <summary>A dice message: only a request, the server rolls.</summary>
    public Task SendDiceRollong(string value)
    {
        // A completed task, not null, so ClickOnDisconnect can await the call even when there is
        // nothing to send.
        if (link is null || Code() is not { } code) return Task.CompletedTask;
        return link.Emit("message", new EmitDiceRotate
        {
            user_id = Configuration.GetId(), token = Configuration.GetToken(), diceValue = value, counter = code,
        });
    }

    /// <summary>Sends the dice "5" as the table expects, then closes the socket once that emit has gone out.</summary>
    public async void ClickOnDisconnect()
    {
        // Remembered so the check after the await can tell whether Play has opened another link
        // meanwhile; that newer link must stay open.
        var leaving = link;
        // An exception leaving an async void method cannot be caught by its caller, so a failed
        // send is logged here and the close still follows.
        try { await SendDiceRollong("5"); }
        catch (Exception e) { Log.Error("[Ludo] the last dice message failed (" + e.GetType().Name + ")"); }
        if (ReferenceEquals(leaving, link)) CloseSocket();
    }

    public void CloseSocket()
    {
        // The field is emptied before the old link is closed, so anything that runs during the
        // close finds no link, and a second call does nothing.
        var old = link;
        link = null;
        old?.CloseWithScene();
    }
}

/// <summary>The online lobby panel's contents: player counts, the fee rows, the kept seats and a dice control.</summary>
public static class LudoOnlinePanel
{
    /// <summary>
    /// Builds everything under card; panel is needed just to find its Close button.
    /// </summary>
    public static void Build(SceneObject card, SceneObject panel)
    {
        var holder = new SceneObject("LudoOnline", card);
        Ui.Rect(holder).At(new Vector2(0.5f), new Vector2(900, 1300));
        var api = holder.AddComponent<ApiManager>();
        var manager = holder.AddComponent<LudoManager>();
        manager.ludoApiManager = api;
        foreach (var (name, text, x) in new[] { ("Online2", "2 PLAYERS", -220f), ("Online4", "4 PLAYERS", 220f) })
        {
            // The last character of the button's name is the player count, "Online4" giving "4",
            // so a renamed button must still end in its digit.
            var players = name[^1..];
            var b = Ui.Button(holder, name, text, new Vector2(400, 100), Palette.Gold, Palette.Night);
            Ui.Rect(b.Object).At(new Vector2(0.5f), new Vector2(400, 100), new Vector2(x, 480));
            b.OnClick.AddListener(() => api.ClickOnGetLobbyBtn(players));
        }
        var list = new SceneObject("RoomList", holder);
        Ui.Rect(list).At(new Vector2(0.5f), new Vector2(860, 560), new Vector2(0, 120));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // LudoPostRequest skips entries while the list object or the template is unset, so both
        // are given here, before a button can be pressed.
        api.roomTransform = list;
        api.roomPrefab = RowTemplate(holder);

        var seats = Ui.Panel(holder, "SeatsPanel", new Vector2(860, 360), Palette.Panel, 24);
        Ui.Rect(seats).At(new Vector2(0.5f), new Vector2(860, 360), new Vector2(0, -330));
        var caption = Ui.Label(seats, "Caption", "At the table", 36, Palette.TextMuted, boxSize: new Vector2(400, 50));
        Ui.Rect(caption.Object).At(new Vector2(0.5f), new Vector2(400, 50), new Vector2(-200, 140));
        var names = Ui.Label(seats, "SeatNames", "", 40, Palette.Text, HorizontalAlignment.Left, new Vector2(460, 260));
        Ui.Rect(names.Object).At(new Vector2(0.5f), new Vector2(460, 260), new Vector2(-170, -30));
        names.Wrap = true;
        manager.seatsText = names;
        var dice = Ui.Button(seats, "OnlineDice", "ROLL", new Vector2(220, 110), Palette.ChipGreen, Color.White);
        Ui.Rect(dice.Object).At(new Vector2(0.5f), new Vector2(220, 110), new Vector2(280, 40));
        dice.OnClick.AddListener(() => _ = manager.SendDiceRollong("6"));
        var leave = Ui.Button(seats, "OnlineLeave", "LEAVE", new Vector2(220, 90), Palette.ChipRed, Color.White);
        Ui.Rect(leave.Object).At(new Vector2(0.5f), new Vector2(220, 90), new Vector2(280, -100));
        leave.OnClick.AddListener(manager.ClickOnDisconnect);
        // Hidden until ShowSeats has at least one seat to show.
        seats.SetActive(false);
        manager.seatsPanel = seats;
        var status = Ui.Label(holder, "OnlineStatus", "", 34, Palette.Gold, boxSize: new Vector2(860, 50));
        Ui.Rect(status.Object).At(new Vector2(0.5f), new Vector2(860, 50), new Vector2(0, -560));
        manager.statusText = status;
        // Leaving the panel closes the table's socket.
        panel.Find("Card/Close")?.GetComponent<Button>()?.OnClick.AddListener(manager.CloseSocket);
    }

    /// <summary>
    /// Makes the row that LudoPostRequest clones. It sits under holder and not in RoomList, and
    /// stays inactive, so it takes no place in the list's layout.
    /// </summary>
    static SceneObject RowTemplate(SceneObject holder)
    {
        var row = Ui.Panel(holder, "RoomTemplate", new Vector2(860, 120), Palette.Panel, 20);
        row.AddComponent<LayoutElement>().PreferredHeight = 120;
        var controller = row.AddComponent<RoomPrefabController>();
        var fee = Ui.Label(row, "EntryFee", "", 44, Palette.Text, HorizontalAlignment.Left, new Vector2(260, 60));
        Ui.Rect(fee.Object).At(new Vector2(0.5f), new Vector2(260, 60), new Vector2(-270, 0));
        var prize = Ui.Label(row, "WinningAmount", "", 44, Palette.Gold, HorizontalAlignment.Left, new Vector2(260, 60));
        Ui.Rect(prize.Object).At(new Vector2(0.5f), new Vector2(260, 60), new Vector2(20, 0));
        var play = Ui.Button(row, "Play", "JOIN", new Vector2(200, 90), Palette.ChipGreen, Color.White);
        Ui.Rect(play.Object).At(new Vector2(0.5f), new Vector2(200, 90), new Vector2(310, 0));
        controller.entryFeeText = fee;
        controller.winningAmountFeeText = prize;
        controller.playButton = play;
        row.SetActive(false);
        return row;
    }
}
