namespace Vantora.Records;

// The sign-in and profile replies. A player's password never comes back into the client: the key is left out of
// the record, so it is dropped while reading and can reach no log, screen or store.

/// <summary>Reply of "/api/User/login" and "/api/User/profile".</summary>
public class newLogInOutputs
{
    public string? message;
    /// <summary>The player; element 0 is the one read.</summary>
    public List<UserDatum>? user_data;
    public List<UserKyc>? user_kyc;
    public List<UserBankDetail>? user_bank_details;
    /// <summary>Avatar picture file names.</summary>
    public List<string>? avatar;
    public settings? setting;
    /// <summary>Picture of the welcome banner.</summary>
    public string? notification_image;
    public List<AppBanner>? app_banner;
    public int code;
}

/// <summary>One player as the servers describe them.</summary>
public class UserDatum
{
    public string? id;
    public string? name;
    public string? user_type;
    public string? bank_detail;
    public string? adhar_card;
    public string? upi;
    public string? mobile;
    public string? email;
    public string? source;
    public string? gender;
    public string? profile_pic;
    public string? referral_code;
    public string? referred_by;
    public string? wallet;
    public string? unutilized_wallet;
    public string? winning_wallet;
    public string? bonus_wallet;
    public string? spin_remaining;
    public string? fcm;
    public string? table_id;
    public string? poker_table_id;
    public string? head_tail_room_id;
    public string? rummy_table_id;
    public string? ander_bahar_room_id;
    public string? dragon_tiger_room_id;
    public string? jackpot_room_id;
    public string? seven_up_room_id;
    public string? rummy_pool_table_id;
    public string? rummy_deal_table_id;
    public string? color_prediction_room_id;
    public string? color_prediction_1_min_room_id;
    public string? color_prediction_3_min_room_id;
    public string? car_roulette_room_id;
    public string? animal_roulette_room_id;
    public string? ludo_table_id;
    public string? red_black_id;
    public string? baccarat_id;
    public string? jhandi_munda_id;
    public string? roulette_id;
    public string? rummy_tournament_table_id;
    public string? target_room_id;
    public string? ander_bahar_plus_room_id;
    public string? golden_wheel_room_id;
    public string? golden_wheel_star;
    public string? game_played;
    public string? token;
    public string? status;
    public string? premium;
    public string? app_version;
    public string? user_category_id;
    public string? unique_token;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
    public string? user_category;
}

/// <summary>The player's identity documents.</summary>
public class UserKyc
{
    public string? id;
    public string? user_id;
    public string? pan_no;
    public string? pan_img;
    public string? aadhar_no;
    public string? aadhar_img;
    public string? status;
    public string? reason;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Bank and crypto payout details.</summary>
public class UserBankDetail
{
    public string? id;
    public string? user_id;
    public string? bank_name;
    public string? ifsc_code;
    public string? acc_holder_name;
    public string? acc_no;
    public string? passbook_img;
    public string? crypto_address;
    public string? crypto_wallet_type;
    public string? crypto_qr;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Bank payout details without the crypto ones; no reply carries it yet.</summary>
public class UserBankDetails
{
    public string? id;
    public string? user_id;
    public string? bank_name;
    public string? ifsc_code;
    public string? acc_holder_name;
    public string? acc_no;
    public string? passbook_img;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}
