using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// An icon that takes a shape of its own while the colour-vision-safe palette is on (the task
/// panel's flame, paw and bolt), and its plain look otherwise.
/// </summary>
public class EmColourSafeIcon : Behaviour
{
    public Sprite? SafeSprite;
    public Color SafeColor = Color.White;

    private Image? _image;
    private Sprite? _plainSprite;
    private Color _plainColor;
    private bool? _shownSafe;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        _plainSprite = _image.Sprite;
        _plainColor = _image.Color;
    }

    protected override void OnEnable() => OnUpdate();

    protected override void OnUpdate()
    {
        bool safe = EmSettings.Current.ColourSafe;
        if (_image is null || _shownSafe == safe) return;
        _shownSafe = safe;
        _image.Sprite = safe && SafeSprite is not null ? SafeSprite : _plainSprite;
        _image.Color = safe ? SafeColor : _plainColor;
    }
}
