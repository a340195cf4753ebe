namespace Vantora.Records;

/// <summary>Reply of the profile save.</summary>
public class UpdateProfileOutputs
{
    public string? message;
    public int code;
}

/// <summary>Reply of the password change and of the bank and crypto forms.</summary>
public class BankOutputs
{
    public string? message;
    public int code;
}
