using System.Text.Json;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Tables.Poker;

/// <summary>
/// The poker table list: one row per blind level from the list request, each opening the table for its blind;
/// a player who already sits at a table is taken straight to it.
/// </summary>
public sealed class PokerTableListing : Component
{
    public const string TableScene = "PokerGamePlay.scene";
    public const string BetStartsFrom = "Bet starts from ";

    /// <summary>Where the rows go, and the inactive row they are copied from.</summary>
    public SceneObject? content;
    public SceneObject? rowTemplate;
    public readonly List<SceneObject> rows = new();
    /// <summary>The `blind_1` of each row, in the rows' order.</summary>
    public readonly List<string> blinds = new();
    public PokerRoomData? roomData;
    int _request;

    protected override void Start() => ClickPocker();

    /// <summary>Clears the list and asks for it again.</summary>
    public void ClickPocker() => _ = LoadList(++_request);

    async Task LoadList(int request)
    {
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
        blinds.Clear();
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var body = await FormPost.Send(Configuration.poker_get_table_master, form);
        if (IsDestroyed || Object.IsDestroyed || request != _request) return;
        if (body is null)
        {
            Log.Info("Error: the poker table list could not be had");
            return;
        }
        PokerRoomData reply;
        try
        {
            reply = LenientJson.Deserialize<PokerRoomData>(body);
        }
        catch (JsonException ex)
        {
            Log.Info("Error: " + ex.Message);
            return;
        }
        roomData = reply;
        if (reply.code == 205)
        {
            Selection()?.loaddynamicscenebyname(TableScene);
            return;
        }
        if (reply.code != 200 || content is null || rowTemplate is null) return;
        foreach (var room in reply.table_data ?? [])
        {
            if (room is null) continue;
            var row = SceneObject.Instantiate(rowTemplate, content);
            row.Name = "Row " + rows.Count;
            row.SetActive(true);
            rows.Add(row);
            blinds.Add(room.blind_1 ?? "");
        }
        var i = 0;
        foreach (var room in reply.table_data ?? [])
        {
            if (room is null) continue;
            Fill(rows[i], room, i);
            i++;
        }
    }

    void Fill(SceneObject row, PokerRoom room, int index)
    {
        if (row.FindDeep("City")?.GetComponent<TextLabel>() is { } city) city.Text = DisplayText.Name(room.city ?? "");
        if (row.FindDeep("Price")?.GetComponent<TextLabel>() is { } price) price.Text = BetStartsFrom + CommonUtil.FormatNumber(room.boot_value ?? "");
        if (row.FindDeep("Play")?.GetComponent<Button>() is { } play) play.OnClick.AddListener(() => Pokerscene(blinds[index]));
        if (row.FindDeep("Picture")?.GetComponent<Image>() is { } picture) _ = LoadPicture(picture, room.image);
    }

    static async Task LoadPicture(Image target, string? image)
    {
        // A name that could leave the picture folder is no picture at all.
        var url = ImageAddress.Join(Configuration.ProfileImage, image);
        if (url is null || ImageUtil.Instance is not { } images) return;
        var sprite = await images.GetSpriteFromURLAsync(url);
        if (sprite is not null && !target.IsDestroyed)
        {
            target.Sprite = sprite;
            target.Color = Color.White;
        }
    }

    /// <summary>Opens the table for a blind, handing it over through the preference store.</summary>
    public void Pokerscene(string blind)
    {
        Preferences.SetString(PokerData.PreferenceKey, blind);
        Preferences.Save();
        PokerData.Instance.Blind1_Value = Preferences.GetString(PokerData.PreferenceKey);
        Selection()?.loaddynamicscenebyname(TableScene);
    }

    public void Close() => Selection()?.loaddynamicscenebyname("HomePage.scene");

    GameSelection? Selection() => Object.GetComponent<GameSelection>() ?? Object.AddComponent<GameSelection>();
}
