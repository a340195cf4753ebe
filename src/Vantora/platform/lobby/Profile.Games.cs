/*
 * Fills the lobby's game grid from the server's switches and lists the tournament types.
 * InitializeGamesAsync waits for FetchGameSettingsAsync, which posts for the switch record, shows
 * or hides the listed tiles by name, brings in the slot and extra tiles, and then resizes the
 * grid. The first entry of allgames anchors this work, since its parent is taken as the grid. Slot
 * tiles come before extra tiles because an extra tile is preferably a copy of a slot tile.
 * ShowGames regroups the listed tiles by tab. ShowTournamentType clones a template for each type,
 * and the component on the clone stores the chosen id before opening the next scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Records;

namespace Vantora.Platform.Lobby;

/// <summary>A slot tile moved into the main grid at run time.</summary>
public readonly record struct SlotTile(string TileName, string SwitchKey, string SceneAddress);

/// <summary>A tile the lobby creates at run time from a packaged icon.</summary>
public readonly record struct ExtraTile(string TileName, string SwitchKey, string IconPath, string SceneAddress, float Scale);

/// <summary>The game grid: server switches, run-time tiles, tabs and the tournament types.</summary>
public sealed partial class Profile
{
    /// <summary>
    /// Looked up from the grid's grandparent, with the tile's name appended, so moving either
    /// object in the scene hierarchy breaks the search.
    /// </summary>
    public const string SlotTilePath = "ContentVerti/Content (1)/";
    public const float SlotTileScale = 0.95f;

    /// <summary>
    /// TileName must match the scene object's name exactly, odd spellings included, and SwitchKey
    /// must equal a public field name of GameSetting. A key that matches no field reads as off and
    /// keeps its tile hidden.
    /// </summary>
    public static readonly SlotTile[] SlotTiles =
    [
        new("Slot", "slot", "Slots3X5.scene"),
        new("korv", "korvane_slot", "KorvSlot4x5.scene"),
        new("chinise slot", "chinese_slot", "ChineseSlot5x5.scene"),
        new("jungle slot", "jungle_slot", "JungleSlot3X4.scene"),
        new("magicSlot", "magic_slot", "MagicSlot4x4.scene"),
    ];

    public static readonly ExtraTile[] ExtraTiles =
    [
        new("three_dice", "three_dice", "LobbyIcons/three_dice", "3Dice.scene", 0.85f),
        new("triple_fun", "triple_fun", "LobbyIcons/triple_fun", "TripleFun.scene", 0.95f),
        new("fun_target", "fun_target", "LobbyIcons/fun_target", "FunTarget.scene", 0.95f),
    ];

    /// <summary>
    /// These switches share one tile: it shows as soon as any of them is "1".
    /// </summary>
    public static readonly string[] LudoSettings = ["ludo_local", "ludo_online", "ludo_computer"];

    public List<SceneObject> allgames = new();
    public List<SceneObject> rummygames = new(), smallgames = new(), roulettegames = new(), coingames = new(), Slotgames = new();
    public List<SceneObject> allhistory = new();
    public List<string> activegamenames = new();
    public GridLayoutGroup? gridlayoutgroup;
    public SceneObject? gamecontent;
    /// <summary>
    /// Keyed by switch key, not by tile name. Once it holds an entry, ShowSlotTiles stops searching
    /// the scene.
    /// </summary>
    public readonly Dictionary<string, SceneObject> slotTileObjects = new();
    public readonly Dictionary<string, SceneObject> extraTileObjects = new();
    public SceneObject? ludoTileObject;
    public bool extraTilesCreated;
    public SceneObject? tournamentTemplate;
    public SceneObject? tournamentcontent;
    /// <summary>
    /// The clones now in the tournament panel, kept so that the next opening can destroy them.
    /// </summary>
    public List<SceneObject> lastTurnamentData = new();

    /// <summary>The switch record's fields by name; only these names are switches.</summary>
    static readonly Dictionary<string, FieldInfo> SwitchFields =
        typeof(GameSetting).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// The lookup is case-sensitive and the field must hold the string "1". A null record, an
    /// unknown name, a null field or a value such as "0" or "true" counts as off.
    /// </summary>
    public static bool IsGameSwitchOn(GameSetting? setting, string switchName) =>
        setting is not null && SwitchFields.TryGetValue(switchName, out var field) && field.GetValue(setting) as string == "1";

    /// <summary>The grid's constraint count for that many tiles on show: four up to eight, then half, rounded up.</summary>
    public static int GetNumber(int visibleTiles) => visibleTiles <= 8 ? 4 : (visibleTiles + 1) / 2;

    // --- switches -------------------------------------------------------------------------------------

    /// <summary>Switches and tiles, then the history entries (whenever the switch request was answered).</summary>
    public async Task InitializeGamesAsync()
    {
        await FetchGameSettingsAsync();
        if (Gone) return;
        // Hiding comes first, so an entry whose name has left activegamenames doesn't stay visible
        // from an earlier run. This also runs when the switch request was answered without usable
        // settings.
        foreach (var entry in allhistory) entry.SetActive(false);
        foreach (var entry in allhistory)
            if (activegamenames.Contains(entry.Name)) entry.SetActive(true);
    }

    public async Task FetchGameSettingsAsync()
    {
        var form = new Dictionary<string, string> { ["id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var reply = await Api().Post<GameRootObject>(Configuration.gameonoff, form);
        // A refused reply leaves the tiles as they were instead of hiding them.
        if (Gone || reply.code != 200) return;
        if (reply.game_setting is not { } setting)
        {
            Log.Error("GameSetting is null.");
            return;
        }
        // Here the tile's own name is the switch name, so a listed tile whose name is no field of
        // the record is hidden.
        foreach (var tile in allgames)
            if (tile is { IsDestroyed: false }) tile.SetActive(IsGameSwitchOn(setting, tile.Name));
        // The order matters: extra tiles copy a slot tile, and the grid is counted after both
        // steps have set what is visible.
        ShowSlotTiles(setting);
        ShowExtraTiles(setting);
        RebuildGrid();
    }

    /// <summary>
    /// Null when the list is empty or its first tile is destroyed. The slot, extra and rebuild
    /// steps then return without doing anything.
    /// </summary>
    SceneObject? FirstTile => allgames.Count > 0 && allgames[0] is { IsDestroyed: false } first ? first : null;

    public void ShowSlotTiles(GameSetting? setting)
    {
        if (FirstTile?.Parent is not { } grid) return;
        var searchRoot = grid.Parent?.Parent;
        // The move happens once. If no tile was found, the dictionary stays empty and the next
        // refresh searches again.
        if (slotTileObjects.Count == 0 && searchRoot is not null)
        {
            foreach (var row in SlotTiles)
            {
                var tile = searchRoot.Find(SlotTilePath + row.TileName);
                if (tile is null)
                {
                    Log.Warning("[Slots] lobby tile '" + row.TileName + "' not found");
                    continue;
                }
                tile.SetParent(grid, worldPositionStays: false);
                tile.SetAsLastSibling();
                tile.Transform.LocalScale = new Vector3(SlotTileScale);
                if (tile.GetComponent<Button>() is { } button)
                {
                    // Cleared first, so that the click handler added below doesn't run beside one
                    // added earlier.
                    button.OnClick.RemoveAllListeners();
                    var address = row.SceneAddress;
                    button.OnClick.AddListener(() => Rondel.SceneLoader.Instance?.LoadDynamicScene(address, false));
                }
                slotTileObjects[row.SwitchKey] = tile;
            }
        }
        // Repeated on each refresh, so a changed switch reaches tiles that were moved earlier. A
        // null setting hides them.
        foreach (var (key, tile) in slotTileObjects)
            if (!tile.IsDestroyed) tile.SetActive(IsGameSwitchOn(setting, key));
    }

    public void ShowExtraTiles(GameSetting? setting)
    {
        if (setting is null || FirstTile?.Parent is not { } grid) return;
        if (!extraTilesCreated)
        {
            // Set before the work, so a missing icon or ludo tile is reported once and not retried
            // on later refreshes.
            extraTilesCreated = true;
            ludoTileObject = grid.Children.FirstOrDefault(c => c.Name == "ludo_online");
            if (ludoTileObject is null) Log.Warning("[Lobby] tile 'ludo_online' not found in the game grid");
            foreach (var row in ExtraTiles)
            {
                var tile = CreateLobbyTile(grid, row.TileName, row.IconPath, row.SceneAddress);
                if (tile is null) continue;
                tile.Transform.LocalScale = new Vector3(row.Scale);
                extraTileObjects[row.SwitchKey] = tile;
            }
        }
        // Runs after the by-name pass, so a ludo tile hidden because "ludo_online" is off comes
        // back when "ludo_local" or "ludo_computer" is on.
        if (ludoTileObject is { IsDestroyed: false } ludo) ludo.SetActive(LudoSettings.Any(s => IsGameSwitchOn(setting, s)));
        foreach (var (key, tile) in extraTileObjects)
            if (!tile.IsDestroyed) tile.SetActive(IsGameSwitchOn(setting, key));
    }

    /// <summary>
    /// Returns the tile hidden, or null without its icon. The caller sets the final scale, records
    /// the tile and shows it by its switch.
    /// </summary>
    public SceneObject? CreateLobbyTile(SceneObject grid, string tileName, string iconPath, string sceneAddress)
    {
        var icon = Resources.Load<Sprite>(iconPath);
        if (icon is null)
        {
            Log.Warning("[Lobby] sprite 'Resources/" + iconPath + "' not found; tile '" + tileName + "' not created");
            return null;
        }

        SceneObject tile;
        // Any surviving slot tile will do, because name, caption, picture and click are replaced
        // below. Without one, a bare tile is built.
        var template = slotTileObjects.Values.FirstOrDefault(t => !t.IsDestroyed);
        if (template is not null)
        {
            tile = SceneObject.Instantiate(template, grid, worldPositionStays: false);
            // The copied frame loaders belong to the slot tile's picture; the new tile shows a
            // single icon.
            foreach (var frames in tile.GetComponents<SpriteAnimationLoader>())
            {
                frames.Enabled = false;
                Component.Destroy(frames);
            }
        }
        else
        {
            tile = new SceneObject(tileName, grid);
            tile.AddComponent<UIRect>();
            tile.AddComponent<Image>();
            tile.AddComponent<Button>();
            tile.Transform.LocalScale = FirstTile?.Transform.LocalScale ?? Vector3.One;
        }
        tile.Name = tileName;
        tile.SetActive(false);
        tile.SetAsLastSibling();
        // A copied tile carries its template's caption; it names its own game.
        if (tile.Find(LobbyTiles.CaptionName)?.GetComponent<TextLabel>() is { } caption) caption.Text = LobbyTiles.Title(tileName);

        var image = tile.GetComponent<Image>() ?? tile.AddComponent<Image>();
        image.Sprite = icon;
        image.Color = Color.White;
        image.PreserveAspect = true;

        var button = tile.GetComponent<Button>() ?? tile.AddComponent<Button>();
        button.TargetGraphic = image;
        // Drops handlers that came with the copy, so the click opens this tile's scene and not the
        // template's.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            // The loader is looked up at click time, so it need not exist yet when the tile is
            // created.
            if (Rondel.SceneLoader.Instance is { } navigator) navigator.LoadDynamicScene(sceneAddress, false);
            else Log.Error("[Lobby] SceneLoader missing; cannot open '" + sceneAddress + "'");
        });
        return tile;
    }

    void RebuildGrid()
    {
        if (FirstTile?.Parent is not { } grid || grid.GetComponent<UIRect>() is null) return;
        // The grid is sized for the tiles now on show, as a tab sizes it.
        if (gridlayoutgroup is not null) gridlayoutgroup.ConstraintCount = GetNumber(VisibleTiles(grid));
        // A rebuilder on the grid itself is preferred over one found through its parents.
        var rebuilder = grid.GetComponent<AutoLayoutRebuilder>() ?? grid.GetComponentInParent<AutoLayoutRebuilder>();
        rebuilder?.ForceRebuild();
        UILayout.Rebuild(grid);
        if (grid.Parent?.GetComponent<UIRect>() is not null) UILayout.Rebuild(grid.Parent);
    }

    /// <summary>
    /// Counts the grid's children, run-time tiles included, by their own flag, so a hidden panel
    /// above them doesn't bring the count to zero.
    /// </summary>
    static int VisibleTiles(SceneObject grid) => grid.Children.Count(c => c.ActiveSelf);

    // --- tabs -----------------------------------------------------------------------------------------

    public void ShowGames(int tab)
    {
        var list = tab switch
        {
            0 => allgames,
            1 => rummygames,
            2 => smallgames,
            3 => roulettegames,
            4 => coingames,
            5 => Slotgames,
            _ => null,
        };
        // An unknown tab number leaves the present tab untouched, because this check precedes the
        // hiding.
        if (list is null) return;
        foreach (var tile in allgames) tile.SetActive(false);
        foreach (var tile in list) tile.SetActive(true);
        // Counted after the switch of tiles: 11 on show give (11 + 1) / 2 = 6, while 8 or fewer
        // give 4.
        var shown = allgames.Count(t => t.ActiveInHierarchy);
        if (gridlayoutgroup is not null) gridlayoutgroup.ConstraintCount = GetNumber(shown);
        if (gamecontent is not null)
        {
            // Turning the content off and on enables it afresh with the new constraint count
            // already set.
            gamecontent.SetActive(false);
            gamecontent.SetActive(true);
        }
    }

    // --- tournaments ----------------------------------------------------------------------------------

    public void ShowTournamentType()
    {
        // The old clones go before the request is sent, so a failed reply leaves the panel empty
        // rather than showing old types.
        foreach (var old in lastTurnamentData) SceneObject.Destroy(old);
        lastTurnamentData.Clear();
        StartRoutine(GetTournamentTypes());
    }

    public IEnumerator GetTournamentTypes()
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var request = FormPost.Send(Configuration.TournamentType, form);
        yield return request;
        if (request.Result is null || tournamentTemplate is null || tournamentcontent is null) yield break;
        if (!LenientJson.TryDeserialize<tournamenttype>(request.Result, out var reply) || reply.data is null) yield break;
        foreach (var item in reply.data)
        {
            if (item is null) continue;
            var tile = SceneObject.Instantiate(tournamentTemplate, tournamentcontent, worldPositionStays: false);
            // Activated before SetData, which starts a download routine on the clone.
            tile.SetActive(true);
            tile.GetComponent<Tournamenttypedata>()?.SetData(item);
            lastTurnamentData.Add(tile);
        }
    }
}

/// <summary>One tournament type in the tournament panel: its picture, its name and its id.</summary>
public sealed class Tournamenttypedata : Component
{
    /// <summary>
    /// In bytes: 1 shifted left by 30 is 1,073,741,824, or 1 GiB.
    /// </summary>
    const long CollectAbove = 1L << 30;

    public Image? img;
    public TextLabel? txt;
    public string id = "";

    public void SetData(DataItem item)
    {
        if (txt is not null) txt.Text = DisplayText.Name(item.name);
        StartRoutine(DownloadImage(item.image));
        // Set without waiting for the picture, so a slow or failed download doesn't hold up the
        // choice. Invariant formatting keeps the text the same on any device language.
        id = item.id.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is not { } button) return;
        // Removing before adding keeps a single handler when the tile is enabled again; otherwise
        // one click would run showtables several times.
        button.OnClick.RemoveListener(showtables);
        button.OnClick.AddListener(showtables);
    }

    public void showtables()
    {
        // Stored and saved before the scene load, so the chosen id is already in the preferences
        // when the next scene starts.
        Engine.Storage.Preferences.SetString("tournament_type_id", id);
        Engine.Storage.Preferences.Save();
        Rondel.SceneLoader.Instance?.LoadDynamicScene("Select_Tournament.scene", false);
    }

    public IEnumerator DownloadImage(string? file)
    {
        var url = ImageAddress.Join(Configuration.NotificationBannerImage, file);
        // Without an address or the image service the tile keeps the picture it has, and nothing
        // is logged.
        if (url is null || ImageUtil.Instance is not { } images) yield break;
        var download = images.GetSpriteFromURLAsync(url);
        yield return download;
        if (download.Result is { } sprite && img is not null) img.Sprite = sprite;
        else Log.Error("Tournament picture could not be downloaded: " + file);
        // The working set covers the whole process, not this picture, so above the limit each
        // finished download forces a collection.
        if (Environment.WorkingSet > CollectAbove) GC.Collect();
    }
}
