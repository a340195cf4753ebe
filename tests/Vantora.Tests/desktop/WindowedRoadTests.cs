using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantora.Engine.Drawing;
using Vantora.Tests.Support;
using Xunit.Abstractions;

namespace Vantora.Tests.Desktop;

/// <summary>
/// The real client in a real window on a virtual display, played with the real mouse: every step goes through SDL,
/// MonoGame's input, the window's pacing and drawing, as a player's would. What to press is found in the client's
/// debug log of control positions; what happened is read from the log, the local server and screenshots.
/// </summary>
[Collection("Runtime")]
public sealed partial class WindowedRoadTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    static LocalServer Server => LocalServer.Instance;

    static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    [WindowedFact]
    public void A_guest_signs_in_looks_at_the_points_list_draws_and_discards_at_a_practice_table_and_leaves_by_mouse()
    {
        var clock = Stopwatch.StartNew();
        Sync(Server.Reset);
        Sync(() => Server.SetRummyTiming(waitMs: 1000, turnMs: 20000, robotMs: 300));
        var folder = ClientProcess.NewFolder();
        using var display = new VirtualDisplay(Width, Height);
        var environment = ClientProcess.ServerSettings(Server);
        environment["DISPLAY"] = display.Name;
        using var client = new ClientProcess(folder, environment, "--LogLevel=Debug", $"--{Vantora.Foundation.PointerTargetLog.SettingName}=true");
        var screen = new Targets(client);
        try
        {
            screen.AwaitScene("LoginRegister", 30);
            var guest = screen.Await("GuestButton");
            var signIn = Capture(display, folder, "sign-in");
            // The window really shows the screen: the button is drawn in its own colour on the dark page.
            Assert.NotEqual(signIn.GetPixel(4, 4).ToHex(), signIn.GetPixel(guest.X, guest.Y).ToHex());

            display.Click(guest.X, guest.Y);
            screen.AwaitScene("HomePage", 30);
            var close = screen.Await("Popups/Banner/Cancel", 20);
            display.Click(close.X, close.Y);
            screen.AwaitGone("Popups/Banner/Cancel");
            // The referral invite follows the welcome banner once per run.
            var invite = screen.Await("Popups/ReferralPopup/Cancel", 20);
            display.Click(invite.X, invite.Y);
            screen.AwaitGone("Popups/ReferralPopup/Cancel");

            OpenRummyTile(display, screen, "point_rummy", "PointTable");
            var back = screen.Await("TitleBar/BackButton");
            screen.Await("Tables/Viewport/Content/TableRow/PlayButton");
            display.Click(back.X, back.Y);
            screen.AwaitScene("HomePage", 20);

            OpenRummyTile(display, screen, "practice_rummy", "Rummy_13");
            var id = StoredUserId(client);
            Await(() => Hand(id)?.Count == 13, 40, "a dealt hand on the server");
            var pile = screen.Await("placeholderCard");
            var discard = screen.Await("Discard_Area");

            DrawOnMyTurn(display, id, pile);
            // The drawn card slides into the hand before it can be held.
            Thread.Sleep(1500);
            var hand = Hand(id)!;
            // A card of the hand dragged onto the open pile is put out; a drag the window saw only as its press and
            // its release would be taken for a tap and leave the card lifted instead.
            var card = screen.Cards().First(c => hand.Contains(c.Name.Split('#')[0], StringComparer.OrdinalIgnoreCase));
            display.Drag(card.Point.X, card.Point.Y, discard.X, discard.Y);
            Await(() => Hand(id)?.Count == 13, 10, "the discard on the server");
            Capture(display, folder, "table");

            var leave = screen.Await("TableCanvas/LeaveButton");
            display.Click(leave.X, leave.Y);
            screen.AwaitScene("HomePage", 20);
            screen.Await("Rail/Tab 1");
            output.WriteLine($"windowed road: {clock.Elapsed.TotalSeconds:0.0} s");
            client.Stop();
            // The screenshots are kept only to read a failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            try { Capture(display, folder, "failure"); } catch (InvalidOperationException) { }
            throw new Xunit.Sdk.XunitException($"{ex.Message}\nscreenshots in {folder}\nclient log (last lines):\n{Tail(client.Output, 60)}");
        }
    }

    [WindowedFact]
    public void Clients_of_two_preferences_folders_run_side_by_side_and_a_bad_setting_stops_while_one_runs()
    {
        using var display = new VirtualDisplay(Width, Height);
        var environment = ClientProcess.ServerSettings();
        environment["DISPLAY"] = display.Name;
        var first = ClientProcess.NewFolder();
        var second = ClientProcess.NewFolder();
        using var a = new ClientProcess(first, environment, "--LogLevel=Debug", $"--{Vantora.Foundation.PointerTargetLog.SettingName}=true");
        // The same user: one runtime folder, where the channels live; only the preferences folders differ.
        var sameUser = new Dictionary<string, string?>(environment) { ["XDG_RUNTIME_DIR"] = a.RuntimeFolder };
        using var b = new ClientProcess(second, sameUser, "--LogLevel=Debug", $"--{Vantora.Foundation.PointerTargetLog.SettingName}=true");
        var seenA = new Targets(a);
        var seenB = new Targets(b);
        seenA.AwaitScene("LoginRegister", 30);
        seenB.AwaitScene("LoginRegister", 30);

        // A launch of the first client's folder meets that client, in a folder of its own but with the same
        // preferences and runtime folders: a bad setting stops it with its message, a good one is handed over.
        var third = ClientProcess.NewFolder();
        var same = new Dictionary<string, string?>(environment)
        {
            ["VANTORA__PreferencesFolder"] = a.PreferencesFolder,
            ["XDG_RUNTIME_DIR"] = a.RuntimeFolder,
        };
        var (badCode, badOutput) = ClientProcess.Run(third, same, "--TokenLoginHeader=");
        Assert.True(badCode == 2 && badOutput.Contains("Setting 'TokenLoginHeader' is missing"), badOutput);
        var (goodCode, goodOutput) = ClientProcess.Run(third, same);
        Assert.True(goodCode == 0, goodOutput);
        Assert.False(a.HasExited || b.HasExited, "both clients keep running");
    }

    /// <summary>The rummy tab, then the tile; a first tap may only fetch the game's content, and then a second opens it.</summary>
    static void OpenRummyTile(VirtualDisplay display, Targets screen, string tile, string scene)
    {
        var tab = screen.Await("Rail/Tab 1");
        display.Click(tab.X, tab.Y);
        for (var attempt = 0; attempt < 3 && !screen.SceneOpened(scene); attempt++)
        {
            // The grid moves when the tab changes; a stable place inside the window is where the tile is.
            var at = screen.Await("Grid/" + tile);
            display.Click(at.X, at.Y);
            screen.TryAwaitScene(scene, 8);
        }
        screen.AwaitScene(scene, 20);
    }

    /// <summary>
    /// Taps the closed pile on the player's turn until the server holds the drawn card: the first taps of a turn can
    /// come while the deal is still being shown, and those are not a draw yet.
    /// </summary>
    void DrawOnMyTurn(VirtualDisplay display, string id, (int X, int Y) pile)
    {
        var taps = 0;
        var until = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < until)
        {
            Await(() => Table(id)?.GetProperty("game").GetProperty("turn").GetString() == id, 60, "the player's turn");
            display.Click(pile.X, pile.Y);
            taps++;
            // A tap holds the next one off for two seconds; one sooner would be lost.
            if (TryAwait(() => Hand(id)?.Count == 14, 2.2))
            {
                output.WriteLine($"drawn after {taps} tap(s)");
                return;
            }
        }
        Assert.Fail($"the drawn card never reached the server after {taps} taps");
    }

    static string StoredUserId(ClientProcess client)
    {
        string? id = null;
        Await(() =>
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(client.PreferencesFolder, "preferences.json")));
                id = doc.RootElement.TryGetProperty("id", out var v) ? v.GetString() : null;
            }
            catch (Exception ex) when (ex is IOException or JsonException) { }
            return !string.IsNullOrEmpty(id);
        }, 20, "the guest's stored id");
        return id!;
    }

    static JsonElement? Table(string id) => Sync(() => Server.RummyTable(id));

    static List<string>? Hand(string id) =>
        Table(id) is { } table && table.GetProperty("game") is { ValueKind: JsonValueKind.Object } game
            ? game.GetProperty("players").EnumerateArray().Where(p => p.GetProperty("user_id").GetString() == id)
                .Select(p => p.GetProperty("hand").EnumerateArray().Select(c => c.GetString()!).ToList()).FirstOrDefault()
            : null;

    static ImageData Capture(VirtualDisplay display, string folder, string name)
    {
        var file = Path.Combine(folder, name + ".png");
        display.Capture(file);
        return ImageData.TryDecode(File.ReadAllBytes(file)) ?? throw new InvalidOperationException($"{file} is not a picture");
    }

    static bool TryAwait(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    static void Await(Func<bool> condition, double seconds, string what)
    {
        if (!TryAwait(condition, seconds)) throw new TimeoutException($"no {what} within {seconds} s");
    }

    static string Tail(string text, int lines) => string.Join('\n', text.Split('\n').TakeLast(lines));

    /// <summary>What the client's position log says is on the screen now.</summary>
    sealed partial class Targets
    {
        readonly Dictionary<string, ((int X, int Y) Point, DateTime Since)> _now = new();
        readonly List<string> _scenes = new();
        readonly ClientProcess _client;

        public Targets(ClientProcess client)
        {
            _client = client;
            client.OnLine(Take);
        }

        [GeneratedRegex(@"\btarget (.+) at (-?\d+),(-?\d+)$")]
        private static partial Regex At();

        [GeneratedRegex(@"\btarget (.+) gone$")]
        private static partial Regex Gone();

        [GeneratedRegex(@"\bscene (\S+) opened$")]
        private static partial Regex Opened();

        void Take(string line)
        {
            lock (_now)
            {
                if (At().Match(line) is { Success: true } at)
                {
                    var point = (int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(at.Groups[3].Value, CultureInfo.InvariantCulture));
                    _now[at.Groups[1].Value] = (point, DateTime.UtcNow);
                }
                else if (Gone().Match(line) is { Success: true } gone) _now.Remove(gone.Groups[1].Value);
                else if (Opened().Match(line) is { Success: true } opened) _scenes.Add(opened.Groups[1].Value);
            }
        }

        public bool SceneOpened(string name)
        {
            lock (_now) return _scenes.Count > 0 && _scenes[^1] == name;
        }

        public bool TryAwaitScene(string name, double seconds) => TryAwait(() => SceneOpened(name) || _client.HasExited, seconds) && SceneOpened(name);

        public void AwaitScene(string name, double seconds)
        {
            if (!TryAwaitScene(name, seconds))
                throw new TimeoutException($"the scene {name} did not open within {seconds} s{(_client.HasExited ? " (the client exited)" : "")}");
        }

        /// <summary>
        /// The middle of the one target whose path ends with <paramref name="suffix"/>, once it is inside the window and
        /// has kept its place for a moment (pop-ups grow in, lists slide).
        /// </summary>
        public (int X, int Y) Await(string suffix, double seconds = 15)
        {
            (int X, int Y) found = default;
            WindowedRoadTests.Await(() =>
            {
                lock (_now)
                {
                    foreach (var (path, (point, since)) in _now)
                    {
                        if (path != suffix && !path.EndsWith("/" + suffix, StringComparison.Ordinal)) continue;
                        if (point.X < 0 || point.Y < 0 || point.X >= Width || point.Y >= Height) continue;
                        if (DateTime.UtcNow - since < TimeSpan.FromMilliseconds(400)) continue;
                        found = point;
                        return true;
                    }
                }
                return false;
            }, seconds, $"'{suffix}' on the screen");
            return found;
        }

        public void AwaitGone(string suffix, double seconds = 10) =>
            WindowedRoadTests.Await(() =>
            {
                lock (_now) return !_now.Keys.Any(p => p == suffix || p.EndsWith("/" + suffix, StringComparison.Ordinal));
            }, seconds, $"'{suffix}' to go");

        /// <summary>The cards of the hand: the table's root objects named by a card code, in the lower half of the screen.</summary>
        public List<(string Name, (int X, int Y) Point)> Cards()
        {
            lock (_now)
                return _now.Where(t => !t.Key.Contains('/') && t.Value.Point.Y > Height / 2 && t.Value.Point.Y < Height && CardCode().IsMatch(t.Key))
                    .Select(t => (t.Key, t.Value.Point)).ToList();
        }

        [GeneratedRegex(@"^[a-z]{2}(10|[2-9ajqk])(#\d+)?$", RegexOptions.IgnoreCase)]
        private static partial Regex CardCode();
    }
}
