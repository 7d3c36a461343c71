using System.Text.Json;

namespace Shiftbot.Game.Ads;

/// <summary>
/// Decides once per run whether this is a QA device (its advertising id is in the remote list), then
/// starts the push-token registration. Device ids reach the log masked only.
/// </summary>
[ResetOnAppStart]
public class QP_QATracker : Behaviour
{
    public static QP_QATracker? instance;

    /// <summary>True once the QA list held this device's id; never set back in the run.</summary>
    public bool is_QA;

    internal static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary><paramref name="qa_ids"/>: a JSON array of advertising ids; the empty text is an empty list.</summary>
    public void Parse_QA_IDS(string qa_ids)
    {
        var ids = Elements(qa_ids);
        var id = GetAndroidAdvertiserId();
        Log.Info("QP_DEVICEID : " + Log.Mask(id));
        foreach (var (json, text) in ids)
        {
            Log.Info("QP_CheckQAIDS : " + Log.Mask(json));
            if (text != null && text == id) is_QA = true;
        }
        var fcm = QuietFCM.Instance;
        if (fcm != null) fcm.InitializeFCM();
    }

    /// <summary>Each element's JSON text, and its string value when it is a string.</summary>
    static List<(string Json, string? Text)> Elements(string? qa_ids)
    {
        var list = new List<(string, string?)>();
        if (string.IsNullOrWhiteSpace(qa_ids)) return list;
        try
        {
            using var doc = JsonDocument.Parse(qa_ids);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("QP_QATracker: qa_ids is not a JSON array; no QA device in this run");
                return list;
            }
            foreach (var e in doc.RootElement.EnumerateArray())
                list.Add((e.GetRawText(), e.ValueKind == JsonValueKind.String ? e.GetString() : null));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning("QP_QATracker: qa_ids is not a JSON array of texts (" + e.Message + "); no QA device in this run");
            list.Clear();
        }
        return list;
    }

    /// <summary>This device's advertising id through the platform bridge; the empty text on any failure.</summary>
    public static string GetAndroidAdvertiserId()
    {
        try
        {
            return GameServices.Current.Platform.GetAdvertisingId() ?? "";
        }
        catch (Exception e)
        {
            Log.Warning("QP_QATracker: no advertising id (" + e.GetType().Name + ")");
            return "";
        }
    }
}
