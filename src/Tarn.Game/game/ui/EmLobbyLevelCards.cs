using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Helper of the level selection: the chosen stage's title and cause, and for each level card
/// whether it can be played; a level that is not made yet shows "곧 열려요!" instead of stars.
/// </summary>
public class EmLobbyLevelCards : Behaviour
{
    public const string StageComingSoon = "곧 열려요! 이 단계는 지금 열심히 만들고 있어요.";
    public const string LevelComingSoon = "곧 열려요! 조금만 기다려 줘요.";

    public Text? Title;
    public Text? Cause;

    /// <summary>Per stage (index 0 = stage 1): the title and the cause of fire shown for it.</summary>
    public string[] StageTitles = [];
    public string[] StageCauses = [];

    /// <summary>Per level (index 0 = level 1): the card's picture, its star row and its "곧 열려요!" badge.</summary>
    public Image?[] Cards = new Image?[StarDataManager.MAX_LEVEL];
    public SceneObject?[] StarRows = new SceneObject?[StarDataManager.MAX_LEVEL];
    public SceneObject?[] Locks = new SceneObject?[StarDataManager.MAX_LEVEL];

    /// <summary>Per level: the card's line with the level's title from its file.</summary>
    public Text?[] LevelTitles = new Text?[StarDataManager.MAX_LEVEL];

    public Color OpenColor = Color.White;
    public Color LockedColor = Color.White;

    /// <summary>The kind note under the cards, and the object shown with it.</summary>
    public Text? Note;
    public SceneObject? NoteRoot;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int stage = EmNetDataCenter.Stage;
        int i = stage - 1;
        if (Title.Exists()) Title.Value = i >= 0 && i < StageTitles.Length ? StageTitles[i] : "";
        if (Cause.Exists()) Cause.Value = i >= 0 && i < StageCauses.Length ? StageCauses[i] : "";

        bool any = false;
        for (int k = 0; k < StarDataManager.MAX_LEVEL; k++)
        {
            bool open = World is { } w && w.Resources.Contains(EmWindow_Lobby.LevelPath(stage, k + 1));
            any |= open;
            if (k < Cards.Length && Cards[k].Exists()) Cards[k]!.Color = open ? OpenColor : LockedColor;
            if (k < StarRows.Length && StarRows[k].Exists()) StarRows[k]!.SetActive(open);
            if (k < Locks.Length && Locks[k].Exists()) Locks[k]!.SetActive(!open);
            if (k < LevelTitles.Length && LevelTitles[k].Exists())
                LevelTitles[k]!.Value = open ? World!.Resources.Load<string>(LevelTemplateBuilder.TitlePath(EmWindow_Lobby.LevelPath(stage, k + 1))) ?? "" : "";
        }
        SetNote(any ? null : StageComingSoon);
    }

    /// <summary>Called when a level that is not made yet is chosen.</summary>
    public void ShowComingSoon() => SetNote(LevelComingSoon);

    private void SetNote(string? text)
    {
        if (Note.Exists()) Note.Value = text ?? "";
        var root = NoteRoot.Exists() ? NoteRoot : Note.Exists() ? Note.SceneObject : null;
        root?.SetActive(text is not null);
    }
}
