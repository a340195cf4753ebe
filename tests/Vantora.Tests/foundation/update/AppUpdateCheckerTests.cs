/*
 * Runs the whole update flow of AppUpdateChecker against the local server: fetching the version
 * file, showing the overlay, downloading the package and handing it to the installer. The
 * constructor resets the shared server and replaces the folder, browser and file manager hooks, so
 * a test publishes an update with SetUpdate, calls Boot, presses the button and pumps the host
 * until the status text changes. Results are read from the overlay's labels, the log, the server's
 * request counts and the temporary folder. Hooks and settings are static, so they must be in place
 * before the step that uses them.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using com.vantora.update;
using Microsoft.Extensions.Configuration;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Update;

[Collection("Runtime")]
public sealed class AppUpdateCheckerTests : AppTestBase
{
    const string VersionFile = "/app-version.json";
    /// <summary>
    /// Starts with a space because it is appended directly to a failure sentence. Together with the
    /// Browser text it tells which of the two failure steps was taken.
    /// </summary>
    const string TryAgain = " Tap UPDATE NOW to try again.";
    const string Browser = " Opening the download in your browser...";
    const string InstallHint = "Tap \"Install\" on the next screen. If you closed it, tap INSTALL again.";

    static LocalServer Server => LocalServer.Instance;

    /// <summary>The update folder sits alone in its root, so anything written beside it shows.</summary>
    readonly string _root = Directory.CreateTempSubdirectory("vantora-update-").FullName;
    readonly List<string> _opened = new();
    readonly List<Uri> _browsed = new();

    string Updates => Path.Combine(_root, "updates");

    public AppUpdateCheckerTests()
    {
        // The server instance is shared between tests, and the request counts asserted below start
        // from zero, so it is reset before anything else.
        Sync(Server.Reset);
        Use();
        ApkProvider.Folder = Updates;
        ApkProvider.Opener = folder =>
        {
            _opened.Add(folder);
            return true;
        };
        // Records the address instead of starting a browser, and returns true as a successful
        // launch would.
        SystemBrowser.Opener = uri =>
        {
            _browsed.Add(uri);
            return true;
        };
        // Keeps the stalled download test short. The expected text "no data for 1 s" depends on
        // this value.
        PackageDownload.IdleTimeout = TimeSpan.FromSeconds(1);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Blocks on an async server call from the test thread. Task.Run moves the call to the thread
    /// pool, so its continuations do not wait for the blocked thread, and GetResult rethrows the
    /// original exception instead of an AggregateException.
    /// </summary>
    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();
    static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Installs settings that point at the local server, as build 1.0 with no platform unless told
    /// otherwise. Call it again before Boot to test another build, since the first check compares
    /// against it.
    /// </summary>
    static void Use(string build = "1.0", string? platform = null) =>
        Configuration.Use(AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["BaseUrl"] = Server.AdminUrl,
            ["BaseSocketUrl"] = Server.SocketUrl,
            ["Website"] = Server.WebUrl,
            ["TokenLoginHeader"] = Server.ApiKey,
            ["AppVersion"] = build,
            [AppUpdateChecker.PlatformSetting] = platform,
        }).Build()));

    // --- verbs -------------------------------------------------------------------------------------

    AppUpdateChecker Boot()
    {
        AppUpdateChecker.Boot();
        var checker = AppUpdateChecker.instance!;
        // The first check is under way after one step, as the in-flight test asserts. Calling
        // Settle without that step could find checking still false and return too early.
        Host.Step();
        Settle(checker);
        return checker;
    }

    /// <summary>Runs until no version check is in flight.</summary>
    void Settle(AppUpdateChecker checker) => Host.RunUntil(() => !checker.checking, 20f, "the version check");

    /// <summary>
    /// Counted by the server, so it shows requests that were really sent, not what the checker
    /// believes it did.
    /// </summary>
    int VersionChecks => Sync(() => Server.Hits(VersionFile, "web"));

    /// <summary>
    /// The path leaves out the query, so a request for "/Vantora-2.0.apk?v=2.0" is counted here.
    /// </summary>
    int PackageRequests(string version = "2.0") => Sync(() => Server.Hits($"/Vantora-{version}.apk", "web"));

    /// <summary>
    /// Focus is dropped first so that setting it again counts as regaining it. If the checker
    /// decides against a check, Settle returns at once and the request count stays the same.
    /// </summary>
    void Regain(AppUpdateChecker checker)
    {
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        Settle(checker);
    }

    /// <summary>
    /// Looks the label up by its full path. A missing object ends in a null reference, so the
    /// overlay has to exist before Status or Label is read.
    /// </summary>
    static string Text(string path) => SceneObject.Find(path)!.GetComponent<TextLabel>()!.Text;

    static string Status => Text("AppUpdateChecker/AppUpdateOverlay/Panel/Status");
    static string Label => Text("AppUpdateChecker/AppUpdateOverlay/Panel/UpdateButton/Label");

    void Press() => Host.Click("UpdateButton");

    void RunUntilStatus(Func<string, bool> condition, string what) =>
        Host.RunUntil(() => condition(AppUpdateChecker.instance!.statusText!.Text), 20f, what);

    /// <summary>
    /// Leaves out the update folder itself. Anything else in the root means that a file name
    /// climbed out of the folder.
    /// </summary>
    string[] FilesBesideTheFolder() => Directory.EnumerateFileSystemEntries(_root).Select(Path.GetFileName).Where(n => n != "updates").ToArray()!;

    /// <summary>
    /// A folder that was never made counts as empty. Ordinal order puts capitals before small
    /// letters, so "Vantora-notes.txt" comes before "other.apk" in the expected lists.
    /// </summary>
    string[] UpdateFiles() =>
        Directory.Exists(Updates) ? Directory.EnumerateFiles(Updates).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()! : [];

    // --- schedule ----------------------------------------------------------------------------------

    [Fact]
    public void Checks_at_start_every_600_s_and_on_regaining_focus_after_more_than_60_s()
    {
        // The live version equals the build, so the overlay stays hidden. A visible overlay would
        // suspend the timed checks that this test counts.
        Sync(() => Server.SetUpdate(version: "1.0"));
        // At a quarter second per frame, 600 s of host time takes 2400 frames.
        Host.FrameSeconds = 0.25f;
        var checker = Boot();
        Assert.Equal(1, VersionChecks);
        var request = Sync(() => Server.LastRequest(VersionFile, "web"))!;
        // The pattern is anchored at both ends, so the query holds the t value alone. The two
        // checks after it make sure that neither the API key nor a session token goes out with
        // this request.
        Assert.Matches(@"^\?t=\d{18,}$", request.Query);
        Assert.Equal("absent", request.ApiKey);
        Assert.False(request.Headers.ContainsKey("token"));

        // Thirty seconds after the last check, regaining focus is too early to start another; at
        // 61 s it does.
        Host.RunUntil(() => Host.Now - checker.lastCheck >= 30f, 100f);
        Regain(checker);
        Assert.Equal(1, VersionChecks);

        Host.RunUntil(() => Host.Now - checker.lastCheck >= 61f, 100f);
        Regain(checker);
        Assert.Equal(2, VersionChecks);
        var focusCheck = checker.lastCheck;

        // The interval runs from the latest check, whatever started it. The focus check came about
        // 61 s after the first one, so 599 s later about 660 s have passed since the start, and
        // there are still two checks. The next 2 s cross the 600 s mark and bring the third.
        Host.RunUntil(() => Host.Now - focusCheck > 599f, 700f);
        Settle(checker);
        Assert.Equal(2, VersionChecks);
        Host.RunFor(2f);
        Settle(checker);
        Assert.Equal(3, VersionChecks);
        Assert.False(checker.IsShowing);
        Assert.Contains(LogLines, l => l == "Debug: [AppUpdate] this build 1.0, live 1.0, update needed: False");
    }

    [Fact]
    public void A_check_in_flight_is_never_joined_by_another()
    {
        Sync(() => Server.SetUpdate(version: "1.0"));
        // The server holds back one answer for 3 s of real time, while the host can run through 61
        // s of its own time much sooner. That keeps the first check open during the attempts
        // below.
        Sync(() => Server.SetFault(VersionFile, FaultMode.Delay, count: 1, ms: 3000, host: "web"));
        Host.FrameSeconds = 0.25f;
        AppUpdateChecker.Boot();
        var checker = AppUpdateChecker.instance!;
        Host.Step();
        Assert.True(checker.checking);

        Host.RunFor(61f);
        // More than 60 s of host time have passed, so this focus change would normally start a
        // check, and CheckVersion asks for one directly. With a request in flight both must be
        // dropped, which the final count of one confirms.
        Host.Runtime.SetFocus(false);
        Host.Runtime.SetFocus(true);
        checker.CheckVersion();
        Assert.True(checker.checking);
        // Short frames while the slow answer comes, so the wait itself does not make a timed check due.
        Host.FrameSeconds = 1f / 60f;
        Settle(checker);
        Assert.Equal(1, VersionChecks);
    }

    [Fact]
    public void No_timed_check_runs_while_the_overlay_shows_but_a_focus_check_leaves_it_as_it_is()
    {
        // Not forced, so LATER is present, and the failing download gives the overlay a status
        // text that a rebuild would lose.
        Sync(() => Server.SetUpdate(force: false, download: UpdateDownload.Fail));
        Host.FrameSeconds = 0.25f;
        var checker = Boot();
        Assert.True(checker.IsShowing);
        var overlay = checker.overlay;
        Press();
        RunUntilStatus(s => s.EndsWith(TryAgain), "the failure");
        var failed = Status;

        // Longer than the 600 s interval, yet the count stays at one because the overlay is
        // showing.
        Host.RunFor(601f);
        Assert.Equal(1, VersionChecks);
        Regain(checker);
        Assert.Equal(2, VersionChecks);
        // The focus check finds the same update again. Keeping the same object, status and button
        // means that a player's failure message is not wiped by switching windows.
        Assert.Same(overlay, checker.overlay);
        Assert.Equal(failed, Status);
        Assert.Equal("UPDATE NOW", Label);
        Assert.True(SceneObject.Find("LaterButton") is not null);
    }

    // --- version file ------------------------------------------------------------------------------

    [Theory]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.0", "1.2.beta", false)]
    [InlineData("1.2", "1.3.beta", true)]
    [InlineData("2.0", "1.99", false)]
    [InlineData("1.0", "1.0", false)]
    public void The_overlay_shows_only_for_a_newer_live_version(string build, string live, bool shown)
    {
        // Versions are compared part by part as numbers, so 1.10 is newer than 1.9 although it
        // sorts lower as text. A missing or non-numeric part counts as zero: 1.2 and 1.2.beta both
        // equal 1.2.0, while 1.3.beta is newer than 1.2 by its second part.
        Use(build);
        Sync(() => Server.SetUpdate(version: live));
        var checker = Boot();
        Assert.Equal(shown, checker.IsShowing);
        Assert.Contains(LogLines, l => l == $"Debug: [AppUpdate] this build {build}, live {live}, update needed: {shown}");
    }

    [Theory]
    [InlineData(FaultMode.NotJson)]
    [InlineData(FaultMode.Status)]
    [InlineData(FaultMode.HangUp)]
    [InlineData("no-android")]
    [InlineData("empty-version")]
    public void A_version_file_that_cannot_be_used_shows_nothing(string fault)
    {
        // Publishes a valid newer version first, so it is the fault set next that keeps the
        // overlay away.
        Sync(() => Server.SetUpdate());
        Sync(() => fault switch
        {
            "no-android" => Server.SetFault(VersionFile, FaultMode.MissingFields, fields: ["android"], host: "web"),
            "empty-version" => Server.SetFault(VersionFile, FaultMode.Patch, set: new Dictionary<string, System.Text.Json.Nodes.JsonNode?> { ["android.version"] = "" }, host: "web"),
            _ => Server.SetFault(VersionFile, fault, host: "web"),
        });
        var checker = Boot();
        Assert.Null(checker.overlay);
        // That line is logged once two versions have been compared. Its absence shows that the
        // check stopped before the comparison.
        Assert.DoesNotContain(LogLines, l => l.Contains("[AppUpdate] this build"));
    }

    [Theory]
    [InlineData(null, "android", true)]
    [InlineData("android", "ios", false)]
    [InlineData("ios", "ios", true)]
    [InlineData("web", "web", true)]
    [InlineData("Web", "web", true)]
    [InlineData("windows", "android", true)]
    public void The_platform_setting_picks_the_entry_the_build_follows(string? setting, string offered, bool shown)
    {
        // Without a setting the build follows the android entry, and "windows" falls back to it
        // too. Case is ignored, so "Web" finds "web". With "android" set and an ios entry alone on
        // offer, nothing shows.
        Use(platform: setting);
        Sync(() => Server.SetUpdate(platform: offered));
        var checker = Boot();
        Assert.Equal(shown, checker.IsShowing);
    }

    [Fact]
    public void A_version_no_longer_newer_hides_the_overlay()
    {
        Sync(() => Server.SetUpdate());
        Host.FrameSeconds = 0.25f;
        var checker = Boot();
        Assert.True(checker.IsShowing);
        Sync(() => Server.SetUpdate(version: "1.0"));
        // Passes the 60 s limit so that regaining focus starts a check. Timed checks are suspended
        // while the overlay shows, so the focus check is what finds version 1.0 and hides it.
        Host.RunFor(61f);
        Regain(checker);
        Assert.False(checker.IsShowing);
    }

    // --- overlay -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, false)]
    public void The_overlay_covers_everything_with_its_texts_and_LATER_only_when_not_forced(bool? force, bool later)
    {
        // The scene's canvas sorts high but below the overlay's 32767, and its button nearly fills
        // the 1920 by 1080 reference area. A click that leaked through the overlay would almost
        // certainly land on it.
        var underneath = Ui.Canvas("Scene", sortingOrder: 30000);
        var sceneButton = Ui.Button(underneath, "SceneButton", "PLAY", new Vector2(1900, 1060));
        var sceneClicks = 0;
        sceneButton.OnClick.AddListener(() => sceneClicks++);
        Sync(() => Server.SetUpdate(version: "2.0.1", force: force));

        var checker = Boot();
        var overlay = Host.Find("AppUpdateChecker/AppUpdateOverlay");
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal((32767, 1920f, 1080f, 0.5f), (canvas.SortingOrder, canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight));
        Assert.Equal("Update Required", Text("AppUpdateChecker/AppUpdateOverlay/Panel/Title"));
        Assert.Equal("A new version (2.0.1) of Vantora is available.\nPlease update to continue playing.", Text("AppUpdateChecker/AppUpdateOverlay/Panel/Message"));
        Assert.Equal("Your version: 1.0", Status);
        Assert.Equal("UPDATE NOW", Label);
        // A version file that does not state force is treated as forced, so LATER appears for an
        // explicit false alone.
        Assert.Equal(later, Host.TryFind("LaterButton") is not null);
        if (later) Assert.Equal("LATER", Text("AppUpdateChecker/AppUpdateOverlay/Panel/LaterButton/Label"));
        Assert.Equal(new Color(0f, 0f, 0f, 0.88f), Host.Find("Blocker").GetComponent<Image>()!.Color);
        Assert.Equal(new Vector2(1000, 560), Ui.Rect(Host.Find("Panel")).Size);

        // Every point of the screen is the overlay's, over the scene's own button too.
        Assert.Equal("Blocker", Host.Runtime.HitTest(new Vector2(2, 2))!.Name);
        Assert.Equal("Blocker", Host.Runtime.HitTest(new Vector2(100, 100))!.Name);
        Assert.Equal("Panel", Host.Runtime.HitTest(new Vector2(640, 300))!.Name);
        // Clicks the backdrop, the panel and a text on it. None may reach the scene's button, or
        // its counter would rise.
        Host.Click(new Vector2(100, 100));
        Host.Click(new Vector2(640, 300));
        Host.Click("Title");
        Assert.Equal(0, sceneClicks);

        // The overlay has to outlive a scene change; otherwise a forced update could be left
        // behind by loading another scene.
        Host.Runtime.Scenes.Register("Elsewhere", _ => { });
        Host.LoadScene("Elsewhere");
        Host.Step();
        Assert.True(checker.IsShowing);

        if (!later) return;
        Host.Click("LaterButton");
        Assert.False(checker.IsShowing);
    }

    // --- download and install ----------------------------------------------------------------------

    [Fact]
    public void A_download_shows_its_progress_then_hands_the_checked_package_to_the_installer()
    {
        // Seeds the folder with an old package, an old partial download and three files that do
        // not match our naming, to see which ones the download clears away.
        Directory.CreateDirectory(Updates);
        foreach (var name in new[] { "Vantora-1.0.apk", "Vantora-1.9.apk.part", "other.apk", "x.apk.part", "Vantora-notes.txt" })
            File.WriteAllBytes(Path.Combine(Updates, name), [1]);
        // The slow mode spreads the answer out so that several progress values can be seen between
        // frames.
        Sync(() => Server.SetUpdate(download: UpdateDownload.Slow, ms: 30));
        var checker = Boot();

        Press();
        Assert.Equal("DOWNLOADING", Label);
        Assert.False(checker.button!.Interactable);
        var statuses = new List<string>();
        Host.RunUntil(() =>
        {
            // Adds a status when it differs from the last one, which leaves the sequence of texts
            // a player would see. The label turning to INSTALL ends the wait.
            if (statuses.Count == 0 || statuses[^1] != Status) statuses.Add(Status);
            return Label == "INSTALL";
        }, 20f, "the installer");

        Assert.Equal(1, PackageRequests());
        // Before the answer's headers the size is not known yet.
        Assert.All(statuses.Skip(1).TakeWhile(s => !s.Contains('%')), s => Assert.Equal("Downloading... 0.0 MB", s));
        var shown = statuses.Where(s => s.Contains('%')).ToList();
        // Once the size is known, each text must have this exact form: a whole percentage, two
        // spaces, then megabytes with one decimal. The 307200 bytes of the package show as 0.3 MB.
        var percents = shown.Select(s => Regex.Match(s, @"^Downloading\.\.\. (\d+)%  \(\d+\.\d / 0\.3 MB\)$")).ToList();
        Assert.All(percents, m => Assert.True(m.Success));
        var numbers = percents.Select(m => int.Parse(m.Groups[1].Value)).ToList();
        // Three different values show that progress really moves, and comparing the list with its
        // sorted copy shows that it does not go back.
        Assert.True(numbers.Distinct().Count() >= 3, string.Join(" | ", shown));
        Assert.Equal(numbers.Order(), numbers);
        Assert.All(numbers, n => Assert.InRange(n, 0, 100));

        Assert.Equal(InstallHint, Status);
        Assert.True(checker.button.Interactable);
        Assert.Equal([Updates], _opened);
        var package = Path.Combine(Updates, "Vantora-2.0.apk");
        Assert.Equal(package, checker.apkPath);
        // The final name must hold the complete package; the ".part" file used while downloading
        // is gone from the folder listing below.
        Assert.Equal(LocalServer.PackageSize, new FileInfo(package).Length);
        var request = Sync(() => Server.LastRequest("/Vantora-2.0.apk", "web"))!;
        Assert.Equal("?v=2.0", request.Query);
        Assert.Equal("absent", request.ApiKey);
        // Only our old packages and pieces went; the player's other files stay.
        Assert.Equal(["Vantora-2.0.apk", "Vantora-notes.txt", "other.apk", "x.apk.part"], UpdateFiles());
        Assert.Empty(FilesBesideTheFolder());
        Assert.Contains(LogLines, l => l == "Debug: [AppUpdate] install: ok");

        // The package is here, so the next tap installs without a second download.
        Press();
        // The second tap reuses the saved file: the request count stays at one while the folder is
        // opened again.
        Assert.Equal(1, PackageRequests());
        Assert.Equal([Updates, Updates], _opened);
        Assert.Empty(_browsed);
    }

    [Theory]
    [InlineData(false, "Downloading... 25%  (0.1 / 0.3 MB)")]
    [InlineData(true, "Downloading... 0.1 MB")]
    public void A_stalled_download_shows_what_arrived_then_fails_on_its_idle_timer(bool chunked, string progress)
    {
        // The stall leaves a quarter of the package delivered: 76800 of 307200 bytes is 25%, shown
        // as 0.1 MB. A chunked answer does not announce its length, so the text gives the amount
        // received without percentage or total.
        Sync(() => Server.SetUpdate(download: UpdateDownload.Stall, chunked: chunked));
        var checker = Boot();
        Press();
        RunUntilStatus(s => s == progress, progress);
        Assert.Equal("DOWNLOADING", Label);
        Assert.Equal(["Vantora-2.0.apk.part"], UpdateFiles());
        // Pressing during a download must not start a second one; the request count stays at one.
        Press();
        Assert.Equal(1, PackageRequests());

        RunUntilStatus(s => !s.StartsWith("Downloading"), "the idle time-out");
        Assert.Equal("Download failed (no data for 1 s)." + TryAgain, Status);
        Assert.Equal("UPDATE NOW", Label);
        Assert.True(checker.button!.Interactable);
        Assert.False(checker.downloading);
        // The partial file is removed on failure, so nothing incomplete is left to be taken for a
        // package.
        Assert.Empty(UpdateFiles());
        Assert.Empty(_opened);
        Assert.Contains(LogLines, l => l == "Warning: [AppUpdate] Download failed (no data for 1 s).");
    }

    [Theory]
    [InlineData(UpdateDownload.Truncate, UpdateDigest.Right, "Download failed (received 153600 of 307200 bytes).")]
    [InlineData(UpdateDownload.Fail, UpdateDigest.Right, "Download failed (HTTP 500 Internal Server Error).")]
    [InlineData(UpdateDownload.Normal, UpdateDigest.Wrong, "Could not open the installer (checksum mismatch).")]
    public void A_broken_download_or_a_wrong_digest_fails_with_nothing_executed(string download, string digest, string failure)
    {
        // The truncated answer stops at 153600 bytes, half of the announced 307200. The wrong
        // digest is noticed after a complete download, which is why its text speaks of the
        // installer and not of the download.
        Sync(() => Server.SetUpdate(download: download, sha256: digest));
        var checker = Boot();
        Press();
        RunUntilStatus(s => s.EndsWith(TryAgain), "the failure");
        Assert.Equal(failure + TryAgain, Status);
        Assert.Equal("UPDATE NOW", Label);
        // An empty path goes with the button's return to UPDATE NOW: there is no package that a
        // tap could install.
        Assert.Equal("", checker.apkPath);
        Assert.Empty(_opened);
        Assert.Empty(UpdateFiles());
        Assert.Empty(FilesBesideTheFolder());
        // A first failure offers another try and does not open the browser yet.
        Assert.Empty(_browsed);
    }

    [Fact]
    public void A_package_without_a_digest_is_handed_over_as_it_is()
    {
        // With no digest published there is nothing to compare, and the package goes to the
        // installer without a checksum test.
        Sync(() => Server.SetUpdate(sha256: UpdateDigest.None));
        Boot();
        Press();
        RunUntilStatus(s => s == InstallHint, "the installer");
        Assert.Equal([Updates], _opened);
    }

    [Theory]
    [InlineData("2.0/../../x", "Vantora-2.0.0.0.0.0.apk")]
    [InlineData("2.0\\..\\..\\x", "Vantora-2.0.0.0.0.0.apk")]
    [InlineData("3.beta", "Vantora-3.beta.apk")]
    public void A_version_that_is_no_file_name_is_saved_under_its_numbers_inside_the_folder(string version, string file)
    {
        // A version unfit for a file name is rebuilt from its parts. "2.0/../../x" splits at the
        // dots into "2", "0/", "", "/", "" and "/x"; the first two give 2 and 0 and the other four
        // 0, hence "2.0.0.0.0.0". "3.beta" has no separator in it and is kept as it stands.
        Sync(() => Server.SetUpdate(version: version));
        var checker = Boot();
        Press();
        RunUntilStatus(s => s == InstallHint, "the installer");
        Assert.Equal([file], UpdateFiles());
        Assert.Equal(Path.Combine(Updates, file), checker.apkPath);
        // No file may land outside the update folder, which is where the ".." steps in the version
        // would lead.
        Assert.Empty(FilesBesideTheFolder());
    }

    [Fact]
    public void The_second_failure_opens_the_download_in_the_browser_and_every_later_one_too()
    {
        Sync(() => Server.SetUpdate(download: UpdateDownload.Fail));
        var checker = Boot();
        // The address from the version file, kept so that the browser can be shown to receive
        // exactly this link.
        var link = checker.target!.url;

        Press();
        RunUntilStatus(s => s.EndsWith(TryAgain), "the first failure");
        Assert.Equal("Download failed (HTTP 500 Internal Server Error)." + TryAgain, Status);
        Assert.Empty(_browsed);

        Press();
        RunUntilStatus(s => s.EndsWith(Browser), "the second failure");
        Assert.Equal("Download failed (HTTP 500 Internal Server Error)." + Browser, Status);
        Assert.Equal([new Uri(link)], _browsed);
        Assert.Equal("UPDATE NOW", Label);

        // A different fault gives the third failure its own text. Waiting for the HTTP 500 text
        // again could match the status left by the second failure and end too soon.
        Sync(() => Server.SetUpdate(download: UpdateDownload.Truncate));
        Press();
        RunUntilStatus(s => s.StartsWith("Download failed (received"), "the third failure");
        Assert.EndsWith(Browser, Status);
        Assert.Equal(2, _browsed.Count);
        // The count goes on past two, and the browser opens for each failure from the second on.
        Assert.Equal(3, checker.failures);
        Assert.Empty(_opened);
    }

    [Theory]
    [InlineData("http://cdn.example.com/Vantora-2.0.apk")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/Vantora-2.0.apk")]
    public void A_refused_package_address_fails_and_is_never_opened_in_the_browser(string url)
    {
        Sync(() => Server.SetUpdate(url: url));
        var checker = Boot();
        // Two attempts matter here: with other failures the second one opens the browser, but a
        // refused address must keep the "try again" text both times.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            Press();
            Assert.Equal("Download failed (address refused)." + TryAgain, Status);
            Assert.Equal("UPDATE NOW", Label);
            Assert.True(checker.button!.Interactable);
        }
        Assert.Equal(2, checker.failures);
        Assert.Empty(_browsed);
        // The address is refused before the update folder is asked for, so the folder was never
        // made.
        Assert.False(Directory.Exists(Updates));
    }

    // --- the installer's answers --------------------------------------------------------------------

    /// <summary>The desktop bridge with each call replaceable.</summary>
    sealed class Installer : IPackageInstaller
    {
        readonly ApkProviderInstaller _bridge = new();
        /// <summary>
        /// Permission is granted unless a test says otherwise, so most tests reach the install step
        /// directly.
        /// </summary>
        public Func<bool> CanInstall = () => true;
        public Func<string, string>? Install;
        public Func<string>? UpdateDir;
        public Action? OpenSettings;
        public int SettingsOpened;

        public bool canInstall(object? activity) => CanInstall();
        /// <summary>
        /// A test's own function takes over when set; otherwise the call goes on to the real
        /// bridge, which reports to the recording opener.
        /// </summary>
        public string install(object? activity, string path) => Install is { } f ? f(path) : _bridge.install(activity, path);
        public string updateDir(object? activity) => UpdateDir is { } f ? f() : _bridge.updateDir(activity);

        public void openInstallPermissionSettings(object? activity)
        {
            // Counted before the replaceable action runs, so a call that then throws is still
            // seen.
            SettingsOpened++;
            OpenSettings?.Invoke();
        }
    }

    /// <summary>
    /// Puts the replaceable installer in the checker's static property and returns it. Its
    /// functions are looked up on each call, so a test can change an answer after Boot, for example
    /// to grant the permission later.
    /// </summary>
    Installer Replace()
    {
        var installer = new Installer();
        AppUpdateChecker.Installer = installer;
        return installer;
    }

    [Fact]
    public void A_failing_permission_question_counts_as_allowed()
    {
        var installer = Replace();
        // An error while asking is logged as a warning and the install goes ahead, so a failing
        // question does not block the update.
        installer.CanInstall = () => throw new InvalidOperationException("no package manager");
        Sync(() => Server.SetUpdate());
        Boot();
        Press();
        RunUntilStatus(s => s == InstallHint, "the installer");
        Assert.Contains(LogLines, l => l == "Warning: [AppUpdate] canInstall: no package manager");
        Assert.Equal([Updates], _opened);
    }

    [Fact]
    public void Without_permission_the_player_is_sent_to_allow_it_and_the_install_runs_on_return()
    {
        var installer = Replace();
        installer.CanInstall = () => false;
        // Opening the settings screen fails as well. That is logged but does not count as a failed
        // update: the player is still asked to allow the install and the button reads INSTALL.
        installer.OpenSettings = () => throw new InvalidOperationException("no settings screen");
        Sync(() => Server.SetUpdate());
        var checker = Boot();
        Press();
        RunUntilStatus(s => s.StartsWith("Allow"), "the permission request");
        Assert.Equal("Allow \"Install unknown apps\" for Vantora, then come back here.", Status);
        Assert.Equal("INSTALL", Label);
        Assert.True(checker.waitingForInstallPermission);
        Assert.Equal(1, installer.SettingsOpened);
        Assert.Contains(LogLines, l => l == "Warning: [AppUpdate] settings: no settings screen");

        // Still not allowed: nothing happens until the player comes back with the permission.
        Regain(checker);
        Assert.Equal(1, installer.SettingsOpened);
        Assert.Equal("INSTALL", Label);
        Assert.Empty(_opened);

        // Returning with the permission granted runs the install without another tap. This does
        // not depend on the 60 s limit, which governs version checks alone.
        installer.CanInstall = () => true;
        Regain(checker);
        Assert.False(checker.waitingForInstallPermission);
        Assert.Equal(InstallHint, Status);
        Assert.Equal([Updates], _opened);
    }

    [Theory]
    [InlineData("throw", "Could not open the installer (the installer crashed).")]
    [InlineData("answer", "Could not open the installer (no file manager).")]
    public void An_installer_that_fails_takes_the_failure_step(string how, string failure)
    {
        var installer = Replace();
        // An answer other than "ok" is taken as the reason for the failure, and the message of an
        // exception is used in the same way.
        installer.Install = _ => how == "throw" ? throw new InvalidOperationException("the installer crashed") : "no file manager";
        Sync(() => Server.SetUpdate());
        var checker = Boot();
        Press();
        RunUntilStatus(s => s.EndsWith(TryAgain), "the failure");
        Assert.Equal(failure + TryAgain, Status);
        Assert.Equal("UPDATE NOW", Label);
        // The download itself succeeded, but its path is dropped, in line with the button offering
        // UPDATE NOW again instead of INSTALL.
        Assert.Equal("", checker.apkPath);
        Assert.Contains(LogLines, l => l.StartsWith("Debug: [AppUpdate] install: "));
    }

    [Fact]
    public void A_missing_update_folder_fails_at_once_instead_of_hanging_on_DOWNLOADING()
    {
        var installer = Replace();
        // The folder is needed before the request is sent. The failure therefore shows straight
        // after the press, with no download begun and no request counted.
        installer.UpdateDir = () => throw new IOException("the disk is gone");
        Sync(() => Server.SetUpdate(force: true));
        var checker = Boot();
        Press();
        Assert.Equal("Could not save the update (the disk is gone)." + TryAgain, Status);
        Assert.Equal("UPDATE NOW", Label);
        Assert.True(checker.button!.Interactable);
        Assert.False(checker.downloading);
        Assert.Equal(0, PackageRequests());

        // A folder that cannot be made (a file stands in its way) ends the same way.
        installer.UpdateDir = null;
        // A plain file takes the place of a parent directory, so creating "updates" beneath it
        // must fail. The reason comes from the system and varies, so just the start and end of the
        // text are checked. This is the second failure, hence the browser ending.
        File.WriteAllBytes(Path.Combine(_root, "blocked"), [1]);
        ApkProvider.Folder = Path.Combine(_root, "blocked", "updates");
        Press();
        Assert.StartsWith("Could not save the update (", Status);
        Assert.EndsWith(")." + Browser, Status);
        Assert.False(checker.downloading);
    }

    [Fact]
    public void The_saved_package_matches_the_published_digest()
    {
        Sync(() => Server.SetUpdate());
        var checker = Boot();
        Press();
        RunUntilStatus(s => s == InstallHint, "the installer");
        // Fetches the version file independently of the checker, so the published digest is
        // compared both with the hash of the bytes on disk and with what the checker read.
        var version = Sync(async () =>
        {
            using var http = new HttpClient();
            return await http.GetStringAsync(Server.WebUrl + "app-version.json");
        });
        var digest = System.Text.Json.JsonDocument.Parse(version).RootElement.GetProperty("android").GetProperty("sha256").GetString();
        // The published digest is lower-case hex and the comparison is exact, so the computed hash
        // has to be written in lower case too.
        Assert.Equal(digest, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(checker.apkPath))));
        Assert.Equal(digest, checker.target!.sha256);
    }
}
