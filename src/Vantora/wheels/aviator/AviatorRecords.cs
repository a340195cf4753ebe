namespace Vantora.Wheels.Aviator;

// The type and field names are the servers' keys. Amounts the client keeps or adds are decimal, whatever the
// server's number form.
#pragma warning disable CS8981

/// <summary>The endpoints of the crash game. <see cref="AviatorToken"/> is a built-in key that no request sends: empty.</summary>
public static class AviatorConfig
{
    public const string AviatorAddBet = "/api/aviator/place_bet";
    public const string AviatorCancelBet = "/api/aviator/cancelBet";
    public const string AviatorRedeem = "/api/aviator/redeem";
    public const string AviatorHistory = "/api/User/aviatorHistory";
    public const string AviatorGameHistory = "/api/User/aviator_GameHistory";
    public const string AviatorMyHistory = "/api/User/aviator_myHistory";
    public const string AviatorToken = "";
}

/// <summary>A marker component of the scene; it has no fields or behaviour.</summary>
public sealed class AviatorResponse : Vantora.Engine.Component { }

/// <summary>The "Game" event: a flight starts.</summary>
public class AviatorGameData
{
    public float time;
    public float game_id;
    public float sec;
}

public class BetResponse
{
    public ResultData? result;
    public int code;
    public string? message;
}

public class ResultData
{
    public int id;
    public string? dragon_tiger_id;
    public string? user_id;
    public int bet;
    public int amount;
    public int winning_amount;
    public int user_amount;
    public int comission_amount;
    public string? added_date;
}

public class AviatorCancelBet
{
    public string? message;
    public AviatorRedeemData? data;
    public int code;
}

public class AviatorRedeemUserData
{
    public int code;
    public AviatorRedeemData? data;
    public decimal user_winning_amt;
    public decimal admin_winning_amt;
    public string? message;
}

/// <summary>The player's account row as the server sends it back; the client reads <c>wallet</c> only and logs none of it.</summary>
public class AviatorRedeemData
{
    public int id;
    public decimal wallet;
    public int user_type;
    public string? name, bank_detail, adhar_card, upi, mobile, password, email;
    public int source;
    public string? gender, profile_pic, referral_code;
    public int referred_by;
    public decimal unutilized_wallet, winning_wallet, bonus_wallet;
    public int spin_remaining;
    public string? fcm, socket_id;
    public int table_id, poker_table_id, head_tail_room_id;
    public int? rummy_table_id, rummy_cacheta_table_id;
    public int ander_bahar_room_id, dragon_tiger_room_id, jackpot_room_id, seven_up_room_id, rummy_pool_table_id,
        rummy_deal_table_id, color_prediction_room_id, color_prediction_1_min_room_id, color_prediction_3_min_room_id,
        car_roulette_room_id, animal_roulette_room_id, ludo_table_id, red_black_id, baccarat_id, jhandi_munda_id, roulette_id,
        rummy_tournament_table_id, target_room_id, ander_bahar_plus_room_id, golden_wheel_room_id, game_played;
    public string? token;
    public int status;
    public int premium;
    public string? app_version;
    public int user_category_id;
    public string? unique_token;
    public int isDeleted;
    public int aviator_room_id;
    public string? added_date, updated_date;

    /// <summary>Keeps the secrets out of any log line that prints the record.</summary>
    public override string ToString() => $"account row {id}";
}

public class BetMessage
{
    public int code;
    public string? message;
}

public class AviatorBlastRoot
{
    public List<AviatorBlastGameData?>? game_data;
    public int code;
}

public class AviatorBlastGameData
{
    public string? id, dragon_tiger_id, aviator_id, user_id, bet, bet_status, amount, winning_amount, user_amount,
        comission_amount, minus_unutilized_wallet, minus_winning_wallet, minus_bonus_wallet, added_date, status, blast_time, name;
}
