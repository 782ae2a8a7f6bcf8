namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A small mono synthesiser for the game's own sounds: band-limited oscillators with pitch sweeps and vibrato,
/// filtered noise, envelopes, and echo and reverb that can be baked into a copy. Everything is mixed into one
/// buffer of fixed length; a looping buffer wraps notes that run past its end back to its start, so a loop has
/// no seam. Deterministic: the same calls give the same samples.
/// </summary>
/// <remarks>
/// The calls are kept and mixed, in the order they were made, when the samples are asked for
/// (<see cref="Finish"/>, or the first read of a <see cref="Finished"/> sound): a game without a sound device
/// never reads them, yet knows every sound's length from the start.
/// </remarks>
public sealed class SoundSynthesizer
{
    public const int DefaultSampleRate = 22050;

    private readonly int _length;
    private readonly bool _loop;
    private readonly List<Action> _steps = new();
    private readonly Lock _mixing = new();

    // The buffer a mix writes into; only set while one runs.
    private float[] _buffer = Array.Empty<float>();

    public SoundSynthesizer(float seconds, int sampleRate = DefaultSampleRate, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(seconds, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        _loop = loop;
        _length = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Samples in the buffer.</summary>
    public int FrameCount => _length;

    public float Seconds => (float)_length / SampleRate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, its frequency sliding
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by <paramref name="envelope"/>.
    /// </summary>
    public SoundSynthesizer Tone(Waveform wave, float start, float duration, float fromHz, float toHz, float gain, Envelope envelope,
        float vibratoHz = 0f, float vibratoDepth = 0f) =>
        Keep(() => MixTone(wave, start, duration, fromHz, toHz, gain, envelope, vibratoHz, vibratoDepth));

    private void MixTone(Waveform wave, float start, float duration, float fromHz, float toHz, float gain, Envelope envelope, float vibratoHz, float vibratoDepth)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = count <= 1 ? 0f : (float)i / (count - 1);
            var hz = fromHz * MathF.Pow(ratio, progress);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            var step = hz / SampleRate;
            var sample = Oscillate(wave, phase, step);
            phase += step;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            Add(first + i, sample * gain * envelope.At(t, duration));
        }
    }

    /// <summary>A note with a second voice an octave up and a slight detune, for a fuller timbre.</summary>
    public SoundSynthesizer Note(Waveform wave, float start, float duration, float hz, float gain, Envelope envelope) =>
        Tone(wave, start, duration, hz, hz, gain, envelope)
            .Tone(Waveform.Sine, start, duration, hz * 2.003f, hz * 2.003f, gain * 0.25f, envelope);

    /// <summary>
    /// Adds noise through a filter whose cutoff slides from <paramref name="fromHz"/> to <paramref name="toHz"/>;
    /// <paramref name="flutterHz"/> above 0 chops it into grains, as paper, leaves or blades sound.
    /// </summary>
    public SoundSynthesizer Noise(float start, float duration, float gain, Envelope envelope, FilterKind filter, float fromHz, float toHz,
        float resonance = 0.7f, int seed = 1, float flutterHz = 0f) =>
        Keep(() => MixNoise(start, duration, gain, envelope, filter, fromHz, toHz, resonance, seed, flutterHz));

    private void MixNoise(float start, float duration, float gain, Envelope envelope, FilterKind filter, float fromHz, float toHz, float resonance, int seed, float flutterHz)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var state = (uint)(seed * 747796405 + 2891336453);
        float low = 0f, band = 0f;
        var damping = 1f / Math.Clamp(resonance, 0.5f, 20f);
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = count <= 1 ? 0f : (float)i / (count - 1);
            state = state * 1664525 + 1013904223;
            var white = (state >> 8) / 8388608f - 1f;
            var cutoff = Math.Clamp(fromHz * MathF.Pow(ratio, progress), 20f, SampleRate * 0.45f);
            var f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            // A state-variable filter run twice per sample stays stable up to the cutoffs used here.
            var high = 0f;
            for (var pass = 0; pass < 2; pass++)
            {
                low += f * 0.5f * band;
                high = white - low - damping * band;
                band += f * 0.5f * high;
            }

            var sample = filter switch
            {
                FilterKind.LowPass => low,
                FilterKind.HighPass => high,
                FilterKind.BandPass => band,
                _ => white,
            };
            if (flutterHz > 0f)
            {
                var grain = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * flutterHz * t + 3f * MathF.Sin(7.1f * t));
                sample *= grain * grain;
            }

            Add(first + i, sample * gain * envelope.At(t, duration));
        }
    }

    /// <summary>Mixes ready-made samples in from <paramref name="start"/> seconds.</summary>
    public SoundSynthesizer Paste(ReadOnlySpan<float> samples, float start = 0f)
    {
        var copy = samples.ToArray();
        return Keep(() => MixPaste(copy, start));
    }

    /// <summary>Mixes another sound in from <paramref name="start"/> seconds, reading its samples only when this one is mixed.</summary>
    public SoundSynthesizer Paste(SynthesizedSound sound, float start = 0f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        return Keep(() => MixPaste(sound.Samples, start));
    }

    private void MixPaste(float[] samples, float start)
    {
        var first = (int)(start * SampleRate);
        for (var i = 0; i < samples.Length; i++) Add(first + i, samples[i]);
    }

    /// <summary>Repeats the whole buffer after <paramref name="delaySeconds"/>, each repeat <paramref name="decay"/> of the one before.</summary>
    public SoundSynthesizer Echo(float delaySeconds, float decay, float wetMix) => Keep(() => MixEcho(delaySeconds, decay, wetMix));

    private void MixEcho(float delaySeconds, float decay, float wetMix)
    {
        var delay = Math.Max(1, (int)(delaySeconds * SampleRate));
        var dry = (float[])_buffer.Clone();
        var feedback = new float[_buffer.Length];
        for (var i = 0; i < _buffer.Length; i++)
        {
            var echoed = i >= delay ? dry[i - delay] + decay * feedback[i - delay] : 0f;
            feedback[i] = echoed;
            _buffer[i] = dry[i] + wetMix * echoed;
        }

    }

    /// <summary>A small room: four feedback combs into two all-passes, mixed in at <paramref name="wetMix"/>.</summary>
    public SoundSynthesizer Reverb(float roomSeconds, float wetMix) => Keep(() => MixReverb(roomSeconds, wetMix));

    private void MixReverb(float roomSeconds, float wetMix)
    {
        var dry = (float[])_buffer.Clone();
        var wet = new float[_buffer.Length];
        float[] combTimes = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
        var feedbackGain = MathF.Pow(0.001f, 0.0371f / Math.Max(0.1f, roomSeconds));
        foreach (var time in combTimes)
        {
            var delay = Math.Max(1, (int)(time * SampleRate));
            var line = new float[_buffer.Length];
            float damped = 0f;
            for (var i = 0; i < line.Length; i++)
            {
                var back = i >= delay ? line[i - delay] : 0f;
                damped = damped * 0.3f + back * 0.7f;
                line[i] = dry[i] + feedbackGain * damped;
                wet[i] += back * 0.25f;
            }
        }

        foreach (var time in (float[])[0.005f, 0.0017f])
        {
            var delay = Math.Max(1, (int)(time * SampleRate));
            var input = (float[])wet.Clone();
            for (var i = 0; i < wet.Length; i++)
            {
                var back = i >= delay ? wet[i - delay] : 0f;
                var backIn = i >= delay ? input[i - delay] : 0f;
                wet[i] = -0.7f * input[i] + backIn + 0.7f * back;
            }
        }

        for (var i = 0; i < _buffer.Length; i++) _buffer[i] = dry[i] + wetMix * wet[i];
    }

    /// <summary>
    /// The samples, scaled so the loudest reaches <paramref name="peak"/>; a one-shot gets a few milliseconds of
    /// fade at both ends so it starts and stops without a click.
    /// </summary>
    public float[] Finish(float peak = 0.8f) => Mix(_steps.ToArray(), peak);

    /// <summary>
    /// The sound as <see cref="Finish"/> would give it now, mixed on the first read of its samples (once, from
    /// the calls made so far; later calls do not change it).
    /// </summary>
    public SynthesizedSound Finished(float peak = 0.8f)
    {
        var steps = _steps.ToArray();
        return new SynthesizedSound(_length, SampleRate, () => Mix(steps, peak));
    }

    private SoundSynthesizer Keep(Action step)
    {
        _steps.Add(step);
        return this;
    }

    private float[] Mix(Action[] steps, float peak)
    {
        float[] result;
        lock (_mixing)
        {
            _buffer = new float[_length];
            try
            {
                foreach (var step in steps) step();
                result = _buffer;
            }
            finally
            {
                _buffer = Array.Empty<float>();
            }
        }

        if (!_loop)
        {
            var fade = Math.Min(result.Length / 4, SampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                var k = (float)i / fade;
                result[i] *= k;
                result[^(i + 1)] *= k;
            }
        }

        var max = 0f;
        foreach (var s in result) max = Math.Max(max, MathF.Abs(s));
        if (max > 1e-6f)
        {
            var scale = peak / max;
            for (var i = 0; i < result.Length; i++) result[i] *= scale;
        }

        return result;
    }

    private void Add(int index, float value)
    {
        if (_loop) index = ((index % _buffer.Length) + _buffer.Length) % _buffer.Length;
        else if (index < 0 || index >= _buffer.Length) return;
        _buffer[index] += value;
    }

    private static float Oscillate(Waveform wave, double phase, double step)
    {
        var p = (float)phase;
        var dt = (float)step;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(p, dt);
            case Waveform.Square:
            {
                var square = p < 0.5f ? 1f : -1f;
                square += PolyBlep(p, dt);
                var shifted = p + 0.5f;
                if (shifted >= 1f) shifted -= 1f;
                return square - PolyBlep(shifted, dt);
            }
            default:
                return 0f;
        }
    }

    /// <summary>Softens the jump of a saw or square so high notes do not alias into harsh tones.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Oscillator shapes.</summary>
    public enum Waveform
    {
        Sine,
        Triangle,
        Saw,
        Square,
    }

    /// <summary>Noise filter shapes.</summary>
    public enum FilterKind
    {
        None,
        LowPass,
        HighPass,
        BandPass,
    }

    /// <summary>
    /// An amplitude shape: a linear rise over <see cref="Attack"/>, then an exponential fall (<see cref="Decay"/>
    /// seconds per e-fold) towards <see cref="Sustain"/>, and a linear release over the last <see cref="Release"/>
    /// seconds of the note.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
    {
        /// <summary>A struck sound: a short rise and a fall to silence.</summary>
        public static Envelope Pluck(float attack, float decay) => new(attack, decay, 0f, 0.01f);

        /// <summary>A held sound with soft edges.</summary>
        public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

        public float At(float t, float duration)
        {
            float level;
            if (Attack > 0f && t < Attack) level = t / Attack;
            else if (Decay > 0f) level = Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
            else level = 1f;

            var untilEnd = duration - t;
            if (Release > 0f && untilEnd < Release) level *= Math.Max(0f, untilEnd / Release);
            return level;
        }
    }
}
