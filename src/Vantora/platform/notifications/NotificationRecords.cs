namespace Vantora.Records;

// The type names are the servers' and the other screens' contract, lower case included.
#pragma warning disable CS8981

/// <summary>Reply of "/api/User/getNotifications".</summary>
public class ResponseDataNotification
{
    public string? message;
    public List<Notifications?>? notification;
    public int code;
}

/// <summary>One message of the inbox; <c>image</c> is a file name under "/uploads/images/".</summary>
public class Notifications
{
    public string? id;
    public string? msg;
    public string? image;
    public string? url;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Reply of "/api/User/getTickets".</summary>
public class TicketRootObject
{
    public string? message;
    public List<Ticket?>? tickets;
    public int code;
}

/// <summary>One support ticket; <c>status</c> and <c>category</c> are decimal text.</summary>
public class Ticket
{
    public string? id;
    public string? user_id;
    public string? description;
    public string? img;
    public string? status;
    public string? category;
    public string? reply;
    public string? added_date;
    public string? updated_date;
    public string? isDeleted;
}

/// <summary>Reply of "/api/User/welcome_bonus": the days' coins, how many were collected and whether today's was.</summary>
public class WelcomBonusRoot
{
    public string? message;
    public string? today_collected;
    public int collected_days;
    public List<WelcomeBonus?>? welcome_bonus;
    public int code;
}

/// <summary>One day of the welcome bonus.</summary>
public class WelcomeBonus
{
    public string? id;
    public string? coin;
    public string? game_played;
    public string? added_date;
    public string? updated_date;
}
