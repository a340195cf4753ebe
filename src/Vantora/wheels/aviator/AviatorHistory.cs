using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Foundation.Net;
using Vantora.Records;

namespace Vantora.Wheels.Aviator;

/// <summary>One row of the two bet lists: name, stake and win as they came, a random coin and an avatar.</summary>
public sealed class AviatorAllHistoryPrefab : Component
{
    public TextLabel? name, amount, winning_amount;
    public Image? avatar, coin;

    /// <summary>Random draws of the rows; tests may seed it.</summary>
    public static Random Dice = new();

    static AviatorAllHistoryPrefab() => Runtime.RegisterStaticReset(() => Dice = new Random());

    public void SetText(AviatorgamehistorGameData row, IReadOnlyList<Sprite> coins, bool is_all)
    {
        if (name is not null) name.Text = row.name ?? "";
        if (amount is not null) amount.Text = row.amount ?? "";
        if (winning_amount is not null) winning_amount.Text = row.winning_amount ?? "";
        if (coin is not null && coins.Count > 0) coin.Sprite = coins[Dice.Next(coins.Count)];
        if (avatar is null) return;
        avatar.Sprite = is_all ? RandomAvatar() : SpriteManager.Instance?.profile_image;
    }

    /// <summary>Any avatar but the list's last; with fewer than two there is none to choose.</summary>
    static Sprite? RandomAvatar()
    {
        var list = SpriteManager.Instance?.avatar;
        if (list is null || list.Count < 2) return null;
        return list[Dice.Next(list.Count - 1)];
    }
}

/// <summary>
/// The crash strip, all bets of the round and the player's own bets. Only the newest reply of a list is shown, so
/// refreshes that overlap (the enabling and a crash) leave one set of rows.
/// </summary>
public sealed class AviatorHistory : Component
{
    /// <summary>Rows made per list at most; the count label still shows how many came.</summary>
    public const int MaxRows = 200;

    public AvaitorGameHistoryDataList? all_history, my_history;
    public AviatorBlastRoot? blast_root;
    public readonly List<SceneObject> all_history_objects = new();
    public readonly List<SceneObject> my_history_objects = new();
    public SceneObject? allTemplate, myTemplate, allParent, myParent;
    public List<Sprite> m_buttons_history = new();
    public List<TextLabel> last_blasts = new();
    public TextLabel? all_bet_amount;

    int _allAsked, _myAsked, _blastAsked;

    /// <summary>Asks nothing of the server (a still picture of the scene fills the lists itself).</summary>
    internal bool offline;

    protected override void OnEnable()
    {
        if (offline) return;
        _ = GetGameHistory();
        _ = GetBlastHistory();
    }

    Dictionary<string, string> Session() => new()
    {
        ["user_id"] = Configuration.GetId(),
        ["token"] = Configuration.GetToken(),
    };

    static string OnAdminHost(string path) => Configuration.BaseUrl.TrimEnd('/') + path;

    async Task<T?> Post<T>(string path) where T : class
    {
        if (APIManager.Instance is not { } api) return null;
        try { return await api.Post<T>(OnAdminHost(path), Session()); }
        catch (RequestFailedException) { Log.Warning($"{path}: failed"); return null; }
    }

    /// <summary>Labels take the rows' crash texts in order; labels beyond the rows keep theirs; only 200 counts.</summary>
    public static void FillStrip(List<TextLabel> labels, AviatorBlastRoot root)
    {
        if (root.code != 200 || root.game_data is not { } rows) return;
        for (var i = 0; i < labels.Count && i < rows.Count; i++)
            if (rows[i] is { } row) labels[i].Text = row.blast_time ?? "";
    }

    public async Task GetBlastHistory()
    {
        if (offline) return;
        var asked = ++_blastAsked;
        var reply = await Post<AviatorBlastRoot>(AviatorConfig.AviatorHistory);
        if (IsDestroyed || reply is null || asked != _blastAsked) return;
        blast_root = reply;
        FillStrip(last_blasts, reply);
    }

    public Task GetGameHistory() => Refresh(all: true);

    public Task GetMyGameHistory() => Refresh(all: false);

    async Task Refresh(bool all)
    {
        if (offline) return;
        var rows = all ? all_history_objects : my_history_objects;
        Clear(rows);
        var asked = all ? ++_allAsked : ++_myAsked;
        var reply = await Post<AvaitorGameHistoryDataList>(all ? AviatorConfig.AviatorGameHistory : AviatorConfig.AviatorMyHistory);
        if (IsDestroyed || reply is null || asked != (all ? _allAsked : _myAsked)) return;
        Show(all, reply);
    }

    /// <summary>Replaces a list's rows with a reply's; the count label reads the reply's count.</summary>
    internal void Show(bool all, AvaitorGameHistoryDataList reply)
    {
        var rows = all ? all_history_objects : my_history_objects;
        Clear(rows);
        var list = reply.game_data ?? new List<AviatorgamehistorGameData?>();
        if (all)
        {
            all_history = reply;
            if (all_bet_amount is not null) all_bet_amount.Text = list.Count.ToString(CultureInfo.InvariantCulture);
        }
        else my_history = reply;
        var template = all ? allTemplate : myTemplate;
        var parent = all ? allParent : myParent;
        if (template is null || parent is null) return;
        foreach (var data in list.Take(MaxRows))
        {
            if (data is null) continue;
            var row = SceneObject.Instantiate(template, parent);
            row.SetActive(true);
            row.GetComponent<AviatorAllHistoryPrefab>()?.SetText(data, m_buttons_history, all);
            rows.Add(row);
        }
    }

    static void Clear(List<SceneObject> rows)
    {
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
    }
}
