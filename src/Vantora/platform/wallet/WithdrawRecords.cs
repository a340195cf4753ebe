namespace Vantora.Platform.Payments;

// Replies of the withdrawal screen and the statement; fields carry the JSON keys.

/// <summary>Reply of the withdrawal options list.</summary>
public class Redeem_Outputs
{
    public List<List>? List;
    public string? message;
    public int code;
}

/// <summary>One withdrawal option: a fixed amount.</summary>
public class List
{
    public string? id, img, title, coin, amount, isDeleted, created_date, updated_date;
}

/// <summary>Reply of the withdrawal log.</summary>
public class WithDrawalLogsOutputs
{
    public string? message;
    public List<Datum>? data;
    public int code;
}

/// <summary>
/// One withdrawal request. The payout details (<c>bank_detail</c>, <c>adhar_card</c>, <c>upi</c>,
/// <c>user_mobile</c>) are carried unread and never logged.
/// </summary>
public class Datum
{
    public string? id, user_id, redeem_id, coin, mobile, status, created_date, updated_date, isDeleted;
    public string? user_name, user_mobile, bank_detail, adhar_card, upi;
}

/// <summary>Reply of the wallet statement.</summary>
public class StatementOutputs
{
    public string? message;
    public List<Statement>? statement;
    public int code;
}

/// <summary>One wallet movement; <c>amount</c> is decimal text, negative for money taken out.</summary>
public class Statement
{
    public string? id, user_id, source, source_id, amount, admin_commission, current_wallet, added_date, isDeleted;
}
