/*
 * Checks audio playback without a sound device by reading the voice records that
 * SilentAudioBackend keeps: start, end, offset, volume and pan. Tests play clips on sources from
 * MakeSource, move the audio clock on with StepTo or Host.Step, and compare the records with times
 * worked out from clip length, pitch and offset. The two clips made in the constructor are silent
 * sample arrays, since timing and levels matter here and not the sound.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Audio;

public sealed class AudioTests : EngineFixture
{
    /// <summary>
    /// Frames per second of the test clips; at 1000, one frame is a millisecond and the arrays stay
    /// small.
    /// </summary>
    private const int Rate = 1000;

    public AudioTests()
    {
        System = Runtime.GetService<AudioSystem>();
        // The cast requires the fixture's runtime to start with the silent backend and throws if
        // it has another.
        Silent = (SilentAudioBackend)System.Backend;
        Beep = AudioClip.Create("beep", new float[Rate], 1, Rate); // 1 s
        Music = AudioClip.Create("music", new float[Rate * 4 * 2], 2, Rate); // 4 s stereo
    }

    /// <summary>
    /// In expressions within this class, System means this property and not the .NET namespace.
    /// </summary>
    private AudioSystem System { get; }

    private SilentAudioBackend Silent { get; }

    private AudioClip Beep { get; }

    private AudioClip Music { get; }

    private double Now => System.Now;

    private static AudioSource MakeSource(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The small slack absorbs rounding in the summed frame times, which could otherwise cost one
    /// frame more.
    /// </summary>
    private void StepTo(double time) => Host.StepUntil(() => Now >= time - 1e-9, 100_000);

    [Fact]
    public void One_shots_overlap_on_one_source_without_stopping_its_main_clip()
    {
        var source = MakeSource(Music);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Beep, 0.5f);
        StepTo(0.5);
        source.PlayOneShot(Beep);

        Assert.Equal(2, Silent.StartCount("beep"));
        Assert.Equal(2, source.OneShotCount);
        // The looping music and the two overlapping beeps each have a voice of their own.
        Assert.Equal(3, Silent.ActiveVoices.Count);
        var shots = Silent.Records.Where(r => r.IsOneShot).ToArray();
        Assert.Equal(1.0, shots[0].EndTime, 6);
        Assert.Equal(0.5, shots[0].Volume, 6);
        Assert.Equal(Now + 1.0, shots[1].EndTime, 6);

        StepTo(1.2);
        // The first beep ran from 0 to 1 s and the second runs from 0.5 to 1.5 s, so one is left
        // at 1.1 s.
        Assert.Equal(1, Silent.ActiveVoicesAt(1.1).Count(r => r.IsOneShot));
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.True(Silent.IsPlaying("music"));
        Assert.True(Silent.IsPlaying("beep", 0.75));
        // The backend can be asked about a past moment: at 0.75 s both beeps were sounding.
        Assert.Equal(2, Silent.ActiveVoicesAt(0.75).Count(r => r.ClipName == "beep"));
    }

    [Fact]
    public void A_delayed_play_starts_at_its_time_and_counts_as_playing_meanwhile()
    {
        var source = MakeSource(Beep);
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        // The source already counts as playing, although no voice has been started on the backend.
        Assert.Equal(0, Silent.StartCount("beep"));

        StepTo(0.6);
        var record = Assert.Single(Silent.Records);
        Assert.Equal(0.5, record.StartTime, 9);
        Assert.Equal(1.5, record.EndTime, 6);
        Assert.False(Silent.IsPlaying("beep", 0.49));
        Assert.True(Silent.IsPlaying("beep", 0.55));
    }

    /// <summary>
    /// The expected length is what is left of the 1 s clip divided by the pitch: (1 - 0.25) / 2 =
    /// 0.375 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.0)]
    [InlineData(0.25f, 1f, 0.75)]
    [InlineData(0f, 2f, 0.5)]
    [InlineData(0.25f, 2f, 0.375)]
    [InlineData(0.5f, 0.5f, 1.0)]
    public void Start_offset_and_pitch_set_the_end_time(float offset, float pitch, double expectedLength)
    {
        // Starts away from zero, so an end time that leaves out the start time would be caught.
        StepTo(0.1);
        var source = MakeSource(Beep);
        source.Pitch = pitch;
        source.Time = offset;
        source.Play();
        var started = Now;

        var record = Assert.Single(Silent.Records);
        Assert.Equal(offset, record.Offset);
        Assert.Equal(started + expectedLength, record.EndTime, 6);

        // 0.02 s is a little more than a frame of 1/60 s, enough for an update to notice the end.
        StepTo(started + expectedLength + 0.02);
        Assert.False(source.IsPlaying);
        Assert.Null(Silent.Find(record.Id)); // the engine told the backend it ended
        // Playing to the end puts the position back to zero, even after a start with an offset.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_set_start_time_holds_through_restarts_and_a_stop_or_a_new_clip_puts_it_back_to_the_start()
    {
        var source = MakeSource(Beep);
        source.Time = 0.25f;
        source.Play();
        source.Play();
        // The second Play starts a new voice from the set offset, not from the beginning.
        Assert.Equal(new[] { 0.25f, 0.25f }, Silent.Records.Select(r => r.Offset));

        source.Time = 0.5f; // while it plays: it restarts there
        Assert.Equal(0.5f, Silent.Records[^1].Offset);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.Equal(0f, source.Time);
        source.Play();
        Assert.Equal(0f, Silent.Records[^1].Offset);

        source.Stop();
        source.Time = 0.5f;
        // The source is stopped, so the 0.5 is a start time still waiting to be used; it belonged
        // to the old clip and is dropped.
        source.Clip = Music;
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Changing_pitch_or_pausing_mid_play_moves_the_end()
    {
        var source = MakeSource(Beep);
        source.Play();
        StepTo(0.5);
        source.Pitch = 2f; // 0.5 s of clip left, played in 0.25 s
        var record = Silent.Records[0];
        Assert.Equal(0.75, record.EndTime, 6);

        source.Pause();
        Assert.False(source.IsPlaying);
        StepTo(1.0);
        source.UnPause();
        // The pause came with 0.25 s left to play, so resuming at 1.0 s moves the end of the same
        // record to 1.25 s.
        Assert.Equal(1.25, record.EndTime, 6);
        Assert.False(record.IsPlayingAt(0.9));
        Assert.True(record.IsPlayingAt(1.1));
        Assert.Equal(0.5f, source.Time, 3); // the pause held the clip where it was
    }

    [Fact]
    public void Stop_ends_every_voice_of_the_source_and_a_loop_runs_until_then()
    {
        var source = MakeSource(Beep);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Beep);
        var loop = Silent.Records[0];
        // A loop has no end of its own; the record's end stays infinite until Stop sets it.
        Assert.True(double.IsPositiveInfinity(loop.EndTime));

        StepTo(3.3);
        Assert.True(source.IsPlaying);
        Assert.True(Silent.IsPlaying("beep"));
        // The position wraps with the 1 s clip: 3.3 s after the start it is at 0.3 s.
        Assert.Equal(0.3f, source.Time, 2);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(Now, loop.EndTime, 9);
        // The end time is exclusive: at the very moment of the stop the voice no longer counts as
        // playing.
        Assert.False(Silent.IsPlaying("beep", Now));
        Assert.True(Silent.IsPlaying("beep", 3.0));
        Assert.Empty(System.Voices);
    }

    [Fact]
    public void Disabling_the_source_stops_it()
    {
        var source = MakeSource(Beep);
        source.Play();
        StepTo(0.2);
        source.GameObject.SetActive(false);
        Assert.Equal(0.2, Silent.Records[0].EndTime, 6);
        Assert.Empty(System.Voices);
    }

    [Fact]
    public void Spatial_sounds_fade_with_distance_and_pan_towards_their_side()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var near = MakeSource(Music);
        var far = MakeSource(Music);
        var flat = MakeSource(Music);
        // The third source keeps its default blend, so its position must not affect volume or pan.
        near.SpatialBlend = far.SpatialBlend = 1f;
        near.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        far.Transform.Position = new Vector3(10f, 0f, 0f);
        flat.Transform.Position = new Vector3(10f, 0f, 0f);
        near.Play();
        far.Play();
        flat.Play();

        var records = Silent.Records;
        // With the listener at the origin, volume is one over the distance and stays at 1 when
        // closer than 1: 0.5 away gives 1, 10 away gives 0.1, and 4 away, further down, gives
        // 0.25.
        Assert.Equal(1f, records[0].Volume, 4);
        Assert.Equal(-1f, records[0].Pan, 4);
        Assert.Equal(0.1f, records[1].Volume, 4);
        Assert.Equal(1f, records[1].Pan, 4);
        Assert.Equal(1f, records[2].Volume, 4);
        Assert.Equal(0f, records[2].Pan, 4);

        far.Transform.Position = new Vector3(0f, 0f, 4f);
        far.Mute = false;
        Host.Step();
        Assert.Equal(0.25f, records[1].Volume, 4);
        // A source straight ahead has no side, so the pan returns to the middle.
        Assert.Equal(0f, records[1].Pan, 4);
        far.Mute = true;
        // Muting reaches the backend at once, whereas the new position above needed a frame to
        // take effect.
        Assert.Equal(0f, records[1].Volume);
    }

    [Fact]
    public void Mixing_moving_voices_each_frame_allocates_nothing()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var sources = new AudioSource[6];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = MakeSource(Music);
            sources[i].SpatialBlend = 1f;
            sources[i].Loop = true;
            sources[i].Play();
        }

        // Counts on across both runs of MoveAndStep, so the positions keep changing in the
        // measured one.
        var frame = 0;
        void MoveAndStep()
        {
            for (var f = 0; f < 30; f++, frame++)
            {
                // Every voice's volume, pan and position change, so each frame tells the backend all three.
                foreach (var source in sources) source.Transform.Position = new Vector3(MathF.Sin(frame * 0.3f) * 5f, 0f, 1f + frame % 7);
                Host.Step();
            }
        }

        // An unmeasured first run takes the one-time costs, such as compiling methods and growing
        // buffers.
        MoveAndStep();
        var allocated = Allocations.LeastOf(MoveAndStep);

        Assert.Equal(0L, allocated);
        Assert.All(sources, source => Assert.True(source.IsPlaying));
    }

    [Fact]
    public void A_volume_fade_eases_to_its_target_then_calls_back_once()
    {
        var source = MakeSource(Music);
        source.Play();
        var done = 0;
        source.FadeVolume(0f, 0.5f, onComplete: () =>
        {
            done++;
            source.Stop();
        });

        var volumes = new List<float>();
        // At 1/60 s a frame the 0.5 s fade ends on the 30th frame, index 29; the ten frames after
        // it would show a callback that repeats.
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            volumes.Add(source.Volume);
        }

        Assert.Equal(1, done);
        Assert.True(volumes.Zip(volumes.Skip(1)).All(pair => pair.Second <= pair.First));
        // Index 14 is the 15th frame, 0.25 s in: the volume left is (1 - 0.5) squared, which is
        // 0.25.
        Assert.True(volumes[14] < 0.3f); // out-quad: three quarters of the way down at half time
        Assert.Equal(0f, volumes[29]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Silent.Records[0].Volume);
    }

    [Fact]
    public void Clips_are_found_by_name_and_a_missing_one_is_reported()
    {
        var clips = Runtime.GetService<AudioClips>();
        clips.Register(Beep);
        Assert.Same(Beep, clips.Get("beep"));
        Assert.True(clips.TryGet("beep", out var found) && found == Beep);
        Assert.False(clips.TryGet("boop", out _));
        Assert.Null(clips.Get("boop"));
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("'boop'", StringComparison.Ordinal));
        // Three samples do not divide into whole stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, Rate));
    }

    [Fact]
    public void Generated_and_sampled_clips_read_whole_frames_up_to_their_end()
    {
        var ramp = AudioClip.Create("ramp", 10, 2, Rate, (first, buffer) =>
        {
            // The buffer is interleaved stereo, so i / 2 gives both samples of a frame the same
            // value, its frame number.
            for (var i = 0; i < buffer.Length; i++) buffer[i] = first + i / 2;
        });
        var buffer = new float[8];
        // The buffer has room for four frames, but from frame 8 the 10-frame clip has two left.
        Assert.Equal(2, ramp.ReadFrames(8, buffer));
        Assert.Equal(new[] { 8f, 8f, 9f, 9f }, buffer[..4]);
        Assert.Equal(0.01f, ramp.Length, 6);
        // Here the buffer sets the limit: 8 floats hold 4 stereo frames of a much longer clip.
        Assert.Equal(4, Music.ReadFrames(0, buffer));
    }

    [Fact]
    public void A_new_backend_takes_over_the_playing_voices()
    {
        var source = MakeSource(Music);
        source.Loop = true;
        source.Play();
        StepTo(0.5);

        var replacement = new SilentAudioBackend();
        System.Backend = replacement;
        // The swap ends the voice on the old backend at the current time, and the new one carries
        // it on without another Play.
        Assert.Equal(0.5, Silent.Records[0].EndTime, 6);
        Assert.True(replacement.IsPlaying("music"));
        Host.Step();
        source.Stop();
        Assert.False(replacement.IsPlaying("music"));
    }
}
