/*
 * Drives the tournament list screen in a running host against a local server, then checks the text
 * rules behind the list and the tournament table by calling them directly. The screen tests sign
 * in first and then load the select scene, either from the lobby tile or by writing the type to
 * the preferences. They read the screen back through the handler's list of rows. A reload replaces
 * the row objects, so rows are looked up again by name after a click that reloads. The other
 * classes pass fixed inputs to static formatters or the JSON reader and need neither sign-in nor
 * scene.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Rummy;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Support;

namespace Vantora.Tests.Rummy.Tournament;

/// <summary>The tournament list against the local server's tournaments: the rows, registration, info and winners.</summary>
[Collection("Runtime")]
public sealed class TournamentListTests : LobbyTestBase
{
    /// <summary>
    /// Searched for at each access, so it follows scene loads. Single throws unless exactly one
    /// handler is loaded, so this can be used only while the list scene is open.
    /// </summary>
    TournamnetHandler Handler => Host.Runtime.Scenes.FindAll<TournamnetHandler>(includeInactive: true).Single();

    /// <summary>
    /// Destroyed entries are skipped, so that counts and name lookups see only the rows of the
    /// current load.
    /// </summary>
    List<TurnamentList> Rows() =>
        Handler.m_LocalList.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<TurnamentList>()!).ToList();

    /// <summary>
    /// Names must be unique among the live rows: Single throws on a duplicate as well as on a
    /// missing name.
    /// </summary>
    TurnamentList Row(string name) => Rows().Single(r => r.m_name!.Text == name);

    void OpenListOfType(string type)
    {
        // The type must be stored before the scene loads, since the list is requested for it on
        // opening. The wait takes six rows or more, because a test may have started a tournament
        // of its own beforehand.
        Preferences.SetString("tournament_type_id", type);
        Host.Runtime.Scenes.Load(SelectTournamentScene.Name);
        Host.Steps(3);
        Host.RunUntil(() => Rows().Count >= 6, 10f, "the tournament rows");
        AwaitNoLoadingWindow();
    }

    // The newest tournaments come last: the player drags the list up to reach them.
    void ScrollDown()
    {
        var list = Host.Find("Tournaments");
        var middle = Host.ScreenPointOf(list);
        // The drag covers 500 units along y around the middle of the list. The second that follows
        // lets the scrolling come to rest before a row is clicked.
        Host.Drag(middle + new System.Numerics.Vector2(0, 200), middle - new System.Numerics.Vector2(0, 300));
        Host.RunFor(1f);
    }

    void AwaitNoLoadingWindow() =>
        Host.RunUntil(() => Host.TryFind("LoadingWindow") is null, 10f, "the loading window to close");

    /// <summary>
    /// Gives the raw text with its colour tags, not what the player sees; ShownText holds the text
    /// without them.
    /// </summary>
    static string Button(TurnamentList row) => row.m_ButtonText!.Text;

    /// <summary>
    /// Enters through the lobby instead of OpenListOfType, so the click on the second of three type
    /// entries has to choose the type. The request form must then carry 7.
    /// </summary>
    [Fact]
    public void The_lobby_tile_opens_the_list_with_every_button_form_and_registering_takes_the_fee_once()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("Tab 1"));
        Host.Click(Tile("tournament_rummy"));
        Host.RunUntil(() => Lobby.lastTurnamentData.Count == 3, 10f, "the tournament types");
        Host.RunFor(0.5f);
        Host.Click(Lobby.lastTurnamentData[1]);
        Host.RunUntil(() => Active == SelectTournamentScene.Name && Rows().Count == 6, 10f, "the list of type 7");
        AwaitNoLoadingWindow();
        var form = Sync(() => Server.LastRequest("/api/rummy-tournament", host: "socket"))!;
        Assert.Equal("7", form.Values["tournament_type_id"]);

        // Status 3 leaves the template's button as it is; finished tournaments offer the winners whatever the status.
        var cases = new (string Name, string Button, bool Enabled)[]
        {
            ("Early Bird", "Join", true),
            ("Evening Cup", "Join", true),
            ("Morning Cup", "<color=#504a49>Expired</color>", false),
            ("Last Week", "Check Prize", true),
        };
        foreach (var (name, text, enabled) in cases)
        {
            Assert.Equal(text, Button(Row(name)));
            Assert.Equal(enabled, Row(name).m_JoinButton!.Interactable);
        }
        Assert.Equal("Expired", Row("Morning Cup").m_ButtonText!.ShownText);
        var cup = Row("Evening Cup");
        Assert.Equal("₹ 10", cup.m_registration_fee!.Text);
        Assert.Equal("₹ 150", cup.m_winning_amount!.Text);
        Assert.Equal("0 / 4", cup.m_MaxPlayer!.Text);
        Assert.StartsWith("Registration Starts at <color=#ffffffff>", cup.m_RegistrationDetail!.Text);
        // The pattern accepts 110 to 129 minutes, because some time has passed since the server
        // set the start, and minutes are not turned into hours.
        Assert.Matches(@"^Start In: 1[12]\d:\d\d$", cup.m_TimeText!.Text);

        // The wallet and the load counter are read before the click, as the baselines for the fee
        // and for the reload.
        var before = Sync(() => Server.WalletOf("1001"))!;
        var loads = Handler.Loads;
        Host.Click(cup.m_JoinButton!.Object);
        // Six rows are already there before the click, so the count alone would pass at once. The
        // higher load counter and a different row object prove that the new list is being read.
        Host.RunUntil(() => Handler.Loads == loads + 1 && Rows().Count == 6 && Row("Evening Cup") != cup, 10f, "the reload after joining");
        Assert.Equal("Joined", Button(Row("Evening Cup")));
        Assert.False(Row("Evening Cup").m_JoinButton!.Interactable);
        Assert.Equal("1 / 4", Row("Evening Cup").m_MaxPlayer!.Text);
        // The exact difference of 10 also rules out a double charge, which would take 20.
        Assert.Equal(decimal.Parse(before, System.Globalization.CultureInfo.InvariantCulture) - 10m,
            decimal.Parse(Sync(() => Server.WalletOf("1001"))!, System.Globalization.CultureInfo.InvariantCulture));

        // The full tournament refuses with the server's message and the row stays as it was.
        Host.Click(Row("Sold Out").m_JoinButton!.Object);
        Host.RunUntil(() => ToastText == "This tournament is full", 10f, "the refusal");
        Assert.Equal("Join", Button(Row("Sold Out")));
    }

    /// <summary>
    /// The same button is pressed twice: the first press registers and reloads the list, the second
    /// takes the seat and stores the tournament's id under m_id.
    /// </summary>
    [Fact]
    public void A_tournament_near_its_start_offers_a_seat_that_hands_its_id_to_the_table()
    {
        OpenLobbyAs("1001");
        var near = Sync(() => Server.Tournament("start", new JsonObject { ["type"] = 9, ["seconds"] = 60, ["name"] = "Now" }));
        OpenListOfType("9");
        // A start 60 seconds away is already below the 300 second mark that triggers a reload, so
        // the opening load is the only one so far.
        Assert.Equal(1, Handler.Loads);
        ScrollDown();
        Host.Click(Row("Now").m_JoinButton!.Object);
        Host.RunUntil(() => Rows().Count == 7 && Button(Row("Now")) == "Take Seat", 10f, "the seat");
        Assert.Equal(TurnamentList.Green, Row("Now").m_JoinButton!.GetComponent<Image>()!.Color);

        // The reload after joining has built the rows anew, so the list is dragged again before
        // the new button is clicked.
        ScrollDown();
        Host.Click(Row("Now").m_JoinButton!.Object);
        Assert.Equal(near.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString("m_id"));
    }

    [Fact]
    public void Info_shows_rounds_and_prizes_and_the_winners_panel_lists_amounts_in_shortest_form()
    {
        OpenLobbyAs("1001");
        OpenListOfType("1");
        Host.Click(Row("Last Week").m_InfoButton!.Object);
        Host.RunUntil(() => Handler.InfoPenal!.ActiveSelf, 10f, "the info panel");
        // Joins the labels of each row with a bar, so that one string can be split back into its
        // columns. The list holds the round rows first, at 0 and 1, and the prize rows after them.
        var texts = Handler.m_gameContentPrefab.Select(r => string.Join("|", r.Children.Select(c => c.GetComponent<TextLabel>()!.Text))).ToList();
        Assert.Equal("1 Positions", texts[0].Split('|')[0]);
        Assert.Equal("2 Positions", texts[1].Split('|')[0]);
        Assert.Equal(["1 Position", "<color=#363332>₹ 150.5</color>", "1"], texts[2].Split('|'));
        Assert.Equal("2-2 Positions", texts[3].Split('|')[0]);
        Assert.Matches(@"^\d\d-\d\d-\d{4}$", Handler.turnamateInfoReference!.StartDate!.Text);
        Assert.Equal("4", Handler.turnamateInfoReference.MaximumPlayer!.Text);
        Host.Click(Handler.Prize_Button!.Object);
        Assert.True(Handler.Prize_Penal!.ActiveSelf);
        Assert.False(Handler.Round_Penal!.ActiveSelf);
        Host.Click(Handler.InfoPenal!.Find("Panel/CloseButton")!);
        Assert.False(Handler.InfoPenal.ActiveSelf);

        Host.Click(Row("Last Week").m_JoinButton!.Object);
        Host.RunUntil(() => Handler.prize!.ActiveSelf, 10f, "the winners");
        // Destroyed children are left out, as in Rows, so that rows cleared from an earlier
        // showing do not count.
        var rows = Handler.wincontent!.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal(["1", "150.5"], [Text(rows[0], 2), Text(rows[0], 3)]);
        Assert.Equal(["2", "50"], [Text(rows[1], 2), Text(rows[1], 3)]);
        // The winners request goes without the key: the server's request log shows no key check.
        Host.Click(Handler.prize!.Find("Panel/CloseButton")!);
        Host.Click(Row("Last Week").m_JoinButton!.Object);
        // Opening the panel a second time must give four rows again; rows kept from the first
        // opening would make eight.
        Host.RunUntil(() => Handler.prize!.ActiveSelf && Handler.wincontent!.Children.Count(c => !c.IsDestroyed) == 4, 10f, "the winners again, not doubled");
    }

    static string Text(SceneObject row, int child) => row.GetChild(child).GetComponent<TextLabel>()!.Text;

    // --- one row, filled by hand ------------------------------------------------------------------------

    TurnamentList FreshRow()
    {
        // The copy is placed under the list's content but is not added to m_LocalList here, so
        // Rows and Row do not return it. The test holds the reference itself and can still read
        // the row after a reload.
        var row = SceneObject.Instantiate(Handler.TurnamentPopup!, Handler.ContectTurnament!, worldPositionStays: false);
        row.SetActive(true);
        return row.GetComponent<TurnamentList>()!;
    }

    /// <summary>
    /// Rows are filled by hand here, so the times are exact and do not depend on how long the
    /// server's reply took.
    /// </summary>
    [Fact]
    public void Both_countdowns_run_each_from_its_own_time_and_server_text_cannot_open_tags()
    {
        OpenLobbyAs("1001");
        OpenListOfType("1");
        var row = FreshRow();
        row.SetData(new Vantora.Rummy.Tournament
        {
            id = 5, name = "Both", upcoming_round = "2", upcoming_round_time = 125, start_time_in_second = "600",
            registration_fee = "2.5", winning_amount = "100", tournament_status = 3,
        });
        Host.Steps(1);
        Assert.Equal("Round 2 Start In : 02:05", row.m_RegistrationDetail!.Text);
        Assert.Equal("Start In: 10:00", row.m_TimeText!.Text);
        // Two whole seconds have been counted off after 2.05: 125 becomes 123, shown as 02:03, and
        // 600 becomes 598, shown as 09:58.
        Host.RunFor(2.05f);
        Assert.Equal("Round 2 Start In : 02:03", row.m_RegistrationDetail.Text);
        Assert.Equal("Start In: 09:58", row.m_TimeText.Text);
        Assert.Equal("₹ 2.5", row.m_registration_fee!.Text);

        // Only a start countdown that passes 300 s asks for the list again, once; one that begins at 300 never does.
        var loads = Handler.Loads;
        var above = FreshRow();
        above.SetData(new Vantora.Rummy.Tournament { start_time_in_second = "302" });
        var at = FreshRow();
        at.SetData(new Vantora.Rummy.Tournament { start_time_in_second = "300" });
        // After 1.5 seconds the row that began at 302 stands at 301 and nothing is requested. The
        // next second brings it to 300, which asks for the list once.
        Host.RunFor(1.5f);
        Assert.Equal(loads, Handler.Loads);
        Host.RunFor(1f);
        Assert.Equal(loads + 1, Handler.Loads);
        Host.RunFor(3f);
        Assert.Equal(loads + 1, Handler.Loads);
        // The three runs add up to 5.5 seconds, so five have been counted off 302, leaving 297 or
        // 04:57.
        Assert.Equal("Start In: 04:57", above.m_TimeText!.Text);

        // Only whole, non-negative seconds start a countdown. A fraction, a word, a negative
        // number and an exponent all leave the text empty and isCountingDown false.
        var cases = new (string? Seconds, string Shown)[] { ("12.5", ""), ("abc", ""), ("-3", ""), ("1e3", "") };
        foreach (var (seconds, shown) in cases)
        {
            var other = FreshRow();
            other.SetData(new Vantora.Rummy.Tournament { start_time_in_second = seconds, registration_start_time_format = "<b>10 & up", registration_start_date_format = "</color>" });
            Assert.Equal(shown, other.m_TimeText!.Text);
            Assert.False(other.isCountingDown);
            // The ampersand and the opening bracket are escaped, which is enough to keep the
            // server's strings from forming tags, while the row's own colour tags still work.
            // ShownText turns the escapes back into plain characters.
            Assert.Equal("Registration Starts at <color=#ffffffff>&lt;b>10 &amp; up</color> &lt;/color>", other.m_RegistrationDetail!.Text);
            Assert.Equal("Registration Starts at <b>10 & up </color>", other.m_RegistrationDetail.ShownText);
        }
    }
}

/// <summary>The list's formatting rules, without a screen.</summary>
public sealed class TournamentTextTests
{
    /// <summary>
    /// Fractions of a second are cut off, so 61.7 shows as 01:01. Minutes run on past 59: 125 * 60
    /// is 7500 seconds and shows as 125:00.
    /// </summary>
    [Theory]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(125 * 60f, "125:00")]
    [InlineData(61.7f, "01:01")]
    [InlineData(0.4f, "00:00")]
    public void FormatTime_rounds_down_and_does_not_cap_minutes(float seconds, string shown) =>
        Assert.Equal(shown, TurnamentList.FormatTime(seconds));

    /// <summary>
    /// In these cases the second number picks the form: with 1 the first number stands alone, as 3
    /// and 1 give "3 Position", otherwise both are shown, even when equal.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1 Position")]
    [InlineData(3, 1, "3 Position")]
    [InlineData(2, 2, "2-2 Positions")]
    [InlineData(4, 10, "4-10 Positions")]
    public void Prize_positions(int from, int to, string shown) => Assert.Equal(shown, TournamnetHandler.PositionText(from, to));

    /// <summary>
    /// Runs under ar-SA, whose default calendar is not the Gregorian one, so reading or writing the
    /// date with the current culture would change the year. Text in another form comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05", "05-03-2024")]
    [InlineData("05/03/2024", "05/03/2024")]
    [InlineData("", "")]
    public void Start_dates_read_invariantly_and_show_as_sent_when_unreadable(string sent, string shown)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal(shown, TurnamateInfoReference.ShownDate(sent));
        }
        finally
        {
            // Restored even when the assertion fails, since the culture would otherwise stay in
            // force for later code on this thread.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A decimal remembers its trailing zeros, so 150.50 would print with both digits unless they
    /// are removed. The amounts are passed as strings because attribute arguments cannot be
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData("150.50", "150.5")]
    [InlineData("100.00", "100")]
    [InlineData("0.05", "0.05")]
    [InlineData("1234567.10", "1234567.1")]
    public void Winner_amounts_in_shortest_invariant_form(string amount, string shown) =>
        Assert.Equal(shown, TurnamentList.ShortestAmount(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_winner_amount_is_read_exactly_as_a_decimal()
    {
        // The amount may arrive as a number or as text. Unreadable text counts as 0, and a null
        // winner stays in the list as null, so readers have to skip it.
        var reply = Vantora.Foundation.LenientJson.Deserialize<winResponse>("""{"winners":[{"amount":0.1},{"amount":"12.30"},{"amount":"x"},null]}""");
        Assert.Equal([0.1m, 12.30m, 0m], reply.winners!.Where(w => w is not null).Select(w => w!.amount));
    }
}

/// <summary>The tournament table's texts.</summary>
public sealed class TournamentTableTextTests
{
    /// <summary>
    /// From 60 seconds on, the text has a minutes part and keeps the seconds even at zero: 125 is 2
    /// * 60 + 5. Zero or less gives null, meaning there is no text to show.
    /// </summary>
    [Theory]
    [InlineData(125, "Round will start in 2 min 5 sec")]
    [InlineData(59, "Round will start in 59 sec")]
    [InlineData(60, "Round will start in 1 min 0 sec")]
    [InlineData(1, "Round will start in 1 sec")]
    [InlineData(0, null)]
    [InlineData(-4, null)]
    public void The_round_start_wait(int seconds, string? shown) => Assert.Equal(shown, TournamentTableText.RoundStartsIn(seconds));

    /// <summary>
    /// Surrounding spaces are tolerated; everything else that is not a whole number, null included,
    /// gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("125", 125)]
    [InlineData(" 7 ", 7)]
    [InlineData("12.5", null)]
    [InlineData("soon", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_whole_pushed_seconds_count(string? pushed, int? seconds) => Assert.Equal(seconds, TournamentTableText.PushedSeconds(pushed));

    [Fact]
    public void The_deal_and_round_line_and_the_seat_name()
    {
        // Four different numbers are used, so that swapped arguments would show up in the text.
        Assert.Equal("Deal: 2/3  ,  Round: 1/4", TournamentTableText.Info(2, 3, 1, 4));
        Assert.Equal("Asha (40)", TournamentTableText.SeatName("Asha", "40"));
    }

    /// <summary>
    /// The null entry is dropped before pairing, so three entries remain: the first two fill row 1
    /// and the third starts row 2, with a dash for its missing partner. The headers come from the
    /// first pair, and an empty list gives no sheet at all.
    /// </summary>
    [Fact]
    public void Points_go_in_pairs_and_an_odd_last_entry_has_a_dash()
    {
        Assert.Null(TournamentTableText.Points([]));
        var sheet = TournamentTableText.Points(
        [
            new Pointss { name = "Asha", points = "0", total_points = "0" },
            new Pointss { name = "Kabir", points = "20", total_points = "20" },
            null,
            new Pointss { name = "Asha", points = "15", total_points = "15" },
        ])!;
        Assert.Equal(("Player 1 Asha", "Player 2 Kabir"), (sheet.FirstHeader, sheet.SecondHeader));
        Assert.Equal([new("1", "0 (0)", "20 (20)"), new("2", "15 (15)", "-")], sheet.Rows);
    }
}
