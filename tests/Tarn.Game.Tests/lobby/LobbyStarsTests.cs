/*
 * Checks how the lobby turns stored grades into star rows, counts per stage and a rank. Each test
 * fills StarDataManager first, through SetStars or directly, and only then opens the popup and
 * steps the host, so the texts it reads come from the new grades.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.Lobby;

public class LobbyStarsTests
{
    [Fact]
    public void TheLevelChoiceOfStageThreeShowsItsOwnGradesAsRowsOfStars()
    {
        using var lobby = new LobbyKit();
        // Stage 1 gets different grades so that showing the wrong stage's stars would be noticed.
        LobbyKit.SetStars(1, 2, 2, 2, 2, 2);
        LobbyKit.SetStars(3, 3, 1, 0, 0, 2);
        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.Stage);
        lobby.Host.Step();

        lobby.Click("StagePopup/Stage3");

        var stars = lobby.Window.LevelPopup.StarActive!;
        var on = stars.starSprite[1];
        // Were both sprites the same, every star would count as earned and the rows below would
        // prove nothing.
        Assert.NotSame(on, stars.starSprite[0]);
        // The 15 stars lie in one list, three to a level: the third star of level 2 has index 3 *
        // 1 + 2 = 5.
        var rows = Enumerable.Range(0, 5).Select(i => Enumerable.Range(0, 3).Select(j => stars.LevelStars[3 * i + j]!.Sprite == on).ToArray()).ToArray();
        Assert.Equal([3, 1, 0, 0, 2], rows.Select(r => r.Count(x => x)));
        // earned stars come first in a row
        Assert.All(rows, r => Assert.Equal(r.OrderByDescending(x => x), r));
    }

    [Fact]
    public void StageCardsAndMyInformationCountTheStarsOfEachStage()
    {
        using var lobby = new LobbyKit();
        LobbyKit.SetStars(1, 3, 3, 1);
        LobbyKit.SetStars(6, 2);
        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.Stage);
        lobby.Host.Step();
        // 3 + 3 + 1 = 7, out of five levels with three stars each.
        Assert.Equal("7 / 15", lobby.Find("StagePopup/Stage1/StarGroup/Count").GetComponent<Text>()!.Value);

        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.UserInfo);
        lobby.Host.Step();
        var info = lobby.Window.UserInfoPopup.Root!.GetComponent<EmLobbyUserInfo>()!;
        Assert.Equal("7 / 15", info.StageStars[0]!.Value);
        Assert.Equal("2 / 15", info.StageStars[5]!.Value);
        // 7 + 2 = 9 over both stages, out of 6 * 15 = 90.
        Assert.Equal("모은 별 9 / 90개", info.Total!.Value);
        Assert.Equal(EmLobbyUserInfo.NotLoggedIn, info.Status!.Value);
    }

    /// <summary>
    /// The cases stand on both sides of the step at 10. With 10 stars the next rank needs 15 more,
    /// so it starts at 25; 90 is the most that can be gathered.
    /// </summary>
    [Theory]
    [InlineData(0, "새내기 소방관", "별 10개를 더 모으면 꼬마 소방관이 돼요.")]
    [InlineData(9, "새내기 소방관", "별 1개를 더 모으면 꼬마 소방관이 돼요.")]
    [InlineData(10, "꼬마 소방관", "별 15개를 더 모으면 용감한 소방관이 돼요.")]
    [InlineData(90, "소방 대장", "가장 높은 등급이에요. 정말 멋져요!")]
    public void TheRankFollowsTheStarsGathered(int total, string title, string next)
    {
        using var lobby = new LobbyKit();
        // Hands the stars out three at a time from stage 1 on: a total of 10 becomes 3, 3, 3, 1.
        for (int s = 1, left = total; s <= 6 && left > 0; s++)
            for (int l = 1; l <= 5 && left > 0; l++)
            {
                int g = Math.Min(3, left);
                StarDataManager.Instance!.StarDatas[0, s - 1, l - 1] = g;
                left -= g;
            }
        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.Rank);
        lobby.Host.Step();
        var rank = lobby.Window.RankPopup.Root!.GetComponent<EmLobbyRank>()!;
        Assert.Equal($"지금 나는 {title}!", rank.Current!.Value);
        Assert.Equal(next, rank.Next!.Value);
        Assert.Equal(1, rank.Rows.Count(r => r!.Color == rank.CurrentRowColor));
    }
}
