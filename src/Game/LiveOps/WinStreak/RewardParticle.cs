using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>One reward of a paid chest rising from it: it pops up, waits, rises 250 units and fades on the way.</summary>
public sealed class RewardParticle : Behaviour
{
    public const float Rise = 250f;

    private Sequence? _sequence;
    private bool _captured;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    /// <summary>Where the particle rests: its place in the chest when it first plays.</summary>
    public Vector3 initialPosition { get; private set; }

    /// <summary>The sequence playing now, or null.</summary>
    public Sequence? Playing => _sequence is { IsActive: true } ? _sequence : null;

    /// <summary>Plays the particle for <paramref name="reward"/>.</summary>
    public void Play(ShopBundleSO.BundleOfferDetails reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _sequence?.Kill();
        if (!_captured)
        {
            initialPosition = Transform.LocalPosition;
            _captured = true;
        }

        Transform.LocalPosition = initialPosition;
        Transform.LocalScale = Vector3.Zero;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        if (icon is not null) icon.Sprite = SpriteLibrary.Current.Get(reward.icon);
        if (info is not null) info.Value = string.IsNullOrWhiteSpace(reward.info) ? "x" + reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : reward.info;
        GameObject.SetActive(true);
        var sequence = Tween.Sequence()
            .Append(Transform.ScaleTo(1f, 0.25f))
            .AppendInterval(0.25f)
            .Append(Transform.LocalMoveTo(initialPosition + new Vector3(0f, Rise, 0f), 1f));
        if (canvasGroup is not null)
        {
            var group = canvasGroup;
            sequence.Insert(1f, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f));
        }

        _sequence = sequence.OnComplete(() => GameObject.SetActive(false)).SetLink(GameObject);
    }
}
