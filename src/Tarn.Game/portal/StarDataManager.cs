using System.Text.Json;
using System.Text.Json.Nodes;
using Tarn.Engine.Net;

namespace Tarn;

/// <summary>
/// The pupil's best star grade per level, mirrored in the star document the portal keeps:
/// {"grade1":{"stage2":[3,0,0,0,0]}}, compact, keys in the order first added. Uploads wait
/// until the pupil's document has been loaded once, so a record made early cannot replace the
/// portal's document; a load keeps, per level, the better of the portal's and the local grade.
/// </summary>
public class StarDataManager : Behaviour
{
    public const int MAX_GRADE = 6;
    public const int MAX_STAGE = 6;
    public const int MAX_LEVEL = 5;

    public static StarDataManager? Instance { get; private set; }

    public string sendPath = "game/prog/detail/save";
    public string getPath = "game/get/prog/detail";

    private int[,,] starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
    private bool _loaded;
    private bool _uploadHeld;
    private bool _uploading;
    private bool _uploadAgain;

    public int[,,] StarDatas
    {
        get => starDatas;
        set => starDatas = value ?? new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
    }

    /// <summary>The star document; always a JSON object.</summary>
    public JsonNode jsonData { get; private set; } = new JsonObject();

    /// <summary>The pupil's document has been read from the portal at least once.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>A record waits for the first load before it is uploaded.</summary>
    public bool IsUploadHeld => _uploadHeld;

    public static void ResetForNewRun() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
    }

    /// <summary>Stores and uploads a grade better than the stored one; all indices 0-based.</summary>
    public void CheckNewRecord(int grade, int stage, int level, int curStar)
    {
        if (!InRange(grade, stage, level))
        {
            KLogger.WriteWarning("[Stars] No such level: grade {0}, stage {1}, level {2}", grade, stage, level);
            return;
        }
        if (curStar <= starDatas[grade, stage, level]) return;
        starDatas[grade, stage, level] = curStar;
        SendStarData(grade, stage, level);
    }

    /// <summary>Copies one grade into the document and uploads the whole document.</summary>
    public void SendStarData(int grade, int stage, int level)
    {
        if (!InRange(grade, stage, level)) return;
        WriteCell(Document, grade, stage, level, starDatas[grade, stage, level]);
        if (!_loaded)
        {
            _uploadHeld = true;
            KLogger.Write("[Stars] The upload waits until the pupil's stars have been loaded.");
            return;
        }
        Upload();
    }

    /// <summary>Loads the document from the portal and refreshes the grades.</summary>
    public void GetStarData() => NetworkManager.Instance.StartRoutine(LoadRoutine());

    private JsonObject Document => jsonData as JsonObject ?? (JsonObject)(jsonData = new JsonObject());

    private void Upload()
    {
        _uploadHeld = false;
        // one upload at a time: the portal keeps the last document it receives, so an older
        // one overtaking a newer one would lose a record
        if (_uploading)
        {
            _uploadAgain = true;
            return;
        }
        _uploading = true;
        NetworkManager.Instance.StartRoutine(UploadRoutine(Document.ToJsonString()));
    }

    private IEnumerator UploadRoutine(string document)
    {
        KLogger.Write("[송신할 데이터] " + document);
        var form = new WebForm();
        form.AddField("gameId", NetworkManager.gameId);
        form.AddField("starData", document);
        form.AddField("uuid", NetworkManager.uuid);
        yield return NetworkManager.GameConnect(sendPath, form, OnUploadReply, _ => UploadEnded());
    }

    private void OnUploadReply(string reply)
    {
        try
        {
            var o = PortalReply.ParseObject(reply);
            if (PortalReply.Int(o["code"]) == 1) KLogger.Write("[송신 성공]");
            else KLogger.WriteWarning(NetworkManager.Redact("[송신 실패] " + PortalReply.Error(o)));
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[송신 중 알 수 없는 오류] " + ex.Message);
        }
        finally
        {
            UploadEnded();
        }
    }

    private void UploadEnded()
    {
        _uploading = false;
        if (!_uploadAgain || !this.Exists()) return;
        _uploadAgain = false;
        Upload();
    }

    private IEnumerator LoadRoutine()
    {
        var form = new WebForm();
        form.AddField("uuid", NetworkManager.uuid);
        form.AddField("gameId", NetworkManager.gameId);
        yield return NetworkManager.GameConnect(getPath, form, OnLoadReply, null);
    }

    private void OnLoadReply(string reply)
    {
        JsonObject o;
        try { o = PortalReply.ParseObject(reply); }
        catch (Exception ex)
        {
            KLogger.WriteError("[수신 중 알 수 없는 오류] " + ex.Message);
            return;
        }
        if (PortalReply.Int(o["code"]) != 1)
        {
            KLogger.WriteWarning(NetworkManager.Redact("[수신 실패] " + PortalReply.Error(o)));
            return;
        }

        var loaded = ReadDocument(o["data"]?["progDetailContent"]);
        bool localBetter = false;
        for (int g = 0; g < MAX_GRADE; g++)
            for (int s = 0; s < MAX_STAGE; s++)
                for (int l = 0; l < MAX_LEVEL; l++)
                {
                    int portal = ReadCell(loaded, g, s, l);
                    if (starDatas[g, s, l] > portal)
                    {
                        // a record made before the load, or one the portal missed: keep it and send it again
                        WriteCell(loaded, g, s, l, starDatas[g, s, l]);
                        localBetter = true;
                    }
                    else
                    {
                        starDatas[g, s, l] = portal;
                    }
                }
        jsonData = loaded;
        _loaded = true;

        try
        {
            var shown = World?.FindFirst<StarActiveManager>();
            if (shown is not null && shown.IsActiveAndEnabled) shown.InitStars();
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[수신 중 알 수 없는 오류] " + ex.Message);
        }

        if (localBetter) Upload();
        else _uploadHeld = false;
    }

    /// <summary>
    /// The loaded document; one that is missing, unreadable (a repeated key included) or not a JSON
    /// object reads as an empty document, which still counts as loaded so later records are saved.
    /// </summary>
    private static JsonObject ReadDocument(JsonNode? content)
    {
        switch (content)
        {
            case JsonObject direct:
                return (JsonObject)direct.DeepClone();
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
                try
                {
                    if (PortalReply.Parse(text) is JsonObject parsed) return parsed;
                    KLogger.WriteWarning("[Stars] The stored star document is not a JSON object; starting from an empty one.");
                }
                catch (JsonException ex)
                {
                    KLogger.WriteError("[수신 중 알 수 없는 오류] " + ex.Message);
                }
                return new JsonObject();
            default:
                return new JsonObject();
        }
    }

    /// <summary>The grade at [G][S][l]; 0 where any part is missing or not an integer.</summary>
    private static int ReadCell(JsonObject doc, int grade, int stage, int level) =>
        doc[GradeKey(grade)] is JsonObject g && g[StageKey(stage)] is JsonArray a && level < a.Count
            ? Math.Max(PortalReply.Int(a[level]) ?? 0, 0)
            : 0;

    /// <summary>Sets [G][S][l], making what is missing; a short array is padded with zeros up to the level.</summary>
    private static void WriteCell(JsonObject doc, int grade, int stage, int level, int value)
    {
        string gk = GradeKey(grade), sk = StageKey(stage);
        if (doc[gk] is not JsonObject g) doc[gk] = g = new JsonObject();
        if (g[sk] is not JsonArray a) g[sk] = a = new JsonArray(0, 0, 0, 0, 0);
        // a short array is padded with zeros up to the level, so the value reads back at its own place
        while (a.Count < level) a.Add(0);
        if (a.Count > level) a[level] = value;
        else a.Add(value);
    }

    private static string GradeKey(int grade) => "grade" + PortalReply.Invariant(grade + 1);

    private static string StageKey(int stage) => "stage" + PortalReply.Invariant(stage + 1);

    private static bool InRange(int grade, int stage, int level) =>
        grade is >= 0 and < MAX_GRADE && stage is >= 0 and < MAX_STAGE && level is >= 0 and < MAX_LEVEL;
}
