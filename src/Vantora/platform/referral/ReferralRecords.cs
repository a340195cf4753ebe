namespace Vantora.Platform.Referral;

// Replies of the referral invite and the earnings list; fields carry the JSON keys.

/// <summary>Reply of the referral info: the player's own code and link, the program, the pop-up and the counts.</summary>
public class ReferralInfoResponse
{
    public string? message;
    public int code;
    public string? referral_code, referral_link, share_text;
    public ReferralProgram? program;
    public ReferralPopupSettings? popup;
    public ReferralStats? stats;
}

public class ReferralProgram
{
    public int enabled;
    /// <summary>"percent" selects the percentage wording; anything else is a fixed amount.</summary>
    public string? reward_type;
    public decimal reward_amount, reward_percent;
    public int max_reward, min_deposit;
}

public class ReferralPopupSettings
{
    public int enabled;
    /// <summary>Minimum hours between showings; 0 or less is no limit.</summary>
    public int hours;
    /// <summary>A ready-made pop-up picture, empty for the built-in layout.</summary>
    public string? image;
}

public class ReferralStats
{
    public int joined, pending, rewarded, rejected;
    public decimal earned_coins;
}

/// <summary>Reply of the earnings list. It names other players: it is never logged.</summary>
public class LevelWiseRefer
{
    public List<Refferearnlog>? refferearnlog;
    public string? message;
    public int code;
}

public class Refferearnlog
{
    public string? id, user_id, referred_user_id, coin, added_date, name, refer_count, level;
}
