using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The procedural pose of one animated model. The animator's state poses add weighted offsets to it every frame
/// (a cross-fade adds both states' shares), and after the frame's animation it sets the model node and the
/// skinned mesh's blend shapes to rest plus those offsets; with its animator off the model rests.
/// </summary>
public sealed class ModelRig : Behaviour
{
    /// <summary>How many blend shapes the poses drive (the first ones of the mesh).</summary>
    public const int DrivenBlendShapes = 3;

    private readonly float[] _weights = new float[DrivenBlendShapes];
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _position;
    private Vector3 _euler;
    private Vector3 _scale;
    private bool _hasRest;

    /// <summary>The node the poses move, turn and scale.</summary>
    public Transform? target;

    /// <summary>The skinned mesh whose first blend shapes the poses drive.</summary>
    public SkinnedMeshRenderer? skin;

    /// <summary>Adds a weighted offset: a move, a turn in degrees and a share of size (0.1 is 10 % bigger).</summary>
    public void Add(float weight, Vector3 position = default, Vector3 euler = default, Vector3 scale = default)
    {
        _position += position * weight;
        _euler += euler * weight;
        _scale += scale * weight;
    }

    /// <summary>Adds a weighted blend-shape weight (0 to 100).</summary>
    public void AddBlend(int index, float value, float weight)
    {
        if ((uint)index < DrivenBlendShapes) _weights[index] += value * weight;
    }

    protected override void Awake() => CaptureRest();

    private void CaptureRest()
    {
        if (target is null) return;
        _restPosition = target.LocalPosition;
        _restRotation = target.LocalRotation;
        _restScale = target.LocalScale;
        _hasRest = true;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        if (!_hasRest) CaptureRest();
        target.LocalPosition = _restPosition + _position;
        target.LocalRotation = _restRotation * Quat.Euler(_euler);
        target.LocalScale = _restScale * (Vector3.One + _scale);
        if (skin is not null)
        {
            var count = Math.Min(DrivenBlendShapes, skin.BlendShapeCount);
            for (var i = 0; i < count; i++)
            {
                var value = Math.Clamp(_weights[i], 0f, 100f);
                if (MathF.Abs(skin.GetBlendShapeWeight(i) - value) > 0.05f) skin.SetBlendShapeWeight(i, value);
            }
        }

        _position = Vector3.Zero;
        _euler = Vector3.Zero;
        _scale = Vector3.Zero;
        Array.Clear(_weights);
    }

    /// <summary>The rig of an animator's object, for its state poses.</summary>
    public static ModelRig? Of(Animator animator) => animator.GetComponent<ModelRig>();
}
