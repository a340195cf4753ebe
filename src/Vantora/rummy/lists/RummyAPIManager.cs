/*
 * Fills the lobby's table panel for the game named in lobbyname. OnEnable, a player-count press or
 * SetLobbyName leads to SendLobbyRequest, which clears the rows and starts the routine for that
 * game or switches on its sub-panel. The list routines wrap Request, which posts the form and
 * hands the body to a callback; the callback parses it, clones rows through Rows and fills them by
 * child index. Pool rows, and pool replies saying the player is already seated, store boot, seat
 * count and table id in Preferences before the pool scene opens.
 */
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>A reply of the pool table list.</summary>
public class PoolResponseData
{
    public string? message;
    public List<PoolTableData>? table_data;
    public int code;
}

public class PoolTableData
{
    public string? id, boot_value, pool_point, maximum_blind, chaal_limit, pot_limit, winning_amount, name, founder_id,
        max_player, invitation_code, password, viewer_status, added_date, updated_date, isDeleted, online_members, no_of_players;
}

/// <summary>A reply of the ludo table list.</summary>
public class LudoRoot
{
    public string? message;
    public List<TableData>? table_data;
    public int code;
}

/// <summary>
/// The lobby's table panel that switches by lobby name: the pool tables (which open the pool table), the points and
/// ludo tables (shown only), and the sub-panels of the other games. A row's parts are found by position: four labels,
/// then its button.
/// </summary>
public sealed class RummyAPIManager : Component
{
    public const string PoolScene = "Pool_Rummy.scene";

    public string lobbiesurl = "/api/rummy/get_table_master";
    public string rummypoollobbiesurl = "/api/RummyPool/get_table_master";
    /// <summary>
    /// Chooses the branch in SendLobbyRequest; a name it has no case for only clears the rows.
    /// </summary>
    public string lobbyname = "";
    /// <summary>
    /// Sent as no_of_players and also written into points rows; PlayerMarks reads it to show the
    /// chosen count.
    /// </summary>
    public string Playernumber = "";
    public SceneObject? tableprefab, tableparent;
    /// <summary>
    /// Rows made by Rows since the last request; Request destroys them and empties the list.
    /// </summary>
    public List<SceneObject> listofroom = new();
    /// <summary>
    /// Seats from replies with code 205, appended by pool and points requests alike.
    /// </summary>
    public List<PlayerData> playerList = new();
    public ResponseData? responseData;
    public PoolResponseData? poolresponseData;
    public LudoRoot? LudoTableList;
    public SceneObject? m_teenpatti, m_DealRummy, m_PointRummy, m_Pocker, TOPPlayerSelection;
    public GameSelection? gameSelection;

    /// <summary>The latest list request; a reply to an older one is dropped.</summary>
    int _request;

    protected override void OnEnable()
    {
        // Returning to the panel resets the choice to two players.
        Playernumber = "2";
        SendLobbyRequest();
    }

    public void playerselectbutton(string players)
    {
        Playernumber = players;
        SendLobbyRequest();
    }

    public void SetLobbyName(string name)
    {
        ClearRows();
        lobbyname = name;
        // Pool keeps the count already chosen; the other names go back to two.
        if (name != "Pool") Playernumber = "2";
        SendLobbyRequest();
    }

    public void SendLobbyRequest()
    {
        if (tableparent is not null) ClearRows();
        // Rows are gone by now, so without a count the list stays empty until one is picked.
        if (string.IsNullOrEmpty(Playernumber) || Playernumber == "0")
        {
            showtoastmessage("Please Select Players");
            return;
        }
        switch (lobbyname)
        {
            case "Pool":
                TOPPlayerSelection?.SetActive(true);
                StartRoutine(PoolPostRequest(rummypoollobbiesurl));
                break;
            case "Rummy":
                TOPPlayerSelection?.SetActive(true);
                m_PointRummy?.SetActive(true);
                StartRoutine(PostRequest(lobbiesurl));
                break;
            case "Teenpatti":
                m_teenpatti?.SetActive(true);
                TOPPlayerSelection?.SetActive(false);
                break;
            case "Deal":
                m_DealRummy?.SetActive(true);
                break;
            case "Poker":
                m_Pocker?.SetActive(true);
                break;
            case "Ludo":
                StartRoutine(LudoPostRequest("/api/ludo/get_table_master"));
                break;
        }
    }

    void ClearRows()
    {
        if (tableparent is null) return;
        // Walks a copy, since destroying a row can change Children; the template is spared because
        // Rows clones from it.
        foreach (var row in tableparent.Children.ToArray())
            if (row != tableprefab) SceneObject.Destroy(row);
    }

    // --- the three list requests -------------------------------------------------------------------

    System.Collections.IEnumerator Request(string address, Action<string> onReply)
    {
        // As an iterator, this body starts only when the routine is stepped, so a Request that is
        // built but not started neither clears rows nor raises _request.
        foreach (var row in listofroom) SceneObject.Destroy(row);
        listofroom.Clear();
        // One counter serves pool, points, ludo and the two seat checks: starting any of them
        // makes a pending reply of another stale.
        var request = ++_request;
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["no_of_players"] = Playernumber,
            ["token"] = Configuration.GetToken(),
        };
        var reply = FormPost.Send(Configuration.BaseUrl.TrimEnd('/') + address, form);
        yield return reply;
        // If request 3 answers once 4 has started, 3 differs from 4 and onReply is not called.
        if (reply.Result is null || request != _request) yield break;
        onReply(reply.Result);
    }

    List<SceneObject> Rows(int count)
    {
        var rows = new List<SceneObject>();
        // Callers loop over the returned list's count, so an unset template or parent yields no
        // rows rather than an index error.
        if (tableprefab is null || tableparent is null) return rows;
        for (var i = 0; i < count; i++)
        {
            var row = SceneObject.Instantiate(tableprefab, tableparent, worldPositionStays: false);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.SetActive(true);
            listofroom.Add(row);
            rows.Add(row);
        }
        return rows;
    }

    static void Label(SceneObject row, int child, string? text)
    {
        // A row with fewer children, or with another component at that place, is left unlabelled.
        if (child < row.ChildCount && row.GetChild(child).GetComponent<TextLabel>() is { } label) label.Text = DisplayText.Name(text);
    }

    /// <summary>
    /// Index 4 follows labels 0 to 3, the order in which TableListScenes.Row adds them.
    /// </summary>
    static Button? RowButton(SceneObject row) => row.ChildCount > 4 ? row.GetChild(4).GetComponent<Button>() : null;

    public System.Collections.IEnumerator PoolPostRequest(string address) => Request(address, body =>
    {
        if (!LenientJson.TryDeserialize<PoolResponseData>(body, out var reply)) return;
        poolresponseData = reply;
        if (reply.code == 205)
        {
            // The same body is parsed again there, as the seat shape; the 0.4-second delay starts
            // only after the preferences are saved.
            AlreadySeatedAtPool(body, open: () => Invoke(() => TableLists.OpenDirectly(PoolScene), 0.4f, unscaled: true));
            return;
        }
        if (reply.code != 200) return;
        // Nulls are dropped before counting, so rows[i] and tables[i] stay in step.
        var tables = (reply.table_data ?? []).Where(t => t is not null).ToList();
        var rows = Rows(tables.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (row, table) = (rows[i], tables[i]);
            // Numbering starts at 1: i = 0 shows "1".
            Label(row, 0, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Label(row, 1, "Pool-" + table.pool_point);
            Label(row, 2, table.boot_value);
            Label(row, 3, table.online_members);
            var id = table.id ?? "";
            // row and id are declared inside the loop, so each handler keeps its own pair; a
            // captured i would hold rows.Count once the loop ends.
            RowButton(row)?.OnClick.AddListener(() => rummypoolscene(row, id));
        }
    });

    public System.Collections.IEnumerator PostRequest(string address) => Request(address, body =>
    {
        if (!LenientJson.TryDeserialize<ResponseData>(body, out var reply)) return;
        responseData = reply;
        if (reply.code == 205)
        {
            // Being seated at a points table is only noted in playerList here; no scene opens and
            // no rows are made.
            if (LenientJson.TryDeserialize<TableDataifalready>(body, out var seated))
                playerList.AddRange((seated.table_data ?? []).Where(p => p is not null));
            return;
        }
        if (reply.code == 406)
        {
            showtoastmessage(reply.message ?? "");
            return;
        }
        if (reply.code != 200) return;
        var tables = (reply.table_data ?? []).Where(t => t is not null).ToList();
        var rows = Rows(tables.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (row, table) = (rows[i], tables[i]);
            Label(row, 0, table.point_value);
            Label(row, 1, table.boot_value);
            // The count shown is the one asked for, not one read from the reply.
            Label(row, 2, Playernumber);
            Label(row, 3, table.online_members);
            table.no_of_players = Playernumber;
            RowButton(row)?.OnClick.AddListener(() => rummyscene(row));
        }
    });

    public System.Collections.IEnumerator LudoPostRequest(string address) => Request(address, body =>
    {
        if (!LenientJson.TryDeserialize<LudoRoot>(body, out var reply)) return;
        LudoTableList = reply;
        if (reply.code != 200) return;
        var tables = (reply.table_data ?? []).Where(t => t is not null).ToList();
        var rows = Rows(tables.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            // Ludo rows fill three labels and get no click handler.
            Label(rows[i], 0, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Label(rows[i], 1, tables[i].boot_value);
            Label(rows[i], 2, tables[i].online_members);
        }
    });

    /// <summary>The pool request that acts only when the player already sits at a pool table: it opens that table at once.</summary>
    public System.Collections.IEnumerator PoolPostRequestcheckfortable(string address) => Request(address, body =>
    {
        if (LenientJson.TryDeserialize<PoolResponseData>(body, out var reply) && reply.code == 205)
            AlreadySeatedAtPool(body, open: () => gameSelection?.loaddynamicscenebyname(PoolScene));
    });

    public System.Collections.IEnumerator PostRequestCheckOnTable(string address) => Request(address, body =>
    {
        // This check goes through Request as well, so running it also destroys the listed rows.
        if (LenientJson.TryDeserialize<TableDataifalready>(body, out var seated) && seated.code == 205)
            playerList.AddRange((seated.table_data ?? []).Where(p => p is not null));
    });

    void AlreadySeatedAtPool(string body, Action open)
    {
        if (!LenientJson.TryDeserialize<TableDataifalready>(body, out var seated)) return;
        var seats = (seated.table_data ?? []).Where(p => p is not null).ToList();
        playerList.AddRange(seats);
        // Without a seat there is no table id or boot to store, so neither preferences nor scene
        // change.
        if (seats.Count == 0)
        {
            Log.Warning("A pool seat reply without a seat; nothing to go back to.");
            return;
        }
        Preferences.SetString("Getpoolplayer", seated.no_of_players ?? "");
        Preferences.SetString("Getpoolboot", seats[0].boot_value ?? "");
        // The seat row's own id, as the table's id: the table reads it back as it joins.
        Preferences.SetString("Getpooltableid", seats[0].id ?? "");
        Preferences.Save();
        // Runs last so the scene finds the saved values, whichever way the caller opens it.
        open();
    }

    // --- rows ----------------------------------------------------------------------------------------

    public void rummypoolscene(SceneObject row, string tableId)
    {
        Preferences.SetString("Getpoolplayer", Playernumber);
        // Child 2 is the label PoolPostRequest filled with boot_value; a missing label stores an
        // empty string.
        Preferences.SetString("Getpoolboot", row.ChildCount > 2 ? row.GetChild(2).GetComponent<TextLabel>()?.Text ?? "" : "");
        Preferences.SetString("Getpooltableid", tableId);
        Preferences.Save();
        gameSelection?.loaddynamicscenebyname(PoolScene);
    }

    /// <summary>A points row here only remembers its amounts; the points list screen opens tables.</summary>
    public void rummyscene(SceneObject row)
    {
        // Children 0 and 1 are the point value and boot labels PostRequest filled.
        rememberedPointValue = row.ChildCount > 0 ? row.GetChild(0).GetComponent<TextLabel>()?.Text ?? "" : "";
        rememberedBootValue = row.ChildCount > 1 ? row.GetChild(1).GetComponent<TextLabel>()?.Text ?? "" : "";
    }

    public string rememberedPointValue = "", rememberedBootValue = "";

    public void LeaveTableScene() => gameSelection?.loaddynamicscenebyname("HomePage.scene");

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);
}
