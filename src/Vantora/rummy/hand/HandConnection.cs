
namespace Vantora.Rummy;

/// <summary>
/// What the hand controller asks of its table connection: the dealt codes, the wild card, the draw and discard
/// requests and the locks the connection keeps around them.
/// </summary>
public interface IHandConnection
{
    /// <summary>Lower-case codes of the last "my-card" reply; empty while none has come.</summary>
    List<string> cardNames { get; }

    /// <summary>The wild card's code from the latest table state; null or empty when there is none.</summary>
    string? JokerCode { get; }

    /// <summary>The latest table state says somebody has declared.</summary>
    bool SomeoneDeclared { get; }

    /// <summary>The result panel is shown (the table is between games).</summary>
    bool ResultShowing { get; }

    /// <summary>Code of the last drawn card.</summary>
    string? askedCard { get; }

    /// <summary>Upper-case code of the player's last discard.</summary>
    string? Idropped { get; set; }

    /// <summary>The "drop-card" lock.</summary>
    bool IsDropeCardCalled { get; set; }

    void API_CALL_getCardList();
    void API_CALL_get_card();
    void API_CALL_get_drop_card();
    void API_CALL_drop_card(string code);
    void API_CALL_declare();
    void API_CALL_Wrongdeclare();
    void ResyncHand();
    void triggerTimer();
}

/// <summary>A seat's turn timer as the hand controller reads it.</summary>
public interface ISeatTurnTimer
{
    /// <summary>User id of the seat.</summary>
    string id { get; }

    /// <summary>Seconds left in the seat's running turn; 0 while it does not run.</summary>
    float timer { get; }
}
