using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>Where each kind of blaster burst appears relative to the point it is asked for, in the emitter's turned frame.</summary>
public sealed class BlasterParticleOffsets : Behaviour
{
    public Offset hiddenReveal = new();

    public Offset iceBreak = new();

    public Offset iceHit = new();

    public Offset doubleColorReveal = new();

    public Offset die = new();

    /// <summary>A position in the emitter's frame and a turn in degrees.</summary>
    public sealed class Offset
    {
        public Vector3 position;

        public Vector3 eulerRotation;
    }
}
