namespace Vantora.Records;

/// <summary>Reply of "/api/user/setting".</summary>
public class UserSettingOutPuts
{
    public string? message;
    /// <summary>File name of the welcome banner under "/uploads/images/".</summary>
    public string? notification_image;
    public List<AppBanner>? app_banner;
    /// <summary>Avatar file names under "/data/post/".</summary>
    public List<string>? avatar;
    public Setting? setting;
    public int code;
}

/// <summary>A lobby banner.</summary>
public class AppBanner
{
    public string? id;
    /// <summary>File name under "/uploads/banner/".</summary>
    public string? banner;
    public string? createdDate;
    public string? updatedDate;
    public string? isDeleted;
}

/// <summary>
/// The platform's settings as the settings reply carries them. The reply also carries the admin's passwords, the
/// default one-time code, the push server's key and the payment gateways' secret keys; those keys are left out of
/// the record, so they are dropped while reading and can reach no log, screen or store.
/// </summary>
public class Setting
{
    public string? id;
    public string? first_name;
    public string? last_name;
    public string? email_id;
    public string? mobile;
    public string? role;
    public string? status;
    public string? min_redeem;
    public string? referral_amount;
    public string? game_referral_percent;
    public string? referral_id;
    public string? referral_link;
    public string? level_1;
    public string? level_2;
    public string? level_3;
    public string? level_4;
    public string? level_5;
    public string? contact_us;
    public string? about_us;
    public string? refund_policy;
    public string? terms;
    public string? privacy_policy;
    public string? help_support;
    public string? admin_coin;
    public string? jackpot_coin;
    public string? jackpot_status;
    public string? game_for_private;
    public string? app_version;
    public string? app_url;
    public string? logo;
    public string? sms_url;
    public string? joining_amount;
    public string? admin_commission;
    public string? whats_no;
    public string? bonus;
    public string? bonus_amount;
    public string? payment_gateway;
    public string? neokred_project_id;
    public string? upi_id;
    public string? symbol;
    public string? upi_merchant_id;
    public string? cashfree_client_id;
    public string? cashfree_stage;
    public string? paytm_mercent_id;
    public string? share_text;
    public string? bank_detail_field;
    public string? adhar_card_field;
    public string? upi_field;
    public string? ban_states;
    public string? app_message;
    public string? robot_teenpatti;
    public string? robot_rummy;
    public string? extra_spinner;
    public string? ander_bahar_random;
    public string? dragon_tiger_random;
    public string? jackpot_random;
    public string? up_down_random;
    public string? car_roulette_random;
    public string? animal_roulette_random;
    public string? color_prediction_random;
    public string? color_prediction_1_min_random;
    public string? color_prediction_3_min_random;
    public string? head_tail_random;
    public string? red_black_random;
    public string? bacarate_random;
    public string? jhandi_munda_random;
    public string? roulette_random;
    public string? ander_bahar_plus_random;
    public string? target_random;
    public string? golden_wheel_random;
    public string? created_date;
    public string? updated_date;
    public string? isDeleted;
}
