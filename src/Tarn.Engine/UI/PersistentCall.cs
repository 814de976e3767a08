using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

public enum PersistentArgument { None, Int, Float, String, Bool, Object, Dynamic }

/// <summary>
/// A listener stored as data: a target component and a public method name, with an optional
/// fixed argument, or the event's own value (<see cref="PersistentArgument.Dynamic"/>). Being
/// plain data, it is copied by instantiation and its target re-pointed into the clone.
/// </summary>
public sealed class PersistentCall
{
    public Component? Target;
    public string MethodName = "";
    public PersistentArgument Argument;
    public int IntArgument;
    public float FloatArgument;
    public string? StringArgument;
    public bool BoolArgument;
    public EngineObject? ObjectArgument;

    public override string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{MethodName}";
}
