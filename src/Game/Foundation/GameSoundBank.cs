/*
 * Composes the game's sound effects and tunes from synthesiser calls and keeps one clip per sound
 * kind for the life of the process. GetClip, PrepareAll, RegisterAll and GetFinalHitClip go
 * through Entry, which on a miss has Compose build the sound and ClipOf wrap it in a clip that
 * reads the samples on demand. Both caches share one lock, while PrepareAll and the clip callbacks
 * read samples outside it. Compose writes short effects inline and hands longer or patterned ones
 * to helpers such as Clatter and LevelTune, and each recipe ends in Finished. Render skips the
 * caches and composes anew.
 */
using VoxelVolley.Engine;
using Wave = VoxelVolley.Game.Foundation.SoundSynthesizer.Waveform;
using Filter = VoxelVolley.Game.Foundation.SoundSynthesizer.FilterKind;
using Env = VoxelVolley.Game.Foundation.SoundSynthesizer.Envelope;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The game's sounds, synthesised rather than sampled: one short clip per sound kind and a looping tune each
/// for the home screen and the level, mono at 22,050 Hz. Clips are made once per process (they never change)
/// and registered by name with each runtime that asks. A clip's length is known when it is made; its samples
/// are mixed when a sound device first reads them (a game without one never does), or ahead of time on the
/// thread pool once <see cref="PrepareAll"/> has been asked for.
/// </summary>
public static class GameSoundBank
{
    /// <summary>Beats per minute of the home-screen tune (four bars make its 10 s loop).</summary>
    public const float HomeTempo = 96f;

    /// <summary>Beats per minute of the level tune.</summary>
    public const float LevelTempo = 112f;

    /// <summary>
    /// Guards both dictionaries below. It covers looking up, composing and storing, but not the
    /// reads of Samples in PrepareAll or in the clip callbacks, so a long mix there does not hold
    /// up other callers.
    /// </summary>
    private static readonly Lock Gate = new();
    /// <summary>
    /// The sound is kept beside its clip because PrepareAll reads its samples and GetFinalHitClip
    /// pastes it into a longer copy. Entries are added by Entry and never removed.
    /// </summary>
    private static readonly Dictionary<SoundType, (AudioClip Clip, SynthesizedSound Sound)> Clips = new();
    /// <summary>
    /// Keyed by sound kind alone, without the echo settings, so there is at most one final-hit copy
    /// per kind.
    /// </summary>
    private static readonly Dictionary<SoundType, AudioClip> FinalHitClips = new();

    // Set by PrepareAll: a process that plays its sounds (a window's game) mixes each new clip ahead too.
    private static volatile bool s_mixesAhead;

    /// <summary>The registered name of a sound kind's clip.</summary>
    public static string ClipName(SoundType type) => IsMusic(type) ? "music_" + type : "sfx_" + type;

    /// <summary>The registered name of the final-hit copy of a clip: the clip with its echo and room baked in.</summary>
    public static string FinalHitClipName(string clipName) => clipName + "_final";

    /// <summary>
    /// Decides the prefix in ClipName: InGameMusic becomes "music_InGameMusic", while Win becomes
    /// "sfx_Win". A new looping tune has to be added here to get the music prefix.
    /// </summary>
    public static bool IsMusic(SoundType type) => type is SoundType.InGameMusic or SoundType.PreGameMusic;

    /// <summary>The clip of a sound kind, made on first use.</summary>
    public static AudioClip GetClip(SoundType type) => Entry(type).Clip;

    /// <summary>Mixes every sound kind's samples not yet mixed, several at once on the thread pool, and has later clips mixed ahead as they are made.</summary>
    public static void PrepareAll()
    {
        // Set before the loop, so a final-hit copy made on another thread while the loop runs is
        // mixed ahead too. Copies made before this point are not revisited and mix on their first
        // read.
        s_mixesAhead = true;
        // Entry composes one kind at a time under the lock; only the reading of Samples runs side
        // by side. The call returns when every kind is done. A SoundType value with no arm in
        // Compose makes this throw an AggregateException.
        Parallel.ForEach(Enum.GetValues<SoundType>(), type => _ = Entry(type).Sound.Samples);
    }

    /// <summary>
    /// Returns the cached pair for a kind, composing it on the first request. If Compose throws for
    /// an unknown kind, nothing is stored and the next call throws again.
    /// </summary>
    private static (AudioClip Clip, SynthesizedSound Sound) Entry(SoundType type)
    {
        // Lookup and insert sit under one lock, so two threads asking for the same new kind get
        // the same clip instead of composing it twice.
        lock (Gate)
        {
            if (Clips.TryGetValue(type, out var entry)) return entry;
            var sound = Compose(type);
            // The clip reads from the same sound object that is stored beside it, so samples mixed
            // through either one serve both.
            entry = (ClipOf(ClipName(type), sound), sound);
            Clips[type] = entry;
            return entry;
        }
    }

    /// <summary>A clip over a sound's samples, which the first read mixes.</summary>
    private static AudioClip ClipOf(string name, SynthesizedSound sound) =>
        AudioClip.Create(name, sound.FrameCount, 1, sound.SampleRate, (firstFrame, destination) => sound.Samples.AsSpan((int)firstFrame, destination.Length).CopyTo(destination));

    /// <summary>
    /// The final-hit copy of a sound kind's clip: an echo of <paramref name="echoDelayMs"/> ms decaying by
    /// <paramref name="echoDecay"/>, and a small room, with a tail long enough for both to die away.
    /// </summary>
    public static AudioClip GetFinalHitClip(SoundType type, float echoDelayMs, float echoDecay, float echoWetMix)
    {
        // Taken before the lock below, as Entry locks Gate itself and lets it go again. This also
        // makes the plain clip if nobody has asked for it yet.
        var (dry, drySound) = Entry(type);
        lock (Gate)
        {
            // The first call for a kind fixes its echo: a later call with another delay, decay or
            // wet mix gets the clip already made.
            if (FinalHitClips.TryGetValue(type, out var clip)) return clip;
            var tail = 1.2f;
            // The tail is added to the dry length, so a 0.14 s VoxelDestruction gives a 1.34 s
            // copy. Using the dry clip's frequency keeps both at one sample rate.
            var synth = new SoundSynthesizer(dry.Length + tail, dry.Frequency);
            // Order matters: the dry sound goes in first, the echo repeats it, and the reverb then
            // works on the sound and its echoes together. The delay arrives in milliseconds and is
            // divided by 1000, so 120 ms is passed as 0.12.
            var withTail = synth.Paste(drySound).Echo(echoDelayMs / 1000f, echoDecay, echoWetMix).Reverb(1.2f, 0.35f).Finished(0.8f);
            // The name builds on the dry clip's own, as in "sfx_Win_final", so code that knows a
            // clip's name can find its copy's through FinalHitClipName.
            clip = ClipOf(FinalHitClipName(dry.Name), withTail);
            FinalHitClips[type] = clip;
            // Started without waiting, so the caller gets the clip at once and the mixing happens
            // on the thread pool. Without PrepareAll the samples wait for the first read.
            if (s_mixesAhead) Task.Run(() => _ = withTail.Samples);
            return clip;
        }
    }

    /// <summary>Registers every sound kind's clip with <paramref name="clips"/> (once; later calls change nothing).</summary>
    public static void RegisterAll(AudioClips clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        // Covers the plain clips only; final-hit copies are not registered here. Making a clip
        // does not mix its samples, so this loop stays cheap even for the two tunes.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            // Names already present are skipped, which makes repeated calls harmless and leaves a
            // clip registered earlier under the same name in place.
            if (clips.TryGet(ClipName(type), out _)) continue;
            clips.Register(GetClip(type));
        }
    }

    /// <summary>The samples of a sound kind, freshly synthesised.</summary>
    public static float[] Render(SoundType type) => Compose(type).Samples;

    /// <summary>A sound kind composed: its length known, its samples mixed when first read.</summary>
    private static SynthesizedSound Compose(SoundType type) => type switch
    {
        SoundType.Win => Win(),
        SoundType.Lose => Lose(),
        SoundType.CloseButton => new SoundSynthesizer(0.09f)
            .Tone(Wave.Sine, 0f, 0.09f, 950f, 480f, 0.8f, Env.Pluck(0.002f, 0.03f))
            .Noise(0f, 0.02f, 0.3f, Env.Pluck(0.001f, 0.005f), Filter.HighPass, 3000f, 3000f).Finished(0.6f),
        SoundType.Tab => new SoundSynthesizer(0.07f)
            .Tone(Wave.Sine, 0f, 0.07f, 1250f, 1250f, 0.8f, Env.Pluck(0.002f, 0.02f))
            .Tone(Wave.Triangle, 0f, 0.05f, 2500f, 2500f, 0.2f, Env.Pluck(0.001f, 0.01f)).Finished(0.55f),
        SoundType.PlayButton => new SoundSynthesizer(0.28f)
            .Note(Wave.Triangle, 0f, 0.12f, 659.3f, 0.6f, Env.Pluck(0.004f, 0.06f))
            .Note(Wave.Triangle, 0.09f, 0.19f, 987.8f, 0.7f, Env.Pluck(0.004f, 0.08f)).Finished(0.7f),
        SoundType.Warning => new SoundSynthesizer(0.36f)
            .Tone(Wave.Square, 0f, 0.14f, 233f, 220f, 0.12f, new Env(0.005f, 0.08f, 0.4f, 0.03f))
            .Tone(Wave.Triangle, 0f, 0.14f, 233f, 220f, 0.4f, new Env(0.005f, 0.08f, 0.4f, 0.03f))
            .Tone(Wave.Square, 0.19f, 0.14f, 233f, 220f, 0.12f, new Env(0.005f, 0.08f, 0.4f, 0.03f))
            .Tone(Wave.Triangle, 0.19f, 0.14f, 233f, 220f, 0.4f, new Env(0.005f, 0.08f, 0.4f, 0.03f)).Finished(0.6f),
        SoundType.PopupSliding => new SoundSynthesizer(0.3f)
            .Noise(0f, 0.3f, 1f, new Env(0.12f, 0f, 1f, 0.17f), Filter.BandPass, 400f, 2600f, 2f, seed: 6).Finished(0.5f),
        SoundType.HeartFill => new SoundSynthesizer(0.55f)
            .Tone(Wave.Sine, 0f, 0.5f, 420f, 1250f, 0.7f, new Env(0.02f, 0.35f, 0f, 0.05f), vibratoHz: 9f, vibratoDepth: 0.02f)
            .Tone(Wave.Triangle, 0.3f, 0.25f, 1760f, 1760f, 0.25f, Env.Pluck(0.003f, 0.08f)).Finished(0.7f),
        SoundType.RocketIdle => new SoundSynthesizer(1f)
            .Noise(0f, 1f, 1f, Env.Pad(0.05f, 0.1f), Filter.LowPass, 320f, 280f, 1.2f, seed: 8)
            .Tone(Wave.Saw, 0f, 1f, 62f, 64f, 0.2f, Env.Pad(0.05f, 0.1f), vibratoHz: 6f, vibratoDepth: 0.03f).Finished(0.5f),
        SoundType.Tick => new SoundSynthesizer(0.045f)
            .Tone(Wave.Sine, 0f, 0.045f, 2100f, 1900f, 0.8f, Env.Pluck(0.001f, 0.01f)).Finished(0.5f),
        SoundType.Booster => Arpeggio(0.5f, [523.3f, 659.3f, 784f, 1046.5f], 0.07f, Wave.Saw, 0.3f),
        SoundType.ChestDrop => new SoundSynthesizer(0.45f)
            .Tone(Wave.Sine, 0f, 0.4f, 130f, 48f, 1f, Env.Pluck(0.002f, 0.12f))
            .Noise(0f, 0.15f, 0.6f, Env.Pluck(0.001f, 0.04f), Filter.LowPass, 1200f, 300f, seed: 11).Finished(0.8f),
        SoundType.VoxelDestruction => new SoundSynthesizer(0.14f)
            .Tone(Wave.Sine, 0f, 0.13f, 560f, 250f, 0.8f, Env.Pluck(0.001f, 0.035f))
            .Tone(Wave.Triangle, 0f, 0.06f, 1120f, 700f, 0.25f, Env.Pluck(0.001f, 0.015f))
            .Noise(0f, 0.03f, 0.35f, Env.Pluck(0.0005f, 0.008f), Filter.BandPass, 2500f, 1500f, 1.5f, seed: 12).Finished(0.7f),
        SoundType.CoinFlow => Arpeggio(0.42f, [1760f, 2093f, 2349.3f, 2637f], 0.06f, Wave.Sine, 0.06f),
        SoundType.CoinArrive => new SoundSynthesizer(0.26f)
            .Tone(Wave.Sine, 0f, 0.26f, 2637f, 2637f, 0.6f, Env.Pluck(0.001f, 0.07f))
            .Tone(Wave.Sine, 0f, 0.2f, 3951f, 3951f, 0.3f, Env.Pluck(0.001f, 0.04f)).Finished(0.55f),
        SoundType.IceBreak => new SoundSynthesizer(0.38f)
            .Noise(0f, 0.38f, 1f, Env.Pluck(0.001f, 0.09f), Filter.HighPass, 2500f, 5000f, 1f, seed: 15, flutterHz: 40f)
            .Tone(Wave.Sine, 0f, 0.3f, 3150f, 2900f, 0.25f, Env.Pluck(0.001f, 0.06f))
            .Tone(Wave.Sine, 0.05f, 0.25f, 4300f, 4100f, 0.15f, Env.Pluck(0.001f, 0.05f)).Finished(0.6f),
        SoundType.KeyLock => new SoundSynthesizer(0.22f)
            .Tone(Wave.Square, 0f, 0.03f, 1500f, 1400f, 0.4f, Env.Pluck(0.0005f, 0.008f))
            .Tone(Wave.Square, 0.09f, 0.05f, 820f, 760f, 0.5f, Env.Pluck(0.0005f, 0.012f))
            .Tone(Wave.Sine, 0.09f, 0.13f, 2460f, 2460f, 0.2f, Env.Pluck(0.001f, 0.03f)).Finished(0.6f),
        SoundType.Shuffle => new SoundSynthesizer(0.42f)
            .Noise(0f, 0.1f, 1f, new Env(0.04f, 0f, 1f, 0.06f), Filter.BandPass, 900f, 2200f, 2f, seed: 17)
            .Noise(0.14f, 0.1f, 1f, new Env(0.04f, 0f, 1f, 0.06f), Filter.BandPass, 1100f, 2600f, 2f, seed: 18)
            .Noise(0.28f, 0.12f, 1f, new Env(0.04f, 0f, 1f, 0.08f), Filter.BandPass, 1300f, 3000f, 2f, seed: 19).Finished(0.55f),
        SoundType.Magnet => new SoundSynthesizer(0.55f)
            .Tone(Wave.Triangle, 0f, 0.55f, 280f, 520f, 0.7f, new Env(0.05f, 0f, 1f, 0.12f), vibratoHz: 13f, vibratoDepth: 0.06f)
            .Tone(Wave.Sine, 0f, 0.55f, 560f, 1040f, 0.2f, new Env(0.05f, 0f, 1f, 0.12f), vibratoHz: 13f, vibratoDepth: 0.06f).Finished(0.6f),
        SoundType.BoosterCancel => new SoundSynthesizer(0.24f)
            .Tone(Wave.Triangle, 0f, 0.1f, 700f, 700f, 0.6f, Env.Pluck(0.003f, 0.05f))
            .Tone(Wave.Triangle, 0.1f, 0.14f, 495f, 470f, 0.6f, Env.Pluck(0.003f, 0.06f)).Finished(0.6f),
        SoundType.BlasterMove => new SoundSynthesizer(0.16f)
            .Noise(0f, 0.16f, 1f, new Env(0.05f, 0f, 1f, 0.09f), Filter.BandPass, 220f, 850f, 1.5f, seed: 20)
            .Tone(Wave.Sine, 0f, 0.12f, 190f, 330f, 0.2f, Env.Pluck(0.01f, 0.05f)).Finished(0.5f),
        SoundType.LargeVoxelBreak => new SoundSynthesizer(0.45f)
            .Noise(0f, 0.45f, 1f, Env.Pluck(0.001f, 0.11f), Filter.LowPass, 2600f, 500f, 1f, seed: 21, flutterHz: 18f)
            .Tone(Wave.Sine, 0f, 0.3f, 110f, 70f, 0.7f, Env.Pluck(0.001f, 0.09f)).Finished(0.75f),
        SoundType.ScissorsCut => new SoundSynthesizer(0.26f)
            .Noise(0f, 0.06f, 1f, Env.Pluck(0.001f, 0.015f), Filter.BandPass, 4200f, 5200f, 4f, seed: 22)
            .Noise(0.13f, 0.07f, 1f, Env.Pluck(0.001f, 0.018f), Filter.BandPass, 4600f, 5800f, 4f, seed: 23)
            .Tone(Wave.Sine, 0.13f, 0.1f, 3300f, 3000f, 0.15f, Env.Pluck(0.001f, 0.02f)).Finished(0.6f),
        SoundType.GiftWrapperBreak => new SoundSynthesizer(0.36f)
            .Noise(0f, 0.36f, 1f, new Env(0.01f, 0.12f, 0.1f, 0.05f), Filter.BandPass, 1300f, 2300f, 1.2f, seed: 24, flutterHz: 55f)
            .Tone(Wave.Triangle, 0.02f, 0.2f, 880f, 1320f, 0.15f, Env.Pluck(0.002f, 0.06f)).Finished(0.6f),
        SoundType.CoinCollect => new SoundSynthesizer(0.32f)
            .Tone(Wave.Sine, 0f, 0.1f, 1568f, 1568f, 0.6f, Env.Pluck(0.001f, 0.04f))
            .Tone(Wave.Sine, 0.07f, 0.25f, 2093f, 2093f, 0.7f, Env.Pluck(0.001f, 0.08f))
            .Tone(Wave.Sine, 0.07f, 0.2f, 4186f, 4186f, 0.15f, Env.Pluck(0.001f, 0.04f)).Finished(0.6f),
        SoundType.PlaypenScrewDestruction => new SoundSynthesizer(0.32f)
            .Tone(Wave.Sine, 0f, 0.32f, 1100f, 1090f, 0.6f, Env.Pluck(0.001f, 0.09f))
            .Tone(Wave.Sine, 0f, 0.22f, 2970f, 2950f, 0.35f, Env.Pluck(0.001f, 0.05f))
            .Tone(Wave.Sine, 0f, 0.15f, 5390f, 5390f, 0.15f, Env.Pluck(0.001f, 0.025f)).Finished(0.6f),
        SoundType.PlaypenDestruction => Clatter(0.5f, 600f, 25, 5),
        SoundType.GeneratorDestruction => new SoundSynthesizer(0.42f)
            .Tone(Wave.Saw, 0f, 0.4f, 820f, 95f, 0.45f, Env.Pluck(0.002f, 0.12f), vibratoHz: 31f, vibratoDepth: 0.08f)
            .Noise(0f, 0.25f, 0.5f, Env.Pluck(0.001f, 0.06f), Filter.HighPass, 1800f, 900f, 1f, seed: 27, flutterHz: 60f).Finished(0.7f),
        SoundType.BombExplosion => new SoundSynthesizer(0.95f)
            .Noise(0f, 0.95f, 1f, Env.Pluck(0.002f, 0.25f), Filter.LowPass, 3200f, 180f, 0.9f, seed: 28)
            .Tone(Wave.Sine, 0f, 0.7f, 85f, 40f, 0.9f, Env.Pluck(0.002f, 0.2f)).Finished(0.85f),
        SoundType.ShrinkingCoverHit => new SoundSynthesizer(0.16f)
            .Tone(Wave.Triangle, 0f, 0.16f, 200f, 150f, 0.8f, Env.Pluck(0.002f, 0.045f))
            .Noise(0f, 0.05f, 0.3f, Env.Pluck(0.001f, 0.015f), Filter.LowPass, 900f, 600f, seed: 29).Finished(0.65f),
        SoundType.SwordSlash => new SoundSynthesizer(0.26f)
            .Noise(0f, 0.26f, 1f, new Env(0.06f, 0.06f, 0f, 0.02f), Filter.BandPass, 1000f, 6500f, 2.5f, seed: 30)
            .Tone(Wave.Sine, 0.05f, 0.2f, 5200f, 4800f, 0.1f, Env.Pluck(0.002f, 0.05f)).Finished(0.6f),
        SoundType.InGameMusic => LevelTune(),
        SoundType.PreGameMusic => HomeTune(),
        SoundType.HammerHit => new SoundSynthesizer(0.38f)
            .Tone(Wave.Sine, 0f, 0.35f, 210f, 180f, 0.7f, Env.Pluck(0.001f, 0.08f))
            .Tone(Wave.Sine, 0f, 0.25f, 1330f, 1310f, 0.35f, Env.Pluck(0.001f, 0.05f))
            .Tone(Wave.Sine, 0f, 0.2f, 2710f, 2700f, 0.2f, Env.Pluck(0.001f, 0.03f))
            .Noise(0f, 0.05f, 0.6f, Env.Pluck(0.0005f, 0.01f), Filter.BandPass, 3000f, 2000f, seed: 33).Finished(0.8f),
        SoundType.ColorBoxBreak => new SoundSynthesizer(0.26f)
            .Noise(0f, 0.26f, 1f, Env.Pluck(0.001f, 0.05f), Filter.BandPass, 950f, 700f, 3f, seed: 34)
            .Tone(Wave.Triangle, 0f, 0.15f, 310f, 260f, 0.4f, Env.Pluck(0.001f, 0.035f)).Finished(0.65f),
        SoundType.ChainedShooterBreak => new SoundSynthesizer(0.38f)
            .Tone(Wave.Sine, 0f, 0.15f, 2500f, 2500f, 0.5f, Env.Pluck(0.001f, 0.03f))
            .Tone(Wave.Sine, 0.08f, 0.15f, 3100f, 3100f, 0.5f, Env.Pluck(0.001f, 0.03f))
            .Tone(Wave.Sine, 0.17f, 0.2f, 2800f, 2800f, 0.5f, Env.Pluck(0.001f, 0.04f))
            .Noise(0f, 0.3f, 0.15f, Env.Pluck(0.001f, 0.06f), Filter.HighPass, 5000f, 5000f, seed: 35, flutterHz: 12f).Finished(0.55f),
        SoundType.ColorBoxFinalBreak => new SoundSynthesizer(0.55f)
            .Noise(0f, 0.35f, 1f, Env.Pluck(0.001f, 0.08f), Filter.BandPass, 1100f, 600f, 2f, seed: 36, flutterHz: 22f)
            .Tone(Wave.Triangle, 0f, 0.2f, 260f, 200f, 0.5f, Env.Pluck(0.001f, 0.05f))
            .Note(Wave.Sine, 0.12f, 0.43f, 1318.5f, 0.4f, Env.Pluck(0.002f, 0.12f)).Finished(0.75f),
        SoundType.Propeller => new SoundSynthesizer(0.62f)
            .Noise(0f, 0.62f, 1f, new Env(0.08f, 0f, 1f, 0.15f), Filter.BandPass, 500f, 900f, 1.5f, seed: 37, flutterHz: 24f)
            .Tone(Wave.Triangle, 0f, 0.62f, 96f, 130f, 0.3f, new Env(0.08f, 0f, 1f, 0.15f), vibratoHz: 24f, vibratoDepth: 0.1f).Finished(0.6f),
        SoundType.IvyLockDestruction => new SoundSynthesizer(0.42f)
            .Noise(0f, 0.42f, 1f, new Env(0.01f, 0.15f, 0.1f, 0.06f), Filter.HighPass, 1800f, 3500f, 1f, seed: 38, flutterHz: 33f)
            .Tone(Wave.Triangle, 0f, 0.3f, 440f, 392f, 0.45f, Env.Pluck(0.002f, 0.07f)).Finished(0.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown sound kind."),
    };

    /// <summary>
    /// A rising C major run whose last note is held as a chord.
    /// </summary>
    private static SynthesizedSound Win()
    {
        var synth = new SoundSynthesizer(1.1f);
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f];
        // Notes start 0.11 s apart, at 0, 0.11, 0.22 and 0.33 s. The last lasts 0.75 s and ends at
        // 1.08 s, just inside the 1.1 s clip. Its length follows notes.Length but its slower decay
        // is tied to index 3, so change both together when adding or removing a note.
        for (var i = 0; i < notes.Length; i++)
            synth.Note(Wave.Triangle, i * 0.11f, i == notes.Length - 1 ? 0.75f : 0.3f, notes[i], 0.5f, Env.Pluck(0.005f, i == 3 ? 0.3f : 0.1f));
        // This G and the E on the next line start with the last note at 0.33 s and last as long,
        // filling the top C out to a chord at half its level.
        synth.Note(Wave.Sine, 0.33f, 0.75f, 784f, 0.25f, Env.Pluck(0.01f, 0.3f));
        synth.Note(Wave.Sine, 0.33f, 0.75f, 659.3f, 0.25f, Env.Pluck(0.01f, 0.3f));
        return synth.Finished(0.75f);
    }

    /// <summary>
    /// Three falling tones, each also sagging a little in pitch. The first two last 0.28 s but
    /// start 0.25 s apart, so each overlaps the next by 0.03 s and no gap is heard.
    /// </summary>
    private static SynthesizedSound Lose()
    {
        var synth = new SoundSynthesizer(1f);
        synth.Tone(Wave.Triangle, 0f, 0.28f, 392f, 385f, 0.6f, Env.Pluck(0.01f, 0.15f));
        synth.Tone(Wave.Triangle, 0.25f, 0.28f, 311f, 305f, 0.6f, Env.Pluck(0.01f, 0.15f));
        // The last tone runs from 0.5 s to the very end of the 1 s clip, so its envelope has to
        // fade it out by then. The sine below follows it an octave lower with the same envelope.
        synth.Tone(Wave.Triangle, 0.5f, 0.5f, 262f, 235f, 0.7f, new Env(0.01f, 0.25f, 0f, 0.1f), vibratoHz: 5f, vibratoDepth: 0.015f);
        synth.Tone(Wave.Sine, 0.5f, 0.5f, 131f, 118f, 0.3f, new Env(0.01f, 0.25f, 0f, 0.1f));
        return synth.Finished(0.7f);
    }

    /// <summary>
    /// Plays the notes in order, spacing seconds apart, each steady in pitch and each decaying more
    /// slowly than the one before. The last start, (notes.Length - 1) * spacing, must stay below
    /// seconds, or the length worked out for that note drops to zero or less.
    /// </summary>
    private static SynthesizedSound Arpeggio(float seconds, float[] notes, float spacing, Wave wave, float noteSeconds)
    {
        var synth = new SoundSynthesizer(seconds);
        // Each note is 0.05 s longer than the last, cut to what is left of the clip. For Booster
        // (0.5 s, spacing 0.07, notes of 0.3 s) the lengths are 0.3, 0.35, 0.36 and 0.29 s, the
        // last two being cut. CoinFlow reaches only 0.21 s and is never cut.
        for (var i = 0; i < notes.Length; i++)
            synth.Tone(wave, i * spacing, Math.Min(noteSeconds + 0.05f * i, seconds - i * spacing), notes[i], notes[i], 0.45f, Env.Pluck(0.002f, 0.05f + 0.02f * i));
        return synth.Finished(0.65f);
    }

    /// <summary>
    /// A run of knocks, each a filtered noise burst with a short tone under it. Timing and pitch
    /// come from the index rather than from chance, so the pattern is the same each time.
    /// </summary>
    private static SynthesizedSound Clatter(float seconds, float centreHz, int seed, int knocks)
    {
        var synth = new SoundSynthesizer(seconds);
        for (var i = 0; i < knocks; i++)
        {
            // Even steps of seconds / (knocks + 1), pulled earlier by a factor of 0.8, 0.9 or 1 to
            // sound uneven. With 0.5 s and 5 knocks the starts are 0, 0.075, 0.167, 0.2 and 0.3 s,
            // leaving room for the last burst to ring out.
            var start = i * seconds / (knocks + 1) * (0.8f + 0.1f * (i % 3));
            // The remainder steps through -2, 0, 2, -1, 1, so around 600 Hz the knocks sit at 420,
            // 600, 780, 510 and 690 Hz, jumping about instead of climbing.
            var hz = centreHz * (1f + 0.15f * ((i * 7) % 5 - 2));
            // The level falls by 0.12 a knock, from 1 to 0.52 over five; it would turn negative at
            // a tenth knock. Each knock takes its own seed so the bursts differ.
            synth.Noise(start, 0.09f, 1f - 0.12f * i, Env.Pluck(0.001f, 0.02f), Filter.BandPass, hz, hz * 0.8f, 5f, seed + i);
            synth.Tone(Wave.Triangle, start, 0.06f, hz * 0.5f, hz * 0.45f, 0.3f, Env.Pluck(0.001f, 0.015f));
        }

        return synth.Finished(0.7f);
    }

    /// <summary>The home-screen tune: four bars of C, Am, F, G, a soft pad, a walking bass and a pentatonic tune.</summary>
    private static SynthesizedSound HomeTune()
    {
        var beat = 60f / HomeTempo;
        // Sixteen beats are four bars of four. At 96 beats a minute a beat is 0.625 s, which gives
        // the 10 s loop; a change of tempo changes the loop's length with it.
        var synth = new SoundSynthesizer(16 * beat, loop: true);
        int[][] chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]];
        // MIDI note numbers, eight half-beat steps to a bar and one row per bar; 0 is a rest. The
        // final rest matters to the loop: the last note starts at 9.375 s and ends at 9.94 s,
        // before the seam.
        int[] melody =
        [
            76, 79, 81, 79, 76, 74, 72, 74,
            76, 0, 72, 0, 69, 72, 76, 0,
            77, 76, 72, 69, 72, 0, 74, 72,
            74, 76, 79, 0, 74, 71, 67, 0,
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = bar * 4 * beat;
            foreach (var note in chords[bar])
                synth.Tone(Wave.Triangle, barStart, 4 * beat, Hz(note), Hz(note), 0.09f, Env.Pad(0.4f, 0.6f), vibratoHz: 4.5f, vibratoDepth: 0.003f);
            // Takes the chord's first note as its root, so the chords above must be written root
            // first. The bass plays it an octave down on beat one, and the fifth, 7 semitones up,
            // on beat three.
            var root = chords[bar][0] - 12;
            synth.Note(Wave.Sine, barStart, 1.5f * beat, Hz(root), 0.35f, Env.Pluck(0.01f, 0.4f));
            synth.Note(Wave.Sine, barStart + 2 * beat, 1.5f * beat, Hz(root + 7), 0.3f, Env.Pluck(0.01f, 0.4f));
            for (var step = 0; step < 8; step++)
            {
                var note = melody[bar * 8 + step];
                var start = barStart + step * beat / 2;
                // A note lasts 0.9 beat but the steps are half a beat apart, so neighbouring notes
                // overlap and the tune sounds joined up.
                if (note > 0) synth.Note(Wave.Triangle, start, 0.9f * beat, Hz(note), 0.22f, Env.Pluck(0.006f, 0.22f));
                // A faint hiss on the off-beats only. The seed depends on the step and not the
                // bar, so all four bars share the same hisses.
                if (step % 2 == 1) synth.Noise(start, 0.05f, 0.05f, Env.Pluck(0.001f, 0.012f), Filter.HighPass, 7000f, 7000f, seed: 100 + step);
            }
        }

        return synth.Finished(0.6f);
    }

    /// <summary>The level tune: four livelier bars of Am, F, C, G with a pulsing bass, a soft kick and a tune.</summary>
    private static SynthesizedSound LevelTune()
    {
        var beat = 60f / LevelTempo;
        var synth = new SoundSynthesizer(16 * beat, loop: true);
        // Kept apart from the chords, unlike in HomeTune, because the third chord is written with
        // G at the bottom (55, 60, 64) although its root is C (48).
        int[] roots = [45, 41, 48, 43];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] melody =
        [
            69, 0, 72, 74, 76, 0, 74, 72,
            72, 0, 69, 0, 65, 69, 72, 0,
            67, 72, 76, 0, 79, 76, 72, 76,
            74, 0, 71, 67, 71, 74, 0, 0,
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            // At 112 beats a minute a bar lasts about 2.14 s and the whole loop about 8.57 s.
            var barStart = bar * 4 * beat;
            foreach (var note in chords[bar])
                synth.Tone(Wave.Saw, barStart, 4 * beat, Hz(note), Hz(note), 0.025f, Env.Pad(0.3f, 0.5f));
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var start = barStart + eighth * beat / 2;
                // The bass sounds on every eighth for 0.45 beat, a little short of the half-beat
                // step, and the gap makes it pulse. Eighths 3 and 7 start an octave up and slide
                // down to the root, in the first bar from 110 to 55 Hz.
                synth.Tone(Wave.Triangle, start, 0.45f * beat, Hz(roots[bar] - 12 + (eighth % 4 == 3 ? 12 : 0)), Hz(roots[bar] - 12), 0.3f, Env.Pluck(0.004f, 0.12f));
                // The kick: a sine dropping from 120 to 45 Hz on the even eighths, which are the
                // four beats of the bar.
                if (eighth % 2 == 0) synth.Tone(Wave.Sine, start, 0.2f, 120f, 45f, 0.45f, Env.Pluck(0.001f, 0.05f));
                var note = melody[bar * 8 + eighth];
                if (note > 0) synth.Note(Wave.Square, start, 0.45f * beat, Hz(note), 0.07f, Env.Pluck(0.004f, 0.12f));
                // Placed a quarter beat after each eighth, so the ticks fall between the bass
                // notes. The last one ends at about 8.48 s, inside the loop.
                synth.Noise(start + beat / 4, 0.04f, 0.04f, Env.Pluck(0.001f, 0.01f), Filter.HighPass, 8000f, 8000f, seed: 200 + eighth);
            }
        }

        return synth.Finished(0.6f);
    }

    /// <summary>
    /// Equal temperament from A4: note 69 gives 440 Hz, 81 gives 880 and 57 gives 220. Dividing by
    /// 12f keeps the fraction; whole-number division would flatten notes to octave steps. A rest's
    /// 0 would come out as a tone of about 8 Hz, so the tunes test for it before calling.
    /// </summary>
    private static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
