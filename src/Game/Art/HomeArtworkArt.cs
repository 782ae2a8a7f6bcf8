/*
 * Paints small voxel scenes into 512-pixel pictures and hands them out as sprites, either directly
 * or through a catalogue reader. A request goes to Paint, which looks for a cached sprite by scene
 * and name, then for a cached picture by scene, and only then builds and paints the scene. Each
 * scene method starts from the shared Island and places houses, trees, water and other pieces on
 * it. In these scenes x and y run across the ground, z runs upwards, the ground layer is z = 0 and
 * objects start at z = 1.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The home screen's artworks: each journey city is a floating voxel island seen from above at an angle, with a
/// soft shadow under it. The asset catalogue hands them out by key; an entry's text names the scene
/// (<c>{"scene": "meadow"}</c>), and the reader paints it.
/// </summary>
public static class HomeArtworkArt
{
    /// <summary>The catalogue reader type of an artwork.</summary>
    public const string ReaderType = "HomeArtwork";

    /// <summary>
    /// Catalogue entries name scenes by these exact strings, so renaming one breaks the entries
    /// that use it.
    /// </summary>
    public const string Meadow = "meadow";
    public const string Harbor = "harbor";
    public const string Frost = "frost";
    public const string Dunes = "dunes";
    public const string League = "league";

    public const int Size = 512;

    /// <summary>
    /// The margins above the cache are measured from the finished paintings, so a change to this
    /// value or to a scene's layout means measuring them again.
    /// </summary>
    private const float Cube = 19f;

    /// <summary>
    /// The reader accepts only names in this list. A new scene needs an entry here, a case in
    /// PaintNew and its margins; without margins the padding falls back to zero.
    /// </summary>
    public static IReadOnlyList<string> Scenes { get; } = [Meadow, Harbor, Frost, Dunes, League];

    // An artwork never changes once painted, so every game in the process shares it (games may run on other threads).
    private static readonly Dictionary<(string Scene, string Name), Sprite> Painted = new();

    // The empty margins of each scene's painting (left, bottom, right, top, in pixels), two pixels short of what it
    // paints so that filtering at the drawn edge still meets only empty pixels: the sprite leaves them out of what is
    // drawn (the home page's artwork is about a quarter of a million pixels of the screen, near half of them empty).
    private static readonly Dictionary<string, Vector4> Margins = new(StringComparer.Ordinal)
    {
        [Meadow] = new(55f, 0f, 55f, 128f),
        [Harbor] = new(55f, 0f, 0f, 24f),
        [Frost] = new(55f, 0f, 55f, 138f),
        [Dunes] = new(55f, 0f, 55f, 138f),
        [League] = new(55f, 0f, 55f, 138f),
    };

    // One picture a scene: a city's journey icon and its home artwork are the same 1 MB painting under two names.
    private static readonly Dictionary<string, Texture> Pictures = new(StringComparer.Ordinal);

    /// <summary>Lets <paramref name="catalog"/> build artworks from their entries.</summary>
    public static void RegisterReader(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.RegisterReader(new Reader());
    }

    /// <summary>The artwork of a scene (one of <see cref="Scenes"/>), painted on its first request.</summary>
    public static Sprite Paint(string scene, string name)
    {
        // The lock guards both dictionaries and is held while painting, so two threads asking for
        // the same scene cannot paint it twice; the second waits and finds the result.
        lock (Painted)
        {
            // A cached sprite counts only while its texture is alive; once that is destroyed, the
            // sprite is made anew.
            if (Painted.TryGetValue((scene, name), out var painted) && painted.Texture.IsAlive()) return painted;
            // Two names for one scene get two sprites over one picture, so only the first of them
            // pays for the painting.
            if (!Pictures.TryGetValue(scene, out var picture) || !picture.IsAlive())
            {
                picture = PaintNew(scene);
                Pictures[scene] = picture;
            }

            painted = new Sprite(name, picture, padding: Margins.GetValueOrDefault(scene));
            Painted[(scene, name)] = painted;
            return painted;
        }
    }

    private static Texture2D PaintNew(string scene)
    {
        // The scene is chosen before the painter is created, so an unknown name throws without
        // allocating a picture.
        var world = scene switch
        {
            Meadow => MeadowTown(),
            Harbor => SeasideHarbor(),
            Frost => FrostPeak(),
            Dunes => SunnyDunes(),
            League => TrophyIsland(),
            _ => throw new ArgumentOutOfRangeException(nameof(scene), scene, "No home artwork scene of that name."),
        };
        var painter = new SpritePainter(Size, Size);
        var centre = new Vector2(Size * 0.5f, 26f);
        // The shadow goes in first so that the island covers it. The second, smaller ellipse
        // overlaps the first and darkens the middle, which makes the edge look soft.
        painter.Fill(p => SpritePainter.Ellipse(p, centre, new Vector2(160f, 24f)), new Color(0.1f, 0.05f, 0.3f, 0.16f));
        painter.Fill(p => SpritePainter.Ellipse(p, centre, new Vector2(100f, 15f)), new Color(0.1f, 0.05f, 0.3f, 0.12f));
        world.Paint(painter, Cube, new Vector2(Size * 0.5f, 200f));
        return painter.ToTexture("artwork:" + scene);
    }

    // The island every city stands on: a disc of ground, a skirt of earth and a cone of rock under it.
    private static VoxelDiorama Island(int radius, Color ground, Color earth, Color rock, int seed)
    {
        var world = new VoxelDiorama();
        // A fixed seed gives the same island on every run. All noise comes from this one sequence,
        // so an added or removed draw changes every column after it.
        var random = new Random(seed);
        for (var x = -radius; x <= radius; x++)
        {
            for (var y = -radius; y <= radius; y++)
            {
                // The noise only adds to the distance, by up to 0.8, which frays the rim. With
                // radius 8 the cut is at 8.3: the column (8, 0) stays only if its noise is at most
                // 0.3.
                var r = MathF.Sqrt(x * x + y * y) + (float)random.NextDouble() * 0.8f;
                if (r > radius + 0.3f) continue;
                world.Set(x, y, 0, Tint(ground, random, 0.06f));
                for (var k = 1; k <= 8; k++)
                {
                    // The allowed distance shrinks with depth, so the first failing layer ends the
                    // column. With radius 8 the limits are 7.96 at k = 1, 7.04 at k = 2 and 1.24
                    // at k = 7, which tapers the rock to a point.
                    if (r > radius - (k - 1) * 0.8f - k * k * 0.04f) break;
                    world.Set(x, y, -k, Tint(k <= 2 ? earth : rock, random, 0.08f));
                }
            }
        }

        return world;
    }

    private static Color Tint(Color color, Random random, float amount)
    {
        // Maps the draw to between -amount and +amount. A draw of 0.75 with amount 0.06 gives
        // 0.03, a 3 % step towards white; negative values darken.
        var t = ((float)random.NextDouble() - 0.5f) * 2f * amount;
        return t >= 0f ? Color.Lerp(color, Color.White, t) : Color.Lerp(color, Color.Black, -t);
    }

    /// <summary>
    /// The corner (x, y) is the lowest of a 3 by 3 plan. Walls fill z = 1 to floors, the roof slab
    /// lies at floors + 1 and the ridge at floors + 2, so a house of 2 floors is 4 cubes high.
    /// </summary>
    private static void House(VoxelDiorama w, int x, int y, Color wall, Color roof, int floors = 2)
    {
        w.Box(x, y, 1, 3, 3, floors, wall);
        // The door and windows replace wall cubes, so they must follow the wall box. They lie on
        // the +x and +y sides only.
        w.Set(x + 1, y + 2, 1, Color.FromBytes(120, 72, 40));
        w.Set(x + 2, y + 1, floors, Color.FromBytes(120, 190, 255));
        w.Set(x, y + 2, floors, Color.FromBytes(120, 190, 255));
        w.Box(x, y, floors + 1, 3, 3, 1, roof);
        w.Box(x + 1, y, floors + 2, 1, 3, 1, Color.Lerp(roof, Color.Black, 0.1f));
    }

    /// <summary>
    /// Here x and y are the trunk's position and the crown reaches one cube past it on each side.
    /// With the default trunk of 2, leaves fill z = 3 and 4 and the lighter tip is at 5.
    /// </summary>
    private static void Tree(VoxelDiorama w, int x, int y, Color leaves, int trunk = 2)
    {
        w.Box(x, y, 1, 1, 1, trunk, Color.FromBytes(130, 82, 46));
        w.Box(x - 1, y - 1, trunk + 1, 3, 3, 2, leaves);
        w.Set(x, y, trunk + 3, Color.Lerp(leaves, Color.White, 0.15f));
    }

    private static void Pine(VoxelDiorama w, int x, int y, Color leaves, Color cap)
    {
        w.Set(x, y, 1, Color.FromBytes(110, 70, 40));
        w.Box(x - 1, y - 1, 2, 3, 3, 1, leaves);
        w.Box(x - 1, y - 1, 3, 3, 3, 1, Color.Lerp(leaves, Color.White, 0.08f));
        w.Set(x, y, 4, leaves);
        w.Set(x, y, 5, cap);
    }

    /// <summary>
    /// Overwrites the ground layer, so it must come after Island. Cells beyond the disc are set as
    /// well, which lets water run out past the island's rim. Every third diagonal is lighter, as
    /// ripples.
    /// </summary>
    private static void Water(VoxelDiorama w, int x, int y, int width, int depth, Color water)
    {
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < depth; j++) w.Set(x + i, y + j, 0, (i + j) % 3 == 0 ? Color.Lerp(water, Color.White, 0.2f) : water);
        }
    }

    private static VoxelDiorama MeadowTown()
    {
        var w = Island(8, Color.FromBytes(112, 196, 72), Color.FromBytes(156, 104, 62), Color.FromBytes(128, 118, 130), 11);
        // The path replaces ground cubes at z = 0 instead of lying on top of them.
        for (var i = -7; i <= 5; i++) w.Set(i, 1, 0, Color.FromBytes(236, 208, 150));
        House(w, -5, -5, Color.FromBytes(250, 236, 208), Color.FromBytes(228, 76, 64));
        House(w, 0, -6, Color.FromBytes(255, 244, 226), Color.FromBytes(66, 136, 236), 3);
        House(w, 3, 3, Color.FromBytes(250, 232, 200), Color.FromBytes(248, 168, 48));
        Tree(w, -4, 4, Color.FromBytes(70, 170, 70));
        Tree(w, 5, -2, Color.FromBytes(84, 184, 76), 3);
        Tree(w, -1, 5, Color.FromBytes(60, 156, 66));
        Water(w, -7, -1, 3, 2, Color.FromBytes(74, 170, 240));
        foreach (var (x, y, color) in new[] { (2, -2, ShellArt.Pink), (-2, 3, ShellArt.Yellow), (6, 2, ShellArt.Pink), (-6, 3, ShellArt.Yellow), (1, 6, Color.White) })
        {
            w.Set(x, y, 1, color);
        }

        return w;
    }

    private static VoxelDiorama SeasideHarbor()
    {
        var w = Island(8, Color.FromBytes(246, 220, 150), Color.FromBytes(200, 150, 90), Color.FromBytes(120, 124, 146), 23);
        // This sea reaches the corner (7, -8), well outside the disc of radius 8, so this scene
        // spreads wider than a round island would.
        Water(w, 1, -8, 7, 6, Color.FromBytes(60, 160, 236));
        // The pier runs from x = -1 to 3 at z = 1: two cubes over sand, then three over the
        // water's nearest row.
        for (var i = 0; i < 5; i++) w.Set(-1 + i, -3, 1, Color.FromBytes(170, 112, 64));
        // Even layers are red and odd ones white, so the tower begins and ends in white below its
        // lamp at z = 8.
        for (var z = 1; z <= 7; z++) w.Box(-5, -5, z, 2, 2, 1, z % 2 == 0 ? Color.FromBytes(232, 70, 64) : Color.White);
        w.Box(-5, -5, 8, 2, 2, 1, Color.FromBytes(255, 220, 60));
        w.Set(-5, -5, 9, Color.FromBytes(232, 70, 64));
        House(w, 1, 2, Color.FromBytes(250, 250, 250), Color.FromBytes(50, 150, 230));
        House(w, -5, 2, Color.FromBytes(255, 238, 214), Color.FromBytes(240, 110, 80));
        w.Box(4, -6, 1, 2, 1, 1, Color.FromBytes(232, 70, 64));
        w.Set(4, -6, 2, Color.White);
        w.Box(5, 3, 1, 1, 1, 3, Color.FromBytes(150, 100, 56));
        w.Box(4, 2, 4, 3, 3, 1, Color.FromBytes(80, 190, 90));
        return w;
    }

    private static VoxelDiorama FrostPeak()
    {
        var w = Island(8, Color.FromBytes(246, 250, 255), Color.FromBytes(176, 206, 236), Color.FromBytes(120, 130, 160), 37);
        // A stepped peak centred on (-4, -4): 5 by 5, then 3 by 3 for two layers, then a single
        // cube.
        w.Box(-6, -6, 1, 5, 5, 1, Color.FromBytes(236, 242, 252));
        w.Box(-5, -5, 2, 3, 3, 2, Color.FromBytes(226, 234, 248));
        w.Set(-4, -4, 4, Color.White);
        House(w, 2, -4, Color.FromBytes(176, 116, 70), Color.FromBytes(250, 252, 255));
        Pine(w, -3, 4, Color.FromBytes(40, 130, 90), Color.White);
        Pine(w, 4, 4, Color.FromBytes(46, 140, 96), Color.White);
        Pine(w, 0, 2, Color.FromBytes(36, 120, 84), Color.White);
        Water(w, 3, 0, 3, 2, Color.FromBytes(150, 210, 250));
        // A snowman: two body cubes, a head at z = 3 and an orange nose on its +y side.
        w.Box(-1, -1, 1, 1, 1, 2, Color.White);
        w.Set(-1, -1, 3, Color.White);
        w.Set(-1, 0, 3, Color.FromBytes(255, 140, 40));
        return w;
    }

    private static VoxelDiorama SunnyDunes()
    {
        var w = Island(8, Color.FromBytes(250, 206, 110), Color.FromBytes(220, 150, 80), Color.FromBytes(170, 110, 80), 53);
        // Each level moves in by one cube on every side: widths 7, 5, 3, 1 at z = 1 to 4. The last
        // lands on (-3, -3), where the bright cap goes.
        for (var level = 0; level < 4; level++) w.Box(-6 + level, -6 + level, 1 + level, 7 - level * 2, 7 - level * 2, 1, Color.FromBytes(244, 196, 96));
        w.Set(-3, -3, 5, Color.FromBytes(255, 226, 60));
        Water(w, 2, 2, 3, 3, Color.FromBytes(60, 190, 230));
        w.Box(6, -2, 1, 1, 1, 4, Color.FromBytes(70, 170, 80));
        w.Box(5, -2, 2, 1, 1, 2, Color.FromBytes(70, 170, 80));
        w.Box(-4, 4, 1, 1, 1, 3, Color.FromBytes(70, 170, 80));
        w.Box(-3, 4, 2, 1, 1, 1, Color.FromBytes(70, 170, 80));
        w.Box(5, 3, 1, 1, 1, 3, Color.FromBytes(150, 100, 56));
        w.Box(4, 2, 4, 3, 3, 1, Color.FromBytes(80, 190, 90));
        return w;
    }

    private static VoxelDiorama TrophyIsland()
    {
        var w = Island(8, Color.FromBytes(150, 100, 230), Color.FromBytes(100, 60, 170), Color.FromBytes(80, 60, 130), 71);
        var gold = Color.FromBytes(255, 200, 40);
        w.Box(-2, -2, 1, 5, 5, 1, Color.FromBytes(90, 60, 160));
        w.Box(-1, -1, 2, 3, 3, 1, gold);
        w.Box(0, 0, 3, 1, 1, 2, gold);
        // The cup fills x and y from -1 to 1, so the handles at x = -2 and 2 touch its sides at
        // mid-height, z = 6.
        w.Box(-1, -1, 5, 3, 3, 3, gold);
        w.Set(-2, 0, 6, gold);
        w.Set(2, 0, 6, gold);
        w.Set(0, 0, 8, Color.FromBytes(255, 240, 140));
        return w;
    }

    private sealed class Reader : IAssetReader
    {
        public string TypeName => ReaderType;

        public object Read(string text, CatalogEntry entry)
        {
            var scene = JObject.Parse(text).Value<string>("scene");
            // A missing scene comes back as null and fails here too. The comparison is
            // case-sensitive, so "Meadow" is refused; text that is not valid JSON already throws
            // in the parse above.
            if (string.IsNullOrEmpty(scene) || !Scenes.Contains(scene)) throw new FormatException($"The artwork \"{entry.Key}\" names no known scene (\"{scene}\"); known: {string.Join(", ", Scenes)}.");
            // The entry's key becomes the sprite's name, so entries with different keys can share
            // one scene's picture.
            return Paint(scene, entry.Key);
        }
    }
}
