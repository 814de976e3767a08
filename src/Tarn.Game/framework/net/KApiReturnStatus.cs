namespace Tarn;

/// <summary>Status texts of the framework's reply format; success is the empty text.</summary>
public static class KApiReturnStatus
{
    public const string OK = "";
    public const string NotSupported = "NotSupported";
    public const string Error = "Error";
    public const string Wrong = "Wrong";
    public const string Invalid_ID = "Invalid_ID";
    public const string Invalid_Password = "Invalid_Password";
    public const string Invalid_2ndPassword = "Invalid_2ndPassword";
    public const string Exists = "Exists";
    public const string NotExists = "NotExists";
}
