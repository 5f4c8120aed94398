namespace StoryHost.Platform.Net;

/// <summary>A sent web request as something a routine can yield; done when the request has finished, whatever the outcome.</summary>
public sealed class UnityWebRequestAsyncOperation : Core.AsyncOperation
{
    internal UnityWebRequestAsyncOperation(UnityWebRequest request)
    {
        webRequest = request;
        Track();
    }

    public UnityWebRequest webRequest { get; }

    public override float progress => isDone ? 1f : webRequest.downloadProgress * 0.99f;

    protected override void Poll()
    {
        if (webRequest.PollWork()) Complete();
    }
}
