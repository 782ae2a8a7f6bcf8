namespace VoxelVolley.Engine;

/// <summary>The screen of the current runtime (its <see cref="ScreenState"/> service). Pixels, origin bottom-left.</summary>
public static class Screen
{
    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    private static ScreenState State => EngineRuntime.Current.GetService<ScreenState>();
}
