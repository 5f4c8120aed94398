using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>A bundle being opened off the main thread; <see cref="assetBundle"/> is set once it is done (none on failure).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<(BundleArchive? Archive, string? Error)> _work;
    private AssetBundle? _bundle;

    internal AssetBundleCreateRequest(Func<(BundleArchive?, string?)> open)
    {
        _work = Task.Run(open);
        Track();
    }

    public AssetBundle? assetBundle
    {
        get
        {
            _ = isDone;
            return _bundle;
        }
    }

    protected override void Poll()
    {
        if (!_work.IsCompleted) return;
        var (archive, error) = _work.IsCompletedSuccessfully ? _work.Result : (null, _work.Exception?.InnerException?.Message);
        _bundle = AssetBundle.Wrap(archive, error);
        Complete();
    }
}
