using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Foundation;
using Color = Vantora.Engine.Drawing.Color;

namespace Vantora.Tables.TeenPatti;

public sealed partial class TeenPattiSocketManager
{
    /// <summary>How long the end of a hand shows, then the count to the next one.</summary>
    public const float ShowPanelSeconds = 2f, PotToWinnerSeconds = 2f, ClearSeconds = 4f;

    Routine? _endOfHand;

    /// <summary>Applies a state as if the server had sent it: the still pictures' way in.</summary>
    internal bool Apply(string text) => ApplyStatus(text);

    /// <summary>Applies one status reply's text; false when it is no table state (nothing changes then).</summary>
    bool ApplyStatus(string text)
    {
        if (!LenientJson.TryDeserialize<TPGameResponseData>(text, out var status))
        {
            Log.Error("teen patti status: the reply could not be read");
            return false;
        }
        lastStatus = status;
        if (_link is not null && status.active_game_id is { } active) _link.GameId = active;

        if (!LayOutSeats(status)) return true;
        ShowLabels(status);
        if (status.game_log is not { Count: > 0 } log || log[0] is not { } latest) return true;

        moveShown = latest.user_id != lastMover;
        lastMover = latest.user_id ?? "";
        var gameUsers = status.game_users ?? [];
        ShowButtons(status, gameUsers);
        if (gameUsers.Count > 0) ClassifySeats(gameUsers);
        if (handStartSeen) AnimateLatestAction(latest);
        if (status.game_status == 1 && !handStartSeen)
        {
            foreach (var coin in coins) SceneObject.Destroy(coin);
            coins.Clear();
            deal?.Play(seats.Where(s => s.Occupied).ToList(), () => blindShown = true);
            handStartSeen = true;
            firstbetcoin = true;
            isgamestarted = true;
        }
        if (status.game_status == 2)
        {
            if (!gameOver) _endOfHand = StartRoutine(EndOfHand(status));
            return true;
        }
        if (!gameOver)
        {
            // The backs come first: turned up later, they would hide a side show's faces on the hand's first status.
            if (!seatsRevealed && status.game_status == 1)
            {
                seatsRevealed = true;
                foreach (var seat in activeSeats) seat.ShowBacks(true);
            }
            ShowSideShowResult(status);
            if (potText is not null) potText.Text = status.game_amount ?? "";
        }
        TakeTurn(status);
        if (!tableAmountCaptured && TeenPattiRules.Money(status.table_amount) is { } amount)
        {
            tableAmountCaptured = true;
            stake = amount;
            ShowStake();
        }
        if (status.cards is { Count: > 0 } && status.cards[0] is { } mine)
        {
            hasSeen = true;
            SeenButtons(true);
            if (!_cardsRevealed) StartRoutine(RevealOwnCards(mine));
        }
        ShowWallets(status);
        return true;
    }

    /// <summary>Seats from table_users with the player first; false (and home) when the player is not seated.</summary>
    bool LayOutSeats(TPGameResponseData status)
    {
        var users = (status.table_users ?? []).Where(u => u is not null).ToList();
        var own = users.FindIndex(u => u.user_id == Me);
        if (own < 0)
        {
            Log.Warning("teen patti: the player is no longer seated; home");
            _link?.CloseAndGoHome();
            return false;
        }
        placement.Clear();
        placement.Add(users[own]);
        placement.AddRange(users.Where((_, i) => i != own));
        activeSeats.Clear();
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var user = i < placement.Count ? placement[i] : null;
            var empty = user is null || user.user_id is null or "0" or "";
            seat.Occupied = !empty;
            seat.content?.SetActive(!empty);
            if (seat.turn is not null)
            {
                seat.turn.Enabled = !empty;
                seat.turn.id = empty ? "" : user!.user_id!;
                // The seat asks this table for its effects, also before its first frame.
                seat.turn.teenPatti = this;
            }
            if (empty)
            {
                // The waiting marker sits beside the content: a seat left empty drops it too.
                seat.waitingMarker?.SetActive(false);
                continue;
            }
            activeSeats.Add(seat);
            if (seat.nameText is not null) seat.nameText.Text = DisplayText.Name(user!.name ?? "");
            var wallet = user!.wallet ?? "";
            if (i == 0 && ownWallet is not null) ownWallet.Text = wallet;
            else if (seat.walletText is not null) seat.walletText.Text = wallet;
            if (i > 0) LoadAvatar(seat, user.profile_pic);
            if (user.user_type == "1") bot = "1";
            if (!string.IsNullOrEmpty(status.winner_user_id) && user.user_id == status.winner_user_id && seat.turn is not null)
                seat.turn.Object.SetActive(false);
        }
        return true;
    }

    void ShowLabels(TPGameResponseData status)
    {
        var detail = status.table_detail;
        if (tableLine is not null) tableLine.Text = TeenPattiRules.TableLine(status.active_game_id, detail?.boot_value);
        if (bootLine is not null) bootLine.Text = "1. Boot Value - " + detail?.boot_value;
        if (potLine is not null) potLine.Text = "2. Pot Value - " + detail?.pot_limit;
        if (maxBlindLine is not null) maxBlindLine.Text = "3. Max Blind - " + detail?.maximum_blind;
        if (!amountCaptured)
        {
            amountCaptured = true;
            tableAmount = TeenPattiRules.Money(status.game_amount) ?? 0m;
        }
    }

    void ShowButtons(TPGameResponseData status, IReadOnlyList<TPGameUser?> gameUsers)
    {
        if (gameUsers.FirstOrDefault(u => u?.user_id == Me) is { } me)
        {
            if (TeenPattiRules.Money(status.table_amount) is { } amount) stake = amount;
            ShowStake();
            SeenButtons(me.seen != "0");
        }
        if (status.slide_show is { Count: > 0 } requests && requests[0] is { } request && !sideShowPromptShown && request.prev_id == Me)
        {
            sideShowPromptShown = true;
            sideShowPromptId = request.prev_id ?? "";
            sideShowPrompt?.SetActive(true);
        }
        var offersShow = TeenPattiRules.OffersShow(gameUsers);
        showButton?.Object.SetActive(offersShow);
        sideShowButton?.Object.SetActive(!offersShow);
    }

    void SeenButtons(bool seen)
    {
        chaalButton?.Object.SetActive(seen);
        chaal2xButton?.Object.SetActive(seen);
        blindButton?.Object.SetActive(!seen);
        blind2xButton?.Object.SetActive(!seen);
        seeButton?.Object.SetActive(!seen);
    }

    void ClassifySeats(IReadOnlyList<TPGameUser?> gameUsers)
    {
        playingSeats.Clear();
        waitingSeats.Clear();
        foreach (var seat in activeSeats)
        {
            var user = gameUsers.FirstOrDefault(u => u is not null && u.user_id == seat.turn?.id);
            if (user is null)
            {
                waitingSeats.Add(seat);
                seat.waitingMarker?.SetActive(true);
                seat.packedLook?.SetActive(false);
                seat.blindMarker?.SetActive(false);
                seat.seenMarker?.SetActive(false);
                continue;
            }
            playingSeats.Add(seat);
            seat.waitingMarker?.SetActive(false);
            seat.packedLook?.SetActive(user.packed == "1");
            var own = ReferenceEquals(seat, seats[0]);
            var seen = user.seen != "0";
            seat.seenMarker?.SetActive(!own && seen);
            seat.blindMarker?.SetActive(!own && !seen && blindShown);
        }
    }

    void TakeTurn(TPGameResponseData status)
    {
        foreach (var seat in seats)
        {
            if (seat.turn is not { } turn) continue;
            if (!gameOver && seat.Occupied && !string.IsNullOrEmpty(status.chaal) && turn.id == status.chaal)
            {
                var chaal = status.chaal;
                Invoke(() =>
                {
                    // A newer status may have moved the turn on meanwhile.
                    if (lastStatus?.chaal != chaal || gameOver) return;
                    turn.ischaal = true;
                    if (ReferenceEquals(seat, seats[0])) canvasstart();
                }, 1f);
            }
            else turn.ischaal = false;
        }
    }

    void ShowWallets(TPGameResponseData status)
    {
        foreach (var entry in status.all_users ?? [])
        {
            if (entry is null) continue;
            for (var i = 0; i < seats.Count; i++)
            {
                if (!seats[i].Occupied || seats[i].turn?.id != entry.user_id) continue;
                if (i == 0 && ownWallet is not null) ownWallet.Text = entry.wallet ?? "";
                else if (seats[i].walletText is not null) seats[i].walletText!.Text = entry.wallet ?? "";
            }
        }
    }

    TeenPattiSeat? SeatOf(string? userId) =>
        string.IsNullOrEmpty(userId) ? null : seats.FirstOrDefault(s => s.Occupied && s.turn?.id == userId);

    void ShowSideShowResult(TPGameResponseData status)
    {
        if (status.slide_show_from_cards is not { Count: > 0 } from || status.slide_show_to_cards is not { Count: > 0 } to) return;
        if (from[0] is not { } requester || to[0] is not { } asked) return;
        var requesterSeat = SeatOf(requester.user_id);
        var askedSeat = SeatOf(asked.user_id);
        var latestId = status.slide_show is { Count: > 0 } list ? list[0]?.id ?? "" : "";
        if (requesterSeat is null || askedSeat is null || latestId == shownSideShowId) return;
        if (asked.user_id == Me) requesterSeat.ShowFaces(Codes(requester.card1, requester.card2, requester.card3));
        else if (requester.user_id == Me) askedSeat.ShowFaces(Codes(asked.card1, asked.card2, asked.card3));
        else return;
        hasSeen = true;
        shownSideShowId = latestId;
    }

    static List<string?> Codes(params string?[] cards) => cards.Select(c => (string?)TeenPattiRules.CardCode(c)).ToList();

    IEnumerator RevealOwnCards(TPCard mine)
    {
        _cardsRevealed = true;
        myCards.Clear();
        myCards.AddRange(Codes(mine.card1, mine.card2, mine.card3).Select(c => c ?? ""));
        for (var i = 0; i < 3; i++)
        {
            if (seats.Count > 0) seats[0].ShowFace(i, myCards[i]);
            yield return new WaitForSeconds(0.2f);
        }
        yield return new WaitForSeconds(1.5f);
        EvaluateHand();
    }

    /// <summary>Labels the player's hand from the last status; an unknown rank leaves the label as it was.</summary>
    public void EvaluateHand()
    {
        if (lastStatus?.cards is not { Count: > 0 } cards || cards[0] is not { } mine) return;
        try
        {
            var label = TeenPattiRules.HandLabel([mine.card1, mine.card2, mine.card3]);
            if (handLabel is not null) handLabel.Text = label;
            handLabelPanel?.SetActive(true);
        }
        catch (ArgumentException ex)
        {
            Log.Warning("teen patti: " + ex.Message);
        }
    }

    // ---- the coin and label of the latest action --------------------------------------------------------------------
    // The table decides what happened; the seat's timer asks for the effect and these draw it on that seat.

    /// <summary>Coins fly from a seat to the pot in this time, and from the pot to the winner in the other.</summary>
    public const float CoinFlightSeconds = 0.5f, PotToWinnerFlightSeconds = 1f, ActionLabelSeconds = 2f;

    readonly Dictionary<TeenPattiSeat, Routine> _labelHides = new();

    void AnimateLatestAction(TPGameLog latest)
    {
        // An action whose actor has no seat here draws nothing.
        if (SeatOf(latest.user_id)?.turn is { } timer) timer.Firstchaalanim();
    }

    TeenPattiSeat? SeatOfTimer(Rummy.ChaalSlider timer) => seats.FirstOrDefault(s => ReferenceEquals(s.turn, timer));

    static TPGameLog? LatestAction(TPGameResponseData? status) => status?.game_log is { Count: > 0 } log ? log[0] : null;

    /// <summary>
    /// The latest action's effects on this seat: its coin, unless the same player's coin was the last one drawn, and
    /// the action's label when the status named a new mover.
    /// </summary>
    public void Firstchaalanim(Rummy.ChaalSlider timer)
    {
        if (LatestAction(lastStatus) is not { } latest || SeatOfTimer(timer) is not { Occupied: true }) return;
        if (latest.user_id != timer.id || latest.user_id == lastAnimatedActor) return;
        lastAnimatedActor = latest.user_id ?? "";
        chaalanim(timer);
        if (moveShown) chaalblindtextanim(timer);
    }

    /// <summary>The latest action's coin: from this seat to the pot, with its amount, over the coin-drop sound.</summary>
    public void chaalanim(Rummy.ChaalSlider timer)
    {
        if (FlyCoinToPot(timer, "Coin:", LatestAction(lastStatus)?.amount) is null) return;
        AudioManager._instance?.PlayCoinDrop();
    }

    /// <summary>The hand's first coins: each seated player's boot flies from the seat to the pot.</summary>
    public void startcoinanim(Rummy.ChaalSlider timer) => FlyCoinToPot(timer, "Boot:", lastStatus?.table_detail?.boot_value);

    /// <summary>
    /// A coin of a random kind appears at the seat at scale 0 and grows on its way to the pot, the player's a little
    /// smaller than the others'. Later coins lie above earlier ones, each amount above its own coin (a child draws
    /// after its parent); the order is the tree's, so the pot stays under every panel above the table.
    /// </summary>
    SceneObject? FlyCoinToPot(Rummy.ChaalSlider timer, string kind, string? amount)
    {
        if (SeatOfTimer(timer) is not { Occupied: true } seat || pot is null || coinTemplate is null) return null;
        var landing = potCoins ?? pot;
        var coin = GetCoin.Make(coinTemplate, landing, seat.Object.Transform.Position);
        coin.Name = kind + timer.id;
        if (coin.GetComponent<CoinAmount>()?.amount is { } label) label.Text = amount ?? "";
        Tweens.Move(coin.Transform, landing.Transform.Position, CoinFlightSeconds).SetEase(Ease.Linear);
        Tweens.Scale(coin.Transform, ReferenceEquals(seat, seats[0]) ? 0.75f : 1f, CoinFlightSeconds).SetEase(Ease.Linear);
        coins.Add(coin);
        coins.RemoveAll(c => c.IsDestroyed);
        for (var i = 0; i < coins.Count; i++) coins[i].SiblingIndex = i;
        return coin;
    }

    /// <summary>The pot to the winner: every coin of the pot flies to this seat, shrinking, and is gone on arrival.</summary>
    public void startcoinpanel(Rummy.ChaalSlider timer)
    {
        if (SeatOfTimer(timer) is not { } seat) return;
        foreach (var coin in coins.ToArray())
        {
            if (coin.IsDestroyed) continue;
            Tweens.Kill(coin.Transform);
            Tweens.Move(coin.Transform, seat.Object.Transform.Position, PotToWinnerFlightSeconds).SetEase(Ease.Linear);
            Tweens.Scale(coin.Transform, 0.2f, PotToWinnerFlightSeconds).SetEase(Ease.Linear).OnComplete(() => SceneObject.Destroy(coin));
        }
        coins.Clear();
    }

    public void destroycoin(Rummy.ChaalSlider timer)
    {
        foreach (var coin in coins) SceneObject.Destroy(coin);
        coins.Clear();
    }

    public static readonly string[] ActionLabels = ["BLIND", "BLIND 2X", "CHAAL", "CHAAL 2X"];

    /// <summary>
    /// The latest action's label (blind or chaal, doubled or not) on this seat's label slot for two seconds, then
    /// hidden and back in its place; a newer label on the same seat shows its own full two seconds.
    /// </summary>
    public void chaalblindtextanim(Rummy.ChaalSlider timer)
    {
        if (LatestAction(lastStatus) is not { } latest || SeatOfTimer(timer) is not { actionLabel: { } label } seat) return;
        var index = TeenPattiRules.ActionLabel(latest.plus, latest.seen);
        if (_labelHides.Remove(seat, out var earlier)) StopRoutine(earlier);
        if (seat.actionText is not null) seat.actionText.Text = ActionLabels[index];
        label.Object.Name = "ActionLabel" + index;
        var home = label.Object.Transform.LocalPosition;
        if (seat.labelSlot is { } slot) label.Object.Transform.Position = slot.Transform.Position;
        label.Object.SetActive(true);
        _labelHides[seat] = StartRoutine(HideActionLabel(seat, label, home));
    }

    IEnumerator HideActionLabel(TeenPattiSeat seat, Engine.UI.Image label, Vector3 home)
    {
        yield return new WaitForSeconds(ActionLabelSeconds);
        _labelHides.Remove(seat);
        if (label.IsDestroyed) yield break;
        label.Object.SetActive(false);
        label.Object.Name = "ActionLabel";
        label.Object.Transform.LocalPosition = home;
    }

    // ---- the end of a hand ------------------------------------------------------------------------------------------

    IEnumerator EndOfHand(TPGameResponseData status)
    {
        gameOver = true;
        stopcanvas();
        foreach (var seat in seats)
            if (seat.turn is { } turn) turn.ischaal = false;
        yield return new WaitForSeconds(0.5f);
        var gameUsers = (status.game_users ?? []).Where(u => u is not null).ToList();
        var winner = status.winner_user_id;
        var unpacked = gameUsers.Count(u => u.packed != "1");
        var showing = !string.IsNullOrEmpty(winner) && unpacked >= 2;
        if (showing && show is not null)
        {
            var mine = gameUsers.FirstOrDefault(u => u.user_id == Me);
            var other = gameUsers.FirstOrDefault(u => u.user_id != Me && u.packed != "1" && (u.user_id == winner || mine?.user_id == winner))
                ?? gameUsers.FirstOrDefault(u => u.user_id != Me && u.packed != "1");
            show.Open(mine, other, SeatOf(mine?.user_id)?.avatar?.Sprite, SeatOf(other?.user_id)?.avatar?.Sprite);
            yield return new WaitForSeconds(ShowPanelSeconds);
        }
        foreach (var user in gameUsers)
        {
            if (SeatOf(user.user_id) is not { } seat) continue;
            var codes = Codes(user.card1, user.card2, user.card3);
            for (var i = 0; i < 3; i++)
            {
                seat.ShowFace(i, codes[i]);
                yield return new WaitForSeconds(0.1f);
            }
        }
        if (showing) show?.Settle(winner == Me);
        if (winner == Me) AudioManager._instance?.PlayWinSound();
        else AudioManager._instance?.PlayLoseSound();
        yield return new WaitForSeconds(PotToWinnerSeconds);
        if (SeatOf(winner) is { } winnerSeat)
        {
            winnerSeat.win?.Play("win");
            winnerSeat.turn?.startcoinpanel();
        }
        yield return new WaitForSeconds(ClearSeconds);
        ClearTable();
        waitingText?.Object.SetActive(true);
        bot = "0";
        for (var i = 0; i < countImages.Count; i++)
        {
            foreach (var image in countImages) image.SetActive(false);
            countImages[i].SetActive(true);
            tickAudio?.Play();
            yield return new WaitForSeconds(i == countImages.Count - 1 ? 0.3f : 1f);
        }
        yield return new WaitForSeconds(0.7f);
        foreach (var image in countImages) image.SetActive(false);
        hasSeen = false;
        askedToSee = false;
        shownSideShowId = "";
        seats[0].seenMarker?.SetActive(false);
        _endOfHand = null;
        EmitStartGame();
    }

    void ClearTable()
    {
        foreach (var coin in coins) SceneObject.Destroy(coin);
        coins.Clear();
        playingSeats.Clear();
        waitingSeats.Clear();
        myCards.Clear();
        IDtoplay.Clear();
        if (potText is not null) potText.Text = "0.0";
        if (handLabel is not null) handLabel.Text = "";
        handLabelPanel?.SetActive(false);
        show?.Close();
        foreach (var seat in seats)
        {
            seat.ShowBacks(false);
            seat.packedLook?.SetActive(false);
            seat.blindMarker?.SetActive(false);
            seat.seenMarker?.SetActive(false);
            seat.turn?.Object.SetActive(true);
        }
        handStartSeen = false;
        seatsRevealed = false;
        tableAmountCaptured = false;
        _cardsRevealed = false;
        gameOver = false;
        isgamestarted = false;
        firstbetcoin = false;
        lastAnimatedActor = "";
        sideShowPromptShown = false;
        sideShowPrompt?.SetActive(false);
    }
}
