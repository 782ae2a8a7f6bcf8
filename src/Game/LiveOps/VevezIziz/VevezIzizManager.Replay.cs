using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

// Loading the run onto the screen, and replaying one level result on it.
public sealed partial class VevezIzizManager
{
    /// <summary>
    /// Loads the working copy (the stored result to replay, or the run as it stands), puts the panel back in its
    /// usual layout, the counters and the button's fill to match, the clouds from the run's level up in place and
    /// the crowd on the run's cloud.
    /// </summary>
    public void InitializeVevezIzizSystem()
    {
        if (VevezIzizController.ShowVevezIzizProgressOnSessionStarted && VevezIzizController.GetPendingProgression() is { } pending)
        {
            _currentLevel = pending.FromLevel;
            _currentPlayerCount = pending.FromPlayerCount;
            _targetLevel = pending.ToLevel;
            _targetPlayerCount = pending.ToPlayerCount;
            _droppingPlayerCount = pending.DroppingPlayerCount;
            _isPlayerFailed = VevezIzizController.VevezIzizCurrentState == VevezIzizState.Failed;
        }
        else
        {
            _currentLevel = _targetLevel = VevezIzizController.VevezIzizCurrentLevel;
            _currentPlayerCount = _targetPlayerCount = VevezIzizController.VevezIzizCurrentPlayerCount;
            _droppingPlayerCount = 0;
            _isPendingSessionContinue = false;
            _isPlayerFailed = false;
        }

        ResetProgressionLayout();
        currentLevelText.SetValue(Counter(_currentLevel, VevezIzizController.TotalLevelCount));
        currentPlayerCountText.SetValue(Counter(_currentPlayerCount, VevezIzizController.TotalPlayerCount));
        UpdateOfferButtonBackgroundImage();
        SetupClouds();
        SetupPlayerAvatars();
        ShowPlayerAvatars();
    }

    /// <summary>The crowd on the current cloud, and on the middle jumps the extra fallers behind it from the cloud's last spot back.</summary>
    public void ShowPlayerAvatars()
    {
        if (CloudAt(_currentLevel) is not { } cloud) return;
        var visible = VisiblePlayerCountInPlayerPool;
        for (var i = 0; i < visible; i++) playerAvatars[i].ShowInProgression(cloud.GetPlayerAvatarPosition(i));
        if (EliminateFromPlayerPool) return;
        for (var j = 0; j < Math.Min(_droppingPlayerCount, dropPlayerAvatars.Count); j++) dropPlayerAvatars[j].ShowInProgression(cloud.GetReversedPlayerAvatarPosition(j + visible));
    }

    private void PlayProgression()
    {
        StopRoutine(_replay);
        _replay = StartRoutine(ProgressionRoutine());
    }

    private void ResetProgressionLayout()
    {
        if (progressionPopup is not null)
        {
            progressionPopup.SetAnchoredPosY(_initialProgressionPopupPosY);
            progressionPopup.SetSizeDeltaY(_initialProgressionPopupHeight);
        }

        closeButtonGameobject?.SetActive(true);
        timerPanel?.SetActive(true);
        infoText.SetValue(InProgressInfoText);
        infoText?.GameObject.SetActive(true);
        progressionRoot?.SetActive(true);
        failInfoText?.GameObject.SetActive(false);
    }

    private void SetupClouds()
    {
        foreach (var cloud in clouds) cloud.SetVisibility(false, true);
        for (var i = Math.Max(0, _currentLevel); i < clouds.Count; i++) clouds[i].SetVisibility(true, true);
    }

    private void SetupPlayerAvatars()
    {
        for (var i = 0; i < playerAvatars.Count; i++) playerAvatars[i].Init(i == 0);
        foreach (var avatar in dropPlayerAvatars) avatar.Init(false);
        HideAllAvatars();
        ShowPlayerAvatars();
    }

    private void HideAllAvatars()
    {
        foreach (var avatar in playerAvatars) avatar.HideInProgression();
        foreach (var avatar in dropPlayerAvatars) avatar.HideInProgression();
    }

    private VevezIzizCloudController? CloudAt(int level)
    {
        if (level >= 0 && level < clouds.Count) return clouds[level];
        VevezIzizController.LogWarning($"There is no cloud for {level} levels won.");
        return null;
    }

    /// <summary>
    /// One level result, step after step: the counters and the jump together (a win), or the failure layout with
    /// the field counting down while the player falls with the knocked-out (a loss). A win leaves the close button
    /// to go on; the seventh hands over to the success popup.
    /// </summary>
    private IEnumerator ProgressionRoutine()
    {
        VevezIzizController.ClearPendingProgression();
        var state = VevezIzizController.VevezIzizCurrentState;
        closeButtonGameobject?.SetActive(false);
        timerPanel?.SetActive(state is VevezIzizState.InProgress or VevezIzizState.Completed);
        HideAllAvatars();
        // A queued screen may wait behind the panel that asked for it (the success or fail panel): the replay starts once it is seen.
        while (vevezIzizPopup is { IsVisible: false } popup && PopupManager.Instance is { } popups && popups.IsInQueue(popup)) yield return null;

        if (state == VevezIzizState.Failed)
        {
            progressionPopup?.SetAnchoredPosY(FailedPanelPosY);
            progressionPopup?.SetSizeDeltaY(FailedPanelHeight);
            infoText?.GameObject.SetActive(false);
            progressionRoot?.SetActive(false);
            failInfoText?.GameObject.SetActive(true);
            yield return BetterWaitForSeconds.Wait(0.2f);
            CountPlayers().SetLink(GameObject);
            ShowPlayerAvatars();
            yield return BetterWaitForSeconds.Wait(0.3f);
            yield return JumpRoutine();
            _currentLevel = 0;
            closeButtonGameobject?.SetActive(true);
            UpdateOfferButtonBackgroundImage();
            yield break;
        }

        infoText.SetValue(state == VevezIzizState.Completed ? CompletedInfoText : InProgressInfoText);
        yield return BetterWaitForSeconds.Wait(0.2f);
        ShowPlayerAvatars();
        yield return BetterWaitForSeconds.Wait(0.3f);

        var counters = Tween.Sequence();
        if (currentLevelText is { } levelText)
        {
            counters.Append(levelText.Transform.ScaleTo(1.15f, 0.2f))
                .AppendCallback(() => levelText.Value = Counter(_targetLevel, VevezIzizController.TotalLevelCount))
                .AppendInterval(0.1f)
                .Append(levelText.Transform.ScaleTo(1f, 0.2f))
                .AppendCallback(() => levelTextParticle?.Play());
        }

        if (currentPlayerCountText is { } countText)
        {
            counters.Append(countText.Transform.ScaleTo(1.15f, 0.2f))
                .Append(CountPlayers())
                .Append(countText.Transform.ScaleTo(1f, 0.2f))
                .AppendCallback(() => playerCountTextParticle?.Play());
        }

        counters.SetLink(GameObject);
        yield return JumpRoutine();
        while (counters.IsActive && !counters.IsComplete) yield return null;

        _currentLevel = _targetLevel;
        _currentPlayerCount = _targetPlayerCount;
        if (state == VevezIzizState.InProgress) closeButtonGameobject?.SetActive(true);
        if (state == VevezIzizState.Completed)
        {
            vevezIzizPopup?.Hide();
            _isRequestedFromPreGame = true;
            _isPendingSessionContinue = false;
            EventManager.OnVevezIzizSuccessPopupRequested.Raise();
        }

        UpdateOfferButtonBackgroundImage();
    }

    /// <summary>The player counter counts from the field before the result to the field after it, in whole players.</summary>
    private Tweener<float> CountPlayers() =>
        Tween.Float(_currentPlayerCount, _targetPlayerCount, 0.5f, value =>
            currentPlayerCountText.SetValue(Counter((int)Math.Round(value, MidpointRounding.ToEven), VevezIzizController.TotalPlayerCount)));

    /// <summary>
    /// The jump: the player first (unless they lost), the crowd after with a short stagger, then the fallers (the
    /// player among them after a loss), and the old cloud sinking; over when the last of them is.
    /// </summary>
    private IEnumerator JumpRoutine()
    {
        var end = Time.TimeAsDouble;
        void Until(float seconds) => end = Math.Max(end, Time.TimeAsDouble + seconds);

        var from = CloudAt(_currentLevel);
        var to = CloudAt(_targetLevel);
        if (from is null || to is null || playerAvatars.Count == 0) yield break;
        var visible = VisiblePlayerCountInPlayerPool;
        var fromCrowd = EliminateFromPlayerPool;
        var dropping = Math.Min(_droppingPlayerCount, fromCrowd ? Math.Max(0, visible - 1) : dropPlayerAvatars.Count);
        var player = playerAvatars[0];
        if (!_isPlayerFailed)
        {
            Until(player.MoveInProgression(to.GetPlayerAvatarPosition(0)));
            yield return BetterWaitForSeconds.Wait(player.JumpDuration);
        }

        for (var i = 1; i < visible - (fromCrowd ? dropping : 0); i++)
        {
            Until(playerAvatars[i].MoveInProgression(to.GetPlayerAvatarPosition(i)));
            yield return BetterWaitForSeconds.Wait(OtherAvatarsMoveInterval);
        }

        if (_isPlayerFailed)
        {
            Until(player.DropInProgression(from.GetDropPosition(dropping)));
            yield return BetterWaitForSeconds.Wait(OtherAvatarsMoveInterval);
        }

        for (var j = 0; j < dropping; j++)
        {
            var faller = fromCrowd ? playerAvatars[visible - 1 - j] : dropPlayerAvatars[j];
            Until(faller.DropInProgression(from.GetDropPosition(j)));
            yield return BetterWaitForSeconds.Wait(OtherAvatarsMoveInterval);
        }

        yield return BetterWaitForSeconds.Wait(0.3f);
        Until(from.SetVisibility(false, false));
        while (Time.TimeAsDouble < end) yield return null;
    }
}
