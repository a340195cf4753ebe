/*
 * Loads the tournament list and keeps its rows, and fills the information panel shared by all
 * rows. Start requests the list, and each readable reply replaces the rows with fresh copies of a
 * template, each filled by its own TurnamentList. The rows call back through the static instance:
 * to reload after a registration or near a start, to show details they have fetched, and to open
 * the table. Awake must therefore have run before a row uses it. Two small helpers below write the
 * panel's summary texts and escape server text for colour tags.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;
using Vantora.Platform.Lobby;

namespace Vantora.Rummy;

/// <summary>
/// The tournament list of one tournament type: the rows, the information panel with its round and prize tabs, and
/// the winners panel the rows of finished tournaments open. Every load destroys the rows and builds them anew.
/// </summary>
public sealed class TournamnetHandler : Component
{
    public const string TableScene = "Tournament_Rummy.scene";

    public static TournamnetHandler? instance;

    /// <summary>
    /// Static fields can outlive a scene, so the reference is also cleared through the engine's
    /// static reset.
    /// </summary>
    static TournamnetHandler() => Runtime.RegisterStaticReset(() => instance = null);

    public SceneObject? TurnamentPopup, ContectTurnament;
    /// <summary>
    /// Every row built by the last load, including copies without a TurnamentList, so that the next
    /// load can destroy them all.
    /// </summary>
    public List<SceneObject> m_LocalList = new();
    public SceneObject? InfoPenal;
    public TurnamateInfoReference? turnamateInfoReference;
    public Button? Round_Button, Prize_Button;
    public SceneObject? Round_Penal, Prize_Penal;
    public Sprite? RoundOn, RoundOff, PrizeOn, PrizeOff;
    public SceneObject? m_GameRoundPrefab, GameRoundContent, m_PrizePrefab, PrizeContent;
    /// <summary>
    /// Round rows and prize rows share this one list, so a single pass empties both tabs before
    /// they are refilled.
    /// </summary>
    public List<SceneObject> m_gameContentPrefab = new();
    /// <summary>
    /// Handed to the rows of finished tournaments: wincontent receives the winner rows and prize is
    /// the panel that is opened.
    /// </summary>
    public SceneObject? wincontent, prize;
    public GameSelection? gameSelection;

    /// <summary>How many list loads have been started; tests read it.</summary>
    public int Loads { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Round_Button?.OnClick.AddListener(ToggleRoundSelection);
        Prize_Button?.OnClick.AddListener(TogglePrizeSelection);
    }

    protected override void Start() => GetTurnamentsList();

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object; a newer handler may have
        // registered itself before this one is destroyed, and its entry must stay.
        if (instance == this) instance = null;
    }

    public void GetTurnamentsList() => StartRoutine(TournamentList());

    /// <summary>
    /// Sends the request, waits for the reply and only then touches the rows. A missing or
    /// unreadable reply leaves the old rows on screen, while a readable one without tournaments
    /// empties the list.
    /// </summary>
    public IEnumerator TournamentList()
    {
        Loads++;
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["tournament_type_id"] = Preferences.GetString("tournament_type_id"),
        };
        var reply = FormPost.Send(Configuration.RummyTournamentList, form, multipart: true);
        yield return reply;
        // The scene may have been left while the request ran, and a destroyed handler must not
        // build rows.
        if (IsDestroyed) yield break;
        if (reply.Result is not { } body || !LenientJson.TryDeserialize<TournamentListResponse>(body, out var list))
        {
            Log.Warning("tournament list: no readable reply");
            yield break;
        }
        // Old rows go only after the new reply has been read. This also ends the countdowns of
        // those rows, which stop once their component is destroyed.
        foreach (var row in m_LocalList) SceneObject.DestroyImmediate(row);
        m_LocalList.Clear();
        if (TurnamentPopup is null || ContectTurnament is null) yield break;
        foreach (var t in list.tournaments ?? [])
        {
            if (t is null) continue;
            var copy = SceneObject.Instantiate(TurnamentPopup, ContectTurnament, worldPositionStays: false);
            copy.SetActive(true);
            m_LocalList.Add(copy);
            if (copy.GetComponent<TurnamentList>() is not { } row) continue;
            // These fields must be set before SetData, which looks at iscompleted in its last step
            // to swap the button for "Check Prize".
            if (t.is_completed == 1)
            {
                row.iscompleted = true;
                row.wincontent = wincontent;
                row.winpanel = prize;
            }
            row.SetData(t);
        }
    }

    /// <summary>
    /// Called by a row once its details request is answered. It rebuilds the rows of both tabs,
    /// whichever is showing, then opens the panel and writes the summary. Null leaves the panel
    /// untouched, and a missing prefab or container skips just that tab's rows.
    /// </summary>
    public void SetInfoData(TournamentInfo? info)
    {
        if (info is null) return;
        foreach (var row in m_gameContentPrefab) SceneObject.DestroyImmediate(row);
        m_gameContentPrefab.Clear();
        if (m_GameRoundPrefab is not null && GameRoundContent is not null)
        {
            foreach (var r in info.rounds ?? [])
            {
                if (r is null) continue;
                var copy = SceneObject.Instantiate(m_GameRoundPrefab, GameRoundContent, worldPositionStays: false);
                copy.SetActive(true);
                SetChild(copy, 0, r.round.ToString(CultureInfo.InvariantCulture) + " Positions");
                SetChild(copy, 1, r.start_time ?? "");
                m_gameContentPrefab.Add(copy);
            }
        }
        if (m_PrizePrefab is not null && PrizeContent is not null)
        {
            foreach (var p in info.prizes ?? [])
            {
                if (p is null) continue;
                var copy = SceneObject.Instantiate(m_PrizePrefab, PrizeContent, worldPositionStays: false);
                copy.SetActive(true);
                // Children are addressed by index, so the prefab's order matters: 0 places, 1
                // amount, 2 players. Places 1 to 1 give "1 Position", 2 to 3 give "2-3 Positions".
                SetChild(copy, 0, PositionText(p.from_position, p.to_position));
                // The amount is escaped because a "<" in it could otherwise be taken for a tag and
                // break the surrounding colour.
                SetChild(copy, 1, "<color=#363332>₹ " + RichMarkup.Escape(p.winning_price) + "</color>");
                SetChild(copy, 2, p.players ?? "");
                m_gameContentPrefab.Add(copy);
            }
        }
        InfoPenal?.SetActive(true);
        turnamateInfoReference?.SetText(info);
    }

    /// <summary>"1 Position" for a prize that ends at place 1, else "{from}-{to} Positions".</summary>
    public static string PositionText(int from, int to) => to == 1
        ? string.Format(CultureInfo.InvariantCulture, "{0} Position", from)
        : string.Format(CultureInfo.InvariantCulture, "{0}-{1} Positions", from, to);

    internal static void SetChild(SceneObject row, int child, string text)
    {
        // A child index past the end, or a child without a label, is passed over silently, so a
        // changed prefab loses a text instead of throwing.
        if (child < row.ChildCount && row.GetChild(child).GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    public void ToggleRoundSelection() => SetButtonState(true);

    public void TogglePrizeSelection() => SetButtonState(false);

    /// <summary>
    /// One flag drives both buttons and both panels, so exactly one tab is lit and its panel is the
    /// one shown.
    /// </summary>
    public void SetButtonState(bool roundSelected)
    {
        SetSprite(Round_Button, roundSelected ? RoundOn : RoundOff, roundSelected);
        SetSprite(Prize_Button, roundSelected ? PrizeOff : PrizeOn, !roundSelected);
        Round_Penal?.SetActive(roundSelected);
        Prize_Penal?.SetActive(!roundSelected);
    }

    // Without the tab pictures the lit tab is painted gold.
    static void SetSprite(Button? button, Sprite? sprite, bool lit)
    {
        if (button?.GetComponent<Image>() is not { } image) return;
        if (sprite is not null) image.Sprite = sprite;
        else button.SetBaseColor(lit ? Palette.Gold : Palette.PanelEdge);
    }

    public void OpenGameplay() => Open(TableScene);

    public void OnCloseTournamtes() => Open("HomePage.scene");

    void Open(string scene)
    {
        // Prefers the GameSelection assigned to this handler and falls back to the global loader;
        // with neither, nothing happens.
        if (gameSelection is not null) gameSelection.loaddynamicscenebyname(scene);
        else Rondel.SceneLoader.Instance?.LoadDynamicScene(scene, false);
    }
}

/// <summary>The summary texts of the information panel.</summary>
public sealed class TurnamateInfoReference : Component
{
    public TextLabel? StartTime, StartDate, RegistrationFee, WinAmout, MaximumPlayer, Totalparticipants;

    /// <summary>
    /// Each label is optional and skipped when unassigned. Amounts go in as the server sent them,
    /// with a rupee sign in front.
    /// </summary>
    public void SetText(TournamentInfo info)
    {
        if (StartDate is not null) StartDate.Text = ShownDate(info.start_date);
        if (RegistrationFee is not null) RegistrationFee.Text = "₹ " + (info.registration_fee ?? "");
        if (WinAmout is not null) WinAmout.Text = "₹ " + (info.winning_amount ?? "");
        if (MaximumPlayer is not null) MaximumPlayer.Text = info.max_player.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"yyyy-MM-dd" read in every culture alike and shown as "dd-MM-yyyy"; a date that does not parse shows as sent.</summary>
    public static string ShownDate(string? date) =>
        DateTime.TryParseExact(date ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture)
            : date ?? "";
}

/// <summary>Server text placed inside the list's colour tags: "&amp;" and "&lt;" escaped, so only our own tags take effect.</summary>
public static class RichMarkup
{
    /// <summary>
    /// "&amp;" has to be replaced first; the other way round, the "&amp;" of a fresh "&amp;lt;"
    /// would be escaped again. "A&lt;B&amp;C" becomes "A&amp;lt;B&amp;amp;C", and null becomes
    /// empty text.
    /// </summary>
    public static string Escape(string? text) => (text ?? "").Replace("&", "&amp;").Replace("<", "&lt;");
}
