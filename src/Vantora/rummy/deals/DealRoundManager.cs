using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The deals table list: one request when the screen opens, a row per table (number, boot, seats), and the chosen
/// table handed to the table scene through "Getdealboot", "Getdealid" and "Getdealplayer". A player who already
/// sits at a deals table (205) is taken back to it at once. A row's children: the number, the boot and the seat
/// texts, then its button.
/// </summary>
public sealed class DealRoundManager : Component
{
    public const string TableScene = DealRummyScene.Address;
    public const float SeatedOpenSeconds = 0.3f;

    public SceneObject? tableparent, tableprefab;
    public List<SceneObject> listofroom = new();
    public string rummydealobbiesurl = Configuration.BaseUrl.TrimEnd('/') + "/api/RummyDeal/get_table_master";
    public DRummy_Data data = new();
    public List<Button> buttons = new();
    public GameSelection? gameSelection;

    /// <summary>Posts the list form and gives back the reply's text, null on a failure; tests hand in their own.</summary>
    public static Func<string, Dictionary<string, string>, Task<string?>> Poster { get; set; } = DefaultPoster;

    static DealRoundManager() => Runtime.RegisterStaticReset(() => Poster = DefaultPoster);

    static Task<string?> DefaultPoster(string url, Dictionary<string, string> form) => FormPost.Send(url, form, multipart: true);

    protected override void Start() => StartRoutine(GetTables(rummydealobbiesurl));

    IEnumerator GetTables(string url)
    {
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        var reply = Poster(url, form);
        yield return reply;
        if (IsDestroyed) yield break;
        // Only the code, never the body: its rows may carry other players' details.
        if (reply.Result is not { } body || !LenientJson.TryDeserialize<DealTableData>(body, out var list))
        {
            Log.Warning("deals list: no readable reply");
            yield break;
        }
        var rows = (list.table_data ?? []).Where(r => r is not null).Select(r => r!).ToList();
        if (list.code == 200) ShowRows(rows);
        else if (list.code == 205 && rows.Count > 0)
        {
            Remember(rows[0]);
            Invoke(() => TableLists.OpenDirectly(TableScene), SeatedOpenSeconds, unscaled: true);
        }
    }

    void ShowRows(List<DealTableEntry> rows)
    {
        if (rows.Count == 0) return;
        Preferences.SetString("Getdealid", rows[0].id ?? "");
        Preferences.Save();
        if (tableprefab is null || tableparent is null) return;
        foreach (var _ in rows)
        {
            var row = SceneObject.Instantiate(tableprefab, tableparent, worldPositionStays: false);
            row.Transform.LocalScale = Vector3.One;
            row.SetActive(true);
            listofroom.Add(row);
        }
        for (var i = 0; i < listofroom.Count && i < rows.Count; i++)
        {
            var row = listofroom[i];
            SetText(row, 0, (i + 1).ToString(CultureInfo.InvariantCulture));
            SetText(row, 1, rows[i].boot_value);
            SetText(row, 2, rows[i].online_members);
            var index = i;
            if (row.ChildCount > 3 && row.GetChild(3).GetComponent<Button>() is { } button)
                button.OnClick.AddListener(() => DealRummyClickButton(rows[index]));
        }
    }

    static void SetText(SceneObject row, int child, string? text)
    {
        if (child < row.ChildCount && row.GetChild(child).GetComponent<TextLabel>() is { } label) label.Text = DisplayText.Name(text);
    }

    /// <summary>Keeps the table's boot, id and seat count, in that order, for the table scene.</summary>
    void Remember(DealTableEntry row)
    {
        data.boot_value = row.boot_value;
        data.Id = row.id;
        data.no_of_players = row.online_members;
        Preferences.SetString("Getdealboot", row.boot_value ?? "");
        Preferences.SetString("Getdealid", row.id ?? "");
        Preferences.SetString("Getdealplayer", row.online_members ?? "");
        Preferences.Save();
    }

    public void DealRummyClickButton(DealTableEntry row)
    {
        Remember(row);
        gameSelection?.loaddynamicscenebyname(TableScene);
    }

    public void LoadHomeScene() => gameSelection?.loaddynamicscenebyname("HomePage.scene");

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);

    public void DealSelectnoofplayersButton() { }

    public void startdealrummy() { }
}
