using System.Globalization;

namespace Tarn.LocalPortal;

/// <summary>A pupil's account as the teacher's page lists it.</summary>
internal sealed record PupilRecord(long UserNo, string LoginId, string Name, int SchoolGrade, bool Disabled);

/// <summary>One game session that sent its end-of-play report: from login to the last report.</summary>
internal sealed record PlaySpan(long UserNo, DateTimeOffset Start, DateTimeOffset End);

// the teacher's page reads the class from the same connection and lock as the game's endpoints
internal sealed partial class PortalStore
{
    public IReadOnlyList<PupilRecord> ListPupils()
    {
        lock (_gate)
        {
            using var command = Command("""
                SELECT user_no, login_id, name, school_grade, disabled FROM accounts
                WHERE is_guest = 0 ORDER BY school_grade, name, login_id
                """);
            using var reader = command.ExecuteReader();
            var list = new List<PupilRecord>();
            while (reader.Read())
                list.Add(new PupilRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4) != 0));
            return list;
        }
    }

    /// <summary>Every stored star document of one game, by user number.</summary>
    public IReadOnlyDictionary<long, string> ListStarDocuments(int gameId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT user_no, content FROM star_documents WHERE game_id = $gameId");
            command.Parameters.AddWithValue("$gameId", gameId);
            using var reader = command.ExecuteReader();
            var map = new Dictionary<long, string>();
            while (reader.Read())
                map[reader.GetInt64(0)] = reader.GetString(1);
            return map;
        }
    }

    /// <summary>Each reported session once, from its login to its last end-of-play report.</summary>
    public IReadOnlyList<PlaySpan> ListPlaySpans()
    {
        lock (_gate)
        {
            using var command = Command("""
                SELECT r.user_no, MIN(s.created_at), MAX(r.reported_at)
                FROM play_reports r JOIN sessions s ON s.uuid = r.uuid
                GROUP BY r.uuid, r.user_no
                """);
            using var reader = command.ExecuteReader();
            var list = new List<PlaySpan>();
            while (reader.Read())
                list.Add(new PlaySpan(reader.GetInt64(0), ParseTime(reader.GetString(1)), ParseTime(reader.GetString(2))));
            return list;
        }
    }

    /// <summary>When each account last spoke to the portal (login, session use or report).</summary>
    public IReadOnlyDictionary<long, DateTimeOffset> ListLastSeen()
    {
        lock (_gate)
        {
            using var command = Command("SELECT user_no, MAX(last_seen_at) FROM sessions GROUP BY user_no");
            using var reader = command.ExecuteReader();
            var map = new Dictionary<long, DateTimeOffset>();
            while (reader.Read())
                map[reader.GetInt64(0)] = ParseTime(reader.GetString(1));
            return map;
        }
    }

    /// <summary>Replaces a pupil's password (never the guest's); false when there is no such pupil.</summary>
    public bool SetPupilPassword(string loginId, string password, int iterations)
    {
        var (salt, hash) = PasswordHasher.Hash(password, iterations);
        lock (_gate)
        {
            using var command = Command("""
                UPDATE accounts SET pw_salt = $salt, pw_hash = $hash, pw_iterations = $iterations
                WHERE login_id = $loginId AND is_guest = 0
                """);
            command.Parameters.AddWithValue("$loginId", loginId);
            command.Parameters.AddWithValue("$salt", salt);
            command.Parameters.AddWithValue("$hash", hash);
            command.Parameters.AddWithValue("$iterations", iterations);
            return command.ExecuteNonQuery() == 1;
        }
    }

    private static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
