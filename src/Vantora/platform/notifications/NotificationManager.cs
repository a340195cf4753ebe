using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Notifications;

/// <summary>
/// The lobby's inbox: the server's messages, rebuilt from scratch each time the panel opens; a tap on a row shows
/// its picture. A message's link is never opened.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>One row: child 0 its icon, 1 its number, 2 the message, 3 the date; a button.</summary>
    public SceneObject? rowTemplate;
    public SceneObject? parent;
    public List<SceneObject> rows = new();
    public SceneObject? NOdata;
    /// <summary>The picture viewer: its first child's first child carries the picture.</summary>
    public SceneObject? notificationbannerimg;

    /// <summary>Counts openings and taps, so that only the latest reply or picture lands.</summary>
    int _listing, _picture;

    bool Gone => IsDestroyed || Object.IsDestroyed;

    protected override void OnEnable() => _ = PanelRequests.Quietly(ShowNotifications(), "notifications");

    public async Task ShowNotifications()
    {
        var listing = ++_listing;
        var reply = await PanelRequests.Api.Post<ResponseDataNotification>(Configuration.Get_Notification, PanelRequests.Session());
        if (Gone || listing != _listing) return;
        ClearRows();
        if (reply.code != 200)
        {
            NOdata?.SetActive(true);
            PanelRequests.Toast(reply.message);
            return;
        }
        var list = reply.notification ?? [];
        NOdata?.SetActive(list.Count == 0);
        if (rowTemplate is null || parent is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var notification = list[i] ?? new Records.Notifications();
            var row = SceneObject.Instantiate(rowTemplate, parent, worldPositionStays: false);
            row.SetActive(true);
            SetChildText(row, 1, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetChildText(row, 2, notification.msg ?? "");
            // A date in another form is shown as it came; the rows after it still show.
            ListDate.TryFormat(notification.added_date, out var date);
            SetChildText(row, 3, date);
            var image = notification.image;
            var text = notification.msg ?? "";
            row.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                // The viewer repeats the message under its picture.
                if (notificationbannerimg?.Find("Caption")?.GetComponent<TextLabel>() is { } caption) caption.Text = text;
                GetImage(image);
            });
            rows.Add(row);
        }
    }

    /// <summary>Shows the viewer with the row's picture; with no usable name it opens empty without a request.</summary>
    public async void GetImage(string? image)
    {
        var picture = ++_picture;
        var target = Target();
        // A name is one file in the pictures folder; anything that could reach elsewhere is not fetched.
        var url = string.IsNullOrEmpty(image) ? null : ImageAddress.Join(Configuration.NotificationBannerImage, image);
        Sprite? sprite = null;
        if (url is not null && ImageUtil.Instance is { } images)
        {
            try { sprite = await images.GetSpriteFromURLAsync(url); }
            catch (Exception) { sprite = null; }
        }
        if (Gone || picture != _picture) return;
        if (target is not null)
        {
            target.Sprite = sprite;
            target.Color = sprite is null ? Palette.PanelEdge : Color.White;
        }
        notificationbannerimg?.SetActive(true);
    }

    Image? Target() =>
        notificationbannerimg is { ChildCount: > 0 } viewer && viewer.GetChild(0) is { ChildCount: > 0 } frame
            ? frame.GetChild(0).GetComponent<Image>()
            : null;

    void ClearRows()
    {
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
    }

    static void SetChildText(SceneObject row, int index, string text)
    {
        if (index < row.ChildCount && row.GetChild(index).GetComponent<TextLabel>() is { } label) label.Text = text;
    }
}
