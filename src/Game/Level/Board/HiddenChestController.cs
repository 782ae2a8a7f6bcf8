using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A chest hidden inside the object: it can only be shot once every cell of the lock on its front is in view.
/// Each hit counts the lock's number down; the last one frees its cells at once, counts it destroyed and plays
/// the chest's opening, which keeps it shown for 2 s.
/// </summary>
public class HiddenChestController : BaseTargetableController
{
    /// <summary>The animator state of the chest opening.</summary>
    public const string OpenStateName = "Controller_Animator_HiddenChest";

    /// <summary>How long the opened chest stays shown.</summary>
    public const float DeactivateDelay = 2f;

    private int _currentHealth;
    private int _displayedHealth;
    private Tween? _deactivateTween;

    public HiddenChestData? Data { get; private set; }

    /// <summary>The node the chest model is created under.</summary>
    public Transform? hiddenChestSpawnRoot;

    /// <summary>One model per chest width.</summary>
    public List<HiddenChestModel> chestModels = new();

    public HiddenChestLockController? hiddenChestLock;

    public Animator? animator;

    public Text? hpText;

    public int CurrentHealth => _currentHealth;

    public override bool IsTargetable => _currentHealth > 0 && base.IsTargetable && hiddenChestLock is not null && hiddenChestLock.IsVisible();

    /// <summary>The models' widths, for the level check.</summary>
    public static bool HasModelFor(int width) => Enum.IsDefined(typeof(HiddenChestSize), width);

    /// <summary>The chest's width in cells: its box's size on x, rounded half to even.</summary>
    public static int WidthOf(Bounds bounds) => (int)MathF.Round(bounds.Size.X, MidpointRounding.ToEven);

    /// <summary>
    /// At the centre of its box, facing out along its first label, with the model of its width created and its
    /// lock's cells found; the lock carries its number and is its main renderer. A width without a model is
    /// logged and the chest is left out (the level check refuses such records before a board is built).
    /// </summary>
    public void Initialize(HiddenChestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.Bounds.Center;
        if (data.hpTexts.Length > 0 && data.hpTexts[0] is { } label) Transform.LocalRotation = label.Rotation;
        var width = WidthOf(data.Bounds);
        var model = chestModels.FirstOrDefault(entry => (int)entry.size == width);
        if (model is null)
        {
            Log.Error($"{Name}: there is no chest model {width} cells wide (there are 5, 6, 8 and 10); the chest is left out.", this);
            GameObject.SetActive(false);
            return;
        }

        var chest = model.template.Instantiate(hiddenChestSpawnRoot ?? Transform);
        hiddenChestLock = chest.GetComponentInChildren<HiddenChestLockController>();
        animator = chest.GetComponentInChildren<Animator>();
        if (hiddenChestLock is null)
        {
            Log.Error($"{Name}: the chest model {width} cells wide has no lock; the chest is left out.", this);
            GameObject.SetActive(false);
            return;
        }

        hiddenChestLock.Initialize();
        hpText = hiddenChestLock.hpText;
        // World labels draw over the board, so the lock's number waits until the lock itself is in view.
        if (hpText?.GetComponentInParent<FacingLabel>() is { } facing) facing.ShownWhen = () => hiddenChestLock.IsVisible() || _currentHealth <= 0;
        targetableRenderer = hiddenChestLock.lockRenderer;
        _currentHealth = data.hp;
        _displayedHealth = data.hp;
        UpdateHealthText();
        UpdateColor(data.colorType);
        OnInitialized(addToGrid: true);
        SetVisibility(true);
    }

    /// <summary>The lock takes the palette's chest-lock material of the colour.</summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        if (targetableRenderer is { } renderer && VoxelColorDataSo.Instance.GetData(colorType)?.hiddenChestLockMaterial is { } material) renderer.SharedMaterial = material;
    }

    public override Vector3Int[] GetGridPositions() => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    /// <summary>A random cell of the lock, drawn anew for every shot.</summary>
    public override Vector3 GetShootingPoint() => BoardCells.RandomCellPosition(hiddenChestLock?.GridPositions ?? Array.Empty<Vector3Int>(), Transform);

    public override void DecreaseHealthData() => TakeLogicalHit(ref _currentHealth);

    public override void DecreaseHealthVisually()
    {
        if (_displayedHealth <= 0) return;
        _displayedHealth--;
        UpdateHealthText();
        if (_displayedHealth > 0)
        {
            AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
            return;
        }

        AudioManager.Instance?.PlaySfx(SoundType.LargeVoxelBreak);
        Destroy();
    }

    /// <summary>A chest finishes at once: out of the grid (its neighbours revealed), the sound, the event, then the opening.</summary>
    public override void Destroy()
    {
        LeaveGrid();
        FinishDestruction();
    }

    /// <summary>The opening plays from its start, and the chest switches off 2 s later.</summary>
    protected override void DestructionBehaviour()
    {
        animator?.Play(OpenStateName, 0, 0f);
        if (_deactivateTween is { IsActive: true } running) running.Kill();
        var wait = Tween.Sequence().AppendInterval(DeactivateDelay).AppendCallback(this, static chest => chest.GameObject.SetActive(false)).SetLink(GameObject);
        _deactivateTween = LevelAttempt.Track(wait);
    }

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        if (_deactivateTween is { IsActive: true } running) running.Kill();
        _deactivateTween = null;
    }

    private void UpdateHealthText()
    {
        if (hpText is not null) hpText.Value = _displayedHealth.ToString(CultureInfo.InvariantCulture);
    }
}
