using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// The shipped level curve in play order, one recipe a line with what it teaches. Plain boards come first and
/// teach the tap; then each special target and blocker comes in alone and returns later in combinations; a hard
/// or very hard level every few levels, each with an easier replacement for players who keep failing it. Keys
/// follow the position in the list, so a level is put in at its place and the rest move up.
/// </summary>
internal static class Curve
{
    private const ColorType R = ColorType.Red, B = ColorType.Blue, G = ColorType.Green, Y = ColorType.Yellow, P = ColorType.Purple,
        O = ColorType.Orange, W = ColorType.White, K = ColorType.Pink, T = ColorType.Turquoise, N = ColorType.Brown, Black = ColorType.Black;

    private const LevelDifficulty Normal = LevelDifficulty.Normal, Hard = LevelDifficulty.Hard, VeryHard = LevelDifficulty.VeryHard;

    public static IReadOnlyList<LevelRecipe> Levels()
    {
        var levels = new List<LevelRecipe>
        {
            // The tap: one colour, two blasters, five docks.
            Level("cube", Paint(Shapes.Box(2, 2, 2), _ => R), 5, 2, [4], Normal, false, 1),
            // A second colour shows once the first is shot away.
            Level("cube", ByDepth(Shapes.Box(3, 3, 3), B, Y), 5, 2, [13], Normal, false, 2),
            // Two colours side by side: tap the colour that shows.
            Level("pyramid", ByHeight(Shapes.Pyramid(5), G, Y), 5, 3, [8, 10], Normal, false, 3),
            // A first figure, four colours in small parts.
            Level("duck", Figures.Duck().Cells, 5, 3, [10, 15, 20], Normal, true, 104),
            // Three colours in bands over three columns.
            Level("heart", ByHeight(Shapes.Heart(5, 3), K, R, ColorType.DarkRed), 5, 3, [10, 15, 20], Normal, true, 5),
            // Six colours and four columns: the queue starts to matter.
            Level("house", Figures.House().Cells, 5, 4, [10, 15, 20], Normal, true, 106),
            // Red apples dotted over the crown: small colours mixed into a big one.
            Level("tree", Figures.Tree().Cells, 5, 4, [10, 15, 20], Normal, false, 107),
            // The hidden chest: buried in the sand, it opens once the sand before its lock is gone.
            Island(),
            // Plain again, taller: the board turns to show its sides.
            Level("rocket", Figures.Rocket().Cells, 5, 4, [10, 15, 20], Normal, true, 108),
            // Walls: grey stone never breaks; the shots go over and around it.
            Level("castle", Figures.Castle().Cells, 5, 4, [10, 15, 20], Normal, false, 109),
            // Hard: three docks, and a big chest in the keep that its pink blasters wait for.
            Fortress(),
            // Large voxels: one big block takes many hits of its colour.
            Robot(),
            // Thin black edges between big bands, four columns.
            Level("fish", Figures.Fish().Cells, 5, 4, [10, 15, 20], Normal, true, 110),
            // Bombs: a spent bomb blows the voxels around it away.
            Cake(),
            // The flying piggy: a bonus target circling the board that any blaster shoots for free.
            Level("pig", Figures.Pig().Cells, 5, 4, [10, 15, 20], Normal, true, 114, specials: new SoLevelData { FlyingPiggyData = [new FlyingPiggyData { hp = 5 }] }),
            // Four docks; a red chest behind the front, walls at the core and large voxels together.
            CoreSphere(),
            // Five columns: stripes over the body, a colour in every column.
            Level("cat", Figures.Cat().Cells, 5, 5, [10, 15, 20], Normal, true, 112),
            // The shrinking cover: a lid that shrinks a row with every hit.
            Television(),
            // The colour box: it opens after its number of bullets of its colour is fired anywhere.
            Truck(),
            // The ice wrapper: it melts a step each time a blaster leaves the queue.
            Snowman(),
            // Very hard: two docks; white voxels frozen under thick ice and a colour box on a diamond.
            IcyDiamond(),
            // The gift wrapper: a present that stands in the way (scissors open it).
            ChristmasTree(),
            // The shield: a slab that stands in the way (swords break it).
            Knight(),
            // The playpen: its four screws are targets; when they are out it frees what it fences.
            Farm(),
            // Hard: a cover and a playpen on a ring, two docks.
            Ring(),
            // Hard: every special target and blocker on one block, two docks.
            Showcase.Recipe(string.Empty) with { DockCount = 2, Difficulty = Hard, EasierFromAttempt = 3, QueueJitter = HardJitter },
            // A big duck with its wings frozen and a bomb in its back.
            BigDuck(),
            // A mushroom with a chest under its cap and large-voxel spots.
            Mushroom(),
            // Very hard: a big heart with bombs, a playpen and a piggy, one dock: every tap must be the right one.
            BigHeart(),
            // Ropes: two blasters tied together leave the queue together and keep their docks until both are empty.
            Level("cube", ByHeight(Shapes.Box(4, 4, 4), B, Y, R), 5, 4, [8, 12], Normal, true, 301) with { Mechanics = new BlasterMechanics(RopePairs: 2) },
            // Ice on blasters: a frozen blaster thaws a step each time another blaster leaves the queue.
            Level("pyramid", ByHeight(Shapes.Pyramid(7), G, O, W), 5, 4, [8, 12], Normal, true, 302) with { Mechanics = new BlasterMechanics(Ice: 3) },
            // Chains: chained blasters wait until all of them stand in the front row, then the chain breaks.
            Level("sphere", Paint(Shapes.Sphere(3), c => Quadrant(c, P, Y, T, R)), 5, 4, [8, 12], Normal, true, 303) with { Mechanics = new BlasterMechanics(ChainPairs: 2) },
            // Ropes and ice together.
            Level("cube", ByHeight(Shapes.Box(4, 4, 4), B, Y, R), 5, 4, [8, 12], Normal, true, 201) with { Mechanics = new BlasterMechanics(RopePairs: 2, Ice: 3) },
            // Colour barrels: a barrel opens once enough blasters of its colour have left the queue.
            Level("heart", ByHeight(Shapes.Heart(6, 3), K, R, W), 5, 4, [8, 12], Normal, true, 304) with { Mechanics = new BlasterMechanics(Barrels: 2) },
            // Chains and barrels together.
            Level("pyramid", ByHeight(Shapes.Pyramid(7), G, O, W), 5, 4, [8, 12], Normal, true, 202) with { Mechanics = new BlasterMechanics(ChainPairs: 2, Barrels: 2) },
            // Traps: a trap opens and shuts each time a blaster leaves the queue; tap it while it is open.
            Level("cube", ByDepth(Shapes.Box(5, 5, 5), O, P, G), 5, 4, [8, 12], Normal, true, 305) with { Mechanics = new BlasterMechanics(Traps: 3) },
            // Hidden blasters: their colour shows once they come to the front row.
            Level("rocket", Figures.Rocket().Cells, 5, 4, [10, 15, 20], Normal, true, 306) with { Mechanics = new BlasterMechanics(Hidden: 3) },
            // Traps and hidden blasters together.
            Level("sphere", Paint(Shapes.Sphere(3), c => Quadrant(c, P, Y, T, R)), 5, 4, [8, 12], Normal, true, 203) with { Mechanics = new BlasterMechanics(Traps: 3, Hidden: 3) },
            // Generators: a dispenser offers its blasters one after another from the front row.
            Level("heart", ByHeight(Shapes.Heart(6, 3), K, R, W), 5, 4, [8, 12], Normal, true, 307) with { Mechanics = new BlasterMechanics(Generators: 1) },
            // Pilot blasters: they fly to the pilot docks beside the board instead of the dock row.
            Level("fish", Figures.Fish().Cells, 5, 4, [10, 15, 20], Normal, true, 308) with { Mechanics = new BlasterMechanics(Pilots: 2) },
            // Hammers: a hammer in the front row knocks down walls.
            ToolLevels.Hammers(),
            // A key opens the lock that shuts a column.
            ToolLevels.KeyAndLock(),
            // A stop sign holds its column until enough blasters have left the queue.
            ToolLevels.StopSign(),
            // Hammers, a key, a lock and a stop sign together.
            ToolLevels.WalledHouse(),
            // Scissors cut gift wrappers open.
            ToolLevels.Scissors(),
            // A sword breaks a shield a point at a time.
            ToolLevels.Swords(),
            // Scissors and swords together on a gift box and a shield.
            ToolLevels.GiftAndShield(),
            // Propellers blast the voxels around the first one they reach.
            ToolLevels.Propellers(),
            // A machete frees the ivy-locked dock.
            ToolLevels.Machete(),
            // Propellers and a machete together.
            ToolLevels.PropellerBall() with { Difficulty = Normal },
            // A generator and pilots together.
            Level("heart", ByHeight(Shapes.Heart(6, 3), K, R, W), 5, 4, [8, 12], Normal, true, 204) with { Mechanics = new BlasterMechanics(Generators: 1, Pilots: 2) },
            // The finale: the heaviest board, about five thousand voxels: a ringed planet with bombs at its poles and a piggy.
            Planet(),
        };

        return levels.Select((recipe, i) => recipe with { Key = $"level-{i + 1:000}", OffersMeteorShower = i + 1 >= FirstMeteorShowerLevel }).ToList();
    }

    /// <summary>The level played in place of the round-mode level when the custom round level is switched on.</summary>
    public static LevelRecipe CustomRound() =>
        new(LevelManager.CustomRoundLevelKey, "sphere", Paint(Shapes.Sphere(3), c => Quadrant(c, ColorType.Golden, R, ColorType.Golden, B)), 5, 4, [10, 15], Hard, false, 99);

    private static LevelRecipe Level(string shape, Dictionary<Vector3Int, ColorType> cells, int docks, int columns, int[] chunks, LevelDifficulty difficulty, bool loop, int seed,
        int? easierFrom = null, SoLevelData? specials = null) =>
        new(string.Empty, shape, specials is null ? cells : Without(cells, specials), docks, columns, chunks, difficulty, loop, seed, easierFrom, specials, Jitter(difficulty));

    /// <summary>Harder levels deal their queues further out of the order in which colours come into view.</summary>
    private static double Jitter(LevelDifficulty difficulty) => difficulty switch
    {
        LevelDifficulty.Hard => HardJitter,
        LevelDifficulty.VeryHard => VeryHardJitter,
        _ => 1.5,
    };

    private const double HardJitter = 4, VeryHardJitter = 8;

    /// <summary>The meteor-shower pre-booster's unlock level (content/settings/PreBoosterSo.json): every level from it on offers the shower.</summary>
    private const int FirstMeteorShowerLevel = 20;

    private static LevelRecipe Robot() => Level("robot", Figures.Robot().Cells, 5, 4, [10, 15, 20], Normal, false, 111, specials: new SoLevelData
    {
        LargeVoxelData =
        [
            Blocks.Large(Y, 6, new(-1, 5, 2), new(1, 7, 2)),
            Blocks.Large(R, 4, new(-5, 3, -1), new(-4, 4, 0)),
            Blocks.Large(R, 4, new(4, 3, -1), new(5, 4, 0)),
        ],
    });

    private static LevelRecipe Cake() => Level("cake", Figures.Cake().Cells, 5, 4, [10, 15, 20], Normal, true, 113, specials: new SoLevelData
    {
        BombData = [Blocks.Bomb(Black, 3, new(-1, 1, 3), new(0, 2, 4)), Blocks.Bomb(Black, 3, new(3, 4, -1), new(4, 5, 0))],
    });

    private static LevelRecipe Island() => Level("island", Figures.Island().Cells, 5, 4, [10, 15, 20], Normal, false, 115, specials: new SoLevelData
    {
        HiddenChestData = [Blocks.Chest(R, 4, new(-2, 0, 1), new(2, 2, 3))],
    });

    private static LevelRecipe CoreSphere() => Level("sphere", SphereWithCore(5, T, B, G), 4, 5, [8, 10], Normal, true, 116, specials: new SoLevelData
    {
        LargeVoxelData = [Blocks.Large(P, 5, new(3, 0, 3), new(3, 1, 4)), Blocks.Large(O, 5, new(-1, 5, -1), new(0, 5, 0))],
        HiddenChestData = [Blocks.Chest(R, 30, new(-2, 1, 1), new(2, 3, 3))],
    });

    private static LevelRecipe Television() => Level("television", Figures.Television().Cells, 5, 4, [10, 15, 20], Normal, false, 117, specials: new SoLevelData
    {
        ShrinkingCoverData = [Blocks.Cover(T, 5, new(-3, 2, 1), new(1, 6, 3))],
    });

    /// <summary>The truck's bed is a tub of walls holding green melons under a yellow colour-box lid.</summary>
    private static LevelRecipe Truck()
    {
        var truck = Figures.Truck().Box(-7, 2, -2, 3, 5, 2, ColorType.None).Carve(new(-6, 2, -1), new(2, 5, 1)).Box(-6, 2, -1, 2, 4, 1, G);
        return Level("truck", truck.Cells, 5, 4, [10, 15, 20], Normal, true, 118, specials: new SoLevelData
        {
            ColorBoxData = [Blocks.ColorBox(Y, 5, new(-6, 5, -1), new(2, 5, 1))],
        });
    }

    private static LevelRecipe Snowman() => Level("snowman", Figures.Snowman().Cells, 5, 4, [10, 15, 20], Normal, true, 119, specials: new SoLevelData
    {
        IceWrapperData = [Blocks.Ice(3, new(-2, 14, -2), new(2, 17, 2))],
    });

    private static LevelRecipe Fortress() => Level("castle", Figures.Castle().Cells, 3, 5, [10], Hard, false, 120, easierFrom: 3, specials: new SoLevelData
    {
        HiddenChestData = [Blocks.Chest(K, 30, new(-2, 5, -1), new(2, 7, 1))],
    });

    private static LevelRecipe ChristmasTree() => Level("christmas tree", Figures.ChristmasTree().Cells, 5, 4, [10, 15, 20], Normal, true, 121, specials: new SoLevelData
    {
        GiftWrapperData = [Blocks.Gift(new(2, 0, 2), new(4, 2, 4)), Blocks.Gift(new(-5, 0, -1), new(-3, 1, 1))],
    });

    private static LevelRecipe Knight() => Level("knight", Figures.Knight().Cells, 5, 4, [10, 15, 20], Normal, false, 122, specials: new SoLevelData
    {
        ShieldData = [Blocks.Shield(2, new(-8, 3, 3), new(-3, 10, 3))],
    });

    private static LevelRecipe Farm() => Level("farm", Figures.Farm().Cells, 5, 5, [10, 15, 20], Normal, true, 123, specials: new SoLevelData
    {
        PlaypenData = [Blocks.Playpen(3, new(1, 0, -1), new(7, 4, 3), [R, Y, B, Y])],
    });

    private static LevelRecipe IcyDiamond()
    {
        var cells = ByHeight(Shapes.Diamond(5), T, B, P, K, R);
        foreach (var cell in Blocks.Cells(new(-2, -2, 2), new(2, 2, 4)).Where(cells.ContainsKey)) cells[cell] = W;
        return Level("diamond", cells, 2, 5, [10], VeryHard, true, 124, easierFrom: 2, specials: new SoLevelData
        {
            IceWrapperData = [Blocks.Ice(10, new(-2, -2, 2), new(2, 2, 4))],
            ColorBoxData = [Blocks.ColorBox(R, 8, new(-1, 4, -1), new(1, 5, 1))],
        });
    }

    private static LevelRecipe BigDuck() => Level("duck", Figures.Duck(1.6f).Cells, 5, 5, [15, 20, 25], Normal, true, 126, specials: new SoLevelData
    {
        IceWrapperData = [Blocks.Ice(4, new(-5, -1, 4), new(3, 3, 6)), Blocks.Ice(4, new(-5, -1, -6), new(3, 3, -4), -1)],
        BombData = [Blocks.Bomb(Y, 3, new(-3, 3, -1), new(-2, 4, 0))],
    });

    private static LevelRecipe Ring() => Level("torus", Paint(Shapes.Torus(6, 2), c => Quadrant(c, O, G, B, Y)), 2, 5, [15, 20, 25], Hard, true, 127, easierFrom: 3, specials: new SoLevelData
    {
        ShrinkingCoverData = [Blocks.Cover(P, 5, new(-2, -2, 6), new(2, 2, 7))],
        PlaypenData = [Blocks.Playpen(3, new(5, -1, -1), new(7, 1, 1), [O, G, B, Y], 1)],
    });

    private static LevelRecipe Mushroom() => Level("mushroom", MushroomCells(5, 2, 4, R, W, ColorType.Beige), 5, 4, [15, 20, 25], Normal, true, 128, specials: new SoLevelData
    {
        HiddenChestData = [Blocks.Chest(B, 4, new(-2, 5, 1), new(2, 7, 3))],
        LargeVoxelData = [Blocks.Large(W, 3, new(-4, 6, -1), new(-4, 7, 0)), Blocks.Large(W, 3, new(4, 6, -1), new(4, 7, 0))],
    });

    private static LevelRecipe BigHeart() => Level("heart", ByHeight(Shapes.Heart(8, 5), K, R, P, ColorType.Lilac), 1, 5, [15, 20, 25], VeryHard, true, 133, easierFrom: 2, specials: new SoLevelData
    {
        BombData = [Blocks.Bomb(R, 3, new(-4, 1, 1), new(-3, 2, 2)), Blocks.Bomb(P, 3, new(3, 3, 1), new(4, 4, 2))],
        PlaypenData = [Blocks.Playpen(4, new(-2, -5, 0), new(2, -1, 2), [K, R, P, ColorType.Lilac])],
        FlyingPiggyData = [new FlyingPiggyData { hp = 8 }],
    });

    private static LevelRecipe Planet() => Level("planet", Figures.Planet(12.4f, 3f, 14.5f, 17.5f).Cells, 5, 5, [15, 20, 25], Normal, true, 130, specials: new SoLevelData
    {
        BombData = [Blocks.Bomb(ColorType.Turquoise, 4, new(-1, 11, -1), new(0, 12, 0)), Blocks.Bomb(ColorType.Turquoise, 4, new(-1, -12, -1), new(0, -11, 0))],
        FlyingPiggyData = [new FlyingPiggyData { hp = 10 }],
    });

    /// <summary>The cells without those a special object fills on its own, and without the playpens' screw cells.</summary>
    private static Dictionary<Vector3Int, ColorType> Without(Dictionary<Vector3Int, ColorType> cells, SoLevelData s)
    {
        var taken = Blocks.OwnCells(s).Concat(s.PlaypenData.SelectMany(Blocks.ScrewCells)).ToHashSet();
        return cells.Where(pair => !taken.Contains(pair.Key)).ToDictionary(pair => pair.Key, pair => pair.Value);
    }

    private static Dictionary<Vector3Int, ColorType> Paint(HashSet<Vector3Int> cells, Func<Vector3Int, ColorType> color) => cells.ToDictionary(c => c, color);

    /// <summary>Bands from the bottom up, one colour each.</summary>
    private static Dictionary<Vector3Int, ColorType> ByHeight(HashSet<Vector3Int> cells, params ColorType[] colors)
    {
        int min = cells.Min(c => c.Y), max = cells.Max(c => c.Y);
        return Paint(cells, c => colors[Math.Min(colors.Length - 1, (c.Y - min) * colors.Length / (max - min + 1))]);
    }

    /// <summary>Shells from the outside in, one colour each; the last colour fills the rest.</summary>
    private static Dictionary<Vector3Int, ColorType> ByDepth(HashSet<Vector3Int> cells, params ColorType[] colors)
    {
        int Depth(Vector3Int c)
        {
            var d = 0;
            while (d < colors.Length - 1 && Neighbourhood(c, d + 1).All(cells.Contains)) d++;
            return d;
        }

        return Paint(cells, c => colors[Depth(c)]);
    }

    private static IEnumerable<Vector3Int> Neighbourhood(Vector3Int c, int r)
    {
        for (var i = 1; i <= r; i++)
        {
            foreach (var face in Shapes.Faces) yield return c + (face * i);
        }
    }

    /// <summary>A sphere in two halves around a wall core.</summary>
    private static Dictionary<Vector3Int, ColorType> SphereWithCore(int radius, ColorType left, ColorType right, ColorType middle) =>
        Paint(Shapes.Sphere(radius), c => (c.X * c.X) + (c.Y * c.Y) + (c.Z * c.Z) <= 2 ? ColorType.None : c.Y > 1 ? middle : c.X < 0 ? left : right);

    private static Dictionary<Vector3Int, ColorType> MushroomCells(int cap, int stem, int height, ColorType capColor, ColorType dots, ColorType stemColor)
    {
        var (capCells, stemCells) = Shapes.Mushroom(cap, stem, height);
        var cells = new Dictionary<Vector3Int, ColorType>();
        foreach (var c in stemCells) cells[c] = stemColor;
        foreach (var c in capCells) cells[c] = (Math.Abs(c.X) + Math.Abs(c.Z)) % 4 == 1 && c.Y > height + 1 ? dots : capColor;
        return cells;
    }

    private static ColorType Quadrant(Vector3Int c, ColorType a, ColorType b, ColorType d, ColorType e) =>
        c.X >= 0 ? (c.Z >= 0 ? a : b) : (c.Z >= 0 ? d : e);
}
