/*
 * Reads and writes the portal's SQLite tables: accounts, sessions, level progress, play reports
 * and spans, and star documents. Queries run through Read, and changes through Write, whose lambda
 * gets a transaction that its commands must carry. Sessions tie the parts together: CreateSession
 * issues a uuid, FindSession resolves it to an account while it is younger than the session
 * lifetime, and RecordPlayReport copies its start into a span. Input ranges and access rights are
 * not checked here; callers do that first.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal;

// Accounts, sessions, progress, play time and star documents.
internal sealed partial class PortalStore
{
    /// <summary>
    /// The order matters: ReadAccount picks the columns by position, 0 to 8. Add or move a column
    /// in both places.
    /// </summary>
    private const string AccountColumns = "user_no, login_id, name, school_grade, is_guest, disabled, pw_salt, pw_hash, pw_iterations";

    /// <summary>Creates the account unless its login ID is stored; true when created.</summary>
    public bool SeedAccount(PortalSeedAccount seed, bool isGuest, int iterations)
    {
        // Spares the slow hash for an account that is already stored, as on a repeated start. It
        // is not the final word, since the row could appear before the insert below.
        if (FindAccount(seed.LoginId) is not null)
            return false;
        // hashed outside the write gate: it is the slow part
        var (salt, hash) = PasswordHasher.Hash(seed.Password, iterations);
        return Write((connection, transaction) =>
        {
            // ON CONFLICT settles that race: if the login ID has been stored meanwhile, nothing is
            // inserted and the stored account keeps its password. It relies on login_id being
            // unique.
            using var command = Command(connection, """
                INSERT INTO accounts (login_id, name, school_grade, is_guest, disabled, pw_salt, pw_hash, pw_iterations, created_at)
                VALUES ($loginId, $name, $grade, $guest, $disabled, $salt, $hash, $iterations, $now)
                ON CONFLICT (login_id) DO NOTHING
                """, transaction);
            command.Parameters.AddWithValue("$loginId", seed.LoginId);
            command.Parameters.AddWithValue("$name", seed.Name);
            command.Parameters.AddWithValue("$grade", seed.SchoolGrade);
            // Flags are stored as 1 or 0; ReadAccount takes any non-zero value as true.
            command.Parameters.AddWithValue("$guest", isGuest ? 1 : 0);
            command.Parameters.AddWithValue("$disabled", seed.Disabled ? 1 : 0);
            command.Parameters.AddWithValue("$salt", salt);
            command.Parameters.AddWithValue("$hash", hash);
            command.Parameters.AddWithValue("$iterations", iterations);
            command.Parameters.AddWithValue("$now", Now());
            // One row means created; a conflict gives 0 rows and so false.
            return command.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>
    /// Null when there is no such login ID. Disabled accounts are returned as well, so callers must
    /// look at the flag themselves.
    /// </summary>
    public AccountRecord? FindAccount(string loginId) => Read(connection =>
    {
        using var command = Command(connection, $"SELECT {AccountColumns} FROM accounts WHERE login_id = $loginId");
        command.Parameters.AddWithValue("$loginId", loginId);
        return ReadAccount(command);
    });

    public AccountRecord? FindAccount(long userNo) => Read(connection =>
    {
        using var command = Command(connection, $"SELECT {AccountColumns} FROM accounts WHERE user_no = $userNo");
        command.Parameters.AddWithValue("$userNo", userNo);
        return ReadAccount(command);
    });

    /// <summary>Every account, in user number order.</summary>
    public IReadOnlyList<AccountRecord> ListAccounts() => Read(connection =>
    {
        using var command = Command(connection, $"SELECT {AccountColumns} FROM accounts ORDER BY user_no");
        using var reader = command.ExecuteReader();
        var list = new List<AccountRecord>();
        while (reader.Read()) list.Add(ReadAccount(reader));
        return (IReadOnlyList<AccountRecord>)list;
    });

    /// <summary>
    /// Runs the command and maps its first row, or gives null when there is none. Both lookups by a
    /// single key use it.
    /// </summary>
    private static AccountRecord? ReadAccount(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// The reader must already stand on a row selected with AccountColumns. None of the columns may
    /// be NULL, as the getters and the byte[] casts would throw.
    /// </summary>
    private static AccountRecord ReadAccount(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
            reader.GetInt64(4) != 0, reader.GetInt64(5) != 0, (byte[])reader[6], (byte[])reader[7], reader.GetInt32(8));

    /// <summary>
    /// A disabled account counts as existing.
    /// </summary>
    public bool AccountExists(long userNo) => FindAccount(userNo) is not null;

    /// <summary>Stores a new hash of the password (a stronger one after a successful login).</summary>
    public void UpdatePassword(long userNo, byte[] salt, byte[] hash, int iterations) => Write((connection, transaction) =>
    {
        // Salt, hash and iteration count change in one statement, because a hash can be verified
        // only with the salt and count it was made with.
        using var command = Command(connection,
            "UPDATE accounts SET pw_salt = $salt, pw_hash = $hash, pw_iterations = $iterations WHERE user_no = $userNo", transaction);
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$salt", salt);
        command.Parameters.AddWithValue("$hash", hash);
        command.Parameters.AddWithValue("$iterations", iterations);
        return command.ExecuteNonQuery();
    });

    /// <summary>
    /// A new session for the account. With <paramref name="endOlder"/> the account's earlier
    /// sessions end here (a pupil's); a shared guest account keeps its other players' sessions.
    /// Expired sessions of every account are cleared on the way.
    /// </summary>
    public string CreateSession(long userNo, int gameNo, bool endOlder = false)
    {
        // Format "D" is 36 characters long, within the 64 that PortalApi accepts for a uuid.
        var uuid = Guid.NewGuid().ToString("D");
        Write((connection, transaction) =>
        {
            // The exact opposite of the "created_at > $cutoff" test in FindSession and
            // CountSessions, so only sessions they already treat as dead are deleted. Keep the
            // three in step.
            using (var expired = Command(connection, "DELETE FROM sessions WHERE created_at <= $cutoff", transaction))
            {
                expired.Parameters.AddWithValue("$cutoff", Cutoff());
                expired.ExecuteNonQuery();
            }
            // Must run before the insert, or it would delete the new session too. It goes by user
            // alone, so the pupil's sessions in other games end as well.
            if (endOlder)
            {
                using var older = Command(connection, "DELETE FROM sessions WHERE user_no = $userNo", transaction);
                older.Parameters.AddWithValue("$userNo", userNo);
                older.ExecuteNonQuery();
            }
            using var command = Command(connection, """
                INSERT INTO sessions (uuid, user_no, game_no, created_at, last_seen_at) VALUES ($uuid, $userNo, $gameNo, $now, $now)
                """, transaction);
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameNo", gameNo);
            command.Parameters.AddWithValue("$now", Now());
            return command.ExecuteNonQuery();
        });
        return uuid;
    }

    /// <summary>The live session's account; an expired or ended session is not found. Writes nothing.</summary>
    public SessionRecord? FindSession(string uuid) => Read(connection =>
    {
        // The flags come from the account as it is now, so disabling an account shows at once in
        // its open sessions. Such a session is still returned, with Disabled set. Age counts from
        // created_at, so play reports do not extend a session.
        using var command = Command(connection, """
            SELECT s.uuid, s.user_no, a.is_guest, a.disabled
            FROM sessions s JOIN accounts a ON a.user_no = s.user_no WHERE s.uuid = $uuid AND s.created_at > $cutoff
            """);
        command.Parameters.AddWithValue("$uuid", uuid);
        command.Parameters.AddWithValue("$cutoff", Cutoff());
        using var reader = command.ExecuteReader();
        return reader.Read() ? new SessionRecord(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) != 0, reader.GetInt64(3) != 0) : null;
    });

    /// <summary>How many sessions of the account are live.</summary>
    public int CountSessions(long userNo) => Read(connection =>
    {
        // Needs the cutoff too, as expired rows stay in the table until the next CreateSession
        // clears them.
        using var command = Command(connection, "SELECT COUNT(*) FROM sessions WHERE user_no = $userNo AND created_at > $cutoff");
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$cutoff", Cutoff());
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    /// <summary>
    /// Sessions created at or before this moment are expired. With a lifetime of 12 hours and the
    /// time 20:00 it is 08:00: a session from 08:00 is dead, one from 08:01 is live. The SQL
    /// compares these stamps as stored, so Stamp must give text that sorts in time order.
    /// </summary>
    private string Cutoff() => Stamp(DateTimeOffset.UtcNow - _sessionLifetime);

    /// <summary>
    /// Updates two tables in one Write: level_progress counts the clears of each level,
    /// last_progress keeps the latest one. Both get the same time stamp.
    /// </summary>
    public void SaveProgress(long userNo, int gameNo, int grade, int stage, int level) => Write((connection, transaction) =>
    {
        var now = Now();
        // The first clear inserts a row with count 1; a third clear of the same level brings it to
        // 3. first_cleared_at is left alone on conflict, so it keeps the first time.
        using (var command = Command(connection, """
            INSERT INTO level_progress (user_no, game_no, grade, stage, level, clear_count, first_cleared_at, last_cleared_at)
            VALUES ($userNo, $gameNo, $grade, $stage, $level, 1, $now, $now)
            ON CONFLICT (user_no, game_no, grade, stage, level)
            DO UPDATE SET clear_count = clear_count + 1, last_cleared_at = $now
            """, transaction))
        {
            AddProgress(command, userNo, gameNo, grade, stage, level, now);
            command.ExecuteNonQuery();
        }
        // One row per user and game, overwritten by each clear. It holds the most recent level,
        // not the highest: stage 5 followed by a replay of stage 2 leaves stage 2.
        using (var command = Command(connection, """
            INSERT INTO last_progress (user_no, game_no, grade, stage, level, updated_at)
            VALUES ($userNo, $gameNo, $grade, $stage, $level, $now)
            ON CONFLICT (user_no, game_no)
            DO UPDATE SET grade = $grade, stage = $stage, level = $level, updated_at = $now
            """, transaction))
        {
            AddProgress(command, userNo, gameNo, grade, stage, level, now);
            command.ExecuteNonQuery();
        }
        return 0;
    });

    /// <summary>
    /// Binds the six values that both statements in SaveProgress use; the names must match the
    /// placeholders in both.
    /// </summary>
    private static void AddProgress(SqliteCommand command, long userNo, int gameNo, int grade, int stage, int level, string now)
    {
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$gameNo", gameNo);
        command.Parameters.AddWithValue("$grade", grade);
        command.Parameters.AddWithValue("$stage", stage);
        command.Parameters.AddWithValue("$level", level);
        command.Parameters.AddWithValue("$now", now);
    }

    /// <summary>
    /// Null until the user has cleared a level in this game; PortalApi.UserInfo turns that into
    /// zeros.
    /// </summary>
    public LastProgress? GetLastProgress(long userNo, int gameNo) => Read(connection =>
    {
        using var command = Command(connection, "SELECT grade, stage, level FROM last_progress WHERE user_no = $userNo AND game_no = $gameNo");
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$gameNo", gameNo);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new LastProgress(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    });

    /// <summary>
    /// Adds a report row, stamps the session, and creates or extends the play span, all with the
    /// same time. For a session begun at 09:00 with reports at 09:10 and 09:40, the span starts at
    /// 09:00 and ends at 09:40, beside two report rows.
    /// </summary>
    public void RecordPlayReport(string uuid, long userNo, int gameNo) => Write((connection, transaction) =>
    {
        var now = Now();
        using (var command = Command(connection, """
            INSERT INTO play_reports (uuid, user_no, game_no, reported_at) VALUES ($uuid, $userNo, $gameNo, $now)
            """, transaction))
        {
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$userNo", userNo);
            command.Parameters.AddWithValue("$gameNo", gameNo);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        }
        // Touches only the report and last-seen stamps; created_at stays, as both the expiry and
        // the start of the span depend on it.
        using (var command = Command(connection, "UPDATE sessions SET last_report_at = $now, last_seen_at = $now WHERE uuid = $uuid", transaction))
        {
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        }
        // the span outlives its session (sessions expire and end at the next login), so play time stays countable
        using (var command = Command(connection, """
            INSERT INTO play_spans (uuid, user_no, started_at, last_report_at)
            SELECT uuid, user_no, created_at, $now FROM sessions WHERE uuid = $uuid
            ON CONFLICT(uuid) DO UPDATE SET last_report_at = excluded.last_report_at
            """, transaction))
        {
            // The SELECT takes user and start time from the session row, so without that row no
            // span is written. SQLite also needs its WHERE clause to tell ON CONFLICT from the ON
            // of a join.
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        }
        return 0;
    });

    /// <summary>
    /// Counts single reports, not sessions: a session that reported twice counts as 2.
    /// </summary>
    public int CountPlayReports(long userNo) => Read(connection =>
    {
        using var command = Command(connection, "SELECT COUNT(*) FROM play_reports WHERE user_no = $userNo");
        command.Parameters.AddWithValue("$userNo", userNo);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    public IReadOnlyList<PortalLevelProgress> GetProgress(long userNo) => Read(connection =>
    {
        // Sorted by game, grade, stage and level, so the list comes out in the same order whatever
        // the order of play. A user without progress gets an empty list.
        using var command = Command(connection, """
            SELECT game_no, grade, stage, level, clear_count FROM level_progress
            WHERE user_no = $userNo ORDER BY game_no, grade, stage, level
            """);
        command.Parameters.AddWithValue("$userNo", userNo);
        using var reader = command.ExecuteReader();
        var list = new List<PortalLevelProgress>();
        while (reader.Read())
            list.Add(new PortalLevelProgress(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
        return (IReadOnlyList<PortalLevelProgress>)list;
    });

    /// <summary>
    /// Replaces the whole document for this user and game; nothing is merged with the earlier text.
    /// The content is stored as given, so the JSON check in PortalApi.SaveStarDocument has to come
    /// first.
    /// </summary>
    public void SaveStarDocument(long userNo, int gameId, string content) => Write((connection, transaction) =>
    {
        using var command = Command(connection, """
            INSERT INTO star_documents (user_no, game_id, content, updated_at) VALUES ($userNo, $gameId, $content, $now)
            ON CONFLICT (user_no, game_id) DO UPDATE SET content = $content, updated_at = $now
            """, transaction);
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$gameId", gameId);
        command.Parameters.AddWithValue("$content", content);
        command.Parameters.AddWithValue("$now", Now());
        return command.ExecuteNonQuery();
    });

    public string? GetStarDocument(long userNo, int gameId) => Read(connection =>
    {
        using var command = Command(connection, "SELECT content FROM star_documents WHERE user_no = $userNo AND game_id = $gameId");
        command.Parameters.AddWithValue("$userNo", userNo);
        command.Parameters.AddWithValue("$gameId", gameId);
        // ExecuteScalar gives null when there is no row, and "as string" passes that on; PortalApi
        // turns it into the empty text.
        return command.ExecuteScalar() as string;
    });
}
