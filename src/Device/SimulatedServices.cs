/*
 * Register ties device calls to handlers that work on the device's shared store, options and
 * screen. Each handler returns null to its caller; a result travels separately, through the
 * device's Answer to a receiver, or shows only as a file line or a change on the screen. Code
 * builds the server-style replies, Int reads numeric arguments, and Append writes the log lines.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using StoryHost.Platform.Core;

namespace StoryHost.Device;

/// <summary>The smaller SDK services of the simulated device: analytics events appended as JSON lines to
/// "analytics.jsonl" of the data folder, the feedback page, local notifications into the tray, and the server API
/// (activities and redeem codes from the store file).</summary>
internal static class SimulatedServices
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string FeedbackFile = "feedback.jsonl";
    private const string Main = SimulatedDevice.MainReceiver;
    private const string Api = SimulatedDevice.ServicesReceiver;

    public static void Register(SimulatedDevice d)
    {
        d.Handle(SimulatedDevice.StatsClass, "customEvent", call =>
        {
            JsonNode? parameters;
            // A missing argument counts as an empty object. Text that is not JSON, such as
            // level=3, is kept as a plain string, so the event is still recorded.
            try { parameters = JsonNode.Parse(call.Text(1) ?? "{}"); }
            catch (JsonException) { parameters = JsonValue.Create(call.Text(1)); }
            Append(d, AnalyticsFile, new JsonObject { ["t"] = Math.Round(d.Now(), 3), ["event"] = call.Text(0), ["params"] = parameters });
            return null;
        });

        // When the page does not open, success and failure texts are the same failure body, so an
        // Ok mode cannot report feedback as sent.
        d.Handle(SimulatedDevice.CoreClass, "feedback", call =>
        {
            // Recorded when sent, with the message as the player left it on the page.
            if (!d.Screen.Open(DeviceOverlayKind.FeedbackPage, call.Text(0) ?? "", call.Text(1) ?? "", d.Options.SheetSeconds, player: call.Text(2) ?? ""))
                d.Answer(Main, "feedBackSubmitComplected", "{\"code\":" + d.Options.FailCode + "}", "{\"code\":" + d.Options.FailCode + "}");
            return null;
        });

        var notes = SimulatedDevice.NotesClass;
        d.Handle(notes, "SetLocalNotification", call =>
        {
            d.Screen.Schedule(Int(call, 0), call.Text(1) ?? "", call.Text(2) ?? "", Int(call, 3));
            return null;
        });
        d.Handle(notes, "CancelLocalNotification", call =>
        {
            d.Screen.Unschedule(Int(call, 0));
            return null;
        });
        d.Handle(notes, "CancelAllLocalNotification", _ =>
        {
            d.Screen.Unschedule(null);
            return null;
        });

        d.Handle(SimulatedDevice.ApiClass, "getActivitiesWithChannel", _ =>
        {
            d.Answer(Api, "GetActivitiesWithChannel", Code(200, d.Store.ActivitiesJson), Code(d.Options.FailCode, ""));
            return null;
        });
        d.Handle(SimulatedDevice.ApiClass, "redeemUserConsume", call =>
        {
            // The mode is taken before the store is asked, because Redeem marks the code as used
            // for that client; a simulated failure must not spend it. Take also uses up a one-shot
            // mode, so that mode is handed on to Answer. An unknown or used code gets 4000,
            // distinct from FailCode.
            var mode = d.Options.Take("RedeemUserConsume");
            var reward = mode == DeviceAnswerMode.Ok ? d.Store.Redeem(call.Text(0) ?? "", call.Text(2) ?? "") : null;
            d.Answer(Api, "RedeemUserConsume", mode, reward != null ? Code(200, reward) : Code(4000, "错误的兑换码"), Code(d.Options.FailCode, ""));
            return null;
        });
    }

    /// <summary>
    /// The data goes in as a string, not as nested JSON: activities of [] give
    /// {"code":200,"data":"[]"}, so a reader must parse data again.
    /// </summary>
    private static string Code(int code, string data) =>
        new JsonObject { ["code"] = code, ["data"] = data }.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// Missing, null or non-convertible arguments give 0. Text is convertible: "12" gives 12, but
    /// "abc" throws.
    /// </summary>
    private static int Int(SimulatedCall call, int i) =>
        i < call.Args.Length && call.Args[i] is IConvertible c ? c.ToInt32(System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// File and access errors only log a warning, so a lost line does not break the call that
    /// caused it.
    /// </summary>
    internal static void Append(SimulatedDevice d, string file, JsonObject line)
    {
        try
        {
            Directory.CreateDirectory(d.Options.DataFolder);
            File.AppendAllText(Path.Combine(d.Options.DataFolder, file),
                line.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"simulated device: cannot write {file}: {e.Message}");
        }
    }
}
