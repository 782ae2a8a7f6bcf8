namespace VoxelVolley.Floor;

/// <summary>
/// <c>Floor [--triangles T] [--mesh-triangles S] [--merged] [--glyphs G] [--frames N] [--warmup N] [--size WxH]</c>
/// draws the floor in a window and prints its report; <c>Floor compare ...</c> runs the game and the floor in
/// turn and writes their figures into the benchmarks' README (see <see cref="Comparison"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (args.FirstOrDefault() == "compare") return Comparison.Run(CompareOptions.Parse(args.Skip(1).ToArray()));
            return new FloorRun(FloorOptions.Parse(args)).Run();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
