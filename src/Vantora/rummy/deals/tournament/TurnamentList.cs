/*
 * Fills one row of the tournament list and carries out what its button does. SetData is the entry
 * point: it writes the texts, starts the countdowns and then settles the button by status, with a
 * finished tournament overriding that status. Clicks start routines that register the player,
 * fetch details or fetch the winners; each waits for its reply and gives up if the row was
 * destroyed meanwhile. That happens often, since a registration or the start countdown asks
 * TournamnetHandler for a reload, which replaces every row, this one included.
 */
using System.Collections;
using System.Globalization;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Storage;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Rummy;

/// <summary>
/// One tournament of the list: its texts, its countdowns and the button its status gives (Join, Joined, Take Seat,
/// Expired, or Check Prize once it is finished). The start countdown and the next-round countdown each keep their
/// own time and running flag, so with both present both run, each on its own label.
/// </summary>
public sealed class TurnamentList : Component
{
    /// <summary>Seconds left at which the start countdown asks for the list again, so the row gets its new status.</summary>
    public const int ReloadAt = 300;

    public TextLabel? m_name, m_winning_amount, m_registration_fee, m_start_time, m_start_date, m_RegistrationDetail, m_MaxPlayer, m_TimeText;
    public int m_id;
    public Button? m_JoinButton, m_InfoButton;
    public TextLabel? m_ButtonText;
    public Sprite? GreenSprite, BlackWhite;
    public Tournament? m_tournament;
    public TournamentParticipateResponse? TournamentParticipateResponse;
    public Tournament_Info? tournament_Info;
    /// <summary>
    /// winprefab is the template of a winner row; the handler supplies wincontent and winpanel, and
    /// only for finished tournaments.
    /// </summary>
    public SceneObject? winprefab, wincontent, winpanel;
    /// <summary>
    /// Must be set before SetData, which reads it once at its end.
    /// </summary>
    public bool iscompleted;
    /// <summary>
    /// The running loop reads this again on every pass, so writing it is enough to move a countdown
    /// that is already under way.
    /// </summary>
    public float remainingTime;
    public bool isCountingDown;
    public float roundRemainingTime;
    public bool isRoundCountingDown;

    public static readonly Color Green = Color.Hex("#2E9E4F");
    public static readonly Color Grey = Color.Hex("#6E6A69");

    /// <summary>
    /// Meant to be called once on a fresh row: it adds click listeners without removing earlier
    /// ones, so a second call on the same row could make one click act twice. The order at the end
    /// matters, as ApplyStatus and then checkprizes may replace the join listener added here.
    /// </summary>
    public void SetData(Tournament t)
    {
        m_tournament = t;
        Set(m_name, DisplayText.Name(t.name));
        Set(m_registration_fee, "₹ " + (t.registration_fee ?? ""));
        Set(m_winning_amount, "₹ " + (t.winning_amount ?? ""));
        m_id = t.id;
        // One label serves both cases: the loop of the next-round countdown writes to
        // m_RegistrationDetail, so the registration text is set only when there is no such
        // countdown.
        if (t.upcoming_round is not null)
            StartNextRoundCountdown(t.upcoming_round_time, t.upcoming_round);
        else
            Set(m_RegistrationDetail, "Registration Starts at <color=#ffffffff>" + RichMarkup.Escape(t.registration_start_time_format) + "</color> "
                + RichMarkup.Escape(t.registration_start_date_format));
        Set(m_start_time, (t.start_time_format ?? "") + " " + (t.start_date_format ?? ""));
        Set(m_MaxPlayer, t.total_participants.ToString(CultureInfo.InvariantCulture) + " / " + t.max_player.ToString(CultureInfo.InvariantCulture));
        m_JoinButton?.OnClick.AddListener(JoinNowButton);
        m_InfoButton?.OnClick.AddListener(OpenInfoButton);
        // The search includes inactive children, so a hidden label is found too; without any, the
        // label assigned beforehand is kept.
        m_ButtonText = m_JoinButton?.Object.GetComponentInChildren<TextLabel>(true) ?? m_ButtonText;
        // Seconds as a whole number only: anything else starts no countdown.
        if (!string.IsNullOrEmpty(t.start_time_in_second) && WholeSeconds(t.start_time_in_second) is { } seconds)
            StartCountdown(seconds);
        else
            Set(m_TimeText, "");
        ApplyStatus(t.tournament_status);
        if (iscompleted) checkprizes();
    }

    /// <summary>Whole decimal seconds ("600"); null for anything else ("12.5", "abc", "1e3").</summary>
    public static int? WholeSeconds(string? text) =>
        text is not null && text.Length > 0 && text.All(char.IsAsciiDigit)
        && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;

    /// <summary>
    /// Turns the server's status into label, clickability and colour. Status 0 keeps the join
    /// listener from SetData, 1 and 5 only disable the button, and 2 and 4 swap the listener. An
    /// unlisted status changes nothing.
    /// </summary>
    void ApplyStatus(int status)
    {
        if (m_JoinButton is null) return;
        switch (status)
        {
            case 0:
                Set(m_ButtonText, "Join");
                m_JoinButton.Interactable = true;
                break;
            case 1:
                Set(m_ButtonText, "Joined");
                m_JoinButton.Interactable = false;
                break;
            case 2:
            case 4:
                Set(m_ButtonText, "Take Seat");
                m_JoinButton.Interactable = true;
                Paint(GreenSprite, Green);
                // The join listener has to go first, or a click on "Take Seat" would also send a
                // registration.
                m_JoinButton.OnClick.RemoveAllListeners();
                m_JoinButton.OnClick.AddListener(TakeSeat);
                break;
            case 5:
                Set(m_ButtonText, "<color=#504a49>Expired</color>");
                m_JoinButton.Interactable = false;
                Paint(BlackWhite, Grey);
                break;
        }
    }

    void Paint(Sprite? sprite, Color color)
    {
        // Sets the colour on the image and as the button's base colour as well. The sprite is
        // optional; without one, the colour alone marks the state.
        if (m_JoinButton?.GetComponent<Image>() is not { } image) return;
        if (sprite is not null) image.Sprite = sprite;
        image.Color = color;
        m_JoinButton.SetBaseColor(color);
    }

    /// <summary>
    /// Runs after ApplyStatus, so a finished tournament ends with an enabled "Check Prize" button
    /// even if its status had disabled it. Clearing the listeners leaves the winners request as the
    /// only action.
    /// </summary>
    public void checkprizes()
    {
        if (m_JoinButton is null) return;
        m_JoinButton.OnClick.RemoveAllListeners();
        Set(m_ButtonText, "Check Prize");
        m_JoinButton.Interactable = true;
        m_JoinButton.OnClick.AddListener(prize);
    }

    static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    // --- countdowns ---------------------------------------------------------------------------------------

    public void StartCountdown(int seconds)
    {
        // The time is stored before the check, so a call during a running countdown resets its
        // time without starting a second loop, which would count down twice as fast.
        remainingTime = seconds;
        if (isCountingDown) return;
        StartRoutine(StartRoutineLoop());
    }

    public void StartNextRoundCountdown(int seconds, string round)
    {
        // Works like StartCountdown but with its own time and flag, so neither countdown holds
        // back the other.
        roundRemainingTime = seconds;
        if (isRoundCountingDown) return;
        StartRoutine(NextRoundLoop(round));
    }

    IEnumerator StartRoutineLoop()
    {
        isCountingDown = true;
        // With 0 seconds the loop is skipped and the label goes straight to "Start In: 00:00".
        while (remainingTime > 0)
        {
            Set(m_TimeText, "Start In: " + FormatTime(remainingTime));
            yield return new WaitForSeconds(1f);
            // The row may have been replaced during the second's wait, and its labels must not be
            // written after that.
            if (IsDestroyed) yield break;
            // Counting down from a whole number in steps of one lets the comparison below meet 300
            // exactly. The subtraction comes first, so a row that starts at 301 reloads after one
            // second, while one that starts at 300 goes to 299 and does not. A row rebuilt with
            // 300 or less therefore does not ask for another reload.
            remainingTime -= 1;
            // The rebuild brings the row's new status (Take Seat near the start); it replaces this row too.
            if (remainingTime == ReloadAt) TournamnetHandler.instance?.GetTurnamentsList();
        }
        Set(m_TimeText, "Start In: 00:00");
        isCountingDown = false;
    }

    IEnumerator NextRoundLoop(string round)
    {
        isRoundCountingDown = true;
        // Escaped once before the loop, as the round's text stays the same for the whole
        // countdown.
        var label = RichMarkup.Escape(round);
        while (roundRemainingTime > 0)
        {
            Set(m_RegistrationDetail, "Round " + label + " Start In : " + FormatTime(roundRemainingTime));
            yield return new WaitForSeconds(1f);
            if (IsDestroyed) yield break;
            roundRemainingTime -= 1;
        }
        Set(m_RegistrationDetail, "Start In: 00:00");
        isRoundCountingDown = false;
    }

    /// <summary>"{minutes:00}:{seconds:00}", both rounded down; the minutes are not capped (125 minutes: "125:00").</summary>
    public static string FormatTime(float seconds)
    {
        // For 125 seconds, 125 / 60 rounds down to 2 and the remainder is 5, which gives "02:05".
        var minutes = MathF.Floor(seconds / 60f);
        var rest = MathF.Floor(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    // --- the button's actions --------------------------------------------------------------------------------

    public void JoinNowButton() => StartRoutine(TournamentParticipate());

    public void OpenInfoButton() => StartRoutine(TournamentInfo());

    /// <summary>
    /// Registers the player for this row's tournament. Without a reply the row stays unchanged and
    /// the player may try again; an answer other than 200 shows its message as a toast.
    /// </summary>
    IEnumerator TournamentParticipate()
    {
        var form = new Dictionary<string, string>
        {
            ["user_id"] = Configuration.GetId(),
            ["token"] = Configuration.GetToken(),
            ["tournament_id"] = m_id.ToString(CultureInfo.InvariantCulture),
        };
        var reply = FormPost.Send(Configuration.RummyTournamentParticipate, form, multipart: true);
        yield return reply;
        if (IsDestroyed || reply.Result is not { } body) yield break;
        if (!LenientJson.TryDeserialize<TournamentParticipateResponse>(body, out var answer))
        {
            Log.Warning("tournament registration: no readable reply");
            yield break;
        }
        TournamentParticipateResponse = answer;
        if (answer.code != 200)
        {
            showtoastmessage(answer.message ?? "");
            yield break;
        }
        // The label changes at once, as the reload requested next needs its own reply before it
        // puts a new row in this one's place.
        Set(m_ButtonText, "Joined");
        TournamnetHandler.instance?.GetTurnamentsList();
        if (m_JoinButton is not null) m_JoinButton.Interactable = false;
    }

    /// <summary>
    /// Sends only the tournament id, with neither user nor token. The reply is kept on the row and
    /// its tournament passed to the handler, which owns the panel.
    /// </summary>
    IEnumerator TournamentInfo()
    {
        var form = new Dictionary<string, string> { ["tournament_id"] = m_id.ToString(CultureInfo.InvariantCulture) };
        var reply = FormPost.Send(Configuration.RummyTournamentInfo, form, multipart: true);
        yield return reply;
        if (IsDestroyed || reply.Result is not { } body) yield break;
        if (!LenientJson.TryDeserialize<Tournament_Info>(body, out var info))
        {
            Log.Warning("tournament info: no readable reply");
            yield break;
        }
        tournament_Info = info;
        TournamnetHandler.instance?.SetInfoData(info.tournament);
    }

    public void TakeSeat()
    {
        // The id goes to the table scene through the preferences under the key "m_id", so it has
        // to be written and saved before the scene is opened.
        Preferences.SetString("m_id", m_id.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
        TournamnetHandler.instance?.OpenGameplay();
    }

    public void prize() => StartRoutine(Winners());

    /// <summary>
    /// Fetches and lists the winners. The old rows are removed before the request, so winners of
    /// another tournament do not linger in the shared container; if the request fails, the
    /// container stays empty and the panel is not opened.
    /// </summary>
    IEnumerator Winners()
    {
        if (wincontent is not null)
            foreach (var old in wincontent.Children.ToList()) SceneObject.DestroyImmediate(old);
        var reply = GetWithoutKey(Configuration.GameTournamentPrizes + m_id.ToString(CultureInfo.InvariantCulture));
        yield return reply;
        if (IsDestroyed) yield break;
        if (reply.Result is not { } body || !LenientJson.TryDeserialize<winResponse>(body, out var list))
        {
            Log.Warning("tournament winners: no readable reply");
            yield break;
        }
        if (winprefab is not null && wincontent is not null)
        {
            foreach (var w in list.winners ?? [])
            {
                if (w is null) continue;
                var row = SceneObject.Instantiate(winprefab, wincontent, worldPositionStays: false);
                row.SetActive(true);
                // Texts go to children 1 to 3 of the winner row: name, position, amount. Child 0
                // is left as the prefab has it.
                TournamnetHandler.SetChild(row, 1, DisplayText.Name(w.user_name));
                TournamnetHandler.SetChild(row, 2, w.position.ToString(CultureInfo.InvariantCulture));
                TournamnetHandler.SetChild(row, 3, ShortestAmount(w.amount));
            }
        }
        winpanel?.SetActive(true);
    }

    /// <summary>The amount in its shortest invariant form: 150.50 shows "150.5", 100.00 "100".</summary>
    public static string ShortestAmount(decimal amount) => amount.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>The winners request carries neither form nor key.</summary>
    static async Task<string?> GetWithoutKey(string url)
    {
        try
        {
            using var response = await AppHttp.Client.GetAsync(url);
            // An error status gives null, just as an exception does below, so Winners has a single
            // failure case to handle.
            return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
        }
        catch (Exception ex)
        {
            Log.Debug("tournament winners request failed: " + ex.Message);
            return null;
        }
    }

    public void showtoastmessage(string text) => CommonUtil.ShowToast(text);
}
