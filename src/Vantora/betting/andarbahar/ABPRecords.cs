using Vantora.Engine;

namespace Vantora.Betting.AndarBahar;

/// <summary>The andar bahar plus status: the argument of "ander_bahar_plus_status".</summary>
public class Root
{
    public List<ABPBotUser> bot_user = new();
    public string? message;
    public List<GameData> game_data = new();
    /// <summary>The andar card, then the bahar card, the deciding one, last.</summary>
    public List<ABPGameCard> game_cards = new();
    public int online;
    public int ander_bet, bahar_bet;
    public List<ABPLastWinning> last_winning = new();
    public int code;
}

/// <remarks><c>status</c>: "0" betting open, "1" round over.</remarks>
public class GameData : BettingGameData
{
    /// <summary>Empty before the draw.</summary>
    public string? main_card;
    public string? winning_red_black, winning_shape, winning_ak, winning_up_down;
}

public class ABPGameCard : BettingGameCard
{
    public string? ander_baher_plus_id;
}

public class ABPLastWinning : BettingLastWinning
{
    public string? main_card;
    public string? card1, card2, card3;
    public string? winning_red_black, winning_shape, winning_ak, winning_up_down;
}

public class ABPBotUser : BettingBotUser { }

/// <summary>An empty component the scene carries.</summary>
public sealed class AndarBaharPlusResponse : Component
{
}
