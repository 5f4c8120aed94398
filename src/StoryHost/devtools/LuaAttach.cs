using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace StoryHost.DevTools;

/// <summary>
/// How `storyhost lua --attach` talks to a running game: over the Unix socket "lua.sock" of the game's data folder
/// (only the user can open it), the prompt sends each line and the game answers whether a chunk ran and what it
/// printed, each message a 4-byte length and UTF-8 text.
/// </summary>
public static class LuaAttach
{
    public const string SocketName = "lua.sock";
    private const int MaxMessage = 1 << 24;

    /// <summary>The game's answer to one line: <paramref name="More"/> when an open block waits for more lines.</summary>
    public sealed record Answer(bool More, string Output, string Error);

    public static string SocketPath(string dataFolder) => Path.Combine(dataFolder, SocketName);

    public static void Send(Socket socket, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var head = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(head, body.Length);
        socket.Send(head);
        socket.Send(body);
    }

    /// <summary>The next message, or null when the other side has gone.</summary>
    public static string? Receive(Socket socket)
    {
        var head = new byte[4];
        if (!ReadExactly(socket, head)) return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(head);
        if (length < 0 || length > MaxMessage) return null;
        var body = new byte[length];
        return ReadExactly(socket, body) ? Encoding.UTF8.GetString(body) : null;
    }

    public static string Encode(Answer answer) => JsonSerializer.Serialize(answer);

    public static Answer? Decode(string text)
    {
        try { return JsonSerializer.Deserialize<Answer>(text); }
        catch (JsonException) { return null; }
    }

    private static bool ReadExactly(Socket socket, byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
