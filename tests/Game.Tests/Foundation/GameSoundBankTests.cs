using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>
/// The synthesised sounds as a listener would judge them: each is audible, none clips, and no two share their
/// length, loudness and brightness. Setting VOXELVOLLEY_SOUND_DUMP to a folder also writes each one as a WAV file
/// there, to listen to or to measure with other tools.
/// </summary>
public sealed class GameSoundBankTests
{
    private static readonly SoundType[] AllTypes = Enum.GetValues<SoundType>();

    private sealed record Features(SoundType Type, float Seconds, float Rms, float Peak, float Centroid);

    private static Features Measure(SoundType type)
    {
        var clip = GameSoundBank.GetClip(type);
        var samples = new float[clip.FrameCount];
        clip.ReadFrames(0, samples);
        var rms = MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);
        var peak = samples.Max(MathF.Abs);
        return new Features(type, clip.Length, rms, peak, SpectralCentroid(samples, clip.Frequency));
    }

    [Fact]
    public void Every_sound_is_audible_short_or_a_modest_loop_and_does_not_clip()
    {
        foreach (var type in AllTypes)
        {
            var clip = GameSoundBank.GetClip(type);
            var features = Measure(type);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.Frequency);
            Assert.True(features.Rms > 0.02f, $"{type} is too quiet: RMS {features.Rms}");
            Assert.InRange(features.Peak, 0.3f, 0.9f);
            if (GameSoundBank.IsMusic(type)) Assert.InRange(features.Seconds, 8f, 16f);
            else Assert.InRange(features.Seconds, 0.03f, 1.2f);
        }
    }

    [Fact]
    public void No_two_sounds_are_alike()
    {
        var measured = AllTypes.Select(Measure).ToList();
        DumpIfAsked(measured);

        foreach (var a in measured)
        {
            foreach (var b in measured)
            {
                if (a.Type >= b.Type) continue;
                var differs = MathF.Abs(a.Seconds - b.Seconds) > 0.015f
                    || MathF.Abs(a.Centroid - b.Centroid) > 0.04f * MathF.Max(a.Centroid, b.Centroid)
                    || MathF.Abs(a.Rms - b.Rms) > 0.1f * MathF.Max(a.Rms, b.Rms);
                Assert.True(differs, $"{a.Type} and {b.Type} sound alike: {a} / {b}");
            }
        }
    }

    [Fact]
    public void Synthesis_is_deterministic_and_loops_have_no_seam()
    {
        Assert.Equal(GameSoundBank.Render(SoundType.Booster), GameSoundBank.Render(SoundType.Booster));

        foreach (var type in new[] { SoundType.PreGameMusic, SoundType.InGameMusic })
        {
            var samples = GameSoundBank.Render(type);
            // The jump from the last sample back to the first is no bigger than the tune's own steps.
            var largestStep = 0f;
            for (var i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, type.ToString());
        }
    }

    [Fact]
    public void The_final_hit_copy_carries_a_tail_of_echo_and_room()
    {
        var dry = GameSoundBank.GetClip(SoundType.VoxelDestruction);
        var wet = GameSoundBank.GetFinalHitClip(SoundType.VoxelDestruction, 180f, 0.15f, 0.45f);
        var samples = new float[wet.FrameCount];
        wet.ReadFrames(0, samples);

        Assert.True(wet.Length > dry.Length + 1f);
        // The echo arrives 180 ms in, after the dry pop has died down.
        var echo = samples.Skip((int)(0.18f * wet.Frequency)).Take((int)(0.05f * wet.Frequency)).Max(MathF.Abs);
        Assert.True(echo > 0.05f, $"echo peak {echo}");
    }

    [Fact]
    public void A_composed_sound_knows_its_length_unmixed_and_mixes_as_the_eager_calls_do()
    {
        var dry = new SoundSynthesizer(0.3f)
            .Tone(SoundSynthesizer.Waveform.Saw, 0f, 0.2f, 300f, 500f, 0.5f, SoundSynthesizer.Envelope.Pluck(0.002f, 0.05f))
            .Noise(0.1f, 0.15f, 0.4f, SoundSynthesizer.Envelope.Pluck(0.001f, 0.03f), SoundSynthesizer.FilterKind.BandPass, 900f, 1500f, seed: 3);
        var composed = dry.Finished(0.7f);
        var wet = new SoundSynthesizer(0.9f).Paste(composed).Echo(0.12f, 0.3f, 0.4f).Reverb(0.8f, 0.3f).Finished(0.8f);
        var eagerDry = dry.Finish(0.7f);
        // Calls after a sound was composed belong to later sounds only.
        dry.Tone(SoundSynthesizer.Waveform.Square, 0f, 0.3f, 100f, 100f, 1f, SoundSynthesizer.Envelope.Pad(0.01f, 0.01f));

        Assert.False(composed.IsMixed);
        Assert.False(wet.IsMixed);
        Assert.Equal(eagerDry.Length, composed.FrameCount);
        Assert.Equal(new SoundSynthesizer(0.9f).FrameCount, wet.FrameCount);

        var eagerWet = new SoundSynthesizer(0.9f).Paste(eagerDry).Echo(0.12f, 0.3f, 0.4f).Reverb(0.8f, 0.3f).Finish(0.8f);
        Assert.Equal(eagerWet, wet.Samples);
        Assert.True(composed.IsMixed);
        Assert.Equal(eagerDry, composed.Samples);
        Assert.NotEqual(eagerDry, dry.Finish(0.7f));
    }

    /// <summary>Power-weighted mean frequency over 2048-sample windows, in Hz.</summary>
    private static float SpectralCentroid(float[] samples, int rate)
    {
        const int size = 2048;
        double weighted = 0, total = 0;
        var re = new double[size];
        var im = new double[size];
        for (var start = 0; start < samples.Length; start += size)
        {
            for (var i = 0; i < size; i++)
            {
                var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                re[i] = start + i < samples.Length ? samples[start + i] * window : 0;
                im[i] = 0;
            }

            Fft(re, im);
            for (var k = 1; k < size / 2; k++)
            {
                var power = re[k] * re[k] + im[k] * im[k];
                weighted += power * k * rate / size;
                total += power;
            }
        }

        return total <= 0 ? 0f : (float)(weighted / total);
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i >= j) continue;
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            for (var i = 0; i < n; i += length)
            {
                for (var k = 0; k < length / 2; k++)
                {
                    var wr = Math.Cos(angle * k);
                    var wi = Math.Sin(angle * k);
                    var a = i + k;
                    var b = a + length / 2;
                    var tr = re[b] * wr - im[b] * wi;
                    var ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }

    private static void DumpIfAsked(List<Features> measured)
    {
        var folder = Environment.GetEnvironmentVariable("VOXELVOLLEY_SOUND_DUMP");
        if (string.IsNullOrWhiteSpace(folder)) return;
        Directory.CreateDirectory(folder);
        using var table = new StreamWriter(Path.Combine(folder, "features.tsv"));
        table.WriteLine("sound\tseconds\trms\tpeak\tcentroid_hz");
        foreach (var f in measured)
        {
            table.WriteLine(FormattableString.Invariant($"{f.Type}\t{f.Seconds:0.000}\t{f.Rms:0.0000}\t{f.Peak:0.000}\t{f.Centroid:0}"));
            WriteWav(Path.Combine(folder, GameSoundBank.ClipName(f.Type) + ".wav"), GameSoundBank.GetClip(f.Type));
        }
    }

    private static void WriteWav(string path, AudioClip clip)
    {
        var samples = new float[clip.FrameCount * clip.Channels];
        clip.ReadFrames(0, samples);
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)clip.Channels);
        writer.Write(clip.Frequency);
        writer.Write(clip.Frequency * clip.Channels * 2);
        writer.Write((short)(clip.Channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var s in samples) writer.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
