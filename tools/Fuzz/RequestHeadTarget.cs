using System.Text;
using StoryHost.Resources;

namespace StoryHost.Fuzz;

/// <summary>One request to the development server, with its limits: a malformed or too large request is none (the server
/// answers 400), and a body cut short is the <see cref="IOException"/> of a client gone away.</summary>
internal sealed class RequestHeadTarget : IFuzzTarget
{
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 4 * 1024 * 1024;

    public void Run(byte[] data)
    {
        HttpRequestHead? request;
        try { request = HttpRequestHead.ReadAsync(new MemoryStream(data, writable: false), MaxHeadBytes, MaxBodyBytes, CancellationToken.None).GetAwaiter().GetResult(); }
        catch (IOException) { return; }
        request?.ReadForm();
    }

    public IEnumerable<string> Tokens =>
        ["\r\n", "\r\n\r\n", "Content-Length: ", "Content-Length: -1", "Content-Length: 4194305", "%", "%0a", "%00", "%zz",
         "%E4%BD", "?", "&", "=", "+", " HTTP/1.1", "POST ", "GET /"];

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        yield return ("get.txt", Encoding.ASCII.GetBytes("GET /bundleList/Android/2.0.txt?x=1 HTTP/1.1\r\nHost: 127.0.0.1:8081\r\n\r\n"));
        yield return ("post.txt", Encoding.ASCII.GetBytes(
            "POST /save HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 27\r\n\r\nuid=a%20b&data=x+y&flag&=z"));
        yield return ("escaped.txt", Encoding.ASCII.GetBytes("GET /x%0aserve:%20GET%20/%E4%BD%A0 HTTP/1.0\r\n\r\n"));
    }
}
