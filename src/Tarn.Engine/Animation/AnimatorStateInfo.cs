namespace Tarn.Engine.Animation;

/// <summary>
/// Where an animator is in a state. NormalizedTime counts clip lengths played: 0.5 is half way,
/// 2.25 a quarter into the third loop; a one-shot keeps counting after it holds its end pose.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
