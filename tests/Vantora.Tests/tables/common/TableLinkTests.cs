/*
 * Tests TableLink, which joins a table's socket to its status requests, without any network. The
 * constructor swaps the static socket factory and both posters for fakes, builds a link, opens it
 * and lets the fake socket join, so each test starts connected. Tests then deliver socket events,
 * answer the recorded posts by hand in a chosen order, and step the host so that the link can
 * react. The lists and the counter hold what the link did: posts sent, replies handed over and
 * returns home.
 */
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Foundation.Net.Socket;
using Vantora.Tables.Common;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Rummy.PointsTable;

namespace Vantora.Tests.Tables.Common;

[Collection("Runtime")]
public sealed class TableLinkTests : AppTestBase
{
    sealed class Holder : Component { }

    readonly FakeTableSocket _socket = new();
    /// <summary>
    /// Each post is kept with its unfinished reply, so a test decides when, and in which order, the
    /// answers arrive.
    /// </summary>
    readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Form, TaskCompletionSource<string> Reply)> _posts = new();
    readonly List<string> _applied = new();
    readonly List<string> _bodies = new();
    readonly SceneObject _owner;
    readonly TableLink _link;
    int _homes;

    public TableLinkTests()
    {
        Configuration.Use(NetTestSettings.For("http://127.0.0.1:9/", "http://127.0.0.1:9", new string('a', 128)));
        // The hooks are static and have to be in place before Open, which is where the link
        // connects.
        TableLink.SocketFactory = (_, _) => _socket;
        TableLink.FormPoster = (url, form) => Posted("multipart", url, form);
        TableLink.UrlEncodedPoster = (url, form) => Posted("url-encoded", url, form);
        _owner = new SceneObject("Manager");
        _link = new TableLink(_owner.AddComponent<Holder>(), "/table")
        {
            StatusUrl = "http://127.0.0.1:9/api/game/status",
            StatusForm = () => [new("game_id", _link!.GameId)],
            StatusArrived = text =>
            {
                // The text is noted before the verdict, so _applied also holds refused replies.
                // Returning false tells the link that the reply did not count.
                _applied.Add(text);
                return text != "not a state";
            },
            LeavePayload = () => new { user_id = "7", token = "t" },
            GoHome = () => _homes++,
        };
        _link.On("get-table", _ => { });
        _link.OnConnected(() => _link.Emit("get-table", new { user_id = "7" }));
        Host.Runtime.BindToCurrentThread();
        _link.Open();
        _socket.Join();
    }

    [Fact]
    public void Handlers_come_before_the_connect_and_the_join_emits()
    {
        Assert.True(_socket.ConnectCalled);
        // "get-table" comes last although On was called before Open: the link puts its own names
        // first.
        Assert.Equal(["connect", "trigger", "leave-table", "get-table"], _socket.Registered);
        Assert.Single(_socket.Sent("get-table"));
    }

    /// <summary>
    /// "call_status" is a command and leaves the id empty, while other text becomes the id: "4411"
    /// is then sent as game_id. All three cases post exactly one status request.
    /// </summary>
    [Theory]
    [InlineData("call_status", "")]
    [InlineData("4411", "4411")]
    [InlineData("", "")]
    public void A_trigger_sets_the_game_id_unless_it_asks_for_the_status(string text, string gameId)
    {
        _socket.Deliver("trigger", text);
        var post = Assert.Single(_posts);
        Assert.Equal("http://127.0.0.1:9/api/game/status", post.Url);
        Assert.Equal(gameId, post.Form.Single().Value);
    }

    /// <summary>
    /// Stands in for both posters. The returned task stays open until a test sets its result.
    /// </summary>
    Task<string> Posted(string body, string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var reply = new TaskCompletionSource<string>();
        _bodies.Add(body);
        _posts.Add((url, form, reply));
        return reply.Task;
    }

    [Theory]
    [InlineData(false, "multipart")]
    [InlineData(true, "url-encoded")]
    public void The_status_goes_in_the_form_the_table_chose(bool urlEncoded, string body)
    {
        _link.StatusUrlEncoded = urlEncoded;
        _socket.Deliver("trigger", "call_status");
        Assert.Equal([body], _bodies);
    }

    [Theory]
    // Order in which the two replies come back, and what is applied.
    [InlineData(new[] { 0, 1 }, new[] { "first", "second" })]
    [InlineData(new[] { 1, 0 }, new[] { "second" })]
    public void An_older_status_reply_never_lands_over_a_newer_one(int[] order, string[] applied)
    {
        _socket.Deliver("trigger", "call_status");
        _socket.Deliver("trigger", "call_status");
        string[] texts = ["first", "second"];
        foreach (var i in order)
        {
            // The index is that of the request, so { 1, 0 } answers the newer one first and the
            // older reply is then dropped. The step after each answer lets the link take it before
            // the next arrives.
            _posts[i].Reply.SetResult(texts[i]);
            Host.Step();
        }
        Assert.Equal(applied, _applied);
    }

    [Fact]
    public void A_refused_reply_does_not_count_as_applied()
    {
        _socket.Deliver("trigger", "call_status");
        _socket.Deliver("trigger", "call_status");
        // The newer reply comes first but is refused, so the older one must still be handed over.
        _posts[1].Reply.SetResult("not a state");
        Host.Step();
        _posts[0].Reply.SetResult("first");
        Host.Step();
        Assert.Equal(["not a state", "first"], _applied);
    }

    [Theory]
    // How the leave ends: the server's answer (twice), no answer, or the scene closing meanwhile.
    [InlineData("answer", 0.2f, 1, 1)]
    [InlineData("two answers", 0.2f, 1, 1)]
    [InlineData("silence", 2.8f, 0, 0)]
    [InlineData("silence", 3.3f, 1, 1)]
    [InlineData("scene closes", 3.3f, 0, 1)]
    public void A_leave_goes_home_once(string ending, float seconds, int homes, int closes)
    {
        // The second Leave must not send another message.
        _link.Leave();
        _link.Leave();
        Assert.Single(_socket.Sent("leave-table"));
        if (ending == "scene closes") _link.CloseWithScene();
        // "two answers" ends in "answers", so EndsWith does not match it and it needs its own
        // condition.
        if (ending.EndsWith("answer") || ending == "two answers") _socket.Deliver("leave-table", "{}");
        if (ending == "two answers") _socket.Deliver("leave-table", "{}");
        // With no answer the link is still waiting at 2.8 s and has gone home by 3.3 s, so its
        // time limit lies between. If the scene closes during the wait, the socket is still closed
        // by then, but home is not opened.
        Host.RunFor(seconds);
        Assert.Equal(homes, _homes);
        Assert.Equal(closes, _socket.Closes);
    }

    [Fact]
    public void Closing_the_scene_without_a_leave_closes_at_once_and_opens_no_home()
    {
        _link.CloseWithScene();
        _socket.Deliver("trigger", "call_status");
        // Four seconds is longer than the wait of a leave, so a delayed close or return home would
        // have shown up.
        Host.RunFor(4f);
        Assert.Equal(1, _socket.Closes);
        Assert.Equal(0, _homes);
        Assert.Empty(_posts);
    }
}
