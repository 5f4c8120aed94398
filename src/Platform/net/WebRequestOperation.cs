using StoryHost.Platform.Core;

namespace StoryHost.Platform.Net;

/// <summary>A sent web request as something a routine can yield; done when the request has finished, whatever the outcome.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request)
    {
        webRequest = request;
        Track();
    }

    public WebRequest webRequest { get; }

    public override float progress => isDone ? 1f : webRequest.downloadProgress * 0.99f;

    protected override void Poll()
    {
        if (webRequest.PollWork()) Complete();
    }
}
