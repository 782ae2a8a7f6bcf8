using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The jewel a blaster carries on its head in a jewel heist. Collected (its blaster reached its dock or died), it
/// flies up over the board showing what it is worth, and at the end of its flight that many jewels are added to
/// the player's stars. The flight pays the player, so leaving the level does not stop it: it lands at once.
/// </summary>
public sealed class JewelController : Behaviour
{
    /// <summary>The jewel itself.</summary>
    public Transform? jewelBase;

    /// <summary>The holder that joins the jewel to the blaster.</summary>
    public Transform? jewelConnection;

    /// <summary>The jewel's look.</summary>
    public Renderer? jewelRenderer;

    /// <summary>Where the jewel flies to, from where it starts.</summary>
    public Vector3 flyOffset = new(1.5f, 2f, 0f);

    /// <summary>Growth during the flight.</summary>
    public float flyScaleMultiplier = 1.5f;

    public float flyDuration = 0.5f;

    /// <summary>Its disappearance after the flight.</summary>
    public float shrinkDuration = 0.2f;

    /// <summary>The holder's disappearance.</summary>
    public float connectionShrinkDuration = 0.1f;

    /// <summary>The label showing the amount ("+{0}").</summary>
    public Text? amountText;

    private Sequence? _collectSequence;

    /// <summary>The flight has begun.</summary>
    public bool IsCollected { get; private set; }

    /// <summary>The jewels one carried jewel is worth in the level in play: the difficulty multiplier times the tuning value.</summary>
    public static int AmountPerJewel()
    {
        var difficulty = LevelManager.Instance?.CurrentLevel?.Difficulty ?? LevelDifficulty.Normal;
        return GameExtensions.Multiplier(difficulty) * GameTuning.JewelIncreaseAmountOfPerBlasterJewel;
    }

    /// <summary>The jewel takes one of the jewel palette's materials at random; its label waits hidden.</summary>
    public void Init()
    {
        if (jewelRenderer is not null && JewelHeistColorDataSo.Instance?.GetRandomMaterial() is { } material) jewelRenderer.SharedMaterial = material;
        if (amountText is not null) amountText.GameObject.SetActive(false);
    }

    /// <summary>
    /// The jewel leaves its blaster and flies up along a curve, growing, its holder shrinking away and its label
    /// showing the amount; at the end of the flight the stars grow by the amount (read again then), the jewel
    /// shrinks away and goes. Once only.
    /// </summary>
    public void Collect()
    {
        if (IsCollected) return;
        IsCollected = true;
        Transform.SetParent(null, worldPositionStays: true);
        var jewel = jewelBase ?? Transform;
        OverlayCamera.Instance?.AddTarget(GameObject);
        var start = jewel.Position;
        var end = start + flyOffset;
        var control = new Vector3(start.X + (0.2f * flyOffset.X), start.Y + (1.4f * flyOffset.Y), start.Z + flyOffset.Z);
        if (amountText is not null)
        {
            amountText.GameObject.SetActive(true);
            amountText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", AmountPerJewel());
            amountText.Transform.LocalScale = Vector3.One;
        }

        var sequence = Tween.Sequence()
            .Append(Tween.Float(0f, 1f, flyDuration, t =>
            {
                var u = 1f - t;
                jewel.Position = (u * u * start) + (2f * u * t * control) + (t * t * end);
            }).SetEase(Ease.OutQuad))
            .Join(jewel.ScaleTo(jewel.LocalScale * flyScaleMultiplier, flyDuration).SetEase(Ease.OutQuad));
        if (jewelConnection is not null) sequence.Join(jewelConnection.ScaleTo(0f, connectionShrinkDuration).SetEase(Ease.InBack));
        sequence.AppendCallback(static () => CurrencyManager.Instance?.Jewel.Add(AmountPerJewel()))
            .Append(jewel.ScaleTo(0f, shrinkDuration).SetEase(Ease.InBack))
            .AppendCallback(this, static collected =>
            {
                collected._collectSequence = null;
                if (collected.GameObject.IsAlive()) DestroyImmediate(collected.GameObject);
            });
        _collectSequence = LevelAttempt.TrackToComplete(sequence);
    }

    protected override void OnDestroy()
    {
        // The flight is over or its jewel went with the level; either way nothing more is paid.
        if (_collectSequence is { IsActive: true } running) running.Kill();
    }
}
