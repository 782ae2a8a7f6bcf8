/*
 * Turns the command line into either a running server or one operator command on a data folder.
 * Main has Split separate plain words from "--" options; no words means ServeAsync, anything else
 * goes to OperatorAsync. Both check the option names before doing any work, and the operator side
 * opens the database itself without going through a running server. Single, Pairs and Modifiers
 * read option values and report bad ones as ArgumentException. Main turns that into exit code 2
 * and InvalidOperationException into 1; success is 0.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// The server's command line: with no command it serves (<c>--port N --data DIR</c>); the operator commands
/// work on the data folder directly, also while a server runs on it: <c>mailbox add</c> puts a reward in one
/// player's mailbox (the only way entries get there), <c>support list</c> prints the support messages,
/// <c>flag set</c> and <c>experiment set</c> set live-ops values, <c>users list</c> names the accounts.
/// </summary>
public static class ServerProgram
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from every line, so the closing
    /// line's position sets the left margin of the printed text.
    /// </summary>
    public const string Usage = """
        VoxelVolley game server for one machine (loopback only).

        Serve:     VoxelVolley.Server [--port N] [--data DIR]
                   --port N    loopback port, 7350 by default; 0 picks a free one (the chosen port is printed)
                   --data DIR  data folder (database, keys, server.log); by default the user data folder's
                               VoxelVolley/server
        Operator:  VoxelVolley.Server mailbox add --user ID [--message TEXT] [--currency ID=N]... [--item ID=N]...
                                      [--energy ID=N]... [--modifier ID:OPERATOR:SECONDS]... [--data DIR]
                   VoxelVolley.Server support list [--data DIR]
                   VoxelVolley.Server flag set NAME VALUE [--data DIR]
                   VoxelVolley.Server experiment set NAME VALUE [--data DIR]
                   VoxelVolley.Server users list [--data DIR]
        """;

    /// <summary>
    /// Options "mailbox add" accepts; the other operator commands take only "data". A new option
    /// must be listed here as well as read in OperatorAsync, or it is refused as unknown.
    /// </summary>
    private static readonly string[] MailboxAddOptions = ["user", "message", "currency", "item", "energy", "modifier", "data"];

    public static async Task<int> Main(string[] args)
    {
        try
        {
            var (words, options) = Split(args);
            // Help is answered before the data folder is worked out or any option name checked, so
            // it works beside otherwise wrong arguments.
            if (options.ContainsKey("help") || words.FirstOrDefault() == "help")
            {
                Console.WriteLine(Usage);
                return 0;
            }

            // The last --data wins. The path is made absolute, so messages show the real folder
            // and not one relative to the working directory.
            var dataFolder = options.TryGetValue("data", out var data) ? Path.GetFullPath(data[^1]) : DefaultDataFolder();
            return words.Count == 0 ? await ServeAsync(options, dataFolder) : await OperatorAsync(words, options, dataFolder);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run with --help for the commands.");
            return 2;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The Create option matters where the user's data folder does not exist yet: without it
    /// GetFolderPath returns an empty string and the result would be a relative path.
    /// </summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "VoxelVolley", "server");

    private static async Task<int> ServeAsync(Dictionary<string, List<string>> options, string dataFolder)
    {
        var port = 7350;
        // NumberStyles.None allows digits only, so "-1", "+80" and " 80" fail to parse; 65536
        // parses but is caught by the upper bound. 0 is let through to ask for a free port.
        if (options.TryGetValue("port", out var portText) && (!int.TryParse(portText[^1], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
        {
            throw new ArgumentException($"--port takes a port number from 0 to 65535, not \"{portText[^1]}\".");
        }

        // Operator options such as --user are refused here, so forgetting the command words does
        // not quietly start a server.
        foreach (var name in options.Keys)
        {
            if (name is not ("port" or "data" or "quiet")) throw new ArgumentException($"Unknown option --{name}.");
        }

        await using var host = await GameServerHost.StartAsync(new ServerSettings { Port = port, DataFolder = dataFolder, LogToConsole = !options.ContainsKey("quiet") });
        // Printed only after the start has completed, with the address taken from the host because
        // port 0 is settled only by then.
        Console.Out.WriteLine($"Listening on {host.Address} (data: {dataFolder})");
        Console.Out.Flush();
        // Holds the process open until shutdown; returning earlier would dispose the host and end
        // the server.
        await host.WaitForShutdownAsync();
        return 0;
    }

    private static async Task<int> OperatorAsync(List<string> words, Dictionary<string, List<string>> options, string dataFolder)
    {
        // A misspelt option would otherwise be passed over and the command report success without it.
        var allowed = string.Join(' ', words.Take(2)) == "mailbox add" ? MailboxAddOptions : ["data"];
        foreach (var name in options.Keys)
        {
            if (!allowed.Contains(name)) throw new ArgumentException($"Unknown option --{name} for \"{string.Join(' ', words)}\".");
        }

        // Operator commands need an existing database file, so a mistyped --data ends with exit
        // code 1 before GameDatabase is constructed on the wrong folder.
        if (!File.Exists(Path.Combine(dataFolder, GameDatabase.FileName))) throw new InvalidOperationException($"There is no server data in {dataFolder}: start the server on it first.");
        using var database = new GameDatabase(dataFolder);
        // The first two words pick the command, as in "users list"; further words are arguments.
        switch (string.Join(' ', words.Take(2)))
        {
            case "mailbox add":
                var user = Single(options, "user") ?? throw new ArgumentException("mailbox add needs --user ID (users list names them).");
                var reward = MailboxStore.Reward(
                    Single(options, "message"),
                    Pairs(options, "currency", static (text, culture) => long.Parse(text, NumberStyles.None, culture)),
                    Pairs(options, "item", static (text, culture) => long.Parse(text, NumberStyles.None, culture)),
                    Pairs(options, "energy", static (text, culture) => int.Parse(text, NumberStyles.None, culture)),
                    Modifiers(options));
                // An unknown user makes AddAsync throw InvalidOperationException, which Main
                // reports with exit code 1 and nothing is inserted.
                var id = await new MailboxStore(database).AddAsync(user, reward);
                Console.WriteLine($"Added mailbox entry {id} for {user}.");
                return 0;
            case "support list":
                foreach (var line in RpcApi.SupportMessages(database)) Console.WriteLine(line);
                return 0;
            // Needs exactly four words, as in "flag set NAME VALUE". With a missing or extra word
            // the guard fails and the default case reports an unknown command.
            case "flag set" or "experiment set" when words.Count == 4:
                // The two commands share one call; the boolean is true for an experiment and false
                // for a flag.
                await LiveOpsApi.SetNamedAsync(database, words[0] == "experiment", words[2], words[3]);
                Console.WriteLine($"Set {words[0]} {words[2]}.");
                return 0;
            case "users list":
                // Accounts created in the same second share a create_time, so the id settles their
                // order.
                using (var connection = database.Open())
                using (var command = GameDatabase.Command(connection, null, "SELECT id, username, create_time FROM users ORDER BY create_time, id"))
                using (var reader = command.ExecuteReader())
                {
                    while (reader.Read()) Console.WriteLine($"{reader.GetString(0)} {reader.GetString(1)} {ApiResults.Time(reader.GetInt64(2))}");
                }

                return 0;
            default:
                throw new ArgumentException($"Unknown command \"{string.Join(' ', words)}\".");
        }
    }

    /// <summary>Words before the first option, and each option's values (an option may repeat; "--name=value" and "--name value" both work).</summary>
    private static (List<string> Words, Dictionary<string, List<string>> Options) Split(string[] args)
    {
        var words = new List<string>();
        var options = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Words are collected wherever they stand, not just at the front: "--data d users
            // list" still gives the words "users" and "list".
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(arg);
                continue;
            }

            var name = arg[2..];
            string value;
            // Only the first equals sign splits, so "--currency=gold=5" gives the name "currency"
            // and the value "gold=5", which Pairs splits again.
            var equals = name.IndexOf('=');
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            else if (name is "help" or "quiet")
            {
                // These two are switches and must not take the next argument, or "--quiet users
                // list" would lose the word "users".
                value = string.Empty;
            }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advancing i consumes the value so it is not read again as a word. A value that
                // itself starts with "--" is not accepted this way and must use the form
                // --message=--text.
                value = args[++i];
            }
            else
            {
                throw new ArgumentException($"--{name} needs a value.");
            }

            // A list is created only when a value is about to be added, so a present option has at
            // least one value; the [^1] lookups rely on that.
            if (!options.TryGetValue(name, out var values)) options[name] = values = new List<string>();
            values.Add(value);
        }

        return (words, options);
    }

    /// <summary>
    /// The last value wins when an option is repeated; null means it was not given.
    /// </summary>
    private static string? Single(Dictionary<string, List<string>> options, string name) => options.TryGetValue(name, out var values) ? values[^1] : null;

    /// <summary>
    /// Reads repeated ID=AMOUNT options in the order given, with parse fixing the number type and
    /// its range. An id given twice stays twice in this list, but Reward stores by id, so the later
    /// amount replaces the earlier one.
    /// </summary>
    private static List<(string Id, T Amount)> Pairs<T>(Dictionary<string, List<string>> options, string name, Func<string, IFormatProvider, T> parse)
    {
        var pairs = new List<(string, T)>();
        if (!options.TryGetValue(name, out var values)) return pairs;
        foreach (var value in values)
        {
            var equals = value.IndexOf('=');
            // Refuses both a missing equals sign (-1) and an empty id (0), so "gold" and "=5" fail
            // while "gold=5" gives ("gold", 5).
            if (equals <= 0) throw new ArgumentException($"--{name} takes ID=AMOUNT, not \"{value}\".");
            try
            {
                // An empty amount or "-5" raises FormatException, and 3000000000 for an energy
                // overflows int; both become the usage error below.
                pairs.Add((value[..equals], parse(value[(equals + 1)..], CultureInfo.InvariantCulture)));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // The game grants nothing of an entry with an amount below 0, so such an entry would wait in the mailbox for good.
                throw new ArgumentException($"--{name} {value}: the amount is not a whole number of 0 or more.");
            }
        }

        return pairs;
    }

    private static List<(string Id, string Operator, int Seconds)> Modifiers(Dictionary<string, List<string>> options)
    {
        var modifiers = new List<(string, string, int)>();
        if (!options.TryGetValue("modifier", out var values)) return modifiers;
        foreach (var value in values)
        {
            var parts = value.Split(':');
            // Exactly three parts are needed, so neither the id nor the operator can contain a
            // colon. "boost:add:60" gives ("boost", "add", 60); a negative duration fails to
            // parse, while 0 is accepted.
            if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            {
                throw new ArgumentException($"--modifier takes ID:OPERATOR:SECONDS, not \"{value}\".");
            }

            // Unlike the pairs, repeated modifiers all survive, since Reward puts them in an array
            // in this order.
            modifiers.Add((parts[0], parts[1], seconds));
        }

        return modifiers;
    }
}
