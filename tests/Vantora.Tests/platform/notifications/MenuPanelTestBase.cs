using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Tests.Platform.Lobby;

namespace Vantora.Tests.Platform.Notifications;

/// <summary>The lobby against the local server, reached through its Menu, with the inbox, ticket and bonus switches.</summary>
public abstract class MenuPanelTestBase : LobbyTestBase
{
    static readonly HttpClient ControlClient = new();

    /// <summary>Posts to one of the local server's test switches; anything but code 200 fails the test.</summary>
    protected static JsonElement Control(string route, JsonObject body) => Sync(async () =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.AdminUrl + "__control/" + route);
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await ControlClient.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        Assert.True(reply.GetProperty("code").GetInt32() == 200, $"{route}: {reply}");
        return reply;
    });

    /// <summary>Every request the server counted since its reset, by "host path".</summary>
    protected static Dictionary<string, int> AllHits() => Sync(async () =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Server.AdminUrl + "__control/hits");
        request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
        using var response = await ControlClient.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return reply.GetProperty("hits").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    });

    protected static int Hits(string path) => Sync(() => Server.Hits(path));

    protected static void SetBonus(string user, int collectedDays, string todayCollected) =>
        Control("bonus", new JsonObject { ["user"] = user, ["collected_days"] = collectedDays, ["today_collected"] = todayCollected });

    /// <summary>Opens the Menu from the header and taps one of its entries.</summary>
    protected void OpenFromMenu(string entry)
    {
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Assert.True(Panel("Menu").ActiveSelf);
        Host.Click(Host.Find(entry));
        Host.RunFor(0.4f);
    }

    /// <summary>Closes a lobby panel with its own close button and lets the animation end.</summary>
    protected void ClosePanel(string name)
    {
        Host.Click(Panel(name).Find("Close")!);
        Host.RunFor(0.4f);
        Assert.False(Panel(name).ActiveSelf);
    }

    protected static string ChildText(SceneObject row, int index) => row.GetChild(index).GetComponent<TextLabel>()!.Text;
}
