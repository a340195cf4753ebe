/*
 * Covers the notification, ticket and welcome bonus routes: who may call them, and which keys
 * their replies carry in which order. The first test runs the same session check against each path
 * in Paths; the second calls the routes in turn as one signed-in user. Both rely on the reset
 * before each test.
 */
using System.Text.Json;
using Vantora.Tests.Support;

namespace Vantora.Tests.Server;

[Collection("LocalServer")]
public sealed class SupportEndpointTests(LocalServer server) : IAsyncLifetime
{
    private readonly ServerClient client = new(server);

    public Task InitializeAsync() => server.Reset();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// A new route that takes user_id and token gets the session check by being added here.
    /// </summary>
    public static TheoryData<string> Paths => new()
    {
        "/api/User/getNotifications", "/api/User/getTickets", "/api/User/createTicket", "/api/User/welcome_bonus",
        "/api/User/collect_welcome_bonus",
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Every_route_acts_only_for_the_pair_of_the_latest_sign_in(string path)
    {
        var (id, oldToken) = await server.SignIn("1001");
        var (_, token) = await server.SignIn("1001");
        // The four bad pairs are a token replaced by the second sign-in, an empty token, a good
        // token under another user's id, and nothing at all.
        foreach (var pair in new[] { (id, oldToken), (id, ""), ("1002", token), ("", "") })
        {
            var refused = (await client.Multipart(path, ("user_id", pair.Item1), ("token", pair.Item2), ("description", "x"), ("category", "1"), ("img", ""))).Json;
            Assert.Equal((406, "Invalid user id or token"), (refused.GetProperty("code").GetInt32(), refused.GetProperty("message").GetString()));
        }
        var accepted = (await client.Multipart(path, ("user_id", id), ("token", token), ("description", "x"), ("category", "1"), ("img", ""))).Json;
        // Only the guard's own message is ruled out, so the test holds for whatever else a route
        // answers to these filler fields.
        Assert.NotEqual("Invalid user id or token", accepted.GetProperty("message").GetString());
    }

    [Fact]
    public async Task The_replies_carry_the_records_keys_in_order()
    {
        var (id, token) = await server.SignIn("1001");
        // EnumerateObject yields properties in document order, so comparing the arrays pins the
        // order as well as the names.
        static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
        var inbox = (await client.Multipart("/api/User/getNotifications", ("user_id", id), ("token", token))).Json;
        Assert.Equal(["message", "notification", "code"], Keys(inbox));
        Assert.Equal(["id", "msg", "image", "url", "added_date", "updated_date", "isDeleted"], Keys(inbox.GetProperty("notification")[0]));
        // The third notice has an empty image: the key is still sent, with an empty string and not
        // null.
        Assert.Equal(["notice_tournament.png", "notice_cashback.png", ""],
            inbox.GetProperty("notification").EnumerateArray().Select(n => n.GetProperty("image").GetString()));

        // A ticket is created first so that the list below has an entry to index.
        await client.Multipart("/api/User/createTicket", ("user_id", id), ("token", token), ("description", "Help"), ("category", "3"), ("img", ""));
        var tickets = (await client.Multipart("/api/User/getTickets", ("user_id", id), ("token", token))).Json;
        Assert.Equal(["message", "tickets", "code"], Keys(tickets));
        Assert.Equal(["id", "user_id", "description", "img", "status", "category", "reply", "added_date", "updated_date", "isDeleted"],
            Keys(tickets.GetProperty("tickets")[0]));

        var bonus = (await client.Multipart("/api/User/welcome_bonus", ("user_id", id), ("token", token))).Json;
        Assert.Equal(["message", "today_collected", "collected_days", "welcome_bonus", "code"], Keys(bonus));
        Assert.Equal(JsonValueKind.Number, bonus.GetProperty("collected_days").ValueKind);
        Assert.Equal(["id", "coin", "game_played", "added_date", "updated_date"], Keys(bonus.GetProperty("welcome_bonus")[0]));
    }
}
