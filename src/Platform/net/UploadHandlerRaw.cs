namespace StoryHost.Platform.Net;

/// <summary>The bytes a web request sends as its body, with their content type.</summary>
public sealed class UploadHandlerRaw : IDisposable
{
    public UploadHandlerRaw(byte[] data) => this.data = data ?? Array.Empty<byte>();

    public byte[] data { get; }
    public string? contentType { get; set; }

    public void Dispose() { }
}
