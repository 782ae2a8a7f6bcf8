namespace VoxelVolley.Engine;

// Placeholder: replaced by the tween engine.
public sealed class TweenManager
{
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
    }

    public void KillAll()
    {
    }
}
