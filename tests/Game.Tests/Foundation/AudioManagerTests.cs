/*
 * Drives the AudioManager of a running game and reads the outcome from the silent backend's
 * records, the manager's source pool and its music source. A test usually pins a sound group's
 * pitch first, then plays the sound, then steps game time to just before and just after the moment
 * something should change. Pitch steps, recycling of sources, the win sequence, the final hit and
 * the menu music are covered in that way. Idle source counts are compared with a count taken
 * before the sound, so they don't depend on the pool's size.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>The sound rules on the silent backend: its books say what would be heard, and when.</summary>
[CasesApart]
public sealed class AudioManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // Field initialisers run before this body, so the fixture has already brought the game up
        // when the instance is read.
        _audio = AudioManager.Instance!;
    }

    public void Dispose() => _game.Dispose();

    private SilentAudioBackend Speaker => (SilentAudioBackend)_game.Runtime.GetService<AudioSystem>().Backend;

    /// <summary>
    /// Finds voices by clip name, and ended ones stay in the records, so the count is the number of
    /// times the sound was started.
    /// </summary>
    private List<AudioVoiceRecord> Voices(SoundType type) =>
        Speaker.Records.Where(r => r.ClipName == GameSoundBank.ClipName(type)).ToList();

    /// <summary>
    /// Makes a group predictable: equal ends leave the random ranges one value, and zero steps turn
    /// off the climb on quick repeats. It changes the manager's own library group, so call it
    /// before playing the sound; the group is returned for setting its timing.
    /// </summary>
    private AudioGroup FixedPitch(SoundType type, float pitch)
    {
        var group = _audio.Library.GetSoundByType(type);
        group.pitchRange = new Vector2(pitch, pitch);
        group.volumeRange = new Vector2(1f, 1f);
        group.incrementalPitchSteps = 0;
        return group;
    }

    [Fact]
    public void Quick_repeats_climb_the_pitch_in_steps_and_a_pause_resets_it()
    {
        // Four steps over a range of 1 to 2 climb by 0.25 a call, reach 2 on the fifth call and
        // stay there on the sixth. Calls 0.1 seconds apart are within the 0.5 second countdown;
        // the extra second before the seventh is not, so it starts again at 1.
        var group = new AudioGroup { pitchRange = new Vector2(1f, 2f), incrementalPitchSteps = 4, incrementalPitchCountdown = 0.5f };
        var pitches = new List<float>();
        _game.Host.StepSeconds(1f);
        for (var i = 0; i < 6; i++)
        {
            pitches.Add(group.GetPitch());
            _game.Host.StepSeconds(0.1f);
        }

        _game.Host.StepSeconds(1f);
        pitches.Add(group.GetPitch());

        Assert.Equal([1f, 1.25f, 1.5f, 1.75f, 2f, 2f, 1f], pitches);
    }

    /// <summary>
    /// Steps are 0.05 wide and the pitch goes to the nearest: 1.02 / 0.05 = 20.4 gives step 20,
    /// played at 1.0. The lowest step is 1, so 0.01, which would round to 0, plays at 0.05 and not
    /// at a pitch of zero.
    /// </summary>
    [Theory]
    [InlineData(1.02f, 20, 1.0f)]
    [InlineData(0.01f, 1, 0.05f)]
    [InlineData(1.26f, 25, 1.25f)]
    [InlineData(1.5f, 30, 1.5f)]
    [InlineData(2f, 40, 2f)]
    public void One_shots_play_at_their_pitch_step_on_that_step_s_source(float pitch, int step, float played)
    {
        FixedPitch(SoundType.VoxelDestruction, pitch);

        _audio.PlaySfx(SoundType.VoxelDestruction);

        var entry = _audio.OneShotSources[step];
        Assert.NotNull(entry.Source);
        Assert.Equal(1, entry.PlayingAudioCount);
        Assert.Equal(played, entry.Source!.Pitch, 4);
        Assert.Equal(played, Assert.Single(Voices(SoundType.VoxelDestruction)).Pitch, 4);
    }

    [Fact]
    public void A_burst_of_one_pitch_shares_one_source_until_the_last_sound_ends()
    {
        FixedPitch(SoundType.VoxelDestruction, 1f);
        var length = GameSoundBank.GetClip(SoundType.VoxelDestruction).Length;
        var idleBefore = _audio.IdleSourceCount;

        _audio.PlaySfx(SoundType.VoxelDestruction);
        _game.Host.StepSeconds(length / 2);
        _audio.PlaySfx(SoundType.VoxelDestruction);
        // Pitch 1 is step 20, as 20 x 0.05 = 1.
        var entry = _audio.OneShotSources[20];
        var source = entry.Source;
        Assert.Equal(2, entry.PlayingAudioCount);
        Assert.Equal(idleBefore - 1, _audio.IdleSourceCount);

        // The first sound is now 0.03 seconds past its end and the second just over halfway, so
        // the count falls to 1 and the source must stay. Another half length ends the second too,
        // and only then does the source go back to the pool.
        _game.Host.StepSeconds(length / 2 + 0.03f);
        Assert.Same(source, entry.Source);
        Assert.Equal(1, entry.PlayingAudioCount);

        _game.Host.StepSeconds(length / 2);
        Assert.Null(entry.Source);
        Assert.Equal(idleBefore, _audio.IdleSourceCount);
        Assert.False(source!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Recycling_follows_game_time_so_a_stopped_clock_holds_the_source()
    {
        FixedPitch(SoundType.VoxelDestruction, 1f);
        _audio.PlaySfx(SoundType.VoxelDestruction);
        var entry = _audio.OneShotSources[20];

        // A whole second passes for the host but none in game time, so the source must be kept.
        // Once the scale is 1 again, 0.2 seconds are enough for the sound to end.
        Time.TimeScale = 0f;
        _game.Host.StepSeconds(1f);
        Assert.NotNull(entry.Source);

        Time.TimeScale = 1f;
        _game.Host.StepSeconds(0.2f);
        Assert.Null(entry.Source);
    }

    /// <summary>
    /// A negative offset skips that much of the clip, and pitch divides what is left: a one-second
    /// clip would play 0.8 seconds at pitch 1 and 0.4 at pitch 2. The checks fall 0.05 seconds
    /// either side of that end, so a timer that ignored the offset or the pitch would fail.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_sound_started_into_its_clip_is_recycled_when_the_rest_has_played(float pitch)
    {
        var group = FixedPitch(SoundType.RocketIdle, pitch);
        group.timingOffset = -0.2f;
        var length = GameSoundBank.GetClip(SoundType.RocketIdle).Length;
        var playing = (length - 0.2f) / pitch;
        var idleBefore = _audio.IdleSourceCount;

        _audio.PlaySfx(SoundType.RocketIdle, 0.5f);

        var voice = Assert.Single(Voices(SoundType.RocketIdle));
        Assert.Equal(0.2f, voice.Offset, 3);
        // The volume argument scales the group's volume, which FixedPitch set to 1.
        Assert.Equal(0.5f, voice.Source!.Volume, 3);
        _game.Host.StepSeconds(playing - 0.05f);
        Assert.Equal(idleBefore - 1, _audio.IdleSourceCount);
        _game.Host.StepSeconds(0.1f);
        Assert.Equal(idleBefore, _audio.IdleSourceCount);
        Assert.Null(voice.Source.Clip);
    }

    [Fact]
    public void A_delayed_sound_starts_late_and_is_recycled_after_its_delay_and_length()
    {
        var group = FixedPitch(SoundType.Tick, 1f);
        // A positive offset is a delay: the voice must be missing at first, present at 0.32
        // seconds, and recycled one clip length later. A timer that counted the length alone would
        // cut the sound 0.3 seconds short.
        group.timingOffset = 0.3f;
        var length = GameSoundBank.GetClip(SoundType.Tick).Length;
        var idleBefore = _audio.IdleSourceCount;

        var source = _audio.PlaySfx(SoundType.Tick, false, new Vector3(1f, 2f, 3f));

        Assert.NotNull(source);
        // Giving a position makes the sound fully spatial and moves the source there.
        Assert.Equal(1f, source!.SpatialBlend);
        Assert.Equal(new Vector3(1f, 2f, 3f), source.Transform.Position);
        Assert.Empty(Voices(SoundType.Tick));
        _game.Host.StepSeconds(0.32f);
        Assert.Single(Voices(SoundType.Tick));
        _game.Host.StepSeconds(length);
        Assert.Equal(idleBefore, _audio.IdleSourceCount);
    }

    [Fact]
    public void A_looping_source_stays_until_stopped_and_a_stale_timer_never_takes_back_a_reused_source()
    {
        FixedPitch(SoundType.Tick, 1f).timingOffset = -0.01f;
        var tick = _audio.PlaySfx(SoundType.Tick, false, null)!;
        _audio.StopSfx(tick);
        var loop = _audio.PlaySfx(SoundType.RocketIdle, true, null)!;
        // The loop has to get the source the tick just gave back, or the test would prove nothing.
        // A recycle timer left over from the tick would then stop the loop during the 3 seconds
        // below.
        Assert.Same(tick, loop);

        _game.Host.StepSeconds(3f);

        Assert.True(loop.IsPlaying);
        Assert.True(loop.GameObject.ActiveSelf);
        _audio.StopSfx(loop);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void With_sound_off_effects_are_dropped()
    {
        AudioManager.IsSoundEnabled.Value = false;

        _audio.PlaySfx(SoundType.VoxelDestruction);
        _audio.PlaySfxFinalHit(SoundType.VoxelDestruction);
        // This overload returns the source it plays on, so callers must expect null while sound is
        // off.
        Assert.Null(_audio.PlaySfx(SoundType.RocketIdle, true, null));
        // The final hit sounds only after a delay, so time has to pass before empty records mean
        // anything.
        _game.Host.StepSeconds(1f);

        Assert.Empty(Speaker.Records);
    }

    [Fact]
    public void The_win_sequence_climbs_the_destruction_pitch_until_the_next_level_loads()
    {
        EventManager.OnWinSequenceStarted.Raise();
        // Each sound raises the pitch by less than one 0.05 step, so the climb shows only when the
        // rounding tips over: seven sounds at 1.0, then twelve at 1.05. Rounding to two places
        // removes float noise before the comparison.
        for (var i = 0; i < 19; i++) _audio.PlaySfx(SoundType.VoxelDestruction);

        var played = Voices(SoundType.VoxelDestruction).Select(v => MathF.Round(v.Pitch, 2)).ToList();
        Assert.Equal(Enumerable.Repeat(1.0f, 7).Concat(Enumerable.Repeat(1.05f, 12)), played);

        EventManager.OnLevelLoaded.Raise(null!);
        var group = (VoxelBreakAudioGroup)_audio.Library.GetSoundByType(SoundType.VoxelDestruction);
        Assert.False(group.isEscalating);
        Assert.InRange(group.GetPitch(), 0.8f, 1.2f);
    }

    [Fact]
    public void The_win_sequence_setting_off_keeps_the_pitch_random()
    {
        // Has to be off before the event is raised, as the event is what starts the climb.
        LevelStateManager.IsWinSequenceAnimationEnabled.Value = false;

        EventManager.OnWinSequenceStarted.Raise();

        Assert.False(((VoxelBreakAudioGroup)_audio.Library.GetSoundByType(SoundType.VoxelDestruction)).isEscalating);
    }

    [Fact]
    public void The_final_hit_sounds_after_its_delay_with_echo_and_room_that_switch_off_later()
    {
        var group = (VoxelBreakAudioGroup)_audio.Library.GetSoundByType(SoundType.VoxelDestruction);

        _audio.PlaySfxFinalHit(SoundType.VoxelDestruction);
        // Stops 0.05 seconds short of the delay to show that the echo is not switched on early;
        // the next step goes 0.05 seconds past it.
        _game.Host.StepSeconds(group.finalHitDelay - 0.05f);
        Assert.False(_audio.FinalHitEcho!.Enabled);

        _game.Host.StepSeconds(0.1f);
        // The final hit has a clip of its own, named after the ordinary one, and plays on a
        // dedicated source that carries the echo and reverb.
        var voice = Assert.Single(Speaker.Records, r => r.ClipName == GameSoundBank.FinalHitClipName(GameSoundBank.ClipName(SoundType.VoxelDestruction)));
        Assert.Same(_audio.FinalHitAudioSource, voice.Source);
        Assert.Equal(group.finalHitPitch, voice.Pitch, 3);
        Assert.True(_audio.FinalHitEcho.Enabled);
        Assert.True(_audio.FinalHitReverb!.Enabled);
        Assert.Equal(180f, _audio.FinalHitEcho.Delay);
        Assert.Equal(0.15f, _audio.FinalHitEcho.DecayRatio, 3);

        // At its pitch the clip lasts its length divided by that pitch; the effects get 4.1
        // seconds more, by which time both must be off.
        _game.Host.StepSeconds(voice.Clip.Length / group.finalHitPitch + 4.1f);
        Assert.False(_audio.FinalHitEcho.Enabled);
        Assert.False(_audio.FinalHitReverb.Enabled);
    }

    [Fact]
    public void Only_the_destruction_sound_has_a_final_hit()
    {
        // A sound without a final hit is refused with a logged error that names it, not with an
        // exception.
        _audio.PlaySfxFinalHit(SoundType.Win);
        _game.Host.StepSeconds(1f);

        Assert.Empty(Speaker.Records);
        Assert.Contains(_game.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("Win"));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void Screen_changes_bring_the_menu_music_only_above_level_twelve(long level, bool music)
    {
        // Set before the canvas changes, because the change is when the level is looked at. Level
        // 12 is the last without menu music and 13 the first with it.
        CloudSaveData.Instance.LevelNumber.Value = level;

        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        _game.Host.StepSeconds(0.6f);

        var source = _audio.MusicSource();
        Assert.Equal(music, source.IsPlaying);
        if (!music) return;
        Assert.Equal(GameSoundBank.ClipName(SoundType.PreGameMusic), source.Clip!.Name);
        Assert.True(source.Loop);
        // By 0.6 seconds the fade in has to be over, with the volume at the lower end of the
        // group's range.
        Assert.Equal(_audio.Library.GetSoundByType(SoundType.PreGameMusic).volumeRange.X, source.Volume, 3);
    }

    [Fact]
    public void Entering_a_level_fades_the_music_out_and_stops_it()
    {
        CloudSaveData.Instance.LevelNumber.Value = 20;
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        _game.Host.StepSeconds(0.6f);

        UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false);
        // The fade is caught on its way: 0.25 seconds in, the music still plays at a lowered
        // volume, and by 0.55 it must have stopped.
        _game.Host.StepSeconds(0.25f);
        var source = _audio.MusicSource();
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.01f, 0.5f);

        _game.Host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);
        Assert.False(Speaker.IsPlaying(GameSoundBank.ClipName(SoundType.PreGameMusic)));
    }

    [Fact]
    public void Music_switched_off_on_the_home_screen_stops_and_stays_stopped()
    {
        CloudSaveData.Instance.LevelNumber.Value = 20;
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        _game.Host.StepSeconds(0.6f);
        // Counted before the switch, so that an unchanged count later proves the music was not
        // started again.
        var started = Voices(SoundType.PreGameMusic).Count;

        _audio.SetMusic(false);
        _game.Host.StepSeconds(1f);

        Assert.False(AudioManager.IsMusicEnabled.Value);
        Assert.False(_audio.MusicSource().IsPlaying);
        Assert.Equal(started, Voices(SoundType.PreGameMusic).Count);
        Assert.False(Speaker.IsPlaying(GameSoundBank.ClipName(SoundType.PreGameMusic)));

        // Showing the home screen normally starts the music at this level, so this checks that the
        // setting is asked again on each change.
        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false);
        _game.Host.StepSeconds(0.6f);
        Assert.False(_audio.MusicSource().IsPlaying);
    }

    [Fact]
    public void Music_switched_on_inside_a_level_stays_silent()
    {
        CloudSaveData.Instance.LevelNumber.Value = 20;
        UIManager.Instance!.SetMainCanvas(MainCanvasType.InGameCore, false);

        // Switching music on stores the setting, but the screen decides whether anything plays,
        // and inside a level nothing may.
        _audio.SetMusic(true);
        _game.Host.StepSeconds(0.6f);

        Assert.True(AudioManager.IsMusicEnabled.Value);
        Assert.Empty(Voices(SoundType.PreGameMusic));
    }

    [Fact]
    public void Every_sound_kind_has_a_clip_registered_at_start_up()
    {
        var clips = _game.Runtime.GetService<AudioClips>();
        // Goes through the enum itself, so a new sound kind without a registered clip fails here
        // under its own name. Single also requires each library group to hold exactly one clip,
        // the same object that is registered.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            Assert.True(clips.TryGet(GameSoundBank.ClipName(type), out var clip), type.ToString());
            Assert.Same(clip, _audio.Library.GetSoundByType(type).audioClips.Single());
        }

        // Music kinds are left out because they are started by screen changes. No time is stepped
        // before the check, so each effect has to start at once.
        foreach (var type in Enum.GetValues<SoundType>().Where(t => !GameSoundBank.IsMusic(t)))
        {
            _audio.PlaySfx(type);
            Assert.NotEmpty(Voices(type));
        }
    }
}
