using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// Base of a feature's scene controller that opens itself when its conditions hold: it checks at its start and at
/// every arrival on the home screen, where a level just won may have passed its gate. Its log lines carry the
/// feature's name (the controller's type name without "Controller").
/// </summary>
public abstract class HomeCheckedFeature<T> : SingletonBehaviour<T>
    where T : HomeCheckedFeature<T>
{
    private static readonly string s_logTag = "[" + FeatureName(typeof(T).Name) + "] ";

    private bool _subscribed;

    /// <summary>Opens the feature when its conditions hold; asked again at each home arrival.</summary>
    public abstract void CheckAvailable();

    public static void Log(string text) => Engine.Log.Info(s_logTag + text);

    public static void LogWarning(string text) => Engine.Log.Warning(s_logTag + text);

    public static void LogError(string text) => Engine.Log.Error(s_logTag + text);

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Start() => CheckAvailable();

    private static string FeatureName(string typeName) =>
        typeName.EndsWith("Controller", StringComparison.Ordinal) ? typeName[..^"Controller".Length] : typeName;

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame) CheckAvailable();
    }
}
