/*
 * Checks that star grades turn into the right on and off sprites, in the level choice of a stage
 * and in a single row. Both tests build the components by hand in an empty world, with no portal.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.Portal;

public sealed class StarViewTests
{
    private static readonly Sprite On = new("on", SpriteShape.Star);
    private static readonly Sprite Off = new("off", SpriteShape.Star);

    [Fact]
    public void InitStars_shows_the_best_grades_of_the_current_stage()
    {
        using var kit = GameKit.Empty();
        var stars = new SceneObject("Stars").AddComponent<StarDataManager>();
        int[] grades = [3, 1, 0, 0, 2];
        // The middle index is zero-based and EmNetDataCenter.Stage counts from one, so index 2 is
        // stage 3.
        for (int i = 0; i < 5; i++) stars.StarDatas[0, 2, i] = grades[i];
        EmNetDataCenter.Stage = 3;

        var host = new SceneObject("LevelChoice");
        // Kept inactive until the sprites and images are set, so the view finds them when it is
        // activated.
        host.SetActive(false);
        var view = host.AddComponent<StarActiveManager>();
        view.starSprite = [Off, On];
        for (int k = 0; k < 15; k++) view.LevelStars[k] = new SceneObject("Star" + k, host.Transform).AddComponent<Image>();
        host.SetActive(true);

        for (int i = 0; i < 5; i++)
            Assert.Equal(grades[i], Enumerable.Range(0, 3).Count(j => view.LevelStars[3 * i + j]!.Sprite == On));
        // Level index 1 owns images 3 to 5; its grade of 1 lights the first, not just any one.
        Assert.Equal([On, Off, Off], Enumerable.Range(3, 3).Select(k => view.LevelStars[k]!.Sprite));
    }

    [Fact]
    public void Initinfo_turns_on_the_first_stars_of_the_row()
    {
        using var kit = GameKit.Empty();
        var row = new SceneObject("Row").AddComponent<Level_Stars>();
        row.star_on = On;
        row.star_off = Off;
        row.star_image = Enumerable.Range(0, 3).Select(i => new SceneObject("S" + i).AddComponent<Image>()).ToArray();
        row.Initinfo(2);
        Assert.Equal([On, On, Off], row.star_image.Select(i => i!.Sprite));
    }
}
