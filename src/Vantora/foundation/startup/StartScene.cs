using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// The start scene "Loading": the start screen, the services that live for the whole run (each keeps itself across
/// scene loads, a later copy removes itself), and the controller that routes to sign-in or the lobby.
/// </summary>
public static class StartScene
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Palette.Night;
        var canvas = StartScreen(out var slider);

        new SceneObject("APIManager").AddComponent<APIManager>();
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        Navigator();
        new SceneObject("LoaderUtil").AddComponent<LoaderUtil>();
        new SceneObject("LoadingInstance").AddComponent<LoadingInstance>();
        new SceneObject("ImageUtil").AddComponent<ImageUtil>();
        // The avatar chooser names its entries from this list, one name per avatar picture in the server's order.
        new SceneObject("SpriteManager").AddComponent<SpriteManager>().avatar_name = ["Ruby", "Jade", "Sapphire", "Amethyst"];
        new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        new SceneObject("SoundMaster", canvas).AddComponent<SoundMaster>();

        var manager = new SceneObject("LoadingManager").AddComponent<LoadingManager>();
        manager.slider = slider;
    }

    static SceneObject StartScreen(out Slider slider)
    {
        var canvas = Ui.Canvas("Canvas");
        var logo = new SceneObject("Logo", canvas);
        Ui.Rect(logo).At(new Vector2(0.5f, 0.6f), new Vector2(220, 220), pivot: new Vector2(0.5f));
        var image = logo.AddComponent<Image>();
        image.Sprite = AppAssets.Sprite("emblem.png");
        image.PreserveAspect = true;
        var title = Ui.Label(canvas, "Title", "Vantora", 96f, Palette.Text, boxSize: new Vector2(800, 130));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 0.38f), new Vector2(800, 130), pivot: new Vector2(0.5f));
        slider = Ui.Slider(canvas, "Slider", 0f, 640f);
        Ui.Rect(slider.Object).At(new Vector2(0.5f, 0.22f), new Vector2(640, 20), pivot: new Vector2(0.5f));
        slider.Interactable = false;
        // The start bar only shows the track; it never moves.
        slider.HandleRect?.Object.SetActive(false);
        return canvas;
    }

    /// <summary>The scene navigator with its own canvas: the loading window's template and the no-internet panel.</summary>
    static void Navigator()
    {
        var o = Ui.Canvas("SceneLoader", sortingOrder: 10000);
        var loader = o.AddComponent<SceneLoader>();
        o.AddComponent<InternetMonitor>();
        // Windows open here when the current scene has no pop-up controller of its own, so they outlive its unloading.
        var popups = new SceneObject("Popups", o);
        Ui.Rect(popups).Stretch();
        popups.AddComponent<GuiController>();
        loader.loadingWindow = LoadingWindow(o);
        loader.InternetPenal = InternetPanel(o);
    }

    static SceneObject LoadingWindow(SceneObject parent)
    {
        var window = new SceneObject("LoadingWindow", parent);
        Ui.Rect(window).Stretch();
        window.AddComponent<Image>().Color = Palette.Night;
        window.AddComponent<PopUpsController>();
        var logo = new SceneObject("Logo", window);
        Ui.Rect(logo).At(new Vector2(0.5f, 0.58f), new Vector2(180, 180), pivot: new Vector2(0.5f));
        var image = logo.AddComponent<Image>();
        image.Sprite = AppAssets.Sprite("emblem.png");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var text = Ui.Label(window, "Text", "Loading...", 44f, Palette.TextMuted, boxSize: new Vector2(600, 70));
        Ui.Rect(text.Object).At(new Vector2(0.5f, 0.4f), new Vector2(600, 70), pivot: new Vector2(0.5f));
        var track = Ui.Panel(window, "Bar", new Vector2(640, 20), Palette.PanelEdge, 10f);
        Ui.Rect(track).At(new Vector2(0.5f, 0.3f), new Vector2(640, 20), pivot: new Vector2(0.5f));
        track.GetComponent<Image>()!.RaycastTarget = false;
        var fill = Ui.Panel(track, "Fill", new Vector2(640, 20), Palette.Gold, 10f);
        Ui.Rect(fill).Stretch();
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        track.AddComponent<PSlider>().fillImage = fillImage;
        window.SetActive(false);
        return window;
    }

    static SceneObject InternetPanel(SceneObject parent)
    {
        var panel = new SceneObject("InternetPenal", parent);
        Ui.Rect(panel).Stretch();
        panel.AddComponent<Image>().Color = Palette.Night.WithAlpha(0.94f);
        var title = Ui.Label(panel, "Title", "No Internet Connection!", 56f, Palette.Text, boxSize: new Vector2(1200, 90));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 0.55f), new Vector2(1200, 90), pivot: new Vector2(0.5f));
        var hint = Ui.Label(panel, "Hint", "Check your connection; the game continues when it is back.", 34f, Palette.TextMuted, boxSize: new Vector2(1200, 60));
        Ui.Rect(hint.Object).At(new Vector2(0.5f, 0.45f), new Vector2(1200, 60), pivot: new Vector2(0.5f));
        panel.SetActive(false);
        return panel;
    }
}
