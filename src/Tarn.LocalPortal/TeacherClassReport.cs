/*
 * Turns pupils, star documents, play spans and last-seen times into one class table, and writes
 * that table as CSV. Build does the joining by user number: ReadStars gives a fixed array of best
 * stars, from which the total and the badges follow, and AddByDay spreads each span over the days
 * shown. The result carries its time zone, so LocalTime prints in the same zone the days were cut
 * in. Nothing here reads storage or the clock; the caller passes in the data and the current time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarn.LocalPortal;

/// <summary>One pupil's line of the class table.</summary>
internal sealed record ClassRow(PupilRecord Pupil, IReadOnlyList<int> Stars, int TotalStars, IReadOnlyList<int> BadgeStages,
    IReadOnlyList<TimeSpan> PlayPerDay, DateTimeOffset? LastPlay);

/// <summary>The class table: pupils by school grade × every level's best stars, badges, play time per day, last play.</summary>
internal sealed record ClassReport(IReadOnlyList<DateOnly> Days, IReadOnlyList<ClassRow> Rows, TimeZoneInfo Zone)
{
    /// <summary>
    /// BadgeNames needs one entry per stage, in order, because a badge is looked up as stage - 1.
    /// The star array, the CSV header and the HTML columns all follow from these counts.
    /// </summary>
    public const int Stages = 6;
    public const int LevelsPerStage = 5;
    public const int Levels = Stages * LevelsPerStage;
    public const int GameId = 16;
    public const int DaysShown = 7;

    /// <summary>The badge a stage earns when every one of its levels has a star; the game shows the same names.</summary>
    public static readonly IReadOnlyList<string> BadgeNames =
        ["주방 안전 지킴이", "전기 안전 지킴이", "가스 안전 지킴이", "촛불 안전 지킴이", "난로 안전 지킴이", "산불 예방 지킴이"];

    /// <summary>
    /// Takes a zero-based index into the star array: 0 gives "1-1", 7 gives "2-3" (7 / 5 + 1 and 7
    /// % 5 + 1) and 29 gives "6-5".
    /// </summary>
    public static string LevelName(int index) => $"{index / LevelsPerStage + 1}-{index % LevelsPerStage + 1}";

    public static ClassReport Build(IReadOnlyList<PupilRecord> pupils, IReadOnlyDictionary<long, string> starDocuments,
        IReadOnlyList<PlaySpan> spans, IReadOnlyDictionary<long, DateTimeOffset> lastSeen, DateTimeOffset now, TimeZoneInfo zone)
    {
        // "Today" is the date in the given zone, which can differ from the UTC date.
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(now, zone).DateTime);
        // Oldest day first: i = 0 gives today - 6 and i = 6 gives today. AddByDay fills perDay by
        // the same positions.
        var days = Enumerable.Range(0, DaysShown).Select(i => today.AddDays(i - DaysShown + 1)).ToArray();
        var rows = new List<ClassRow>(pupils.Count);
        // Grade has to be the first key, because TeacherHtml.AppendRows starts a heading whenever
        // the grade changes from one row to the next. Ordinal comparison keeps the order
        // independent of the server's culture.
        foreach (var pupil in pupils.OrderBy(p => p.SchoolGrade).ThenBy(p => p.Name, StringComparer.Ordinal).ThenBy(p => p.LoginId, StringComparer.Ordinal))
        {
            var stars = ReadStars(starDocuments.GetValueOrDefault(pupil.UserNo));
            // Stages count from 1 here; stage 2 looks at indexes 5 to 9. ReadStars always returns
            // all 30 entries, so All never passes on an empty slice.
            var badges = Enumerable.Range(1, Stages)
                .Where(stage => stars.Skip((stage - 1) * LevelsPerStage).Take(LevelsPerStage).All(s => s > 0)).ToArray();
            var perDay = new TimeSpan[days.Length];
            // Spans are summed without merging, so two sessions that overlap both count in full.
            foreach (var span in spans.Where(s => s.UserNo == pupil.UserNo))
                AddByDay(span, zone, days, perDay);
            rows.Add(new ClassRow(pupil, stars, stars.Sum(), badges, perDay,
                lastSeen.TryGetValue(pupil.UserNo, out var seen) ? seen : null));
        }
        return new ClassReport(days, rows, zone);
    }

    /// <summary>The 30 best grades under "grade1" (the key the game writes); anything unreadable counts 0.</summary>
    public static int[] ReadStars(string? document)
    {
        // Starts at all zeros, so each early return or skipped value below means "no star". The
        // length is the same whatever the document holds.
        var stars = new int[Levels];
        if (string.IsNullOrWhiteSpace(document))
            return stars;
        try
        {
            using var json = JsonDocument.Parse(document, new JsonDocumentOptions { MaxDepth = 16 });
            if (json.RootElement.ValueKind != JsonValueKind.Object
                || !json.RootElement.TryGetProperty("grade1", out var grade) || grade.ValueKind != JsonValueKind.Object)
                return stars;
            for (var s = 0; s < Stages; s++)
            {
                if (!grade.TryGetProperty($"stage{s + 1}", out var levels) || levels.ValueKind != JsonValueKind.Array)
                    continue;
                var l = 0;
                foreach (var value in levels.EnumerateArray())
                {
                    // Entries past the fifth are ignored; otherwise they would run into the next
                    // stage's slots.
                    if (l == LevelsPerStage)
                        break;
                    // Out-of-range numbers are pulled in, 5 to 3 and -1 to 0, which the HTML
                    // relies on when it repeats the star sign. Text, null or 2.5 leaves 0.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n))
                        stars[s * LevelsPerStage + l] = Math.Clamp(n, 0, 3);
                    // Advances for unusable values too, so the ones after them keep their own
                    // level.
                    l++;
                }
            }
        }
        catch (JsonException)
        {
        }
        return stars;
    }

    // a session across midnight counts on both days
    private static void AddByDay(PlaySpan span, TimeZoneInfo zone, DateOnly[] days, TimeSpan[] perDay)
    {
        // An empty or reversed span adds nothing.
        if (span.End <= span.Start)
            return;
        var start = TimeZoneInfo.ConvertTime(span.Start, zone);
        var end = TimeZoneInfo.ConvertTime(span.End, zone);
        // Cuts off one local day per turn. A session from 23:50 to 00:20 adds 10 minutes to the
        // first day and 20 to the next.
        while (start < end)
        {
            var day = DateOnly.FromDateTime(start.DateTime);
            // The offset is looked up for the coming midnight itself, because a clock change may
            // have come since start.
            var midnight = new DateTimeOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue), zone.GetUtcOffset(day.AddDays(1).ToDateTime(TimeOnly.MinValue)));
            var pieceEnd = midnight < end ? midnight : end;
            var index = Array.IndexOf(days, day);
            // A piece outside the days shown is dropped, but the loop goes on, as a later piece
            // may fall inside.
            if (index >= 0)
                perDay[index] += pieceEnd - start;
            start = TimeZoneInfo.ConvertTime(pieceEnd, zone);
        }
    }

    /// <summary>
    /// Halves round up: 90 seconds gives "2", 30 seconds gives "1" and 29 seconds gives "0".
    /// </summary>
    public static string Minutes(TimeSpan time) => ((int)Math.Round(time.TotalMinutes, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    public string LocalTime(DateTimeOffset time) => TimeZoneInfo.ConvertTime(time, Zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string DayName(DateOnly day) => day.ToString("MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The same table as CSV: UTF-8 with a byte-order mark so spreadsheets read Korean names, CRLF lines.</summary>
    public byte[] ToCsv()
    {
        var text = new StringBuilder();
        var header = new List<string> { "학년", "이름", "아이디" };
        header.AddRange(Enumerable.Range(0, Levels).Select(LevelName));
        header.Add("별 합계");
        header.Add("배지");
        header.AddRange(Days.Select(d => $"{DayName(d)} 분"));
        header.Add("마지막 플레이");
        AppendLine(text, header);
        foreach (var row in Rows)
        {
            // Cells must keep the header's order and number: 3 + 30 + 2 + 7 + 1 = 43.
            var cells = new List<string>
            {
                row.Pupil.SchoolGrade.ToString(CultureInfo.InvariantCulture), row.Pupil.Name, row.Pupil.LoginId,
            };
            cells.AddRange(row.Stars.Select(s => s.ToString(CultureInfo.InvariantCulture)));
            cells.Add(row.TotalStars.ToString(CultureInfo.InvariantCulture));
            cells.Add(string.Join(" / ", row.BadgeStages.Select(s => BadgeNames[s - 1])));
            cells.AddRange(row.PlayPerDay.Select(Minutes));
            cells.Add(row.LastPlay is { } last ? LocalTime(last) : "");
            AppendLine(text, cells);
        }
        var body = Encoding.UTF8.GetBytes(text.ToString());
        // GetBytes does not write the byte-order mark, so it is put in front by hand.
        return [.. Encoding.UTF8.Preamble, .. body];
    }

    private static void AppendLine(StringBuilder text, IEnumerable<string> cells)
    {
        text.AppendJoin(',', cells.Select(CsvCell));
        text.Append("\r\n");
    }

    /// <summary>Quoted where needed; a leading formula sign is disarmed so a spreadsheet shows the text.</summary>
    public static string CsvCell(string value)
    {
        // The apostrophe goes in before quoting, so it ends up inside the quotes: =1,2 becomes
        // "'=1,2". The length test guards value[0] against an empty cell.
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
            value = "'" + value;
        return value.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : value;
    }
}
