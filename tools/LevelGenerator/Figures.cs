using VoxelVolley.Game.Level;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>
/// Recognisable voxel figures, coloured by part. They stand on y (up) and show their front or their side
/// towards +z, the face the board's authored pose turns to the camera; animals look towards +x.
/// </summary>
internal static class Figures
{
    private const ColorType R = ColorType.Red, B = ColorType.Blue, G = ColorType.Green, Y = ColorType.Yellow, P = ColorType.Purple,
        O = ColorType.Orange, W = ColorType.White, K = ColorType.Pink, N = ColorType.Brown, Black = ColorType.Black,
        Gray = ColorType.Gray, DarkGray = ColorType.DarkGray, DarkRed = ColorType.DarkRed, DarkGreen = ColorType.DarkGreen,
        Beige = ColorType.Beige, T = ColorType.Turquoise, Wall = ColorType.None;

    /// <summary>A yellow duck with an orange beak and feet, white wings and black eyes; <paramref name="s"/> scales it.</summary>
    public static Figure Duck(float s = 1f) => new Figure()
        .Ellipsoid(0, 0, 0, 5 * s, 3 * s, 3.5f * s, Y)
        .Ellipsoid(-4.5f * s, 1.8f * s, 0, 1.8f * s, 1.5f * s, 1.5f * s, Y)
        .Sphere(3.5f * s, 4.5f * s, 0, 2.6f * s, Y)
        .Ellipsoid(6.3f * s, 4f * s, 0, 1.6f * s, 0.7f * s, 1.1f * s, O)
        .Ellipsoid(-0.5f * s, 0.5f * s, 3f * s, 2.8f * s, 1.6f * s, 0.9f * s, W)
        .Ellipsoid(-0.5f * s, 0.5f * s, -3f * s, 2.8f * s, 1.6f * s, 0.9f * s, W)
        .Ellipsoid(0.5f * s, -3.2f * s, 1.5f * s, 1.2f * s, 0.8f * s, 0.9f * s, O)
        .Ellipsoid(0.5f * s, -3.2f * s, -1.5f * s, 1.2f * s, 0.8f * s, 0.9f * s, O)
        .PaintSurface(c => c.Y >= (int)(5f * s) && c.Y <= (int)(5f * s) + (s > 1.2f ? 1 : 0) && c.X >= (int)(4f * s) && c.X <= (int)(4.6f * s) && Math.Abs(c.Z) >= 1, Black);

    /// <summary>A white house with a red roof, a brown door, blue windows and a chimney, on a lawn.</summary>
    public static Figure House()
    {
        var f = new Figure().Box(-7, -1, -5, 7, -1, 5, G).Box(-5, 0, -3, 5, 5, 3, W);
        for (var k = 0; k <= 4; k++) f.Box(-6, 6 + k, -4 + k, 6, 6 + k, 4 - k, R);
        return f.Box(-1, 0, 3, 0, 3, 3, N)
            .Box(2, 2, 3, 3, 3, 3, B).Box(-4, 2, 3, -3, 3, 3, B).Box(5, 2, -1, 5, 3, 0, B).Box(-5, 2, -1, -5, 3, 0, B)
            .Box(3, 8, -1, 4, 11, 0, DarkGray);
    }

    /// <summary>An apple tree: a brown trunk, a round green crown dotted with red apples, on a patch of grass.</summary>
    public static Figure Tree() => new Figure()
        .Cylinder(0, 0, 4.5f, -1, -1, DarkGreen)
        .Cylinder(0, 0, 1.3f, 0, 5, N)
        .Sphere(0, 9, 0, 4.5f, G).Sphere(-3.2f, 7, 0, 3f, G).Sphere(3.2f, 7, 0, 3f, G)
        .PaintSurface(c => c.Y > 5 && ((c.X * 7) + (c.Y * 13) + (c.Z * 5) + 1000) % 9 == 0, R);

    /// <summary>A white rocket with a red nose cone and fins, a blue window and an orange and yellow flame.</summary>
    public static Figure Rocket()
    {
        var f = new Figure().Cylinder(0, 0, 2.6f, 0, 10, W).Cone(0, 0, 2.6f, 11, 16, R)
            .PaintSurface(c => c.Z > 0 && (c.X * c.X) + ((c.Y - 7) * (c.Y - 7)) <= 2, B)
            .Paint(c => c.Y == 2 && c.Y <= 10, R);
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            for (var k = 3; k <= 4; k++)
            {
                for (var y = -1; y <= 5 - (2 * (k - 3)); y++) f.Dots(R, (dx * k, y, dz * k));
            }
        }

        return f.Ellipsoid(0, -2, 0, 1.7f, 2.2f, 1.7f, O).Dots(Y, (0, -5, 0), (0, -4, 0), (1, -4, 0), (-1, -4, 0), (0, -4, 1), (0, -4, -1));
    }

    /// <summary>A castle: a ring of stone walls with battlements, purple corner towers with red roofs, a brown gate and a yellow keep on a stone base, under a blue roof with a flag; every voxel stands above the walls, where the camera sees it.</summary>
    public static Figure Castle()
    {
        var f = new Figure().Box(-6, 0, -6, 6, 3, 6, Wall).Carve(new(-5, 0, -5), new(5, 3, 5));
        foreach (var c in f.Cells.Keys.ToArray())
        {
            if (c.Y == 3 && (c.X + c.Z) % 2 == 0) f.Dots(Wall, (c.X, 4, c.Z));
        }

        foreach (var (x, z) in new[] { (-6, -6), (6, -6), (-6, 6), (6, 6) }) f.Cylinder(x, z, 1.6f, 0, 6, P).Cone(x, z, 2.2f, 7, 10, R);
        return f.Box(-1, 0, 6, 1, 2, 6, N)
            .Box(-2, 0, -2, 2, 3, 2, Wall).Box(-2, 4, -2, 2, 9, 2, Y).Cone(0, 0, 3.2f, 10, 13, B)
            .Box(0, 14, 0, 0, 16, 0, Black).Box(1, 15, 0, 2, 16, 0, R);
    }

    /// <summary>A clownfish: orange with white bands edged in black, a tail and fins, looking right.</summary>
    public static Figure Fish() => new Figure()
        .Ellipsoid(0, 0, 0, 6, 3.5f, 2f, O)
        .Ellipsoid(-7, 0, 0, 1.6f, 3f, 0.8f, O)
        .Ellipsoid(0, 3.8f, 0, 2.5f, 1.2f, 0.6f, O)
        .Paint(c => c.X is 2 or -3, W).PaintSurface(c => c.X is 1 or 3 or -2 or -4, Black)
        .PaintSurface(c => c.X == 4 && c.Y == 1 && Math.Abs(c.Z) >= 1, Black);

    /// <summary>A blue robot: dark grey legs and arms, a grey head with red eyes and an antenna; its hands and chest panel are left for large voxels.</summary>
    public static Figure Robot() => new Figure()
        .Box(-2, 0, -1, -1, 3, 1, DarkGray).Box(1, 0, -1, 2, 3, 1, DarkGray)
        .Box(-3, 4, -2, 3, 9, 2, B)
        .Box(-5, 5, -1, -4, 9, 0, DarkGray).Box(4, 5, -1, 5, 9, 0, DarkGray)
        .Box(-2, 10, -2, 2, 13, 2, Gray)
        .Dots(R, (-1, 12, 2), (1, 12, 2)).Box(-1, 11, 2, 1, 11, 2, DarkGray)
        .Box(0, 14, 0, 0, 15, 0, DarkGray).Dots(R, (0, 16, 0))
        .Carve(new(-1, 5, 2), new(1, 7, 2));

    /// <summary>A sitting ginger cat with brown stripes, green eyes, a pink nose, pointed ears and a curled tail.</summary>
    public static Figure Cat()
    {
        var f = new Figure()
            .Ellipsoid(0, 0, 0, 3.5f, 4.5f, 3f, O)
            .Sphere(0, 6, 0.5f, 3f, O)
            .Cone(-1.8f, 0.5f, 1.2f, 8, 10, O).Cone(1.8f, 0.5f, 1.2f, 8, 10, O)
            .Ellipsoid(-1.5f, -4, 2.2f, 1.2f, 0.8f, 1.2f, O).Ellipsoid(1.5f, -4, 2.2f, 1.2f, 0.8f, 1.2f, O)
            .PaintSurface(c => c.Y < 4 && ((c.Y + 10) % 3 == 0), N)
            .Dots(G, (-1, 7, 3), (1, 7, 3)).Dots(K, (0, 6, 4), (0, 5, 3));
        for (var y = -4; y <= 2; y++) f.Dots(O, (4 + (y > 0 ? 1 : 0), y, -2), (5, y, -2));
        return f.Paint(c => c.X >= 4 && c.Y % 2 == 0, N);
    }

    /// <summary>A pink cake in two tiers with white cream, a chocolate layer and a red cherry on top.</summary>
    public static Figure Cake() => new Figure()
        .Cylinder(0, 0, 5, 0, 3, K).Cylinder(0, 0, 3.5f, 4, 6, K)
        .Paint(c => c.Y is 3 or 6, W).Paint(c => c.Y == 1, N)
        .Sphere(0, 8, 0, 1.1f, R);

    /// <summary>A pink pig on four legs with dark red hooves and nostrils, black eyes, ears and a curly tail, looking right.</summary>
    public static Figure Pig()
    {
        var f = new Figure()
            .Ellipsoid(0, 0, 0, 5, 3.5f, 3.2f, K)
            .Sphere(4.5f, 2, 0, 2.8f, K)
            .Ellipsoid(7, 1.5f, 0, 1.4f, 1.3f, 1.5f, K)
            .Box(4, 4, -2, 5, 5, -1, K).Box(4, 4, 1, 5, 5, 2, K)
            .Dots(DarkRed, (8, 1, -1), (8, 1, 1), (8, 2, -1), (8, 2, 1))
            .Dots(Black, (6, 3, 2), (6, 3, -2))
            .Dots(K, (-5, 1, 0), (-6, 2, 0), (-6, 3, 0), (-5, 3, 0));
        foreach (var (x, z) in new[] { (-3f, -1.8f), (-3f, 1.8f), (2.5f, -1.8f), (2.5f, 1.8f) }) f.Cylinder(x, z, 1f, -6, -3, K).Cylinder(x, z, 1f, -6, -6, DarkRed);
        return f;
    }

    /// <summary>A sandy island in the sea with a palm tree; the chest is buried under its front.</summary>
    public static Figure Island() => new Figure()
        .Ellipsoid(0, 0, 0, 7, 3.5f, 6.5f, Beige).Carve(c => c.Y < 0)
        .Cylinder(0, 0, 8.5f, -1, -1, B)
        .Cylinder(-3, -2, 0.8f, 3, 9, N)
        .Ellipsoid(-3, 10, -2, 3.5f, 0.8f, 1f, G).Ellipsoid(-3, 10, -2, 1f, 0.8f, 3.5f, G)
        .Dots(N, (-2, 9, -1), (-4, 9, -1));

    /// <summary>An old television: a brown case on legs with yellow knobs and black antennas; the screen is a cover.</summary>
    public static Figure Television() => new Figure()
        .Box(-5, 0, -3, 5, 8, 3, N)
        .Box(-4, -2, -2, -4, -1, -2, Black).Box(4, -2, -2, 4, -1, -2, Black)
        .Dots(Y, (4, 6, 3), (4, 4, 3))
        .Dots(Black, (-1, 9, 0), (-2, 10, 0), (-3, 11, 0), (1, 9, 0), (2, 10, 0), (3, 11, 0))
        .Carve(new(-3, 2, 1), new(1, 6, 3));

    /// <summary>A truck: a red cab with blue windows and yellow lights on a grey chassis and black wheels; the load is a colour box.</summary>
    public static Figure Truck()
    {
        var f = new Figure().Box(-7, 1, -2, 7, 1, 2, Gray).Box(4, 2, -2, 7, 6, 2, R)
            .Box(5, 4, 2, 6, 5, 2, B).Box(5, 4, -2, 6, 5, -2, B).Box(7, 4, -1, 7, 5, 1, B)
            .Dots(Y, (7, 2, -2), (7, 2, 2)).Box(4, 3, -2, 4, 3, 2, Y);
        foreach (var x in new[] { -5f, 4.5f }) f.CylinderZ(x, 0, 1.6f, 2, 3, Black).CylinderZ(x, 0, 1.6f, -3, -2, Black);
        return f;
    }

    /// <summary>A snowman of three white balls with a black hat, an orange nose, black eyes and buttons, a red scarf and brown stick arms.</summary>
    public static Figure Snowman() => new Figure()
        .Sphere(0, 3, 0, 3.5f, W).Sphere(0, 8, 0, 2.6f, W).Sphere(0, 12, 0, 2.1f, W)
        .Paint(c => c.Y == 10, R)
        .Cylinder(0, 0, 2.2f, 14, 14, Black).Cylinder(0, 0, 1.4f, 15, 17, Black)
        .Box(0, 12, 2, 0, 12, 3, O)
        .Dots(Black, (-1, 13, 1), (1, 13, 1), (0, 9, 2), (0, 7, 2))
        .Box(3, 9, 0, 5, 9, 0, N).Box(-5, 9, 0, -3, 9, 0, N).Dots(N, (6, 10, 0), (-6, 10, 0));

    /// <summary>A Christmas tree: three green tiers with red and blue baubles, a brown trunk and a yellow star.</summary>
    public static Figure ChristmasTree() => new Figure()
        .Cylinder(0, 0, 1, 0, 2, N)
        .Cone(0, 0, 5, 3, 7, G).Cone(0, 0, 4, 6, 10, G).Cone(0, 0, 3, 9, 13, G)
        .PaintSurface(c => c.Y >= 3 && ((c.X * 5) + (c.Y * 3) + (c.Z * 7) + 1000) % 11 == 0, R)
        .PaintSurface(c => c.Y >= 3 && ((c.X * 3) + (c.Y * 7) + (c.Z * 5) + 1000) % 13 == 0, B)
        .Dots(Y, (0, 14, 0), (0, 15, 0), (0, 16, 0), (-1, 15, 0), (1, 15, 0));

    /// <summary>A knight in grey armour with a red tabard and yellow cross, a visor slit and a red plume; the shield stands before his left arm.</summary>
    public static Figure Knight() => new Figure()
        .Box(-2, 0, -1, -1, 4, 1, Gray).Box(1, 0, -1, 2, 4, 1, Gray)
        .Box(-3, 5, -2, 3, 10, 2, Gray).Box(-2, 5, 2, 2, 10, 2, R).Box(0, 6, 2, 0, 9, 2, Y).Box(-1, 8, 2, 1, 8, 2, Y)
        .Box(-5, 6, -1, -4, 10, 1, Gray).Box(4, 6, -1, 5, 10, 1, Gray)
        .Box(-2, 11, -2, 2, 15, 2, Gray).Box(-1, 13, 2, 1, 13, 2, Black)
        .Box(0, 16, -1, 0, 18, 1, R);

    /// <summary>A farm: a red barn with a brown roof on a green meadow, and a white sheep with a black head in the pen before it.</summary>
    public static Figure Farm()
    {
        var f = new Figure().Box(-8, -1, -5, 8, -1, 5, G).Box(-7, 0, -5, -2, 5, -1, R).Box(-5, 0, -1, -4, 2, -1, W);
        for (var k = 0; k <= 3; k++) f.Box(-8 + k, 6 + k, -5, -1 - k, 6 + k, -1, N);
        return f.Ellipsoid(3.5f, 1.8f, 1, 2.6f, 1.6f, 1.6f, W).Sphere(6.2f, 2.6f, 1, 1.1f, Black)
            .Box(2, 0, 1, 2, 0, 1, Black).Box(5, 0, 1, 5, 0, 1, Black);
    }

    /// <summary>
    /// A ringed planet: bands of orange, brown, yellow and white under a turquoise ring. Its ball is a shell
    /// <paramref name="shell"/> cells thick round a hollow, so no voxel lies deeper than the camera can follow.
    /// </summary>
    public static Figure Planet(float radius, float shell, float ringInner, float ringOuter)
    {
        ColorType[] bands = [O, N, Y, W, O, N, Y];
        var inner = (radius - shell) * (radius - shell);
        var f = new Figure().Sphere(0, 0, 0, radius, O).Carve(c => (c.X * c.X) + (c.Y * c.Y) + (c.Z * c.Z) < inner);
        foreach (var cell in f.Cells.Keys.ToArray()) f.Cells[cell] = bands[Math.Clamp((int)((cell.Y + radius) / (2 * radius + 1) * bands.Length), 0, bands.Length - 1)];
        var r = (int)MathF.Ceiling(ringOuter);
        for (var x = -r; x <= r; x++)
        {
            for (var z = -r; z <= r; z++)
            {
                var d = MathF.Sqrt((x * x) + (z * z));
                if (d >= ringInner && d <= ringOuter) f.Dots(T, (x, 0, z));
            }
        }

        return f;
    }
}
