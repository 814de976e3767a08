using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Helper of the rank popup: a firefighter title for the stars the pupil has gathered, from the
/// ladder set in the template, and how many stars the next title needs. It uses only the stars
/// the game already holds.
/// </summary>
public class EmLobbyRank : Behaviour
{
    /// <summary>The titles from the lowest up, and the stars each needs (ascending, the first 0).</summary>
    public string[] RankNames = [];
    public int[] RankStars = [];

    /// <summary>Per rank: the ladder row's picture, highlighted for the pupil's rank.</summary>
    public Image?[] Rows = [];
    public Color RowColor = Color.White;
    public Color CurrentRowColor = Color.White;

    public Text? Stars;
    public Text? Current;
    public Text? Next;

    protected override void OnEnable() => Refresh();

    /// <summary>Index of the highest rank reached with <paramref name="stars"/>.</summary>
    public int RankOf(int stars)
    {
        int rank = 0;
        for (int i = 0; i < RankStars.Length; i++)
            if (stars >= RankStars[i]) rank = i;
        return rank;
    }

    public void Refresh()
    {
        int stars = EmLobbyStars.Total();
        int rank = RankOf(stars);
        for (int i = 0; i < Rows.Length; i++)
            if (Rows[i].Exists()) Rows[i]!.Color = i == rank ? CurrentRowColor : RowColor;
        if (Stars.Exists()) Stars.Value = string.Format(CultureInfo.InvariantCulture, "내가 모은 별 {0}개", stars);
        string name = rank < RankNames.Length ? RankNames[rank] : "";
        if (Current.Exists()) Current.Value = $"지금 나는 {name}!";
        if (!Next.Exists()) return;
        if (rank + 1 < RankStars.Length && rank + 1 < RankNames.Length)
        {
            string next = RankNames[rank + 1];
            Next.Value = string.Format(CultureInfo.InvariantCulture, "별 {0}개를 더 모으면 {1}{2} 돼요.", RankStars[rank + 1] - stars, next, Subject(next));
        }
        else Next.Value = "가장 높은 등급이에요. 정말 멋져요!";
    }

    // 이 after a syllable with a final consonant, 가 otherwise
    private static string Subject(string word)
    {
        if (word.Length == 0) return "이";
        char last = word[^1];
        bool final = last is >= '\uAC00' and <= '\uD7A3' && (last - 0xAC00) % 28 != 0;
        return final ? "이" : "가";
    }
}
