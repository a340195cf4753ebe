using System.Numerics;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation.Content;

/// <summary>
/// A lobby with the navigator (and its loading window), a pop-up controller, the download component and one game
/// tile per key, built as the lobby scene lays tiles out: art first, a caption, then the download panel.
/// </summary>
internal sealed class ContentScenes
{
    public const string Lobby = "Lobby";

    /// <summary>Every scene a tile, a mapped key or a direct load may open.</summary>
    public static readonly string[] Games =
    {
        "PointTable", "Rummy_13", "Join_Table(Pool)", "Join_Table(Deal)", "TeenPatti_GamePlay",
        "LuckyFruit", "GreedyBaby", "pokertable", "Select_Tournament",
    };

    public readonly Dictionary<string, LoaderScript> Tiles = new();
    public AddressableDownload Download = null!;

    public static ContentScenes Register(Runtime runtime, params string[] keys)
    {
        var scenes = new ContentScenes();
        runtime.Scenes.Register(Lobby, _ =>
        {
            new SceneObject("Popups").AddComponent<GuiController>();
            var nav = new SceneObject("SceneLoader");
            var loader = nav.AddComponent<SceneLoader>();
            var template = new SceneObject("LoadingWindow", nav);
            template.AddComponent<PopUpsController>();
            new SceneObject("Bar", template).AddComponent<PSlider>();
            loader.loadingWindow = template;
            template.SetActive(false);

            var canvas = Ui.Canvas("Canvas");
            scenes.Download = canvas.AddComponent<AddressableDownload>();
            for (var i = 0; i < keys.Length; i++)
            {
                var tile = Tile(canvas, keys[i] + " Tile", new Vector2((i + 1f) / (keys.Length + 1f), 0.5f));
                scenes.Download.Bind(tile.GetComponent<Button>()!, keys[i]);
                scenes.Tiles[keys[i]] = tile.GetComponent<LoaderScript>()!;
            }
        });
        foreach (var game in Games)
            runtime.Scenes.Register(game, _ =>
            {
                new SceneObject("Popups").AddComponent<GuiController>();
                new SceneObject(game + " Root");
            });
        return scenes;
    }

    /// <summary>A tile: [0] art with two pictures, [1] a caption, [2] the hidden panel of backdrop, fill and text.</summary>
    public static SceneObject Tile(SceneObject parent, string name, Vector2 anchor)
    {
        var tile = Ui.Panel(parent, name, new Vector2(300, 300), new Color(0.1f, 0.2f, 0.3f));
        Ui.Rect(tile).At(anchor, new Vector2(300, 300));
        var art = new SceneObject("Art", tile);
        Ui.Rect(art).Stretch();
        Ui.Panel(art, "Icon", new Vector2(200, 200), new Color(0.9f, 0.5f, 0.1f));
        Ui.Panel(art, "Frame", new Vector2(280, 280), new Color(0.2f, 0.6f, 0.9f, 0.8f));
        Ui.Label(tile, "Caption", name, 28f, Color.White);
        var panel = Ui.Panel(tile, "Panel", new Vector2(300, 300), new Color(0, 0, 0, 0.6f));
        Ui.Panel(panel, "Track", new Vector2(240, 24), Color.Grey);
        var fill = Ui.Panel(panel, "Fill", new Vector2(240, 24), Color.Green).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        Ui.Label(panel, "Text", "", 30f, Color.Black);
        panel.SetActive(false);
        tile.AddComponent<Button>();
        tile.AddComponent<LoaderScript>();
        return tile;
    }
}

/// <summary>A content system under the test's control: sizes, answers that never come, downloads that never move.</summary>
internal sealed class FakeContent : IContentSystem
{
    readonly BuiltInContent _scenes = new();

    public long Size;
    /// <summary>When set, size queries answer with this task instead of <see cref="Size"/>.</summary>
    public Func<CancellationToken, Task<long>>? SizeAnswer;
    /// <summary>What a download hands back; a handle that never finishes unless set.</summary>
    public Func<ContentDownload>? NextDownload;
    public readonly List<string> SizeQueries = new();
    public readonly List<ContentDownload> Downloads = new();

    public string SceneOf(string address) => _scenes.SceneOf(address);

    public SceneLoadOperation LoadSceneAsync(string address) => _scenes.LoadSceneAsync(address);

    public Task<long> GetDownloadSizeAsync(string key, CancellationToken cancel = default)
    {
        SizeQueries.Add(key);
        return SizeAnswer?.Invoke(cancel) ?? Task.FromResult(Size);
    }

    public ContentDownload DownloadDependenciesAsync(string key)
    {
        var download = NextDownload?.Invoke() ?? new ContentDownload(Size);
        Downloads.Add(download);
        return download;
    }

    public Task<IReadOnlyList<string>> CheckForCatalogUpdates(CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<string>>(Array.Empty<string>());

    public Task<IReadOnlyList<string>> UpdateCatalogs(IReadOnlyList<string> catalogs, CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<string>>(Array.Empty<string>());

    public string? FileOf(string key, string name) => null;
}
