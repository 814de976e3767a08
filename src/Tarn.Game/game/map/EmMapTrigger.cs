namespace Tarn;

public enum eMapTriggerType
{
    Tutorial = 0,
    Max = 1,
}

/// <summary>An invisible spot that opens a tutorial popup the first time the player reaches it.</summary>
public class EmMapTrigger : EmMapUnit
{
    public eMapTriggerType MapTriggerType = eMapTriggerType.Tutorial;

    /// <summary>For a tutorial trigger: the popup to open.</summary>
    public string? MapTriggerName;

    protected bool _triggered;

    public bool IsTriggered => _triggered;

    public virtual void OnPlayerEnter()
    {
        if (_triggered) return;
        _triggered = true;
        KLogger.Write("[EmMapTrigger] {0} {1}", MapTriggerType, MapTriggerName);
        if (MapTriggerType == eMapTriggerType.Tutorial) EmWindow_Tutorial.Instance?.Open(MapTriggerName ?? "");
    }
}
