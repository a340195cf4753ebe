/*
 * Checks how a referral code travels from a deep link, the clipboard or the install lookup into
 * the pending-code and pending-source preferences, and what keeps it out. A test first puts
 * preferences and server answers in place, then brings up the manager, and then feeds it a link or
 * a scene load. The lookup tests watch requests to ResolvePath, on the shared local server or on a
 * raw server with scripted answers, and read the stored pair once the reply is in.
 */
using Vantora.Engine;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Device;
using Vantora.Platform.Referral;
using Vantora.Tests.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Support;

namespace Vantora.Tests.Platform.Referral;

[Collection("Runtime")]
public sealed class ReferralManagerTests : AppTestBase
{
    const string ResolvePath = "/api/User/referral_resolve";

    static LocalServer Server => LocalServer.Instance;
    /// <summary>
    /// Task.Run moves the call to the thread pool, so its awaits don't try to resume on the thread
    /// blocked here; under the host's context that could deadlock. GetResult rethrows the call's
    /// own exception instead of an AggregateException.
    /// </summary>
    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();
    static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    readonly List<RawHttpServer> _raw = new();

    /// <summary>
    /// xUnit builds a new instance for each theory row, so this runs before every case. The local
    /// server is shared between them, hence the two resets before the configuration points the app
    /// at it.
    /// </summary>
    public ReferralManagerTests()
    {
        Sync(Server.Reset);
        Sync(Server.ResetReferralResolve);
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        VantoraApp.RegisterScenes(Host.Runtime);
        // A bare sign-in scene: these tests are about the manager, not the sign-in screen and its clipboard read.
        Host.Runtime.Scenes.Register("LoginRegister", _ => { });
    }

    public override void Dispose()
    {
        Sync(Server.ResetReferralResolve);
        foreach (var raw in _raw) raw.Dispose();
        base.Dispose();
    }

    static string Pending => Preferences.GetString(ReferralManager.PendingCodeKey);
    static string Source => Preferences.GetString(ReferralManager.PendingSourceKey);

    void StartApp()
    {
        // The start-up hooks run inside the running app, with its context on the thread.
        Host.Step();
        // The manager is made first, then the API component. Callers load the sign-in scene
        // afterwards, because arriving there is what starts the install lookup.
        ReferralManager.Bootstrap();
        new SceneObject("APIManager").AddComponent<APIManager>();
    }

    [Fact]
    public void Bootstrap_makes_one_persistent_manager_that_outlives_scene_loads()
    {
        ReferralManager.Bootstrap();
        var first = ReferralManager.Instance;
        ReferralManager.Bootstrap();
        Host.LoadScene("HomePage");
        Host.LoadScene("Demo");
        Host.Step();

        Assert.NotNull(first);
        Assert.Same(first, ReferralManager.Instance);
        Assert.Equal("ReferralManager", first!.Object.Name);
        Assert.False(first.IsDestroyed);
    }

    /// <summary>
    /// "777-AbC_9" is stored as "AbC_9": the part up to the dash goes, case and underscore stay.
    /// The parameter name also matches as REF, but a ref after # isn't part of the query. "ab%20cd"
    /// decodes to a code with a space and is turned down; in both refusals the earlier pair
    /// survives whole.
    /// </summary>
    [Theory]
    // stored user id, earlier pending code, link, expected code and source afterwards
    [InlineData("", null, "vantora://invite?ref=777-AbC_9", "AbC_9", "link")]
    [InlineData("", "Old_1|install", "https://example.test/j?REF=New_2", "New_2", "link")]
    [InlineData("", "Old_1|install", "https://example.test/j?x=1#ref=New_2", "Old_1", "install")]
    [InlineData("", "Old_1|install", "https://example.test/j?ref=ab%20cd", "Old_1", "install")]
    [InlineData("42", null, "vantora://invite?ref=AbC_9", null, null)]
    [InlineData("42", "Old_1|install", "vantora://invite?ref=AbC_9", "Old_1", "install")]
    public void A_deep_link_stores_its_code_with_source_link_unless_a_player_is_signed_in(
        string id, string? earlier, string link, string? code, string? source)
    {
        if (id.Length > 0) Preferences.SetString("id", id);
        if (earlier is not null)
        {
            var pair = earlier.Split('|');
            Preferences.SetString(ReferralManager.PendingCodeKey, pair[0]);
            Preferences.SetString(ReferralManager.PendingSourceKey, pair[1]);
        }
        ReferralManager.Bootstrap();
        ReferralManager.Instance!.OnDeepLink(link);

        Assert.Equal(code ?? "", Pending);
        Assert.Equal(source ?? "", Source);
        // The log line is expected for a signed-in player whose link holds a usable code; the
        // other rows check that it's absent.
        Assert.Equal(id.Length > 0 && ReferralManager.CodeFromUrl(link).Length > 0,
            LogLines.Any(l => l.Contains("Referral link ignored: player is already logged in")));
    }

    [Fact]
    public void The_launch_link_and_posted_links_reach_the_manager_on_the_main_thread()
    {
        DeepLinks.LaunchUrl = "vantora://invite?ref=777-Launch_1";
        DeepLinks.Post("vantora://invite?ref=Early_2");
        // Bootstrap takes the launch link at once, while the link posted before it waits for the
        // next host step. Hence Launch_1 is pending first and Early_2 replaces it.
        ReferralManager.Bootstrap();
        Assert.Equal(("Launch_1", "link"), (Pending, Source));

        var threads = new List<int>();
        DeepLinks.Received += _ => threads.Add(Environment.CurrentManagedThreadId);
        Host.Step();
        Assert.Equal("Early_2", Pending);

        var other = new Thread(() => DeepLinks.Post("vantora://invite?ref=Later_3"));
        other.Start();
        other.Join();
        Host.RunUntil(() => Pending == "Later_3", 5f, "the posted link");
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([main, main], threads);
        Assert.Equal("link", Source);
    }

    sealed class SignUpForm : Component, IReferralCodeField
    {
        public TextField? Field;
        public TextField? ReferralCodeField => Field;
    }

    [Fact]
    public void A_code_arriving_while_the_sign_up_form_is_loaded_is_put_into_its_field()
    {
        Host.LoadScene("LoginRegister");
        var form = new SceneObject("AuthManager").AddComponent<SignUpForm>();
        form.Field = new SceneObject("ReferralCodeInputfield", form.Object).AddComponent<TextField>();
        // The form is switched off, so the manager has to find it among inactive objects too.
        form.Object.SetActive(false);
        ReferralManager.Bootstrap();

        ReferralManager.Instance!.OnDeepLink("vantora://invite?ref=Field_1");
        Assert.Equal("Field_1", form.Field.Text);

        Preferences.DeleteAll();
        Assert.True(ReferralManager.StoreClipboardCode("777-Clip_2"));
        Assert.Equal("Clip_2", form.Field.Text);
    }

    /// <summary>
    /// An answer of 200 settles the question even with an empty or malformed code: the flag becomes
    /// 1 and nothing is stored. A 406 leaves the flag at 0, so a later arrival may ask again.
    /// </summary>
    [Theory]
    // what the lookup answers (code, referral_code), expected pending code and source, expected checked flag
    [InlineData(200, "777-Inst_1", "Inst_1", "install", 1)]
    [InlineData(200, " Inst_1 ", "Inst_1", "install", 1)]
    [InlineData(200, "", null, null, 1)]
    [InlineData(200, "bad code", null, null, 1)]
    [InlineData(406, "Inst_1", null, null, 0)]
    public void The_install_lookup_on_the_sign_in_scene_stores_its_code_with_source_install(
        int code, string referral, string? pending, string? source, int checkedFlag)
    {
        Sync(() => Server.SetReferralResolve(referral, code));
        var before = Sync(() => Server.Hits(ResolvePath));
        StartApp();
        Host.LoadScene("LoginRegister");
        // First wait for the request, then for its end. InstallLookupRunning is also false before
        // the lookup starts, so waiting for that alone could pass too early.
        Host.RunUntil(() => Sync(() => Server.Hits(ResolvePath)) > before, 10f, "the install lookup");
        Host.RunUntil(() => ReferralManager.Instance is { InstallLookupRunning: false }, 10f, "its reply");

        Assert.Equal(pending ?? "", Pending);
        Assert.Equal(source ?? "", Source);
        // Pending reads "" for a missing key too, so HasKey is asked. An empty code must not be
        // left behind, since the mere presence of the key stops later lookups.
        Assert.Equal(pending is not null, Preferences.HasKey(ReferralManager.PendingCodeKey));
        Assert.Equal(checkedFlag, Preferences.GetInt(ReferralManager.InstallCheckedKey));
        if (pending is not null) Assert.Equal("install", ReferralManager.SourceFor(pending));
    }

    [Theory]
    [InlineData("id")]
    [InlineData("pending")]
    [InlineData("checked")]
    [InlineData("other scene")]
    public void The_install_lookup_is_not_sent_when_it_has_no_purpose(string reason)
    {
        Sync(() => Server.SetReferralResolve("Inst_1"));
        switch (reason)
        {
            case "id": Preferences.SetString("id", "42"); break;
            // The empty text is enough here: the key's presence counts, not its content. "other
            // scene" has no case because it differs in the scene loaded below.
            case "pending": Preferences.SetString(ReferralManager.PendingCodeKey, ""); break;
            case "checked": Preferences.SetInt(ReferralManager.InstallCheckedKey, 1); break;
        }
        var before = Sync(() => Server.Hits(ResolvePath));
        StartApp();
        Host.LoadScene(reason == "other scene" ? "HomePage" : "LoginRegister");
        Host.RunFor(1f);

        Assert.Equal(before, Sync(() => Server.Hits(ResolvePath)));
        Assert.NotEqual("Inst_1", Pending);
    }

    [Fact]
    public void A_refused_or_failed_lookup_is_tried_again_at_the_next_arrival()
    {
        // The stand-in server is started from inside the running app, as everything in these tests is.
        Host.Step();
        // A server error, then a refusal inside an HTTP 200, then a success. The first two must
        // leave the checked flag unset, or the third request would not be sent.
        var answers = new Queue<byte[]?>([
            RawHttpServer.Reply(500, "Internal Server Error", "{}"),
            RawHttpServer.Reply(200, "OK", """{"code":406,"message":"No referral found","referral_code":""}"""),
            RawHttpServer.Reply(200, "OK", """{"code":200,"message":"Success","referral_code":"777-Third_3"}"""),
        ]);
        // Requests may be answered off the test's thread, hence the lock. A fourth request would
        // find the queue empty and throw.
        var raw = new RawHttpServer(_ => { lock (answers) return answers.Dequeue(); });
        _raw.Add(raw);
        Configuration.Use(NetTestSettings.For(raw.Url, Server.SocketUrl, Server.ApiKey));
        StartApp();

        for (var arrival = 1; arrival <= 3; arrival++)
        {
            Host.LoadScene("LoginRegister");
            Host.RunUntil(() => raw.Received.Count == arrival, 10f, $"lookup {arrival}");
            // An arrival while a reply is still on its way sends nothing, so each reply is let in first.
            Host.RunUntil(() => ReferralManager.Instance is { InstallLookupRunning: false }, 10f, $"reply {arrival}");
            // Leaves the sign-in scene so that the next load counts as a new arrival.
            Host.LoadScene("Demo");
        }

        Assert.Contains(LogLines, l => l.Contains("Referral install check failed: "));
        Assert.Equal(("Third_3", "install", 1), (Pending, Source, Preferences.GetInt(ReferralManager.InstallCheckedKey)));
        Assert.All(raw.Received, r => Assert.Equal(ResolvePath, r.Path));
        Assert.All(raw.Received, r => Assert.Equal(Server.ApiKey, r.Header("Token")));
    }
}
