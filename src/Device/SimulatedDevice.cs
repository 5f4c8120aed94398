using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;

namespace StoryHost.Device;

/// <summary>
/// The desktop stand-in for the phone's Java SDK: implements the SDK's classes and methods and answers the
/// way a device does, by a message with a receiver name and a text to a named scene object, a little later.
/// Further services register their methods with <see cref="Handle"/>.
/// </summary>
public sealed class SimulatedDevice : IJavaBridge
{
    public const string MainReceiver = "CorvaneMobile";
    public const string ServicesReceiver = "CorvaneMobileServices";
    public const string AdManagerClass = "com.quillon.advert.QuillonAdManager";
    public const string GamesClass = "com.quillon.google.GoogleGameManager";
    public const string LoginClass = "com.quillon.login.LoginActivity";
    public const string CoreClass = "com.quillon.core.QuillonSdk";
    public const string StatsClass = "com.quillon.statistics.StatisticsManager";
    public const string NotesClass = "com.quillon.notification.local.NotificationUtil";
    public const string PayClass = "com.quillon.googlepay.PayUtil";
    public const string ApiClass = "com.quillon.api.ApiManager";

    private readonly Dictionary<(string Class, string Method), Func<SimulatedCall, object?>> _methods = new();
    private readonly Dictionary<int, string> _objects = new();
    private readonly Func<MessageDispatcher?> _messages;
    private int _nextId = 1;
    private static readonly JsonSerializerOptions _json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public SimulatedDevice(SimulatedDeviceOptions options, Func<MessageDispatcher?>? messages = null)
    {
        Options = options;
        _messages = messages ?? (() => Engine.CurrentOrNull?.Messages);
        Activity = new JavaHandle("storyhost.device.GameActivity", _nextId++);
        Store = SimulatedStore.Load(options.StoreFile, out var storeError);
        if (storeError != null) Debug.LogWarning(storeError);
        Screen = new DeviceScreen(this);
        RegisterCore();
        SimulatedAds.Register(this);
        Purchases = new SimulatedPurchases(this);
        SimulatedServices.Register(this);
    }

    /// <summary>What the device shows over the game.</summary>
    public DeviceScreen Screen { get; }

    public SimulatedStore Store { get; }
    public SimulatedPurchases Purchases { get; }

    /// <summary>Real time of the running engine, the time of the overlays and of the answers' delays.</summary>
    public double Now() => Engine.CurrentOrNull?.Time.realtimeSinceStartupAsDouble ?? 0;

    /// <summary>Sends a follow-up answer (an overlay's outcome) to a receiver on the next frame, whatever the modes.</summary>
    public void Post(string receiverObject, string receiver, string text)
    {
        Sent.Add(new SimulatedAnswer(receiverObject, receiver, text));
        _messages()?.Post(receiverObject, receiver, text);
    }

    internal void EnsureTicking()
    {
        if (!Engine.HasCurrent) return;
        Engine.Current.GetService(() => new DeviceTicker()).Device = this;
        if (Options.DrawOverlays) DeviceOverlayView.For(this);
    }

    /// <summary>The view that draws the overlays and the developer panel in this engine's window.</summary>
    public DeviceOverlayView View() => DeviceOverlayView.For(this);

    public SimulatedDeviceOptions Options { get; }
    public JavaHandle Activity { get; }

    /// <summary>Every call received, in order.</summary>
    public List<SimulatedCall> Calls { get; } = new();

    public string CloudSavePath => Path.Combine(Options.DataFolder, "cloudsave.txt");

    /// <summary>Implements <paramref name="method"/> of <paramref name="className"/> (static and instance calls alike).</summary>
    public void Handle(string className, string method, Func<SimulatedCall, object?> body) => _methods[(className, method)] = body;

    /// <summary>Sends an answer to a receiver of a scene object, honouring the answer's mode.</summary>
    public void Answer(string receiverObject, string receiver, string okText, string failText) =>
        Answer(receiverObject, receiver, Options.Take(receiver), okText, failText);

    /// <summary>Sends the answer of an already decided mode.</summary>
    public void Answer(string receiverObject, string receiver, DeviceAnswerMode mode, string okText, string failText)
    {
        var text = mode switch
        {
            DeviceAnswerMode.Ok => okText,
            DeviceAnswerMode.Fail => failText,
            DeviceAnswerMode.Empty => "",
            _ => null,
        };
        if (text == null) return;
        Sent.Add(new SimulatedAnswer(receiverObject, receiver, text));
        _messages()?.Post(receiverObject, receiver, text, Options.AnswerDelay);
    }

    /// <summary>Every answer sent, in order.</summary>
    public List<SimulatedAnswer> Sent { get; } = new();

    public string CodeJson(int code, params (string Key, string Value)[] fields)
    {
        var d = new Dictionary<string, object> { ["Code"] = code };
        foreach (var (k, v) in fields) d[k] = v;
        return JsonSerializer.Serialize(d, _json);
    }

    public object? CallStatic(string className, string method, object?[] args) => Dispatch(new SimulatedCall(className, method, args, true));

    public object? Call(JavaHandle target, string method, object?[] args) => Dispatch(new SimulatedCall(target.ClassName, method, args, false));

    public object? GetStatic(string className, string field)
    {
        if (field == "currentActivity") return Activity;
        Debug.LogWarning($"simulated device: no static field {className}.{field}");
        return null;
    }

    public JavaHandle NewObject(string className, object?[] args)
    {
        var handle = new JavaHandle(className, _nextId++);
        _objects[handle.Id] = className;
        Calls.Add(new SimulatedCall(className, "<new>", args, true));
        return handle;
    }

    public JavaHandle CurrentActivity() => Activity;

    private object? Dispatch(SimulatedCall call)
    {
        Calls.Add(call);
        if (_methods.TryGetValue((call.ClassName, call.Method), out var body)) return body(call);
        Debug.LogWarning($"simulated device: no method {call.ClassName}.{call.Method}");
        return null;
    }

    private JavaHandle Singleton(string className)
    {
        foreach (var (id, cls) in _objects) if (cls == className) return new JavaHandle(cls, id);
        var h = new JavaHandle(className, _nextId++);
        _objects[h.Id] = className;
        return h;
    }

    private void RegisterCore()
    {
        Handle(AdManagerClass, "getInstance", _ => Singleton(AdManagerClass));
        Handle(GamesClass, "getInstance", _ => Singleton(GamesClass));
        Handle(AdManagerClass, "setRepeatTime", _ => null);
        Handle(CoreClass, "initApi", _ => null);
        Handle(CoreClass, "initUnityAdSdk", _ => null);

        Handle(LoginClass, "jump", _ =>
        {
            Answer(MainReceiver, "loginUseGoogleDidComplete",
                CodeJson(200, ("UserID", Options.AccountId), ("PictureURL", Options.PictureUrl), ("UserName", Options.AccountName)),
                CodeJson(Options.FailCode));
            return null;
        });
        Handle(GamesClass, "loginGame", _ =>
        {
            Answer(MainReceiver, "loginGame", CodeJson(200), CodeJson(Options.FailCode));
            return null;
        });
        Handle(GamesClass, "loadGame", _ =>
        {
            var saved = File.Exists(CloudSavePath) ? File.ReadAllText(CloudSavePath) : "";
            Answer(MainReceiver, "loadGame", CodeJson(200, ("Data", saved)), CodeJson(Options.FailCode));
            return null;
        });
        Handle(GamesClass, "saveGame", call =>
        {
            var mode = Options.Take("saveGame");
            if (mode == DeviceAnswerMode.Ok)
            {
                try
                {
                    Directory.CreateDirectory(Options.DataFolder);
                    // Replaced whole: a kill while uploading leaves the previous cloud copy.
                    var temp = CloudSavePath + ".~tmp";
                    File.WriteAllText(temp, call.Text(2) ?? "");
                    File.Move(temp, CloudSavePath, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A phone's library answers a failed upload; it does not throw into the game.
                    Debug.LogWarning($"simulated device: cannot write the cloud save: {e.Message}");
                    mode = DeviceAnswerMode.Fail;
                }
            }
            Answer(MainReceiver, "saveGame", mode, CodeJson(200), CodeJson(Options.FailCode));
            return null;
        });
    }
}
