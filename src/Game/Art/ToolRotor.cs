using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The spinning part of an animated model (a propeller's blades): the animator's state poses add weighted spin
/// speeds every frame, and after the frame's animation the part turns about its up axis by their sum.
/// </summary>
public sealed class ToolRotor : Behaviour
{
    private float _speed;
    private float _angle;

    /// <summary>The node that spins.</summary>
    public Transform? target;

    /// <summary>Adds a weighted spin speed, in degrees a second.</summary>
    public void Add(float weight, float degreesPerSecond) => _speed += degreesPerSecond * weight;

    protected override void LateUpdate()
    {
        if (target is null) return;
        _angle = (_angle + _speed * Time.DeltaTime) % 360f;
        target.LocalRotation = Quat.Euler(new Vector3(0f, _angle, 0f));
        _speed = 0f;
    }

    /// <summary>The rotor of an animator's object, for its state poses.</summary>
    public static ToolRotor? Of(Animator animator) => animator.GetComponent<ToolRotor>();
}
