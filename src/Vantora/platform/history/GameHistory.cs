using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Platform.History;

/// <summary>
/// The lobby's game-history panel: a vertical bar of game tabs and a table of the player's past bets or games in
/// the selected one. Each tab asks its own path once per selection; rows follow the reply's order and amounts are
/// shown exactly as received. Every request is numbered and only the latest one's reply touches the table, so a
/// slow reply for a tab the player has left cannot fill the tab now shown.
/// </summary>
public sealed class GameHistory : Component
{
    public List<SceneObject> myhistoryobjects = new();
    public List<SceneObject> m_allChild = new();
    public SceneObject? ColorPreTime;
    public TextLabel? GameTitle;
    public TextLabel? bettext;
    public SceneObject? NodataPenal;
    public ScrollView? scrollRect;
    public SceneObject? historyPrefab;
    public SceneObject? parent;
    public ScrollView? m_Gameselection;

    public static readonly (string Name, string IconPath)[] NodeGameTabs =
    [
        ("three_dice", "LobbyIcons/three_dice"),
        ("triple_fun", "LobbyIcons/triple_fun"),
        ("fun_target", "LobbyIcons/fun_target"),
    ];

    public const string SelectedTab = "andar_bahar";
    public const string ColorPredictionVertical = "color_prediction_vertical";
    public const float SelectedAlpha = 1f, OtherAlpha = 0.5f, SelectedScale = 1.05f, OtherScale = 0.9f;
    public const float TabBarScrollDelay = 0.2f;

    bool _shown;
    int _latestRequest;

    /// <summary>The number of the newest request the panel started; a reply of any other is dropped.</summary>
    public int LatestRequest => _latestRequest;

    protected override void OnEnable()
    {
        // Asked for by the player, so above whatever other pop-up opened by itself.
        Object.SetAsLastSibling();
        if (!_shown)
        {
            _shown = true;
            FirstShowing();
        }
        Invoke(() =>
        {
            if (m_Gameselection is { } bar) bar.NormalizedPosition = bar.NormalizedPosition with { Y = 1f };
        }, TabBarScrollDelay);
    }

    void FirstShowing()
    {
        AddNodeGameTabs();
        if (m_allChild.FirstOrDefault(t => t is { IsDestroyed: false } && t.Name == SelectedTab) is { } first) ClickButton(first);
        foreach (var tab in m_allChild)
        {
            if (tab?.GetComponent<Button>() is not { } button) continue;
            var bound = tab;
            button.OnClick.AddListener(() => ClickButton(bound));
        }
        // Asked once more whatever the selection found; only the later reply stays on screen.
        _ = PostGetAB(Configuration.AndarBaharHistory);
    }

    public void ClickOnCloseButton() => Object.SetActive(false);

    // --- the socket-host tabs ---------------------------------------------------------------------

    /// <summary>Copies the jhandi munda tab once for each socket-host game, right after it, with the game's icon.</summary>
    public void AddNodeGameTabs()
    {
        var source = m_allChild.FirstOrDefault(t => t is { IsDestroyed: false } && t.Name == "jhandi_munda");
        if (source is null || source.ChildCount == 0 || source.Parent is not { } bar)
        {
            Log.Warning("[History] jhandi_munda tab not found; 3 Dice / Triple Fun / Fun Target tabs not added");
            return;
        }
        var position = source.SiblingIndex;
        foreach (var (name, path) in NodeGameTabs)
        {
            if (m_allChild.Any(t => t is { IsDestroyed: false } && t.Name == name)) continue;
            var icon = Resources.Load<Sprite>(path);
            if (icon is null)
            {
                Log.Warning("[History] icon Resources/" + path + " not found; tab '" + name + "' not added");
                continue;
            }
            var copy = SceneObject.Instantiate(source, bar, worldPositionStays: false);
            copy.Name = name;
            copy.SiblingIndex = ++position;
            // A copied tap would select jhandi munda.
            copy.GetComponent<Button>()?.OnClick.RemoveAllListeners();

            var face = copy.GetChild(0);
            if (face.GetComponent<StateAnimator>() is { } animator) animator.Enabled = false;
            if (face.GetComponent<Image>() is { } frame) frame.Enabled = false;
            for (var i = face.ChildCount - 1; i >= 0; i--)
            {
                var child = face.GetChild(i);
                // Detached first, so the new icon is the face's only child at once, not at the end of the frame.
                child.SetParent(null, worldPositionStays: false);
                SceneObject.Destroy(child);
            }
            var holder = new SceneObject("icon", face);
            var rect = holder.AddComponent<UIRect>();
            rect.AnchorMin = new Vector2(-0.05f, -0.05f);
            rect.AnchorMax = new Vector2(1.05f, 1.05f);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            var image = holder.AddComponent<Image>();
            image.Sprite = icon;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            m_allChild.Add(copy);
        }
    }

    // --- selecting a tab ----------------------------------------------------------------------------

    public void ClickButton(SceneObject tab)
    {
        if (tab is null || tab.IsDestroyed) return;
        if (GameTitle is not null) GameTitle.Text = "";
        if (scrollRect is { Content: { } content } table)
        {
            UILayout.Rebuild(content.Object);
            table.NormalizedPosition = table.NormalizedPosition with { Y = 1f };
        }
        ColorPreTime?.SetActive(tab.Name == ColorPredictionVertical);
        ClearRows();
        foreach (var other in m_allChild)
        {
            if (other is null || other.IsDestroyed) continue;
            var selected = other == tab;
            Look(other, selected ? SelectedAlpha : OtherAlpha);
            other.Transform.LocalScale = new Vector3(selected ? SelectedScale : OtherScale);
        }
        if (HistoryTabs.Find(tab.Name) is not { } row)
        {
            Log.Debug("Working Game Name::" + tab.Name);
            return;
        }
        if (bettext is not null) bettext.Text = row.Header;
        _ = row.Start(this, row.Url());
    }

    /// <summary>The tab's look: the alpha of its face's image and of each image directly under the face.</summary>
    static void Look(SceneObject tab, float alpha)
    {
        if (tab.ChildCount == 0) return;
        var face = tab.GetChild(0);
        if (face.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
        foreach (var child in face.Children)
            if (child.GetComponent<Image>() is { } part) part.Color = part.Color.WithAlpha(alpha);
    }

    void ClearRows()
    {
        foreach (var row in myhistoryobjects) SceneObject.Destroy(row);
        myhistoryobjects.Clear();
    }

    // --- the requests ---------------------------------------------------------------------------------

    public Task PostGetAB(string url) => Request(Tab("andar_bahar"), url);
    public Task PostGetABPlus(string url) => Request(Tab("andar_bahar_plus"), url);
    public Task PostGetDNT(string url) => Request(Tab("dragon_tiger"), url);
    public Task PostGetBacarate(string url) => Request(Tab("bacarate"), url);
    public Task PostGetRB(string url) => Request(Tab("red_vs_black"), url);
    public Task PostGetSUP(string url) => Request(Tab("seven_up_down"), url);
    public Task PostGetHNT(string url) => Request(Tab("head_tails"), url);
    public Task PostGetJhandiMunda(string url) => Request(Tab("jhandi_munda"), url);
    public Task PostGetRoulette(string url) => Request(Tab("roulette"), url);
    public Task PostGetAnimalRoulette(string url) => Request(Tab("animal_roulette"), url);
    public Task PostGetCarRoulette(string url) => Request(Tab("car_roulette"), url);
    public Task PostGetCP(string url) => Request(Tab("color_prediction"), url);
    public Task PostGetCPV(string url) => Request(Tab(ColorPredictionVertical), url);
    public Task PostGetAviator(string url) => Request(Tab("Aviator"), url);
    public Task PostGetSlot(string url) => Request(Tab("slot"), url);
    public Task PostGetTP(string url) => Request(Tab("teen_patti"), url);
    public Task PostGetJackPotTP(string url) => Request(Tab("jackpot_teen_patti"), url);
    public Task PostGetPoker(string url) => Request(Tab("poker"), url);
    public Task PostGetPointRummy(string url) => Request(Tab("point_rummy"), url);
    public Task PostGetPoolRummy(string url) => Request(Tab("pool_rummy"), url);
    public Task PostGetDealRummy(string url) => Request(Tab("deal_rummy"), url);

    /// <summary>The socket host's bet history of one game, under the given title.</summary>
    public Task PostGetNodeBetLog(string url, string title) => Request(Tab("three_dice") with { Title = title }, url);

    static HistoryTab Tab(string name) => HistoryTabs.Find(name)!;

    /// <summary>One request of any tab: the title, the post, then the reply by the tab's handling.</summary>
    async Task Request(HistoryTab tab, string url)
    {
        var number = ++_latestRequest;
        if (GameTitle is not null) GameTitle.Text = tab.Title;
        var form = new Dictionary<string, string> { ["user_id"] = Configuration.GetId(), ["token"] = Configuration.GetToken() };
        object? reply = null;
        try
        {
            if (APIManager.Instance is not { } api) throw new InvalidOperationException("the REST service is not running");
            reply = await tab.Record.Post(api, url, form, tab.Host == HistoryHost.Socket);
        }
        catch (Exception ex)
        {
            if (tab.Handling != HistoryHandling.Node) return;
            // The body carried the session pair; only the title and the error's own words are logged.
            Log.Warning("[History] " + tab.Title + ": " + ex.Message);
        }
        if (IsDestroyed || Object is null || number != _latestRequest) return;
        Apply(tab, reply);
    }

    void Apply(HistoryTab tab, object? reply)
    {
        var code = reply is null ? 0 : tab.Record.CodeOf(reply);
        var list = reply is null ? null : tab.Record.ListOf(reply);
        switch (tab.Handling)
        {
            case HistoryHandling.Node:
                if (reply is not null && code == 200 && list is { Count: > 0 })
                {
                    NodataPenal?.SetActive(false);
                    BuildRows(tab, list);
                }
                else NodataPenal?.SetActive(true);
                return;
            case HistoryHandling.Roulette:
                ClearRows();
                break;
            case HistoryHandling.DragonTiger:
                if (code != 200) return;
                ClearRows();
                if (list is not null) NodataPenal?.SetActive(list.Count == 0);
                BuildRows(tab, list);
                return;
        }
        if (code != 200)
        {
            NodataPenal?.SetActive(true);
            return;
        }
        ClearRows();
        if (list is { Count: > 0 }) NodataPenal?.SetActive(false);
        BuildRows(tab, list);
    }

    void BuildRows(HistoryTab tab, IList? list)
    {
        if (list is null || historyPrefab is null || parent is null) return;
        var node = tab.Handling == HistoryHandling.Node;
        // Missing values of the socket host read "0"; the admin host's read as empty text.
        string Field(object entry, string name) => HistoryTab.FieldOf(entry, name) ?? (node ? "0" : "");
        for (var i = 0; i < list.Count; i++)
        {
            // A null entry has no row, and its number is not given to the next one.
            if (list[i] is not { } entry) continue;
            var row = SceneObject.Instantiate(historyPrefab, parent, worldPositionStays: false);
            row.SetAsLastSibling();
            row.SetActive(true);
            Cell(row, 1, (i + 1).ToString(CultureInfo.InvariantCulture));
            Cell(row, 2, Field(entry, tab.Column2));
            var result = Field(entry, tab.Column3);
            Cell(row, 3, result + " (" + Field(entry, tab.Column3Note) + ")");
            // A loss reads at a glance; the text itself stays as received.
            if (result.StartsWith('-') && row.GetChild(3).GetComponent<TextLabel>() is { } amount) amount.Color = Palette.ChipRed;
            var date = HistoryTab.FieldOf(entry, "added_date");
            Cell(row, 4, node ? FormatNodeDateTime(date) : FormatDateTime(date));
            myhistoryobjects.Add(row);
        }
    }

    static void Cell(SceneObject row, int index, string text)
    {
        if (index < row.ChildCount && row.GetChild(index).GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    // --- dates ------------------------------------------------------------------------------------------

    /// <summary>
    /// "yyyy-MM-dd HH:mm:ss" as "dd-MMM-yy", a line break and "hh:mm AM|PM". Text of any other form is shown as
    /// received (empty when missing), so one odd date cannot hide the rows after it.
    /// </summary>
    public static string FormatDateTime(string? text)
    {
        // The shared list date: on text it cannot read it hands the text back as received.
        ListDate.TryFormat(text, out var shown);
        return shown;
    }

    /// <summary>
    /// A socket-host date (an optional offset; none counts as UTC) at UTC+05:30 in the same two lines; text that
    /// does not parse is shown as received.
    /// </summary>
    public static string FormatNodeDateTime(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal, out var when))
            return text;
        var india = when.ToOffset(TimeSpan.FromMinutes(330));
        return FormatDateTime(india.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    static readonly string[] Months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    public static string GetMonthAbbreviation(int month) => month is >= 1 and <= 12 ? Months[month - 1] : "";
}
