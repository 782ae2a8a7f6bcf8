using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The full-screen transition layer: a coloured background seen through a circular mask, with the logo in the
/// middle. It shows the loading screen from the start (an animated "LOADING", a fun fact and a bar that follows the
/// start-up steps and the game scene's background load), plays the opening reveal once the game scene has loaded,
/// and covers the screen for every animated main-screen change, calling back when the screen is covered (halfway)
/// and when it is uncovered again (ended). Lives in the loader scene and survives the change to the game scene.
/// </summary>
public sealed class UITransitionController : SingletonBehaviour<UITransitionController>
{
    /// <summary>The nominal length of a main-screen change, for callers that wait for one.</summary>
    public const float TransitionDuration = 1.7f;

    /// <summary>The loading bar's steps: six start-up steps and the game scene's load.</summary>
    public const int LoaderSceneMaxSteps = 7;

    /// <summary>When the covered screen is reached, seconds after <see cref="StartTransition"/>.</summary>
    public const float HalfwayTime = 1.0f;

    /// <summary>When a main-screen change has ended, seconds after <see cref="StartTransition"/>.</summary>
    public const float EndTime = 1.85f;

    /// <summary>The length of the opening reveal.</summary>
    public const float OpeningRevealDuration = 1.05f;

    private const string LoadingText = "<bounce>LOADING</bounce>";

    private static readonly Vector2 MaskAway = new(0f, 2000f);
    private static readonly Vector2 MaskCentre = new(0f, 200f);
    private static readonly Vector2 MaskCovering = new(0f, 625f);
    private static readonly Vector2 BackgroundPivot = new(0.5f, 0.5676967f);

    // The authored cover: the mask's scale when the screen is covered, enough on the portrait reference canvas
    // seen from the middle. The mask grows beyond it where the canvas's corners lie farther off.
    private const float CoverScale = 20f;

    // Past the circle's exact reach, so its soft rim stays off the corners too.
    private const float CoverMargin = 1.04f;

    private bool _subscribed;

    /// <summary>The loading screen or a transition is up.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Start-up steps done; the backend start-up advances it.</summary>
    public int LoaderSceneCurrentStep { get; set; }

    /// <summary>The game scene's background load, handed over by the loader; the bar waits for it.</summary>
    public SceneLoadOperation? GameSceneLoadingOperation { get; set; }

    /// <summary>The running main-screen change; null before the first.</summary>
    public Sequence? TransitionSequence => _transitionSequence;

    /// <summary>The fun facts the loading screen picks one from.</summary>
    public IReadOnlyList<string> FunFacts => funFacts;

    /// <summary>The fun fact shown on the loading screen, without its tags.</summary>
    public string CurrentFunFact { get; private set; } = string.Empty;

    /// <summary>The loading bar's fill, 0 to 1.</summary>
    public float LoadingProgress => loadingImage?.FillAmount ?? 0f;

    /// <summary>The layer that covers the screen; active exactly while something plays.</summary>
    public GameObject? Layer => layer;

    /// <summary>The circular mask, for the layer's look and for tests of where the cover stands.</summary>
    public RectTransform? BackgroundMask => backgroundMask;

    internal GameObject? layer;
    internal RectTransform? background;
    internal RectTransform? backgroundMask;
    internal SlicedFilledImage? loadingImage;
    internal Text? loadingText;
    internal RectTransform? logoType;
    internal RectTransform? logoTypeParent;
    internal RectTransform? logoTypeParentWithMask;
    internal RectTransform? logoTypeParentWithoutMask;
    internal RectTransform? hole;
    internal Text? funFact;
    internal List<string> funFacts = new();

    private Sequence? _transitionSequence;

    /// <summary>
    /// The target the bar moves towards: (steps done + the scene load's progress) / 7, where a load allowed to
    /// activate counts as all six start-up steps done.
    /// </summary>
    public static float ProgressTarget(int currentStep, bool activationAllowed, float loadProgress)
    {
        var steps = activationAllowed ? 6 : Math.Min(currentStep, 6);
        return (steps + Math.Clamp(loadProgress, 0f, 1f)) / LoaderSceneMaxSteps;
    }

    /// <summary>
    /// One frame of the bar: it closes a fraction (speed x frame time, at most all) of the gap to the target, the
    /// speed being 3 while start-up steps remain and 10 after; it never moves back.
    /// </summary>
    public static float NextFill(float fill, float target, int currentStep, float unscaledDeltaTime)
    {
        var speed = currentStep < 6 ? 3f : 10f;
        var fraction = Math.Clamp(speed * unscaledDeltaTime, 0f, 1f);
        return fill + (MathF.Max(fill, target) - fill) * fraction;
    }

    /// <summary>
    /// Plays the cover-and-reveal of a main-screen change: <paramref name="halfway"/> runs when the screen is
    /// covered (1.0 s in), <paramref name="ended"/> when it is uncovered again (1.85 s in). The level is paused and
    /// UI input is blocked meanwhile. A second call while one plays starts a second sequence; both run on, and
    /// <see cref="Hold"/> and <see cref="Release"/> reach the newer one.
    /// </summary>
    public void StartTransition(Action? halfway, Action? ended)
    {
        if (layer is null || background is null || backgroundMask is null || logoType is null)
        {
            Log.Error($"{Name} was not built from its template; the screen changes without its cover.", this);
            halfway?.Invoke();
            ended?.Invoke();
            return;
        }

        IsPlaying = true;
        background!.Pivot = BackgroundPivot;
        background.AnchoredPosition = Vector2.Zero;
        backgroundMask!.AnchoredPosition = MaskAway;
        backgroundMask.LocalScale = Vector3.One;
        layer!.SetActive(true);

        var sequence = Tween.Sequence();
        sequence.Insert(0f, AnchorTo(backgroundMask, MaskCentre, 0.2f).SetEase(Ease.OutBack));
        sequence.InsertCallback(0.2f, () => MoveLogo(logoTypeParentWithMask!, 0.5f));
        sequence.Insert(0.2f, ScaleTo(backgroundMask, CoveringScale(MaskCentre), 0.8f).SetEase(Ease.Linear).OnComplete(halfway));
        sequence.Insert(0.2f, ScaleTo(logoType!, 2.4f, 0.3f));
        sequence.Insert(0.5f, ScaleTo(logoType!, 2f, 0.2f));
        sequence.Insert(0.2f, ScaleTo(logoTypeParent!, 4.8f, 0.4f));
        sequence.InsertCallback(0.6f, () => MoveLogo(logoTypeParentWithoutMask!, null));
        sequence.Insert(0.6f, ScaleTo(logoTypeParent!, 4f, 0.2f));
        sequence.Insert(0.6f, ScaleTo(hole!, 0f, 0.2f));
        sequence.Insert(1.2f, ScaleTo(hole!, 1f, 0.2f));
        sequence.Insert(1.2f, ScaleTo(logoType!, 2f, 0.3f));
        sequence.Insert(1.5f, ScaleTo(logoType!, 1f, 0.2f));
        sequence.Insert(1.2f, ScaleTo(logoTypeParent!, 4.8f, 0.2f));
        sequence.InsertCallback(1.4f, () => MoveLogo(logoTypeParentWithMask!, null));
        sequence.Insert(1.4f, ScaleTo(logoTypeParent!, 0.5f, 0.2f));
        sequence.Insert(1.45f, ScaleTo(backgroundMask, 1f, 0.4f).SetEase(Ease.Linear));
        sequence.Insert(1.45f, AnchorTo(backgroundMask, MaskAway, 0.4f).SetEase(Ease.InBack));
        sequence.InsertCallback(EndTime, () =>
        {
            IsPlaying = false;
            layer!.SetActive(false);
            ended?.Invoke();
        });
        sequence.SetLink(layer).PauseGameDuringAnimation().BlockInputDuringAnimation();
        _transitionSequence = sequence;
        if (Constants.SkipTransitions) sequence.Complete();
    }

    /// <summary>Pauses the running main-screen change, leaving the screen as it is.</summary>
    public void Hold() => _transitionSequence?.Pause();

    /// <summary>Lets a held main-screen change go on.</summary>
    public void Release() => _transitionSequence?.Play();

    protected override void Awake()
    {
        base.Awake();
        if (loadingText is not null) loadingText.Value = LoadingText;
        IsPlaying = true;
        CoverScreen();
        if (funFacts.Count > 0 && funFact is not null)
        {
            // A cosmetic pick: it draws from the effects' source, so the game's own random sequence is untouched.
            CurrentFunFact = funFacts[Math.Min(funFacts.Count - 1, (int)(EffectsRandom.Value * funFacts.Count))];
            funFact.Value = "<bounce>" + CurrentFunFact + "</bounce>";
        }
    }

    protected override void Start()
    {
        StartRoutine(LoadingBarRoutine());
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnGameLoaded += OnGameLoadedHandler;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnGameLoaded -= OnGameLoadedHandler;
    }

    private IEnumerator LoadingBarRoutine()
    {
        while (GameSceneLoadingOperation is null) yield return null;
        var operation = GameSceneLoadingOperation;
        while (true)
        {
            if (!IsPlaying)
            {
                if (loadingImage is not null) loadingImage.FillAmount = 1f;
                yield break;
            }

            if (LoaderSceneCurrentStep > 6)
            {
                Log.Error("LoaderSceneMaxSteps isn't configured correctly!");
                LoaderSceneCurrentStep = 6;
            }

            if (loadingImage is not null)
            {
                var target = ProgressTarget(LoaderSceneCurrentStep, operation.AllowSceneActivation, operation.Progress);
                loadingImage.FillAmount = NextFill(loadingImage.FillAmount, target, LoaderSceneCurrentStep, Time.UnscaledDeltaTime);
            }

            yield return null;
        }
    }

    private void OnGameLoadedHandler()
    {
        CoverScreen();
        var sequence = Tween.Sequence();
        sequence.Insert(0.05f, ScaleTo(hole!, 1f, 0.2f));
        sequence.Insert(0.05f, ScaleTo(logoType!, 2.4f, 0.3f));
        sequence.Insert(0.35f, ScaleTo(logoType!, 1.8f, 0.2f));
        sequence.Insert(0.05f, ScaleTo(logoTypeParent!, 4.8f, 0.2f));
        sequence.InsertCallback(0.25f, () => MoveLogo(logoTypeParentWithMask!, null));
        sequence.Insert(0.25f, ScaleTo(logoTypeParent!, 0.5f, 0.3f));
        sequence.Insert(0.05f, ScaleTo(backgroundMask!, 1f, 0.5f).SetEase(Ease.Linear));
        sequence.Insert(0.55f, AnchorTo(backgroundMask!, MaskAway, 0.5f).SetEase(Ease.InBack));
        sequence.InsertCallback(OpeningRevealDuration, () =>
        {
            IsPlaying = false;
            layer!.SetActive(false);
            if (loadingImage is not null && loadingImage.Transform.Parent is { } bar) bar.GameObject.SetActive(false);
            EventManager.OnSessionTransitionCompleted.Raise();
        });
        sequence.SetLink(layer).BlockInputDuringAnimation();
    }

    // The loading screen's pose: the mask scaled over the whole screen, the logo big and outside the mask.
    private void CoverScreen()
    {
        if (layer is null) return;
        layer.SetActive(true);
        background!.AnchoredPosition = Vector2.Zero;
        backgroundMask!.AnchoredPosition = MaskCovering;
        var scale = CoveringScale(MaskCovering);
        backgroundMask.LocalScale = new Vector3(scale, scale, 1f);
        logoType!.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        MoveLogo(logoTypeParentWithoutMask!, 4f);
        hole!.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// The mask's scale that covers the whole canvas with the mask standing at <paramref name="position"/>: its
    /// circle reaches the farthest of the canvas's corners, whatever the window's shape; never less than the
    /// authored cover.
    /// </summary>
    internal float CoveringScale(Vector2 position)
    {
        if (backgroundMask is null || GetComponent<Canvas>() is not { } canvas) return CoverScale;
        var radius = MathF.Min(backgroundMask.Rect.Width, backgroundMask.Rect.Height) * 0.5f;
        if (radius <= 0f) return CoverScale;
        // From the screen rather than the laid-out canvas: the loading screen covers before the first layout.
        var screen = new Vector2(Screen.Width, Screen.Height);
        var half = screen / canvas.ComputeScaleFactor(screen) * 0.5f;
        var farthest = new Vector2(half.X + MathF.Abs(position.X), half.Y + MathF.Abs(position.Y)).Length();
        return MathF.Max(CoverScale, farthest * CoverMargin / radius);
    }

    private void MoveLogo(RectTransform parent, float? scale)
    {
        logoTypeParent!.SetParent(parent, worldPositionStays: false);
        logoTypeParent.AnchoredPosition = Vector2.Zero;
        if (scale is { } s) logoTypeParent.LocalScale = new Vector3(s, s, 1f);
    }

    private static Tweener<Vector3> ScaleTo(RectTransform target, float scale, float duration) =>
        Tween.To(() => target.LocalScale, value => target.LocalScale = value, new Vector3(scale, scale, 1f), duration);

    private static Tweener<Vector2> AnchorTo(RectTransform target, Vector2 position, float duration) =>
        Tween.To(() => target.AnchoredPosition, value => target.AnchoredPosition = value, position, duration);
}
