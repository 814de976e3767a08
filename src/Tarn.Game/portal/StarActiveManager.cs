using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The best grades of the selected stage's five levels as rows of three stars in the lobby's level choice.</summary>
public class StarActiveManager : Behaviour
{
    /// <summary>Images 3·i to 3·i+2 belong to level i+1.</summary>
    public Image?[] LevelStars = new Image?[15];

    /// <summary>[0] an unearned star, [1] an earned one.</summary>
    public Sprite?[] starSprite = new Sprite?[2];

    protected override void OnEnable() => InitStars();

    public void InitStars()
    {
        int stage = EmNetDataCenter.Stage;
        var stars = StarDataManager.Instance;
        if (!stars.Exists() || stage < 1 || stage > StarDataManager.MAX_STAGE) return;
        var data = stars.StarDatas;
        Sprite? off = starSprite.Length > 0 ? starSprite[0] : null, on = starSprite.Length > 1 ? starSprite[1] : null;
        for (int i = 0; i < StarDataManager.MAX_LEVEL; i++)
            for (int j = 0; j < 3; j++)
            {
                int k = 3 * i + j;
                if (k >= LevelStars.Length || !LevelStars[k].Exists()) continue;
                LevelStars[k]!.Sprite = j < data[0, stage - 1, i] ? on : off;
            }
    }
}
