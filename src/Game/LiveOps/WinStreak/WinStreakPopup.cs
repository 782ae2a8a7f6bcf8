using System.Collections;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// The win streak's popup: the ladder drawn as a tower of stages, first at the bottom, with a rope hanging from the
/// top to the handle at the player's level. Each opening climbs (or drops) from the level last shown to the
/// current one, stopping at every stage completed since the last payout to bounce its chest and pay it, so a
/// chest pays once per window however often the streak falls and climbs again.
/// </summary>
public sealed class WinStreakPopup : PopupController
{
    public const float ClimbDuration = 1.25f;
    public const float DropDuration = 1f;
    public const float StartPause = 0.3f;
    public const float ChestBounce = 50f;
    public const float ChestBounceDuration = 0.25f;
    public const float AfterPayoutPause = 0.75f;
    public const float BackgroundParallax = 0.3f;

    private static readonly WinStreakSo NoLadder = new();

    private readonly List<Stage> _stages = [];
    private Routine? _animation;

    public ScrollRect? stagesScrollRect { get; set; }

    /// <summary>The tower's layout; its bottom padding is where the first stage begins.</summary>
    public VerticalLayoutGroup? stagesParent { get; set; }

    /// <summary>Makes one stage view under the tower's layout.</summary>
    public Func<RectTransform, Stage>? stagePrefab { get; set; }

    /// <summary>The stage views by stage index, made on the first opening.</summary>
    public IReadOnlyList<Stage> stages => _stages;

    public float stageHeight { get; set; } = 100f;

    public RectTransform? rope { get; set; }

    public float ropeHeightOffset { get; set; }

    public ScrollRect? backgroundScrollRect { get; set; }

    public RectTransform? progressHandle { get; set; }

    public Text? currentLevelText { get; set; }

    public Button? infoButton { get; set; }

    public WinStreakInfoController? info { get; set; }

    public Button? closeButton { get; set; }

    /// <summary>The climb of this opening is playing.</summary>
    public bool IsAnimating => _animation is { IsRunning: true };

    /// <summary>The ladder the tower shows: the manager's.</summary>
    public static WinStreakSo Ladder => WinStreakManager.Instance?.Data ?? NoLadder;

    private float BottomPadding => stagesParent?.Padding.Bottom ?? 0f;

    /// <summary>The height in the tower of streak level <paramref name="level"/> (see the static form).</summary>
    public float GetLevelHeight(int level) => GetLevelHeight(Ladder, BottomPadding, stageHeight, level);

    /// <summary>The streak level, stage index and part of that stage at a height of the tower (see the static form).</summary>
    public (int Level, int Stage, float Progress) GetLevelAtHeight(float height) => GetLevelAtHeight(Ladder, BottomPadding, stageHeight, height);

    /// <summary>
    /// The height of streak level <paramref name="level"/> in a tower of <paramref name="ladder"/>'s stages, each
    /// <paramref name="stageHeight"/> tall above <paramref name="bottomPadding"/>: a whole stage for each stage below
    /// the level and the level's part of the stage it lies in; above every stage, the top of the last.
    /// </summary>
    public static float GetLevelHeight(WinStreakSo ladder, float bottomPadding, float stageHeight, int level)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        var height = bottomPadding;
        for (var i = 0; i < ladder.Stages.Length; i++)
        {
            var last = ladder.Stages[i].Level;
            if (last < level)
            {
                height += stageHeight;
                continue;
            }

            var first = ladder.FirstLevelOf(i);
            var part = last == first ? 0f : Math.Clamp((level - first) / (float)(last - first), 0f, 1f);
            return height + (stageHeight * part);
        }

        return height;
    }

    /// <summary>
    /// The inverse of <see cref="GetLevelHeight(WinStreakSo, float, float, int)"/>: the streak level, stage index and
    /// part of that stage at <paramref name="height"/>, biased by one layout unit so a level's own height reads as
    /// that level; past the last stage, its end.
    /// </summary>
    public static (int Level, int Stage, float Progress) GetLevelAtHeight(WinStreakSo ladder, float bottomPadding, float stageHeight, float height)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        if (ladder.Stages.Length == 0 || stageHeight <= 0f) return (0, 0, 0f);
        var x = (height - bottomPadding + 1f) / stageHeight;
        var index = (int)MathF.Truncate(x);
        var progress = Math.Max(0f, x - index);
        index = Math.Max(0, index);
        if (index >= ladder.Stages.Length)
        {
            index = ladder.Stages.Length - 1;
            progress = 1f;
        }

        var first = ladder.FirstLevelOf(index);
        var level = (int)MathF.Truncate((progress * (ladder.Stages[index].Level - first)) + first);
        return (level, index, progress);
    }

    /// <summary>Puts the handle at <paramref name="height"/>, shortens the rope to reach it and centres it in the tower.</summary>
    public void SetProgress(float height)
    {
        if (progressHandle is not null) progressHandle.SetAnchoredPosY(height);
        rope?.SetSizeDeltaY(ropeHeightOffset + ((stageHeight * Ladder.Stages.Length) - height));
        if (stagesScrollRect is { Content: not null } scroll && progressHandle is not null) ScrollViewFocusFunctions.FocusOnItem(scroll, progressHandle);
    }

    protected override void Awake()
    {
        base.Awake();
        stagesScrollRect?.OnValueChanged.AddListener(OnTowerScrolled);
        infoButton?.OnClick.AddListener(OpenInfo);
        closeButton?.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        stagesScrollRect?.OnValueChanged.RemoveListener(OnTowerScrolled);
        infoButton?.OnClick.RemoveListener(OpenInfo);
        closeButton?.OnClick.RemoveListener(Hide);
    }

    protected override void OnPopupShown()
    {
        var save = CloudSaveData.Instance;
        if (!save.IsWinStreakTutorialShown)
        {
            save.IsWinStreakTutorialShown = true;
            OpenInfo();
        }

        CreateStages();
        StopRoutine(_animation);
        _animation = StartRoutine(ProgressAnimation());
    }

    protected override void OnPopupHidden()
    {
        var coordinator = HomePageCoordinator.Instance;
        coordinator?.NotifyClosed(MetaScreenType.WinStreakTutorial);
        coordinator?.NotifyClosed(MetaScreenType.WinStreak);
    }

    private void OpenInfo() => info?.Show();

    private void OnTowerScrolled(System.Numerics.Vector2 position)
    {
        if (backgroundScrollRect is not null) backgroundScrollRect.VerticalNormalizedPosition = position.Y * BackgroundParallax;
    }

    private void CreateStages()
    {
        var ladder = Ladder;
        if (_stages.Count > 0 || stagePrefab is null || stagesParent is null || ladder.Stages.Length == 0) return;
        var views = new Stage[ladder.Stages.Length];
        var content = (RectTransform)stagesParent.Transform;
        // The highest stage is made first, so the layout puts it at the top.
        for (var i = ladder.Stages.Length - 1; i >= 0; i--)
        {
            views[i] = stagePrefab(content);
            views[i].Initialize(ladder, i);
        }

        _stages.AddRange(views);
        rope?.SetAsLastSibling();
        progressHandle?.SetAsLastSibling();
        Canvas.ForceUpdateCanvases();
    }

    private void ShowLevel(int level)
    {
        if (currentLevelText is not null) currentLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator ProgressAnimation()
    {
        var ladder = Ladder;
        var save = CloudSaveData.Instance;
        var prev = save.WinStreakPreviousLevel;
        var cur = save.WinStreakCurrentLevel;
        foreach (var stage in _stages) stage.InitializeLevel(ladder, prev, save.WinStreakLastClaimedStage);
        SetProgress(GetLevelHeight(prev));
        ShowLevel(prev);
        if (prev == cur || _stages.Count == 0) yield break;
        while (info is { IsOpen: true }) yield return null;
        using (UIInputBlocker.Instance.BlockInputWithinScope())
        {
            yield return BetterWaitForSeconds.Wait(StartPause);
            var last = ladder.GetStageIndex(cur);
            for (var i = Math.Max(save.WinStreakLastClaimedStage + 1, ladder.GetStageIndex(prev)); i < last; i++)
            {
                var level = ladder.Stages[i].Level;
                yield return AnimateProgress(prev, level);
                yield return PayOut(i);
                prev = level;
            }

            if (prev != cur) yield return AnimateProgress(prev, cur);
            save.WinStreakPreviousLevel = cur;
        }

        _animation = null;
    }

    private IEnumerator PayOut(int index)
    {
        var chest = _stages[index].chest;
        if (chest is not null)
        {
            var body = chest.Transform;
            var rest = body.LocalPosition;
            Tween.Sequence()
                .Append(body.LocalMoveTo(rest + new System.Numerics.Vector3(0f, ChestBounce, 0f), ChestBounceDuration).SetEase(Ease.OutQuad))
                .Append(body.LocalMoveTo(rest, ChestBounceDuration).SetEase(Ease.InQuad))
                .SetLink(chest.GameObject);
            if (chest.Collect())
            {
                CloudSaveData.Instance.WinStreakLastClaimedStage = index;
                CloudSaveManager.Instance?.SaveToLocal();
            }
        }

        yield return BetterWaitForSeconds.Wait(AfterPayoutPause);
    }

    private IEnumerator AnimateProgress(int from, int to)
    {
        if (_stages.Count == 0) yield break;
        var climbing = to >= from;
        var active = Math.Min(Ladder.GetStageIndex(from), _stages.Count - 1);
        var shown = from;
        var tween = Tween.Float(GetLevelHeight(from), GetLevelHeight(to), climbing ? ClimbDuration : DropDuration, height =>
        {
            var (level, index, progress) = GetLevelAtHeight(height);
            _stages[index].SetProgress(progress);
            SetProgress(height);
            if (index != active)
            {
                // Every stage passed on the way is full when climbing and empty when dropping.
                for (var i = Math.Min(active, index); i <= Math.Max(active, index); i++)
                {
                    if (i != index) _stages[i].SetProgress(climbing ? 1f : 0f);
                }

                active = index;
            }

            if (level != shown)
            {
                shown = level;
                ShowLevel(level);
            }
        }).SetEase(Ease.OutSine).SetLink(GameObject);
        while (tween.IsActive) yield return null;
    }
}
