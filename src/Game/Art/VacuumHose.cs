using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The vacuum's hose as a chain of segments: it sways gently, and each of the hose material's three bulge
/// properties, while between 0 and 1, swells the segments round that share of the hose (0 at the nozzle, 1 at the
/// body), so a swallowed voxel runs down it as a lump.
/// </summary>
public sealed class VacuumHose : Behaviour
{
    private const float BulgeWidth = 0.09f, BulgeSwell = 0.6f, SwayDegrees = 3f;

    private Quaternion[] _rest = [];

    /// <summary>The hose's bones, from the body to the nozzle, each the parent of the next; they sway.</summary>
    public Transform[] bones = [];

    /// <summary>Each bone's piece of hose, which swells (not the bone, so the swelling stays in its piece).</summary>
    public Transform[] pieces = [];

    public Material? hoseMaterial;

    protected override void Start()
    {
        _rest = new Quaternion[bones.Length];
        for (var i = 0; i < bones.Length; i++) _rest[i] = bones[i].LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (_rest.Length != bones.Length || pieces.Length != bones.Length) return;
        var time = Time.TimeSinceStart;
        for (var i = 0; i < bones.Length; i++)
        {
            // Voxels enter at the nozzle (the last bone) and travel to the body.
            var share = bones.Length > 1 ? 1f - i / (bones.Length - 1f) : 0f;
            var swell = 0f;
            if (hoseMaterial is not null)
            {
                foreach (var property in VacuumBoosterController.ShaderHoseBulgeProps)
                {
                    var progress = hoseMaterial.GetFloat(property);
                    if (progress <= 0f || progress >= 1f) continue;
                    var d = (share - progress) / BulgeWidth;
                    swell += MathF.Exp(-d * d);
                }
            }

            var girth = 1f + BulgeSwell * MathF.Min(1f, swell);
            pieces[i].LocalScale = new Vector3(girth, 1f, girth);
            bones[i].LocalRotation = _rest[i] * Quat.Euler(SwayDegrees * MathF.Sin(time * 2.1f + i * 0.6f), 0f, SwayDegrees * MathF.Sin(time * 1.7f + i * 0.45f));
        }
    }
}
