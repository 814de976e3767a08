/*
 * Keeps accounts, sessions, progress, play reports and star documents in one SQLite database, held
 * in a file or in memory. The constructor picks the mode, builds the connection string and sets up
 * the schema; a file is checked for damage first and, if damaged, moved aside for an empty one.
 * After that an operation hands a callback to Read or Write, which open and dispose its
 * connection, and Write adds the lock, the transaction and the commit. Dispose closes the
 * in-memory keeper or clears the file's connection pool.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal;

/// <summary>
/// Carries the salt and the iteration count beside the hash, because a password can only be checked
/// by hashing it again with the same two values.
/// </summary>
internal sealed record AccountRecord(long UserNo, string LoginId, string Name, int SchoolGrade, bool IsGuest, bool Disabled,
    byte[] Salt, byte[] Hash, int Iterations);

internal sealed record SessionRecord(string Uuid, long UserNo, bool IsGuest, bool Disabled);

internal sealed record LastProgress(int Grade, int Stage, int Level);

/// <summary>
/// The portal's SQLite storage. Each operation takes a pooled connection of its own, so reads run
/// side by side (WAL mode on a file); writes take one in-process gate, which keeps SQLite's single
/// writer from turning into busy retries. A plain lookup writes nothing.
/// </summary>
internal sealed partial class PortalStore : IDisposable
{
    private readonly string _connectionString;
    /// <summary>
    /// Held by Write from opening the connection until after the commit. It orders writers in this
    /// process only; another process on the same file is held off by SQLite's own locks.
    /// </summary>
    private readonly Lock _writeGate = new();
    // keeps a shared in-memory database alive between operations
    private readonly SqliteConnection? _keeper;
    private readonly TimeSpan _sessionLifetime;

    public PortalStore(string databasePath, TimeSpan? sessionLifetime = null, Action<string>? report = null)
    {
        _sessionLifetime = sessionLifetime ?? LocalPortalOptions.DefaultSessionLifetime;
        // A null or empty path means memory just as the explicit marker does, so a missing setting
        // starts a store that leaves no file.
        var inMemory = string.IsNullOrEmpty(databasePath) || databasePath == LocalPortalOptions.InMemoryDatabase;
        if (inMemory)
        {
            // The random name keeps two stores in one process apart, while the shared cache lets
            // every connection made from this string reach the same data. Without it each
            // connection would get an empty database of its own.
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "tarn-portal-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                Pooling = true,
            }.ToString();
            // Has to be open before CreateSchema, whose own connection is disposed as soon as the
            // tables are made.
            _keeper = new SqliteConnection(_connectionString);
            _keeper.Open();
            CreateSchema();
            // DatabasePath is still null here, and CreateSchema and Dispose read that null as "in
            // memory".
            return;
        }

        DatabasePath = Path.GetFullPath(databasePath);
        // The timeout is in seconds: a command keeps retrying a locked database that long before
        // it fails, which matters when another process holds the lock.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        OpenFile(report ?? (_ => { }));
    }

    /// <summary>The database file, or null in memory.</summary>
    public string? DatabasePath { get; }

    /// <summary>Where a damaged database was moved at start, or null.</summary>
    public string? MovedAside { get; private set; }

    private void OpenFile(Action<string> report)
    {
        // Comes before SQLite first opens the path. It makes a missing folder, which SQLite would
        // not do, and outside Windows creates the file owner-only rather than with the process's
        // default mode. SQLite takes the resulting empty file as a new database.
        PrivateFiles.Prepare(DatabasePath!);
        try
        {
            // Checked ahead of CreateSchema, so no tables are written into a file already found
            // damaged.
            CheckIntegrity();
            CreateSchema();
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            // keep the damaged file for whoever looks into it, and carry on with a fresh one
            ClearPool();
            // UTC to the second, without colons, because Windows does not allow them in file
            // names.
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            MovedAside = $"{DatabasePath}.corrupt-{stamp}";
            File.Move(DatabasePath!, MovedAside);
            // The side files belong to the damaged database. They move with it under the matching
            // name, so SQLite cannot apply them to the new file at the old path.
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DatabasePath + side)) File.Move(DatabasePath + side, MovedAside + side);
            report($"The portal database {DatabasePath} was damaged ({ex.SqliteErrorCode}: {ex.Message.TrimEnd('.')}); it was moved to {MovedAside} and a new empty database was started.");
            PrivateFiles.Prepare(DatabasePath!);
            CreateSchema();
        }
        // Done last because switching to WAL in CreateSchema is what brings these two files into
        // being; Restrict skips one that is absent.
        foreach (var side in new[] { "-wal", "-shm" }) PrivateFiles.Restrict(DatabasePath + side);
    }

    /// <summary>
    /// Only these two codes lead to a fresh database. Anything else, such as a locked or unwritable
    /// file, goes up to the constructor's caller and the file stays where it is.
    /// </summary>
    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    private void CheckIntegrity()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        // A failed check comes back as text, not as an exception. Throwing it with code 11 makes
        // IsDamage accept it, so both kinds of damage take the same recovery path in OpenFile.
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
            throw new SqliteException($"quick_check: {result}", 11);
    }

    private void CreateSchema()
    {
        using var connection = Open();
        if (DatabasePath is not null) Execute(connection, "PRAGMA journal_mode = WAL;");
        // Runs at each start, and IF NOT EXISTS leaves a table that is already there untouched, so
        // a column added here does not reach existing databases. play_spans has no foreign key to
        // sessions: SetPupilPassword can delete session rows while the play times stay.
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS accounts (
                user_no INTEGER PRIMARY KEY AUTOINCREMENT,
                login_id TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                school_grade INTEGER NOT NULL,
                is_guest INTEGER NOT NULL,
                disabled INTEGER NOT NULL,
                pw_salt BLOB NOT NULL,
                pw_hash BLOB NOT NULL,
                pw_iterations INTEGER NOT NULL,
                created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                uuid TEXT PRIMARY KEY,
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_no INTEGER NOT NULL,
                created_at TEXT NOT NULL,
                last_seen_at TEXT NOT NULL,
                last_report_at TEXT);
            CREATE INDEX IF NOT EXISTS sessions_by_user ON sessions (user_no);
            CREATE TABLE IF NOT EXISTS level_progress (
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_no INTEGER NOT NULL,
                grade INTEGER NOT NULL,
                stage INTEGER NOT NULL,
                level INTEGER NOT NULL,
                clear_count INTEGER NOT NULL,
                first_cleared_at TEXT NOT NULL,
                last_cleared_at TEXT NOT NULL,
                PRIMARY KEY (user_no, game_no, grade, stage, level));
            CREATE TABLE IF NOT EXISTS last_progress (
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_no INTEGER NOT NULL,
                grade INTEGER NOT NULL,
                stage INTEGER NOT NULL,
                level INTEGER NOT NULL,
                updated_at TEXT NOT NULL,
                PRIMARY KEY (user_no, game_no));
            CREATE TABLE IF NOT EXISTS play_reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                uuid TEXT NOT NULL,
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_no INTEGER NOT NULL,
                reported_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS play_spans (
                uuid TEXT PRIMARY KEY,
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                started_at TEXT NOT NULL,
                last_report_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS star_documents (
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_id INTEGER NOT NULL,
                content TEXT NOT NULL,
                updated_at TEXT NOT NULL,
                PRIMARY KEY (user_no, game_id));
            """);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys = ON;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs a read on a connection of its own.</summary>
    private T Read<T>(Func<SqliteConnection, T> read)
    {
        using var connection = Open();
        return read(connection);
    }

    /// <summary>Runs a write in one transaction, one writer at a time.</summary>
    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> write)
    {
        // If the callback throws, the commit is skipped and disposing the transaction rolls
        // everything back; a callback that returns false still commits. Do not call Write from
        // inside the callback: the lock admits the same thread again, but the second connection
        // would then wait on the first one's transaction.
        lock (_writeGate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            var result = write(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Inside Write the transaction must be passed, since the provider refuses a command without it
    /// while one is pending on the connection. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// ListLastSeen takes MAX over such texts and ParseTime reads them back, so stored times should
    /// go through Stamp.
    /// </summary>
    private static string Now() => Stamp(DateTimeOffset.UtcNow);

    // fixed-width UTC text, so stamps compare as strings
    private static string Stamp(DateTimeOffset time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _keeper?.Dispose();
        // pooled connections keep the file open; let it go with the server
        if (DatabasePath is not null) ClearPool();
    }

    private void ClearPool()
    {
        // Never opened: the pool is found by connection string, so this object only names which
        // pool to clear.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
