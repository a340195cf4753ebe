/*
 * Takes support tickets from the form to the server and back into the list, comparing the request
 * the server received with the rows the player sees. A test opens the lobby, closes the welcome
 * banner, and then goes through OpenSupport, OpenForm and Send in that order. Sending fetches the
 * list again, while a change made on the server through Control shows only after the panel is
 * reopened. The screenshot test swaps the static ImageUtil.Picker, so it needs no system dialog.
 */
using System.Text.Json.Nodes;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Notifications;

namespace Vantora.Tests.Platform.Notifications;

[Collection("Runtime")]
public sealed class TicketPanelTests : MenuPanelTestBase
{
    const string CreatePath = "/api/User/createTicket";

    TicketManager Tickets => Panel("Support").GetComponent<TicketManager>()!;

    /// <summary>
    /// Answers at once with a successful result for the given path and ignores the title and type
    /// it is asked for.
    /// </summary>
    sealed class FixedPicker(string path) : IGalleryPicker
    {
        public Task<GalleryResult> PickImageAsync(string title, string type) => Task.FromResult(new GalleryResult(true, path));
    }

    void OpenSupport()
    {
        OpenFromMenu("SupportButton");
        Assert.True(Panel("Support").ActiveSelf);
    }

    /// <summary>
    /// With no category the dropdown is left alone, and the ticket goes out with whatever the form
    /// has selected.
    /// </summary>
    void OpenForm(string description, string? category = null)
    {
        Host.Click(Host.Find("NewTicketButton"));
        Assert.True(Tickets.generateTicketPanel!.ActiveSelf);
        if (category is not null)
        {
            Host.Click(Host.Find("CategoryDropdown"));
            Host.Click(Host.Find("Category" + category));
            Assert.Equal(category, Tickets.categoryLabel!.Text);
        }
        // The click gives the field the focus, without which the typed text would not reach it.
        Host.Click(Host.Find("descriptionField"));
        Host.Type(description);
    }

    /// <summary>
    /// Works for refusals as well as successes, since both end in a toast.
    /// </summary>
    void Send(string expectedToast) => ClickAndAwaitToast(Host.Find("SendButton"), expectedToast);

    [Fact]
    public void A_ticket_is_sent_with_its_fields_in_order_and_the_list_shows_it_with_its_status_category_and_date()
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenSupport();
        Host.RunUntil(() => Tickets.NOdata!.ActiveSelf, 10f, "the empty notice");

        OpenForm("The table froze after the deal", "Game");
        Send("Ticket created successfully");
        var sent = Sync(() => Server.LastRequest(CreatePath))!;
        // Compares the order of the fields as well as their names; img is present even when no
        // picture was picked.
        Assert.Equal(["user_id", "token", "description", "category", "img"], sent.Fields);
        // The category travels as a number: the label "Game" becomes "2".
        Assert.Equal(("1001", "The table froze after the deal", "2", ""), (sent.Values["user_id"], sent.Values["description"], sent.Values["category"], sent.Values["img"]));
        Assert.Equal("match", sent.Session);
        Assert.Equal("2", Tickets.categoryNumber);

        // The list comes again after the send, with the form put away.
        Host.RunUntil(() => Tickets.rows.Count == 1, 10f, "the new ticket's row");
        Assert.False(Tickets.generateTicketPanel!.ActiveSelf);
        Assert.False(Tickets.NOdata!.ActiveSelf);
        var row = Tickets.rows[0];
        Assert.Equal(["1", "The table froze after the deal", "Pending", "Game"], Enumerable.Range(0, 4).Select(i => ChildText(row, i)));
        // This date comes from the server's clock, so only its shape can be checked; exact dates
        // follow once the test sets them.
        Assert.Matches(@"^\d\d-[A-Z][a-z]{2}-\d\d\n\d\d:\d\d [AP]M$", ChildText(row, 4));

        // The server moves the ticket on; opening the panel again shows each status and category as the tables say.
        OpenForm("Where is my bonus?", "Others");
        Send("Ticket created successfully");
        Host.RunUntil(() => Tickets.rows.Count == 2, 10f, "two rows");
        // Status "2" reads as Resolved, and half past midnight becomes 12:30 AM on the twelve-hour
        // clock.
        Control("tickets", new JsonObject { ["id"] = "1", ["set"] = new JsonObject { ["status"] = "2", ["added_date"] = "2024-03-05 00:30:00" } });
        // Status "3" and category "4" have no caption and read Unknown, and month 13 is no date.
        // The row is still listed, with Invalid Date in its last cell.
        Control("tickets", new JsonObject { ["id"] = "2", ["set"] = new JsonObject { ["status"] = "3", ["category"] = "4", ["added_date"] = "2024-13-05 10:00:00" } });
        ClosePanel("Support");
        OpenSupport();
        // Four list requests: the first opening, one after each of the two sends, and this
        // reopening.
        Host.RunUntil(() => Hits("/api/User/getTickets") == 4, 10f, "the list again");
        Host.Steps(2);
        Assert.Equal(2, Tickets.rows.Count);
        Assert.Equal(["1", "The table froze after the deal", "Resolved", "Game", "05-Mar-24\n12:30 AM"], Enumerable.Range(0, 5).Select(i => ChildText(Tickets.rows[0], i)));
        Assert.Equal(["2", "Where is my bonus?", "Unknown", "Unknown", "Invalid Date"], Enumerable.Range(0, 5).Select(i => ChildText(Tickets.rows[1], i)));
    }

    /// <summary>
    /// The description is checked after trimming, so spaces alone count as blank. A category must
    /// match a label of the form exactly: "Other" lacks the final s and "others" has the wrong
    /// case.
    /// </summary>
    [Theory]
    [InlineData("", null, TicketManager.NoDescription)]
    [InlineData("    ", "Game", TicketManager.NoDescription)]
    [InlineData("A real problem", "Other", TicketManager.InvalidCategory)]
    [InlineData("A real problem", "others", TicketManager.InvalidCategory)]
    public void A_blank_description_or_a_category_not_on_the_form_sends_nothing(string description, string? label, string toast)
    {
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenSupport();
        OpenForm(description);
        // Written straight into the label, because the dropdown cannot be clicked to a category it
        // does not have.
        if (label is not null) Tickets.categoryLabel!.Text = label;
        Send(toast);
        Host.RunFor(0.5f);
        Assert.Equal(0, Hits(CreatePath));
        // The form stays open after a refusal, so what was typed can be corrected.
        Assert.True(Tickets.generateTicketPanel!.ActiveSelf);
    }

    [Fact]
    public void A_screenshot_goes_with_the_ticket_it_was_picked_for_and_never_again()
    {
        var picture = Path.Combine(PrefsFolder, "screenshot.png");
        // A real 6 by 4 PNG, so that it can be decoded into a sprite; the bytes are kept to
        // compare with what is sent.
        var bytes = PngWriter.Encode(ImageData.Solid(6, 4, Color.Blue));
        File.WriteAllBytes(picture, bytes);
        ImageUtil.Picker = new FixedPicker(picture);
        OpenLobbyAs("1001");
        CloseWelcome();
        OpenSupport();

        OpenForm("With a picture", "Winning");
        Assert.True(Tickets.ticketlogoImage!.ActiveSelf);
        Host.Click(Host.Find("ScreenshotButton"));
        // Picking runs asynchronously, and this text is what the ticket sends as img, so sending
        // sooner could leave the picture out.
        Host.RunUntil(() => SpriteManager.Instance!.base64forimgeforticket.Length > 0, 10f, "the picked screenshot");
        // The placeholder and the picture's frame change places: one is shown while the other is
        // hidden.
        Assert.False(Tickets.ticketlogoImage!.ActiveSelf);
        Assert.True(Tickets.ticketImage!.Object.Parent!.ActiveSelf);
        Assert.NotNull(Tickets.ticketImage.Sprite);
        Send("Ticket created successfully");
        // Equal base64 means the file's own bytes were sent, not a picture encoded anew.
        Assert.Equal(Convert.ToBase64String(bytes), Sync(() => Server.LastRequest(CreatePath))!.Values["img"]);

        // The next ticket, in the same opening or after opening the panel again, carries no picture of its own.
        Host.RunUntil(() => Tickets.rows.Count == 1, 10f, "the row");
        OpenForm("Without a picture");
        Assert.True(Tickets.ticketlogoImage.ActiveSelf);
        Assert.False(Tickets.ticketImage.Object.Parent!.ActiveSelf);
        Send("Ticket created successfully");
        Assert.Equal("", Sync(() => Server.LastRequest(CreatePath))!.Values["img"]);
        Host.RunUntil(() => Tickets.rows.Count == 2, 10f, "two rows");
        ClosePanel("Support");
        OpenSupport();
        OpenForm("Still without");
        Send("Ticket created successfully");
        Assert.Equal("", Sync(() => Server.LastRequest(CreatePath))!.Values["img"]);
    }
}
