using System.Globalization;

namespace VoxelVolley.Floor;

/// <summary>
/// <c>Floor compare --game PATH [--before PATH [--before-label TEXT]] [--rounds N] [--readme FILE] [--name NAME] [--out DIR] [--only SUBJECT,...]</c>:
/// the game's executable, another build of it run straight before it in each round (and what to call that build),
/// how many alternating rounds, the README whose marked section takes the figures (none: print only), the name of
/// that section, where the raw reports are kept, and which of the subjects to run.
/// </summary>
public sealed record CompareOptions
{
    public required string Game { get; init; }

    /// <summary>An earlier build of the game, measured in the same rounds.</summary>
    public string? Before { get; init; }

    public string BeforeLabel { get; init; } = "before";

    public int Rounds { get; init; } = 3;

    public string? Readme { get; init; }

    public string Name { get; init; } = "latest";

    public string? Out { get; init; }

    public IReadOnlyList<string>? Only { get; init; }

    public static CompareOptions Parse(IReadOnlyList<string> args)
    {
        string? game = null;
        var options = new CompareOptions { Game = "" };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            switch (name)
            {
                case "--game":
                    game = Value();
                    break;
                case "--before":
                    var before = Value();
                    options = options with { Before = File.Exists(before) ? Path.GetFullPath(before) : throw new ArgumentException($"There is no game executable at {before}.") };
                    break;
                case "--before-label":
                    options = options with { BeforeLabel = Value() };
                    break;
                case "--rounds":
                    options = options with
                    {
                        Rounds = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : throw new ArgumentException("--rounds takes a whole number from 1."),
                    };
                    break;
                case "--readme":
                    options = options with { Readme = Value() };
                    break;
                case "--name":
                    var section = Value();
                    if (section.Length == 0 || !section.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) throw new ArgumentException("--name takes letters, digits and '-'.");
                    options = options with { Name = section };
                    break;
                case "--out":
                    options = options with { Out = Value() };
                    break;
                case "--only":
                    options = options with { Only = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    break;
                default:
                    throw new ArgumentException($"Unknown option {name}.");
            }
        }

        if (game is null) throw new ArgumentException("compare needs --game PATH, the game's executable.");
        if (!File.Exists(game)) throw new ArgumentException($"There is no game executable at {game}.");
        return options with { Game = Path.GetFullPath(game) };
    }
}
