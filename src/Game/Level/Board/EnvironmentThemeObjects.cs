using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The scene objects of the light and the dark theme, a scene manager: each list shows only in its own theme. The
/// two backdrops behind the board are made here when the scene gives no theme objects.
/// </summary>
public sealed class EnvironmentThemeObjects : SingletonBehaviour<EnvironmentThemeObjects>
{
    public List<GameObject> darkModeObjects = new();

    public List<GameObject> lightModeObjects = new();

    protected override void Awake()
    {
        base.Awake();
        if (darkModeObjects.Count > 0 || lightModeObjects.Count > 0) return;
        if (Camera.Main is not { } camera)
        {
            Log.Warning("There is no main camera to hang the theme backdrops on.", this);
            return;
        }

        darkModeObjects.Add(EnvironmentArt.Backdrop(camera, isLight: false));
        lightModeObjects.Add(EnvironmentArt.Backdrop(camera, isLight: true));
    }

    /// <summary>The dark theme's objects show exactly when <paramref name="isLight"/> is false, the light theme's exactly when it is true.</summary>
    public void SetLightMode(bool isLight)
    {
        foreach (var item in darkModeObjects)
        {
            if (item.IsAlive()) item.SetActive(!isLight);
        }

        foreach (var item in lightModeObjects)
        {
            if (item.IsAlive()) item.SetActive(isLight);
        }
    }
}
