namespace Tarn;

/// <summary>Base of the game's data records.</summary>
public class KNetData
{
    private long _guid;

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>A shallow copy: fields copied, referenced objects shared.</summary>
    public virtual KNetData Clone() => (KNetData)MemberwiseClone();

    public virtual void Read(BinaryReader reader) { }

    public virtual void Write(BinaryWriter writer) { }
}
