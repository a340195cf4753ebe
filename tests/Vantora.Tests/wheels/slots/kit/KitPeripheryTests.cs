/*
 * Checks the helpers around the slot kit against expected values worked out in the tests
 * themselves. Pure helpers are called directly, while components are put on small scene objects
 * and moved through time with Host.Step or Host.RunFor. Preferences, GlobalTimer.UtcNow and
 * SystemBrowser.Opener are static state, so each is set before the code that reads it runs.
 * Refused input has to give null, false or an empty list and leave earlier values as they were.
 */
using System.Numerics;
using Rondel;
using RondelFW;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Wheels.Slots.Kit;

/// <summary>The kit's periphery on its own: curves, JSON, timers, the sound pool, files, links, lamps and the data tools.</summary>
[Collection("Runtime")]
public sealed class KitPeripheryTests : AppTestBase
{
    public static TheoryData<float> CurveTimes => new() { 0f, 0.25f, 0.5f, 0.9f };

    [Theory]
    [MemberData(nameof(CurveTimes))]
    public void Catmull_rom_points_follow_the_formula_and_pass_through_the_control_points(float t)
    {
        Vector2 p0 = new(0, 0), p1 = new(10, 20), p2 = new(30, 10), p3 = new(40, 40);
        // At t = 0 this gives p1 and at t = 1 it gives p2, so the outer points only bend the
        // curve. At t = 0.5 it gives (20, 14.375).
        var expected = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
        var got = CatmullRommCurve.Point(p0, p1, p2, p3, t);
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        var points = CatmullRommCurve.GetPoints(new[] { p0, p1, p2, p3 }, 4);
        // Four control points make three segments of 4 steps, and the closing end point makes 3 *
        // 4 + 1 = 13.
        Assert.Equal(13, points.Count);
        // The control points sit at multiples of 4 and are compared without a tolerance, so
        // rounding at a segment's ends would fail here.
        Assert.Equal(new[] { p0, p1, p2, p3 }, new[] { points[0], points[4], points[8], points[12] });
    }

    [Fact]
    public void The_pay_table_and_a_tape_go_to_json_and_back_and_bad_text_changes_nothing()
    {
        var rows = new List<PayLine> { new(new[] { 1, 1, 1, -1, -1 }, 5, 2, 3, 1) { useWildInFirstPosition = true }, new(new[] { 2, 2, 2, 2, 2 }, 25) };
        var back = KitJson.ReadPayTable(KitJson.PayTable(rows));
        // Comparing the two texts covers what the writer puts out without needing equality on
        // PayLine.
        Assert.Equal(KitJson.PayTable(rows), KitJson.PayTable(back));
        // A flag the writer dropped would be missing from both texts alike, so it is checked on
        // the object.
        Assert.True(back[0].useWildInFirstPosition);
        Assert.Equal(new[] { 3, 1, 4, 1, 5 }, KitJson.ReadTape(KitJson.Tape(new[] { 3, 1, 4, 1, 5 })));
        // One bad element spoils a whole tape: a negative id, a string, broken text or an object
        // instead of an array gives null.
        foreach (var bad in new[] { "", "{", "[1,-2]", "[\"x\"]", "{\"line\":1}" }) Assert.Null(KitJson.ReadTape(bad));
        // The pay table drops bad entries one by one and returns what is left, here nothing. A
        // cell of -7 is refused although the -1 cells above pass.
        Assert.Empty(KitJson.ReadPayTable("[{\"line\":[1,-7]},{\"pay\":3},12]"));
        var reel = new SceneObject("Reel").AddComponent<SlotGroupBehavior>();
        reel.symbOrder = new List<int> { 0, 1, 2 };
        // The first element is valid and the second is not, so an order assigned while reading
        // would already have lost its old values.
        Assert.False(reel.SetOrderFromJson("[0,\"a\"]"));
        Assert.Equal(new[] { 0, 1, 2 }, reel.symbOrder);
        Assert.True(reel.SetOrderFromJson(reel.OrderToJsonString()));
    }

    [Fact]
    public void A_stored_timer_runs_on_the_clock_it_is_given()
    {
        var now = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so each later assignment to now moves
        // the timer's clock.
        GlobalTimer.UtcNow = () => now;
        var timer = new GlobalTimer();
        // A timer that was not started counts as passed.
        Assert.True(timer.IsTimePassed);
        timer.Start(TimeSpan.FromMinutes(90));
        Assert.Equal(now.Ticks.ToString(), Preferences.GetString("timer_default_startTick"));
        Assert.Equal(now.AddMinutes(90).Ticks.ToString(), Preferences.GetString("timer_default_endTick"));
        var passed = 0;
        timer.TimePassedEvent += () => passed++;
        now = now.AddMinutes(30);
        timer.Tick();
        // 90 minutes less the 30 that went by leave one hour.
        Assert.Equal("01:00:00", TimeSpanHolder.From(timer.RestTime).ToString());
        // a new timer of the same name reads the stored ticks
        Assert.Equal(TimeSpan.FromHours(1), new GlobalTimer().RestTime);
        // The clock is now 10:30, past the end at 9:30. Two ticks follow to show that the event is
        // raised once and not on each later tick.
        now = now.AddHours(2);
        timer.Tick();
        timer.Tick();
        Assert.Equal(1, passed);
        var session = new SessionTimer();
        session.Start(2);
        // The session timer adds up the seconds it is handed: 1.5 is short of 2, and 2.5 ends it.
        session.Update(1.5f);
        Assert.True(session.IsRunning);
        session.Update(1f);
        Assert.False(session.IsRunning);
        Assert.DoesNotContain(Preferences.Store.Keys, k => k.StartsWith("session", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_pool_is_bounded_and_the_music_volume_glides_to_its_stored_value()
    {
        Preferences.SetString("sound", "on");
        Preferences.SetString("music", "on");
        var master = new SceneObject("SoundMaster").AddComponent<SoundMaster>();
        master.audioSourcesMaxCount = 2;
        var clip = KitClips.Get("background")!;
        var backend = (RecordingAudioBackend)Host.Runtime.Audio;
        for (var i = 0; i < 3; i++) master.PlayClip(0, clip);
        // The third play must not grow the pool beyond audioSourcesMaxCount.
        Assert.Equal(2, master.pool.Count);
        Assert.Equal(2, backend.PlayingClipNames.Count);
        master.StopAllClip();
        Assert.Empty(backend.PlayingClipNames);
        master.currentMusic = clip;
        master.PlayCurrentMusic();
        master.SetMusicVolume(0.25f);
        Host.Step();
        // After one step the volume is strictly between silence and the target, which rules out a
        // jump straight to 0.25.
        Assert.InRange(master.MusicSource!.Volume, 0.001f, 0.249f);
        Host.RunFor(0.7f);
        Assert.Equal(0.25f, master.MusicSource.Volume, 3);
        Assert.Equal("0.25", Preferences.GetString(SoundMaster.MusicVolumeKey));
        // the stored settings come back with the next sound master
        master.SetSoundOn(false);
        var again = new SceneObject("SoundMaster2").AddComponent<SoundMaster>();
        // The second sound master was given no settings of its own, so both values can come only
        // from the preferences.
        Assert.Equal((false, 0.25f), (again.SoundOn, again.MusicVolume));
    }

    /// <summary>
    /// A name with a folder separator or a parent reference, or an empty one, is refused before
    /// anything is written.
    /// </summary>
    public static TheoryData<string, bool> FileNames => new()
    {
        { "paytable.json", true }, { "../escape.txt", false }, { "a/b.txt", false }, { "..", false }, { "", false },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void Kit_files_stay_in_the_app_folder_one_name_each(string name, bool written)
    {
        Assert.Equal(written, FileWorker.WriteText(name, "[1,2,3]"));
        if (!written) return;
        Assert.Equal("[1,2,3]", FileWorker.ReadText(name));
        // The checksum is the SHA-256 of the text's UTF-8 bytes in lowercase hex; uppercase digits
        // would not match.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("[1,2,3]"u8.ToArray())).ToLowerInvariant(), FileWorker.Checksum(name));
        Assert.StartsWith(PrefsFolder, Path.Combine(FileWorker.Folder(), name), StringComparison.Ordinal);
    }

    public static TheoryData<string, bool> Links => new()
    {
        { "https://example.org/rate", true }, { "http://example.org/rate", false }, { "file:///etc/passwd", false }, { "", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_rate_us_button_opens_only_a_configured_https_link(string url, bool opened)
    {
        var seen = new List<Uri>();
        // Replacing the opener keeps a real browser from starting and records what would have been
        // opened.
        SystemBrowser.Opener = u => { seen.Add(u); return true; };
        var o = new SceneObject("RateUs");
        Vantora.Foundation.Ui.Rect(o).At(new Vector2(0.5f), new Vector2(100, 50));
        o.AddComponent<Vantora.Engine.UI.Image>();
        o.AddComponent<Button>();
        // The url is set after the component is added, so the component must read it later than
        // its creation.
        o.AddComponent<RateUsButton>().url = url;
        Host.Step();
        Host.Click(o);
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Lamps_run_their_pattern_round_the_ring()
    {
        var ring = new SceneObject("Ring").AddComponent<LampsControllerGUI>();
        for (var i = 0; i < 6; i++) ring.lamps.Add(new SceneObject("Lamp" + i, ring.Object).AddComponent<Vantora.Engine.UI.Image>());
        Host.Step(0.01f);
        Assert.Equal(new[] { true, false, false, true, false, false }, Enumerable.Range(0, 6).Select(ring.IsLit));
        // Slightly more than one step time moves the pattern on by one lamp: lamps 0 and 3 hand
        // over to 1 and 4.
        Host.RunFor(ring.stepTime * 1.01f);
        Assert.Equal(new[] { false, true, false, false, true, false }, Enumerable.Range(0, 6).Select(ring.IsLit));
    }

    /// <summary>
    /// Choosing none has one result, the empty choice, and choosing more than there are has none.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10)]
    [InlineData(4, 0, 1)]
    [InlineData(3, 4, 0)]
    public void Combinations_are_counted_and_listed_alike(int n, int k, long count)
    {
        Assert.Equal(count, ComboCounterT.Count(n, k));
        var items = Enumerable.Range(0, n).ToList();
        // Each choice becomes text because Distinct would compare lists by reference and miss a
        // repeated choice.
        var listed = ComboCounterT.Choose(items, k).Select(c => string.Join(",", c)).ToList();
        Assert.Equal(count, listed.Count);
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // a row of three concrete cells after the first has three wild variants of one, two and three wilds
        Assert.Equal(1 + 7, ComboCounter.FullRowsCount(new[] { new PayLine(new[] { 0, 0, 0, 0 }, 1) }, 4, 9, _ => true));
    }

    [Fact]
    public void The_data_tools_log_the_figures_of_a_tiny_machine()
    {
        var slotObject = new SceneObject("Slot");
        // The machine stays inactive until its reels, pay table and lines are set, so it becomes
        // active complete.
        slotObject.SetActive(false);
        var slot = slotObject.AddComponent<SlotController>();
        // ToArray runs the query once; enumerated again, it would create new reel objects.
        var reels = Enumerable.Range(0, 3).Select(g =>
        {
            var r = new SceneObject("Reel" + g, slotObject).AddComponent<SlotGroupBehavior>();
            r.symbOrder = new List<int> { 0, 0, 1, 2 };
            return r;
        }).ToArray();
        slot.slotGroupsBeh = reels;
        slot.payTable = new List<PayLine> { new(new[] { 0, 0, 0 }, 10), new(new[] { 1, 1, -1 }, 2) };
        slot.lines = new List<int[]> { new[] { 1, 1, 1 } };
        slotObject.SetActive(true);
        Host.Step();
        // symbol 0 is half the tape; row (0,0,0) = 0.5^3, its share 12.5 % x 10; row (1,1,-1) = 0.25^2
        var (p, payout, _) = slot.CreatePayTable();
        Assert.Equal(0.125 + 0.0625, p, 6);
        // 125 from the first row and 12.5 from the second make 137.5.
        Assert.Equal(0.125 * 100 * 10 + 0.0625 * 100 * 2, payout, 6);
        Assert.Contains(LogLines, l => l.Contains("Pay table probabilities", StringComparison.Ordinal));
        var (pay, combos, average) = slot.CalcWin();
        // Three reels with four stops each have 4 * 4 * 4 = 64 combinations.
        Assert.Equal(64, combos);
        Assert.Equal((double)pay / 64, average);
        Assert.Contains(LogLines, l => l.Contains("Full payout", StringComparison.Ordinal) && l.Contains(" ms", StringComparison.Ordinal));
        // With a count given, that many spins are evaluated, even beyond the 64 distinct
        // combinations.
        Assert.Equal(1000, slot.CalcWin(1000).combos);
        Assert.Equal(0.5, slot.slotGroupsBeh[0].GetReelSymbHitPropabilities(3)[0]);
        Assert.True(slot.SetPayTableFromJson(slot.PaytableToJsonString()));
        Assert.False(slot.SetPayTableFromJson("not json"));
        // The refused text must leave the two rows in place.
        Assert.Equal(2, slot.payTable.Count);
    }
}
