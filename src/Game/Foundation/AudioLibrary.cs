using System.Numerics;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The sound library: one <see cref="AudioGroup"/> per <see cref="SoundType"/>, in value order, over the game's
/// synthesised clips. The destruction sound's group is a <see cref="VoxelBreakAudioGroup"/>.
/// </summary>
public sealed class AudioLibrary : SettingsAsset
{
    /// <summary>The groups, indexed by <see cref="SoundType"/>.</summary>
    [JsonIgnore]
    public AudioGroup[] sounds = CreateDefaultGroups();

    /// <summary>The group of a sound kind.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The library has no group for it.</exception>
    public AudioGroup GetSoundByType(SoundType type)
    {
        var index = (int)type;
        if (index < 0 || index >= sounds.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "The audio library has no group for this sound.");
        return sounds[index];
    }

    /// <summary>
    /// Gives every group its synthesised clip (and the destruction sound its final-hit copy, with the echo
    /// settings given). Groups that already have clips keep them.
    /// </summary>
    public void AttachSynthesisedClips(float echoDelayMs, float echoDecay, float echoWetMix)
    {
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var group = GetSoundByType(type);
            if (group.audioClips.Length == 0) group.audioClips = [GameSoundBank.GetClip(type)];
            if (group is VoxelBreakAudioGroup breakGroup && breakGroup.finalHitClips.Length == 0)
                breakGroup.finalHitClips = [GameSoundBank.GetFinalHitClip(type, echoDelayMs, echoDecay, echoWetMix)];
        }
    }

    /// <summary>The shipped tuning: UI sounds plain, board sounds with a little pitch spread, coins climbing.</summary>
    public static AudioGroup[] CreateDefaultGroups()
    {
        var types = Enum.GetValues<SoundType>();
        var groups = new AudioGroup[types.Length];
        foreach (var type in types)
        {
            AudioGroup group = type == SoundType.VoxelDestruction
                ? new VoxelBreakAudioGroup
                {
                    pitchRange = new Vector2(0.8f, 1.2f),
                    volumeRange = new Vector2(0.8f, 1f),
                    finalHitDelay = 0.15f,
                    finalHitPitch = 0.9f,
                    finalHitVolume = 0.5f,
                    finalHitReverbPreset = AudioReverbPreset.Room,
                    winPitchEscalationEnabled = true,
                }
                : new AudioGroup();
            group.name = type.ToString();
            switch (type)
            {
                case SoundType.CoinArrive or SoundType.CoinCollect:
                    group.pitchRange = new Vector2(1f, 1.5f);
                    group.incrementalPitchSteps = 8;
                    group.incrementalPitchCountdown = 0.3f;
                    break;
                case SoundType.IceBreak or SoundType.LargeVoxelBreak or SoundType.GiftWrapperBreak or SoundType.ColorBoxBreak
                    or SoundType.ChainedShooterBreak or SoundType.PlaypenScrewDestruction or SoundType.PlaypenDestruction
                    or SoundType.ShrinkingCoverHit or SoundType.BlasterMove or SoundType.HammerHit or SoundType.SwordSlash
                    or SoundType.ScissorsCut or SoundType.KeyLock or SoundType.IvyLockDestruction:
                    group.pitchRange = new Vector2(0.94f, 1.06f);
                    group.volumeRange = new Vector2(0.85f, 1f);
                    break;
                case SoundType.PopupSliding:
                    // The whoosh builds up slowly; starting into it lines its peak up with the panel's movement.
                    group.timingOffset = -0.05f;
                    break;
                case SoundType.PreGameMusic or SoundType.InGameMusic:
                    group.volumeRange = new Vector2(0.55f, 0.55f);
                    break;
            }

            groups[(int)type] = group;
        }

        return groups;
    }
}
