using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The dark focus overlay: an image that draws everywhere in its rectangle except inside the
/// shape of the mask above it (the stencil test "not equal"), so the highlighted spot stays clear
/// and pressable while the rest of the screen is dimmed and holds the pointer.
/// </summary>
public class EmWindow_CutoutMaskUI : Image
{
    // the engine keeps no materials: the cut-out is the image's own drawing mode
    public EmWindow_CutoutMaskUI()
    {
        CutoutMask = true;
    }
}
