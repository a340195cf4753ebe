/*
 * Checks that huge text from the server is cut on screen and adds little measuring or drawing
 * work. The constructor puts in a measurer that adds up the lengths of the strings it is given,
 * and makes the renderer keep its commands, so SecondOfFrames can report characters measured and
 * characters drawn. The first test takes those figures with the usual name and again with a huge
 * one, and also checks that the stored name is whole. The second holds a one-word toast to fixed
 * limits.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Lobby;

/// <summary>Huge names and messages from the server: shown cut, stored whole, and no dearer per frame than short ones.</summary>
[Collection("Runtime")]
public sealed class ServerTextTests : LobbyTestBase
{
    /// <summary>The headless measurer, counting the characters it is asked about.</summary>
    sealed class CountingMeasurer : ITextMeasurer
    {
        readonly ApproximateTextMeasurer _inner = new();
        public long Characters;

        public Vector2 Measure(string text, float fontSize)
        {
            // Counts characters, not calls, so a single call with the whole huge name is enough to
            // break the limits below. The addition is atomic, so calls from several threads would
            // lose nothing.
            Interlocked.Add(ref Characters, text.Length);
            return _inner.Measure(text, fontSize);
        }

        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);
    }

    readonly CountingMeasurer _measurer = new();

    public ServerTextTests()
    {
        Host.Runtime.TextMeasurer = _measurer;
        Host.Renderer.KeepCommands = true;
    }

    long DrawnCharacters() => Host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text).Sum(c => (long)c.Text!.Length);

    /// <summary>What a second of lobby frames measures and the most one frame draws.</summary>
    (long Measured, long Drawn) SecondOfFrames()
    {
        // Steps taken before the counter is reset stay out of the result, so one-off work after a
        // scene change does not raise it.
        Host.Steps(2);
        Interlocked.Exchange(ref _measurer.Characters, 0);
        var drawn = 0L;
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            // Drawn is the peak of one frame, while Measured is the total of all 60.
            drawn = Math.Max(drawn, DrawnCharacters());
        }
        return (Interlocked.Read(ref _measurer.Characters), drawn);
    }

    [Fact]
    public void A_ten_megabyte_name_is_stored_whole_shown_cut_and_costs_the_lobby_what_a_short_one_does()
    {
        OpenLobbyAs("1001");
        var normal = SecondOfFrames();

        // 11 characters repeated 1,000,000 times, so 11,000,000 in all.
        var name = string.Concat(Enumerable.Repeat("Asha Verma ", 1_000_000));
        Sync(() => Server.SetAccount("1001", new Dictionary<string, string> { ["name"] = name }));
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        AwaitLobby();

        Assert.Equal(name, Preferences.GetString("name"));
        var header = Host.Find("PlayerName").GetComponent<TextLabel>()!;
        // The length equals the limit with the ellipsis already in it, so the ellipsis counts
        // towards the limit.
        Assert.Equal(DisplayText.NameLimit, header.Text.Length);
        Assert.EndsWith(DisplayText.Ellipsis, header.Text);
        var huge = SecondOfFrames();
        // The header's box holds a dozen characters of either name; the rest of the lobby is the same.
        Assert.InRange(huge.Measured, 0, normal.Measured + 1_000);
        Assert.InRange(huge.Drawn, 0, normal.Drawn + 100);
    }

    [Fact]
    public void A_server_message_of_one_huge_word_is_a_toast_of_a_few_lines()
    {
        OpenLobbyAs("1001");
        var message = new string('x', 100_000);
        // Set before the scene loads, because the message arrives in the reply to a request made
        // during loading.
        Sync(() => Server.SetFault("/api/User/profile", FaultMode.Patch, count: 1,
            set: new Dictionary<string, JsonNode?> { ["code"] = 500, ["message"] = message }));
        Host.Runtime.Scenes.Load(HomePageScene.Name);
        Host.RunUntil(() => ToastText == message, 15f, "the server's message");

        var label = Toast.Current!.Object.Find("Text")!.GetComponent<TextLabel>()!;
        Assert.Equal(Toast.MaxLines, label.Lines.Count);
        Assert.EndsWith(DisplayText.Ellipsis, label.Lines[^1]);
        var (measured, _) = SecondOfFrames();
        // About 166 characters a frame; measuring the whole message even once would add 100,000.
        Assert.InRange(measured, 0, 10_000);
        Assert.Equal(Toast.MaxLines, Host.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Text && c.ObjectName == "Text" && c.Text!.StartsWith('x')));
    }
}
