/*
 * Defines the kinds of step a scene script is made of. The runner passes Tick a frame number that
 * starts at 0 for each step and grows by one per call, until Tick returns true or sets a failure.
 * A failure ends the script whatever Tick returns, and so does an exception.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>One step of a <see cref="SceneScript"/>; <see cref="Tick"/> runs once per frame until it reports done.</summary>
internal abstract class SceneScriptStep
{
    public abstract string Description { get; }

    /// <summary>Advances the step by one frame; a failure message ends the script.</summary>
    public abstract bool Tick(PointerInput pointer, int frame, out string? failure);

    public sealed class Press(Func<Vector2> from, Func<Vector2> to, int frames, string description) : SceneScriptStep
    {
        /// <summary>
        /// Set at frame 0 and kept for the later ticks, so a target that moves meanwhile does not
        /// bend the drag.
        /// </summary>
        private Vector2 _from;
        private Vector2 _to;

        public override string Description => description;

        public override bool Tick(PointerInput pointer, int frame, out string? failure)
        {
            failure = null;
            if (frame == 0)
            {
                _from = from();
                _to = to();
                pointer.Feed(_from, pressed: true);
                return false;
            }

            // With 20 frames, frame 10 gives 0.5, halfway and still pressed; frame 20 gives 1 and
            // releases at the end point. A tap has 1 frame, so it releases on its second tick.
            var t = Math.Min(1f, frame / (float)frames);
            var at = Vector2.Lerp(_from, _to, t);
            var done = frame >= frames;
            pointer.Feed(at, pressed: !done);
            return done;
        }
    }

    public sealed class Wait(int frames) : SceneScriptStep
    {
        public override string Description => $"wait {frames} frames";

        public override bool Tick(PointerInput pointer, int frame, out string? failure)
        {
            failure = null;
            // A wait of 0 is done on its first tick; a wait of 3 takes four, frames 0 to 3.
            return frame >= frames;
        }
    }

    public sealed class Until(Func<bool> condition, string description, int maxFrames) : SceneScriptStep
    {
        public override string Description => "wait until " + description;

        public override bool Tick(PointerInput pointer, int frame, out string? failure)
        {
            failure = null;
            if (condition()) return true;
            // The condition is tested before the limit, so one that first holds on frame maxFrames
            // still passes.
            if (frame < maxFrames) return false;
            failure = $"\"{description}\" still did not hold after {maxFrames} frames";
            return true;
        }
    }

    public sealed class Assertion(Func<bool> condition, string description) : SceneScriptStep
    {
        public override string Description => "check " + description;

        public override bool Tick(PointerInput pointer, int frame, out string? failure)
        {
            failure = condition() ? null : $"\"{description}\" does not hold";
            return true;
        }
    }

    public sealed class Call(Action action, string description) : SceneScriptStep
    {
        public override string Description => description;

        public override bool Tick(PointerInput pointer, int frame, out string? failure)
        {
            failure = null;
            // An exception is left to the runner, which ends the script with this step's
            // description and the message.
            action();
            return true;
        }
    }
}
