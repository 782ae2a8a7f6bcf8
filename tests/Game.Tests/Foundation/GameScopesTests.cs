using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

[LongRunning]
[CasesApart]
public class GameScopesTests : GameFixture
{
    private readonly LevelStateManager _levelState;
    private readonly CameraManager _camera;
    private float _value;

    public GameScopesTests()
    {
        ClearLevel();
        _levelState = LevelStateManager.Instance!;
        _camera = CameraManager.Instance!;
    }

    public enum Request
    {
        Pause,
        FailSearch,
        ManualRotation,
        Input,
    }

    public enum Form
    {
        ValueTween,
        Sequence,
        TweenObject,
    }

    public static TheoryData<Request, Form> AllScopes()
    {
        var data = new TheoryData<Request, Form>();
        foreach (var request in Enum.GetValues<Request>())
        {
            foreach (var form in Enum.GetValues<Form>()) data.Add(request, form);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllScopes))]
    public void A_request_is_held_for_exactly_the_frames_the_animation_plays(Request request, Form form)
    {
        var animation = Hold(request, form, Animate(0.5f, form));
        Assert.True(IsHeld(request));
        var frames = 0;
        while (animation.IsActive)
        {
            Assert.True(IsHeld(request), $"released early, {frames} frames in");
            Host.Step();
            frames++;
            Assert.True(frames < 100);
        }

        Assert.Equal(30, frames);
        Assert.False(IsHeld(request));
    }

    [Theory]
    [MemberData(nameof(AllScopes))]
    public void A_killed_animation_gives_its_request_back(Request request, Form form)
    {
        var animation = Hold(request, form, Animate(1f, form));
        Host.Step(10);
        animation.Kill();
        Assert.False(IsHeld(request));
    }

    [Theory]
    [MemberData(nameof(AllScopes))]
    public void An_animation_that_dies_with_its_linked_object_gives_its_request_back(Request request, Form form)
    {
        var owner = new GameObject("tool");
        var animation = Hold(request, form, Animate(1f, form).SetLink(owner));
        Host.Step(5);
        EngineObject.Destroy(owner);
        Host.Step(2);
        Assert.False(animation.IsActive);
        Assert.False(IsHeld(request));
    }

    [Theory]
    [MemberData(nameof(AllScopes))]
    public void A_request_held_by_two_overlapping_animations_lasts_until_the_later_ends(Request request, Form form)
    {
        var shortOne = Hold(request, form, Animate(0.25f, form));
        var longOne = Hold(request, form == Form.Sequence ? Form.ValueTween : Form.Sequence, Animate(0.5f, form == Form.Sequence ? Form.ValueTween : Form.Sequence));
        Host.StepUntil(() => !shortOne.IsActive);
        Assert.True(IsHeld(request));
        Host.StepUntil(() => !longOne.IsActive);
        Assert.False(IsHeld(request));
    }

    [Fact]
    public void Steps_chained_after_the_call_play_after_the_release()
    {
        var seen = new List<bool>();
        var sequence = Tween.Sequence().Append(Tween.To(() => _value, v => _value = v, 1f, 0.3f));
        sequence.PreventFailSearchDuringAnimation();
        sequence.AppendCallback(() => seen.Add(_levelState.IsFailSearchPrevented));
        sequence.Append(Tween.To(() => _value, v => _value = v, 0f, 0.3f).OnUpdate(() => seen.Add(_levelState.IsFailSearchPrevented)));

        Host.StepSeconds(0.25f);
        Assert.True(_levelState.IsFailSearchPrevented);
        Host.StepUntil(() => !sequence.IsActive);
        Assert.NotEmpty(seen);
        Assert.All(seen, Assert.False);
    }

    [Fact]
    public void A_sequence_killed_after_its_release_point_leaves_the_next_holder_of_the_pooled_scope_alone()
    {
        var first = Tween.Sequence().AppendInterval(0.1f).PauseGameDuringAnimation().AppendInterval(1f);
        Host.StepSeconds(0.2f);
        Assert.False(_levelState.IsPaused);

        // The scope the first sequence gave back is the one the pool lends next.
        var second = Tween.Sequence().AppendInterval(1f).PauseGameDuringAnimation();
        Assert.True(_levelState.IsPaused);
        first.Kill();
        Assert.True(_levelState.IsPaused);
        second.Kill();
        Assert.False(_levelState.IsPaused);
    }

    [Fact]
    public void One_tween_object_passed_twice_is_one_owner_released_once_on_kill()
    {
        Tween tween = Animate(1f, Form.TweenObject);
        tween.PauseGameDuringAnimation();
        tween.PauseGameDuringAnimation();
        var others = new GameObject("popup");
        _levelState.TrySetGamePaused(true, others);
        _levelState.TrySetGamePaused(false, others);
        Assert.True(_levelState.IsPaused);
        tween.Kill();
        Assert.False(_levelState.IsPaused);
    }

    [Fact]
    public void A_completed_tween_releases_at_once_and_its_own_completion_callback_still_runs()
    {
        var completed = false;
        var tween = Tween.To(() => _value, v => _value = v, 1f, 2f).PauseGameDuringAnimation().OnComplete(() => completed = true);
        tween.Complete();
        Assert.True(completed);
        Assert.False(_levelState.IsPaused);
    }

    [Fact]
    public void An_animation_already_killed_holds_nothing()
    {
        var tween = Animate(1f, Form.ValueTween);
        tween.Kill();
        tween.PauseGameDuringAnimation();
        ((Tween)tween).BlockInputDuringAnimation();
        Assert.False(_levelState.IsPaused);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Without_a_level_state_the_animation_plays_and_the_gap_is_logged()
    {
        EngineObject.DestroyImmediate(_levelState.GameObject);
        var tween = Animate(0.1f, Form.ValueTween).PauseGameDuringAnimation();
        Assert.True(tween.IsActive);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("No level state", StringComparison.Ordinal));
    }

    [Fact]
    public void Forbidding_manual_rotation_ends_a_rotation_in_progress()
    {
        var toggles = new List<bool>();
        EventManager.OnManualObjectRotationModeToggled.Add(toggles.Add);
        try
        {
            _camera.SetCameraRotationModeEnabled(true);
            Animate(0.2f, Form.Sequence).PreventManualRotationDuringAnimation();
            Assert.False(_camera.IsRotatingCameraManually);
            Assert.Equal(new[] { true, false }, toggles);
        }
        finally
        {
            EventManager.OnManualObjectRotationModeToggled.Remove(toggles.Add);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Starting_an_input_block_cancels_the_press_in_progress_unless_the_player_is_typing(bool typing, bool stillPressed)
    {
        if (typing)
        {
            var field = RectTransform.Create("name field").GameObject.AddComponent<InputField>();
            EventSystem.Current.SetSelectedGameObject(field.GameObject);
            field.ActivateInputField();
        }

        var pointer = PointerInput.Current;
        pointer.Feed(new System.Numerics.Vector2(40, 40), pressed: true);
        Assert.True(pointer.IsPressed);
        var scope = UIInputBlocker.Instance.BlockInputWithinScope();
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Assert.Equal(stillPressed, pointer.IsPressed);
        scope.Dispose();
        scope.Dispose();
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
    }

    [Theory]
    [InlineData(LevelDifficulty.Normal, 1)]
    [InlineData(LevelDifficulty.Hard, 3)]
    [InlineData(LevelDifficulty.VeryHard, 5)]
    [InlineData(LevelDifficulty.Nightmare, 8)]
    [InlineData((LevelDifficulty)17, 1)]
    public void The_multiplier_is_read_from_the_remote_flag_at_each_call(LevelDifficulty difficulty, int expected)
    {
        var config = RemoteConfigManager.Instance!;
        config.LevelUpDifficultyMultiplier = new SatoriLevelUpDifficultyMultiplierFlag { normal = 1, hard = 3, superHard = 5, nightmare = 8 };
        Assert.Equal(expected, GameExtensions.Multiplier(difficulty));
        config.LevelUpDifficultyMultiplier.normal = 2;
        if (expected == 1) Assert.Equal(2, GameExtensions.Multiplier(difficulty));
    }

    [Fact]
    public void Without_remote_configuration_the_multiplier_uses_the_shipped_defaults()
    {
        using var game = new GameFixture(new GameBootOptions().LeaveOut<RemoteConfigManager>());
        Assert.Equal(new SatoriLevelUpDifficultyMultiplierFlag().hard, GameExtensions.Multiplier(LevelDifficulty.Hard));
        Assert.Contains(game.Logged, e => e.Level == LogLevel.Error);
    }

    private Tween Animate(float seconds, Form form) => form == Form.Sequence
        ? Tween.Sequence().Append(Tween.To(() => _value, v => _value = v, 1f, seconds))
        : Tween.To(() => _value, v => _value = v, 1f, seconds);

    private static Tween Hold(Request request, Form form, Tween animation)
    {
        switch (form)
        {
            case Form.ValueTween:
                var tweener = (Tweener<float>)animation;
                return request switch
                {
                    Request.Pause => tweener.PauseGameDuringAnimation(),
                    Request.FailSearch => tweener.PreventFailSearchDuringAnimation(),
                    Request.ManualRotation => tweener.PreventManualRotationDuringAnimation(),
                    _ => tweener.BlockInputDuringAnimation(),
                };
            case Form.Sequence:
                var sequence = (Sequence)animation;
                return request switch
                {
                    Request.Pause => sequence.PauseGameDuringAnimation(),
                    Request.FailSearch => sequence.PreventFailSearchDuringAnimation(),
                    Request.ManualRotation => sequence.PreventManualRotationDuringAnimation(),
                    _ => sequence.BlockInputDuringAnimation(),
                };
            default:
                return request switch
                {
                    Request.Pause => animation.PauseGameDuringAnimation(),
                    Request.FailSearch => animation.PreventFailSearchDuringAnimation(),
                    Request.ManualRotation => animation.PreventManualRotationDuringAnimation(),
                    _ => animation.BlockInputDuringAnimation(),
                };
        }
    }

    private bool IsHeld(Request request) => request switch
    {
        Request.Pause => _levelState.IsPaused,
        Request.FailSearch => _levelState.IsFailSearchPrevented,
        Request.ManualRotation => !_camera.IsManualRotationAllowed,
        _ => UIInputBlocker.Instance.IsInputBlocked,
    };
}
