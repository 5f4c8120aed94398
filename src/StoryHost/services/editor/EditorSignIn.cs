using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Services.Editor;

/// <summary>
/// Account sign-in without the device library: a login to the game's server API with the device's id, answered
/// to the boot as the account SDK would ("loginUseGoogleDidComplete" with "Code", "UserID", "UserName").
/// The server's user id becomes the player id, and the login token serves the later user requests.
/// </summary>
internal sealed class EditorSignIn(CorvaneMobileServicesEditor server) : ISignInService
{
    /// <summary>"type" of the login request: a desktop device account.</summary>
    public const long DeviceAccount = 1;

    public void _LoginUseGoogle()
    {
        CorvaneMobileManger.EnsureCreated();
        CorvaneMobileServicesManger.EnsureCreated();
        var name = Environment.UserName;
        if (QuillonServices.instance == null)
        {
            // Nothing could answer: tell the boot now so that it retries and then asks the player.
            Answer(new Dictionary<string, object> { ["Code"] = 4004 });
            return;
        }
        var services = CorvaneMobileServicesManger.Instance!;
        void Done(string text)
        {
            services.UserLoginEvent -= Done;
            string? user = null;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.GetProperty("code").GetInt32() == 200) user = doc.RootElement.GetProperty("data").GetString();
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
            Answer(string.IsNullOrEmpty(user)
                ? new Dictionary<string, object> { ["Code"] = 4000 }
                : new Dictionary<string, object> { ["Code"] = 200, ["UserID"] = user, ["PictureURL"] = "", ["UserName"] = name });
        }
        services.UserLoginEvent += Done;
        server._userLogin(Application.deviceUniqueIdentifier, DeviceAccount, name, "");
    }

    private static void Answer(Dictionary<string, object> fields) =>
        Engine.Current.Messages.Post(CorvaneMobileManger.ObjectName, "loginUseGoogleDidComplete",
            JsonSerializer.Serialize(fields, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
}
