/*
 * Builds the teacher's pages as strings: login, plain message, new password and the class view.
 * Each page starts with Begin, which writes the head with the shared style and script, appends its
 * own body to the same StringBuilder and finishes with End. The class view adds two tables over
 * the same pupils and a form for new ones; AppendRows writes the shared part of each row and calls
 * back for the rest. Class names, ids and data attributes in the markup are what the style and
 * script look for, so they change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Tarn.LocalPortal;

/// <summary>The teacher's pages as HTML text. Every value from outside goes through <see cref="H"/>.</summary>
internal static class TeacherHtml
{
    /// <summary>
    /// Allowing all ranges keeps Hangul readable in the page source instead of turning it into
    /// numeric entities. The encoder still escapes &lt;, &gt;, &amp; and quotes whatever ranges are
    /// allowed.
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Null becomes empty text. The result fits element text and quoted attributes; it is not an
    /// escape for values placed inside script or style.
    /// </summary>
    public static string H(string? value) => Encoder.Encode(value ?? "");

    /// <summary>
    /// Goes into the page unescaped, so it must stay constant text. The s0 to s3 classes match the
    /// star counts AppendTable writes, and the sticky name cell keeps the pupil in view while the
    /// wide table scrolls sideways.
    /// </summary>
    private const string Style = """
        body{font-family:"NanumSquareRound","Nanum Gothic",sans-serif;margin:24px;color:#222;background:#fffaf3}
        h1{color:#c0392b;font-size:26px;margin:0 0 12px} h2{font-size:19px;margin:24px 0 8px}
        .box{background:#fff;border:1px solid #e5d5c5;border-radius:10px;padding:14px 18px;margin-bottom:14px;display:inline-block}
        label{display:inline-block;margin:4px 10px 4px 0} input,select,button{font:inherit;padding:4px 8px}
        button{background:#e67e22;color:#fff;border:0;border-radius:6px;cursor:pointer} button.quiet{background:#7f8c8d}
        .error{color:#b00020;font-weight:bold} .note{color:#555}
        .secret{font-family:monospace;font-size:22px;background:#fff3cd;padding:4px 10px;border-radius:6px}
        .scroll{overflow-x:auto;max-width:100%} table{border-collapse:collapse;background:#fff;font-size:13px}
        th,td{border:1px solid #e0d0c0;padding:3px 5px;text-align:center;white-space:nowrap}
        th{background:#fbe9d9} td.name{text-align:left} tr.grade th{background:#f6d5b8;text-align:left}
        td.s0{color:#ccc} td.s1,td.s2,td.s3{color:#d68910} td.total{font-weight:bold}
        .badge{display:inline-block;background:#27ae60;color:#fff;border-radius:10px;padding:0 6px;margin:1px;font-size:12px}
        form.inline{display:inline;margin:0} .bar{margin-bottom:10px}
        td.name{position:sticky;left:0;background:#fff}
        """;

    /// <summary>
    /// Sits in the head, so it waits for DOMContentLoaded before looking for elements; pages
    /// without a filter box or reset forms simply find none. The filter hides rows in both tables,
    /// since both use tr.pupil, and compares case-sensitively against data-search. Cancelling the
    /// question stops the reset form from being sent.
    /// </summary>
    private const string Script = """
        document.addEventListener('DOMContentLoaded', function () {
          var filter = document.getElementById('filter');
          if (filter) filter.addEventListener('input', function () {
            var q = filter.value.trim();
            document.querySelectorAll('tr.pupil').forEach(function (row) {
              row.hidden = q !== '' && row.dataset.search.indexOf(q) < 0;
            });
          });
          document.querySelectorAll('form.reset').forEach(function (form) {
            form.addEventListener('submit', function (e) {
              if (!confirm(form.dataset.confirm)) e.preventDefault();
            });
          });
        });
        """;

    /// <summary>
    /// Under a nonce-based content security policy the browser accepts the inline style and script
    /// only if this nonce is also the one in the response header. Inline event attributes cannot
    /// carry a nonce, which is why the script attaches its handlers itself.
    /// </summary>
    private static StringBuilder Begin(string title, string nonce)
    {
        // Only a starting capacity, in characters; the builder grows for a larger class.
        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html><html lang=\"ko\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(H(title)).Append("</title>")
            .Append("<style nonce=\"").Append(H(nonce)).Append("\">").Append(Style).Append("</style>")
            .Append("<script nonce=\"").Append(H(nonce)).Append("\">").Append(Script).Append("</script>")
            .Append("</head><body>");
        return html;
    }

    private static string End(StringBuilder html) => html.Append("</body></html>").ToString();

    /// <summary>
    /// A null error leaves the message out. The login ID is written back into its field so that a
    /// retry needs only the password, which is never echoed.
    /// </summary>
    public static string Login(string nonce, string formToken, string? error, string loginId)
    {
        var html = Begin("선생님 페이지 - 불꽃 소방대", nonce);
        html.Append("<h1>불꽃 소방대 선생님 페이지</h1><div class=\"box\"><form method=\"post\" action=\"/teacher/login\">")
            .Append(Hidden(formToken));
        if (error is not null)
            html.Append("<p class=\"error\" id=\"error\">").Append(H(error)).Append("</p>");
        html.Append("<label>아이디 <input name=\"loginId\" id=\"loginId\" autocomplete=\"username\" required maxlength=\"64\" value=\"")
            .Append(H(loginId)).Append("\"></label>")
            .Append("<label>비밀번호 <input type=\"password\" name=\"password\" id=\"password\" autocomplete=\"current-password\" required maxlength=\"128\"></label>")
            .Append("<button type=\"submit\" id=\"login\">로그인</button></form></div>");
        return End(html);
    }

    /// <summary>
    /// Title and text are both encoded here, so callers pass plain text; markup in them would show
    /// up as characters.
    /// </summary>
    public static string Message(string nonce, string title, string text) =>
        End(Begin(title, nonce).Append("<h1>").Append(H(title)).Append("</h1><p>").Append(H(text))
            .Append("</p><p><a href=\"/teacher\">선생님 페이지로</a></p>"));

    /// <summary>A new password, shown this once; the page itself is never cached.</summary>
    public static string NewPassword(string nonce, string heading, PupilRecord pupil, string password) =>
        End(Begin(heading, nonce)
            .Append("<h1>").Append(H(heading)).Append("</h1><div class=\"box\"><p>")
            .Append(H(pupil.Name)).Append(" (").Append(H(pupil.LoginId)).Append(", ")
            .Append(pupil.SchoolGrade.ToString(CultureInfo.InvariantCulture)).Append("학년)의 새 비밀번호:</p>")
            .Append("<p><span class=\"secret\" id=\"new-password\">").Append(H(password)).Append("</span></p>")
            .Append("<p class=\"note\">이 비밀번호는 지금 한 번만 보여요. 적어서 학생에게 알려 주세요.</p></div>")
            .Append("<p><a href=\"/teacher\" id=\"back\">반 기록으로 돌아가기</a></p>"));

    /// <summary>
    /// Everything about the pupils comes from the report; the teacher's session supplies only the
    /// name shown and the token for the forms. A null notice leaves that line out.
    /// </summary>
    public static string Class(string nonce, TeacherSession teacher, ClassReport report, string? notice)
    {
        var html = Begin("우리 반 기록 - 불꽃 소방대", nonce);
        // A teacher without a name is greeted by login ID. Logging out is a POST form with the
        // token rather than a link, so merely following an address does not do it.
        html.Append("<h1>우리 반 불꽃 소방대 기록</h1><div class=\"bar\">")
            .Append(H(teacher.Name.Length > 0 ? teacher.Name : teacher.LoginId)).Append(" 선생님 · ")
            .Append("<a href=\"/teacher/class.csv\" id=\"csv\" download>표를 CSV로 내려받기</a> · ")
            .Append("<form class=\"inline\" method=\"post\" action=\"/teacher/logout\">").Append(Hidden(teacher.FormToken))
            .Append("<button class=\"quiet\" type=\"submit\" id=\"logout\">로그아웃</button></form></div>");
        if (notice is not null)
            html.Append("<p class=\"error\" id=\"notice\">").Append(H(notice)).Append("</p>");
        html.Append("<p><label>이름·아이디 찾기 <input id=\"filter\" type=\"search\"></label> ")
            .Append("<span class=\"note\">별: 레벨마다 가장 좋은 기록 · 배지: 한 단계의 다섯 레벨을 모두 깨면 받아요</span></p>");
        AppendTable(html, teacher, report);
        AppendAddPupil(html, teacher);
        return End(html);
    }

    /// <summary>
    /// Both tables go through AppendRows with the same report, so pupils stand in the same order
    /// under the same grade headings. The header cells written here must match the column count
    /// passed to AppendRows and the cells its callback adds.
    /// </summary>
    private static void AppendTable(StringBuilder html, TeacherSession teacher, ClassReport report)
    {
        // two tables that fit a classroom screen: the stars, then badges, play time and accounts
        html.Append("<h2>레벨별 별</h2><div class=\"scroll\"><table id=\"class\"><thead><tr><th>이름</th><th>아이디</th><th>학년</th>");
        for (var i = 0; i < ClassReport.Levels; i++)
            html.Append("<th>").Append(ClassReport.LevelName(i)).Append("</th>");
        html.Append("<th>별 합계</th></tr></thead><tbody>");
        // 4 + 30 = 34 columns: name, ID, grade, thirty levels and the total. AppendRows writes the
        // first three and the callback the other 31, into the same builder.
        AppendRows(html, report, 4 + ClassReport.Levels, row =>
        {
            for (var i = 0; i < ClassReport.Levels; i++)
            {
                var stars = row.Stars[i];
                // The count serves as class, tooltip and picture: 3 gives class s3 and three
                // stars, 0 gives s0 and a dot. It can go in without H because it is a number that
                // ReadStars keeps between 0 and 3.
                html.Append("<td class=\"s").Append(stars).Append("\" data-level=\"").Append(ClassReport.LevelName(i))
                    .Append("\" title=\"").Append(ClassReport.LevelName(i)).Append(": 별 ").Append(stars).Append("개\">")
                    .Append(stars == 0 ? "·" : new string('★', stars)).Append("</td>");
            }
            html.Append("<td class=\"total\">").Append(row.TotalStars).Append("</td>");
        });
        html.Append("</tbody></table></div>");

        html.Append("<h2>배지와 놀이 시간</h2><div class=\"scroll\"><table id=\"play\"><thead><tr><th>이름</th><th>아이디</th><th>학년</th><th>배지</th>");
        foreach (var day in report.Days)
            html.Append("<th>").Append(ClassReport.DayName(day)).Append("<br>(분)</th>");
        html.Append("<th>마지막 플레이</th><th>비밀번호</th></tr></thead><tbody>");
        // 6 + 7 = 13 columns for a seven-day report: name, ID, grade, badges, one per day, last
        // play and the password button.
        AppendRows(html, report, 6 + report.Days.Count, row =>
        {
            html.Append("<td class=\"badges\">");
            // BadgeStages counts from 1 and the name list from 0, hence the - 1.
            foreach (var stage in row.BadgeStages)
                html.Append("<span class=\"badge\">").Append(H(ClassReport.BadgeNames[stage - 1])).Append("</span>");
            html.Append("</td>");
            // A dash means no play that day; play shorter than half a minute still shows as "0".
            foreach (var time in row.PlayPerDay)
                html.Append("<td class=\"play\">").Append(time > TimeSpan.Zero ? ClassReport.Minutes(time) : "-").Append("</td>");
            // Each row has a reset form of its own that names the pupil by login ID, which is
            // unique among accounts. The "reset" class is what ties it to the confirm question in
            // the script.
            html.Append("<td class=\"last\">").Append(row.LastPlay is { } last ? H(report.LocalTime(last)) : "-").Append("</td><td>")
                .Append("<form class=\"inline reset\" method=\"post\" action=\"/teacher/pupils/reset\" data-confirm=\"")
                .Append(H(row.Pupil.Name + " 학생의 비밀번호를 새로 만들까요?")).Append("\">").Append(Hidden(teacher.FormToken))
                .Append("<input type=\"hidden\" name=\"loginId\" value=\"").Append(H(row.Pupil.LoginId)).Append("\">")
                .Append("<button type=\"submit\" class=\"quiet\">새 비밀번호</button></form></td>");
        });
        html.Append("</tbody></table></div>");
    }

    /// <summary>One row per pupil under a heading per school grade; the cells after name, ID and grade come from <paramref name="cells"/>.</summary>
    private static void AppendRows(StringBuilder html, ClassReport report, int columns, Action<ClassRow> cells)
    {
        // Null matches no grade, so the first pupil always gets a heading, even with grade 0.
        int? grade = null;
        foreach (var row in report.Rows)
        {
            var pupil = row.Pupil;
            // Compares only with the row before, so the rows must arrive sorted by grade, as
            // ClassReport.Build leaves them. Grades 2, 2, 3 give headings before the first and
            // third pupil; unsorted rows would repeat them.
            if (grade != pupil.SchoolGrade)
            {
                grade = pupil.SchoolGrade;
                // A grade of 0 or less is headed as not yet set rather than as a number.
                html.Append("<tr class=\"grade\"><th colspan=\"").Append(columns).Append("\">")
                    .Append(pupil.SchoolGrade > 0 ? pupil.SchoolGrade.ToString(CultureInfo.InvariantCulture) + "학년" : "학년 미정").Append("</th></tr>");
            }
            // data-search joins name and ID, so one filter box finds a pupil by either.
            html.Append("<tr class=\"pupil\" data-login=\"").Append(H(pupil.LoginId)).Append("\" data-search=\"")
                .Append(H(pupil.Name + " " + pupil.LoginId)).Append("\"><td class=\"name\">").Append(H(pupil.Name));
            if (pupil.Disabled)
                html.Append(" <span class=\"note\">(사용 안 함)</span>");
            html.Append("</td><td>").Append(H(pupil.LoginId)).Append("</td><td>")
                .Append(pupil.SchoolGrade.ToString(CultureInfo.InvariantCulture)).Append("</td>");
            // The callback must append exactly columns - 3 cells, or the row no longer lines up
            // with the header and the spanning headings.
            cells(row);
            html.Append("</tr>");
        }
        // Without pupils the table still gets one full-width line saying so, instead of a bare
        // header.
        if (report.Rows.Count == 0)
            html.Append("<tr><td colspan=\"").Append(columns).Append("\">아직 학생이 없어요.</td></tr>");
    }

    /// <summary>
    /// The limits in these fields are applied by the browser before it posts. The hyphen in the
    /// pattern is escaped because current browsers reject a bare one inside a character class and
    /// would then ignore the whole pattern.
    /// </summary>
    private static void AppendAddPupil(StringBuilder html, TeacherSession teacher)
    {
        html.Append("<h2>학생 추가</h2><div class=\"box\"><form method=\"post\" action=\"/teacher/pupils/add\" id=\"add-pupil\">")
            .Append(Hidden(teacher.FormToken))
            .Append("<label>아이디 <input name=\"loginId\" required maxlength=\"64\" pattern=\"[A-Za-z0-9._\\-]+\"></label>")
            .Append("<label>이름 <input name=\"name\" required maxlength=\"20\"></label>")
            .Append("<label>학년 <select name=\"grade\">");
        // Offers grades 1 to 6 only, so "not set" cannot be chosen in this form.
        for (var g = 1; g <= 6; g++)
            html.Append("<option value=\"").Append(g).Append("\">").Append(g).Append("학년</option>");
        html.Append("</select></label><button type=\"submit\">추가하고 비밀번호 만들기</button></form></div>");
    }

    /// <summary>
    /// Used by each POST form on these pages: login, logout, reset and add. The field name comes
    /// from TeacherPage rather than being spelled out here, so a rename there carries over; a new
    /// POST form needs this field too.
    /// </summary>
    private static string Hidden(string formToken) =>
        "<input type=\"hidden\" name=\"" + TeacherPage.FormTokenField + "\" value=\"" + H(formToken) + "\">";
}
