/*
 * Drives the online ludo panel end to end: the client talks to the test server, and the server's
 * own record of what it received is the main evidence. SignedIn has to run first, because it
 * installs the settings, signs a user in and loads the menu scene before anything is clicked. The
 * single test then walks one session in order, from the table list through joining and rolling to
 * leaving. Network results are awaited with RunUntil, which gives each condition a time limit.
 */
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Tables.Ludo;
using Vantora.Tables.Ludo.Offline;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Tables.Ludo;

/// <summary>The online ludo panel against the local server, over real HTTP and Socket.IO.</summary>
[Collection("Runtime")]
public sealed class LudoOnlineLiveTests : LobbyTestBase
{
    const string Code = "246";

    (string Id, string Token) SignedIn()
    {
        // Settings and the stored id, token and wallet go in before LoadScene, so that the menu
        // scene starts with them in place.
        Configuration.Use(AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = Server.AdminUrl,
            ["BaseSocketUrl"] = Server.SocketUrl,
            ["Website"] = "http://127.0.0.1:9/",
            ["TokenLoginHeader"] = Server.ApiKey,
            [LudoManager.CodeSetting] = Code,
        }).Build()));
        var (id, token) = Sync(() => Server.SignIn("1001"));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.SetString("wallet", "100");
        Host.LoadScene(LudoOfflineScene.MenuName);
        Host.Step();
        Host.Find("ChipsPanel", true).SetActive(false);
        return (id, token);
    }

    /// <summary>
    /// Asks the server afresh on each call, so later calls can hold more events; the order is that
    /// of the server's list.
    /// </summary>
    List<(string Event, string Text)> Received()
    {
        var reply = Sync(() => Server.Ludo("received"));
        return reply.GetProperty("received").EnumerateArray()
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("text").GetString()!)).ToList();
    }

    string RowText(string child) => Host.Find("Room_0").Find(child)!.GetComponent<TextLabel>()!.Text;

    string Label(string name) => Host.Find(name, true).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_list_joins_rolls_on_trigger_and_the_leave_sends_5_then_closes()
    {
        var (id, token) = SignedIn();
        Host.Click("ONLINE");
        Host.RunFor(0.3f);
        Host.Click("Online2");
        Host.RunUntil(() => Host.TryFind("Room_0") is not null, 10f, "the table list");
        Assert.Equal(("10", "20.00"), (RowText("EntryFee"), RowText("WinningAmount")));
        Host.Click("Online4");
        Host.Step();
        Assert.Equal("40.00", RowText("WinningAmount"));
        // Going from 2 to 4 players moves the prize for a fee of 10 from 20.00 to 40.00 with one
        // list request in total, so the switch doesn't fetch the list again.
        Assert.Equal(1, Sync(() => Server.Hits("/api/LudoOld/get_table_master")));

        Host.Click(Host.Find("Room_0").Find("Play")!);
        var manager = LudoManager.instance!;
        Host.RunUntil(() => manager.ludoGetTableResData is not null, 10f, "the seats");
        Host.RunUntil(() => manager.lastStatusCode == 200, 10f, "the status asked for on the trigger");
        Assert.Equal(["get-table"], Received().Select(r => r.Event));
        // Compared as raw text, so field order and the quotes round boot_value count too.
        Assert.Equal($$"""{"user_id":"{{id}}","token":"{{token}}","boot_value":"10","invite_code":"{{Code}}"}""", Received()[0].Text);
        Assert.True(Host.Find("SeatsPanel").ActiveSelf);
        Assert.Contains("Robot 1", Label("SeatNames"));

        Host.Click("OnlineDice");
        Host.RunUntil(() => Sync(() => Server.Ludo("seat?user=" + id)).GetProperty("table").GetProperty("last_rolls").GetArrayLength() == 1, 10f, "the server's roll");
        var roll = Sync(() => Server.Ludo("seat?user=" + id)).GetProperty("table").GetProperty("last_rolls")[0].GetProperty("diceValue").GetString();
        Assert.Matches("^[1-6]$", roll);

        Host.Click("OnlineLeave");
        Host.RunUntil(() => Received().Any(r => r.Event == "disconnect"), 10f, "the socket to close");
        // Keeps only the dice values sent and the close. The 6 goes out for the dice click,
        // whatever face the server rolled, and the 5 for leaving has to arrive ahead of the
        // disconnect.
        var tail = Received().Where(r => r.Event is "message" or "disconnect").Select(r => r.Event == "message" ? JsonDocument.Parse(r.Text).RootElement.GetProperty("diceValue").GetString() : r.Event);
        Assert.Equal(["6", "5", "disconnect"], tail);
        Assert.Null(manager.link);
        Assert.DoesNotContain(LogLines, l => l.Contains(token) || l.Contains("\"invite_code\""));
    }
}
