namespace Vantora.Records;

// The type names are the servers' and the other screens' contract, lower case included.
#pragma warning disable CS8981

// Replies that many screens share. Every reply carries an integer `code`: 200 success; 406 and 402 refused with
// the reason in `message`; 411 to the profile request, signed in on another device; 101, 102 and 103 answer
// result queries (not ready, won, lost). A key missing from a reply leaves null text and code 0.

/// <summary>Reply of the wallet request "User/wallet"; balances are decimal text.</summary>
public class Wallet
{
    public string? message;
    public string? wallet;
    public string? winning_wallet;
    public string? unutilized_wallet;
    public string? bonus_wallet;
    public int code;
}

/// <summary>The minimal reply of update requests: a message for the player and the code.</summary>
public class messageprint
{
    public string? message;
    public int code;
}

/// <summary>Reply of a bet placed at a live betting table.</summary>
public class JsonResponse
{
    public string? message;
    public int bet_id;
    /// <summary>Balance after the bet.</summary>
    public string? wallet;
    public int code;
}

/// <summary>The server settings carried by the sign-in and profile replies.</summary>
public class settings
{
    public string? min_redeem;
    public string? referral_amount;
    public string? contact_us;
    public string? terms;
    public string? privacy_policy;
    public string? help_support;
    /// <summary>Latest app version number; above <c>myversion</c> the lobby offers the update.</summary>
    public string? app_version;
    /// <summary>Where the lobby's update button leads.</summary>
    public string? app_url;
    public string? share_text;
    /// <summary>Dollar rate for the crypto deposits.</summary>
    public string? dollar;
    public string? referral_link;
    public string? referral_id;
}
