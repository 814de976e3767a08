using System.Globalization;

namespace Tarn.LocalPortal;

/// <summary>A pupil's account as the teacher's page lists it.</summary>
internal sealed record PupilRecord(long UserNo, string LoginId, string Name, int SchoolGrade, bool Disabled);

/// <summary>One game session that sent its end-of-play report: from login to the last report.</summary>
internal sealed record PlaySpan(long UserNo, DateTimeOffset Start, DateTimeOffset End);

// the teacher's page reads the class through the same connections and write gate as the game's endpoints
internal sealed partial class PortalStore
{
    public IReadOnlyList<PupilRecord> ListPupils() => Read(connection =>
    {
        using var command = Command(connection, """
            SELECT user_no, login_id, name, school_grade, disabled FROM accounts
            WHERE is_guest = 0 ORDER BY school_grade, name, login_id
            """);
        using var reader = command.ExecuteReader();
        var list = new List<PupilRecord>();
        while (reader.Read())
            list.Add(new PupilRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4) != 0));
        return list;
    });

    /// <summary>Every stored star document of one game, by user number.</summary>
    public IReadOnlyDictionary<long, string> ListStarDocuments(int gameId) => Read(connection =>
    {
        using var command = Command(connection, "SELECT user_no, content FROM star_documents WHERE game_id = $gameId");
        command.Parameters.AddWithValue("$gameId", gameId);
        using var reader = command.ExecuteReader();
        var map = new Dictionary<long, string>();
        while (reader.Read())
            map[reader.GetInt64(0)] = reader.GetString(1);
        return map;
    });

    /// <summary>Each reported session once, from its login to its last end-of-play report.</summary>
    public IReadOnlyList<PlaySpan> ListPlaySpans() => Read(connection =>
    {
        using var command = Command(connection, "SELECT user_no, started_at, last_report_at FROM play_spans");
        using var reader = command.ExecuteReader();
        var list = new List<PlaySpan>();
        while (reader.Read())
            list.Add(new PlaySpan(reader.GetInt64(0), ParseTime(reader.GetString(1)), ParseTime(reader.GetString(2))));
        return list;
    });

    /// <summary>When each account last spoke to the portal (login or report), ended sessions included.</summary>
    public IReadOnlyDictionary<long, DateTimeOffset> ListLastSeen() => Read(connection =>
    {
        using var command = Command(connection, """
            SELECT user_no, MAX(seen) FROM (
                SELECT user_no, last_seen_at AS seen FROM sessions
                UNION ALL SELECT user_no, last_report_at FROM play_spans)
            GROUP BY user_no
            """);
        using var reader = command.ExecuteReader();
        var map = new Dictionary<long, DateTimeOffset>();
        while (reader.Read())
            map[reader.GetInt64(0)] = ParseTime(reader.GetString(1));
        return map;
    });

    /// <summary>Replaces a pupil's password (never the guest's) and ends the pupil's sessions; false when there is no such pupil.</summary>
    public bool SetPupilPassword(string loginId, string password, int iterations)
    {
        var (salt, hash) = PasswordHasher.Hash(password, iterations);
        return Write((connection, transaction) =>
        {
            using var command = Command(connection, """
                UPDATE accounts SET pw_salt = $salt, pw_hash = $hash, pw_iterations = $iterations
                WHERE login_id = $loginId AND is_guest = 0
                """, transaction);
            command.Parameters.AddWithValue("$loginId", loginId);
            command.Parameters.AddWithValue("$salt", salt);
            command.Parameters.AddWithValue("$hash", hash);
            command.Parameters.AddWithValue("$iterations", iterations);
            if (command.ExecuteNonQuery() != 1) return false;
            // a reset password locks out whoever knew the old one, signed-in copies included
            using var sessions = Command(connection, """
                DELETE FROM sessions WHERE user_no = (SELECT user_no FROM accounts WHERE login_id = $loginId AND is_guest = 0)
                """, transaction);
            sessions.Parameters.AddWithValue("$loginId", loginId);
            sessions.ExecuteNonQuery();
            return true;
        });
    }

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
