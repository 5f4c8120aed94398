using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>The SDK wrapper's Android order component; it has no behaviour.</summary>
public sealed class OrderAndroid : GameBehaviour
{
}
