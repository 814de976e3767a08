namespace Tarn;

/// <summary>What the level file says about itself for the pupil: its title and the "in real life" line its result shows.</summary>
public class EmLevelInfo : Component
{
    public string Title = "";
    public string RealLife = "";
}
