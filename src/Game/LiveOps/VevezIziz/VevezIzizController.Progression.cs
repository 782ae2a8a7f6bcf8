using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

// A level result: who is knocked out, what the run becomes, and the record the race screen replays.
public sealed partial class VevezIzizController
{
    /// <summary>
    /// Applies one level result to the run in progress (ignored in any other state, so a late or repeated event
    /// cannot change a finished run): a share of the field drawn by the level's difficulty is knocked out; a win
    /// moves the run one level on, and the seventh pays the prize; a loss fails the run and keeps the field. The
    /// result is saved for the race screen to replay. <paramref name="dropAvatarCount"/> is how many avatars the
    /// screen can drop off its clouds at most.
    /// </summary>
    public static VevezIzizLevelResult? ApplyLevelResult(bool isLevelWin, LevelDifficulty difficulty, int dropAvatarCount)
    {
        if (!IsInProgress) return null;
        var fromLevel = VevezIzizCurrentLevel;
        var fromPlayers = VevezIzizCurrentPlayerCount;
        var toLevel = fromLevel + 1;
        var eliminated = EliminatedPlayerCount(difficulty, fromPlayers);
        var survivors = Math.Max(1, fromPlayers - eliminated);
        var prize = 0;
        if (isLevelWin)
        {
            VevezIzizCurrentLevel = toLevel;
            VevezIzizCurrentPlayerCount = survivors;
            if (toLevel == TotalLevelCount)
            {
                IsJustCompleted = true;
                VevezIzizCurrentState = VevezIzizState.Completed;
                prize = PrizeFor(survivors);
                VevezIzizRewardAmount = prize;
                CurrencyManager.Instance?.IncreaseCurrency(CurrencyType.Coin, prize);
                Log(prize.ToString(CultureInfo.InvariantCulture) + " coins added!");
            }
        }
        else
        {
            VevezIzizCurrentLevel = 0;
            VevezIzizCurrentState = VevezIzizState.Failed;
        }

        var dropping = Math.Max(0, Math.Min(dropAvatarCount, eliminated) - (isLevelWin ? 0 : 1));
        if (IsCrowdJump(fromLevel)) VevezIzizCurrentVisiblePlayerCount = Math.Max(0, VevezIzizCurrentVisiblePlayerCount - dropping);
        SavePendingProgression(fromLevel, fromPlayers, toLevel, survivors, dropping);
        return new VevezIzizLevelResult(isLevelWin, fromLevel, fromPlayers, toLevel, survivors, eliminated, dropping, prize);
    }

    /// <summary>
    /// Players a result knocks out of <paramref name="playerCount"/>: r % of them, r drawn from the difficulty's
    /// range (min included, max not), rounded down; none for a difficulty without a range.
    /// </summary>
    public static int EliminatedPlayerCount(LevelDifficulty difficulty, int playerCount)
    {
        (int Min, int Max)? range = difficulty switch
        {
            LevelDifficulty.Normal => (20, 30),
            LevelDifficulty.Hard => (30, 40),
            LevelDifficulty.VeryHard => (45, 60),
            LevelDifficulty.Nightmare => (65, 85),
            _ => null,
        };
        if (range is not { } r) return 0;
        var percent = GameRandom.Range(r.Min, r.Max);
        return (int)MathF.Floor(percent / 100f * playerCount);
    }

    /// <summary>The prize's share of each survivor: 10000 coins split among them, rounded down.</summary>
    public static int PrizeFor(int survivors) => (int)MathF.Floor(TotalPrize / (float)Math.Max(1, survivors));

    /// <summary>The first and the last jump, whose fallers come out of the crowd itself rather than from behind it.</summary>
    public static bool IsCrowdJump(int fromLevel) => fromLevel == 0 || fromLevel == TotalLevelCount - 1;

    public static void SavePendingProgression(int fromLevel, int fromPlayerCount, int toLevel, int toPlayerCount, int droppingPlayerCount)
    {
        s_pendingProgression.Value = new PendingProgression(fromLevel, fromPlayerCount, toLevel, toPlayerCount, droppingPlayerCount).ToString();
        ShowVevezIzizProgressOnSessionStarted = true;
    }

    /// <summary>The stored result to replay; a text that is not one (a damaged save) is logged, cleared and gives null.</summary>
    public static PendingProgression? GetPendingProgression()
    {
        var text = s_pendingProgression.Value ?? string.Empty;
        if (PendingProgression.TryParse(text, out var progression)) return progression;
        LogError($"The stored level result \"{text}\" cannot be read; it is not replayed.");
        ClearPendingProgression();
        return null;
    }

    public static void ClearPendingProgression()
    {
        ShowVevezIzizProgressOnSessionStarted = false;
        s_pendingProgression.ResetValue();
    }

    /// <summary>One level result as the race screen replays it: levels and field before and after, and how many avatars fall.</summary>
    public readonly record struct PendingProgression(int FromLevel, int FromPlayerCount, int ToLevel, int ToPlayerCount, int DroppingPlayerCount)
    {
        /// <summary>The five numbers in order, separated by ';': "2;58;3;42;4".</summary>
        public override string ToString() => string.Join(';', new[] { FromLevel, FromPlayerCount, ToLevel, ToPlayerCount, DroppingPlayerCount }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

        /// <exception cref="FormatException">The text does not start with five integers separated by ';'.</exception>
        public static PendingProgression Parse(string text) =>
            TryParse(text, out var progression) ? progression : throw new FormatException($"\"{text}\" is not a vevez iziz level result.");

        public static bool TryParse(string? text, out PendingProgression progression)
        {
            progression = default;
            var parts = (text ?? string.Empty).Split(';');
            if (parts.Length < 5) return false;
            var numbers = new int[5];
            for (var i = 0; i < 5; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i])) return false;
            }

            progression = new PendingProgression(numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
            return true;
        }
    }
}
