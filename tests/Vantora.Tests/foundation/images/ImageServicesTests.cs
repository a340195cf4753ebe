/*
 * Runs picture downloads, the profile refresh, the banner row and the gallery pick against a local
 * server, with the test itself pumping the frames. The constructor resets the server, points the
 * configuration at it and adds the APIManager and ImageUtil objects. A test then sets up sessions
 * or faults on the server through Sync, starts the app's work on its own thread and calls
 * Host.RunUntil until that work is done. Results are read from the sprites, the log lines and the
 * server's count of requests.
 */
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Tests.Foundation.Net;
using Vantora.Tests.Support;

namespace Vantora.Tests.Foundation.Images;

// Each test runs a frame before it calls the app, so the app's continuations come back through the frame pump
// rather than the test runner's own context.
[Collection("Runtime")]
public sealed class ImageServicesTests : AppTestBase
{
    static LocalServer Server => LocalServer.Instance;
    readonly ImageUtil _images;
    /// <summary>
    /// Counts how often the app asks for the sign-in screen, through the hook set in the
    /// constructor.
    /// </summary>
    int _signInAgain;

    public ImageServicesTests()
    {
        // One server instance is used by all the tests here, so it is reset before anything else
        // can reach it.
        Sync(Server.Reset);
        Configuration.Use(NetTestSettings.For(Server.AdminUrl, Server.SocketUrl, Server.ApiKey));
        new SceneObject("APIManager").AddComponent<APIManager>();
        _images = new SceneObject("ImageUtil").AddComponent<ImageUtil>();
        // The hook is static, so each test puts in one that counts on its own instance.
        SpriteManager.SignInAgain = () => _signInAgain++;
    }

    /// <summary>Control calls run off the main thread, so blocking on them never waits for a frame.</summary>
    static T Sync<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();
    static void Sync(Func<Task> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Has to run before the SpriteManager is added, because that component starts the profile
    /// refresh by itself from these stored values.
    /// </summary>
    void StoreSession((string Id, string Token) pair, string picture = "profile_1001.png")
    {
        Preferences.SetString("id", pair.Id);
        Preferences.SetString("token", pair.Token);
        Preferences.SetString("profile_pic", picture);
    }


    [Fact]
    public void Profile_refresh_with_a_stored_id_fills_the_pictures_and_the_banner_row()
    {
        Host.Step();
        StoreSession(Sync(() => Server.SignIn(DemoAccount.Player.Id)));
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        // The banner row is the only thing waited for, so the profile and welcome pictures must be
        // in place by the time its third picture is.
        Host.RunUntil(() => sprites.app_banner.Count == 3, 15f, "the banner row");
        Assert.NotNull(sprites.profile_image);
        Assert.NotNull(sprites.welcome_app_banner);
        Assert.Equal(200, sprites.LogInOutput.code);
        Assert.All(sprites.app_banner, Assert.NotNull);
        Assert.Equal(new[] { "banner_1.png", "banner_2.png", "banner_3.png" }, sprites.app_banner_name);
        var profile = Sync(() => Server.LastRequest("/api/User/profile"))!;
        // The arrays are compared in order, so the sequence of the fields counts as well as their
        // names.
        Assert.Equal(new[] { "fcm", "app_version", "id", "token" }, profile.Fields);
    }

    [Fact]
    public void Signed_in_elsewhere_wipes_the_store_and_opens_sign_in_once_per_run()
    {
        Host.Step();
        var stale = Sync(() => Server.SignIn(DemoAccount.Player.Id));
        // Signing the same account in again makes the first token stale, and the server then
        // answers it with 411.
        Sync(() => Server.SignIn(DemoAccount.Player.Id));
        StoreSession(stale);
        // A key that has nothing to do with the session shows that the whole store is emptied, not
        // just the sign-in values.
        Preferences.SetString("music", "on");
        var first = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        Host.RunUntil(() => _signInAgain == 1, 15f, "the sign-out");
        Assert.Empty(Preferences.Store.Keys);
        Assert.Contains(LogLines, l => l.Contains("Already Login Somewhere Devices"));

        // Another 411 in the same run, even from a second copy, does nothing.
        var task = first.UpdateData(stale.Id, stale.Token);
        Host.RunUntil(() => task.IsCompleted, 15f);
        // The second 411 does arrive, as the code checked next shows. It is the second opening of
        // the sign-in screen that is held back.
        Assert.Equal(1, _signInAgain);
        Assert.Equal(411, first.LogInOutput.code);
    }

    [Fact]
    public void Two_requests_for_one_avatar_share_one_download_and_a_failed_one_is_tried_again()
    {
        Host.Step();
        var url = Configuration.ProfileImage + "avatar_2.png";
        var a = _images.GetSpriteFromURLAsync(url);
        // No frame runs between the two calls, so this one comes while the first download is still
        // under way and has to join it.
        var b = _images.GetSpriteFromURLAsync(url);
        Host.RunUntil(() => a.IsCompleted && b.IsCompleted, 15f);
        Assert.NotNull(Done(a));
        Assert.Same(Done(a), Done(b));
        var c = _images.GetSpriteFromURLAsync(url);
        // Finished without a frame in between, so the sprite came from memory. The hit count of 1
        // confirms that.
        Assert.True(c.IsCompleted);
        Assert.Same(Done(a), Done(c));
        Assert.Equal(1, Sync(() => Server.Hits("/data/post/avatar_2.png")));

        var other = Configuration.ProfileImage + "avatar_3.png";
        // The fault covers one request only, so the second try can succeed.
        Sync(() => Server.SetFault("/data/post/avatar_3.png", FaultMode.Status, count: 1));
        var failed = _images.GetSpriteFromURLAsync(other);
        Host.RunUntil(() => failed.IsCompleted, 15f);
        Assert.Null(Done(failed));
        var again = _images.GetSpriteFromURLAsync(other);
        Host.RunUntil(() => again.IsCompleted, 15f);
        Assert.NotNull(Done(again));
        // Two hits prove that the failure was not remembered as the answer for this address.
        Assert.Equal(2, Sync(() => Server.Hits("/data/post/avatar_3.png")));

        // The folder alone is what ImageAddress.Join gives for an empty name. It is turned down at
        // once, without waiting for a frame.
        var bare = _images.GetSpriteFromURLAsync(Configuration.ProfileImage);
        Assert.True(bare.IsCompleted);
        Assert.Null(Done(bare));
        Assert.Contains(LogLines, l => l.Contains("URL NOT Found:"));
    }

    [Theory]
    [InlineData("%2e%2e", "/data/")]
    [InlineData("%2E%2E", "/data/")]
    [InlineData(".%2e", "/data/")]
    [InlineData("%2e", "/data/post/")]
    [InlineData(".", "/data/post/")]
    public void A_picture_name_that_decodes_to_a_dot_segment_fetches_nothing(string name, string folderAbove)
    {
        Host.Step();
        // Join gives null for these names, and a null address must end in a null sprite. The
        // second argument of each row is the path the server would see if the dots were resolved:
        // under /data/post/, "%2e%2e" leads to /data/ and "%2e" to /data/post/ itself.
        var task = _images.GetSpriteFromURLAsync(ImageAddress.Join(Configuration.ProfileImage, name));
        Host.RunUntil(() => task.IsCompleted, 15f, name);

        Assert.Null(Done(task));
        Assert.Equal(0, Sync(() => Server.Hits(folderAbove)));
    }

    [Theory]
    [InlineData("not-image")]
    [InlineData("oversized")]
    [InlineData("huge-dimensions")]
    [InlineData("status")]
    [InlineData("hang-up")]
    public void A_picture_that_cannot_be_had_yields_null_and_an_error_line(string mode)
    {
        Host.Step();
        // Whatever the server does wrong, the caller sees the same thing: a task that ends with
        // null, and an error line naming the full address.
        Sync(() => Server.SetFault("/uploads/banner/banner_1.png", mode));
        var task = _images.GetSpriteFromURLAsync(Configuration.BannerImage + "banner_1.png");
        Host.RunUntil(() => task.IsCompleted, 20f, mode);
        Assert.Null(Done(task));
        Assert.Contains(LogLines, l => l.StartsWith("Error") && l.Contains("Error downloading image from " + Configuration.BannerImage + "banner_1.png"));
    }

    [Fact]
    public void A_later_banner_fill_supersedes_an_earlier_one_instead_of_interleaving()
    {
        Host.Step();
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        // The delay keeps the earlier fill waiting for its first picture while the later one
        // finishes. When the earlier one comes back, it must add nothing to the row.
        Sync(() => Server.SetFault("/uploads/banner/banner_1.png", FaultMode.Delay, ms: 400));
        var slow = SpriteManager.FillBannerRow(sprites, ["banner_1.png", "banner_2.png"]);
        var fast = SpriteManager.FillBannerRow(sprites, ["banner_3.png"]);
        Host.RunUntil(() => slow.IsCompleted && fast.IsCompleted, 15f);
        Assert.Equal(new[] { "banner_3.png" }, sprites.app_banner_name);
        Assert.Single(sprites.app_banner);
    }

    [Fact]
    public void A_superseded_banner_fill_ends_only_once_the_later_one_has_put_its_row_in_place()
    {
        Host.Step();
        // The lobby awaits its fill and then builds the strip: ending early would leave the strip empty.
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        // Here the later fill is the slow one, so the earlier could be done long before it.
        Sync(() => Server.SetFault("/uploads/banner/banner_1.png", FaultMode.Delay, ms: 400));
        var first = SpriteManager.FillBannerRow(sprites, ["banner_3.png"]);
        var later = SpriteManager.FillBannerRow(sprites, ["banner_1.png", "banner_2.png"]);
        // Only the superseded fill is waited for, so the row checked next is the one its caller
        // would find.
        Host.RunUntil(() => first.IsCompleted, 15f);
        Assert.Equal(new[] { "banner_1.png", "banner_2.png" }, sprites.app_banner_name);
        // Lets the later fill end too, so that none of its work is left over when the test is
        // done.
        Host.RunUntil(() => later.IsCompleted, 15f);
    }

    /// <summary>
    /// Answers with a finished task instead of opening a dialog. A null path means that nothing was
    /// picked, and granted tells a cancelled pick from a refused permission.
    /// </summary>
    sealed class FixedPicker(string? path, bool granted = true) : IGalleryPicker
    {
        public Task<GalleryResult> PickImageAsync(string title, string type) => Task.FromResult(new GalleryResult(granted, path));
    }

    string PictureFile(long padTo = 0)
    {
        var path = Path.Combine(PrefsFolder, "pick.png");
        File.WriteAllBytes(path, PngWriter.Encode(ImageData.Solid(4, 3, Color.Blue)));
        // Lengthens the file without writing any content. It still begins with a valid picture, so
        // its length is all that sets it apart from the ordinary one.
        if (padTo > 0) using (var f = File.OpenWrite(path)) f.SetLength(padTo);
        return path;
    }

    [Fact]
    public void A_gallery_pick_routes_the_picture_to_its_slot_on_the_next_frame()
    {
        Host.Step();
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        var canvas = Ui.Canvas("Canvas");
        var shown = Ui.Panel(canvas, "Preview", new System.Numerics.Vector2(100, 100), Color.White).GetComponent<Image>()!;
        var placeholder = new SceneObject("Placeholder", canvas);
        var path = PictureFile();
        ImageUtil.Picker = new FixedPicker(path);

        _images.OpenGallery("profile", shown, placeholder);
        Host.RunUntil(() => sprites.profile_image is not null, 10f);
        Assert.Same(sprites.profile_image, shown.Sprite);
        // The text holds the bytes of the file as they are on disk, not a picture encoded anew.
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(path)), sprites.base64forimgrofile);

        _images.OpenGallery("pan", shown, placeholder);
        Host.RunUntil(() => sprites.base64forimgpan.Length > 0, 10f);
        // After a pick the placeholder is hidden, since the preview shows the picture.
        Assert.False(placeholder.ActiveSelf);

        // An unknown slot name is logged and not thrown, and a null placeholder is accepted.
        _images.OpenGallery("passport", shown, null);
        Host.RunUntil(() => LogLines.Any(l => l.Contains("Unknown image name: passport")), 10f);
        // The first 40 characters are enough to recognise the picture's text, which must not end
        // up in the log.
        Assert.DoesNotContain(LogLines, l => l.Contains(sprites.base64forimgrofile[..40]));
    }

    [Theory]
    [InlineData(null, true, "User canceled image selection or no valid image selected.")]
    [InlineData(null, false, "File picker permission denied or not granted.")]
    [InlineData("/nowhere/pick.png", true, "File does not exist at path: /nowhere/pick.png")]
    public void A_cancelled_refused_or_missing_pick_changes_nothing(string? path, bool granted, string line)
    {
        Host.Step();
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        ImageUtil.Picker = new FixedPicker(path, granted);
        _images.OpenGallery("profile", null, null);
        Host.RunUntil(() => LogLines.Any(l => l.Contains(line)), 10f, line);
        // Pictures reach their slot on a later frame, so two more frames give a wrong assignment
        // time to show before the check.
        Host.Steps(2);
        Assert.Null(sprites.profile_image);
    }

    [Fact]
    public void A_huge_picked_file_is_not_read()
    {
        Host.Step();
        var sprites = new SceneObject("SpriteManager").AddComponent<SpriteManager>();
        // One byte over the limit is the smallest size to be refused. The refusal shows as a
        // logged exception, and the Base64 text stays empty.
        ImageUtil.Picker = new FixedPicker(PictureFile(padTo: ImageUtil.MaxPickedFileBytes + 1));
        _images.OpenGallery("profile", null, null);
        Host.RunUntil(() => LogLines.Any(l => l.Contains("Exception during image loading: ")), 10f);
        Host.Steps(2);
        Assert.Equal("", sprites.base64forimgrofile);
    }
}
