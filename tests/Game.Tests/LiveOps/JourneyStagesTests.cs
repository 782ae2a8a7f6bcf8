/*
 * Feeds small stage lists to MetaProgressionController.Checked and looks at both the returned data
 * and the error log. A row without an expected problem must come back as the very same object with
 * no error. Any other row must come back with no stages and one error containing the given text.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>The journey's stage list as content gives it: kept when sound, refused whole with one line when not.</summary>
public sealed class JourneyStagesTests : HostFixture
{
    private static MetaProgressData City(int level, string artwork = "artwork-x") => new() { UnlockLevel = level, IsCity = true, CityData = new MetaProgressCityData { Name = "C", Artwork = artwork } };

    /// <summary>
    /// Stages are numbered from zero in the messages: in the list 1, 30, 20 the offending one is
    /// stage 2. Artwork of a single space counts as none.
    /// </summary>
    public static TheoryData<string, MetaProgressData[], string?> Lists => new()
    {
        { "the shipped shape", [City(1), City(20)], null },
        { "none at all", [], null },
        { "a first city past level 1", [City(2)], "first stage must be a city" },
        { "a reward stage first", [new MetaProgressData { UnlockLevel = 1 }], "first stage must be a city" },
        { "out of order", [City(1), City(30), City(20)], "stage 2 unlocks at level 20" },
        { "a city without artwork", [City(1), City(5, " ")], "the city of stage 1 names no artwork" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_stage_list_is_kept_or_refused_whole_with_one_line(string what, MetaProgressData[] stages, string? problem)
    {
        _ = what;
        var data = new MetaProgressionSo { Stages = stages };
        var checkedData = MetaProgressionController.Checked(data);
        var errors = Logged.Where(entry => entry.Level >= LogLevel.Error).ToList();
        if (problem is null)
        {
            // The same instance, so a sound list is neither copied nor changed.
            Assert.Same(data, checkedData);
            Assert.Empty(errors);
            return;
        }

        Assert.Empty(checkedData.Stages);
        Assert.Contains(problem, Assert.Single(errors).Message, StringComparison.Ordinal);
    }
}
