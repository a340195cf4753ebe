/*
 * Requests the points tables for a chosen seat count and turns the reply into list rows. Enabling
 * the component or pressing a choice runs Choose, which starts TableListingAPI; the reply goes to
 * ShowTableListing, which shows a toast, sends a seated player back to the table or rebuilds the
 * rows. A row's button ends in RummyScene, which saves the boot and seat count to Preferences
 * before the scene loads.
 */
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>One row of the points table list.</summary>
public sealed class RoomPrefabUI : Component
{
    public TextLabel? point_value, min_entry, max_players, total_players;
    public Button? play_button;
}

/// <summary>
/// The points-rummy table list: a two- or six-player choice, one row per table from the admin host, and the
/// hand-over of the chosen table to the table scene through the preference store.
/// </summary>
public sealed class PointRummyTableManager : Component
{
    public const string TableScene = "Rummy_13.scene";

    public SceneObject? table_prefab;
    public SceneObject? table_parent;
    public string players_count = "2";
    public SceneObject? two_player_obj, six_player_obj;

    /// <summary>The latest request; an older reply arriving after it is not shown.</summary>
    int _request;

    protected override void OnEnable() => ChooseTwoPlayers();

    public void ChooseTwoPlayers() => Choose("2", two_player_obj, six_player_obj);

    public void ChooseSixPlayers() => Choose("6", six_player_obj, two_player_obj);

    void Choose(string players, SceneObject? shown, SceneObject? hidden)
    {
        players_count = players;
        shown?.SetActive(true);
        hidden?.SetActive(false);
        // The task is not awaited here, so Quietly must catch its exceptions; a failed request
        // leaves only a debug line and the rows already shown.
        _ = Quietly(TableListingAPI(players));
    }

    static async Task Quietly(Task work)
    {
        try { await work; }
        catch (Exception ex) { Log.Debug("RES_Check table list ended: " + ex.Message); }
    }

    public async Task TableListingAPI(string players)
    {
        var request = ++_request;
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["no_of_players"] = players,
        };
        var api = APIManager.Instance ?? throw new InvalidOperationException("The REST service is not awake.");
        var reply = await api.Post<ResponseData>(Configuration.APIUrl + "rummy/get_table_master", form);
        // Each call raised _request before waiting: if call 1 answers after call 2 has begun, 1
        // differs from 2 and the reply is dropped. The destroyed checks keep a late reply off a
        // closed screen.
        if (IsDestroyed || Object.IsDestroyed || request != _request) return;
        ShowTableListing(reply, players);
    }

    public void ShowTableListing(ResponseData reply, string players)
    {
        switch (reply.code)
        {
            case 406:
                CommonUtil.ShowToast(reply.message ?? "");
                return;
            case 205:
                // Already seated: back to that table.
                if (reply.table_data is not { Count: > 0 } || reply.table_data[0] is not { } seat) return;
                // Saved ahead of the two-second delay, so the values are stored by the time the
                // table scene opens.
                Preferences.SetString("Getpointplayer", seat.no_of_players ?? "");
                Preferences.SetString("Getpointboot", seat.boot_value ?? "");
                Preferences.Save();
                Invoke(() => TableLists.OpenDirectly(TableScene), 2f, unscaled: true);
                return;
            case 200:
                break;
            default:
                return;
        }
        if (table_parent is null || table_prefab is null) return;
        // ToArray copies the children because the loop destroys them while walking. The template
        // may sit under the same parent and must survive, since new rows are cloned from it.
        foreach (var row in table_parent.Children.ToArray())
            if (row != table_prefab) SceneObject.Destroy(row);
        foreach (var table in reply.table_data ?? [])
        {
            // Compared as text, so among the boot values only the exact string "0.00" is left out.
            if (table is null || table.boot_value == "0.00") continue;
            var row = SceneObject.Instantiate(table_prefab, table_parent, worldPositionStays: false);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.SetActive(true);
            var ui = row.GetComponent<RoomPrefabUI>()!;
            Set(ui.point_value, table.point_value);
            Set(ui.min_entry, table.boot_value);
            Set(ui.max_players, players);
            Set(ui.total_players, table.online_members);
            // Reads the labels when pressed, so what is saved is the amount the row displays.
            ui.play_button?.OnClick.AddListener(() => RummyScene(ui.min_entry?.Text ?? "", ui.max_players?.Text ?? ""));
            table.no_of_players = players;
        }
        // Puts the list back at its start after a rebuild, keeping its X.
        if (table_parent.GetComponent<UIRect>() is { } list) list.AnchoredPosition = list.AnchoredPosition with { Y = 0 };
    }

    static void Set(TextLabel? label, string? text)
    {
        if (label is not null) label.Text = text ?? "";
    }

    public void RummyScene(string boot, string players)
    {
        Preferences.SetString("Getpointboot", boot);
        Preferences.SetString("Getpointplayer", players);
        Preferences.Save();
        Rondel.SceneLoader.Instance?.LoadDynamicScene(TableScene, false);
    }
}
