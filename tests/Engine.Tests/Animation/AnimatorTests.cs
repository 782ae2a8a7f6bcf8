/*
 * Drives an Animator frame by frame through the fixture's Host and checks its states, fades,
 * transitions, events, parameters and poses against the clock. A typical test builds a controller,
 * attaches it with MakeAnimator, starts a state or a fade, steps time and then reads the state
 * info. Handlers on clip events leave their marks in the shared _fired list, while reported
 * problems are looked up in Logged. The small behaviours at the end call the animator from a
 * chosen place in the update order or receive named events.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    /// <summary>
    /// Holds the marks of event handlers in firing order. xUnit makes a new instance of the class
    /// for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _fired = new();

    // Idle (1 s, loops) is the default; Run (0.5 s, loops); Hit (0.4 s, once).
    private AnimatorController MakeController()
    {
        var controller = new AnimatorController("Test");
        // The mark carries the time, so the marks of different loops can be told apart when a
        // count is wrong; the invariant culture keeps the decimal point on any machine.
        controller.AddState("Idle", 1f, loop: true).AddEvent(0.25f, e => _fired.Add("Idle@" + Time.TimeSinceStart.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
        controller.AddState("Run", 0.5f, loop: true);
        controller.AddState("Hit", 0.4f).AddEvent(0.2f, _ => _fired.Add("Hit"));
        controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
        return controller;
    }

    private Animator MakeAnimator(AnimatorController? controller = null)
    {
        var animator = new GameObject("rig").AddComponent<Animator>();
        animator.Controller = controller ?? MakeController();
        return animator;
    }

    [Fact]
    public void Play_starts_a_state_at_once_at_the_given_normalised_time()
    {
        var animator = MakeAnimator();
        // Nothing has been played or stepped yet, so this is the controller's default state.
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));

        animator.Play("Run", 0, 0.5f);
        var info = animator.GetCurrentAnimatorStateInfo();
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.5f, info.NormalizedTime);
        Assert.Equal(0.5f, info.Length);

        Host.Step(15); // a quarter of a second: half a loop of Run
        // Normalised time counts loops and does not wrap: 0.5 + 0.25 s / 0.5 s gives 1, not 0.
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.False(animator.IsInTransition());
    }

    /// <summary>
    /// The last column is the expected length in seconds. A clip-relative duration is a fraction of
    /// the state being left, so with Idle at 1 s the number stays the same; measured against Run's
    /// 0.5 s, a duration of 0.5 would last 0.25 s and fail.
    /// </summary>
    public static TheoryData<bool, float, float> Fades => new()
    {
        { true, 0.25f, 0.25f },     // fixed: seconds
        { false, 0.5f, 0.5f },      // clip-relative: half of Idle's 1 s
        { false, 0.1f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Cross_fade_lasts_exactly_its_duration_and_then_switches_the_current_state(bool fixedTime, float duration, float expectedSeconds)
    {
        var animator = MakeAnimator();
        // Moves the clock off zero, so the fade has to be measured from its call and not from the
        // start of the run.
        Host.Step(3);
        if (fixedTime) animator.CrossFadeInFixedTime("Run", duration);
        else animator.CrossFade("Run", duration);
        var started = Runtime.Clock.TimeSinceStart;

        var inTransition = 0f;
        while (animator.IsInTransition())
        {
            // Until the fade ends, the state being left stays current and the target is reported
            // as next; the switch comes at the end.
            Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
            Assert.True(animator.GetNextAnimatorStateInfo().IsName("Run"));
            Host.Step();
            inTransition = Runtime.Clock.TimeSinceStart - started;
            // Ends the loop if the fade never finishes; 0.05 s allows three frames of 1/60 s.
            Assert.True(inTransition < expectedSeconds + 0.05f, "the fade overran");
        }

        Assert.Equal(expectedSeconds, inTransition, 3);
        var current = animator.GetCurrentAnimatorStateInfo();
        Assert.True(current.IsName("Run"));
        // Run advances from the start of the fade, not from its end: after a 0.25 s fade it stands
        // at 0.25 / 0.5 = 0.5.
        Assert.Equal(expectedSeconds / 0.5f, current.NormalizedTime, 3);
        Assert.False(animator.GetNextAnimatorStateInfo().IsValid);
    }

    [Theory]
    [InlineData(-100)]
    [InlineData(100)]
    public void A_fade_started_from_any_update_counts_from_the_call(int callerOrder)
    {
        var animator = MakeAnimator();
        var caller = callerOrder < 0 ? animator.GameObject.AddComponent<EarlyCaller>() : (Caller)animator.GameObject.AddComponent<LateCaller>();
        // Matches the Step(2) below, so the call happens inside the second stepped frame and the
        // time read after it is the time of the call.
        caller.AtFrame = Runtime.Clock.FrameCount + 2;
        caller.Action = () => animator.CrossFadeInFixedTime("Run", 0.25f);
        Host.Step(2);
        Assert.True(animator.IsInTransition());
        var started = Runtime.Clock.TimeSinceStart;

        Host.StepUntil(() => !animator.IsInTransition(), 100);
        // The calling frame's own delta must not count towards the fade. If it did for one of the
        // two orders, that fade would end a frame early, at about 0.233 s.
        Assert.Equal(0.25f, Runtime.Clock.TimeSinceStart - started, 3);
    }

    [Fact]
    public void A_fade_in_normalised_time_follows_the_animator_speed_and_offset()
    {
        var animator = MakeAnimator();
        animator.Speed = 2f;
        animator.CrossFade("Run", 0.5f, 0, normalizedTimeOffset: 0.2f); // 0.5 s of Idle's clip at double speed
        Host.StepSeconds(0.2f);
        Assert.True(animator.IsInTransition());
        // Half of Idle's 1 s clip passes in 0.25 s at double speed, so after 0.2 s the progress is
        // 0.2 / 0.25 = 0.8.
        Assert.Equal(0.8f, animator.GetTransitionProgress(), 3);
        Host.StepSeconds(0.05f);
        Assert.False(animator.IsInTransition());
        // Run starts at the offset 0.2 and in 0.25 s at double speed plays 0.5 s of its clip, one
        // whole loop, which gives 1.2.
        Assert.Equal(0.2f + 0.5f / 0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    /// <summary>
    /// Each row covers 5 s. In the last one the first frame jumps over three events (0.25, 1.25,
    /// 2.25) and the second over two, so a check that fires at most one event a frame would give 2.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 300)]
    [InlineData(0.5f, 10)]
    [InlineData(2.5f, 2)]
    public void Events_fire_once_per_loop_even_when_a_frame_jumps_over_them(float frame, int frames)
    {
        // Raises the clock's cap on a frame's length above the longest row, so that a 2.5 s frame
        // passes whole.
        Runtime.Clock.MaximumDeltaTime = 10f;
        Host.DeltaTime = frame;
        var animator = MakeAnimator();
        Host.Step(frames); // 5 s: Idle's event at 0.25, 1.25, 2.25, 3.25 and 4.25
        Assert.Equal(5, _fired.Count);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
    }

    [Fact]
    public void One_shot_events_fire_once_and_a_left_state_fires_no_more()
    {
        var animator = MakeAnimator();
        animator.Play("Hit");
        Host.StepSeconds(1f);
        // Hit does not loop, so a second of play gives one mark; a looping state of 0.4 s would
        // have fired again at 0.6 s.
        Assert.Equal(new[] { "Hit" }, _fired.Where(f => f == "Hit"));

        // Removes the mark of the first run, which the checks for absence below would otherwise
        // find.
        _fired.Clear();
        animator.Play("Hit");
        Host.StepSeconds(0.1f);
        animator.Play("Run"); // left before 0.2 s
        Host.StepSeconds(1f);
        Assert.DoesNotContain("Hit", _fired);

        animator.Play("Hit");
        Host.StepSeconds(0.1f);
        animator.CrossFadeInFixedTime("Idle", 0.05f); // the fade ends at 0.15 s, before the event
        Host.StepSeconds(0.5f);
        // Looks for the one mark rather than an empty list, because Idle's own event at 0.25 s has
        // fired by now.
        Assert.DoesNotContain("Hit", _fired);
    }

    [Fact]
    public void Events_at_the_start_of_a_state_fire_when_it_is_entered()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", 1f, loop: true);
        // An event at time zero has no earlier moment to be passed from, so entering the state has
        // to count as reaching it.
        controller.AddState("Pop", 0.5f).AddEvent(0f, _ => _fired.Add("start"));
        var animator = MakeAnimator(controller);
        animator.Play("Pop");
        Host.Step();
        Assert.Equal(new[] { "start" }, _fired);
        Host.StepSeconds(1f);
        // Pop does not loop, so another second must not fire its start event again.
        Assert.Single(_fired);
    }

    [Fact]
    public void Named_events_reach_the_components_of_the_object_and_a_missing_receiver_is_reported_once()
    {
        var controller = new AnimatorController();
        var shoot = controller.AddState("Shoot", 0.5f, loop: true);
        shoot.Add(new AnimationEvent(0.1f, "OnShoot") { IntParameter = 7 });
        // At normalised 0.5 of a 0.5 s loop this comes due at 0.25 and 0.75 s, so the missing
        // receiver is met twice but must be logged once.
        shoot.AddEventAtNormalizedTime(0.5f, "Nobody");
        var animator = MakeAnimator(controller);
        var receiver = animator.GameObject.AddComponent<Receiver>();
        Host.StepSeconds(1f);

        // Two loops fit in the second, with the event at 0.1 and 0.6 s, and each call carries the
        // event's integer.
        Assert.Equal(new[] { 7, 7 }, receiver.Shots);
        Assert.Single(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("'Nobody'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_an_exit_time_brings_the_state_back()
    {
        var controller = MakeController();
        controller.Layers[0].FindState("Idle")!.AddTransition("Hit", 0.1f).When("Hit");
        // No condition is set: reaching the end of Hit is enough to go back.
        controller.Layers[0].FindState("Hit")!.AddTransition("Idle").HasExitTime = true;
        var animator = MakeAnimator(controller);
        var log = new List<string>();
        animator.StateEntered += (_, s) => log.Add("+" + s.Name);
        animator.StateExited += (_, s) => log.Add("-" + s.Name);

        animator.SetTrigger("Hit");
        Assert.True(animator.GetTrigger("Hit"));
        Host.Step();
        Assert.True(animator.IsInTransition());
        // Starting the transition uses the trigger up, so it cannot set off the same transition
        // again later.
        Assert.False(animator.GetTrigger("Hit"));
        Host.StepSeconds(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Hit"));

        // Hit has been running since the fade into it began, so another 0.4 s takes it past its
        // 0.4 s length.
        Host.StepSeconds(0.4f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // The order differs by kind of transition. With a fade the target is entered at its start
        // and the old state is left at its end; the way back has no duration set, so Hit is left
        // before Idle is entered.
        Assert.Equal(new[] { "+Hit", "-Idle", "-Hit", "+Idle" }, log);
    }

    [Fact]
    public void Parameters_keep_their_values_and_unknown_ones_are_reported()
    {
        var animator = MakeAnimator();
        Assert.Equal(1f, animator.GetFloat("Speed"));
        animator.SetFloat("Speed", 0.25f);
        // Set by name and read by hash: both must reach the same parameter.
        Assert.Equal(0.25f, animator.GetFloat(Animator.StringToHash("Speed")));

        animator.SetBool("Missing", true);
        animator.SetBool("Missing", true);
        // Setting an unknown parameter does not create it, so it reads as false; the repeated set
        // must not add a second warning.
        Assert.False(animator.GetBool("Missing"));
        Assert.Single(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("'Missing'", StringComparison.Ordinal));

        animator.Play("Nowhere");
        // An unknown state name leaves the current state in place.
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Idle"));
        Assert.Contains(Logged, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_speed_parameter_holds_a_state_until_it_is_set()
    {
        var controller = MakeController();
        controller.AddParameter("OpenSpeed", AnimatorControllerParameterType.Float);
        // The parameter was added without a default and starts at 0, so the state stands still
        // when played.
        controller.AddState("Open", 1f).SpeedParameter = "OpenSpeed";
        var animator = MakeAnimator(controller);
        animator.Play("Open");
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);

        animator.SetFloat("OpenSpeed", 2f);
        Host.StepSeconds(0.25f);
        // 0.25 s at speed 2 plays 0.5 s of the 1 s clip. The half second spent at speed 0 adds
        // nothing.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Poses_share_the_weight_during_a_fade_and_read_the_clip_position()
    {
        var controller = new AnimatorController();
        var weights = new Dictionary<string, float>();
        var times = new Dictionary<string, float>();
        foreach (var name in new[] { "A", "B" })
        {
            // The callback receives the position in the clip and the state's weight; keeping the
            // latest of each by name lets the test read what the last frame applied.
            controller.AddState(name, 1f, loop: true).Pose = (_, t, w) =>
            {
                weights[name] = w;
                times[name] = t;
            };
        }

        var animator = MakeAnimator(controller);
        Host.StepSeconds(1.25f);
        Assert.Equal(1f, weights["A"]);
        // Unlike NormalizedTime, the position given to a pose wraps at the loop: 1.25 s becomes
        // 0.25.
        Assert.Equal(0.25f, times["A"], 3);

        animator.CrossFadeInFixedTime("B", 0.5f);
        Host.StepSeconds(0.25f);
        // 0.25 s into a 0.5 s fade both states weigh one half, and the sum stays 1 so that the
        // blended pose keeps its full strength.
        Assert.Equal(0.5f, weights["B"], 3);
        Assert.Equal(1f, weights["A"] + weights["B"], 4);
        Assert.Equal(0.25f, times["B"], 3);
    }

    [Fact]
    public void Scaled_time_drives_the_animator_unless_it_runs_unscaled()
    {
        var scaled = MakeAnimator();
        var unscaled = MakeAnimator();
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Play("Run");
        unscaled.Play("Run");
        Runtime.Clock.TimeScale = 0f;
        Host.StepSeconds(0.25f);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().NormalizedTime);
        // The frames still take real time while the time scale is 0: 0.25 s over Run's 0.5 s gives
        // 0.5.
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    /// <summary>
    /// Runs Action in the one frame whose count equals AtFrame. The subclasses add nothing but
    /// their execution order, which decides where in that frame the call falls.
    /// </summary>
    private abstract class Caller : Behaviour
    {
        public int AtFrame { get; set; }

        public Action? Action { get; set; }

        protected internal override void Update()
        {
            if (Time.FrameCount == AtFrame) Action?.Invoke();
        }
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyCaller : Caller
    {
    }

    [ExecutionOrder(100)]
    private sealed class LateCaller : Caller
    {
    }

    private sealed class Receiver : Behaviour
    {
        public List<int> Shots { get; } = new();

        /// <summary>
        /// Reached by name through the event made with "OnShoot", so renaming it here alone would
        /// break the test without a compile error.
        /// </summary>
        private void OnShoot(AnimationEvent e) => Shots.Add(e.IntParameter);
    }
}
