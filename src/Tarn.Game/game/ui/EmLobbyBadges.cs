using Tarn.Engine.UI;

namespace Tarn;

/// <summary>"내 배지" in the pupil's stars: a medal per stage, bright once earned; an earned one opens its card.</summary>
public class EmLobbyBadges : Behaviour
{
    public const string NotYet = "{0}단계 배지";

    /// <summary>Per stage (index 0 = stage 1): the medal's face and its caption.</summary>
    public Image?[] Faces = new Image?[StarDataManager.MAX_STAGE];
    public Text?[] Captions = new Text?[StarDataManager.MAX_STAGE];

    public Color EarnedColor = Color.White;
    public Color LockedColor = Color.White;
    public Color EarnedText = Color.White;
    public Color LockedText = Color.White;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int i = 0; i < Faces.Length; i++)
        {
            bool earned = EmStageBadges.IsEarned(i + 1);
            if (Faces[i].Exists()) Faces[i]!.Color = earned ? EarnedColor : LockedColor;
            if (Captions[i].Exists())
            {
                Captions[i]!.Value = earned ? EmStageBadges.Names[i] : string.Format(System.Globalization.CultureInfo.InvariantCulture, NotYet, i + 1);
                Captions[i]!.Color = earned ? EarnedText : LockedText;
            }
        }
    }
}
