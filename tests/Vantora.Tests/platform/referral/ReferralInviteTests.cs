/*
 * Follows a referral from the server's settings to what the player sees and passes on: the reward
 * line, the pop-up on the lobby, the shared or copied link, and the rows that a friend's deposit
 * brings. The constructor puts in a clipboard of its own and starts ReferralManager, and Referral
 * then changes what the server replies. That has to happen before the lobby fetches the reply,
 * because Manager.Info keeps the last one and the pop-up, Share and CopyLink all work from it.
 * Waits are measured on Host.Now, the host's clock, not in real time.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Device;
using Vantora.Platform.Payments;
using Vantora.Platform.Referral;
using Vantora.Tests.Platform.Lobby;
using Vantora.Tests.Platform.Wallet;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Referral;

/// <summary>The invite pop-up, sharing and the earnings, on the manual clock against the local server.</summary>
[Collection("Runtime")]
public sealed class ReferralInviteTests : LobbyTestBase
{
    const string InfoPath = "/api/User/referral_info";

    readonly WritableClipboard _clipboard = new();

    public ReferralInviteTests()
    {
        // The clipboard is replaced before the manager starts, and Bootstrap has to run before any
        // test body, since Manager takes Instance to be set.
        DeviceClipboard.Current = _clipboard;
        Host.Step();
        ReferralManager.Bootstrap();
    }

    /// <summary>
    /// Reading gives null, so no referral code is ever picked up from here. Text stays null until
    /// something is copied, which lets a test show that nothing was.
    /// </summary>
    sealed class WritableClipboard : IClipboard
    {
        public string? Text { get; private set; }
        public Task<string?> GetTextAsync(CancellationToken cancellation) => Task.FromResult<string?>(null);
        public Task SetTextAsync(string text, CancellationToken cancellation)
        {
            Text = text;
            return Task.CompletedTask;
        }
    }

    static ReferralManager Manager => ReferralManager.Instance!;
    /// <summary>
    /// Null both when no pop-up was made and when it was destroyed, as by a scene change, so one
    /// check covers both.
    /// </summary>
    static SceneObject? Popup => Manager.popup is { IsDestroyed: false } p ? p : null;
    int Hits(string path) => Sync(() => Server.Hits(path));

    /// <summary>
    /// Changes the server's later replies only; info the manager already holds stays as it is.
    /// </summary>
    static void Referral(JsonObject body) => Sync(() => WithdrawTests.Control("referral", body));

    void AwaitToast(string expected, float seconds = 10f) =>
        Host.RunUntil(() => ToastText == expected, seconds, $"the toast \"{expected}\" (now \"{ToastText}\")");

    // --- rules -----------------------------------------------------------------------------------------

    [Fact]
    public void The_reward_line_share_message_and_escapes_follow_their_tables()
    {
        // A cap of 0 is left out of the line, and a least deposit of 0 or below gives the wording
        // without an amount. Trailing zeros go, so 2.50 reads 2.5. An empty reward type is worded
        // like a fixed one, and no program at all gets a general invitation.
        var rewards = new (ReferralProgram? Program, string Line)[]
        {
            (new() { reward_type = "percent", reward_percent = 10m, max_reward = 500, min_deposit = 100 },
                "Get 10% of your friend's deposit (up to 500 coins) when your friend deposits Rs 100 or more."),
            (new() { reward_type = "fixed", reward_amount = 50m, min_deposit = 0 }, "Get 50 coins when your friend makes a deposit."),
            (new() { reward_type = "percent", reward_percent = 2.50m, max_reward = 0, min_deposit = -5 }, "Get 2.5% of your friend's deposit when your friend makes a deposit."),
            (new() { reward_type = "", reward_amount = 12.5m, min_deposit = 1 }, "Get 12.5 coins when your friend deposits Rs 1 or more."),
            (null, "Invite your friends to play with you!"),
        };
        foreach (var (program, line) in rewards) Assert.Equal(line, ReferralManager.RewardLine(program));

        // Without a link there is no message at all, even when a code is known. The link is used
        // as it came, and an empty share text is replaced by a line with the app's name.
        var messages = new (ReferralInfoResponse? Info, string Message)[]
        {
            (null, ""),
            (new() { referral_code = "A1", referral_link = "" }, ""),
            (new() { referral_code = "A1", referral_link = "https://x.test/?ref=777-A1" }, "Join me on Vantora!\nUse my code: A1\nhttps://x.test/?ref=777-A1"),
            (new() { share_text = "Play!", referral_code = "A1", referral_link = "https://x.test/j" }, "Play!\nUse my code: A1\nhttps://x.test/j"),
        };
        foreach (var (info, message) in messages) Assert.Equal(message, ReferralManager.ShareMessage(info, "Vantora"));

        // Here the link gets its ref part added: after ? when it has no query, after & when it
        // already has one. The prefix 777- goes into the link only, while the line for the player
        // shows the bare code.
        Assert.Equal("Hi\nUse my code: A1\nhttps://x.test/j?ref=777-A1", ShareManager.FallbackMessage("Hi", "A1", "https://x.test/j"));
        Assert.Equal("Hi\nUse my code: A1\nhttps://x.test/j?src=app&ref=777-A1", ShareManager.FallbackMessage("Hi", "A1", "https://x.test/j?src=app"));

        // The two forms differ only in the space, + in a form value and %20 in a mail draft. A
        // real plus sign becomes %2B in both, so it cannot be read back as a space, and letters
        // beyond ASCII are escaped as their UTF-8 bytes.
        var escapes = new (string Text, string Form, string Mail)[]
        {
            ("a b", "a+b", "a%20b"), ("x&y=z", "x%26y%3Dz", "x%26y%3Dz"), ("1\n2", "1%0A2", "1%0A2"), ("\u00e9\u20b9", "%C3%A9%E2%82%B9", "%C3%A9%E2%82%B9"), ("a+b", "a%2Bb", "a%2Bb"),
        };
        var opened = new List<string>();
        // OriginalString keeps the address exactly as it was built, whereas Uri.ToString would
        // undo some of the escapes under test. Returning true reports success without opening
        // anything.
        SystemBrowser.Opener = uri => { opened.Add(uri.OriginalString); return true; };
        foreach (var (text, form, mail) in escapes)
        {
            Assert.Equal(form, ShareManager.EscapeFormValue(text));
            SystemBrowser.OpenMailDraft("S", text);
            Assert.Equal("mailto:?subject=S&body=" + mail, opened[^1]);
        }
    }

    [Fact]
    public void The_pop_up_shows_once_per_run_and_no_sooner_than_its_hours_after_the_last_showing()
    {
        const long now = 1_800_000_000;
        // A fixed clock makes the cases at the very edge of the waiting time exact.
        ReferralManager.UnixNow = () => now;
        // Only enabled 1 shows the pop-up, and hours of 0 or less mean no wait. The limit is
        // inclusive: 23 hours ago is too soon, exactly 24 is enough. A stored text that is no
        // number counts as never shown, and a time in the future holds the pop-up back. The
        // extreme values guard the arithmetic: int.MaxValue hours times 3600 no longer fits an
        // int, and now minus long.MinValue no longer fits a long.
        var cases = new (int Enabled, int Hours, string? Stored, bool Show)[]
        {
            (1, 0, null, true), (1, -3, "" + now, true), (0, 0, null, false), (2, 0, null, false),
            (1, 24, "" + (now - 23 * 3600), false), (1, 24, "" + (now - 24 * 3600), true), (1, 24, null, true),
            (1, 24, "garbage", true), (1, 24, "" + long.MinValue, true), (1, 24, "" + long.MaxValue, false),
            (1, int.MaxValue, "" + now, false), (1, 1, "" + (now + 100), false),
        };
        foreach (var (enabled, hours, stored, show) in cases)
        {
            // The cases share one store, so the time left by the case before has to be removed.
            if (stored is null) Preferences.DeleteKey(ReferralManager.PopupShownAtKey);
            else Preferences.SetString(ReferralManager.PopupShownAtKey, stored);
            Manager.Info = new ReferralInfoResponse { popup = new ReferralPopupSettings { enabled = enabled, hours = hours } };
            // Asking does not count as a showing, or each case after the first true one would be
            // refused.
            Assert.True(show == Manager.ShouldShowPopup(), $"enabled {enabled}, hours {hours}, last {stored}");
        }
        Manager.Info = new ReferralInfoResponse();
        Assert.False(Manager.ShouldShowPopup());
    }

    // --- the pop-up on the lobby -------------------------------------------------------------------------

    [Fact]
    public void The_info_comes_at_each_arrival_and_the_pop_up_follows_the_banner_once_per_run()
    {
        // Zero hours removes the spacing between showings, leaving only the waits on the lobby and
        // the limit of one per run.
        Referral(new JsonObject { ["popup"] = new JsonObject { ["hours"] = 0 } });
        OpenLobbyAs("1001");
        Host.RunUntil(() => Manager.Info is not null, 10f, "the referral info");
        Assert.Equal(1, Hits(InfoPath));
        Assert.Equal("ASHA1001", Manager.Info!.referral_code);
        // The welcome banner is open: the invite waits for it.
        Host.RunFor(4f);
        Assert.Null(Popup);
        // Closed 0.4 s into this, so 0.9 s of the 1.5 s have passed.
        CloseWelcome();
        Host.RunFor(0.5f);
        Assert.Null(Popup);
        // A pop-up opened during the wait starts the count again.
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(1.0f);
        // Past the 1.5 s after the banner closed: the menu held it back.
        Assert.Null(Popup);
        Host.Click(Panel("Menu").Find("Close")!);
        // The count begins again when the menu closes, so the time is measured from here.
        var closed = Host.Now;
        Host.RunUntil(() => Popup is { ActiveSelf: true }, 2f, "the invite pop-up");
        // Around the full 1.5 s. Had the wait gone on from the 0.9 s already passed, the pop-up
        // would have come after about 0.6 s, below the range.
        Assert.InRange(Host.Now - closed, 1.25, 1.8);
        var popup = Popup!;
        Assert.Equal(ReferralManager.PopupName, popup.Name);
        Assert.True(ReferralManager.PopupShownThisSession);
        Assert.Equal(ReferralManager.PopupColor, popup.Find("FrameOverlay")!.Find("BannerIMG")!.GetComponent<Image>()!.Color);
        // The pop-up is a copy of the welcome banner, so its texts are found under the banner's
        // own object names.
        string Label(string name) => popup.Find("FrameOverlay")!.Find("BannerIMG")!.Find(name)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("INVITE FRIENDS & EARN", Label("Title"));
        Assert.Equal("Get 10% of your friend's deposit (up to 500 coins) when your friend deposits Rs 100 or more.", Label("Reward"));
        Assert.Equal("Your code: ASHA1001", Label("Code"));
        Assert.Null(popup.Find("FrameOverlay")!.Find("BannerIMG")!.Find("Stats"));
        var share = popup.Find("FrameOverlay")!.Find("BannerIMG")!.Find("SHARE Button")!;
        Assert.NotNull(share.GetComponent<Image>()!.Sprite);
        Assert.True(share.Find("Label")!.GetComponent<TextLabel>()!.Bold);
        Assert.Null(popup.Find("PlayNow"));

        Host.RunFor(0.4f);
        Host.Click(popup.Find("Cancel")!);
        Host.RunFor(0.5f);
        Assert.False(popup.ActiveSelf);
        // The welcome banner itself is untouched by the copy's cancel.
        Assert.False(Host.Find("Banner", includeInactive: true).ActiveSelf);

        // A second arrival fetches again, but this run has had its showing.
        Host.Runtime.Scenes.Load(Vantora.Platform.Lobby.HomePageScene.Name);
        AwaitLobby();
        Host.RunUntil(() => Hits(InfoPath) == 2, 10f, "the second referral info");
        // Longer than the longest wait there is, 8 s for the banners and 1.5 s after them, so a
        // second showing would have come by now.
        Host.RunFor(12f);
        Assert.Null(Popup);
    }

    [Fact]
    public void With_banners_that_never_load_the_pop_up_waits_eight_and_a_half_seconds_after_the_info()
    {
        Referral(new JsonObject { ["popup"] = new JsonObject { ["hours"] = 0 } });
        // Without the settings the lobby never enables its banners, so they never report loaded.
        Sync(() => Server.SetFault("/api/user/setting", FaultMode.Status, status: 500));
        // Signs in by storing the id and token and loading the start scene, which takes the player
        // on to the lobby. They have to be stored before the scene loads.
        var (id, token) = Sync(() => Server.SignIn("1001"));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.Save();
        Host.LoadScene(StartScene.Name);
        Host.RunUntil(() => Manager.Info is not null, 15f, "the referral info");
        var arrived = Host.Now;
        // Confirms the premise: the banners have not loaded, so what follows measures the time
        // limit and not an ordinary wait.
        Assert.False(ImageUtil.Instance!.bannerloaded);
        Host.RunUntil(() => Popup is { ActiveSelf: true }, 15f, "the invite pop-up");
        // Eight seconds is the longest the pop-up waits for banners, and the usual 1.5 s count
        // follows. The margins leave room for frame steps, a little early and rather more late.
        Assert.InRange(Host.Now - arrived, 8 + 1.5 - 0.05, 8 + 1.5 + 0.6);
        // The showing leaves its time behind in Unix seconds, which the spacing by hours is later
        // reckoned from.
        Assert.True(long.Parse(Preferences.GetString(ReferralManager.PopupShownAtKey)) > 1_700_000_000);
    }

    [Fact]
    public void Leaving_the_lobby_during_the_wait_cancels_the_pop_up_and_only_safe_pictures_are_fetched()
    {
        Referral(new JsonObject { ["popup"] = new JsonObject { ["hours"] = 0 } });
        // The failed settings keep the banners from loading, which stretches the wait to 9.5 s and
        // leaves time to go away in the middle of it.
        Sync(() => Server.SetFault("/api/user/setting", FaultMode.Status, status: 500));
        var (id, token) = Sync(() => Server.SignIn("1001"));
        Preferences.SetString("id", id);
        Preferences.SetString("token", token);
        Preferences.Save();
        Host.LoadScene(StartScene.Name);
        Host.RunUntil(() => Manager.Info is not null, 15f, "the referral info");
        // Five seconds in, the wait is still running; the eight after the scene change carry the
        // clock to 13, well past 9.5.
        Host.RunFor(5f);
        Host.LoadScene("Demo");
        Host.RunFor(8f);
        Assert.Null(Popup);
        // A cancelled wait does not use up the one showing of this run.
        Assert.False(ReferralManager.PopupShownThisSession);

        // An https address needs a host, so the one with three slashes fails. Plain http passes
        // for the loopback addresses, in IPv4 and IPv6, and fails for another host. File and
        // script schemes, relative paths, empty text and null are refused.
        var pictures = new (string? Address, bool Fetched)[]
        {
            ("https://cdn.example.com/invite.png", true), ("http://127.0.0.1:9/invite.png", true), ("http://[::1]/p.png", true),
            ("http://cdn.example.com/invite.png", false), ("file:///etc/passwd", false), ("/uploads/invite.png", false),
            ("javascript:alert(1)", false), ("", false), (null, false), ("https:///nohost.png", false),
        };
        foreach (var (address, fetched) in pictures) Assert.True(fetched == ReferralManager.FetchablePicture(address), address);
    }

    [Fact]
    public void Share_and_copy_without_a_link_say_it_is_not_ready_and_with_one_hand_it_over()
    {
        // An empty link stands for a reply that has nothing to share yet, and enabled 0 keeps the
        // pop-up from opening over the test.
        Referral(new JsonObject { ["link"] = "", ["popup"] = new JsonObject { ["enabled"] = 0 } });
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.RunUntil(() => Manager.Info is not null, 10f, "the referral info");
        Manager.Share();
        AwaitToast(ReferralManager.NotReady);
        // Both refusals use the same text, so the first toast must be gone before the second call,
        // or the next wait would be met by the old one.
        Host.RunFor(3.5f);
        Assert.Null(ToastText);
        Manager.CopyLink();
        AwaitToast(ReferralManager.NotReady);
        // Neither refusal wrote to the clipboard.
        Assert.Null(_clipboard.Text);

        Referral(new JsonObject { ["link"] = "https://vantora.test/j?ref=777-ASHA1001" });
        // Without info, share and copy fetch it first.
        Manager.Info = null;
        Manager.CopyLink();
        AwaitToast("Link copied");
        Assert.Equal("https://vantora.test/j?ref=777-ASHA1001", _clipboard.Text);
        // CopyLink put the bare address on the clipboard; Share puts the whole message there, with
        // the code and the link on lines of their own.
        Manager.Share();
        AwaitToast("Invite copied, paste it to your friends");
        Assert.Equal("Play with me on Vantora:\nUse my code: ASHA1001\nhttps://vantora.test/j?ref=777-ASHA1001", _clipboard.Text);
        Assert.Contains(LogLines, l => l.Contains("Referral share: copied clipboard"));
    }

    [Fact]
    public void Refer_and_earn_hands_the_system_only_the_escaped_share_addresses()
    {
        Referral(new JsonObject { ["link"] = "https://vantora.test/j?ref=777-ASHA1001", ["popup"] = new JsonObject { ["enabled"] = 0 } });
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("ReferButton"));
        var panel = Panel(ReferralScene.ShareName);
        // The code appears once the referral info has arrived, and the share buttons need that
        // info for their message.
        Host.RunUntil(() => panel.Find("CodeBox")!.Find("Code")!.GetComponent<TextLabel>()!.Text == "ASHA1001", 10f, "the code");
        Host.RunFor(0.4f);
        Host.Click(panel.Find("WhatsAppButton")!);
        Host.Click(panel.Find("TelegramButton")!);
        Host.Click(panel.Find("EmailButton")!);
        Host.Steps(2);
        // The same three-line message in both escapes. The link's own ? and = are escaped as well
        // (%3F and %3D), so they stay part of the text and do not split the outer address.
        const string Form = "Play+with+me+on+Vantora%3A%0AUse+my+code%3A+ASHA1001%0Ahttps%3A%2F%2Fvantora.test%2Fj%3Fref%3D777-ASHA1001";
        const string Mail = "Play%20with%20me%20on%20Vantora%3A%0AUse%20my%20code%3A%20ASHA1001%0Ahttps%3A%2F%2Fvantora.test%2Fj%3Fref%3D777-ASHA1001";
        // Compares the whole list, so an extra address or another order fails as well.
        Assert.Equal(
            ["https://api.whatsapp.com/send?text=" + Form, "https://t.me/share/url?url=" + Form, "mailto:?subject=Check%20out%20this%20app%21&body=" + Mail],
            Opened);
        // With no Telegram app on the system, sharing falls back to the web address, and the app's
        // own scheme is not handed to the opener.
        Assert.Contains(LogLines, l => l.Contains("Telegram app not found. Opening web URL."));
        Assert.DoesNotContain(Opened, o => o.StartsWith("tg:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_referred_player_s_approved_deposit_gives_an_earnings_row_and_a_statement_row()
    {
        // The link between the two players has to exist before the deposit is completed, since
        // that is when the referrer is rewarded.
        Sync(() => Server.SetAccount("1002", new Dictionary<string, string> { ["referred_by"] = "1001" }));
        var (id, token) = Sync(() => Server.SignIn("1002"));
        // The order is placed over plain HTTP as player 1002, because the app itself signs in as
        // the referrer later on. The Token header carries the server's key, while the token field
        // in the form is the player's own session.
        var order = Sync(async () =>
        {
            using var client = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Post, Server.AdminUrl + "api/Plan/Place_Order_Upi_Gateway")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["user_id"] = id, ["token"] = token, ["plan_id"] = "11", ["amount"] = "100" }),
            };
            request.Headers.TryAddWithoutValidation("Token", Server.ApiKey);
            using var response = await client.SendAsync(request);
            return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("order_id").GetInt32();
        });
        // Placing an order pays nothing yet; completing it here plays the part of the approval.
        Sync(() => WithdrawTests.Control("deposit/complete", new JsonObject { ["order_id"] = order }));

        Referral(new JsonObject { ["popup"] = new JsonObject { ["enabled"] = 0 } });
        OpenLobbyAs("1001");
        CloseWelcome();
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("ReferralEarningsButton"));
        var earnings = Panel(ReferralScene.EarningsName).GetComponent<LevelWiseReferHistory>()!;
        Host.RunUntil(() => earnings.rows.Count == 1, 10f, "the earnings row");
        Host.Steps(2);
        var row = earnings.rows[0].GetComponent<WithdrawtransactionsUI>()!;
        // The row component is shared with the withdrawals, so the field names do not fit: sr_no
        // holds the friend's id, coin the name and status the coins earned. The 10 is 10% of the
        // deposit of 100, which just meets the least deposit of 100 and stays under the cap of
        // 500.
        Assert.Equal(("1002", "Ravi Kumar", "10"), (row.sr_no!.Text, row.coin!.Text, row.status!.Text));
        Assert.False(earnings.loadinganim!.ActiveSelf);
        var sent = Sync(() => Server.LastRequest("/api/User/reffer_level"))!;
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", sent.ContentType);
        Assert.Equal("0", sent.Values["level"]);
        // Neither the other players' names nor the session reach the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("Ravi Kumar"));

        Host.RunFor(0.4f);
        Host.Click(Panel(ReferralScene.EarningsName).Find("Close")!);
        Host.RunFor(0.5f);
        Host.Click(Host.Find("MenuButton"));
        Host.RunFor(0.4f);
        Host.Click(Host.Find("StatementButton"));
        var statement = Panel(WithdrawScene.StatementName).GetComponent<StatementManager>()!;
        // The same reward is now looked up from the other side, as an entry in the referrer's
        // statement.
        Host.RunUntil(() => statement.statementobj.Count == 1, 10f, "the statement row");
        Host.Steps(2);
        // Cells are found by position: the second holds the kind of entry in its first label, the
        // fourth the amount in its second.
        var cells = statement.statementobj[0].Children;
        Assert.Equal("Referral", cells[1].GetComponentsInChildren<TextLabel>()[0].Text);
        // The 10 coins of the earnings row again, written here as a credit with its sign and in
        // brackets.
        Assert.Equal("(+10)", cells[3].GetComponentsInChildren<TextLabel>()[1].Text);
    }
}
