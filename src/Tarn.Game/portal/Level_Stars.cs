using Tarn.Engine.UI;

namespace Tarn;

/// <summary>A row of star images showing a grade.</summary>
public class Level_Stars : Behaviour
{
    public Image?[] star_image = new Image?[3];
    public Sprite? star_on;
    public Sprite? star_off;

    /// <summary>The first <paramref name="star"/> images earned, the rest not.</summary>
    public void Initinfo(int star)
    {
        for (int i = 0; i < star_image.Length; i++)
        {
            var image = star_image[i];
            if (!image.Exists()) continue;
            image.Sprite = star_off;
            if (i < star) image.Sprite = star_on;
        }
    }
}
