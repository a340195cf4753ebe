#pragma warning disable CS8981 // the record names are the wire's
namespace Vantora.Records;

/// <summary>The payment methods the server offers this player, each with its plans.</summary>
public class Root_Payment
{
    public int code;
    public string? message;
    public List<Datum_Payment?>? data;
}

public class Datum_Payment
{
    public string? id;
    public string? name;
    public string? status;
    /// <summary>A file name under "/uploads/images/": the method's QR picture.</summary>
    public string? image;
    /// <summary>Where the player pays by hand.</summary>
    public string? address;
    public List<Chip_Payment?>? chips;
}

/// <summary>One plan: the player pays <c>price</c> and is credited <c>coin</c>, both whole numbers as text.</summary>
public class Chip_Payment
{
    public string? id;
    public string? coin;
    public string? price;
    public string? title;
}

/// <summary>The reply of a UPI gateway order; <c>intentData</c> is the payment link.</summary>
public class OrderDetails
{
    public int order_id;
    public string? Total_Amount;
    public string? intent_url;
    public string? intentData;
    public string? message;
    public int code;
}

/// <summary>The reply of the deposit proofs.</summary>
public class UPISuccessResponse
{
    public string? message;
    public string? Utr;
    public int code;
}

public class PurchaseHistoryData
{
    public string? message;
    public List<PurchaseHistoryEntry?>? purchase_history;
    public int code;
}

/// <summary>One deposit; <c>status</c> "0" pending, "1" success, anything else rejected.</summary>
public class PurchaseHistoryEntry
{
    public string? id;
    public string? user_id;
    public string? plan_id;
    public string? coin;
    public string? price;
    public string? payment;
    public string? transaction_id;
    public string? transaction_type;
    public string? photo;
    public string? status;
    public string? utr;
    public string? extra;
    public string? razor_payment_id;
    public string? json_response;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

public class GetQRApiResponse_USDT
{
    public int code;
    public string? message;
    /// <summary>A complete picture address.</summary>
    public string? qr_image;
    public string? upi_id;
    public string? usdt_address;
}

public class UPISuccessResponse_USDT
{
    public int code;
    public string? message;
    public string? Utr;
}

public class PurchaseHistoryResponse_USDT
{
    public string? message;
    public List<PurchaseHistoryItem?>? purchase_history;
    public int code;
}

public class PurchaseHistoryItem : PurchaseHistoryEntry;

/// <summary>
/// The reply of a crypto order. <c>pay_amount</c> is read as a decimal: the player must pay exactly what the
/// order asks, to its last digit.
/// </summary>
public class PaymentData
{
    public int order_id;
    public string? Total_Amount;
    public string? payment_id;
    public string? pay_address;
    public decimal pay_amount;
    public string? coin_type;
    public string? message;
    public int code;
}

public class RootViaAgent
{
    public string? message;
    public int code;
    public string? agent_name;
    public List<DatumViaAgnet?>? data;
}

/// <summary>One agent; <c>image</c> is a file name under "/uploads/banner/".</summary>
public class DatumViaAgnet
{
    public string? id;
    public string? user_id;
    public string? name;
    public string? image;
    public string? created_at;
    public string? updated_at;
    public string? isDeleted;
}
