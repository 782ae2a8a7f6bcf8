using System.Globalization;

namespace VoxelVolley.Floor;

/// <summary>What a floor run draws: the triangles, in ellipsoids of what size, merged or not, the glyphs, the window and the frames.</summary>
public sealed record FloorOptions
{
    public int Triangles { get; init; } = 65_000;

    /// <summary>The size of one ellipsoid; without <see cref="Merged"/> each is a draw call of its own.</summary>
    public int MeshTriangles { get; init; } = 300;

    public bool Merged { get; init; }

    /// <summary>One mesh of one ellipsoid drawn as many times as there are ellipsoids, in one instanced call.</summary>
    public bool Instanced { get; init; }

    public int Glyphs { get; init; } = 180;

    public int Frames { get; init; } = 600;

    /// <summary>Frames drawn before the counted ones (the driver compiles and uploads in the first).</summary>
    public int Warmup { get; init; } = 60;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>A PNG of the last frame is written there.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Reads the options of a floor run; a bad one throws <see cref="ArgumentException"/> naming it.</summary>
    public static FloorOptions Parse(IReadOnlyList<string> args)
    {
        var options = new FloorOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            int Number(int min) => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
                ? n
                : throw new ArgumentException($"{name} takes a whole number from {min}.");
            options = name switch
            {
                "--triangles" => options with { Triangles = Number(1) },
                "--mesh-triangles" => options with { MeshTriangles = Number(12) },
                "--merged" => options with { Merged = true },
                "--instanced" => options with { Instanced = true },
                "--glyphs" => options with { Glyphs = Number(0) },
                "--frames" => options with { Frames = Number(1) },
                "--warmup" => options with { Warmup = Number(0) },
                "--size" => WithSize(options, Value()),
                "--screenshot" => options with { Screenshot = Path.GetFullPath(Value()) },
                _ => throw new ArgumentException($"Unknown option {name}."),
            };
        }

        return options;
    }

    private static FloorOptions WithSize(FloorOptions options, string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            return options with { Width = w, Height = h };
        throw new ArgumentException($"--size takes WxH, such as 540x960, not \"{text}\".");
    }
}
