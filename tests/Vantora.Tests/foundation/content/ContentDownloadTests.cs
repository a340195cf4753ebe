/*
 * Tests content downloading from the press of a tile down to the files in the cache, then the
 * catalogue's update and parsing rules. The constructor points a ContentSystem at a server space
 * and an empty cache, installs it in SceneLoader and registers the lobby scenes. Tests compare
 * what the client did with the raw catalogue JSON, with hit counts from the server and with the
 * log. Work of the client moves on only while the host runs frames, so tests wait through
 * Host.RunUntil or Finish, whereas calls to the test server go through Off.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Content;

/// <summary>
/// Downloads from the local server over real HTTP. The class runs with the other runtime tests, one at a time, and
/// touches only server state it owns: its catalogue lives in a space of its own (a unique path prefix), its faults
/// are set on those paths only and cleared afterwards, and it never resets the server.
/// </summary>
[Collection("Runtime")]
public sealed class ContentDownloadTests : AppTestBase
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// xUnit builds a new instance per test, so each test has its own prefix: hit counts start at
    /// zero and a fault cannot reach another test.
    /// </summary>
    readonly string _space = "c" + Guid.NewGuid().ToString("N");
    readonly string _cache = Directory.CreateTempSubdirectory("vantora-content-").FullName;
    readonly List<string> _faulted = new();
    readonly ContentSystem _content;
    readonly ContentScenes _scenes;
    readonly JsonObject _catalogue;

    public ContentDownloadTests()
    {
        _content = new ContentSystem(Server.ContentUrl(_space), _cache);
        SceneLoader.Content = _content;
        _scenes = ContentScenes.Register(Host.Runtime, "point", "pool");
        // Read before a test can set a fault, so expected sizes and digests come from the
        // unpatched catalogue even when the client is later served a changed one.
        _catalogue = JsonNode.Parse(Off(() => Http.GetStringAsync(Server.ContentUrl(_space) + ContentSystem.CatalogPath)))!.AsObject();
    }

    public override void Dispose()
    {
        foreach (var path in _faulted) Off(async () => { await Server.ClearFault(path); return 0; });
        base.Dispose();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(_cache, recursive: true); } catch (IOException) { }
    }

    static LocalServer Server => LocalServer.Instance;

    /// <summary>Server calls run on the pool: the test thread's context is the runtime's, pumped only by frames.</summary>
    static T Off<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Sets a fault on one route of this test's space. The path is noted before the server is
    /// called, so Dispose clears it even if the call fails half way.
    /// </summary>
    void Fault(string route, string mode, int? size = null, int ms = 0, IReadOnlyDictionary<string, JsonNode?>? set = null)
    {
        var path = LocalServer.ContentPath(_space, route);
        _faulted.Add(path);
        Off(async () => { await Server.SetFault(path, mode, ms: ms, size: size, set: set); return 0; });
    }

    int Hits(string route) => Off(() => Server.Hits(LocalServer.ContentPath(_space, route)));

    /// <summary>Catalogue fetches by the client: all of them but the test's own read in the constructor.</summary>
    int CatalogueFetches() => Hits("catalog.json") - 1;

    /// <summary>
    /// Single throws when the key is missing or occurs twice, so a wrong server catalogue stops the
    /// test here and not in a later comparison.
    /// </summary>
    JsonArray FilesOf(string key) =>
        _catalogue["groups"]!.AsArray().Single(g => (string)g!["key"]! == key)!["files"]!.AsArray();

    long SizeOf(string key) => FilesOf(key).Sum(f => (long)f!["size"]!);

    static string Route(JsonNode file) => "files/" + (string)file["sha256"]!;

    string Active => Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// The lobby's builder fills Tiles while the scene loads, so the lookup must come after the
    /// load. Only the keys registered in the constructor, point and pool, have a tile.
    /// </summary>
    LoaderScript OpenLobby(string key = "point")
    {
        Host.LoadScene(ContentScenes.Lobby);
        Host.Step();
        return _scenes.Tiles[key];
    }

    /// <summary>
    /// Runs frames until the task ends; blocking on it straight away could hang, as its
    /// continuations may need the pump. GetResult then rethrows the task's own exception, not an
    /// AggregateException.
    /// </summary>
    T Finish<T>(Task<T> task)
    {
        Host.RunUntil(() => task.IsCompleted, 15f, "the content system");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// File names in the cache, or an empty array while the folder does not exist yet.
    /// </summary>
    string[] Kept() => Directory.Exists(_content.FilesFolder) ? Directory.GetFiles(_content.FilesFolder).Select(f => Path.GetFileName(f)).ToArray() : [];

    /// <summary>
    /// Unfinished transfers; tests expect none after a success or a failure.
    /// </summary>
    string[] Pieces() => Directory.Exists(_content.PartialFolder) ? Directory.GetFiles(_content.PartialFolder) : [];

    static void AssertLookIsNormal(LoaderScript tile)
    {
        Assert.False(tile.Panel!.ActiveSelf);
        Assert.All(tile.AllImages, i => Assert.Equal(1f, i.Color.A));
    }

    // --- the tile against the server -------------------------------------------------------------------

    [Fact]
    public void A_tile_downloads_with_progress_ignores_taps_meanwhile_then_a_second_tap_opens_the_mapped_scene()
    {
        // Hold the transfer where 38 % of the group has arrived, so the manual clock can see it.
        var files = FilesOf("point");
        var total = SizeOf("point");
        var target = (long)Math.Round(total * 0.38);
        long before = 0;
        // After the loop, at is the file in which the 38 % mark falls and before is the bytes
        // ahead of it. With sizes 100, 300 and 600 the target is 380: the first file fits, 100 +
        // 300 does not, so file 1 stalls after 280 bytes. The sum supposes that files arrive one
        // after another in catalogue order.
        var at = 0;
        while (before + (long)files[at]!["size"]! <= target) before += (long)files[at++]!["size"]!;
        Fault(Route(files[at]!), FaultMode.Stall, size: (int)(target - before), ms: 2500);

        var tile = OpenLobby();
        Host.Click(tile.Object);
        Host.RunUntil(() => tile.text!.Text == "Downloading.. 38%", 15f, "38 %");
        Assert.True(tile.Panel!.ActiveSelf);
        // Compared to three decimals, since the target was rounded to a whole byte and the share
        // is only close to 0.38.
        Assert.Equal(0.38f, tile.slider!.FillAmount, 3);
        Assert.All(tile.AllImages, i => Assert.Equal(180f / 255f, i.Color.A, 5));
        // Tapped while the transfer is still held, so the tile is certain to be busy; the hit
        // counts below show that no file was asked for again.
        Host.Click(tile.Object);
        Assert.Contains("Debug: CheckAndDownload ignored, the tile is busy -- point", LogLines);

        Host.RunUntil(() => Toast.Current?.Message == "Download Successfully...", 15f, "the toast");
        AssertLookIsNormal(tile);
        // The first press only downloads. The scene opens on the next press, when nothing is
        // missing any more.
        Assert.Equal(ContentScenes.Lobby, Active);
        Assert.Contains($"Debug: Group point needs to be downloaded. Size: {total} bytes.", LogLines);
        Assert.Contains("Debug: Downloading point...", LogLines);
        Assert.Contains("Debug: Successfully downloaded group: point", LogLines);
        // Each file once: the ignored tap fetched nothing. Kept under its digest, with the bytes the digest names.
        Assert.All(files, f => Assert.Equal(1, Hits(Route(f!))));
        Assert.Equal(files.Select(f => (string)f!["sha256"]!).Order(), Kept().Order());
        Assert.All(Kept(), name => Assert.Equal(name, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(_content.FilesFolder, name))))));
        Assert.Empty(Pieces());

        Host.Click(tile.Object);
        Host.RunUntil(() => (Host.TryFind("LoadingWindow(Clone)") ?? Host.TryFind("LoadingWindow")) is not null, 10f, "the loading window");
        Assert.Contains("Debug: Group point is already downloaded.", LogLines);
        Host.RunUntil(() => Active == "PointTable", 10f, "PointTable");
        Assert.Contains(LogLines, l => l.StartsWith("Debug: Scene name PointTable.scene index "));
        Assert.DoesNotContain(LogLines, l => l.Contains("is not downloaded"));
    }

    [Theory]
    [InlineData("digest")]
    [InlineData("truncate")]
    [InlineData("status")]
    public void A_download_that_fails_keeps_nothing_shows_no_toast_and_a_new_press_tries_again(string how)
    {
        var files = FilesOf("point");
        switch (how)
        {
            case "digest":
                // The second file's digest is wrong: the first was fetched and verified, and is still not kept.
                Fault("catalog.json", FaultMode.Patch,
                    set: new Dictionary<string, JsonNode?> { ["groups.0.files.1.sha256"] = new string('0', 64) });
                break;
            case "truncate":
                // Fails on the third file, after two could already have arrived whole. Nothing may
                // be kept of them, because a group is kept complete or not at all.
                Fault(Route(files[2]!), FaultMode.Truncate, size: 40000);
                break;
            default:
                // The "status" row: the fourth file is answered with an error status. The group
                // must have at least four files for this index to exist.
                Fault(Route(files[3]!), FaultMode.Status);
                break;
        }
        var tile = OpenLobby();
        Host.Click(tile.Object);
        // A failure shows no toast, so the end of the busy state is the signal to wait for.
        Host.RunUntil(() => !tile.IsBusy, 15f, "the download to end");

        Assert.Contains("Error: Failed to download group: point", LogLines);
        Assert.DoesNotContain("Debug: Successfully downloaded group: point", LogLines);
        Assert.Null(Toast.Current);
        AssertLookIsNormal(tile);
        Assert.Empty(Kept());
        Assert.Empty(Pieces());
        Assert.Equal(ContentScenes.Lobby, Active);
        // The size query must still report missing bytes; zero would make the next press open a
        // scene without its content.
        Assert.True(Finish(_content.GetDownloadSizeAsync("point")) > 0);
        if (how == "digest") Assert.Contains(LogLines, l => l.Contains("does not match the catalogue's digest"));

        if (how == "digest") return; // the catalogue in use still names the wrong digest
        // Dispose clears these paths again, so the list is left as it is.
        foreach (var path in _faulted) Off(async () => { await Server.ClearFault(path); return 0; });
        Host.Click(tile.Object);
        Host.RunUntil(() => Toast.Current?.Message == "Download Successfully...", 15f, "the toast");
        // One cached file per catalogue entry, which holds as long as no two entries of the group
        // share a digest.
        Assert.Equal(files.Count, Kept().Length);
    }

    // --- the content system --------------------------------------------------------------------------

    [Fact]
    public void Sizes_count_only_missing_files_by_key_or_address_and_shared_files_once()
    {
        // The first file of point also belongs to pool, so it is the one not counted again once
        // point is there.
        var shared = (long)FilesOf("point")[0]!["size"]!;
        Assert.Equal(SizeOf("point"), Finish(_content.GetDownloadSizeAsync("point")));
        // A scene address gives the size of the group that lists it, the same as asking by the
        // group's key.
        Assert.Equal(SizeOf("point"), Finish(_content.GetDownloadSizeAsync("Rummy_13.scene")));
        Assert.Equal(SizeOf("teenpatti"), Finish(_content.GetDownloadSizeAsync("TeenPatti_GamePlay.scene")));
        Assert.Equal(0, Finish(_content.GetDownloadSizeAsync("Select_Tournament.scene")));
        // Keys are matched by exact case: "Point" is not "point" and so has nothing to download,
        // which gives zero and not an error.
        Assert.Equal(0, Finish(_content.GetDownloadSizeAsync("Point")));
        // The catalogue is public: fetched once, without the key.
        Assert.Equal(1, CatalogueFetches());
        Assert.Equal("absent", Off(() => Server.LastRequest(LocalServer.ContentPath(_space, "catalog.json")))!.ApiKey);

        var download = _content.DownloadDependenciesAsync("point");
        Host.RunUntil(() => download.IsDone, 15f, "the download");
        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(1f, download.PercentComplete);
        Assert.Equal(0, Finish(_content.GetDownloadSizeAsync("point")));
        // With a pool of 900 bytes and a shared file of 200, 700 remain after point has been
        // downloaded.
        Assert.Equal(SizeOf("pool") - shared, Finish(_content.GetDownloadSizeAsync("pool")));

        var felt = FilesOf("point").Single(f => (string)f!["name"]! == "felt.bin")!;
        // FileOf takes a scene address as well as a key, and answers with the path under the
        // digest, not under the file's name.
        Assert.Equal(Path.Combine(_content.FilesFolder, (string)felt["sha256"]!), _content.FileOf("PointTable.scene", "felt.bin"));
        Assert.Null(_content.FileOf("pool", "felt.bin"));
        Assert.Null(_content.FileOf("point", "missing.bin"));
        // Downloading a complete group again ends as a success with a total of zero bytes, so
        // callers need no special case.
        var nothing = _content.DownloadDependenciesAsync("point");
        Host.RunUntil(() => nothing.IsDone, 15f);
        Assert.True(nothing.Succeeded);
        Assert.Equal(0, nothing.TotalBytes);
    }

    [Fact]
    public void Opening_an_address_whose_content_is_missing_downloads_it_behind_the_window_first()
    {
        // Asking for a size brings in the catalogue before the navigator needs it.
        Finish(_content.GetDownloadSizeAsync("point"));
        OpenLobby();
        // Goes to the navigator directly, with no tile involved, so the navigator itself has to
        // fetch the missing group.
        SceneLoader.Instance!.LoadDynamicScene("Rummy_13.scene", false);
        Host.RunUntil(() => Active == "Rummy_13", 20f);
        // Rummy_13.scene is an address of the point group, so opening it must have completed that
        // whole group.
        Assert.Equal(0, Finish(_content.GetDownloadSizeAsync("point")));
        Assert.NotNull(_content.FileOf("Rummy_13.scene", "felt.bin"));
    }

    [Fact]
    public void The_updater_takes_a_changed_catalogue_into_use_and_ignores_failures()
    {
        // The updater sits in a scene of its own; each load of that scene creates a new updater
        // and so starts one more check.
        Host.Runtime.Scenes.Register("Updating", _ => new SceneObject("Updater").AddComponent<AddressableUpdater>());
        Host.LoadScene("Updating");
        Host.RunUntil(() => _content.Catalog is not null, 15f, "the first catalogue");
        Host.RunUntil(() => LogLines.Exists(l => l.StartsWith("Debug: Content catalogues updated: ")), 5f);
        Assert.Single(Directory.GetFiles(_cache, "catalog-*.json"));
        var first = _content.Catalog!;

        // Unchanged: fetched again, nothing updated.
        Host.LoadScene("Updating");
        // The server counts a request when it comes in, which may be before the client has handled
        // the answer; the extra frames leave time for that.
        Host.RunUntil(() => CatalogueFetches() == 2, 15f);
        Host.Steps(5);
        // Same instance, not just equal content: an unchanged catalogue must not be swapped.
        Assert.Same(first, _content.Catalog);
        Assert.Single(LogLines, l => l.StartsWith("Debug: Content catalogues updated: "));

        // Failing: ignored, the catalogue in use stays.
        Fault("catalog.json", FaultMode.Status);
        Host.LoadScene("Updating");
        Host.RunUntil(() => CatalogueFetches() == 3, 15f);
        Host.Steps(5);
        Assert.Same(first, _content.Catalog);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Error"));

        // Changed: taken into use and kept for the next run.
        Fault("catalog.json", FaultMode.Patch, set: new Dictionary<string, JsonNode?> { ["groups.0.files.0.size"] = 1 });
        Host.LoadScene("Updating");
        Host.RunUntil(() => !ReferenceEquals(first, _content.Catalog), 15f, "the changed catalogue");
        Assert.Equal(1, _content.Catalog!.Groups[0].Files[0].Size);
        // Taken before the new system exists, so the last assertion can show that it answered
        // without a fetch.
        var hits = CatalogueFetches();
        // A second system on the same cache folder plays the next start of the program and has to
        // find the saved catalogue there.
        var nextRun = new ContentSystem(Server.ContentUrl(_space), _cache);
        var cards = (long)FilesOf("point")[0]!["size"]!;
        // The patch set the first file's size to 1. For a group of 1000 bytes with a first file of
        // 200, the saved catalogue gives 1000 - 200 + 1 = 801.
        Assert.Equal(SizeOf("point") - cards + 1, Finish(nextRun.GetDownloadSizeAsync("point")));
        Assert.Equal(hits, CatalogueFetches());
    }

    // --- settings, cache place and the catalogue's checks -------------------------------------------

    [Fact]
    public void The_cache_folder_comes_from_its_setting_or_the_user_cache_folder()
    {
        // The expected paths follow the Linux cache convention; on other systems the test returns
        // early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/x/cache/vantora/content", ContentSystem.DefaultCacheFolder(n => n == "XDG_CACHE_HOME" ? "/x/cache" : null));
        // A relative XDG_CACHE_HOME is ignored, and the folder falls back to .cache under HOME.
        Assert.Equal("/home/p/.cache/vantora/content",
            ContentSystem.DefaultCacheFolder(n => n switch { "XDG_CACHE_HOME" => "relative/cache", "HOME" => "/home/p", _ => null }));

        var settings = AppSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(
            new Dictionary<string, string?>
            {
                ["BaseUrl"] = Server.AdminUrl,
                ["BaseSocketUrl"] = Server.SocketUrl,
                ["Website"] = Server.WebUrl,
                ["TokenLoginHeader"] = TestSettings.Key,
                ["ContentCatalogUrl"] = Server.ContentUrl(_space),
                [ContentSystem.CacheFolderSetting] = _cache,
            }).Build());
        var installed = ContentSystem.Install(settings);
        // Install also puts the new system into SceneLoader, replacing the one from the
        // constructor.
        Assert.Same(installed, SceneLoader.Content);
        Assert.Equal(_cache, installed.CacheFolder);
        Assert.Equal(Server.ContentUrl(_space) + "content/catalog.json", installed.CatalogUrl.ToString());
    }

    /// <summary>
    /// Each row breaks one rule: short digest, negative size, file scheme, ftp scheme, empty key,
    /// repeated key, missing addresses, missing groups.
    /// </summary>
    [Theory]
    [InlineData("""{"groups":[{"key":"a","addresses":[],"files":[{"name":"f","size":1,"sha256":"abc","url":"files/x"}]}]}""")]
    [InlineData("""{"groups":[{"key":"a","addresses":[],"files":[{"name":"f","size":-1,"sha256":"#","url":"files/x"}]}]}""")]
    [InlineData("""{"groups":[{"key":"a","addresses":[],"files":[{"name":"f","size":1,"sha256":"#","url":"file:///etc/passwd"}]}]}""")]
    [InlineData("""{"groups":[{"key":"a","addresses":[],"files":[{"name":"f","size":1,"sha256":"#","url":"ftp://host/x"}]}]}""")]
    [InlineData("""{"groups":[{"key":"","addresses":[],"files":[]}]}""")]
    [InlineData("""{"groups":[{"key":"a","addresses":[],"files":[]},{"key":"a","addresses":[],"files":[]}]}""")]
    [InlineData("""{"groups":[{"key":"a","files":[]}]}""")]
    [InlineData("""{"files":[]}""")]
    public void A_catalogue_with_any_unusable_entry_is_refused_whole(string json)
    {
        // The "#" mark becomes a well-formed digest of 64 digits, so those rows are refused for
        // their intended flaw and not for the digest.
        var text = json.Replace("\"#\"", "\"" + new string('a', 64) + "\"");
        Assert.Throws<FormatException>(() => ContentCatalog.Parse(System.Text.Encoding.UTF8.GetBytes(text), new Uri("http://127.0.0.1:9/content/catalog.json")));
    }

    [Fact]
    public void File_addresses_are_taken_relative_to_the_catalogue_and_digests_in_lower_case()
    {
        var digest = new string('A', 64);
        var json = $$"""{"groups":[{"key":"a","addresses":["A.scene"],"files":[{"name":"f","size":3,"sha256":"{{digest}}","url":"files/{{digest}}"}]}]}""";
        var catalog = ContentCatalog.Parse(System.Text.Encoding.UTF8.GetBytes(json), new Uri("https://cdn.example/c/content/catalog.json"));
        var file = catalog.Groups.Single().Files.Single();
        Assert.Equal(new string('a', 64), file.Sha256);
        // Only the digest is lowered; the address keeps its upper-case letters, since paths may be
        // case-sensitive.
        Assert.Equal($"https://cdn.example/c/content/files/{digest}", file.Url.ToString());
        // The identity is the hash of the catalogue's raw bytes, so even a change of white space
        // makes it another catalogue.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(json))), catalog.Identity);
        // An absolute plain-http address on another host is refused for a catalogue that was read
        // over https.
        Assert.Throws<FormatException>(() => ContentCatalog.Parse(System.Text.Encoding.UTF8.GetBytes(json.Replace("files/", "http://other/")), new Uri("https://cdn.example/c/content/catalog.json")));
    }
}
