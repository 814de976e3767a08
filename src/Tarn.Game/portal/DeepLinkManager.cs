namespace Tarn;

/// <summary>Receives the pupil's identifier from a deep link.</summary>
public class DeepLinkManager : Behaviour
{
    /// <summary>Called by the host with the identifier a deep link carries.</summary>
    public void DeepLinkHandle(string? uuid)
    {
        if (!string.IsNullOrEmpty(uuid)) NetworkManager.uuid = uuid;
    }

    /// <summary>The desktop build reads no link addresses.</summary>
    public string? GetQueryParameter(string url, string key) => null;

    protected override void OnStart()
    {
    }
}
