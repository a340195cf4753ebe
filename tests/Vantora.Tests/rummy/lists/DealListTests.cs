/*
 * Runs the deals table list against a local server and checks what it shows, what it stores and
 * where it leads. A chosen row writes its boot, id and player count to the Getdeal preferences and
 * opens the table scene. If the server still holds a seat for the player, the list shows no rows,
 * restores those preferences and moves on by itself. Tests log in through the lobby first, then
 * open the list, and ask the server directly whether a seat exists.
 */
using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.Lists;

/// <summary>The deals table list against the local server's deals dealer, and the way back to a seat it keeps.</summary>
[Collection("Runtime")]
public sealed class DealListTests : LobbyTestBase
{
    const string DealList = "/api/RummyDeal/get_table_master";

    void OpenList()
    {
        Host.Runtime.Scenes.Load(TableListScenes.DealList);
        // A few steps let the scene change happen before the active scene is checked.
        Host.Steps(3);
        Assert.Equal(TableListScenes.DealList, Active);
    }

    static string Text(SceneObject row, int child) => row.GetChild(child).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Skips inactive and destroyed children, so only rows the player can see are counted.
    /// </summary>
    List<SceneObject> Rows() =>
        Host.Find("Tables").Find("Viewport/Content")!.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    /// <summary>
    /// Asks the server's control interface, not the client, for the deals table where this user
    /// sits. A JSON null means no seat and becomes a C# null, which the callers test for.
    /// </summary>
    static JsonElement? DealsTableOf(string user) => Sync(async () =>
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{Server.AdminUrl}__control/rummy/table?variant=deals&user={user}");
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        using var response = await client.SendAsync(request);
        var table = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("table").Clone();
        return table.ValueKind == JsonValueKind.Null ? (JsonElement?)null : table;
    });

    [Fact]
    public void Rows_hand_their_table_over_and_a_seat_kept_past_a_closed_table_brings_the_player_back()
    {
        OpenLobbyAs("1001");
        var me = Preferences.GetString("id");
        OpenList();
        Host.RunUntil(() => Rows().Count == 3, 10f, "the deals rows");
        var rows = Rows();
        // Children 0 to 2 of a row hold its number, the boot and the player count.
        Assert.Equal(["1", "10.00", "2"], Enumerable.Range(0, 3).Select(i => Text(rows[0], i)));
        Assert.Equal("3", Text(rows[2], 0));
        // The first row's id is kept before any choice.
        Assert.Equal("21", Preferences.GetString("Getdealid"));
        var form = Sync(() => Server.LastRequest(DealList))!;
        Assert.Equal(me, form.Values["user_id"]);

        Host.Click(rows[1].Find("PlayButton")!);
        Assert.Equal(("50.00", "22", "2"), (Preferences.GetString("Getdealboot"), Preferences.GetString("Getdealid"), Preferences.GetString("Getdealplayer")));
        Host.RunUntil(() => Active == DealRummyScene.Name, 10f, "the deals table");
        Host.RunUntil(() => DealsTableOf(me) is not null, 10f, "the seat at the deals table");

        // Leaving the table scene another way keeps the seat: the list takes the player straight back.
        Host.Runtime.Scenes.Load("HomePage");
        Host.Steps(3);
        // Gives a leave request time to arrive if one were sent, so the seat check below means
        // something.
        Host.RunFor(1f);
        Assert.NotNull(DealsTableOf(me));
        // Emptied so that "50.00" can only reappear if the list writes it from the kept seat.
        Preferences.SetString("Getdealboot", "");
        OpenList();
        Host.RunUntil(() => Preferences.GetString("Getdealboot") == "50.00", 10f, "the seated table's keys");
        Assert.Empty(Rows());
        Host.RunFor(0.2f);
        // The preferences are written first and the scene changes a moment later, so 0.2 s on the
        // list is still open.
        Assert.NotEqual(DealRummyScene.Name, Active);
        Host.RunUntil(() => Active == DealRummyScene.Name, 10f, "the deals table again");
    }

    [Fact]
    public void A_refused_list_shows_no_rows_and_no_message()
    {
        // Only the code and message of the reply are changed, and this is done before the list can
        // send its request.
        Sync(() => Server.SetFault(DealList, FaultMode.Patch, set: new Dictionary<string, System.Text.Json.Nodes.JsonNode?> { ["code"] = 406, ["message"] = "Deals tables are closed" }));
        OpenLobbyAs("1001");
        // Cleared so that the last check shows whether a refused reply stored an id.
        Preferences.SetString("Getdealid", "");
        OpenList();
        Host.RunUntil(() => Sync(() => Server.Hits(DealList)) >= 1, 10f);
        // The hit is counted when the request arrives; the extra half second lets the client
        // handle the reply before the absence of rows is checked.
        Host.RunFor(0.5f);
        Assert.Empty(Rows());
        Assert.NotEqual("Deals tables are closed", ToastText);
        Assert.Equal("", Preferences.GetString("Getdealid"));
    }
}
