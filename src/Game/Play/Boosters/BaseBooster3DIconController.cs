using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// A booster's animated model over the board, shown while its booster is active: it appears on the booster's
/// start, plays its use when the booster's effect begins (which also hides the overlay's popup) and hides on the
/// cancel or when its effect ends. Each subclass names its animation states.
/// </summary>
public abstract class BaseBooster3DIconController : Behaviour
{
    /// <summary>The size the icon shows at.</summary>
    public const float ShownScale = 0.86f;

    /// <summary>The model.</summary>
    public GameObject? visual;

    /// <summary>The booster this icon belongs to.</summary>
    public CurrencyType boosterType;

    public Animator? animator;

    /// <summary>Where the icon shows: across and up the main camera's view (0 to 1), and how far in front of it.</summary>
    public Vector3 viewportPlace = new(0.5f, 0.875f, 10f);

    /// <summary>The icon is up.</summary>
    public bool IsShown => visual is { ActiveSelf: true };

    protected override void OnEnable()
    {
        EventManager.OnBoosterStarted += OnBoosterStarted;
        EventManager.OnBoosterCancelled += OnBoosterCancelled;
    }

    protected override void OnDisable()
    {
        EventManager.OnBoosterStarted -= OnBoosterStarted;
        EventManager.OnBoosterCancelled -= OnBoosterCancelled;
    }

    protected override void Start() => Hide();

    /// <summary>The booster's effect begins: the icon plays its part.</summary>
    public abstract void Use();

    /// <summary>The icon appears at its place in view, facing the camera, drawn over the overlay's dim.</summary>
    public virtual void Show()
    {
        if (Camera.Main is { } camera)
        {
            Transform.Position = camera.ViewportToWorldPoint(viewportPlace);
            Transform.Rotation = camera.Transform.Rotation;
        }

        visual?.SetActive(true);
        Transform.LocalScale = new Vector3(ShownScale);
        if (visual is not null) AboveUiOverlayRenderer.Instance?.Begin(visual);
    }

    public virtual void Hide()
    {
        Transform.LocalScale = Vector3.Zero;
        if (visual is not null && AboveUiOverlayRenderer.Instance is { } overlay && ReferenceEquals(overlay.Target, visual)) overlay.End();
        visual?.SetActive(false);
    }

    /// <summary>Plays a state on layer 0 from its start.</summary>
    protected void Play(string state, int layer = 0) => animator?.Play(state, layer, 0f);

    /// <summary>Hides the targeting overlay's popup: the booster is committed.</summary>
    protected static void HideOverlayPopup() => BoosterPreventController.Instance?.SetPopupVisibility(false);

    private void OnBoosterStarted(CurrencyType type)
    {
        if (type == boosterType) Show();
    }

    private void OnBoosterCancelled(CurrencyType type)
    {
        if (type == boosterType) Hide();
    }
}
