/*
 * Builds the poker table list's object tree in code and wires it to PokerTableListing, which does
 * the loading. Build makes the camera, canvas and manager first, because the header buttons and
 * the scroll list are then tied to the listing component on that manager. Row makes one inactive
 * template, which the listing copies for each blind level once its request is answered.
 */
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Tables.Poker;

/// <summary>The poker table list at 1280 x 720: a header with the way back, and one row per blind level.</summary>
public static class PokerTableListScene
{
    public const string Name = "pokertable";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Palette.Night;
        var canvasObject = Ui.Canvas("Canvas");
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.ReferenceWidth = 1280;
        canvas.ReferenceHeight = 720;
        var manager = new SceneObject("Manager");
        // Shares the manager object with the listing, which looks for GameSelection on its own
        // object to change scenes.
        manager.AddComponent<GameSelection>();
        var listing = manager.AddComponent<PokerTableListing>();

        var bar = Ui.Panel(canvasObject, "Header", new Vector2(1280, 72), Palette.Panel, 0);
        Ui.Rect(bar).At(new Vector2(0.5f, 1f), new Vector2(1280, 72));
        var close = Ui.Button(bar, "Close", "BACK", new Vector2(120, 48), Palette.PanelEdge, Palette.Text);
        Ui.Rect(close.Object).At(new Vector2(0, 0.5f), new Vector2(120, 48), new Vector2(20, 0));
        close.OnClick.AddListener(listing.Close);
        var title = Ui.Label(bar, "Title", "POKER TABLES", 34f, Palette.Gold, boxSize: new Vector2(500, 56));
        title.Bold = true;
        var refresh = Ui.Button(bar, "Refresh", "REFRESH", new Vector2(150, 48), Palette.PanelEdge, Palette.Text);
        Ui.Rect(refresh.Object).At(new Vector2(1, 0.5f), new Vector2(150, 48), new Vector2(-20, 0));
        // Each click clears the rows and sends a new request; a reply to an earlier request is
        // then dropped by its number.
        refresh.OnClick.AddListener(listing.ClickPocker);

        var list = Ui.ScrollList(canvasObject, "List", new Vector2(1000, 600), 14f);
        // The 72-high header leaves 648 of the 720; moving the list down by half the header, 36,
        // centres its 600 there with 24 above and below.
        Ui.Rect(list.Object).At(new Vector2(0.5f), new Vector2(1000, 600), new Vector2(0, -36));
        // Content and template must both be set before the reply arrives, or the listing returns
        // without adding rows.
        listing.content = list.Content!.Object;
        listing.rowTemplate = Row(canvasObject);
    }

    static SceneObject Row(SceneObject canvas)
    {
        // The listing finds Picture, City, Price and Play by these names and silently skips a part
        // it cannot find, so rename them in both places.
        var row = Ui.Panel(canvas, "RowTemplate", new Vector2(976, 120), Palette.Felt, 16);
        row.AddComponent<LayoutElement>().PreferredHeight = 120;
        var picture = Ui.Panel(row, "Picture", new Vector2(160, 100), Palette.FeltLight, 10);
        Ui.Rect(picture).At(new Vector2(0, 0.5f), new Vector2(160, 100), new Vector2(14, 0));
        var city = Ui.Label(row, "City", "", 30f, Palette.Text, HorizontalAlignment.Left, new Vector2(480, 44));
        city.Bold = true;
        Ui.Rect(city.Object).At(new Vector2(0, 0.5f), new Vector2(480, 44), new Vector2(200, 20));
        var price = Ui.Label(row, "Price", "", 24f, Palette.Gold, HorizontalAlignment.Left, new Vector2(480, 36));
        Ui.Rect(price.Object).At(new Vector2(0, 0.5f), new Vector2(480, 36), new Vector2(200, -22));
        var play = Ui.Button(row, "Play", "PLAY", new Vector2(170, 64));
        Ui.Rect(play.Object).At(new Vector2(1, 0.5f), new Vector2(170, 64), new Vector2(-20, 0));
        // The template stays hidden; the listing activates each copy and adds its Play handler
        // there.
        row.SetActive(false);
        return row;
    }
}
