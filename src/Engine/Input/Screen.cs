namespace Engine.Input;

/// <summary>The window's size in pixels as the input backend last reported it (headless: 1080 x 1920).</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Input.ScreenWidth;
    public static int Height => Runtime.Current.Input.ScreenHeight;
    public static float Aspect => Height <= 0 ? 1f : (float)Width / Height;
}
