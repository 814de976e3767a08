namespace Tarn;

/// <summary>Tells phone and tablet platforms from the desktop.</summary>
public static class WebGLPlatformChecker
{
    public static bool IsMobileDevice() => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}
