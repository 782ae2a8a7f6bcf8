using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The flying icons: a burst pops a ring of icons out of its point, swirls them a little and then pulls them,
/// ever faster, onto the counter, where each lands with a small squash; and the booster icons that such bursts
/// carry (magnet, magic wand, bounce, vacuum, cannon), painted once and shared by every game in the process.
/// Sizes are canvas units of the 1080 x 1920 layout.
/// </summary>
public static class FlyingIconArt
{
    public const string TemplateName = "Flying Icons";

    public const int BurstsMadeAhead = 4;

    /// <summary>The longer side of a flying icon.</summary>
    public const float IconSize = 84f;

    private static readonly Color Outline = new(0.16f, 0.1f, 0.36f);

    private static readonly Dictionary<ParticleImageType, Sprite> Icons = new();

    /// <summary>A pooled burst: the emitter and its controller on one rectangle.</summary>
    public static Prefab BurstTemplate() => new(TemplateName, static () =>
    {
        var rect = RectTransform.Create(TemplateName);
        rect.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var emitter = rect.GameObject.AddComponent<UIParticleEmitter>();
        Configure(emitter);
        rect.GameObject.AddComponent<ParticleImageController>().ParticleImage = emitter;
        return rect.GameObject;
    });

    /// <summary>The look and flight every burst shares: out of a ring, a quick swirl, then onto the target.</summary>
    public static void Configure(UIParticleEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        emitter.Duration = 0.35f;
        emitter.RateOverTime = 0f;
        emitter.CountOverDuration = 10;
        emitter.StartLifetime = new MinMaxCurve(0.85f, 1.15f);
        emitter.StartSpeed = new MinMaxCurve(450f, 850f);
        emitter.StartSize = new MinMaxCurve(IconSize);
        emitter.Shape = UIParticleShape.Circle;
        emitter.Radius = 40f;
        emitter.RandomDirection = true;
        emitter.Vortex = new MinMaxCurve(150f);
        emitter.AttractorLerp = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 0.04f), new Keyframe(1f, 1f));
        emitter.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.15f, 1.1f), new Keyframe(0.85f, 1f), new Keyframe(1f, 0.75f));
    }

    /// <summary>One entry per kind: coins fly to <paramref name="coinTarget"/>, boosters wait for their buttons to register.</summary>
    public static ParticleTargetData[] Entries(Transform? coinTarget) =>
        Enum.GetValues<ParticleImageType>().Select(type => new ParticleTargetData
        {
            Type = type,
            Target = type == ParticleImageType.Coin ? coinTarget : null,
            Icon = type == ParticleImageType.Coin ? SpriteLibrary.Current.Get("coin") : BoosterIcon(type),
        }).ToArray();

    /// <summary>The icon of a booster kind, painted on first use.</summary>
    public static Sprite BoosterIcon(ParticleImageType type)
    {
        if (type == ParticleImageType.Coin) throw new ArgumentOutOfRangeException(nameof(type), type, "Coins use the coin sprite.");
        lock (Icons)
        {
            if (Icons.TryGetValue(type, out var painted) && painted.Texture.IsAlive()) return painted;
            painted = Paint(type);
            Icons[type] = painted;
            return painted;
        }
    }

    private static Sprite Paint(ParticleImageType type)
    {
        var p = new SpritePainter(128, 128);
        switch (type)
        {
            case ParticleImageType.Booster1:
                PaintMagnet(p);
                break;
            case ParticleImageType.Booster2:
                PaintWand(p);
                break;
            case ParticleImageType.Booster3:
                PaintBounce(p);
                break;
            case ParticleImageType.Booster4:
                PaintVacuum(p);
                break;
            default:
                PaintCannon(p);
                break;
        }

        var name = "booster_" + type;
        return new Sprite(name, p.ToTexture("sprite:" + name));
    }

    // A red horseshoe with silver poles.
    private static void PaintMagnet(SpritePainter p)
    {
        float Shoe(Vector2 q) => MathF.Min(
            q.Y > 64f ? 100f : SpritePainter.Ring(q, new Vector2(64f, 64f), 34f, 14f),
            MathF.Min(SpritePainter.RoundedBox(q, new Vector2(30f, 86f), new Vector2(14f, 24f), 3f), SpritePainter.RoundedBox(q, new Vector2(98f, 86f), new Vector2(14f, 24f), 3f)));
        p.Fill(q => Shoe(q) - 5f, Outline);
        p.Fill(Shoe, p.VerticalGradient(Color.FromBytes(214, 40, 60), Color.FromBytes(255, 110, 110)));
        foreach (var x in new[] { 30f, 98f })
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(x, 102f), new Vector2(14f, 9f), 3f), p.VerticalGradient(Color.FromBytes(190, 198, 214), Color.White));
    }

    // A stick with a golden star and two sparkles.
    private static void PaintWand(SpritePainter p)
    {
        var star = SpritePainter.StarPoints(new Vector2(84f, 86f), 32f, 14f);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(24f, 22f), new Vector2(76f, 78f), 9f) - 4f, Outline);
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(24f, 22f), new Vector2(76f, 78f), 9f), p.VerticalGradient(Color.FromBytes(110, 70, 200), Color.FromBytes(170, 130, 255)));
        p.Fill(q => SpritePainter.Polygon(q, star) - 4f, Outline);
        p.Fill(q => SpritePainter.Polygon(q, star), p.VerticalGradient(Color.FromBytes(255, 180, 30), Color.FromBytes(255, 235, 120)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(30f, 92f), 7f), Color.White);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(112f, 40f), 5f), Color.White);
    }

    // Two arrows swinging round each other.
    private static void PaintBounce(SpritePainter p)
    {
        var c = p.Center;
        float Arc(Vector2 q, bool upper) => (upper ? q.Y < c.Y + 4f : q.Y > c.Y - 4f) ? 100f : SpritePainter.Ring(q, c, 36f, 9f);
        var upperHead = new[] { new Vector2(86f, 84f), new Vector2(118f, 84f), new Vector2(102f, 56f) };
        var lowerHead = new[] { new Vector2(10f, 44f), new Vector2(42f, 44f), new Vector2(26f, 72f) };
        float Shape(Vector2 q) => MathF.Min(MathF.Min(Arc(q, true), Arc(q, false)), MathF.Min(SpritePainter.Polygon(q, upperHead), SpritePainter.Polygon(q, lowerHead)));
        p.Fill(q => Shape(q) - 5f, Outline);
        p.Fill(Shape, p.VerticalGradient(Color.FromBytes(20, 170, 120), Color.FromBytes(100, 235, 170)));
    }

    // A hose nozzle with a round body.
    private static void PaintVacuum(SpritePainter p)
    {
        float Body(Vector2 q) => MathF.Min(SpritePainter.Circle(q, new Vector2(50f, 58f), 34f), SpritePainter.Capsule(q, new Vector2(70f, 72f), new Vector2(108f, 106f), 10f));
        p.Fill(q => Body(q) - 5f, Outline);
        p.Fill(Body, p.VerticalGradient(Color.FromBytes(40, 120, 230), Color.FromBytes(120, 190, 255)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(50f, 58f), 16f), p.VerticalGradient(Color.FromBytes(190, 198, 214), Color.White));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(40f, 20f), new Vector2(30f, 6f), 5f), Outline);
    }

    // A barrel on a wheel, aimed up and to the right.
    private static void PaintCannon(SpritePainter p)
    {
        float Barrel(Vector2 q) => SpritePainter.Capsule(q, new Vector2(36f, 46f), new Vector2(100f, 92f), 18f);
        p.Fill(q => Barrel(q) - 5f, Outline);
        p.Fill(Barrel, p.VerticalGradient(Color.FromBytes(60, 64, 80), Color.FromBytes(130, 138, 160)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(104f, 95f), 10f), Outline);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(42f, 36f), 24f), Outline);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(42f, 36f), 19f), p.VerticalGradient(Color.FromBytes(170, 100, 40), Color.FromBytes(230, 160, 80)));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(42f, 36f), 6f), Outline);
    }
}
