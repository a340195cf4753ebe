/*
 * Plays the slot demo scene on the headless host by clicking its named buttons, then reads labels,
 * components and preferences. The constructor stores the settings, installs a clock and loads the
 * scene, so each test starts from a fresh machine with one line selected. Deal decides what the
 * next spins show, and RunUntil advances the game until a state is reached or its time limit runs
 * out. Several tests also check that the stored wallet text is untouched, since the kit keeps its
 * own coins under another key.
 */
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Tests.Foundation;
using Vantora.Wheels.Slots;

namespace Vantora.Tests.Wheels.Slots.Kit;

/// <summary>"SlotKitDemo" on the headless host, played through its buttons: spins, lines, hold, auto spin and the periphery.</summary>
[Collection("Runtime")]
public sealed class SlotKitDemoTests : AppTestBase
{
    /// <summary>
    /// Tests move the timers forward by assigning this field, because the clock set in the
    /// constructor reads it at each call.
    /// </summary>
    DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public SlotKitDemoTests()
    {
        // The preferences and the clock come before LoadScene so that components find them when
        // they start. The decimals in the wallet would reveal a rewrite as whole coins.
        Preferences.SetString("wallet", "1000.50");
        Preferences.SetString("sound", "on");
        Preferences.SetString("music", "on");
        GlobalTimer.UtcNow = () => _now;
        VantoraApp.RegisterScenes(Host.Runtime);
        Host.LoadScene(SlotKitDemoScene.Name);
        // A short run lets the scene settle before the first click.
        Host.RunFor(0.2f);
    }

    SlotController Slot => Host.Find("Machine").GetComponent<SlotController>()!;
    SlotControls Controls => Host.Find("Machine").GetComponent<SlotControls>()!;
    SlotPlayer Player => Host.Find("Machine").GetComponent<SlotPlayer>()!;
    /// <summary>A label's text by its name, or by "parent/child" for labels that share a name.</summary>
    string Text(string name)
    {
        var parts = name.Split('/');
        // The second argument lets the search reach inactive objects too, such as a pop-up that is
        // still closed.
        var o = Host.Find(parts[0], true);
        foreach (var p in parts.Skip(1)) o = o.FindDeep(p) ?? throw new InvalidOperationException("no " + name);
        return o.GetComponent<TextLabel>()!.Text;
    }

    /// <summary>The next spins show this grid: rows top, middle, bottom, one letter per reel.</summary>
    void Deal(string top, string middle, string bottom)
    {
        // The callback gets a reel's index and its tape, and stays in force for later spins until
        // another one replaces it.
        Host.Find("Machine").GetComponent<KitDemo>()!.shuffle = (g, tape) =>
        {
            // A tape is written bottom row first. For AAAAA, BCDBC, CDBCD the first reel gets C,
            // B, A.
            tape[0] = Code(bottom[g]);
            tape[1] = Code(middle[g]);
            tape[2] = Code(top[g]);
        };
        // An id is the letter's position in Glyphs; a letter that is not there would become -1, so
        // deals must keep to those glyphs.
        static int Code(char c) => Array.IndexOf(SlotKitDemoScene.Glyphs, c.ToString());
    }

    void SpinAndSettle()
    {
        Host.Click("SpinButton");
        // This waits for the end of the spin cycle, not of the win display, which may still be
        // running afterwards.
        Host.RunUntil(() => !Slot.slotsRunned, 10f, "the cycle to end");
    }

    /// <summary>
    /// 25 + 2 * 10 + 6 * 5 = 75, times the line bet of 20. The two lines of four differ from the
    /// straight one on the last reel alone; the six of three leave the top row on reel four, with
    /// two rows there and three on the last.
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Spins => new()
    {
        // top row A on every reel: the straight line pays 25, two lines of four 10 each, six of three 5 each
        { "AAAAA", "BCDBC", "CDBCD", 75 * 20, 0, "LINE 1  WIN 25" },
        // three scatters anywhere pay 5 (x the line bet) and three free spins
        { "SBSDA", "ABCSA", "ABCDA", 5 * 20, 3, "SCATTER WIN 5" },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_spin_pays_its_lines_and_scatters_in_kit_coins_and_leaves_the_wallet(string top, string middle, string bottom, int coins, int freeSpins, string firstShown)
    {
        Deal(top, middle, bottom);
        var before = Player.Coins;
        // Otherwise the scatter case would go on to play its free spins and change the count and
        // the win before they are checked.
        Controls.autoPlayFreeSpins = false;
        SpinAndSettle();
        Assert.Equal(coins, Player.WinCoins);
        // The win is added to the full earlier balance; no stake is missing from it.
        Assert.Equal(before + coins, Player.Coins);
        // The format groups thousands, so 1500 reads "1,500" and 100 stays "100".
        Assert.Equal(coins.ToString("0,0", System.Globalization.CultureInfo.InvariantCulture), Text("WinCoins"));
        Assert.Equal(freeSpins, Controls.FreeSpins);
        // The display starts after the cycle, so its first text is waited for.
        Host.RunUntil(() => Text("WinInfo") == firstShown, 5f, firstShown);
        Assert.Equal("1000.50", Preferences.GetString("wallet"));
        Assert.Equal(Player.Coins.ToString(), Preferences.GetString("wexa_slot_coins"));
        // A winning spin adds 2 to the progress; the next test shows 0.5 for one without a win.
        Assert.Equal(2f, Player.LevelProgress);
    }

    [Fact]
    public void A_spin_without_a_win_adds_half_a_percent_of_progress_and_a_new_spin_cancels_the_display()
    {
        // Reel one shows just As and reel two just Bs, so no line can start with two alike. There
        // is no scatter, and the six As stay below the seven of the mini jackpot.
        Deal("ABCDA", "ABCDA", "ABCDA");
        SpinAndSettle();
        Assert.Equal(0, Player.WinCoins);
        Assert.Equal(0.5f, Player.LevelProgress);
        Deal("AAAAA", "BCDBC", "CDBCD");
        SpinAndSettle();
        // The new spin has to come while the display is showing something, or its cancelling would
        // not be tested.
        Host.RunUntil(() => Slot.winController!.IsShowing && Text("WinInfo") != "", 3f, "the display");
        Host.Click("SpinButton");
        Host.Step();
        Assert.Equal("", Text("WinInfo"));
        Assert.DoesNotContain(Slot.linesController!.Lines, l => l.IsVisible);
    }

    [Fact]
    public void Every_jackpot_grows_each_spin_and_ten_alike_win_the_mega_jackpot()
    {
        Deal("ABCDA", "ABCDA", "ABCDA");
        SpinAndSettle();
        // The counters start at 10, 20 and 1000, and one spin adds 1 to each.
        Assert.Equal(("11", "21", "1,001"), (Text("MiniJackPot/Value"), Text("MaxiJackPot/Value"), Text("MegaJackPot/Value")));
        Assert.Equal(11, Preferences.GetInt(Controls.MiniKey));
        // ten Ds in view: the mega jackpot pays its counter, shows its pop-up, and starts again from 1000
        Deal("DDDDD", "DDDDD", "ABCAB");
        var before = Player.Coins;
        Host.Click("SpinButton");
        // The pop-up is inactive until the win, so it is looked up with inactive objects included.
        Host.RunUntil(() => Host.Find("JackPotPopUp", true).ActiveSelf, 10f, "the jackpot pop-up");
        Assert.StartsWith("MEGA JACKPOT", Text("JackPotText"));
        Host.RunUntil(() => !Slot.slotsRunned, 10f, "the cycle to end");
        // 1000 plus one step for each of the two spins: the counter grows before the jackpot is
        // paid.
        Assert.Equal(1002, Slot.jackPotWinCoins);
        // A lower limit is enough, because the two rows of Ds may win on lines as well.
        Assert.True(Player.Coins >= before + 1002);
        Assert.Equal("1,000", Text("MegaJackPot/Value"));
    }

    [Fact]
    public void Free_spins_won_by_scatters_play_by_themselves_and_end_the_free_games()
    {
        var spins = 0;
        var kit = Host.Find("Machine").GetComponent<KitDemo>()!;
        kit.shuffle = (g, tape) =>
        {
            // The callback runs once for each reel, so spins are counted at reel 0. The other
            // reels rely on reel 0 coming first.
            if (g == 0) spins++;
            // the first spin shows three scatters, the free spins show nothing that pays
            var (top, middle, bottom) = spins == 1 ? ("SBSDA", "ABCSA", "ABCDA") : ("ABCDA", "ABCDA", "ABCDA");
            tape[0] = Array.IndexOf(SlotKitDemoScene.Glyphs, bottom[g].ToString());
            tape[1] = Array.IndexOf(SlotKitDemoScene.Glyphs, middle[g].ToString());
            tape[2] = Array.IndexOf(SlotKitDemoScene.Glyphs, top[g].ToString());
        };
        var (started, ended) = (0, 0);
        Slot.StartFreeGamesEvent += () => started++;
        Slot.EndFreeGamesEvent += () => ended++;
        Host.Click("SpinButton");
        Host.RunUntil(() => Text("FreeSpins") == "3 Free", 10f, "the free spins");
        // One paid spin and three free ones make four. The idle check keeps the wait from ending
        // inside the last spin.
        Host.RunUntil(() => Slot.spinCount == 4 && !Slot.slotsRunned, 30f, "the free spins to play");
        // The three free spins form one series: one start event and one end event.
        Assert.Equal(("0", 1, 1), (Text("FreeSpins"), started, ended));
        Assert.True(Host.Find("SpinButton").GetComponent<Button>()!.Interactable);
    }

    public static TheoryData<int, int, int> LinePresses => new()
    {
        { 2, 5, 5 },
        { 5, 5, 4 },
        { 5, 3, 2 },
        { 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(LinePresses))]
    public void A_line_button_selects_up_to_its_line_or_one_less(int selected, int pressed, int after)
    {
        // The scene starts with one line, so one click less than the wanted count is needed.
        for (var i = 1; i < selected; i++) Host.Click("LinesPlus");
        Assert.Equal(selected.ToString(), Text("LinesText"));
        Host.Click("LineButton" + pressed);
        Assert.Equal(after.ToString(), Text("LinesText"));
        // The label and the lines themselves must agree on the count.
        Assert.Equal(after, Slot.linesController!.Lines.Count(l => l.IsSelected));
        // The line bet is 20, so 4 lines cost 80.
        Assert.Equal((20 * after).ToString("0,0", System.Globalization.CultureInfo.InvariantCulture), Text("TotalBet"));
    }

    [Fact]
    public void All_possible_lines_are_made_and_max_bet_selects_them_at_the_top_line_bet()
    {
        var lines = Slot.linesController!.Lines;
        Assert.Equal(243, lines.Count);
        // Ray caster rows count from 0, and the last reel changes fastest: line index 3 moves the
        // fourth reel.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, lines[0].rayCasters.Select(r => r!.row));
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, lines[1].rayCasters.Select(r => r!.row));
        Assert.Equal(new[] { 0, 0, 0, 1, 0 }, lines[3].rayCasters.Select(r => r!.row));
        Host.Click("MaxBet");
        // 243 lines at the top line bet of 100 cost 24,300.
        Assert.Equal(("243", "100", "24,300"), (Text("LinesText"), Text("LineBetText"), Text("TotalBet")));
        // touching the bottom row of the window selects up to its straight line, the last one: it is selected, so one less
        Host.Click("TouchRow2");
        Assert.Equal("242", Text("LinesText"));
    }

    [Fact]
    public void Holding_reels_multiplies_the_bet_and_keeps_them_still()
    {
        Host.Click("Hold0");
        Host.Click("Hold1");
        // One line at 20 times the multiplier of 4 for two held reels gives 80.
        Assert.Equal(("x4", "80"), (Text("HoldMultiplier"), Text("TotalBet")));
        // at most two held: a third releases the earliest
        Host.Click("Hold2");
        Assert.Equal(new[] { false, true, true, false, false }, Slot.holdFeature!.holdReels);
        // The views are stored as text before the spin, to be compared with the held reels
        // afterwards.
        var before = Slot.slotGroupsBeh.Select(r => string.Join(",", r.Visible())).ToList();
        Host.Click("SpinButton");
        Host.RunFor(0.5f);
        // Half a second into the spin the reels turn exactly where the hold flags are false.
        Assert.Equal(new[] { true, false, false, true, true }, Slot.slotGroupsBeh.Select(r => r.IsRotating));
        Host.RunUntil(() => !Slot.slotsRunned, 10f, "the cycle to end");
        Assert.Equal(before[1], string.Join(",", Slot.slotGroupsBeh[1].Visible()));
        Assert.Equal(before[2], string.Join(",", Slot.slotGroupsBeh[2].Visible()));
    }

    [Fact]
    public void Holding_spin_for_two_seconds_starts_auto_spin_which_stops_after_its_count()
    {
        Deal("ABCDA", "ABCDA", "ABCDA");
        Host.Click("AutoSpinsPlus");
        Assert.Equal("2", Text("AutoSpinsText"));
        Assert.Equal(2, Preferences.GetInt(Controls.AutoSpinsKey));
        Assert.Equal("Hold for AutoSpin", Text("SpinButton/Caption"));
        // Press and Release are used apart because a click would let go long before the two
        // seconds.
        var at = Host.ScreenPointOf("SpinButton");
        Host.Press(at);
        Host.RunFor(2.2f);
        // Auto spin starts while the button is still down, and it has to carry on after the
        // release.
        Assert.True(Controls.Auto);
        Assert.Equal("AUTO", Text("SpinButton/Caption"));
        Host.Release(at);
        Host.RunUntil(() => !Controls.Auto, 20f, "auto spin to end");
        // Two is the chosen count, so neither the long press nor its release adds a spin.
        Assert.Equal(2, Slot.spinCount);
        Assert.Equal("Hold for AutoSpin", Text("SpinButton/Caption"));
    }

    [Fact]
    public void The_pay_table_window_pages_through_its_rows()
    {
        Host.Click("PayTableButton");
        Assert.True(Host.Find("PayTableWindow").ActiveSelf);
        Assert.Equal("1 / 3", Text("PageText"));
        Assert.Equal("25", Text("Row1/Pay"));
        Host.Click("Next");
        Assert.Equal("2 / 3", Text("PageText"));
        Host.Click("Previous");
        // From page 2 the first click leads to page 1 and this one wraps round to the last page.
        Host.Click("Previous");
        Assert.Equal("3 / 3", Text("PageText"));
        Assert.StartsWith("3 x S anywhere", Text("Scatter3"));
    }

    [Fact]
    public void The_daily_reward_follows_its_stored_timers_and_adds_kit_coins_only()
    {
        Host.Click("DailyButton");
        var start = Player.Coins;
        Host.Click("Claim");
        // The first day's reward is 100; the later balances show 200 for the second day in a row
        // and 100 after a gap.
        Assert.Equal(start + 100, Player.Coins);
        Assert.False(Host.Find("Claim").GetComponent<Button>()!.Interactable);
        Assert.True(Preferences.HasKey("dailyreward_endTick") && Preferences.HasKey("nextreward_startTick"));
        _now = _now.AddHours(24).AddSeconds(1);
        // The timers look at the clock while the host runs, so time has to pass there before the
        // button can be used again.
        Host.RunFor(0.1f);
        Host.Click("Claim");
        Assert.Equal(start + 300, Player.Coins);
        // a missed day starts again from the first day's reward
        _now = _now.AddHours(49);
        // 49 hours after the last claim is more than a full day late, so the series starts over.
        Host.RunFor(0.1f);
        Host.Click("Claim");
        Assert.Equal(start + 400, Player.Coins);
        Assert.Equal("1000.50", Preferences.GetString("wallet"));
    }

    [Fact]
    public void A_level_up_reward_and_an_opened_chest_add_kit_coins_and_the_reset_restores_the_start()
    {
        var start = Player.Coins;
        Host.Click("MenuButton");
        // The half-second runs between clicks give the windows time to open and close.
        Host.RunFor(0.5f);
        Host.Click("AddFullLevel");
        Host.RunFor(0.5f);
        Assert.Equal(1, Player.Level);
        Assert.Equal("LEVEL 1", Text("LevelText"));
        // The level label is already right, but the window takes a little longer to appear.
        Host.RunFor(0.5f);
        Assert.True(Host.Find("LevelUpWindow").ActiveSelf);
        Assert.Contains("3,000", Text("LevelUpText"));
        Host.Click("Collect");
        // The reward is in the balance once Collect has been clicked.
        Assert.Equal(start + 3000, Player.Coins);
        Host.Click("MenuButton");
        Host.RunFor(0.5f);
        Assert.False(Host.Find("HighRoller").GetComponent<Button>()!.Interactable);
        // The button unlocks at level 3 and the player is at level 1.
        Assert.Equal("LEVEL 3", Host.Find("HighRoller").FindDeep("LockText")!.GetComponent<TextLabel>()!.Text);
        Host.Click("Close");
        Host.RunFor(0.5f);

        Host.Click("MenuButton");
        Host.RunFor(0.5f);
        Host.Click("OpenChest");
        Host.RunFor(0.5f);
        var chest = Host.Find("Chest1").GetComponent<ChestBehavior>()!;
        Host.Click("Chest1");
        // The chest's content may differ from run to run, so the expected sum uses the chest's own
        // amount.
        Assert.Equal(start + 3000 + chest.coins, Player.Coins);
        Assert.Contains(chest.coins, new[] { 250, 500, 1000 });
        // Picking one chest opens the others too, so there is no second pick.
        Assert.All(Host.Find("ChestWindow").GetComponentsInChildren<ChestBehavior>(), c => Assert.True(c.IsOpen));

        Host.Click("Close");
        Host.Click("MenuButton");
        Host.RunFor(0.5f);
        Host.Click("ResetPlayer");
        Host.RunFor(0.5f);
        // The reset waits for this confirmation.
        Host.Click("Yes");
        Assert.Equal(1000, Player.Coins);
        Assert.Equal("1000.50", Preferences.GetString("wallet"));
    }

    [Fact]
    public void The_sound_buttons_store_the_kit_switches_and_gate_its_clips()
    {
        var backend = (RecordingAudioBackend)Host.Runtime.Audio;
        var master = SoundMaster.Instance!;
        var clip = KitClips.Get("chip")!;
        master.PlayClip(0, clip);
        Assert.Contains("chip", backend.PlayingClipNames);
        Host.Click("SoundMenuButton");
        Host.Click("SoundButton");
        // The default of 1 would read as on, so a 0 proves that the switch was really stored.
        Assert.Equal(("SOUND OFF", 0), (Text("SoundButton/Text"), Preferences.GetInt(SoundMaster.SoundOnKey, 1)));
        // Switching off also stops a clip that is already playing.
        Assert.DoesNotContain("chip", backend.PlayingClipNames);
        master.PlayClip(0, clip);
        Assert.DoesNotContain("chip", backend.PlayingClipNames);
        Host.Click("SoundButton");
        // The kit's switch is on again, but the app's own "sound" setting no longer says "on", and
        // a clip needs both.
        Preferences.SetString("sound", "");
        master.PlayClip(0, clip);
        Assert.DoesNotContain("chip", backend.PlayingClipNames);
    }
}
