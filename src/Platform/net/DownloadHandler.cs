using System.Text;

namespace StoryHost.Platform.Net;

/// <summary>Receives a web request's body; the buffer kind keeps it whole for <see cref="text"/> and <see cref="data"/>.</summary>
public abstract class DownloadHandler : IDisposable
{
    private byte[] _data = Array.Empty<byte>();
    private string? _text;

    public bool isDone { get; private set; }

    /// <summary>The body received; empty until the request finished, and after a failure.</summary>
    public byte[] data => _data;

    /// <summary>The body read as UTF-8.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(_data);

    internal void Finish(byte[] body)
    {
        _data = body;
        _text = null;
        isDone = true;
    }

    public virtual void Dispose() { }
}
