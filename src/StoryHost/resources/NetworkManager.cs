/*
 * Posts forms to the game server and hands the response text to a callback. RequestAsync turns the
 * values into text and starts the Send coroutine, which waits for the answer without blocking the
 * caller; VersionCheck takes the same path and wraps its callback to parse the JSON. Init has to
 * run before the first request, because the base address is empty until then and is read when Send
 * starts.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Net;
using StoryHost.Settings;

namespace StoryHost.Resources;

/// <summary>Small form posts to the game server; every finished request calls back with the response text.</summary>
public sealed class NetworkManager : GameBehaviour
{
    public const int TimeoutSeconds = 5;
    private static readonly EngineLocal<NetworkManager> _created = new();
    private string _url = "";

    /// <summary>One pending post.</summary>
    public sealed record HttpRequest(string Schema, Dictionary<string, string> Data, Action<string>? Callback, bool IgnoreError);

    public static NetworkManager Instance
    {
        get
        {
            if (_created.Value is { } made && made != null) return made;
            var go = new GameObject("NetworkManager");
            var manager = go.AddComponent<NetworkManager>();
            _created.Value = manager;
            KeepAcrossScenes(go);
            return manager;
        }
    }

    public void Init(string url) => _url = url;

    /// <summary>Posts <paramref name="data"/> as a form to the endpoint and calls back with the body ("" when nothing came).</summary>
    public void RequestAsync(string schema, Dictionary<string, object?>? data, Action<string>? callback, bool ignoreError)
    {
        // Here the callback runs before RequestAsync returns, with the same "" that a request
        // without an answer gives.
        if (SharedRecord.isTestGoolgeId && schema == "save")
        {
            Debug.Log("is Test  Goolge  Id");
            callback?.Invoke("");
            return;
        }
        var form = new Dictionary<string, string>();
        if (data != null)
            foreach (var (k, v) in data) form[k] = FormText(v);
        StartCoroutine(Send(new HttpRequest(schema, form, callback, ignoreError)));
    }

    /// <summary>Asks the endpoint "version" whether the server's version equals <paramref name="ver"/>.</summary>
    public void VersionCheck(string ver, Action<bool> callback) => RequestAsync("version", null, t =>
    {
        // False therefore covers a missing or unparsable answer as well as a different version.
        if (t.Length == 0) { callback(false); return; }
        string server;
        try
        {
            using var doc = JsonDocument.Parse(t);
            // A JSON string loses its quotes here, so {"version":"1.2"} and {"version":1.2} both
            // give 1.2; the comparison below is exact, so 1.2 and 1.2.0 differ.
            server = doc.RootElement.TryGetProperty("version", out var v) ? v.ToString() : "";
        }
        catch (JsonException)
        {
            Debug.LogWarning("version answer is not JSON: " + t);
            callback(false);
            return;
        }
        Debug.Log("LocalVer=" + ver);
        Debug.Log("ServerVer=" + server);
        callback(server == ver);
    }, true);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on machines that write a decimal comma; null still
    /// sends its key, with an empty value.
    /// </summary>
    private static string FormText(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private IEnumerator Send(HttpRequest request)
    {
        using var www = WebRequest.Post(_url + "/" + request.Schema.ToLowerInvariant(), request.Data);
        www.timeout = TimeoutSeconds;
        yield return www.SendWebRequest();
        // The callback runs inside the using scope, so the request is disposed only after it
        // returns.
        request.Callback?.Invoke(www.downloadHandler?.text ?? "");
    }
}
