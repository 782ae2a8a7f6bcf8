using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The auto-player's pointing hand, drawn on a screen overlay and moved in screen pixels: it glides on a gentle
/// curve to each blaster the bot taps, shows the pressed picture for the tap and lets go after a short beat.
/// </summary>
public sealed class BotClickHand : Behaviour
{
    /// <summary>A target nearer than this many pixels is reached with a jump, not a glide.</summary>
    public const float SameSpotThreshold = 30f;

    public Image? image;

    /// <summary>The resting picture.</summary>
    public Sprite? released;

    /// <summary>The picture shown while the hand presses.</summary>
    public Sprite? pressed;

    /// <summary>Seconds of game time a glide takes.</summary>
    public float moveDuration = 0.3f;

    /// <summary>Seconds of game time the pressed picture stays after a tap.</summary>
    public float pressHoldSeconds = 0.2f;

    /// <summary>Where the hand's centre sits from the tapped point, in screen pixels: the fingertip is at the point.</summary>
    public Vector2 tapOffset = new(0f, 45f);

    /// <summary>How far a glide bows out to the side, as a share of its length.</summary>
    public float curveStrength = 0.15f;

    /// <summary>Whether the picture is shown.</summary>
    public bool IsShown => image.IsAlive() && image!.Enabled;

    /// <summary>Whether the pressed picture is the one shown.</summary>
    public bool IsPressed => image.IsAlive() && image!.Sprite is { } shown && ReferenceEquals(shown, pressed);

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void Press() => SetPicture(pressed);

    public void Stop() => SetPicture(released);

    /// <summary>
    /// Glides the resting hand to <paramref name="screenPosition"/> plus <see cref="tapOffset"/>, keeping its depth:
    /// a quadratic curve whose control point is the midpoint pushed sideways by a random share of the distance,
    /// eased in and out over <see cref="moveDuration"/>. A target within <see cref="SameSpotThreshold"/> pixels,
    /// or a duration of 0 or less, places the hand at once.
    /// </summary>
    public IEnumerator MoveTo(Vector2 screenPosition)
    {
        Stop();
        var position = Transform.Position;
        var start = new Vector2(position.X, position.Y);
        var end = screenPosition + tapOffset;
        var depth = position.Z;
        var delta = end - start;
        var distance = delta.Length();
        if (distance < SameSpotThreshold || moveDuration <= 0f)
        {
            Transform.Position = new Vector3(end, depth);
            yield break;
        }

        var side = new Vector2(-delta.Y, delta.X) / distance;
        var sign = GameRandom.Range(0, 2) == 0 ? 1f : -1f;
        var control = (start + end) * 0.5f + side * (distance * curveStrength * GameRandom.Range(0.5f, 1f) * sign);
        var progress = 0f;
        while (true)
        {
            yield return null;
            progress += Time.DeltaTime / moveDuration;
            if (progress >= 1f) break;
            var t = Math.Clamp(progress, 0f, 1f);
            t = t * t * (3f - 2f * t);
            var u = 1f - t;
            var point = u * u * start + 2f * u * t * control + t * t * end;
            Transform.Position = new Vector3(point, depth);
        }

        Transform.Position = new Vector3(end, depth);
    }

    /// <summary>Holds the pressed picture for <see cref="pressHoldSeconds"/>, then shows the resting one.</summary>
    public IEnumerator ReleaseAfterBeat()
    {
        yield return BetterWaitForSeconds.Wait(pressHoldSeconds);
        Stop();
    }

    protected override void Awake() => Stop();

    private void SetShown(bool shown)
    {
        if (image.IsAlive()) image!.Enabled = shown;
    }

    private void SetPicture(Sprite? picture)
    {
        if (image.IsAlive() && picture is not null) image!.Sprite = picture;
    }
}
