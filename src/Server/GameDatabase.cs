/*
 * Opens and sets up one SQLite file and hands out connections to it. The constructor must finish
 * first, as it creates the folder, the file and the tables that later calls rely on. Readers call
 * Open and dispose the connection themselves; writers pass a callback to WriteAsync, which
 * supplies a connection and a transaction and commits once the callback returns. Both build their
 * statements with Command. The write gate is the state that concurrent callers share, and it
 * orders only the work that goes through WriteAsync.
 */
using Microsoft.Data.Sqlite;

namespace VoxelVolley.Server;

/// <summary>
/// The server's SQLite database. Write-ahead logging with full syncs makes a write durable once its transaction
/// commits, and the server acknowledges a write only after that, so a killed server loses nothing it answered
/// for. Writes go one at a time through one gate (SQLite takes one writer anyway; queueing in process spares
/// the busy retries), reads run side by side.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "game.db";

    /// <summary>
    /// Runs at each start, so every statement has to tolerate what already exists. IF NOT EXISTS
    /// leaves an existing table as it is: a column added to this text does not reach a database
    /// made earlier. Rows that reference users(id) with ON DELETE CASCADE disappear with their
    /// user; support_messages has no such reference, so its rows stay.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL DEFAULT '',
            avatar_url TEXT NOT NULL DEFAULT '',
            lang_tag TEXT NOT NULL DEFAULT '',
            location TEXT NOT NULL DEFAULT '',
            timezone TEXT NOT NULL DEFAULT '',
            create_time INTEGER NOT NULL,
            update_time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS devices (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE);
        CREATE INDEX IF NOT EXISTS devices_by_user ON devices(user_id);
        CREATE TABLE IF NOT EXISTS storage (
            collection TEXT NOT NULL,
            key TEXT NOT NULL,
            user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            value TEXT NOT NULL,
            version TEXT NOT NULL,
            permission_read INTEGER NOT NULL,
            permission_write INTEGER NOT NULL,
            create_time INTEGER NOT NULL,
            update_time INTEGER NOT NULL,
            PRIMARY KEY (collection, key, user_id));
        CREATE INDEX IF NOT EXISTS storage_by_user ON storage(user_id);
        CREATE TABLE IF NOT EXISTS mailbox (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            reward TEXT NOT NULL,
            can_claim INTEGER NOT NULL,
            create_time INTEGER NOT NULL,
            seq INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS mailbox_by_user ON mailbox(user_id, seq);
        CREATE TABLE IF NOT EXISTS support_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            message TEXT NOT NULL,
            create_time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS legacy_player_data (
            user_id TEXT PRIMARY KEY REFERENCES users(id) ON DELETE CASCADE,
            payload TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS liveops_identities (
            id TEXT PRIMARY KEY,
            default_properties TEXT NOT NULL,
            custom_properties TEXT NOT NULL,
            create_time INTEGER NOT NULL,
            update_time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS liveops_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            identity_id TEXT NOT NULL REFERENCES liveops_identities(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            metadata TEXT NOT NULL,
            timestamp INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS liveops_events_by_identity ON liveops_events(identity_id);
        CREATE TABLE IF NOT EXISTS liveops_flags (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS liveops_experiments (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        """;

    private readonly string _connectionString;
    /// <summary>
    /// One permit, not tied to a thread and not re-entrant: work that blocks on another WriteAsync
    /// of the same database waits for a permit its own caller holds, and neither ends.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public GameDatabase(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        // SQLite enforces foreign keys per connection, so ForeignKeys belongs in the string all
        // connections share; without it the cascades in the schema could not be relied on.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        // The journal mode is stored in the database file, so setting it once here is enough,
        // unlike the settings in Open.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, Schema);
    }

    /// <summary>An open connection with this server's per-connection settings.</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // These two settings belong to a connection, not to the file, so they are applied on each
        // open. The busy timeout of 10000 milliseconds lets a statement wait for a lock before it
        // fails.
        Execute(connection, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;");
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed before this returns; nothing of it stays when it throws.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancellationToken = default)
    {
        // The wait stands outside the try: a cancelled wait took no permit, and releasing one in
        // the finally would let two writers in. The token covers this wait alone, not the work
        // that follows.
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            // The callback is synchronous and must finish its reading and writing before it
            // returns, because the transaction and connection are disposed on leaving this block.
            // If it throws, Commit is skipped and disposing the transaction rolls it back.
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public void Dispose()
    {
        _writeGate.Dispose();
        // Pooled connections keep the file open after their own disposal; clearing closes them.
        // The call reaches the pools of the whole process, not just this database's.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>A command of <paramref name="sql"/> with its parameters bound by name, never spliced into the text.</summary>
    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        // The caller disposes the command. While a transaction is open on the connection it must
        // be passed in, since the provider refuses to run a command without it; reads outside a
        // transaction pass null.
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        // A parameter whose value is a plain null counts as unset and fails on execution, so null
        // is bound as DBNull, which SQL sees as NULL.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
