using System.Collections.Concurrent;
using System.Net.Sockets;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;

namespace StoryHost.DevTools;

/// <summary>Lets `storyhost lua --attach` run chunks inside this game: lines come in on the data folder's socket
/// (a thread per prompt) and run on the main thread, in the frame after they arrive, in the game's environment.</summary>
public sealed class LuaAttachServer : GameBehaviour
{
    // A line of a prompt, or none when the prompt has gone.
    private readonly ConcurrentQueue<(Socket Client, string? Line, TaskCompletionSource<LuaAttach.Answer>? Reply)> _lines = new();
    private readonly Dictionary<Socket, LuaPrompt> _prompts = new();
    private Socket? _listener;
    private string _path = "";

    /// <summary>Starts listening on the socket of <paramref name="dataFolder"/>.</summary>
    public static LuaAttachServer Place(string dataFolder)
    {
        var go = new GameObject(nameof(LuaAttachServer));
        KeepAcrossScenes(go);
        var server = go.AddComponent<LuaAttachServer>();
        server.Listen(LuaAttach.SocketPath(dataFolder));
        return server;
    }

    private void Listen(string path)
    {
        _path = path;
        try
        {
            if (File.Exists(path)) File.Delete(path); // left by a run that ended without closing it
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            _listener.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"lua --attach is not available: {path}: {e.Message}");
            _listener?.Dispose();
            _listener = null;
            return;
        }
        var listener = _listener;
        new Thread(() => Accept(listener)) { IsBackground = true, Name = "lua attach" }.Start();
        Debug.Log($"storyhost lua --attach can run chunks in this game ({path})");
    }

    private void Accept(Socket listener)
    {
        while (true)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            new Thread(() => Serve(client)) { IsBackground = true, Name = "lua attach prompt" }.Start();
        }
    }

    // One prompt's lines, each answered once the main thread has run it.
    private void Serve(Socket client)
    {
        using (client)
        {
            try
            {
                while (LuaAttach.Receive(client) is { } line)
                {
                    var reply = new TaskCompletionSource<LuaAttach.Answer>(TaskCreationOptions.RunContinuationsAsynchronously);
                    _lines.Enqueue((client, line, reply));
                    LuaAttach.Send(client, LuaAttach.Encode(reply.Task.GetAwaiter().GetResult()));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            _lines.Enqueue((client, null, null));
        }
    }

    protected override void Update()
    {
        while (_lines.TryDequeue(out var item))
        {
            if (item.Line == null)
            {
                _prompts.Remove(item.Client);
                continue;
            }
            if (!_prompts.TryGetValue(item.Client, out var prompt))
                _prompts[item.Client] = prompt = new LuaPrompt(ResourceManager.Instance.Lua);
            var output = new StringWriter();
            var error = new StringWriter();
            var ran = prompt.Feed(item.Line, output, error);
            item.Reply!.TrySetResult(new LuaAttach.Answer(!ran, output.ToString(), error.ToString()));
        }
    }

    protected override void OnDestroy()
    {
        _listener?.Dispose();
        try { File.Delete(_path); } catch (IOException) { }
    }
}
