/*
 * Compares the source tree under src/Game with the layer order that LayerTable reads, and the
 * csproj files with a fixed map of references. The sources are read once, on first use, into a
 * GameSources that the folder, namespace and crossing tests share. Its Crossings method joins the
 * table's allowed imports with the layers ImportScanner finds in each file. KnownCrossings is held
 * to that result from both sides: one test subtracts it from what is found, another requires each
 * entry to be found. The theory runs the scanner on small sources held in memory, so a broken scan
 * shows up apart from the real tree.
 */
using System.Xml.Linq;

namespace VoxelVolley.Game.Tests.Architecture;

/// <summary>
/// The layers of src/Game hold: every folder is a layer of the order in docs/ARCHITECTURE.md, every file declares
/// its folder's namespace, no file names a layer its own may not import (but the crossings listed below, each
/// with its reason), and the projects reference only what they may. A crossing that is broken must leave the
/// list too, so the list stays the true account of what is left.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// The reason texts take no part in matching: a crossing is known by its file and layer, and
    /// its reason is tested just for not being blank.
    /// </summary>
    private const string EventPartReason = "a part of the event bus: its events carry this layer's types, declared beside the code that raises them";
    private const string AnalyticsListener = "turns the game's events (levels, moves, screens) into analytics events: it listens to every layer";
    private const string BackendKnowsLevels = "the save, the remote flags and the content catalogue name the level records and hear the level's events";
    private const string BackendShowsShell = "the backend session moves the loading screen's progress and shows its sign-in notices";
    private const string BundleFlagIcons = "a shop bundle's flag names the shop's currency icons and their art";
    private const string SaveHoldsLiveOps = "the save holds the live-ops features' own sections, whose types live with the features";
    private const string SoundFollowsGame = "the game's sound player is called from every layer and also follows the main screen and the win sequence";
    private const string BuildSwitches = "the global build switches include the blasters' fire mode, a type of the blaster";
    private const string SettingsHolder = "the holder of the shipped settings records of every layer (levels, boosters, mechanics), read from every layer";
    private const string OfflineCheck = "the exception classifier asks the backend session whether the device is offline";
    private const string LevelDrivesPlay = "the level flow and the board drive the queue and the docks (loading them, taking bullets from them): one game loop in two folders";
    private const string LevelOpensScreens = "the level flow waits for the player to be idle on the screens and checks for open popups; the camera and the piggy use the HUD's widgets";
    private const string RoundModeResetsTutorial = "entering round mode resets the leaderboard's introduction";
    private const string PlayOpensScreens = "play code reads the main screen and the tutorials' flags, opens popups (booster tutorials, the play-on offer) and blocks UI input";
    private const string JewelsAskStarChallenge = "jewel heists run only while the star challenge has a challenge to fill";
    private const string SessionDialogs = "the account's deletion and the mailbox ask the player through the shell's dialogs and popups, and read the level number";
    private const string NotificationsReadFeatures = "the local notifications are scheduled from the level reached and the live-ops features' own timers";
    private const string AdsShowNotice = "the rewarded-ad logic shows the ad-not-ready notice the HUD holds";

    /// <summary>Imports against the order that are known, with why each is still there.</summary>
    private static readonly (string File, string Layer, string Reason)[] KnownCrossings =
    [
        ("Ads/ZelvAdLogicManager.cs", "App", AdsShowNotice),
        ("Analytics/CustomZelvEventsController.cs", "App", AnalyticsListener),
        ("Analytics/CustomZelvEventsController.cs", "Backend", AnalyticsListener),
        ("Analytics/LevelMovePathRecorder.cs", "App", AnalyticsListener),
        ("Analytics/LevelMovePathRecorder.cs", "Level", AnalyticsListener),
        ("Analytics/LevelMovePathRecorder.cs", "Play", AnalyticsListener),
        ("Backend/AssetCatalogueManager.cs", "Level", BackendKnowsLevels),
        ("Backend/CloudSaveData.cs", "LiveOps", SaveHoldsLiveOps),
        ("Backend/CloudSaveManager.Remote.cs", "Level", BackendKnowsLevels),
        ("Backend/CurrencyManager.cs", "Level", BackendKnowsLevels),
        ("Backend/HiroController.Auth.cs", "App", BackendShowsShell),
        ("Backend/HiroController.Deletion.cs", "App", SessionDialogs),
        ("Backend/HiroController.Deletion.cs", "Level", SessionDialogs),
        ("Backend/HiroController.Mailbox.cs", "App", SessionDialogs),
        ("Backend/HiroController.Mailbox.cs", "Level", SessionDialogs),
        ("Backend/HiroController.LiveOps.cs", "Level", BackendKnowsLevels),
        ("Backend/HiroController.cs", "App", BackendShowsShell),
        ("Backend/LocalNotificationManager.cs", "Level", NotificationsReadFeatures),
        ("Backend/LocalNotificationManager.cs", "LiveOps", NotificationsReadFeatures),
        ("Backend/RemoteConfigManager.cs", "Level", BackendKnowsLevels),
        ("Backend/SatoriBundleConfigFlag.cs", "App", BundleFlagIcons),
        ("Backend/SatoriBundleConfigFlag.cs", "Art", BundleFlagIcons),
        ("Foundation/AudioManager.cs", "App", SoundFollowsGame),
        ("Foundation/AudioManager.cs", "Level", SoundFollowsGame),
        ("Foundation/Constants.cs", "Play", BuildSwitches),
        ("Foundation/SoHolder.cs", "App", SettingsHolder),
        ("Foundation/SoHolder.cs", "Level", SettingsHolder),
        ("Foundation/SoHolder.cs", "Play", SettingsHolder),
        ("Foundation/Utilities.cs", "Backend", OfflineCheck),
        ("Level/Board/BombController.cs", "Play", LevelDrivesPlay),
        ("Level/Board/CameraManager.cs", "App", LevelOpensScreens),
        ("Level/Board/CameraManager.cs", "Play", LevelDrivesPlay),
        ("Level/Board/ColorBoxController.cs", "Play", LevelDrivesPlay),
        ("Level/Board/EnvironmentManager.cs", "Play", LevelDrivesPlay),
        ("Level/Board/FlyingPiggyController.cs", "App", LevelOpensScreens),
        ("Level/Board/IceWrapperController.cs", "Play", LevelDrivesPlay),
        ("Level/Board/ObjectManager.BoardOperations.cs", "Play", LevelDrivesPlay),
        ("Level/Board/ObjectManager.cs", "Play", LevelDrivesPlay),
        ("Level/GameManager.cs", "App", LevelOpensScreens),
        ("Level/GameManager.cs", "Play", LevelDrivesPlay),
        ("Level/LevelManager.cs", "LiveOps", RoundModeResetsTutorial),
        ("Level/LevelManager.cs", "Play", LevelDrivesPlay),
        ("Level/LevelStateManager.cs", "App", LevelOpensScreens),
        ("Level/LevelStateManager.cs", "Play", LevelDrivesPlay),
        ("Play/Boosters/Booster.cs", "App", PlayOpensScreens),
        ("Play/Boosters/ComplementaryBoosterTutorialController.cs", "App", PlayOpensScreens),
        ("Play/Boosters/SpecialBooster.cs", "App", PlayOpensScreens),
        ("Play/Boosters/VacuumBoosterController.cs", "App", PlayOpensScreens),
        ("Play/Combo/ComboController.cs", "App", PlayOpensScreens),
        ("Play/Docks/BlasterDockController.cs", "App", PlayOpensScreens),
        ("Play/Docks/DockManager.cs", "App", PlayOpensScreens),
        ("Play/Docks/DockPlayOn.cs", "App", PlayOpensScreens),
        ("Play/EventManager.Play.cs", "App", EventPartReason),
        ("Play/Input/InputManager.cs", "App", PlayOpensScreens),
        ("Play/Meteor/MeteorShowerManager.cs", "App", PlayOpensScreens),
        ("Play/Objective/ObjectiveUIManager.cs", "App", PlayOpensScreens),
        ("Play/Queue/QueueJewelHeists.cs", "LiveOps", JewelsAskStarChallenge),
    ];

    /// <summary>What each project may reference among the repository's own.</summary>
    private static readonly Dictionary<string, string[]> ProjectReferences = new()
    {
        ["Engine"] = [],
        ["Platform"] = ["Engine"],
        ["Engine.Desktop"] = ["Engine"],
        ["Game"] = ["Engine", "Platform"],
        ["Desktop"] = ["Engine", "Engine.Desktop", "Platform", "Game"],
        ["Server"] = [],
    };

    /// <summary>
    /// Shared by the tests because reading and scanning the tree is slow. If Read throws, for
    /// instance because the marker is missing from the document, the Lazy keeps the exception and
    /// each test that asks for Value fails with it.
    /// </summary>
    private static readonly Lazy<GameSources> Sources = new(GameSources.Read);

    /// <summary>
    /// Holds folders and table to each other in both directions: a new folder without a row fails,
    /// and so does a row whose folder is gone.
    /// </summary>
    [Fact]
    public void Every_folder_of_the_game_is_a_layer_of_the_order()
    {
        // The build output folders bin and obj sit beside the layers and are left out. Both sides
        // are sorted ordinally, so the order of rows in the document does not matter here.
        var folders = Directory.GetDirectories(RepositoryPaths.Combine("src", "Game"))
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(folders, Sources.Value.Table.Layers.Order(StringComparer.Ordinal).ToArray());
        foreach (var (layer, imports) in Sources.Value.Table.MayImport)
        {
            // A layer's use of itself needs no entry, since Crossings lets a file name its own
            // layer without asking the table.
            Assert.DoesNotContain(layer, imports);
            // Catches a misspelt or removed layer in the third column, which would otherwise
            // permit nothing and go unnoticed.
            Assert.All(imports, imported => Assert.Contains(imported, Sources.Value.Table.Layers));
        }
    }

    /// <summary>
    /// The expected namespace is the file's path without its last segment, joined by dots:
    /// Level/Board/BombController.cs must declare the game prefix followed by Level.Board.
    /// Play/EventManager.Play.cs takes the exception and must declare Foundation, because the parts
    /// of a partial class have to share one namespace.
    /// </summary>
    [Fact]
    public void Each_file_declares_the_namespace_of_its_folder()
    {
        // Mismatches are gathered instead of asserted one at a time, so that a single run names
        // each file to correct.
        var wrong = new List<string>();
        foreach (var file in Sources.Value.Files)
        {
            // The parts of the event bus are one class: each declares the bus's namespace in the folder of its events.
            var expected = Path.GetFileName(file.Path).StartsWith("EventManager.", StringComparison.Ordinal)
                ? ImportScanner.GamePrefix + "Foundation"
                : ImportScanner.GamePrefix + string.Join('.', file.Path.Split('/')[..^1]);
            // Comments and strings are stripped first, so a namespace written inside one is not
            // taken for the file's own declaration.
            var declared = ImportScanner.NamespaceOf(ImportScanner.StripCommentsAndStrings(file.Source));
            // A file that declares no namespace gives null, which differs from any expected text
            // and is reported as such.
            if (declared != expected) wrong.Add($"{file.Path}: {declared ?? "no namespace"} (expected {expected})");
        }

        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join('\n', wrong));
    }

    /// <summary>
    /// Fails on a crossing that is neither allowed by the table nor listed. To permit one, either
    /// the table in the document or KnownCrossings has to change.
    /// </summary>
    [Fact]
    public void No_file_imports_a_layer_its_own_may_not_import()
    {
        // Drops the reason, so that the pairs have the same shape as those Crossings yields and
        // compare by value. Both strings must match exactly, which is why the listed paths use
        // forward slashes and are relative to src/Game.
        var known = KnownCrossings.Select(crossing => (crossing.File, crossing.Layer)).ToHashSet();
        var found = Sources.Value.Crossings().Where(crossing => !known.Contains(crossing)).Select(crossing => $"{crossing.File} -> {crossing.Layer}").ToList();
        Assert.True(
            found.Count == 0,
            "Imports against the layer order of docs/ARCHITECTURE.md (move the code, or call up through an event or an interface of the lower layer):\n"
            + string.Join('\n', found));
    }

    /// <summary>
    /// The counterpart of the test above: it looks for listed entries that the scan no longer
    /// finds. Moving or renaming a listed file, or allowing its import in the table, also makes the
    /// entry stale.
    /// </summary>
    [Fact]
    public void Every_listed_crossing_is_still_there_and_has_a_reason()
    {
        // Crossings is a lazy iterator that scans the sources again on each enumeration, so its
        // result is put into a set once before the lookups.
        var actual = Sources.Value.Crossings().ToHashSet();
        var gone = KnownCrossings.Where(crossing => !actual.Contains((crossing.File, crossing.Layer))).Select(crossing => $"{crossing.File} -> {crossing.Layer}").ToList();
        Assert.True(gone.Count == 0, "Listed crossings that are gone; take them off the list:\n" + string.Join('\n', gone));
        Assert.All(KnownCrossings, crossing => Assert.False(string.IsNullOrWhiteSpace(crossing.Reason)));
        // A pair listed twice would vanish unseen in the set the previous test builds, so
        // duplicates are counted here. The reason is left out of the comparison: the same file and
        // layer with two different reasons is a duplicate too.
        Assert.Equal(KnownCrossings.Length, KnownCrossings.Select(crossing => (crossing.File, crossing.Layer)).Distinct().Count());
    }

    /// <summary>
    /// Reads the project files themselves, so this holds for references that no source file uses
    /// yet.
    /// </summary>
    [Fact]
    public void Projects_reference_only_what_they_may()
    {
        foreach (var (project, allowed) in ProjectReferences)
        {
            // Relies on the folder, the project and its file sharing one name, as in
            // src/Engine/Engine.csproj. A project in the map without such a file makes the load
            // throw.
            var file = RepositoryPaths.Combine("src", project, project + ".csproj");
            // Reduces each Include path to the bare project name: ../Engine/Engine.csproj becomes
            // Engine. Package references are other elements and are not looked at.
            var references = XDocument.Load(file).Descendants("ProjectReference")
                .Select(reference => Path.GetFileNameWithoutExtension((string)reference.Attribute("Include")!))
                .Order(StringComparer.Ordinal)
                .ToArray();
            // The two sorted lists must be equal, so an allowed reference that the project does
            // not have fails as well as a forbidden one. An empty list, as for Engine and Server,
            // means no project references at all.
            Assert.True(allowed.Order(StringComparer.Ordinal).SequenceEqual(references), $"{project} references {string.Join(", ", references)}; it may reference {string.Join(", ", allowed)}.");
        }

        // Makes the map complete: a new folder under src fails here until it gets an entry, even
        // though the loop above would never visit it.
        var projects = Directory.GetDirectories(RepositoryPaths.Combine("src")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(projects, ProjectReferences.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row is a label for the failure message, a source, and the layers it should be found to
    /// import besides its own. Two rows differ in one point: Level.LevelRecord counts as an import
    /// because the test's declarations hold that type in Level, while Level.Count must not, as none
    /// of them declares a Count there.
    /// </summary>
    public static TheoryData<string, string, string[]> Imports => new()
    {
        { "a using", "using VoxelVolley.Game.Level.Board;\nnamespace VoxelVolley.Game.Foundation;", ["Level"] },
        { "a static using", "using static VoxelVolley.Game.Play.Blasters.Blaster;\nnamespace VoxelVolley.Game.Foundation;", ["Play"] },
        { "an alias", "using Canvas = VoxelVolley.Game.App.Shell.Canvas;\nnamespace VoxelVolley.Game.Foundation;", ["App"] },
        { "a fully-qualified name", "namespace VoxelVolley.Game.Foundation;\nclass A { object B => global::VoxelVolley.Game.Backend.Save.Instance; }", ["Backend"] },
        { "a name relative to the namespace", "namespace VoxelVolley.Game.Play.Docks;\nclass A { void B() => App.Shell.Canvas.Show(); }", ["App"] },
        { "a relative type name", "namespace VoxelVolley.Game.Play;\nclass A { object B => Level.LevelRecord.Empty; }", ["Level"] },
        { "a member that shares a layer's name", "namespace VoxelVolley.Game.Play;\nclass A { int B => Level.Count; }", [] },
        { "comments and texts", "namespace VoxelVolley.Game.Foundation;\n// using VoxelVolley.Game.App;\nclass A { string B = \"VoxelVolley.Game.Level\"; /* App.Shell.Canvas */ }", [] },
    };

    [Theory]
    [MemberData(nameof(Imports))]
    public void The_scan_finds_every_form_of_import(string what, string source, string[] expected)
    {
        // The types the scanner can know in this test. A row of Imports that uses a relative name
        // needs its type declared here, or the name cannot be told from an ordinary member.
        string[] declarations =
        [
            "namespace VoxelVolley.Game.Level; public class LevelRecord {}",
            "namespace VoxelVolley.Game.Level.Board; public class Board {}",
            "namespace VoxelVolley.Game.App.Shell; public class Canvas {}",
            "namespace VoxelVolley.Game.Play.Blasters; public class Blaster {}",
            "namespace VoxelVolley.Game.Backend; public class Save {}",
        ];
        var scanner = new ImportScanner(["Foundation", "Level", "Play", "App", "Backend"], declarations.Append(source));
        // Leaves out the source's own layer, as Crossings does for real files: in the namespace
        // Play.Docks a finding of Play is dropped and App stays. This is a prefix test, so it
        // needs layer names of which none begins with another.
        var found = scanner.LayersNamedBy(source).Where(layer => !ImportScanner.NamespaceOf(source)!.StartsWith(ImportScanner.GamePrefix + layer, StringComparison.Ordinal));
        Assert.True(expected.Order().SequenceEqual(found.Order()), what + ": found " + string.Join(", ", found));
    }

    /// <summary>
    /// One source file, its path relative to src/Game with forward slashes, as GameSources.Read
    /// makes it.
    /// </summary>
    private sealed record SourceFile(string Path, string Source)
    {
        /// <summary>
        /// The first folder of the path: Level/Board/BombController.cs belongs to Level. A file
        /// lying directly in src/Game would give its own file name, which has no row in the table.
        /// </summary>
        public string Layer => Path.Split('/')[0];
    }

    /// <summary>
    /// The table, the files and the scanner made from both, built together so that they describe
    /// the same state of the tree.
    /// </summary>
    private sealed class GameSources
    {
        private GameSources(LayerTable table, IReadOnlyList<SourceFile> files)
        {
            Table = table;
            Files = files;
            // The scanner gets the text of every file, not just the one being scanned, because a
            // relative name such as Level.LevelRecord can be judged only by knowing which types
            // the layers declare.
            Scanner = new ImportScanner(table.Layers, files.Select(file => file.Source));
        }

        public LayerTable Table { get; }

        public IReadOnlyList<SourceFile> Files { get; }

        public ImportScanner Scanner { get; }

        public static GameSources Read()
        {
            var root = RepositoryPaths.Combine("src", "Game");
            // Separators are made forward slashes before anything else looks at the path, since
            // the bin and obj filter, SourceFile.Layer and KnownCrossings all depend on them.
            // Sorting gives failure messages the same order on each machine.
            var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                .Select(path => System.IO.Path.GetRelativePath(root, path).Replace('\\', '/'))
                .Where(path => !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("obj/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .Select(path => new SourceFile(path, File.ReadAllText(System.IO.Path.Combine(root, path))))
                .ToList();
            return new GameSources(LayerTable.Read(), files);
        }

        /// <summary>Every (file, layer) where the file names a layer its own may not import.</summary>
        public IEnumerable<(string File, string Layer)> Crossings()
        {
            foreach (var file in Files)
            {
                // A file whose layer has no row may import nothing, so each other layer it names
                // counts as a crossing instead of being passed over.
                var allowed = Table.MayImport.TryGetValue(file.Layer, out var imports) ? imports : new HashSet<string>();
                foreach (var layer in Scanner.LayersNamedBy(file.Source).Order(StringComparer.Ordinal))
                {
                    if (layer != file.Layer && !allowed.Contains(layer)) yield return (file.Path, layer);
                }
            }
        }
    }
}
