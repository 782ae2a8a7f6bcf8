using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The curves a bullet's approach and shrink follow over its flight, for normal shots and for the win sequence.</summary>
public sealed class BulletMovementSettingsSO : SingletonScriptableObject<BulletMovementSettingsSO>
{
    /// <summary>Time over which the normal curves run from 0 to 1.</summary>
    public float normalCurveDuration = 0.2f;

    public float winCurveDuration = 0.12f;

    [JsonIgnore]
    public AnimationCurve? normalMoveSpeedCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    [JsonIgnore]
    public AnimationCurve? winMoveSpeedCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    [JsonIgnore]
    public AnimationCurve? normalScaleSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    [JsonIgnore]
    public AnimationCurve? winScaleSpeedCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
}
