using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// Explains a booster on the level where it unlocks: its icon, name and text on a panel that scales in, over the
/// paused level. The tutorial opens it and closes it when the player taps to continue.
/// </summary>
public sealed class BoosterInfoPopupController : Behaviour
{
    /// <summary>Seconds the panel takes to scale in or out.</summary>
    public const float ScaleSeconds = 0.25f;

    public Text? headerTxt;

    public Text? infoTxt;

    public Image? infoIcon;

    /// <summary>The popup's whole layer, on while it shows.</summary>
    public GameObject? canvas;

    /// <summary>The panel that scales in and out.</summary>
    public Transform? infoPopup;

    /// <summary>The stock the tutorial gives ("x2"), shown with the icon.</summary>
    public GameObject? amountInfo;

    /// <summary>From <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool isActive;

    /// <summary>The booster shown last.</summary>
    public BoosterBaseData? Data { get; private set; }

    public void Show(BoosterBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        isActive = true;
        canvas?.SetActive(true);
        amountInfo?.SetActive(true);
        if (headerTxt is not null) headerTxt.Value = data.name;
        if (infoTxt is not null) infoTxt.Value = data.info;
        if (infoIcon is not null && data.icon.Length > 0) infoIcon.Sprite = SpriteLibrary.Current.Get(data.icon);
        InfoPopupMotion.ScaleIn(infoPopup, ScaleSeconds);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
    }

    public void Hide()
    {
        isActive = false;
        InfoPopupMotion.ScaleOut(infoPopup, ScaleSeconds, () =>
        {
            // Shown again while it scaled out: it stays.
            if (isActive) return;
            canvas?.SetActive(false);
            LevelStateManager.Instance?.TrySetGamePaused(false, this);
        });
    }

    protected override void OnDestroy() => LevelStateManager.Instance?.TrySetGamePaused(false, this);
}
