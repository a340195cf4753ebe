/*
 * Drives the settings panel, the daily bonus panel and the lobby header in a hosted app against a
 * local server, and judges them by what is drawn, stored, played and requested. A test signs a
 * player in with OpenLobbyAs, acts through clicks, and lets the host's clock run before it looks
 * at the result. State on the server has to be set with SetBonus before the lobby opens, because
 * the lobby's arrival is what asks for the bonus. The panel properties look their object up at
 * each use, so they still work after the home scene is loaded again.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Notifications;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Notifications;

/// <summary>
/// The tests share static state such as Preferences and AudioManager._instance, and xUnit does not
/// run tests of one collection in parallel.
/// </summary>
[Collection("Runtime")]
public sealed class SettingsAndBonusTests : MenuPanelTestBase
{
    const string BonusPath = "/api/User/welcome_bonus";
    const string CollectPath = "/api/User/collect_welcome_bonus";

    RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Runtime.Audio;
    SettingManager Settings => Panel("Settings").GetComponent<SettingManager>()!;
    DailyRewards Rewards => Lobby.GetComponent<DailyRewards>()!;
    SceneObject BonusPanel => Panel("Daily Bonus");

    /// <summary>
    /// Plays are recorded by clip name, so the folder and extension are cut from the path. Taking
    /// the path from a new AudioManager keeps the tests in step with its default.
    /// </summary>
    static readonly string Click = Path.GetFileNameWithoutExtension(new AudioManager().button_click_source);
    /// <summary>
    /// Counts from the start of the recording, so a test takes the number before a tap and compares
    /// it with the number after.
    /// </summary>
    int Clicks() => Audio.Plays.Count(p => p.ClipName == Click);
    bool MusicPlays => AudioManager._instance!.bgAudioSource!.IsPlaying;

    [Fact]
    public void The_switches_store_on_or_empty_start_and_stop_the_music_and_one_tap_is_one_click_however_often_the_panel_opened()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        // The music has to be heard first, or its absence after the switch would prove nothing.
        Host.RunUntil(() => MusicPlays, 5f, "the lobby's music");
        OpenFromMenu("SettingsButton");
        Assert.True(Settings.musicToggle!.IsOn);
        Assert.True(Settings.soundToggle!.IsOn);
        Host.Click(Settings.musicToggle.Object);
        // Off is stored as an empty string and on as "on"; no word for off exists.
        Assert.Equal("", Preferences.GetString("music"));
        Host.Steps(2);
        Assert.False(MusicPlays);
        Host.Click(Settings.musicToggle.Object);
        Assert.Equal("on", Preferences.GetString("music"));
        Host.RunUntil(() => MusicPlays, 5f, "the music again");
        Host.Click(Settings.soundToggle.Object);
        Assert.Equal("", Preferences.GetString("sound"));
        Host.Click(Settings.soundToggle.Object);
        Assert.Equal("on", Preferences.GetString("sound"));
        // Saved as well as set.
        Preferences.Store.Flush();
        // A second store opened on the same folder sees only what was written there, so the values
        // must have left the running store's memory.
        using (var saved = new PreferenceStore(PrefsFolder)) Assert.Equal(("on", "on"), (saved.GetString("music"), saved.GetString("sound")));

        // Two more openings make three in all. A listener added at each opening and never removed
        // would now give several clicks for one tap.
        ClosePanel("Settings");
        OpenFromMenu("SettingsButton");
        ClosePanel("Settings");
        OpenFromMenu("SettingsButton");
        ClosePanel("Settings");
        // A home-screen button and a menu entry each play exactly one click after three openings.
        foreach (var button in new[] { "Tab 2", "MenuButton" })
        {
            var clicks = Clicks();
            Host.Click(Host.Find(button));
            // Waits for the first click and then half a second longer, so that a doubled one has
            // time to arrive before the exact count.
            Host.RunUntil(() => Clicks() > clicks, 5f, $"the click of {button}");
            Host.RunFor(0.5f);
            Assert.Equal(clicks + 1, Clicks());
        }
        Assert.Equal(1, Settings.musicToggle.OnValueChanged.ListenerCount);

        // Sound off stops what plays and silences the next tap.
        Host.Click(Host.Find("SettingsButton"));
        Host.RunFor(0.4f);
        Host.Click(Settings.soundToggle.Object);
        // Taken after the switch was tapped, so a click played for that tap itself is not held
        // against the silence.
        var silent = Clicks();
        Host.Click(Host.Find("PrivacyButton"));
        Host.RunFor(0.3f);
        Assert.Equal(silent, Clicks());
        // The silent tap still does its work: the page opens, and the terms page then follows as
        // the second address.
        Assert.Single(Opened);
        Assert.EndsWith("/privacy-policy", Opened[0]);
        Host.Click(Host.Find("TurmsConditionButton"));
        Assert.EndsWith("/terms-conditions", Opened[1]);
    }

    [Fact]
    public void Two_of_seven_with_todays_coins_waiting_opens_by_itself_once_per_run_with_two_marks()
    {
        // Two days collected, with "0" meaning that today's coins are not yet taken.
        SetBonus("1001", 2, "0");
        OpenLobbyAs("1001");
        Host.RunUntil(() => BonusPanel.ActiveSelf, 10f, "the bonus panel");
        var rows = Rewards.dailyrewardlist;
        Assert.Equal(7, rows.Count);
        // A row's second child is the coin text; the mark is the first child of its first child.
        Assert.Equal(["10", "20", "30", "50", "75", "100", "150"], rows.Select(r => ChildText(r, 1)));
        // Marks fill from the first row: with 2 collected, rows 0 and 1 are marked and the other
        // five are not.
        Assert.Equal([true, true, false, false, false, false, false], rows.Select(r => r.GetChild(0).GetChild(0).ActiveSelf));
        Assert.Equal(2, Rewards.bonus!.collected_days);

        // The welcome banner sits over it; under it the bonus waits for the player.
        CloseWelcome();
        ClosePanel("Daily Bonus");
        // Loading the home scene again is a second arrival within the same run; the request count
        // below stays at 1, so the bonus is not even asked for again.
        Host.Runtime.Scenes.Load(Vantora.Platform.Lobby.HomePageScene.Name);
        AwaitLobby();
        Host.RunFor(1f);
        Assert.False(BonusPanel.ActiveSelf);
        Assert.Equal(1, Hits(BonusPath));
    }

    /// <summary>
    /// The first case has days left but today's coins taken; the other two have all seven days
    /// collected, where the flag for today makes no difference.
    /// </summary>
    [Theory]
    [InlineData(2, "1")]
    [InlineData(7, "0")]
    [InlineData(7, "1")]
    public void Todays_coins_taken_or_every_day_collected_stays_shut_until_the_player_asks(int collected, string today)
    {
        SetBonus("1001", collected, today);
        OpenLobbyAs("1001");
        Host.RunUntil(() => Hits(BonusPath) == 1, 10f, "the bonus check");
        // The request alone does not show that its reply was handled, so another second passes
        // before the panel is taken to be shut.
        Host.RunFor(1f);
        Assert.False(BonusPanel.ActiveSelf);
        CloseWelcome();

        OpenFromMenu("DailyRewardButton");
        Host.RunUntil(() => BonusPanel.ActiveSelf, 10f, "the bonus panel");
        // Opening by hand shows the same marks as an automatic opening, one for each collected
        // day.
        Assert.Equal(collected, Rewards.dailyrewardlist.Count(r => r.GetChild(0).GetChild(0).ActiveSelf));
        Assert.Equal("150", ChildText(Rewards.dailyrewardlist[6], 1));
    }

    [Fact]
    public void More_days_collected_than_the_reply_lists_opens_the_panel_unfilled_even_by_itself()
    {
        // Eight days against a list of seven. Today's flag is "1", which keeps the panel shut in
        // the ordinary cases, yet here it opens with empty texts and no marks.
        SetBonus("1001", 8, "1");
        OpenLobbyAs("1001");
        Host.RunUntil(() => BonusPanel.ActiveSelf, 10f, "the bonus panel");
        Assert.All(Rewards.dailyrewardlist, r => Assert.Equal("", ChildText(r, 1)));
        Assert.All(Rewards.dailyrewardlist, r => Assert.False(r.GetChild(0).GetChild(0).ActiveSelf));
    }

    [Fact]
    public void A_collect_is_sent_once_however_often_it_is_tapped_and_the_header_shows_the_new_wallet()
    {
        SetBonus("1001", 2, "0");
        OpenLobbyAs("1001");
        Host.RunUntil(() => BonusPanel.ActiveSelf, 10f, "the bonus panel");
        CloseWelcome();
        Assert.Equal("125.50", Host.Find("Wallet").GetComponent<TextLabel>()!.Text);
        // The 300 ms delay keeps the first request under way while the second and third taps land;
        // without it they might meet a finished collect.
        Sync(() => Server.SetFault(CollectPath, "delay", ms: 300));
        var collect = Host.Find("CollectButton");
        Host.Click(collect);
        Host.Click(collect);
        Host.Click(collect);
        Host.RunUntil(() => ToastText == "Bonus collected successfully", 10f, "the collect's toast");
        // 125.50 and the third day's 30 coins, into the bonus balance.
        Host.RunUntil(() => Host.Find("Wallet").GetComponent<TextLabel>()!.Text == "155.50", 10f, "the new wallet");
        // The bonus balance held 10.00 before, so 30 more makes 40.00.
        Assert.Equal("40.00", Preferences.GetString("bonus"));
        Host.RunFor(0.5f);
        Assert.False(BonusPanel.ActiveSelf);
        Assert.Equal(1, Hits(CollectPath));

        // A second collect on the same server day is refused, and the player is told.
        OpenFromMenu("DailyRewardButton");
        Host.RunUntil(() => BonusPanel.ActiveSelf, 10f, "the bonus panel");
        Assert.Equal(3, Rewards.dailyrewardlist.Count(r => r.GetChild(0).GetChild(0).ActiveSelf));
        Host.RunFor(0.4f);
        ClickAndAwaitToast(collect, "Today's bonus is already collected");
        // Waits for a further wallet request, since the label already reads 155.50 and would pass
        // before a refused collect had any chance to change it.
        Host.RunUntil(() => Hits("/api/User/wallet") >= 2, 10f, "the wallet refresh");
        Host.RunFor(0.2f);
        Assert.Equal("155.50", Host.Find("Wallet").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// The same header is checked in landscape and in portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Four_header_buttons_fit_clear_of_each_other_and_of_the_wallet_and_each_tab_has_one_highlight(int width, int height)
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        // The size changes while the lobby is open, and the frames after it let the layout follow
        // before anything is measured.
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.Steps(2);
        var names = new[] { "MenuButton", "WithdrawButton", "HistoryButton", "LogoutButton" };
        var captions = new[] { "Menu", "Withdraw", "History", "Logout" };
        var boxes = names.Select(n => Host.Drawn(n, DrawKind.Shape, step: true)).ToList();
        var pill = Host.Drawn("WalletPill", DrawKind.Shape);
        var header = Host.Drawn("Header", DrawKind.Shape);
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.False(pill.Overlaps(boxes[i]), $"{names[i]} runs into the wallet");
            Assert.True(header.Holds(boxes[i]), $"{names[i]} leaves the header");
            // Starting at i + 1 compares each pair once, six pairs for four buttons.
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"{names[i]} runs into {names[j]}");
            // The caption must be drawn exactly once in the frame, otherwise it would be unclear
            // which text belongs to the button.
            var text = DrawnBoxes.Of(Assert.Single(Host.Renderer.LastFrame, c => c.Kind == DrawKind.Text && c.Text == captions[i]));
            Assert.True(boxes[i].Holds(text), $"the caption of {names[i]} runs out of it");
        }

        var rail = Host.Find("Rail").GetComponent<SelectGamesMenu>()!;
        Assert.Equal(Vantora.Platform.Lobby.LobbyTiles.Tabs.Length, rail.images.Count);
        Host.Click(Host.Find("Tab 3"));
        Assert.Equal(["Tab 3"], rail.images.Where(i => i.Object.ActiveSelf).Select(i => i.Object.Name));
        // The highlight has the same name as the tab that holds it, so only the parent shows that
        // it sits in the right one.
        Assert.Equal("Tab 3", rail.images.Single(i => i.Object.ActiveSelf).Object.Parent!.Name);
    }
}
