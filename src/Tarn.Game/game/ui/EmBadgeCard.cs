using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// A stage badge's card: the medal, its name and the stage's three rules, over everything but
/// the fade. Opened when the badge is earned and from "내 배지" in the lobby; its button closes it.
/// </summary>
public class EmBadgeCard : Behaviour
{
    public const string Path = "05. Gui/EmBadgeCard";
    public const string EarnedLine = "{0}단계의 레벨을 모두 깼어요!";

    /// <summary>The card opened last, while it is shown.</summary>
    public static EmBadgeCard? Current;

    public Text? Title;
    public Text? Subtitle;
    public Text?[] Rules = new Text?[3];
    public Text? MedalNumber;
    public int Stage;

    /// <summary>Opens the card of a stage (1-based) under the game's root; null without the template.</summary>
    public static EmBadgeCard? Open(int stage)
    {
        var world = World.Current;
        var template = world?.Resources.Load<SceneObject>(Path);
        if (world is null || template is null)
        {
            KLogger.WriteWarning("[Badge] The badge card template is missing.");
            return null;
        }
        if (Current.Exists() && Current.World == World.Current) Current.Close();
        var parent = EmRoot.Instance.Exists() ? EmRoot.Instance.Transform : null;
        var card = Instantiate(template, parent).GetComponent<EmBadgeCard>()!;
        card.Show(stage);
        Current = card;
        return card;
    }

    public void Show(int stage)
    {
        Stage = stage;
        int i = Math.Clamp(stage, 1, EmStageBadges.Names.Length) - 1;
        if (Title.Exists()) Title.Value = EmStageBadges.Names[i];
        if (Subtitle.Exists()) Subtitle.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, EarnedLine, i + 1);
        if (MedalNumber.Exists()) MedalNumber.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int r = 0; r < Rules.Length; r++)
            if (Rules[r].Exists()) Rules[r]!.Value = r < EmStageBadges.Rules[i].Length ? EmStageBadges.Rules[i][r] : "";
    }

    public void OnClick_Close() => Close();

    public void Close()
    {
        if (Current == this) Current = null;
        Destroy(SceneObject);
    }
}
