/*
 * Gives the local ludo game typed records for its events: sealed classes of public fields with no
 * methods, filled and read by other code. Renaming a field changes the key it stands for, odd
 * spellings included. Strings, lists and nested records may be null, so readers must check before
 * use. Larger records nest smaller ones, such as the player list inside the sign-up and join
 * records.
 */
namespace Vantora.Tables.Ludo.Offline;

// The local game's event records: field names are the keys of the game's JSON events.

public sealed class PlayerInfoData
{
    public int playerSeatIndex;
    public string? userId;
    public string? username;
    public string? userProfile;
}

public sealed class UserTimeStartData
{
    public string? en;
    public int startTurnSeatIndex;
    public int diceValue;
    public bool isExtraTurn;
    public int movesLeft;
    public int tokenPosition;
    public int userTurnCount;
}

public sealed class TokenMoveData
{
    public string? en;
    public int tokenMove;
    public int movementValue;
    public bool isCapturedToken;
    /// <summary>
    /// Starts at -1 because 0 is a real token index; a default of 0 would read as token 0 being
    /// captured.
    /// </summary>
    public int capturedTokenIndex = -1;
    public int capturedSeatIndex = -1;
    public List<int>? updatedScore;
    public bool isExtraScore;
    /// <summary>
    /// Uses -1 for no player, as seat 0 exists.
    /// </summary>
    public int extraScorePlayerIndex = -1;
    public int extraScore;
    public int captureTokenDecScore;
    public int killedTokenHomePosition;
    public int playerFurthestTokenIndex;
    /// <summary>The seat of the moving token; events of the local game carry it beside the Part's keys.</summary>
    public int seatIndex;
}

public sealed class JoinTableResponseData
{
    public List<PlayerInfoData>? playerInfo;
    public int thisPlayerSeatIndex;
    public int turnTimer;
    public int extraTimer;
    public List<int>? playerMoves;
    public string? tableId;
    public string? queueKey;
    public int maxPlayerCount;
}

/// <summary>
/// Carries a whole table state in one record; userTurnDetails is the same type as the turn-start
/// event, so a change there alters both.
/// </summary>
public sealed class SignUpResponceData
{
    public bool isAbleToReconnect;
    public string? roomName;
    public int activePlayer;
    public int numberOfPlayers;
    public string? tableState;
    public List<PlayerInfoData>? leftPlayerInfo;
    public List<PlayerInfoData>? playerInfo;
    public int movesLeft;
    public int thisPlayerSeatIndex;
    public List<int>? playerMoves;
    public UserTimeStartData? userTurnDetails;
    public int turnTimer;
    public int extraTimer;
    public int gameTimer;
    public int mainGameTimer;
    public bool isSix;
    public int userTurnCount;
}

public sealed class TurnMissData
{
    public string? en;
    public string? data;
    public int playerSeatIndex;
    public int totalTurnMissCounter;
    public int remainingTimer;
}

public sealed class ExtraTimeData
{
    public int startTurnSeatIndex;
    public int diceValue;
    public string? resumeTimeStamp;
    public int remainingTimer;
}

public sealed class GameTimeStartData
{
    public int waitingTimer;
}

/// <summary>
/// Same shape as GameTimeStartData but a separate type, so one cannot be passed for the other.
/// </summary>
public sealed class GameMainTimerData
{
    public int waitingTimer;
}

public sealed class TieBreakerModelData
{
    public int winnerIndex;
    public bool isCancelToken;
    public List<AvtarData>? userData;
}

public sealed class BattleFinishData
{
    public string? en;
    public string? data;
    public bool showResultOnAlert;
    public BattleFinishPayload? payload;
}

public sealed class BattleFinishPayload
{
    public List<AvtarData>? players;
}

/// <summary>
/// Shared by the tie-breaker's userData and the battle-finish payload's players.
/// </summary>
public sealed class AvtarData
{
    public string? userId;
    public string? username;
    public int seatIndex;
    public bool isPlaying;
    public string? avatar;
    public int score;
    public int winAmount;
    public string? winType;
}

/// <summary>"AvatarDetails": which avatars the player has.</summary>
public sealed class ProfileAvtar
{
    public List<ProfileAvtarData>? players;
}

/// <summary>
/// Holds no id, so an entry is told apart by its place in the players list.
/// </summary>
public sealed class ProfileAvtarData
{
    public bool isActive;
}
