/*
 * Exercises the download tile and the component that links lobby buttons to tiles, with
 * FakeContent standing in for the network. A test sets the fake's size, answer or download, opens
 * the lobby and clicks a tile; the tile asks for the size, then opens the scene or starts a
 * download that the test moves by hand. Results are read from the tile's look, the log, the toast,
 * the active scene and the calls the fake recorded. Time is the host's, so waits of two minutes
 * cost only frames.
 */
using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Content;

/// <summary>The download tile and the lobby's download component, on a content system the test controls.</summary>
[Collection("Runtime")]
public sealed class LoaderScriptTests : AppTestBase
{
    /// <summary>
    /// As created it reports zero bytes missing, so a press opens the scene. With a size set and no
    /// NextDownload, the download stays open until the test or the tile ends it.
    /// </summary>
    readonly FakeContent _content = new();
    readonly ContentScenes _scenes;

    public LoaderScriptTests()
    {
        SceneLoader.Content = _content;
        _scenes = ContentScenes.Register(Host.Runtime, "point", "Rummy_13.scene", "pool");
    }

    string Active => Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// Tiles is filled as the lobby loads, so the tile is looked up afterwards. The key must be one
    /// registered in the constructor, or the lookup throws.
    /// </summary>
    LoaderScript OpenLobby(string key = "point")
    {
        Host.LoadScene(ContentScenes.Lobby);
        Host.Step();
        return _scenes.Tiles[key];
    }

    static void AssertLookIsNormal(LoaderScript tile)
    {
        Assert.False(tile.Panel!.ActiveSelf);
        Assert.All(tile.AllImages, i => Assert.Equal(1f, i.Color.A));
    }

    // --- the key table and the numbers -----------------------------------------------------------------

    [Theory]
    [InlineData("point", "PointTable.scene")]
    [InlineData("pool", "Join_Table(Pool).scene")]
    [InlineData("deal", "Join_Table(Deal).scene")]
    [InlineData("teenpatti", "TeenPatti_GamePlay.scene")]
    [InlineData("Rummy_13.scene", "Rummy_13.scene")]
    [InlineData("Point", "Point")]
    [InlineData("point ", "point ")]
    [InlineData("", "")]
    public void Four_group_keys_name_their_scene_and_any_other_key_is_its_own_address(string key, string address) =>
        Assert.Equal(address, LoaderScript.SceneAddressOf(key));

    /// <summary>
    /// The share times 100 is rounded with halves to the even number: 12.5 gives 12, 37.5 gives 38,
    /// 62.5 gives 62 and 0.5 gives 0. The 0.29 row guards against truncation, which could show 28,
    /// and 0.999 shows 100 before the download has ended.
    /// </summary>
    [Theory]
    [InlineData(0f, "Downloading.. 0%")]
    [InlineData(0.125f, "Downloading.. 12%")]
    [InlineData(0.375f, "Downloading.. 38%")]
    [InlineData(0.625f, "Downloading.. 62%")]
    [InlineData(0.005f, "Downloading.. 0%")]
    [InlineData(0.29f, "Downloading.. 29%")]
    [InlineData(0.999f, "Downloading.. 100%")]
    [InlineData(1f, "Downloading.. 100%")]
    public void Progress_shows_the_share_as_a_whole_percentage_with_halves_to_even(float share, string shown)
    {
        var tile = OpenLobby();
        // Red beforehand, so the white checked below can only come from UpdateProgress.
        tile.text!.Color = Color.Red;
        tile.UpdateProgress(share);
        Assert.Equal(shown, tile.text.Text);
        Assert.Equal(Color.White, tile.text.Color);
        Assert.True(tile.Panel!.ActiveSelf);
        // The bar takes the exact share, while the text takes the rounded percentage.
        Assert.Equal(share, tile.slider!.FillAmount);
        Assert.Contains(LogLines, l => l == $"Debug: Percent %:{LoaderScript.PercentOf(share)}Progress %:{share.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Alpha is given on a scale of 0 to 255 and stored as a fraction: 300 is cut to 255 and gives
    /// 1, 180 gives about 0.706, -5 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 1f)]
    [InlineData(255f, 1f)]
    [InlineData(180f, 180f / 255f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void Transparency_is_clamped_to_0_255_and_leaves_the_colours_alone(float alpha, float expected)
    {
        var tile = OpenLobby();
        // ToList copies the colours now; a lazy query would read them after the change and compare
        // them with themselves.
        var before = tile.AllImages.Select(i => i.Color).ToList();
        tile.SetTransparency(alpha);
        for (var i = 0; i < before.Count; i++)
        {
            var c = tile.AllImages[i].Color;
            Assert.Equal((before[i].R, before[i].G, before[i].B), (c.R, c.G, c.B));
            Assert.Equal(expected, c.A, 5);
        }
    }

    /// <summary>
    /// Each row gives the number of children and the index of the one taken as panel. A fourth
    /// child changes nothing; with one or two, the first child is both art and panel.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void The_panel_is_the_third_child_or_with_fewer_than_three_children_the_first(int children, int panelAt)
    {
        var canvas = Ui.Canvas("Canvas");
        var tile = new SceneObject("Tile", canvas);
        // Kept inactive until the children and the script are in place, so the script first wakes
        // with the full tree and can find its parts.
        tile.SetActive(false);
        var made = new List<SceneObject>();
        for (var c = 0; c < children; c++)
        {
            var child = new SceneObject($"Child{c}", tile);
            made.Add(child);
            new SceneObject($"Child{c}.0", child).AddComponent<Image>();
            new SceneObject($"Child{c}.1", child).AddComponent<Image>();
            new SceneObject($"Child{c}.2", child).AddComponent<TextLabel>();
        }
        var script = tile.AddComponent<LoaderScript>();
        tile.SetActive(true);

        Assert.Same(made[panelAt], script.Panel);
        // Inside the panel the parts go by position: the second child is the bar and the third the
        // text.
        Assert.Same(made[panelAt].GetChild(1).GetComponent<Image>(), script.slider);
        Assert.Same(made[panelAt].GetChild(2).GetComponent<TextLabel>(), script.text);
        // The faded pictures come from the first child, whichever child is the panel.
        Assert.Equal(made[0].Children.Take(2).Select(c => c.GetComponent<Image>()), script.AllImages);
    }

    // --- a press ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("point", "PointTable", false)]
    [InlineData("Rummy_13.scene", "Rummy_13", true)]
    public void With_nothing_missing_a_press_opens_the_mapped_scene_behind_the_loading_window(string key, string scene, bool unmapped)
    {
        var tile = OpenLobby(key);
        // Dimmed first, so the normal look checked below must have been restored by the press.
        tile.SetTransparency(100f);
        Host.Click(tile.Object);
        // The content system is asked with the tile's own key; the mapping to a scene address is
        // applied only for opening.
        Assert.Equal(new[] { key }, _content.SizeQueries);
        Host.RunUntil(() => (Host.TryFind("LoadingWindow(Clone)") ?? Host.TryFind("LoadingWindow")) is not null, 2f, "the loading window");
        AssertLookIsNormal(tile);
        Host.RunUntil(() => Active == scene, 10f, scene);
        Assert.Contains($"Debug: CheckAndDownload Download Scene -- {key}", LogLines);
        Assert.Contains($"Debug: Group {key} is already downloaded.", LogLines);
        // This line is logged only for a key that is its own address, so the mapped key must not
        // produce it.
        Assert.Equal(unmapped, LogLines.Contains($"Debug: Name of Load Scene:{key}"));
        Assert.Contains(LogLines, l => l.StartsWith($"Debug: Scene name {LoaderScript.SceneAddressOf(key)} index "));
        Assert.Empty(_content.Downloads);
    }

    [Fact]
    public void With_content_missing_a_press_downloads_over_the_tile_and_does_not_open_the_scene()
    {
        _content.Size = 1000;
        var tile = OpenLobby();
        Host.Click(tile.Object);
        // The size check comes before the download, so the handle may not exist right after the
        // click.
        Host.RunUntil(() => _content.Downloads.Count == 1, 2f);
        var download = _content.Downloads[0];
        download.SetTotal(1000);
        download.Report(250);
        Host.Step();
        Assert.Equal("Downloading.. 25%", tile.text!.Text);
        Assert.All(tile.AllImages, i => Assert.Equal(180f / 255f, i.Color.A, 5));
        download.Report(750);
        download.Succeed();
        Host.Steps(2);

        Assert.Equal("Download Successfully...", Toast.Current?.Message);
        Assert.Equal(3f, Toast.Current!.Seconds);
        AssertLookIsNormal(tile);
        // The tile has to release the handle once it is done with it.
        Assert.True(download.IsReleased);
        // A press that downloads asks for the size twice, and opens nothing by itself afterwards.
        Assert.Equal(new[] { "point", "point" }, _content.SizeQueries);
        // Two more seconds give an unwanted scene load time to show.
        Host.RunFor(2f);
        Assert.Equal(ContentScenes.Lobby, Active);
        Assert.Contains("Debug: Group point needs to be downloaded. Size: 1000 bytes.", LogLines);
        Assert.Contains("Debug: Downloading point...", LogLines);
        Assert.Contains("Debug: Successfully downloaded group: point", LogLines);
    }

    [Fact]
    public void A_second_tap_while_busy_is_ignored_and_a_download_without_progress_gives_up_after_120_s()
    {
        _content.Size = 1000;
        var tile = OpenLobby();
        Host.Click(tile.Object);
        Host.RunUntil(() => _content.Downloads.Count == 1, 2f);
        _content.Downloads[0].SetTotal(1000);
        _content.Downloads[0].Report(100);
        // Half of the time-out passes without progress before the extra taps, which must neither
        // start a download nor restart the clock.
        Host.RunFor(60f);
        Host.Click(tile.Object);
        Host.Click(tile.Object);
        Assert.Single(_content.Downloads);
        Assert.Equal(2, _content.SizeQueries.Count);
        Assert.Equal(2, LogLines.Count(l => l == "Debug: CheckAndDownload ignored, the tile is busy -- point"));

        // The time-out counts from the last progress: 60 s have gone, 60 more end it.
        Host.RunFor(59f);
        // At 60 + 59 = 119 s the tile still waits; the 2 s below bring it to 121, past the limit
        // of 120.
        Assert.True(tile.IsBusy);
        Assert.Equal("Downloading.. 10%", tile.text!.Text);
        Host.RunFor(2f);
        Assert.False(tile.IsBusy);
        // Giving up also cancels the download, so it does not run on behind a tile that looks
        // free.
        Assert.True(_content.Downloads[0].CancellationToken.IsCancellationRequested);
        Assert.Contains("Error: Failed to download group: point", LogLines);
        Assert.Null(Toast.Current);
        AssertLookIsNormal(tile);

        // Pressing again repeats the check and the download.
        Host.Click(tile.Object);
        Assert.Equal(2, _content.Downloads.Count);
        Assert.True(tile.IsBusy);
    }

    [Fact]
    public void A_size_query_that_never_answers_gives_up_after_120_s_and_one_that_fails_is_only_logged()
    {
        var cancelled = false;
        // The answer never completes, and the registration on the token records whether the tile
        // cancels its query when it gives up.
        _content.SizeAnswer = c =>
        {
            c.Register(() => cancelled = true);
            return new TaskCompletionSource<long>().Task;
        };
        var tile = OpenLobby();
        Host.Click(tile.Object);
        // 119 s is just short of the limit and 2 s more pass it, as with a stalled download.
        Host.RunFor(119f);
        Assert.True(tile.IsBusy);
        Host.RunFor(2f);
        Assert.False(tile.IsBusy);
        Assert.True(cancelled);
        Assert.Contains("Error: Failed to get download size.", LogLines);

        _content.SizeAnswer = _ => Task.FromException<long>(new IOException("the content catalogue answered 500"));
        Host.Click(tile.Object);
        Host.Step();
        // Two in total: one from the time-out above and one from this failed query. The
        // exception's message is logged apart, as a warning.
        Assert.Equal(2, LogLines.Count(l => l == "Error: Failed to get download size."));
        Assert.Contains("Warning: the content catalogue answered 500", LogLines);
        AssertLookIsNormal(tile);
        Assert.Null(Toast.Current);
        Assert.Empty(_content.Downloads);
        Assert.Equal(ContentScenes.Lobby, Active);
    }

    [Fact]
    public void A_failed_download_is_only_logged_and_the_tile_goes_back_to_its_normal_look()
    {
        _content.Size = 500;
        // The handle has already failed when the tile receives it, so the tile must look at its
        // state and not only wait for a change.
        _content.NextDownload = () =>
        {
            var d = new ContentDownload(500);
            d.Fail("felt.bin: the content does not match the catalogue's digest");
            return d;
        };
        var tile = OpenLobby();
        Host.Click(tile.Object);
        Host.Steps(2);
        Assert.Contains("Error: Failed to download group: point", LogLines);
        Assert.Contains("Warning: felt.bin: the content does not match the catalogue's digest", LogLines);
        Assert.Null(Toast.Current);
        AssertLookIsNormal(tile);
        Assert.False(tile.IsBusy);
    }

    [Fact]
    public void A_tile_that_is_hidden_mid_download_comes_back_normal_and_free()
    {
        _content.Size = 1000;
        var tile = OpenLobby();
        Host.Click(tile.Object);
        Host.RunUntil(() => _content.Downloads.Count == 1, 2f);
        // No frame runs between hiding, showing and the checks, so the reset has to happen in the
        // switch itself. Otherwise the tile would come back dimmed and deaf to taps.
        tile.Object.SetActive(false);
        tile.Object.SetActive(true);
        Assert.False(tile.IsBusy);
        AssertLookIsNormal(tile);
    }

    // --- the lobby's download component ---------------------------------------------------------------

    [Fact]
    public void The_named_call_drives_the_pressed_tile_only_and_a_control_without_a_tile_is_refused()
    {
        _content.Size = 0;
        OpenLobby();
        // The pressed control is known only during a click, so a named call made outside one has
        // no tile to drive and is refused.
        Assert.Null(AddressableDownload.PressedControl);
        _scenes.Download.CheckAndDownload("point");
        Assert.Contains("Error: CheckAndDownload point: the pressed control has no LoaderScript.", LogLines);
        Assert.Empty(_content.SizeQueries);

        var canvas = Host.Find("Canvas");
        var plain = Ui.Button(canvas, "Plain", "PLAY", new Vector2(200, 80));
        Ui.Rect(plain.Object).At(new Vector2(0.5f, 0.1f), new Vector2(200, 80));
        // Bound like a tile but without a LoaderScript, so the refusal is tested during a real
        // click as well.
        _scenes.Download.Bind(plain, "pool");
        Host.Click(plain.Object);
        Assert.Contains("Error: CheckAndDownload pool: the pressed control has no LoaderScript.", LogLines);
        // Cleared after a refused press too; a leftover control would be taken for the pressed one
        // by a later call.
        Assert.Null(AddressableDownload.PressedControl);

        _scenes.Download.CheckAndDownload(_scenes.Tiles["pool"], "pool");
        // The overload that is handed its tile needs no click. Only its own query is on record, so
        // the refused calls never reached the content system.
        Assert.Equal(new[] { "pool" }, _content.SizeQueries);
    }

    [Fact]
    public void Loading_locally_bypasses_the_overlay_and_opens_the_key_unmapped()
    {
        var tile = OpenLobby("Rummy_13.scene");
        var util = new SceneObject("LoaderUtil").AddComponent<LoaderUtil>();
        // With this flag set, a press skips the size check and the download and loads the key
        // directly.
        util.LoadUsingLocal = true;
        Host.Click(tile.Object);
        // Logged at error level although the load goes on, so this line does not mean that the
        // press failed.
        Assert.Contains("Error: LoadUsingLocal", LogLines);
        Assert.Empty(_content.SizeQueries);
        Host.RunUntil(() => Active == "Rummy_13", 10f);
    }

    [Theory]
    [InlineData("LoadLuckyFruit", "LuckyFruit")]
    [InlineData("LoadGreedy", "GreedyBaby")]
    [InlineData("LoadPoker", "pokertable")]
    [InlineData("LoadRummyTournamentList", "Select_Tournament")]
    public void Direct_game_loads_open_their_built_in_scene_at_once_without_the_window(string call, string scene)
    {
        OpenLobby();
        // The methods are found by name and must stay public and without parameters; a renamed one
        // fails here at run time, not when compiling.
        typeof(AddressableDownload).GetMethod(call)!.Invoke(_scenes.Download, null);
        // A single frame is enough, as these loads do not pass through the loading window.
        Host.Step();
        Assert.Equal(scene, Active);
        Assert.Empty(_content.SizeQueries);
        // The navigator's mapped load writes this line, so its absence shows that the direct calls
        // go round it.
        Assert.DoesNotContain(LogLines, l => l.Contains("Scene name "));
    }
}
