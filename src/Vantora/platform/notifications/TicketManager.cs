using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Notifications;

/// <summary>
/// Support tickets: the player's tickets, rebuilt each time the panel opens and after a send, and the form of a new
/// one with an optional screenshot.
/// </summary>
public sealed class TicketManager : Component
{
    public const string NoDescription = "Please Enter Description and Screenshot";
    public const string InvalidCategory = "Invalid Category";

    public SceneObject? content;
    /// <summary>One row: children 0 to 4 are its number, description, status, category and date.</summary>
    public SceneObject? rowTemplate;
    public List<SceneObject> rows = new();
    public SceneObject? generateTicketPanel;
    public TextField? descriptionField;
    public TextLabel? categoryLabel;
    public Image? ticketImage;
    public SceneObject? ticketlogoImage;
    public Sprite? defaultImage;
    public string categoryNumber = "";
    /// <summary>Shown while the player has no tickets.</summary>
    public SceneObject? NOdata;

    int _listing;
    bool _sending;

    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void OnEnable()
    {
        ResetTicketImage();
        _ = DisplayTicketsAsync();
    }

    /// <summary>
    /// A fresh form: no description, the placeholder instead of a preview, and no screenshot kept from an earlier
    /// ticket, so that a new ticket never carries a picture the player did not pick for it.
    /// </summary>
    public void ResetTicketImage()
    {
        if (descriptionField is not null) descriptionField.Text = "";
        if (ticketImage is not null)
        {
            ticketImage.Sprite = defaultImage;
            ticketImage.Object.Parent?.SetActive(false);
        }
        ticketlogoImage?.SetActive(true);
        if (SpriteManager.Instance is { } store) store.base64forimgeforticket = "";
    }

    public async Task DisplayTicketsAsync()
    {
        generateTicketPanel?.SetActive(false);
        var listing = ++_listing;
        TicketRootObject reply;
        try
        {
            reply = await PanelRequests.Api.Post<TicketRootObject>(Configuration.getticket, PanelRequests.Session());
        }
        catch (Exception ex)
        {
            Log.Error("Failed to fetch tickets: " + ex.Message);
            return;
        }
        if (Gone || listing != _listing) return;
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
        var tickets = reply.tickets ?? [];
        NOdata?.SetActive(tickets.Count == 0);
        if (rowTemplate is null || content is null) return;
        foreach (var entry in tickets)
        {
            var ticket = entry ?? new Ticket();
            var row = SceneObject.Instantiate(rowTemplate, content, worldPositionStays: false);
            row.SetActive(true);
            SetChildText(row, 0, (rows.Count + 1).ToString(CultureInfo.InvariantCulture));
            SetChildText(row, 1, ticket.description ?? "");
            SetChildText(row, 2, TicketText.Status(ticket.status));
            SetChildText(row, 3, TicketText.CategoryName(ticket.category));
            SetChildText(row, 4, TicketText.Date(ticket.added_date));
            rows.Add(row);
        }
    }

    /// <summary>Opens the form of a new ticket over the list.</summary>
    public void OpenForm()
    {
        ResetTicketImage();
        generateTicketPanel?.SetActive(true);
    }

    /// <summary>Picks the screenshot into the ticket slot; the argument is not used.</summary>
    public void OnUpdateTicketImageButtonClick(string target)
    {
        ImageUtil.Instance?.OpenGallery("ticket", ticketImage, ticketlogoImage);
        ticketImage?.Object.Parent?.SetActive(true);
        ticketlogoImage?.SetActive(false);
    }

    /// <summary>Chooses a category on the form.</summary>
    public void ChooseCategory(string name)
    {
        if (categoryLabel is not null) categoryLabel.Text = name;
    }

    public async void GenerateTicket()
    {
        var description = descriptionField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(description))
        {
            PanelRequests.Toast(NoDescription);
            return;
        }
        if (TicketText.CategoryValue(categoryLabel?.Text) is not { } category)
        {
            PanelRequests.Toast(InvalidCategory);
            return;
        }
        // A second tap while the first is on its way would open the same ticket twice.
        if (_sending) return;
        _sending = true;
        categoryNumber = category;
        var form = PanelRequests.Session();
        form["description"] = description;
        form["category"] = categoryNumber;
        form["img"] = SpriteManager.Instance?.base64forimgeforticket ?? "";
        messageprint reply;
        try
        {
            reply = await PanelRequests.Api.Post<messageprint>(Configuration.createticket, form);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to create ticket: " + ex.Message);
            return;
        }
        finally
        {
            _sending = false;
        }
        if (Gone) return;
        PanelRequests.Toast(reply.message);
        await DisplayTicketsAsync();
    }

    static void SetChildText(SceneObject row, int index, string text)
    {
        if (index < row.ChildCount && row.GetChild(index).GetComponent<TextLabel>() is { } label) label.Text = text;
    }
}
