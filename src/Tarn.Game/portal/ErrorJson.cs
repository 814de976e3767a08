namespace Tarn;

/// <summary>The portal's error body; only <see cref="status"/> is read.</summary>
public class ErrorJson
{
    public string timestamp = "";
    public int status;
    public string error = "";
    public string path = "";
}
