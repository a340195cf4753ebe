using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.Lobby;

/// <summary>The tab a tile belongs to besides "all games".</summary>
public enum GameTab { Rummy = 1, Casino = 2, Wheels = 3, Arcade = 4, Slots = 5 }

/// <summary>What a tap on a tile does.</summary>
public enum TileAction
{
    /// <summary>Checks and downloads the game's content over the tile, then opens the game.</summary>
    Download,
    /// <summary>Opens the game's scene address.</summary>
    Open,
    Tournaments,
    Practice,
    Ludo,
}

/// <summary>One tile of the main grid; its name is the name of its server switch.</summary>
public readonly record struct LobbyGame(string Key, GameTab Tab, TileAction Action, string Target = "");

/// <summary>The games the lobby offers, and the builder of their tiles.</summary>
public static class LobbyTiles
{
    public const string CaptionName = "Name";

    public static readonly LobbyGame[] Games =
    [
        new("point_rummy", GameTab.Rummy, TileAction.Download, "point"),
        new("pool_rummy", GameTab.Rummy, TileAction.Download, "pool"),
        new("deal_rummy", GameTab.Rummy, TileAction.Download, "deal"),
        new("tournament_rummy", GameTab.Rummy, TileAction.Tournaments),
        new("private_rummy", GameTab.Rummy, TileAction.Open, "Private_Rummy.scene"),
        new("practice_rummy", GameTab.Rummy, TileAction.Practice),
        new("teen_patti", GameTab.Casino, TileAction.Download, "teenpatti"),
        new("teen_patti_private", GameTab.Casino, TileAction.Open, "TeenPatti_Private.scene"),
        new("jackpot_teen_patti", GameTab.Casino, TileAction.Open, "JackpotTeenPatti.scene"),
        new("poker", GameTab.Casino, TileAction.Open, "pokertable.scene"),
        new("andar_bahar", GameTab.Casino, TileAction.Open, "AndarBahar.scene"),
        new("andar_bahar_plus", GameTab.Casino, TileAction.Open, "AndarBaharPlus.scene"),
        new("dragon_tiger", GameTab.Casino, TileAction.Open, "DragonTiger.scene"),
        new("bacarate", GameTab.Casino, TileAction.Open, "Baccarat.scene"),
        new("roulette", GameTab.Wheels, TileAction.Open, "Roulette.scene"),
        new("fun_rolette", GameTab.Wheels, TileAction.Open, "Roulette2D.scene"),
        new("car_roulette", GameTab.Wheels, TileAction.Open, "CarRoulette.scene"),
        new("animal_roulette", GameTab.Wheels, TileAction.Open, "AnimalRoulette.scene"),
        new("Aviator", GameTab.Arcade, TileAction.Open, "Aviator.scene"),
        new("seven_up_down", GameTab.Arcade, TileAction.Open, "SevenUpDown.scene"),
        new("red_vs_black", GameTab.Arcade, TileAction.Open, "RedBlack.scene"),
        new("head_tails", GameTab.Arcade, TileAction.Open, "HeadTails.scene"),
        new("jhandi_munda", GameTab.Arcade, TileAction.Open, "JhandiMunda.scene"),
        new("color_prediction", GameTab.Arcade, TileAction.Open, "ColorPrediction.scene"),
        new("color_prediction_vertical", GameTab.Arcade, TileAction.Open, "ColorVerticle.scene"),
        new("ludo_online", GameTab.Arcade, TileAction.Ludo),
    ];

    public static readonly (GameTab? Tab, string Title)[] Tabs =
    [
        (null, "All"), (GameTab.Rummy, "Rummy"), (GameTab.Casino, "Casino"), (GameTab.Wheels, "Wheels"),
        (GameTab.Arcade, "Arcade"), (GameTab.Slots, "Slots"),
    ];

    public static string Title(string key) => GameArt.Title(key);

    /// <summary>
    /// A tile: its face is its own image, its caption lies over the face's lower band. A download tile keeps its
    /// face under the download overlay's parts instead ([0] art, [1] caption, [2] progress panel), so the overlay
    /// can dim it while the content arrives.
    /// </summary>
    public static SceneObject Tile(SceneObject parent, string key, bool download = false)
    {
        var tile = new SceneObject(key, parent);
        Ui.Rect(tile).At(new Vector2(0.5f), new Vector2(GameArt.FaceWidth, GameArt.FaceHeight));
        var image = tile.AddComponent<Image>();
        image.PreserveAspect = true;
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = image;
        tile.AddComponent<ChildLayoutNotifier>();

        if (download)
        {
            // The tile's own image only takes the taps.
            image.Color = Color.White.WithAlpha(0f);
            var art = new SceneObject("Art", tile);
            Ui.Rect(art).Stretch();
            var face = new SceneObject("Face", art);
            Ui.Rect(face).Stretch();
            var faceImage = face.AddComponent<Image>();
            faceImage.Sprite = GameArt.Face(key);
            faceImage.PreserveAspect = true;
            faceImage.RaycastTarget = false;
        }
        else image.Sprite = GameArt.Face(key);

        var caption = Ui.Label(tile, CaptionName, Title(key), 30f, Palette.Text, boxSize: new Vector2(GameArt.FaceWidth - 24, 60));
        Ui.Rect(caption.Object).At(new Vector2(0.5f, 0f), new Vector2(GameArt.FaceWidth - 24, 60), new Vector2(0, 44), new Vector2(0.5f));
        caption.RaycastTarget = false;

        if (download) DownloadPanel(tile);
        return tile;
    }

    /// <summary>The download overlay: a dark veil, the bar's fill and the percentage.</summary>
    static void DownloadPanel(SceneObject tile)
    {
        var panel = Ui.Panel(tile, "Panel", Vector2.Zero, Color.Black.WithAlpha(0.55f), 24f);
        Ui.Rect(panel).Stretch(10, 10, 10, 10);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var fill = Ui.Panel(panel, "Fill", new Vector2(200, 16), Palette.Gold, 8f).GetComponent<Image>()!;
        Ui.Rect(fill.Object).At(new Vector2(0.5f, 0.5f), new Vector2(200, 16), new Vector2(0, -20));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var text = Ui.Label(panel, "Percent", "", 28f, Palette.Text, boxSize: new Vector2(240, 44));
        Ui.Rect(text.Object).At(new Vector2(0.5f, 0.5f), new Vector2(240, 44), new Vector2(0, 24));
        text.RaycastTarget = false;
        // The track goes first, so the fill is the panel's second part.
        var track = Ui.Panel(panel, "Track", new Vector2(200, 16), Palette.PanelEdge, 8f);
        Ui.Rect(track).At(new Vector2(0.5f, 0.5f), new Vector2(200, 16), new Vector2(0, -20));
        track.GetComponent<Image>()!.RaycastTarget = false;
        track.SetAsFirstSibling();
        panel.SetActive(false);
        tile.AddComponent<LoaderScript>();
    }
}
