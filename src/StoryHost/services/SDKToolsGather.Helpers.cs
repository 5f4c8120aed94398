using System.Net.Http.Headers;
using System.Text;
using StoryHost.Platform.Core;
using StoryHost.Platform.Net;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>The shared record's own helpers: player id, store page, its encrypted files and a blocking text GET.</summary>
public static partial class SDKToolsGather
{
    private static readonly HttpClient _http = new();

    /// <summary>The player id: the platform account id when signed in, else the device's unique identifier.</summary>
    public static string GetUniqueId() => SharedRecord.GetUniqueId();

    /// <summary>Opens the game's page in the store application.</summary>
    public static void OpenAppStore() => Application.OpenURL(BuildSettings.Current.StorePage);

    /// <summary>Blocking text GET of <paramref name="url"/> (with "?" + <paramref name="data"/> when given); "" on any failure.
    /// Called from a script, it waits no longer than the script's call may still run: the frame waits for it.</summary>
    public static string HttpGet(string url, string data)
    {
        var scriptTime = Script.LuaEnv.CallTimeLeft;
        try
        {
            var address = string.IsNullOrEmpty(data) ? url : url + "?" + data;
            if (!TransportPolicy.IsAllowed(address, out var refused))
            {
                Debug.LogError("HttpGet refused: " + refused);
                return "";
            }
            if (scriptTime == TimeSpan.Zero) throw new OperationCanceledException();
            using var cancel = scriptTime is { } left ? new CancellationTokenSource(left) : null;
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Content = new ByteArrayContent(Array.Empty<byte>());
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("text/html;charset=UTF-8");
            // the whole body is read within Send, so the bound covers it too
            using var response = _http.Send(request, HttpCompletionOption.ResponseContentRead, cancel?.Token ?? default);
            if (!response.IsSuccessStatusCode) return "";
            using var stream = response.Content.ReadAsStream();
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (OperationCanceledException) when (scriptTime != null)
        {
            // the query may carry what the script sent: only the address is logged
            Debug.LogError($"HttpGet {url}: no answer within the script's call limit");
            return "";
        }
        catch (Exception) { return ""; }
    }

    /// <summary>Encrypted read of <c>timeFilePath/path</c>; "" when missing or unreadable.</summary>
    internal static string ReadFileE(string path)
    {
        try
        {
            var file = Path.Combine(timeFilePath ?? Application.persistentDataPath, path);
            if (!File.Exists(file)) return "";
            return Encoding.UTF8.GetString(Crypt.Decrypt(File.ReadAllBytes(file), BuildSettings.Current.CipherKey));
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format("ReadFileE Error! {0}", e));
            return "";
        }
    }

    /// <summary>Encrypted write of <c>timeFilePath/path</c>.</summary>
    internal static void WriteFileE(string path, string data)
    {
        try
        {
            var folder = timeFilePath ?? Application.persistentDataPath;
            Directory.CreateDirectory(folder);
            var cipher = Crypt.Encrypt(new UTF8Encoding(false).GetBytes(data ?? ""), BuildSettings.Current.CipherKey);
            var file = Path.Combine(folder, path);
            var temp = file + ".~tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                stream.Write(cipher);
                stream.Flush(true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format("WriteFile Error! {0}", e));
        }
    }
}
