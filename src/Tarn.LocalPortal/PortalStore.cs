using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal;

internal sealed record AccountRecord(long UserNo, string LoginId, string Name, int SchoolGrade, bool IsGuest, bool Disabled,
    byte[] Salt, byte[] Hash, int Iterations);

internal sealed record SessionRecord(string Uuid, long UserNo, bool IsGuest, bool Disabled);

internal sealed record LastProgress(int Grade, int Stage, int Level);

/// <summary>
/// The portal's SQLite storage. One connection for the server's lifetime, used under a lock:
/// the traffic is one pupil's, and a single connection also keeps an in-memory database alive.
/// </summary>
internal sealed partial class PortalStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    public PortalStore(string databasePath)
    {
        var inMemory = string.IsNullOrEmpty(databasePath) || databasePath == LocalPortalOptions.InMemoryDatabase;
        if (!inMemory)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = inMemory ? ":memory:" : databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        try
        {
            CreateSchema();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    private void CreateSchema()
    {
        Execute("""
            PRAGMA foreign_keys = ON;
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
            CREATE TABLE IF NOT EXISTS star_documents (
                user_no INTEGER NOT NULL REFERENCES accounts(user_no),
                game_id INTEGER NOT NULL,
                content TEXT NOT NULL,
                updated_at TEXT NOT NULL,
                PRIMARY KEY (user_no, game_id));
            """);
    }

    /// <summary>Creates the account unless its login ID is stored; true when created.</summary>
    public bool SeedAccount(PortalSeedAccount seed, bool isGuest, int iterations)
    {
        lock (_gate)
        {
            if (FindAccountUnlocked(seed.LoginId) is not null)
                return false;
            var (salt, hash) = PasswordHasher.Hash(seed.Password, iterations);
            using var command = Command("""
                INSERT INTO accounts (login_id, name, school_grade, is_guest, disabled, pw_salt, pw_hash, pw_iterations, created_at)
                VALUES ($loginId, $name, $grade, $guest, $disabled, $salt, $hash, $iterations, $now)
                """);
            command.Parameters.AddWithValue("$loginId", seed.LoginId);
            command.Parameters.AddWithValue("$name", seed.Name);
            command.Parameters.AddWithValue("$grade", seed.SchoolGrade);
            command.Parameters.AddWithValue("$guest", isGuest ? 1 : 0);
            command.Parameters.AddWithValue("$disabled", seed.Disabled ? 1 : 0);
            command.Parameters.AddWithValue("$salt", salt);
            command.Parameters.AddWithValue("$hash", hash);
            command.Parameters.AddWithValue("$iterations", iterations);
            command.Parameters.AddWithValue("$now", Now());
            command.ExecuteNonQuery();
            return true;
        }
    }

    public AccountRecord? FindAccount(string loginId)
    {
        lock (_gate)
            return FindAccountUnlocked(loginId);
    }

    private AccountRecord? FindAccountUnlocked(string loginId)
    {
        using var command = Command("""
            SELECT user_no, login_id, name, school_grade, is_guest, disabled, pw_salt, pw_hash, pw_iterations
            FROM accounts WHERE login_id = $loginId
            """);
        command.Parameters.AddWithValue("$loginId", loginId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
            reader.GetInt64(4) != 0, reader.GetInt64(5) != 0, (byte[])reader[6], (byte[])reader[7], reader.GetInt32(8));
    }

    public string CreateSession(long userNo, int gameNo)
    {
        var uuid = Guid.NewGuid().ToString("D");
        lock (_gate)
        {
            using var command = Command("""
                INSERT INTO sessions (uuid, user_no, game_no, created_at, last_seen_at) VALUES ($uuid, $userNo, $gameNo, $now, $now)
                """);
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameNo", gameNo);
            command.Parameters.AddWithValue("$now", Now());
            command.ExecuteNonQuery();
        }
        return uuid;
    }

    /// <summary>The session's account, marking the session as seen.</summary>
    public SessionRecord? FindSession(string uuid)
    {
        lock (_gate)
        {
            using var command = Command("""
                SELECT s.uuid, s.user_no, a.is_guest, a.disabled
                FROM sessions s JOIN accounts a ON a.user_no = s.user_no WHERE s.uuid = $uuid
                """);
            command.Parameters.AddWithValue("$uuid", uuid);
            SessionRecord? session;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                    return null;
                session = new SessionRecord(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) != 0, reader.GetInt64(3) != 0);
            }

            using var touch = Command("UPDATE sessions SET last_seen_at = $now WHERE uuid = $uuid");
            touch.Parameters.AddWithValue("$uuid", uuid);
            touch.Parameters.AddWithValue("$now", Now());
            touch.ExecuteNonQuery();
            return session;
        }
    }

    public bool AccountExists(long userNo)
    {
        lock (_gate)
        {
            using var command = Command("SELECT 1 FROM accounts WHERE user_no = $userNo");
            command.Parameters.AddWithValue("$userNo", userNo);
            return command.ExecuteScalar() is not null;
        }
    }

    public void SaveProgress(long userNo, int gameNo, int grade, int stage, int level)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            var now = Now();
            using (var command = Command("""
                INSERT INTO level_progress (user_no, game_no, grade, stage, level, clear_count, first_cleared_at, last_cleared_at)
                VALUES ($userNo, $gameNo, $grade, $stage, $level, 1, $now, $now)
                ON CONFLICT (user_no, game_no, grade, stage, level)
                DO UPDATE SET clear_count = clear_count + 1, last_cleared_at = $now
                """, transaction))
            {
                AddProgress(command, userNo, gameNo, grade, stage, level, now);
                command.ExecuteNonQuery();
            }
            using (var command = Command("""
                INSERT INTO last_progress (user_no, game_no, grade, stage, level, updated_at)
                VALUES ($userNo, $gameNo, $grade, $stage, $level, $now)
                ON CONFLICT (user_no, game_no)
                DO UPDATE SET grade = $grade, stage = $stage, level = $level, updated_at = $now
                """, transaction))
            {
                AddProgress(command, userNo, gameNo, grade, stage, level, now);
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    private static void AddProgress(SqliteCommand command, long userNo, int gameNo, int grade, int stage, int level, string now)
    {
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$gameNo", gameNo);
        command.Parameters.AddWithValue("$grade", grade);
        command.Parameters.AddWithValue("$stage", stage);
        command.Parameters.AddWithValue("$level", level);
        command.Parameters.AddWithValue("$now", now);
    }

    public LastProgress? GetLastProgress(long userNo, int gameNo)
    {
        lock (_gate)
        {
            using var command = Command("SELECT grade, stage, level FROM last_progress WHERE user_no = $userNo AND game_no = $gameNo");
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameNo", gameNo);
            using var reader = command.ExecuteReader();
            return reader.Read() ? new LastProgress(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
        }
    }

    public void RecordPlayReport(string uuid, long userNo, int gameNo)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            var now = Now();
            using (var command = Command("""
                INSERT INTO play_reports (uuid, user_no, game_no, reported_at) VALUES ($uuid, $userNo, $gameNo, $now)
                """, transaction))
            {
                command.Parameters.AddWithValue("$uuid", uuid);
                command.Parameters.AddWithValue("$userNo", userNo);
                command.Parameters.AddWithValue("$gameNo", gameNo);
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }
            using (var command = Command("UPDATE sessions SET last_report_at = $now WHERE uuid = $uuid", transaction))
            {
                command.Parameters.AddWithValue("$uuid", uuid);
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    public int CountPlayReports(long userNo)
    {
        lock (_gate)
        {
            using var command = Command("SELECT COUNT(*) FROM play_reports WHERE user_no = $userNo");
            command.Parameters.AddWithValue("$userNo", userNo);
            return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    public IReadOnlyList<PortalLevelProgress> GetProgress(long userNo)
    {
        lock (_gate)
        {
            using var command = Command("""
                SELECT game_no, grade, stage, level, clear_count FROM level_progress
                WHERE user_no = $userNo ORDER BY game_no, grade, stage, level
                """);
            command.Parameters.AddWithValue("$userNo", userNo);
            using var reader = command.ExecuteReader();
            var list = new List<PortalLevelProgress>();
            while (reader.Read())
                list.Add(new PortalLevelProgress(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
            return list;
        }
    }

    public void SaveStarDocument(long userNo, int gameId, string content)
    {
        lock (_gate)
        {
            using var command = Command("""
                INSERT INTO star_documents (user_no, game_id, content, updated_at) VALUES ($userNo, $gameId, $content, $now)
                ON CONFLICT (user_no, game_id) DO UPDATE SET content = $content, updated_at = $now
                """);
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameId", gameId);
            command.Parameters.AddWithValue("$content", content);
            command.Parameters.AddWithValue("$now", Now());
            command.ExecuteNonQuery();
        }
    }

    public string? GetStarDocument(long userNo, int gameId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT content FROM star_documents WHERE user_no = $userNo AND game_id = $gameId");
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameId", gameId);
            return command.ExecuteScalar() as string;
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private static string Now() => DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture);
}
