/*
 * Drives the lobby's inbox through the Menu and checks its rows, empty notice, picture viewer and
 * the requests the local server counted. A test may first set the server's reply with Control,
 * then opens the lobby, closes the welcome panel and opens the inbox. Replies arrive some frames
 * later, so the tests wait with RunUntil for rows, a request count or a toast before they assert.
 * To show that a tap fetches nothing, they compare PictureRequests before and after it.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.UI;
using Vantora.Platform.Notifications;

namespace Vantora.Tests.Platform.Notifications;

[Collection("Runtime")]
public sealed class NotificationPanelTests : MenuPanelTestBase
{
    /// <summary>
    /// Looked up on each use, so it follows the panel of the lobby now loaded; it can be used only
    /// once the lobby is open.
    /// </summary>
    NotificationManager Inbox => Panel("Notifications").GetComponent<NotificationManager>()!;
    SceneObject Viewer => Inbox.notificationbannerimg!;
    /// <summary>
    /// Relies on the viewer's layout: the picture is the first child of its first child.
    /// </summary>
    Image ViewerPicture => Viewer.GetChild(0).GetChild(0).GetComponent<Image>()!;

    /// <summary>Requests for anything in the inbox's pictures folder since the server's reset.</summary>
    static int PictureRequests() => AllHits().Where(h => h.Key.Contains("/uploads/images/")).Sum(h => h.Value);

    /// <summary>
    /// Builds one message in the server's wire form, with all values as strings. Callers pass an
    /// empty image for a message without a picture.
    /// </summary>
    static JsonObject Row(string id, string msg, string image, string date) => new()
    {
        ["id"] = id, ["msg"] = msg, ["image"] = image, ["url"] = "https://example.com/" + id, ["added_date"] = date,
        ["updated_date"] = date, ["isDeleted"] = "0",
    };

    /// <summary>
    /// Returns once the panel is active, which may be before its rows have arrived, so callers
    /// still have to wait for those.
    /// </summary>
    void OpenInbox()
    {
        OpenFromMenu("NotificationsButton");
        Assert.True(Panel("Notifications").ActiveSelf);
    }

    [Fact]
    public void The_inbox_lists_the_messages_in_order_rebuilds_them_on_reopening_and_a_tap_shows_the_picture()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenInbox();
        Host.RunUntil(() => Inbox.rows.Count == 3, 10f, "three rows");
        Assert.False(Inbox.NOdata!.ActiveSelf);
        // Within a row, child 1 is the number, child 2 the message and child 3 the date.
        Assert.Equal(["1", "2", "3"], Inbox.rows.Select(r => ChildText(r, 1)));
        Assert.StartsWith("Weekend Mega tournament", ChildText(Inbox.rows[0], 2));
        Assert.Equal(["05-Mar-26\n02:07 PM", "04-Mar-26\n12:30 AM", "01-Mar-26\n12:00 PM"], Inbox.rows.Select(r => ChildText(r, 3)));

        // Opening again asks again and builds the rows anew: no row is left over from the first opening.
        ClosePanel("Notifications");
        OpenInbox();
        // Waits for the second request, not for three rows, because rows left from the first
        // opening would satisfy a row count at once.
        Host.RunUntil(() => Hits("/api/User/getNotifications") == 2, 10f, "the second request");
        Host.Steps(3);
        Assert.Equal(3, Inbox.rows.Count);
        // Counts the objects under the parent too, since a leftover row could be gone from the
        // list and still be on screen.
        Assert.Equal(3, Inbox.parent!.Children.Count(c => c.ActiveSelf && !c.IsDestroyed));

        // A row with a picture downloads it from the pictures folder and shows it.
        Host.Click(Inbox.rows[0]);
        Host.RunUntil(() => Viewer.ActiveSelf, 10f, "the picture viewer");
        Assert.NotNull(ViewerPicture.Sprite);
        Assert.Equal(1, Hits("/uploads/images/notice_tournament.png"));
        Host.Click(Viewer.Find("ClosePicture")!);
        Assert.False(Viewer.ActiveSelf);

        // A row without one opens the viewer empty at once, asking for nothing.
        var before = PictureRequests();
        Host.Click(Inbox.rows[2]);
        // Two steps are enough here, as there is no download to wait for.
        Host.Steps(2);
        Assert.True(Viewer.ActiveSelf);
        Assert.Null(ViewerPicture.Sprite);
        Assert.Equal(before, PictureRequests());
        // A message's link is never opened.
        Assert.Empty(Opened);
    }

    [Fact]
    public void An_empty_inbox_a_refusal_and_a_bad_date_mid_list()
    {
        OpenLobbyAs("1001");
        CloseWelcome();

        Control("notifications", new JsonObject { ["rows"] = new JsonArray(), ["code"] = 200 });
        OpenInbox();
        // Waiting for the request first ties the notice to the server's answer and not to the
        // panel's state before it.
        Host.RunUntil(() => Hits("/api/User/getNotifications") == 1, 10f, "the request");
        Host.RunUntil(() => Inbox.NOdata!.ActiveSelf, 10f, "the empty notice");
        Assert.Empty(Inbox.rows);
        ClosePanel("Notifications");

        // A date in another form is shown as it came, and the rows after it are still there.
        Control("notifications", new JsonObject
        {
            ["rows"] = new JsonArray(Row("1", "First", "", "2026-03-05 14:07:00"), Row("2", "Second", "", "05/03/2026 2:07 PM"),
                Row("3", "Third", "", "2026-03-01 12:00:00")),
        });
        OpenInbox();
        Host.RunUntil(() => Inbox.rows.Count == 3, 10f, "three rows");
        // The previous opening left the notice showing, so this one has to hide it again.
        Assert.False(Inbox.NOdata!.ActiveSelf);
        Assert.Equal(["05-Mar-26\n02:07 PM", "05/03/2026 2:07 PM", "01-Mar-26\n12:00 PM"], Inbox.rows.Select(r => ChildText(r, 3)));
        Assert.Equal(["First", "Second", "Third"], Inbox.rows.Select(r => ChildText(r, 2)));
        ClosePanel("Notifications");

        // A refusal shows the empty notice and the server's message, and leaves no rows.
        Control("notifications", new JsonObject { ["code"] = 406, ["message"] = "Inbox closed for maintenance" });
        // Remembered so that the wait below ends only on a new toast, not on one already showing.
        var before = Vantora.Engine.UI.Toast.Current;
        OpenInbox();
        Host.RunUntil(() => Vantora.Engine.UI.Toast.Current is { } t && t != before, 10f, "the toast");
        Assert.Equal("Inbox closed for maintenance", ToastText);
        Assert.True(Inbox.NOdata!.ActiveSelf);
        Host.Steps(2);
        // The three rows of the previous opening must be gone as well.
        Assert.Empty(Inbox.rows);
    }

    /// <summary>
    /// The names cover a step up out of the folder, a subfolder, the step up in percent encoding, a
    /// full address on another host and a query string.
    /// </summary>
    [Theory]
    [InlineData("../secret.png")]
    [InlineData("a/b.png")]
    [InlineData("%2e%2e%2fsecret.png")]
    [InlineData("http://elsewhere.example/x.png")]
    [InlineData("x.png?y=1")]
    public void A_picture_name_that_is_not_one_file_of_the_folder_is_not_fetched(string image)
    {
        Control("notifications", new JsonObject { ["rows"] = new JsonArray(Row("1", "Bad picture", image, "2026-03-05 14:07:00")) });
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenInbox();
        Host.RunUntil(() => Inbox.rows.Count == 1, 10f, "the row");
        var before = PictureRequests();
        Host.Click(Inbox.rows[0]);
        // The viewer still opens, but empty, just as for a message without a picture.
        Host.RunUntil(() => Viewer.ActiveSelf, 5f, "the viewer");
        Assert.Null(ViewerPicture.Sprite);
        Assert.Equal(before, PictureRequests());
        // Looks at all counted paths, because a request that left the folder would not show in
        // PictureRequests: "../secret.png" would resolve to /uploads/secret.png.
        Assert.DoesNotContain(AllHits().Keys, k => k.Contains("secret") || k.Contains("a/b.png"));
    }
}
