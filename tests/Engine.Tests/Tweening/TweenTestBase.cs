using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Tweening;

/// <summary>A running runtime whose tween manager the tests drive directly, one fixed delta at a time.</summary>
public abstract class TweenTestBase : EngineFixture
{
    protected TweenManager Tweens => Runtime.Tweens;

    /// <summary>Advances scaled and unscaled time alike.</summary>
    protected void Step(float deltaTime, int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tweens.Step(deltaTime, deltaTime);
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A value with a getter and a setter to tween, counting how often it is written.</summary>
    protected sealed class Box
    {
        public Box(float value = 0f) => Value = value;

        public float Value { get; set; }

        public int Writes { get; private set; }

        public Tweener<float> To(float end, float duration) =>
            Tween.To(() => Value, v =>
            {
                Value = v;
                Writes++;
            }, end, duration);
    }
}
