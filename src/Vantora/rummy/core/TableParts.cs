using System.Numerics;
using Vantora.Engine;

namespace Vantora.Rummy;

// What a rummy table connection calls on the other parts of its screen. The hand controller, the seats, the seat
// timers and the first-turn overlay are separate components; the connection reaches them only through these members.

/// <summary>The hand controller as the connection uses it: the hand's state, its flags and the operations it runs for the table.</summary>
public interface IRummyHand
{
    /// <summary>The player's turn; set by the connection.</summary>
    bool ischaal { get; set; }
    /// <summary>A declare was confirmed.</summary>
    bool isdeclared { get; set; }
    /// <summary>A discard waits for its reply.</summary>
    bool discardcardFlag { get; set; }
    /// <summary>A "drop-card" reply has arrived.</summary>
    bool dropcardresponse { get; set; }
    /// <summary>Lower-case code of the open pile's top card that the player may take.</summary>
    string? discardedcard { get; set; }
    /// <summary>Lower-case wild-card code of the game.</summary>
    string? wildcardname { get; set; }

    /// <summary>The controller's object is switched on (a hand is dealt or played) or off (between games).</summary>
    bool ControllerActive { get; set; }

    /// <summary>Number of cards in the hand (<c>spawnedCards</c>).</summary>
    int HandCount { get; }

    /// <summary>The codes (<c>Card.name</c>) of the cards of <c>list1</c> to <c>list6</c>, group by group.</summary>
    IReadOnlyList<IReadOnlyList<string?>> GroupCodes { get; }

    /// <summary>
    /// Runs the sequence test, then the set test, on group <paramref name="index"/> (0 to 5) with its label, stores
    /// the outcome in that group's validity flag (<c>check1</c> to <c>check6</c>) and returns it.
    /// </summary>
    GroupStatus CheckGroup(int index);

    /// <summary>The card last made from a draw (<c>getcardfromserver</c>), or null.</summary>
    SceneObject? getcardfromserver { get; }
    /// <summary>The card on the finish slot, or null.</summary>
    SceneObject? finishdeskcard { get; }
    /// <summary>The card whose discard waits for its reply (<c>discardCard</c>), or null.</summary>
    SceneObject? discardCard { get; }
    /// <summary>Where the pending discard was before it was dragged.</summary>
    Vector3 draggedCardOriginalPosition { get; }
    /// <summary>The card templates, one per code (<c>deck</c>).</summary>
    IReadOnlyList<SceneObject> deck { get; }

    /// <summary>Takes the connection's <c>askedCard</c> into the hand at the scene object of that name.</summary>
    void InatntiateSingleCard(string placeName);
    void DiscardAfterONResponse(SceneObject? card, string areaName);
    void RestorePendingDiscard();
    void MoveCardBack(SceneObject? card, Vector3 target, float duration);
    /// <summary>Takes the declare back: the finish-slot card returns to the hand.</summary>
    void finishno();
    /// <summary>Releases a card still held in a drag.</summary>
    void ReleaseHeldCard();
    /// <summary>Deals these lower-case codes and raises the turn-change event when done.</summary>
    void DealHand(IReadOnlyList<string> cardNames);
    /// <summary>Marks a card object of the wild rank (the open pile's top card).</summary>
    void MarkWildCard(SceneObject card);
    /// <summary>Whether the rank of a code is the game's wild rank (<c>handlewildcardforresult</c>).</summary>
    bool handlewildcardforresult(string code);

    /// <summary>The hand controller's part of clearing the table between games; it ends with the controller switched off.</summary>
    void ClearHand();

    /// <summary>The pack button <c>drop</c>.</summary>
    void ShowPackButton(bool shown);
    /// <summary>The declare-back button <c>declareback</c>.</summary>
    void ShowDeclareBackButton(bool shown);
    /// <summary>Hides the declare dialog <c>declaredialogue</c>.</summary>
    void HideDeclareDialog();
    /// <summary>Hides the group and declare buttons, as the next-game countdown starts.</summary>
    void HideGroupAndDeclareButtons();

    void ShowToast(string message);
}

/// <summary>One seat's turn timer as the connection writes it (<c>PointRummyChaalSlider</c>).</summary>
public interface ISeatTimer
{
    /// <summary>User id of the seat.</summary>
    string id { get; set; }
    bool isBot { get; set; }
    /// <summary>Set when a turn display starts; cleared by the connection at the end of a game.</summary>
    bool start { get; set; }
    bool Enabled { get; set; }
    /// <summary>Stops the running turn display; with <see cref="start"/> cleared first it neither flies nor discards.</summary>
    void StopDisplay() { }
}

/// <summary>The seats of the table (<c>profiles</c>): placement, marks and the opponents' card flights.</summary>
public interface IRummySeats
{
    /// <summary>The seat timers, seat 0 (the player's own once placed) first.</summary>
    IReadOnlyList<ISeatTimer> Timers { get; }

    /// <summary>
    /// Lays the seats out from a state's rows: sorted by seat, dropped beyond the seat count, rotated so that the own
    /// row comes first, names, wallets and avatars shown. Returns the placed rows in seat order, or null when the own
    /// user is not among them (the caller then leaves for the home page).
    /// </summary>
    IReadOnlyList<TableUser>? showTableUsers(IReadOnlyList<TableUser>? rows, int seats, string ownUserId);

    /// <summary>The waiting mark of a seat's player panel (its fourth child).</summary>
    void SetWaitingMark(int seat, bool shown);
    /// <summary>The dropped mark of a seat's player panel (its fifth child).</summary>
    void SetDroppedMark(int seat, bool shown);

    /// <summary>Flies a card back from the named pile to the seat in the given seconds.</summary>
    void movecardafterchaal(int seat, string pileName, float seconds);
}

/// <summary>The first-turn draw overlay (<c>RummyFirstTurnDraw</c>).</summary>
public interface IFirstTurnDraw
{
    void Show(object host, string? json, string myUserId, IReadOnlyList<SceneObject>? deck);
}

/// <summary>One row of the results: the texts the row shows and the hand on its strip.</summary>
public sealed record ResultRow(string UserId, string Name, string Label, bool Won, string Score, string Win, string Total,
    string AvatarUrl, IReadOnlyList<string> Cards);

/// <summary>
/// How the result rows lay out a hand: the gap a group break leaves, whether the score takes the result's colour,
/// and whether a slot whose card has no face is hidden rather than shown as a back.
/// </summary>
public sealed record ResultsLook(float GroupGap, bool ScoreInResultColour, bool HidesUnknownCards)
{
    public static ResultsLook Standard { get; } = new(ResultStrip.GroupGap, true, false);
    /// <summary>Between two deals of a series.</summary>
    public static ResultsLook SeriesGoesOn { get; } = new(ResultStrip.WideGroupGap, true, true);
    /// <summary>Under the final banner of a series.</summary>
    public static ResultsLook SeriesOver { get; } = new(ResultStrip.GroupGap, false, false);
}

/// <summary>The results panel (<c>panel</c> with <c>resultcontent</c>) and the next-game countdown text.</summary>
public interface IRummyResults
{
    /// <summary>The look of the rows shown from now on.</summary>
    void SetLook(ResultsLook look) { }

    /// <summary>Shows the rows; <paramref name="isWild"/> tells which cards of the hands acted as jokers.</summary>
    void ShowResults(IReadOnlyList<ResultRow> rows, string jokername, Func<string, bool> isWild);
    void HideResults();
    void SetCountdownText(string text);
}
