using StoryHost.Cli;
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Cli;

/// <summary>
/// Once warm, the frames of the home screen and of a long chat being scrolled allocate next to nothing on the managed
/// heap (collections would break up the scrolling): the engine's systems, layout, text and drawing reuse what they
/// made, the scripts' value types (a Rect, a Vector2 a frame) live in their Lua userdata, and the chat reuses its rows.
/// What is left is text that changes: the running clock's string, once a second.
/// </summary>
[Collection(ProcessWide.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void HomeScreenAndChatScrollFramesAllocateNothingOnceWarm()
    {
        using var game = new BenchGame(StoryHost.Tests.Demo.DemoHarness.ContentDir, new StoryHost.Host.HostOptions(), windowed: false);
        game.Engine.Steps(120);
        var home = BytesPerFrame(() => game.Engine.Step(1.0 / 60));

        game.OpenChat();
        game.Lua(ChatBench.AddMessages(500));
        game.Engine.Steps(5);
        // A scroll within the messages already built: the list moves, nothing is built or let go.
        var list = (RectTransform)StoryHost.Resources.ResourceManager.Instance.Lua.DoString("return require('Game/Chat').list.content", "test")[0]!;
        var start = list.anchoredPosition;
        var frame = 0;
        void Scroll()
        {
            list.anchoredPosition = new StoryHost.Platform.Core.Numerics.Vector2(0, start.y - frame++ % 40 * 2);
            game.Engine.Step(1.0 / 60);
        }
        for (var i = 0; i < 120; i++) Scroll();
        var chat = BytesPerFrame(Scroll);

        Assert.True(home <= ScriptValueReads && chat <= ScriptValueReads, $"bytes a frame: home {home}, chat {chat}");
    }

    // One short string (the clock's "2027-01-04 23:37:36" is 72 bytes); a boxed value read by a script each frame, an
    // array copied, a list, an enumerator or a mesh made again each frame is more.
    private const long ScriptValueReads = 96;

    // The most any of 60 frames allocated.
    private static long BytesPerFrame(Action frame)
    {
        var most = 0L;
        for (var i = 0; i < 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return most;
    }
}
