using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The level mechanics' icons, as the success panel shows the next feature to come: one picture per mechanic,
/// named in the mechanics' settings file, painted once and shared by every game in the process. Each is a
/// <see cref="Size"/>-pixel square with a transparent background, in the mechanic's own colours with a dark
/// outline like the shell's icons, so it also reads as a silhouette under the panel's dark fill. The board's
/// mechanics are painted in MechanicIcons.Board.cs, the queue's and the tools' in MechanicIcons.Queue.cs, and the
/// blaster creature several of them show in MechanicIcons.Creature.cs.
/// </summary>
public static partial class MechanicIcons
{
    /// <summary>Pixels along each side of an icon.</summary>
    public const int Size = 256;

    public const string HiddenChest = "mechanic_hidden_chest";
    public const string Walls = "mechanic_walls";
    public const string LargeBlock = "mechanic_large_block";
    public const string Bomb = "mechanic_bomb";
    public const string FlyingPiggy = "mechanic_flying_piggy";
    public const string ShrinkingCover = "mechanic_shrinking_cover";
    public const string ColorBox = "mechanic_color_box";
    public const string Ice = "mechanic_ice";
    public const string Gift = "mechanic_gift";
    public const string Shield = "mechanic_shield";
    public const string Playpen = "mechanic_playpen";
    public const string Rope = "mechanic_rope";
    public const string Chain = "mechanic_chain";
    public const string ColorBarrel = "mechanic_color_barrel";
    public const string Trap = "mechanic_trap";
    public const string HiddenBlaster = "mechanic_hidden_blaster";
    public const string Generator = "mechanic_generator";
    public const string Pilot = "mechanic_pilot";
    public const string Hammer = "mechanic_hammer";
    public const string KeyAndLock = "mechanic_key_and_lock";
    public const string StopSign = "mechanic_stop_sign";
    public const string Scissors = "mechanic_scissors";
    public const string Sword = "mechanic_sword";
    public const string Propeller = "mechanic_propeller";
    public const string Machete = "mechanic_machete";

    private static readonly Color OutlineColor = new(0.16f, 0.1f, 0.36f);

    /// <summary>The near-black of pupils, mouths, keyholes and muzzles.</summary>
    private static readonly Color Ink = new(0.1f, 0.09f, 0.2f);

    /// <summary>The translucent white of highlights on shiny parts.</summary>
    private static readonly Color Gloss = new(1f, 1f, 1f, 0.55f);

    /// <summary>The bright steel and the gold of the tools, also on the pilot blaster's goggles and propeller.</summary>
    private static readonly Color ToolSteel = new(0.84f, 0.88f, 0.95f);

    private static readonly Color ToolGold = new(1f, 0.78f, 0.2f);

    // Painted icons never change; games on other threads may ask at the same time, hence the lock. An icon is kept
    // while something shows it: the tutorials' clips stamp many of them once, and then need them no more.
    private static readonly HeldSprites Cache = new();

    private static readonly Lazy<Dictionary<string, Func<SpritePainter, SpritePainter>>> Painters = new(static () =>
    {
        var painters = new Dictionary<string, Func<SpritePainter, SpritePainter>>(StringComparer.Ordinal);
        foreach (var (name, paint) in BoardPainters()) painters.Add(name, paint);
        foreach (var (name, paint) in QueuePainters()) painters.Add(name, paint);
        return painters;
    });

    /// <summary>Every icon's name.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Value.Keys;

    /// <summary>Makes every icon reachable by its name through <paramref name="library"/>, as the settings files name them.</summary>
    public static void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            if (!library.Contains(name)) library.Register(name, () => Get(name));
        }
    }

    /// <summary>The icon of that name (one of the constants above), painted on first use.</summary>
    public static Sprite Get(string name)
    {
        if (!Painters.Value.TryGetValue(name, out var paint)) throw new ArgumentOutOfRangeException(nameof(name), name, "No mechanic icon of that name.");
        lock (Cache)
        {
            if (Cache.TryGet(name, out var painted)) return painted;
            var painter = paint(new SpritePainter(Size, Size));
            painted = new Sprite(name, painter.ToTexture("sprite:" + name));
            Cache.Keep(name, painted);
            return painted;
        }
    }

    /// <summary>A vertical blend from the bottom colour at one height to the top colour at another, held beyond them.</summary>
    private static Func<Vector2, Color> Shade(float bottomY, float topY, Color bottom, Color top) => q => Color.Lerp(bottom, top, (q.Y - bottomY) / (topY - bottomY));

    /// <summary>A vertical blend over one part, from a shade darker at <paramref name="bottom"/> to a tint lighter at <paramref name="top"/>.</summary>
    private static Func<Vector2, Color> Shade(Color color, float bottom, float top) => Shade(bottom, top, Darker(color), Lighter(color));

    /// <summary>The colour of a part shaded along any coordinate: a shade darker at <paramref name="from"/>, a tint lighter at <paramref name="to"/>.</summary>
    private static Color LocalShade(Color color, float at, float from, float to) => Color.Lerp(Darker(color), Lighter(color), (at - from) / (to - from));

    private static Color Darker(Color color) => Color.Lerp(color, Color.Black, 0.18f);

    private static Color Lighter(Color color) => Color.Lerp(color, Color.White, 0.3f);
}
